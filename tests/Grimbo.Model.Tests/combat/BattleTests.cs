/*
 * Plays a complete battle on a CombatStage and checks that it ends, stays consistent and can be
 * repeated. Armies builds the unit and skill records, places the monsters and traps, queues the
 * heroes and starts the battle. Fight seeds the shared random source, steps that stage to its end
 * and condenses the run into an Outcome. The test then compares Outcomes: two fights from one seed
 * must leave the same trace, and a fight from another seed a different one. The random source is
 * global, so each fight has to seed it before it builds its armies.
 */
using System.Text;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.Combat;

/// <summary>Two small armies fight it out with the real brains, attacks, damage, effects and skills, and no window.</summary>
[Collection(DebugLogCollection.Name)]
public class BattleTests
{
    // Every attack type a unit kind can have (the lord's fire is no unit's, and no kind splashes).
    static readonly int[] UnitAttackTypes =
    [
        Unit.ATKTYPE_MELEE, Unit.ATKTYPE_RANGED, Unit.ATKTYPE_POINT, Unit.ATKTYPE_AREA, Unit.ATKTYPE_AREA_CIRCLE,
        Unit.ATKTYPE_ROLLING, Unit.ATKTYPE_LINE_POINT, Unit.ATKTYPE_HEAL, Unit.ATKTYPE_ROUND, Unit.ATKTYPE_LINE_AREA,
    ];

    /// <summary>
    /// All fighting monsters share these stats, so they differ only in attack type, range and
    /// skills.
    /// </summary>
    static Kind Monster(string name, int type, int range = 1, params (int, int)[] skills) =>
        new() { Name = name, AtkType = type, Range = range, Hp = 420, Atk = 60, Def = 20, Cool = 45, Skills = skills };

    /// <summary>
    /// Heroes get fewer hit points than the monsters; the one record that needs more (勇者) overrides
    /// Hp with a with-expression.
    /// </summary>
    static Kind HeroKind(string name, int type, int range = 1, params (int, int)[] skills) =>
        new() { Name = name, AtkType = type, Range = range, Hp = 320, Atk = 55, Def = 20, Cool = 40, Sight = 6, Skills = skills };

    /// <summary>
    /// The records must be complete before CombatStage is constructed, because its constructor
    /// builds the game data from them.
    /// </summary>
    static CombatStage Armies()
    {
        // Together the monster and trap records cover each entry of UnitAttackTypes once: the
        // spike trap supplies AREA and the boulder ROLLING. Dropping or retyping one of them
        // breaks the attack-type check at the end of the test.
        var w = new WorldData()
            .Set(Unit.MONSTER, 0, new Kind { Name = "グリンボ", Hp = 3000, Atk = 150, Def = 50 })
            .Set(Unit.MONSTER, 1, Monster("スライム", Unit.ATKTYPE_MELEE, 1, (Skill.SK_DATK, 0), (Skill.SK_SLIME, 0)))
            .Set(Unit.MONSTER, 3, Monster("目玉", Unit.ATKTYPE_RANGED, 3, (Skill.SK_QUADATK, 0), (Skill.SK_STUN, 0)))
            .Set(Unit.MONSTER, 4, Monster("ラミア", Unit.ATKTYPE_POINT, 3, (Skill.SK_POISON, 0)))
            .Set(Unit.MONSTER, 5, Monster("かぼちゃ", Unit.ATKTYPE_AREA_CIRCLE, 2, (Skill.SK_SLOW, 0)))
            .Set(Unit.MONSTER, 6, Monster("牛頭", Unit.ATKTYPE_ROUND, 1, (Skill.SK_RAIGEKI, 0)))
            .Set(Unit.MONSTER, 7, Monster("吸血鬼", Unit.ATKTYPE_LINE_AREA, 3, (Skill.SK_VAMP, 0)))
            .Set(Unit.MONSTER, 8, Monster("黒騎士", Unit.ATKTYPE_LINE_POINT, 5, (Skill.SK_CRI, 0)))
            .Set(Unit.MONSTER, 9, Monster("蜂蜜", Unit.ATKTYPE_HEAL, 3, (Skill.SK_BANDAGE, 0)))
            .Set(Unit.TRAP, 0, new Kind { Name = "トゲ", AtkType = Unit.ATKTYPE_AREA, Range = 0, Atk = 40, Cool = 50, Targetable = false, Visible = false, Movable = false })
            .Set(Unit.TRAP, Unit.TRAP_ROLLINGSTONE, new Kind { Name = "大岩", AtkType = Unit.ATKTYPE_ROLLING, Atk = 90, Targetable = false, Movable = false })
            .Set(Unit.HERO, 0, HeroKind("戦士", Unit.ATKTYPE_MELEE, 1, (Skill.SK_KNOCKDOWN, 0)))
            .Set(Unit.HERO, 1, HeroKind("弓使い", Unit.ATKTYPE_RANGED, 3))
            .Set(Unit.HERO, 4, HeroKind("僧侶", Unit.ATKTYPE_HEAL, 3, (Skill.SK_CHEERING, 0)))
            .Set(Unit.HERO, 10, HeroKind("魔女", Unit.ATKTYPE_AREA_CIRCLE, 2, (Skill.SK_CURSE, 0)))
            .Set(Unit.HERO, 11, HeroKind("勇者", Unit.ATKTYPE_MELEE, 1, (Skill.SK_EXCALIBUR, 0)) with { Hp = 900 })
            .Skill(Skill.SK_SLIME, power: 30, rate: 30).Skill(Skill.SK_STUN, time: 20, rate: 20)
            .Skill(Skill.SK_POISON, time: 360, rate: 50).Skill(Skill.SK_SLOW, time: 120, rate: 40)
            .Skill(Skill.SK_RAIGEKI, rate: 40).Skill(Skill.SK_CRI, power: 150, rate: 20).Skill(Skill.SK_BANDAGE, rate: 50)
            .Skill(Skill.SK_KNOCKDOWN, time: 20, rate: 20).Skill(Skill.SK_CHEERING, time: 300, rate: 30)
            .Skill(Skill.SK_CURSE, time: 300, rate: 30).Skill(Skill.SK_EXCALIBUR, rate: 40).Skill(Skill.SK_SURPRISE, time: 30, rate: 50);
        // CreateAI reads RealAI at the moment a brain is made, so the flag has to be set before
        // any unit below is created.
        var s = new CombatStage(w) { RealAI = true };
        s.GameMode = GameModes.MODE_CREATION;
        s.Place(Unit.TRAP, 0, 13, 4);
        s.Place(Unit.TRAP, Unit.TRAP_ROLLINGSTONE, 12, 3);
        s.Place(Unit.MONSTER, 1, 12, 11);
        s.Place(Unit.MONSTER, 3, 14, 11);
        s.Place(Unit.MONSTER, 4, 11, 13);
        s.Place(Unit.MONSTER, 5, 15, 13);
        s.Place(Unit.MONSTER, 6, 13, 15);
        s.Place(Unit.MONSTER, 7, 12, 17);
        s.Place(Unit.MONSTER, 8, 14, 17);
        s.Place(Unit.MONSTER, 9, 13, 19);
        // Each pair is a hero id and the count handed to the unit. Unlike CombatStage.Hero,
        // nothing here sets mIsActive, so Fight must ask for it before it counts a hero as gone.
        foreach (var (id, count) in new[] { (0, 1), (11, 20), (1, 40), (4, 60), (10, 80), (0, 100), (1, 120), (10, 140) })
            s.HeroList.Add(new BattleUnit(Unit.HERO, id, 1, 13 * 32, 0, count, false, s, 100, 100, 100, 0, 0, 0));
        s.StartBattle();
        return s;
    }

    sealed record Outcome(int Steps, bool LordStands, int HeroesDown, int MonstersDown, HashSet<int> Types, string Trace, List<string> Faults);

    /// <summary>
    /// Returns when the lord falls, when the heroes are beaten, or after maxSteps; in the last case
    /// Steps equals maxSteps, which the test treats as a battle that never ended.
    /// </summary>
    static Outcome Fight(ulong seed, int maxSteps = 20000)
    {
        GameMath.Seed(seed);
        var s = Armies();
        var lord = s.TheDungeon.getGrimbo()!;
        var trace = new StringBuilder();
        var faults = new List<string>();
        int step = 0;
        while (step < maxSteps)
        {
            s.Step();
            step++;
            // Checked after every step, so a fault that later heals itself is still caught. With
            // 320 hit points, damage 320 is right for a dead unit and a fault for a living one.
            foreach (var u in s.TheDungeon.PlayerUnits.Concat(s.HeroList))
                if (u.mDamage < 0 || u.mDamage > u.getHpMax() || u.getIsAlive() && u.mDamage == u.getHpMax())
                    faults.Add($"step {step}: {u}");
            // Sampling every 50 steps keeps the trace short. A fight that ends on step 1234 has
            // its last line from step 1200.
            if (step % 50 == 0)
            {
                foreach (var u in s.TheDungeon.PlayerUnits) trace.Append(u.getPosX()).Append(',').Append(u.getPosY()).Append(',').Append(u.mDamage).Append(';');
                foreach (var h in s.HeroList) trace.Append(h.getPosX()).Append(',').Append(h.getPosY()).Append(',').Append(h.mDamage).Append(';');
                trace.Append('\n');
            }
            // A hero who has not entered yet keeps the battle open. Once all are down, the loop
            // still waits for attacks in flight; it asks IsAlive because a spent attack stays in
            // the list until a later walk removes it.
            bool heroesGone = s.HeroList.TrueForAll(h => h.getIsActive() && !h.getIsAlive());
            if (!lord.getIsAlive() || heroesGone && s.AttackList.TrueForAll(a => !a.IsAlive)) break;
        }
        // Heroes flagged IsReturn are not counted as fallen. The types come from Launched, since
        // AttackList has already dropped its finished attacks.
        return new Outcome(step, lord.getIsAlive(), s.HeroList.Count(h => h.getIsDead() && !h.IsReturn),
            s.TheDungeon.PlayerUnits.Count(u => u.getIsDead()), [.. s.Launched.Select(l => l.Atk.AttackType)], trace.ToString(), faults);
    }

    [Fact]
    public void TwoArmiesFightToTheEndWithEveryAttackTypeAndTheSameSeedPlaysTheSame()
    {
        var a = Fight(2026);
        string said = $"after {a.Steps} steps: lord {(a.LordStands ? "stands" : "fell")}, {a.HeroesDown} heroes and {a.MonstersDown} monsters fell";
        Assert.True(a.Steps < 20000, said);
        Assert.True(a.HeroesDown >= 1 && a.MonstersDown >= 1, said);
        Assert.Empty(a.Faults);   // hit points stay within bounds and nobody fights on at zero
        Assert.All(UnitAttackTypes, t => Assert.Contains(t, a.Types));

        // Armies builds everything anew for each fight, so a difference here means that something
        // other than the seed steers the battle.
        var b = Fight(2026);
        Assert.Equal(a.Trace, b.Trace);
        // Guards the check above: a trace that ignored the seed would pass it too.
        Assert.NotEqual(a.Trace, Fight(2027).Trace);
    }
}
