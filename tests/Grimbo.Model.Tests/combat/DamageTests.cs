/*
 * Checks what a single Damage object does to its target, to the numbers shown and to the stage's
 * counters. A test sets up records in a WorldData, builds a CombatStage from it, places striker
 * and target, forces the coming random draws with Dice.Force and constructs one Damage, whose
 * constructor carries out the whole blow. Results are read from the target's mDamage and from the
 * lists the stage records. Because Dice.Force reseeds a global source, it has to come directly
 * before the blow it is meant for, after all set-up.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using static Grimbo.Model.Units.BattleUnit;

namespace Grimbo.Model.Tests.Combat;

// Hits draw from the shared random source.
[Collection(DebugLogCollection.Name)]
public class DamageTests
{
    // Monster 1 strikes hero 0; both at level 0, so their stats are the record's.
    static (CombatStage Stage, BattleUnit Atk, BattleUnit Def) Duel(Kind attacker, Kind defender, WorldData? world = null)
    {
        // Overwrites monster 1 and hero 0 in the world passed in, so a caller may add skill rows
        // beforehand but not its own records for those two. The units stand on neighbouring cells.
        world ??= new WorldData();
        world.Set(Unit.MONSTER, 1, attacker).Set(Unit.HERO, 0, defender);
        var stage = new CombatStage(world);
        var atk = stage.Place(Unit.MONSTER, 1, 5, 5);
        var def = stage.Hero(0, 6, 5);
        return (stage, atk, def);
    }

    /// <summary>
    /// With 1000 hit points on both sides, an ordinary blow of these tests never reaches the
    /// maximum, so mDamage shows it uncut.
    /// </summary>
    static Kind Striker(int atk, int ele) => new() { Atk = atk, Element = ele, Hp = 1000 };
    static Kind Target(int def, int ele) => new() { Def = def, Element = ele, Hp = 1000 };

    // Random factor: v = 0..4 gives 0.9, 0.95, 1.0, 1.05, 1.1.
    [Theory]
    [InlineData(1, 2, 100, 50, 1.0f, 2, 0, 0, 46, 1.5f)]     // ratio 2.0 held at 1.5: 1.5 × 25 × 1.25 = 46.875
    [InlineData(2, 0, 100, 500, 1.0f, 2, 0, 0, 25, 1f)]      // magic ignores defence
    [InlineData(2, 3, 100, 500, 1.0f, 2, 0, 0, 31, 1.5f)]    // magic beats defence
    [InlineData(2, 1, 100, 500, 1.0f, 2, 0, 0, 18, 0.75f)]   // attack resists magic
    [InlineData(1, 1, 100, 1000, 1.0f, 2, 0, 0, 6, 1f)]      // ratio floor 0.25: 6.25
    [InlineData(1, 1, 100, 0, 1.0f, 2, 0, 0, 37, 1f)]        // no defence at all counts as the ceiling 1.5
    [InlineData(3, 2, 100, 100, 0.5f, 0, 0, 0, 8, 0.75f)]    // half rate, low roll, weak pair: 12.5 × 0.9 × 0.75
    [InlineData(0, 3, 100, 100, 1.0f, 4, 0, 0, 27, 1f)]      // no element: 25 × 1.1
    [InlineData(1, 1, 100, 100, 1.0f, 2, 0, EFFECT_DEFDOWN, 35, 1f)]  // defence 70: ratio 1.43
    [InlineData(1, 1, 100, 100, 1.0f, 2, EFFECT_ATKDOWN, 0, 12, 1f)]  // attack 70: 0.7 × 17.5
    [InlineData(2, 0, 100, 100, 1.0f, 2, EFFECT_ATKUP, 0, 32, 1f)]    // attack 130: 32.5
    public void TheDamageFormulaOnWorkedNumbers(int atkEle, int defEle, int a, int d, float rate, int v,
        int atkEffect, int defEffect, int expected, float scale)
    {
        // Expected values follow attack / 4 × ratio × rate × random factor × element factor, cut
        // to a whole number at the end. The ratio is attack / defence held between 0.25 and 1.5,
        // and magic (element 2) uses 1 instead. For the half-rate row, 12.5 × 0.9 × 0.75 = 8.4375
        // gives 8.
        var (stage, atk, def) = Duel(Striker(a, atkEle), Target(d, defEle));
        // Effects change the stat before the formula runs, so a lowered attack counts twice, in
        // the base and in the ratio: 70 / 4 × 70 / 100 = 12.25.
        if (atkEffect != 0) atk.setEffect(atkEffect, 100);
        if (defEffect != 0) def.setEffect(defEffect, 100);
        // Forces the first draw of Rand(5) to v, which the formula turns into 0.9 + 0.05 × v.
        Dice.Force((5, v));

        _ = new Damage(rate, atk, def, Skill.SK_ATTACK, stage);

        Assert.Equal(expected, def.mDamage);
        var shown = Assert.Single(stage.Damages);
        Assert.Equal((INumberView.NUM_DAMAGE, expected, scale), (shown.Kind, shown.Value, shown.Scale));
        Assert.Equal((1, def), Assert.Single(stage.HitEffects));
        Assert.Equal(1, stage.Sounds);
        Assert.Equal(5, def.mHitStop);   // a blow stops the target
    }

    /// <summary>
    /// 1 beats 2, 2 beats 3 and 3 beats 1; equal elements, or 0 on either side, are neutral. Factor
    /// and scale differ on the strong side: the damage grows by 1.25 while the number is drawn at
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1.25f, 1.5f)]
    [InlineData(2, 3, 1.25f, 1.5f)]
    [InlineData(3, 1, 1.25f, 1.5f)]
    [InlineData(1, 3, 0.75f, 0.75f)]
    [InlineData(2, 1, 0.75f, 0.75f)]
    [InlineData(3, 2, 0.75f, 0.75f)]
    [InlineData(1, 1, 1f, 1f)]
    [InlineData(0, 2, 1f, 1f)]
    [InlineData(2, 0, 1f, 1f)]
    public void TheElementTriangle(int atk, int def, float factor, float scale) =>
        Assert.Equal((factor, scale), Damage.ElementFactor(atk, def));

    // Skill rows: attacker skill, defender skill, skill power and rate, the draws after the random factor,
    // attacker element, expected damage and number kind. Base blow 25 (A = D = 100, defender of no element).
    [Theory]
    [InlineData(Skill.SK_CRI, 0, 200, 100, 0, 1, 50, 19)]           // critical doubles
    [InlineData(Skill.SK_REDSPARK, 0, 150, 100, 0, 1, 37, 19)]
    [InlineData(Skill.SK_DRAGON, 0, 0, 100, 0, 1, 30, 1)]           // dragon as attacker × 1.2
    [InlineData(0, Skill.SK_DRAGON, 0, 100, 0, 1, 20, 1)]           // and as defender × 0.8
    [InlineData(0, Skill.SK_SLIME, 40, 100, 0, 1, 15, 20)]          // slime guard takes 40 %
    [InlineData(0, Skill.SK_SLIME, 40, 30, 31, 1, 25, 1)]           // ... when its roll comes in
    [InlineData(0, Skill.SK_GUTS, 0, 100, 0, 1, 0, 19)]             // guts cancels a physical blow
    [InlineData(0, Skill.SK_GUTS, 0, 100, 0, 2, 25, 1)]             // but not a magic one
    [InlineData(0, Skill.SK_SLIME, 40, 100, 0, 2, 25, 1)]           // nor does a guard
    [InlineData(0, Skill.SK_MDEF, 50, 100, 0, 2, 12, 20)]           // magic defence halves magic
    [InlineData(Skill.SK_THEIF, 0, 300, 100, 0, 1, 25, 1)]          // a thief against a hero: nothing changes
    public void DamageTimeSkills(int atkSkill, int defSkill, int power, int rate, int draw, int atkEle, int expected, int kind)
    {
        // Each row gives a skill to one side only, so a single skill record serves whichever side
        // has it.
        int code = atkSkill != 0 ? atkSkill : defSkill;
        var world = new WorldData().Skill(code, power: power, rate: rate);
        var a = Striker(100, atkEle) with { Skills = atkSkill != 0 ? [(atkSkill, 0)] : [] };
        var d = Target(100, 0) with { Skills = defSkill != 0 ? [(defSkill, 0)] : [] };
        var (stage, atk, def) = Duel(a, d, world);
        // The first draw fixes the random factor at 1.0, leaving the base blow at 25; the second
        // is the skill's own roll out of 100. A slime guard of rate 30 fails on a 31, and the full
        // 25 goes through.
        Dice.Force((5, 2), (100, draw));

        _ = new Damage(1f, atk, def, Skill.SK_ATTACK, stage);

        Assert.Equal(expected, def.mDamage);
        // The kind is checked apart from the amount because they do not move together: the dragon
        // rows change the damage and keep kind 1.
        Assert.Equal((kind, expected), (stage.Damages[0].Kind, stage.Damages[0].Value));
    }

    [Fact]
    public void ThiefSkillOnlyChangesTheNumberAgainstTrapsAndAGuardedThiefShowsTheGuard()
    {
        var world = new WorldData()
            .Set(Unit.TRAP, 1, new Kind { Atk = 100, Def = 100, Hp = 1000 })
            .Set(Unit.HERO, 0, new Kind { Atk = 100, Def = 100, Hp = 1000, Skills = [(Skill.SK_THEIF, 0)] })
            .Skill(Skill.SK_THEIF, power: 300);
        // Built directly rather than through Duel, since the opponent here is a trap and not
        // monster 1.
        var stage = new CombatStage(world);
        var trap = stage.Place(Unit.TRAP, 1, 5, 5);
        var thief = stage.Hero(0, 6, 5);

        // The blow uses up draws, so the dice are forced again before the second one to give both
        // the factor 1.0.
        Dice.Force((5, 2));
        _ = new Damage(1f, thief, trap, Skill.SK_ATTACK, stage);
        Dice.Force((5, 2));
        _ = new Damage(1f, trap, thief, Skill.SK_ATTACK, stage);

        // The power of the skill does not scale the damage.
        Assert.Equal([(19, 25), (20, 25)], stage.Damages.Select(x => (x.Kind, x.Value)));
        // Had the power of 300 been applied, the trap would have taken 75.
        Assert.Equal(25, trap.mDamage);
    }

    [Fact]
    public void PetrifiedTargetsTakeHalfUnlessTheStrikerSmashesRock()
    {
        var world = new WorldData().Skill(Skill.SK_ROCK_SMASH, power: 200);
        // The rock-smash row exists in this world too, but the striker lacks the skill: 25 is
        // halved to 12.5 and cut to 12.
        var (stage, plain, def) = Duel(Striker(100, 1), Target(100, 1), world);
        def.setEffect(EFFECT_PETRIFIED, 100);
        Dice.Force((5, 2));
        _ = new Damage(1f, plain, def, Skill.SK_ATTACK, stage);
        Assert.Equal((20, 12), (stage.Damages[0].Kind, def.mDamage));

        var world2 = new WorldData().Skill(Skill.SK_ROCK_SMASH, power: 200);
        // A new world and stage give the second target a clean damage count. Here the skill's
        // power of 200 doubles the 25 instead of the petrified state halving it.
        var (stage2, smasher, def2) = Duel(Striker(100, 1) with { Skills = [(Skill.SK_ROCK_SMASH, 0)] }, Target(100, 1), world2);
        def2.setEffect(EFFECT_PETRIFIED, 100);
        Dice.Force((5, 2));
        _ = new Damage(1f, smasher, def2, Skill.SK_ATTACK, stage2);
        Assert.Equal((19, 50), (stage2.Damages[0].Kind, def2.mDamage));
    }

    [Theory]
    [InlineData(240, 9, 9999)]   // 24 % left and a roll below 10
    [InlineData(240, 10, 25)]    // the roll must be below 10
    [InlineData(250, 0, 25)]     // 25 % is too healthy
    public void DeathbringerFinishesTheBadlyHurt(int hpLeft, int roll, int expected)
    {
        var (stage, atk, def) = Duel(Striker(100, 1) with { Skills = [(Skill.SK_DEATHBRINGER, 0)] }, Target(100, 1));
        // Hit points are stored as damage taken, so 240 left of 1000 means 760 damage.
        def.mDamage = 1000 - hpLeft;
        Dice.Force((5, 2), (100, roll));
        _ = new Damage(1f, atk, def, Skill.SK_ATTACK, stage);
        // Reads the number shown and not mDamage, which already holds the wounds set above.
        Assert.Equal(expected, stage.Damages[0].Value);
    }

    [Fact]
    public void AHealerRestoresAQuarterOfItsAttackAndMayCleanseAndCheer()
    {
        var world = new WorldData()
            .Set(Unit.HERO, 4, new Kind { Atk = 80, AtkType = Unit.ATKTYPE_HEAL, Skills = [(Skill.SK_BANDAGE, 0), (Skill.SK_CHEERING, 0)] })
            .Set(Unit.HERO, 0, new Kind { Hp = 1000 })
            .Skill(Skill.SK_BANDAGE).Skill(Skill.SK_CHEERING, time: 90);
        var stage = new CombatStage(world);
        var healer = stage.Hero(4, 5, 5);
        var friend = stage.Hero(0, 6, 5);
        friend.mDamage = 50;
        // The order matters: a good effect first, then two bad ones, so that the cleansing must
        // pass over attack up and stop after the poison.
        friend.setEffect(EFFECT_ATKUP, 100);
        friend.setEffect(EFFECT_POISON, 300);
        friend.setEffect(EFFECT_STUN, 100);
        Dice.Force((5, 0));

        _ = new Damage(1f, healer, friend, Skill.SK_ATTACK, stage);

        Assert.Equal(50 - 18, friend.mDamage);   // trunc(20 × 0.9)
        Assert.Equal([EFFECT_ATKUP, EFFECT_STUN, EFFECT_MORALUP], friend.mEffects);   // only the first bad one went
        // Once the poison is gone, the new morale effect sits at index 2; its counter is the time
        // of the cheering record.
        Assert.Equal(90, friend.getEffectCounter(2));
        Assert.Equal((ICombatView.NUM_DAMAGE_HEAL, 18), (stage.Damages[0].Kind, stage.Damages[0].Value));
        Assert.Empty(stage.HitEffects);
        Assert.Equal(0, stage.Sounds);
    }

    [Fact]
    public void LordPowersStrikeOrHealAtTheLordsLevelWithoutMinding()
    {
        var world = new WorldData { Powers = [("雷", 2, 100, 10), ("癒し", 2, 40, 5)] }
            .Set(Unit.HERO, 0, new Kind { Hp = 1000, Def = 9999, Element = Unit.ELE_DEF });
        var stage = new CombatStage(world);
        // The powers take the level stored for unit 0 when the Damage is made, so it must be set
        // first. No dice are forced, as the expected amounts hold no random factor.
        stage.FakeProgress.UnitLV[0] = 3;
        var hero = stage.Hero(0, 6, 5);

        _ = new Damage(GrimboPower.POWER_THUNDER, hero, stage);
        Assert.Equal(120, hero.mDamage);   // 100 + 10 × (3 − 1), defence and element ignored
        Assert.Equal(((int)Unit.HIT_EFFECT_TYPE.HIT_LIGHTNING, hero), Assert.Single(stage.HitEffects));

        _ = new Damage(GrimboPower.POWER_HEALING, hero, stage);
        // The heal is 40 + 5 × (3 − 1) = 50, taken from the 120 damage above.
        Assert.Equal(70, hero.mDamage);
        Assert.Equal([(1, 120), (18, 50)], stage.Damages.Select(x => (x.Kind, x.Value)));

        // Only two powers are defined, so index 7 must pass without an exception and without
        // changing the hero.
        _ = new Damage(7, hero, stage);   // no such power
        Assert.Equal(70, hero.mDamage);
    }

    [Fact]
    public void AHeavyHitterShakesTheScreen()
    {
        var world = new WorldData().Set(Unit.MONSTER, Unit.UNIT_LICH, new Kind()).Set(Unit.HERO, 0, Target(10, 1));
        var stage = new CombatStage(world);
        var lich = stage.Place(Unit.MONSTER, Unit.UNIT_LICH, 5, 5);
        // Only the shake is checked, so the draws are left unforced.
        _ = new Damage(1f, lich, stage.Hero(0, 6, 5), Skill.SK_ATTACK, stage);
        Assert.Equal(1, stage.Shakes);
    }
    // The caster is healed in list order like everybody else; an attack that grows with its wounds shrinks
    // once its own share is in, and the friends after it get the smaller heal.
    [Fact]
    public void AnAreaHealReadsTheCastersAttackAfresh()
    {
        var world = new WorldData().Skill(Skill.SK_HONEY, power: 50)
            .Set(Unit.MONSTER, 1, new Kind { Atk = 100, Hp = 1000, Range = 2, Skills = [(Skill.SK_BERSERK, 0)] });
        var stage = new CombatStage(world);
        // The caster is placed before its friend and so comes first in the list that the heal
        // walks. Both share one record and the same wounds, so only the caster's changing attack
        // can make their heals differ.
        var caster = stage.Place(Unit.MONSTER, 1, 5, 5);
        var friend = stage.Place(Unit.MONSTER, 1, 6, 5);
        caster.mDamage = 800;
        friend.mDamage = 800;
        int before = caster.getAtk(stage);

        Damage.skill_AreaEffect(Skill.SK_HONEY, caster, stage, true);

        // The heal is the attack times the power of 50 percent, hence half of it in whole numbers.
        Assert.Equal(800 - before / 2, caster.mDamage);
        int after = caster.getAtk(stage);
        Assert.NotEqual(before, after);
        // With the attack read once for the whole walk, the friend would have been healed by
        // before / 2 like the caster.
        Assert.Equal(800 - after / 2, friend.mDamage);
    }
}
