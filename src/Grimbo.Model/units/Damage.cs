using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Units;

/// <summary>
/// One hit, computed and applied in the constructor: the damage formula with the element triangle, guards,
/// criticals and the skills that trigger on a hit; or the simpler effect of a lord power. A value without
/// state, so the many hits of a battle allocate nothing.
/// </summary>
public readonly struct Damage
{
    /// <summary>The hit of <paramref name="attacker"/> on <paramref name="defender"/>.</summary>
    /// <param name="rate">Damage multiplier of the attack (0.5 for each blow of a double or quadruple attack).</param>
    /// <param name="skill">The skill the attack carries, −1 for a plain attack.</param>
    public Damage(float rate, BattleUnit attacker, BattleUnit defender, int skill, ICombatStage eng)
    {
        var data = eng.Data;
        var map = eng.getDungeon().Map;
        var view = eng.CombatView;
        int a = attacker.getAtk(eng);
        int d = defender.getDef();
        int v = GameMath.Rand(5);
        // 0.9, 0.95, 1.0, 1.05 or 1.1.
        float spread = 1f + 0.05f * v - 0.1f;

        if (attacker.getAtkType() == Unit.ATKTYPE_HEAL)
        {
            int h = (int)(a * 0.25f * rate * spread);
            defender.damaged(map, -h, attacker, true);
            if (attacker.checkSkill(Skill.SK_BANDAGE)) defender.deleteBadEffect();
            if (attacker.checkSkill(Skill.SK_CHEERING))
                defender.setEffect(BattleUnit.EFFECT_MORALUP, SkillParams.Time(data, Skill.SK_CHEERING));
            view.CreateDamage(ICombatView.NUM_DAMAGE_HEAL, h, 1f, defender);
            return;
        }

        int atkEle = attacker.getElement();
        int defEle = defender.getElement();
        bool physical = atkEle == Unit.ELE_ATK || atkEle == Unit.ELE_DEF;
        float r;
        if (physical)
        {
            // Physical blows depend on the ratio of attack to defence, kept within 0.25 .. 1.5.
            float f = d == 0 ? 1.5f : Math.Clamp((float)a / d, 0.25f, 1.5f);
            r = f * (a * 0.25f * rate) * spread;
        }
        else
        {
            r = a * 0.25f * rate * spread;
        }
        if (r <= 0) r = 0;

        var (m, scale) = ElementFactor(atkEle, defEle);

        // Thieves see through traps; a thief's guard shows against a trap's blow. Only the number changes:
        // the skill's power does not scale the damage.
        int kind = INumberView.NUM_DAMAGE;
        if (attacker.isLearningSkill(Skill.SK_THEIF) && defender.getUnitType() == Unit.TRAP) kind = ICombatView.NUM_DAMAGE_CRI;
        if (defender.isLearningSkill(Skill.SK_THEIF) && attacker.getUnitType() == Unit.TRAP) kind = ICombatView.NUM_DAMAGE_GUARD;

        r *= m;
        if (attacker.checkSkill(Skill.SK_DRAGON)) r = (float)Math.Truncate(r * 1.2);
        if (defender.checkSkill(Skill.SK_DRAGON)) r = (float)Math.Truncate(r * 0.8);

        if (physical)
        {
            int guard = defender.isLearningSkill(Skill.SK_GARGOYLE) ? Skill.SK_GARGOYLE
                : defender.isLearningSkill(Skill.SK_SLIME) ? Skill.SK_SLIME : Skill.SK_NONE;
            if (guard != Skill.SK_NONE && GameMath.Rand(100) <= SkillParams.Rate(data, guard))
            {
                r = r * (100 - SkillParams.Power(data, guard)) / 100;
                kind = ICombatView.NUM_DAMAGE_GUARD;
            }
            if (defender.isEffected(BattleUnit.EFFECT_PETRIFIED) >= 0 && !attacker.isLearningSkill(Skill.SK_ROCK_SMASH))
            {
                r = (int)(r * 0.5f);
                kind = ICombatView.NUM_DAMAGE_GUARD;
            }
        }
        if (defender.isLearningSkill(Skill.SK_MDEF) && atkEle == Unit.ELE_MAG)
        {
            r = r * SkillParams.Power(data, Skill.SK_MDEF) / 100;
            kind = ICombatView.NUM_DAMAGE_GUARD;
        }
        if (attacker.isLearningSkill(Skill.SK_CHASE) && defender.isBadEffect())
        {
            r = r * SkillParams.Power(data, Skill.SK_CHASE) / 100;
            kind = ICombatView.NUM_DAMAGE_CRI;
        }
        if (attacker.isLearningSkill(Skill.SK_ROCK_SMASH) && defender.isEffected(BattleUnit.EFFECT_PETRIFIED) >= 0)
        {
            r = r * SkillParams.Power(data, Skill.SK_ROCK_SMASH) / 100;
            kind = ICombatView.NUM_DAMAGE_CRI;
        }
        if (attacker.isLearningSkill(Skill.SK_CRI) && GameMath.Rand(100) <= SkillParams.Rate(data, Skill.SK_CRI))
        {
            r = r * SkillParams.Power(data, Skill.SK_CRI) / 100;
            kind = ICombatView.NUM_DAMAGE_CRI;
        }
        if (attacker.checkSkill(Skill.SK_REDSPARK))
        {
            r = r * SkillParams.Power(data, Skill.SK_REDSPARK) / 100;
            kind = ICombatView.NUM_DAMAGE_CRI;
        }

        // Guts shrugs off a physical blow entirely: a 0 is shown, and nothing the blow carries applies.
        if (defender.checkSkill(Skill.SK_GUTS) && physical)
        {
            view.CreateDamage(ICombatView.NUM_DAMAGE_CRI, 0, 1f, defender);
            ShowHit(attacker, defender, eng);
            return;
        }

        if (r > 0)
        {
            if (attacker.isLearningSkill(Skill.SK_DEATHBRINGER) && defender.getHp() * 100 / Math.Max(1, defender.getHpMax()) <= 24
                && GameMath.Rand(100) < 10)
            {
                r = 9999;
                kind = ICombatView.NUM_DAMAGE_CRI;
            }
            defender.damaged(map, (int)r, attacker, true);
            OnHit(attacker, defender, skill, (int)r, physical, eng);
        }

        view.CreateDamage(kind, (int)r, scale, defender);
        ShowHit(attacker, defender, eng);
    }

    /// <summary>The effect of lord power <paramref name="power"/> on one unit, at the lord's level.</summary>
    public Damage(int power, BattleUnit defender, ICombatStage eng)
    {
        var p = eng.Data.getPower(power);
        if (p == null) return;
        var dun = eng.getDungeon();
        int lv = dun.getGrimbo()?.Level ?? 1;
        int n = p.getPower(lv);
        var view = eng.CombatView;
        if (power == GrimboPower.POWER_HEALING)
        {
            defender.damaged(dun.Map, -n, null, false);
            view.CreateDamage(ICombatView.NUM_DAMAGE_HEAL, n, 1f, defender);
            return;
        }
        defender.damaged(dun.Map, n, null, true);
        view.CreateDamage(INumberView.NUM_DAMAGE, n, 1f, defender);
        view.CreateHitEffect(power == GrimboPower.POWER_THUNDER
            ? (int)Unit.HIT_EFFECT_TYPE.HIT_LIGHTNING : (int)Unit.HIT_EFFECT_TYPE.HIT_NORMAL, defender);
    }

    /// <summary>Damage factor and number scale of the element triangle: attack beats magic beats defence beats attack.</summary>
    public static (float Factor, float Scale) ElementFactor(int attacker, int defender)
    {
        bool strong = (attacker, defender) is (Unit.ELE_ATK, Unit.ELE_MAG) or (Unit.ELE_MAG, Unit.ELE_DEF) or (Unit.ELE_DEF, Unit.ELE_ATK);
        bool weak = (attacker, defender) is (Unit.ELE_ATK, Unit.ELE_DEF) or (Unit.ELE_MAG, Unit.ELE_ATK) or (Unit.ELE_DEF, Unit.ELE_MAG);
        if (strong) return (1.25f, 1.5f);
        if (weak) return (0.75f, 0.75f);
        return (1f, 1f);
    }

    static void ShowHit(BattleUnit attacker, BattleUnit defender, ICombatStage eng)
    {
        eng.CombatView.CreateHitEffect(attacker.HitEffect, defender);
        eng.CombatView.PlayDamageSound();
        if (attacker.getUnitType() == Unit.MONSTER && attacker.getUnitID() == Unit.UNIT_LICH) eng.StartShake();
    }

    static bool Rolls(GameData data, int code) => GameMath.Rand(100) <= SkillParams.Rate(data, code);

    // Arrays rather than span literals: an unoptimised build makes an object for every span literal it reads.
    static readonly int[] WeakeningSkills = [Skill.SK_WEAK, Skill.SK_TRICK, Skill.SK_ARMBREAK];
    static readonly int[] FeedingSkills = [Skill.SK_PREDATOR, Skill.SK_RAPTOR, Skill.SK_MISTLETOE];

    // What a damaging blow carries, in this order.
    static void OnHit(BattleUnit attacker, BattleUnit defender, int skill, int r, bool physical, ICombatStage eng)
    {
        var data = eng.Data;
        var map = eng.getDungeon().Map;
        int T(int code) => SkillParams.Time(data, code);
        int P(int code) => SkillParams.Power(data, code);

        if (skill == Skill.SK_SURPRISE && Rolls(data, Skill.SK_SURPRISE)) defender.setEffect(BattleUnit.EFFECT_STUN, T(Skill.SK_SURPRISE));
        if (attacker.isLearningSkill(Skill.SK_FREEZE) && Rolls(data, Skill.SK_FREEZE))
            defender.setEffect(BattleUnit.EFFECT_FREEZE, T(Skill.SK_FREEZE));
        if (attacker.isLearningSkill(Skill.SK_ZOM) && Rolls(data, Skill.SK_ZOM))
        {
            defender.setEffect(BattleUnit.EFFECT_ZOMBIE, T(Skill.SK_ZOM));
            defender.setEffect(BattleUnit.EFFECT_WAIT, 30);
        }
        if (attacker.checkSkill(Skill.SK_POISON) || attacker.checkSkill(Skill.SK_TRAP_POISON))
        {
            int t = attacker.isLearningSkill(Skill.SK_POISON) ? T(Skill.SK_POISON) : T(Skill.SK_TRAP_POISON);
            defender.setEffect(BattleUnit.EFFECT_POISON, t);
        }
        if (attacker.checkSkill(Skill.SK_STUN)) defender.setEffect(BattleUnit.EFFECT_STUN, T(Skill.SK_STUN));
        if (attacker.checkSkill(Skill.SK_KNOCKDOWN)) defender.setEffect(BattleUnit.EFFECT_STUN, T(Skill.SK_KNOCKDOWN));
        if (attacker.checkSkill(Skill.SK_CURSE)) defender.setEffect(BattleUnit.EFFECT_CURSE, T(Skill.SK_CURSE));
        if (attacker.checkSkill(Skill.SK_PETRIFIED)) defender.setEffect(BattleUnit.EFFECT_PETRIFIED, T(Skill.SK_PETRIFIED));
        if (attacker.checkSkill(Skill.SK_TRAP_BLEEDING)) defender.setEffect(BattleUnit.EFFECT_BLEEDING, T(Skill.SK_TRAP_BLEEDING));
        if (attacker.checkSkill(Skill.SK_BLEEDING)) defender.setEffect(BattleUnit.EFFECT_BLEEDING, T(Skill.SK_BLEEDING));
        if (attacker.checkSkill(Skill.SK_HEALING)) skill_AreaEffect(Skill.SK_HEALING, attacker, eng, true);
        if (attacker.checkSkill(Skill.SK_ACID)) defender.setEffect(BattleUnit.EFFECT_DEFDOWN, T(Skill.SK_ACID));
        foreach (int weaken in WeakeningSkills)
            if (attacker.checkSkill(weaken)) defender.setEffect(BattleUnit.EFFECT_ATKDOWN, T(weaken));
        if (attacker.checkSkill(Skill.SK_CUNNING)) defender.setEffect(BattleUnit.EFFECT_DEFDOWN, T(Skill.SK_CUNNING));
        if (attacker.checkSkill(Skill.SK_FEAR)) defender.setEffect(BattleUnit.EFFECT_MORALDOWN, T(Skill.SK_FEAR));
        if (attacker.checkSkill(Skill.SK_SLOW)) defender.setEffect(BattleUnit.EFFECT_SPDDOWN, T(Skill.SK_SLOW));
        if (attacker.checkSkill(Skill.SK_HOLYSONG)) defender.setEffect(BattleUnit.EFFECT_STUN, T(Skill.SK_HOLYSONG));
        if (attacker.isLearningSkill(Skill.SK_VAMP)) skill_damaged(map, attacker, -(r / 5), ICombatView.NUM_DAMAGE_HEAL, 0, eng);
        if (defender.checkSkill(Skill.SK_SPLIT) && defender.getIsPlayerSide()) Split(defender, eng);
        if (defender.checkSkill(Skill.SK_HONEY)) skill_AreaEffect(Skill.SK_HONEY, defender, eng, true);
        if (defender.checkSkill(Skill.SK_DAZE) && physical) attacker.setEffect(BattleUnit.EFFECT_STUN, T(Skill.SK_STUN));
        if (skill == Skill.SK_ATTACK && attacker.checkSkill(Skill.SK_RAIGEKI)) AttackFactory.CreateAttack(attacker, Skill.SK_RAIGEKI, eng);
        if (defender.checkSkill(Skill.SK_BLOCK)) defender.setEffect(BattleUnit.EFFECT_DEFUP, T(Skill.SK_BLOCK));

        if (defender.getIsAlive()) return;
        // A kill feeds the killer.
        int max = attacker.getHpMax();
        if (attacker.checkSkill(Skill.SK_BLOOD)) attacker.addAtkBuf(P(Skill.SK_BLOOD) * 0.01f);
        if (attacker.checkSkill(Skill.SK_SOULSTEAL))
        {
            attacker.addAtkBuf(P(Skill.SK_SOULSTEAL) * 0.01f);
            skill_damaged(map, attacker, -(max * P(Skill.SK_SOULSTEAL) / 100), ICombatView.NUM_DAMAGE_HEAL, 0, eng);
        }
        foreach (int feed in FeedingSkills)
            if (attacker.checkSkill(feed)) skill_damaged(map, attacker, -(max * P(feed) / 100), ICombatView.NUM_DAMAGE_HEAL, 0, eng);
        if (attacker.checkSkill(Skill.SK_WARLIKE))
        {
            skill_damaged(map, attacker, -(max * P(Skill.SK_WARLIKE) / 100), ICombatView.NUM_DAMAGE_HEAL, 0, eng);
            attacker.setEffect(BattleUnit.EFFECT_ATKUP, T(Skill.SK_WARLIKE));
        }
        if (defender.checkSkill(Skill.SK_YGGDRASILL)) skill_AreaEffect(Skill.SK_YGGDRASILL, defender, eng, true);
    }

    // A slime hit hard enough splits: a temporary copy lands on a free cell next to it and glides there.
    static void Split(BattleUnit defender, ICombatStage eng)
    {
        var copy = eng.getDungeon().createTempMonster(defender.getUnitID(), defender.getMapX(), defender.getMapY(), eng, false);
        if (copy == null) return;
        copy.setEffect(BattleUnit.EFFECT_SPLIT_WAIT, 60);
        eng.CombatView.CreateUnitView(copy);
    }

    /// <summary>Damage (or, when negative, healing) from a skill: no attacker, no experience, no hit stop; a number shows it.</summary>
    public static void skill_damaged(DungeonMap? map, BattleUnit u, int dmg, int type, int delay, ICombatStage eng)
    {
        u.damaged(map, dmg, null, false);
        eng.Numbers.CreateOnUnit(type, Math.Abs(dmg), u, delay);
    }

    /// <summary>
    /// A skill's effect on the units of one side within the unit's attack range (the unit included): the
    /// blessing raises morale, every other skill heals by a share of the unit's attack. Every caller passes
    /// true, which selects the unit's own side.
    /// </summary>
    public static void skill_AreaEffect(int skill, BattleUnit unit, ICombatStage eng, bool isPlayerSide)
    {
        bool playerUnits = isPlayerSide ? unit.getIsPlayerSide() : !unit.getIsPlayerSide();
        IReadOnlyList<BattleUnit> side = playerUnits ? eng.getDungeon().PlayerUnits : eng.Heroes;
        int reach = DungeonMap.CHIPSIZE * unit.getAtkRange();
        var data = eng.Data;
        for (int i = 0; i < side.Count; i++)
        {
            var u = side[i];
            if (!u.getIsAlive()) continue;
            if (GameMath.Dist(unit.getPosX(), unit.getPosY(), u.getPosX(), u.getPosY()) >= reach) continue;
            if (skill == Skill.SK_BLESSING)
            {
                u.setEffect(BattleUnit.EFFECT_MORALUP, SkillParams.Time(data, Skill.SK_BLESSING));
                continue;
            }
            // Read for each unit: healing the caster first can lower an attack that grows with its wounds.
            int heal = (int)((long)unit.getAtk(eng) * SkillParams.Power(data, skill) / 100);
            skill_damaged(eng.getDungeon().Map, u, -heal, ICombatView.NUM_DAMAGE_HEAL, 0, eng);
        }
    }
}
