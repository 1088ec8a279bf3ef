/*
 * Turns every positive skill code into a comparison of two text prints, one from a run without the
 * skill and one from a run with it. The theory looks the code up in a table of scene functions,
 * and each function builds its own world and stage, so the two runs share no units. Most scenes go
 * through Blow, which deals a single hit. Others heal, step a battle, launch an attack or read a
 * unit's numbers. Whatever a skill does has to reach the returned string, through Print or a value
 * the scene adds, or the comparison cannot see it.
 */
using System.Text;
using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Dungeon;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using static Grimbo.Model.Units.BattleUnit;

namespace Grimbo.Model.Tests.Combat;

/// <summary>
/// Every skill code, each in the situation it is for: the same small scene is played once with a unit
/// that knows the skill and once with one that does not, and what came out of it must differ. Skills that
/// only exist for display must change nothing. Every skill fires always here (rate 100).
/// </summary>
[Collection(DebugLogCollection.Name)]
public class SkillCatalogueTests
{
    /// <summary>
    /// World gives the skill under test this power and time, whichever code it is, so no scene
    /// depends on real master data.
    /// </summary>
    const int POWER = 150, TIME = 100;

    // Skills with records for display only.
    static readonly int[] DisplayOnly =
    [
        Skill.SK_WNDRANCE, Skill.SK_BASH, Skill.SK_HEAL, Skill.SK_RCAST, Skill.SK_GRIMBO, Skill.SK_STONESKIN,
        Skill.SK_REPIR, Skill.SK_BOOST_COIN, Skill.SK_SURPRIZE_STUN, Skill.SK_ROLLINGSTONE, Skill.SK_INVISIBLE,
        Skill.SK_INTIMIDATION,
    ];

    /// <summary>
    /// Cases come from the skill table itself, skipping codes of zero or below. A code newly added
    /// there is therefore tested at once, and fails until it is listed in DisplayOnly or given an
    /// entry in Scenes.
    /// </summary>
    public static TheoryData<string, int> AllSkills()
    {
        var data = new TheoryData<string, int>();
        foreach (var (name, code) in Skill.Codes)
            if (code > 0) data.Add(name, code);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSkills))]
    public void EverySkillActsInTheSituationItIsFor(string name, int code)
    {
        if (Array.IndexOf(DisplayOnly, code) >= 0)
        {
            // Two comparisons are needed because Print carries wounds, effects, attacks and
            // dungeon soul but not defence, range, cooldown or move speed, which Stats reads. The
            // return below keeps display skills from needing an entry in Scenes.
            Assert.Equal(Scene(code, false, Plain), Scene(code, true, Plain));
            Assert.Equal(Stats(code, false), Stats(code, true));
            return;
        }
        // The table is searched by code, but the failure message gives the name, so a missing
        // entry can be found in the skill table directly.
        Assert.True(Scenes.TryGetValue(code, out var scene), "no scene for " + name);
        string without = scene(code, false), with = scene(code, true);
        Assert.NotEqual(without, with);
    }

    // ---- the scenes ------------------------------------------------------------------------

    delegate string SceneFn(int code, bool knows);

    /// <summary>
    /// Must stay above Scenes. Static fields are initialised in the order they are written, and
    /// Scenes copies this delegate's value into its entries, so declared below it those entries
    /// would hold null. Kill, Heal and the other methods have no such rule.
    /// </summary>
    static readonly SceneFn Plain = (c, k) => Blow(c, k, Who.Attacker);

    /// <summary>
    /// Each entry picks the side that knows the skill and the state that lets it show. SK_HONEY,
    /// for example, gives the defender 300 damage beforehand, and SK_UNDEAD faces an attacker that
    /// carries SK_ZOM in both runs. In SK_SURPRISE neither unit knows the skill: Blow gets false
    /// for both runs and the blow's own skill number is switched instead. SK_EXCALIBUR gives the
    /// skill to the hero, not the monster.
    /// </summary>
    static readonly Dictionary<int, SceneFn> Scenes = new()
    {
        // Defender's guards and answers to a blow.
        [Skill.SK_SLIME] = (c, k) => Blow(c, k, Who.Defender),
        [Skill.SK_GARGOYLE] = (c, k) => Blow(c, k, Who.Defender),
        [Skill.SK_GUTS] = (c, k) => Blow(c, k, Who.Defender),
        [Skill.SK_MDEF] = (c, k) => Blow(c, k, Who.Defender, atkEle: Unit.ELE_MAG),
        [Skill.SK_DAZE] = (c, k) => Blow(c, k, Who.Defender),
        [Skill.SK_BLOCK] = (c, k) => Blow(c, k, Who.Defender),
        [Skill.SK_HONEY] = (c, k) => Blow(c, k, Who.Defender, prep: (s, a, d) => d.mDamage = 300),
        [Skill.SK_SPLIT] = (c, k) => Blow(c, k, Who.Defender, heroStrikes: true),
        [Skill.SK_UNDEAD] = (c, k) => Blow(c, k, Who.Defender, atkSkill: Skill.SK_ZOM),
        [Skill.SK_VAMP] = (c, k) => Blow(c, k, Who.Attacker, prep: (s, a, d) => a.mDamage = 100),
        [Skill.SK_UNICORN] = (c, k) => Blow(c, k, Who.Defender, atkSkill: Skill.SK_POISON),
        // Attacker's blows.
        [Skill.SK_ACID] = Plain, [Skill.SK_STUN] = Plain, [Skill.SK_ZOM] = Plain, [Skill.SK_WEAK] = Plain,
        [Skill.SK_FREEZE] = Plain, [Skill.SK_SLOW] = Plain, [Skill.SK_POISON] = Plain, [Skill.SK_CRI] = Plain,
        [Skill.SK_CURSE] = Plain, [Skill.SK_TRAP_POISON] = Plain, [Skill.SK_FEAR] = Plain, [Skill.SK_RAIGEKI] = Plain,
        [Skill.SK_PETRIFIED] = Plain, [Skill.SK_KNOCKDOWN] = Plain, [Skill.SK_TRAP_BLEEDING] = Plain,
        [Skill.SK_TRICK] = Plain, [Skill.SK_CUNNING] = Plain, [Skill.SK_ARMBREAK] = Plain, [Skill.SK_BLEEDING] = Plain,
        [Skill.SK_HOLYSONG] = Plain, [Skill.SK_REDSPARK] = Plain, [Skill.SK_DRAGON] = Plain,
        [Skill.SK_HEALING] = (c, k) => Blow(c, k, Who.Attacker, prep: (s, a, d) => a.mDamage = 300),
        [Skill.SK_CHASE] = (c, k) => Blow(c, k, Who.Attacker, prep: (s, a, d) => d.setEffect(EFFECT_SPDDOWN, 50)),
        [Skill.SK_ROCK_SMASH] = (c, k) => Blow(c, k, Who.Attacker, prep: (s, a, d) => d.setEffect(EFFECT_PETRIFIED, 50)),
        [Skill.SK_THEIF] = (c, k) => Blow(c, k, Who.Attacker, trapDefends: true),
        [Skill.SK_DEATHBRINGER] = (c, k) => Blow(c, k, Who.Attacker, prep: (s, a, d) =>
        {
            // Multiplies before dividing to stay in whole numbers: a maximum of 1000 gives 800
            // damage, leaving 200.
            d.mDamage = d.getHpMax() * 8 / 10;
            Dice.Force((5, 2), (100, 5));   // the one-in-ten roll comes in
        }),
        // The attack carries the springing traps' surprise.
        [Skill.SK_SURPRISE] = (c, k) => Blow(c, false, Who.Attacker, skill: k ? Skill.SK_SURPRISE : Skill.SK_ATTACK),
        // Kills feed the killer; a dying defender may act once more.
        [Skill.SK_SOULSTEAL] = Kill, [Skill.SK_BLOOD] = Kill, [Skill.SK_PREDATOR] = Kill, [Skill.SK_RAPTOR] = Kill,
        [Skill.SK_WARLIKE] = Kill, [Skill.SK_MISTLETOE] = Kill, [Skill.SK_HALOWEEN] = Kill, [Skill.SK_SOULTRAP] = Kill,
        [Skill.SK_LICH] = (c, k) => Blow(c, k, Who.Defender, heroStrikes: true, prep: (s, a, d) => d.mDamage = d.getHpMax() - 1),
        [Skill.SK_YGGDRASILL] = (c, k) => Blow(c, k, Who.Defender, prep: (s, a, d) =>
        {
            // One hit point is left, so a single point of damage kills the defender.
            d.mDamage = d.getHpMax() - 1;
            // A second hero with the defender's type and id shares its cell, already wounded, so
            // the defender's death has someone nearby to act on.
            s.Hero(0, 6, 5).mDamage = 200;
        }),
        // Healers.
        [Skill.SK_BANDAGE] = Heal, [Skill.SK_CHEERING] = Heal,
        // Stats.
        [Skill.SK_AURA] = Stat, [Skill.SK_RANGED] = Stat, [Skill.SK_ACCELERATE] = Stat, [Skill.SK_HASTE] = Stat,
        [Skill.SK_BERSERK] = Stat, [Skill.SK_GREED] = Stat, [Skill.SK_DESPERATE] = Stat, [Skill.SK_AVENGE] = Stat,
        [Skill.SK_HIGHSPEED] = Stat, [Skill.SK_SOULBURST] = Stat, [Skill.SK_TREASURE] = Stat, [Skill.SK_FLYING] = Web,
        // What a unit does over time and when it decides to attack.
        [Skill.SK_HIDING] = (c, k) => Steps(c, k, 2, aim: false),
        [Skill.SK_UPGRADE] = (c, k) => Steps(c, k, 601),
        [Skill.SK_EVILEYES] = (c, k) => Steps(c, k, 31),
        [Skill.SK_BLESSING] = (c, k) => Steps(c, k, 2),
        [Skill.SK_DATK] = Launches, [Skill.SK_QUADATK] = Launches,
        [Skill.SK_EXCALIBUR] = (c, k) => Steps(c, k, 2, heroKnows: true),
        [Skill.SK_TAUNT] = Taunt,
        [Skill.SK_CLAIRVOYANCE] = Clairvoyance,
        // A hero's entry.
        [Skill.SK_MORAL_UP] = Entry, [Skill.SK_MAG_UP] = Entry, [Skill.SK_BRAVE] = Entry,
    };

    enum Who { Attacker, Defender }

    /// <summary>
    /// Registers the tested skill first, then the given kinds. Blow passes no kinds and adds its
    /// own, since its two sides can be heroes, monsters or a trap.
    /// </summary>
    static WorldData World(int code, params (int Type, int Id, Kind Kind)[] kinds)
    {
        var w = new WorldData().Skill(code, power: POWER, time: TIME);
        foreach (var (t, id, k) in kinds) w.Set(t, id, k);
        return w;
    }

    /// <summary>
    /// The extra skill is added in both runs, so the tested code stays the one difference between
    /// them. With SK_ZOM as the extra, knowing gives two entries and not knowing gives SK_ZOM
    /// alone; an extra of 0 means none.
    /// </summary>
    static (int, int)[] Knows(bool knows, int code, int extra = 0)
    {
        var list = new List<(int, int)>();
        if (knows) list.Add((code, 0));
        if (extra != 0) list.Add((extra, 0));
        return [.. list];
    }

    /// <summary>Everything a scene can change, in one line.</summary>
    static string Print(CombatStage s)
    {
        // Positions, flying and launch delays are not printed here. Web and Launches append what
        // they need to the result, and a new scene about such a value must do the same.
        var b = new StringBuilder();
        void Unit(BattleUnit u) => b.Append($"{u.getUnitType()}:{u.getUnitID()} d{u.mDamage} a{u.AtkBuf} alive{u.getIsAlive()} [{string.Join(",", u.mEffects)}] ");
        foreach (var u in s.TheDungeon.PlayerUnits) Unit(u);
        foreach (var h in s.HeroList) Unit(h);
        b.Append($"| atk {string.Join(",", s.AttackList.Select(a => a.AttackType + "/" + a.mSkill + "/" + a.mDmgRate))}");
        b.Append($" | soul {s.TheDungeon.Soul} | dmg {string.Join(",", s.Damages.Select(d => d.Kind + "/" + d.Value))}");
        b.Append($" | num {string.Join(",", s.Numbers.Select(n => n.Kind + "/" + n.Value))}");
        return b.ToString();
    }

    static string Scene(int code, bool knows, SceneFn fn) => fn(code, knows);

    /// <summary>
    /// One blow of player monster 1 on hero 0 (or of hero 1 on player monster 2), physical unless told;
    /// the named side knows the skill.
    /// </summary>
    static string Blow(int code, bool knows, Who who, int atkEle = Unit.ELE_ATK, bool heroStrikes = false, bool trapDefends = false,
        int atkSkill = 0, int skill = Skill.SK_ATTACK, Action<CombatStage, BattleUnit, BattleUnit>? prep = null)
    {
        var atkKind = new Kind { Atk = 100, Def = 50, Hp = 1000, Element = atkEle, Skills = Knows(knows && who == Who.Attacker, code, atkSkill) };
        var defKind = new Kind { Atk = 100, Def = 100, Hp = 1000, Element = Unit.ELE_NONE, Skills = Knows(knows && who == Who.Defender, code) };
        // World sets a record for the tested code alone. These three are added for every blow
        // because an attacker may carry SK_ZOM or SK_POISON as its extra skill while another code
        // is being tested.
        var world = World(code).Skill(Skill.SK_STUN, time: 40).Skill(Skill.SK_ZOM, time: 50).Skill(Skill.SK_POISON, time: 60);
        (int Type, int Id) atk = heroStrikes ? (Unit.HERO, 1) : (Unit.MONSTER, 1);
        (int Type, int Id) def = heroStrikes ? (Unit.MONSTER, 2) : trapDefends ? (Unit.TRAP, 1) : (Unit.HERO, 0);
        world.Set(atk.Type, atk.Id, atkKind).Set(def.Type, def.Id, defKind);
        var s = new CombatStage(world);
        s.RebuildOccupancy();
        // Heroes and the other unit types enter the stage by different calls; both kinds of side
        // end up in row 5, attacker in column 5 and defender in column 6, so they are neighbours.
        BattleUnit Make((int Type, int Id) k, int x) => k.Type == Unit.HERO ? s.Hero(k.Id, x, 5) : s.Place(k.Type, k.Id, x, 5);
        var a = Make(atk, 5);
        var d = Make(def, 6);
        // Repeated after placement, so that the occupancy includes both units before the blow
        // lands.
        s.RebuildOccupancy();
        // Seeding after placement makes both runs enter the blow with the same random sequence, so
        // a difference in the print is not just a different roll. The preparation comes last, so
        // the wounds, effects and forced dice it sets are in place for the hit.
        GameMath.Seed(11);
        prep?.Invoke(s, a, d);
        // The constructor does the work: it applies the hit to the stage and units, and the object
        // itself is dropped. The result is then read back from the stage.
        _ = new Damage(1f, a, d, skill, s);
        return Print(s);
    }

    static string Kill(int code, bool knows) =>
        Blow(code, knows, Who.Attacker, prep: (s, a, d) =>
        {
            // The killer starts wounded so that life gained from the kill can show, and the
            // defender has one hit point left so that the blow is deadly.
            a.mDamage = 500;
            d.mDamage = d.getHpMax() - 1;
        });

    static string Heal(int code, bool knows)
    {
        // Hero 4 alone may know the skill. Its attack type is healing, and the heal goes through
        // the same Damage constructor as a blow, with the friend in the defender's place.
        var world = World(code,
            (Unit.HERO, 4, new Kind { AtkType = Unit.ATKTYPE_HEAL, Atk = 80, Skills = Knows(knows, code) }),
            (Unit.HERO, 0, new Kind { Hp = 1000 }));
        var s = new CombatStage(world);
        var healer = s.Hero(4, 5, 5);
        var friend = s.Hero(0, 6, 5);
        // Wounds and a poison effect both appear in Print, so a skill that changes either the
        // amount healed or the friend's effects is noticed.
        friend.mDamage = 300;
        friend.setEffect(EFFECT_POISON, 300);
        _ = new Damage(1f, healer, friend, Skill.SK_ATTACK, s);
        return Print(s);
    }

    /// <summary>A player monster's numbers while badly hurt in a rich dungeon.</summary>
    static string Stats(int code, bool knows)
    {
        // Nothing is stepped here: the six values are read straight from the unit. With 850 of
        // 1000 hit points gone it has 150 left, which lets skills that depend on low health show,
        // and the coins and soul serve those that depend on wealth.
        var s = new CombatStage(World(code, (Unit.MONSTER, 1, new Kind { Hp = 1000, Atk = 100, Def = 100, Skills = Knows(knows, code) })));
        var u = s.Place(Unit.MONSTER, 1, 5, 5);
        u.mDamage = 850;
        s.TheDungeon.Coins = 8000;
        s.TheDungeon.Soul = 8000;
        return $"{u.getAtk(s)} {u.getDef()} {u.getAtkRange()} {u.getCoolTime()} {u.mMoveSpd} {u.IsFlying}";
    }

    static string Stat(int code, bool knows) => Stats(code, knows);

    // A hero standing in a spider's web is slowed unless it flies.
    static string Web(int code, bool knows)
    {
        var rows = MapFixture.OpenRows(1, 40);
        // The N sits in column 8 of row 8, the cell where the hero is placed below. Move one and
        // the other must follow.
        rows[8] = "#.......N.................#";
        var world = World(code, (Unit.HERO, 0, new Kind { Skills = Knows(knows, code) }));
        // The changed map has to be in the world before the stage is built from it.
        world.Stage = world.Stage with { Map = rows };
        var s = new CombatStage(world);
        var h = s.Hero(0, 8, 8);
        s.StartBattle();
        for (int i = 0; i < 20; i++) s.Step();
        return Print(s) + " fly " + h.IsFlying;
    }

    /// <summary>
    /// Player monster 1 (or hero 1 when it is the one that knows) with an opponent in reach, stepped in
    /// battle with the whole attack machinery.
    /// </summary>
    static string Steps(int code, bool knows, int steps, bool heroKnows = false, bool aim = true)
    {
        // Both units get 5000 hit points and the same cooldown; heroKnows decides which of them
        // receives the skill, so the other stays plain in both runs.
        var world = World(code,
            (Unit.MONSTER, 1, new Kind { Hp = 5000, Cool = 40, Skills = Knows(knows && !heroKnows, code) }),
            (Unit.HERO, 1, new Kind { Hp = 5000, Cool = 40, Skills = Knows(knows && heroKnows, code) }));
        var s = new CombatStage(world);
        var m = s.Place(Unit.MONSTER, 1, 5, 5);
        var h = s.Hero(1, 6, 5);
        s.StartBattle();
        // The side with the skill is aimed at its neighbour: the monster in column 5 looks right,
        // the hero in column 6 looks left. With aim false no target is set, as SK_HIDING asks.
        if (aim) CombatStage.Aim(heroKnows ? h : m, heroKnows ? m : h, heroKnows ? DIR_LEFT : DIR_RIGHT);
        for (int i = 0; i < steps; i++) s.Step();
        return Print(s);
    }

    static string Launches(int code, bool knows)
    {
        var s = new CombatStage(World(code, (Unit.MONSTER, 1, new Kind { Skills = Knows(knows, code) })));
        var m = s.Place(Unit.MONSTER, 1, 5, 5);
        // One attack is created directly, with no target and no step, so the print shows what was
        // launched rather than what it hit.
        AttackFactory.CreateAttack(m, Skill.SK_ATTACK, s);
        return Print(s) + " delays " + string.Join(",", s.Launched.Select(l => l.Delay));
    }

    // Eight blows into a cell where a plain hero stands before one that may taunt.
    static string Taunt(int code, bool knows)
    {
        // Zero delays let a blow land within the six attack steps of its round, and 10000 hit
        // points leave both heroes room to take eight of them.
        var world = World(code,
            (Unit.MONSTER, 1, new Kind { AtkDelay = 0, DmgDelay = 0 }),
            (Unit.HERO, 0, new Kind { Hp = 10000 }),
            (Unit.HERO, 1, new Kind { Hp = 10000, Skills = Knows(knows, code) }));
        var s = new CombatStage(world);
        var m = s.Place(Unit.MONSTER, 1, 5, 5);
        // Both heroes share one cell, the plain one added first, so the damage each has at the end
        // tells which of them drew the blows.
        s.Hero(0, 6, 5);
        s.Hero(1, 6, 5);
        // Eight fixed seeds give eight different rolls that are the same in both runs. A skill
        // that diverts blows only by chance thus gets several tries, without making the result
        // vary between test runs.
        for (ulong seed = 1; seed <= 8; seed++)
        {
            GameMath.Seed(seed);
            // Aimed anew each round with a direction but no target, so the attack itself has to
            // find whom it hits in the cell.
            CombatStage.Aim(m, null, DIR_RIGHT);
            AttackFactory.CreateAttack(m, Skill.SK_ATTACK, s);
            for (int i = 0; i < 6; i++) s.StepAttacks();
        }
        return Print(s);
    }

    // A shooter's reach across a wall.
    static string Clairvoyance(int code, bool knows)
    {
        var rows = MapFixture.OpenRows(1, 40);
        // Solid wall between shooter in row 5 and hero in row 7. The distance of 2 is inside the
        // range of 3, so the wall is what stands in the way.
        rows[6] = "###########################";
        var world = World(code, (Unit.MONSTER, 1, new Kind { AtkType = Unit.ATKTYPE_RANGED, Range = 3, Skills = Knows(knows, code) }));
        world.Stage = world.Stage with { Map = rows };
        var s = new CombatStage(world);
        var m = s.Place(Unit.MONSTER, 1, 5, 5);
        s.Hero(0, 5, 7);
        // No battle is started here, so the occupancy is rebuilt by hand before the range map
        // looks for targets.
        s.RebuildOccupancy();
        var range = new AIRangeMap(m, s);
        return range.isAttackRanged(false) + " " + range.AttackTarget;
    }

    /// <summary>
    /// Hero 0 is already inside, so an effect on companions has someone to reach. Hero 1 is built
    /// by hand and added to the list before the battle starts, with 13 * 32 = 416 as column 13 in
    /// pixels. A single step follows, so the print shows the state just after its entry.
    /// </summary>
    static string Entry(int code, bool knows)
    {
        var world = World(code, (Unit.HERO, 1, new Kind { Skills = Knows(knows, code) }));
        var s = new CombatStage(world);
        s.Hero(0, 8, 8);
        var h = new BattleUnit(Unit.HERO, 1, 0, 13 * 32, 0, 1, false, s, 100, 100, 100, 0, 0, 0);
        s.HeroList.Add(h);
        s.StartBattle();
        s.Step();
        return Print(s);
    }
}
