/*
 * Runs BattleSimulator on the shipped content and checks that battles repeat exactly, stay within
 * their bounds, allocate nothing once warmed up and do not depend on who is watching. A simulator
 * is prepared first; Prepare returns null on success or the reason for refusing. Then it is either
 * run to its end with Run or stepped by hand, and read through Result or its counters.
 * LingeringView plugs into the stage as a combat view and holds attacks beyond their end to test
 * the attack pool.
 */
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.Battle;

[Collection(DebugLogCollection.Name)]
public class SimulatorTests
{
    static SimResult Run(SimOptions o)
    {
        using var sim = new BattleSimulator(ShippedContent.Data, o);
        Assert.Null(sim.Prepare());
        sim.Run();
        return sim.Result();
    }

    [Fact]
    public void TheSameArgumentsPlayTheSameBattle()
    {
        var o = new SimOptions { Strategy = "bot", Seed = 7, Speed = 2, MaxSteps = 900, Debug = true };
        var a = Run(o);
        var b = Run(o);
        Assert.Equal(a, b);
        // Another seed must end in another state, or the equality above would say little.
        Assert.NotEqual(a.StateHash, Run(o with { Seed = 8 }).StateHash);
    }

    // A new game: the first story page unlocks the building commands, which the bot then uses.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBotBuildsWithItsMeansAndWinsTheFirstWave(bool debug)
    {
        var r = Run(new SimOptions { Strategy = "bot", Seed = 1, Debug = debug });
        Assert.Equal("won", r.Outcome);
        Assert.True(r.MonstersPlaced > 0);
        // The first wave has three heroes, and each must be counted as either defeated or left.
        Assert.Equal(3, r.HeroesDefeated + r.HeroesLeft);
        // Without a Speed in the options, a fixed step makes one sub-step; at Speed 2 it makes
        // two.
        Assert.Equal(r.FixedSteps, r.SubSteps);
    }

    // The first stage's tutorial keeps the gate shut until its missions are done, which placing nothing cannot do.
    [Fact]
    public void WithoutABuilderTheTutorialKeepsTheGateShut()
    {
        using var sim = new BattleSimulator(ShippedContent.Data, new SimOptions { Strategy = "none", Seed = 1 });
        // The text is cut after the 0, so the test pins that no mission is done without tying
        // itself to their total.
        Assert.StartsWith("the gate stays shut: the devil's missions are not all done (0 ", sim.Prepare());
    }

    [Fact]
    public void BadStagesAndWavesAreRefusedBeforeAnythingRuns()
    {
        using (var sim = new BattleSimulator(ShippedContent.Data, new SimOptions { StageIndex = 40 }))
            Assert.Equal("no stage 0:40", sim.Prepare());
        using (var sim = new BattleSimulator(ShippedContent.Data, new SimOptions { Wave = 9 }))
            Assert.StartsWith("stage 0:0 has waves 0 to", sim.Prepare());
    }
}

/// <summary>Every shipped stage's first wave, built by the bot, fought for a while: the world stays sound.</summary>
[Collection(DebugLogCollection.Name)]
public class ShippedBattleSweepTests
{
    [Theory]
    [MemberData(nameof(ShippedStageTests.Stages), MemberType = typeof(ShippedStageTests))]
    public void AFirstWaveOfEveryStagePlaysSoundly(int type, int index)
    {
        using var sim = new BattleSimulator(ShippedContent.Data, new SimOptions
        {
            StageType = type, StageIndex = index, Strategy = "bot", Speed = 2, Seed = 3, MaxSteps = 900, Debug = true,
        });
        Assert.Null(sim.Prepare());
        var eng = sim.Stage;
        // 15 rounds of 60 steps make the 900 of MaxSteps. The end of the battle is looked at
        // between rounds, so a round once begun is stepped through.
        for (int round = 0; round < 15 && !sim.IsBattleOver; round++)
        {
            for (int i = 0; i < 60; i++) sim.Step();
            var d = eng.getDungeon();
            Assert.True(d.Soul >= 0 && d.Coins >= 0 && d.Mana is >= 0 and <= Grimbo.Model.Dungeon.Dungeon.MANA_MAX);
            foreach (var u in d.PlayerUnits.Concat(eng.Heroes))
            {
                // Hp bounds hold for the dead too; the map position is checked only for the
                // living.
                Assert.InRange(u.getHp(), 0, u.getHpMax());
                if (!u.getIsAlive()) continue;
                Assert.InRange(u.getMapX(), 0, DungeonMap.DUNGEON_WIDTH - 1);
                Assert.InRange(u.getMapY(), 0, DungeonMap.DUNGEON_HEIGHT - 1);
            }
        }
        Assert.True(sim.BattleSubSteps > 0);
    }
}

/// <summary>The heaviest wave of the shipped content: a long fight stays free of garbage and of surprises.</summary>
[Collection(DebugLogCollection.Name)]
public class HeaviestWaveTests
{
    static SimOptions Heaviest()
    {
        var (type, index, wave) = BattleSimulator.HeaviestWave(ShippedContent.Data);
        return new SimOptions { StageType = type, StageIndex = index, Wave = wave, Seed = 1, Speed = 2, Strategy = "bot", Debug = true };
    }

    [Fact]
    public void Once_warmed_up_a_battle_sub_step_allocates_nothing()
    {
        using var sim = new BattleSimulator(ShippedContent.Data, Heaviest());
        Assert.Null(sim.Prepare());
        for (int i = 0; i < 300; i++) sim.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long subSteps = sim.BattleSubSteps;
        for (int i = 0; i < 600; i++) sim.Step();
        // Read before the assertions, so that their own allocations stay out of the count.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The fight must still be on: a battle's end makes its report.
        Assert.False(sim.IsBattleOver);
        // 600 steps at Speed 2 give 1200 sub-steps, so the whole measured stretch was spent
        // fighting.
        Assert.Equal(1200, sim.BattleSubSteps - subSteps);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A presentation that keeps each attack for a while after it is over, as an effect that plays on
    /// does, and checks meanwhile that the model has not launched it again.
    /// </summary>
    sealed class LingeringView : ICombatView
    {
        sealed class Held(Attack atk) : IAtkRecv
        {
            public readonly Attack Atk = atk;
            /// <summary>
            /// Copied at creation, to notice if the pool hands the attack to another attacker while
            /// it is held.
            /// </summary>
            public readonly BattleUnit? Attacker = atk.Attacker;
            public (float, float, int)? Last;
            public int StepsLeft = 10;
            public void onAtkRecv()
            {
                // Keeps the state at the first call after the attack's end; later calls leave it
                // alone, so a relaunch shows as a difference.
                if (!Atk.IsAlive) Last ??= (Atk.mPosX, Atk.mPosY, Atk.AttackType);
            }
        }

        readonly List<Held> mHeld = [];
        public int Recycled;

        public IAtkRecv? OnAttackCreated(Attack atk, int delay)
        {
            // This hold is paired with the Release in Tick; until then the attack must not return
            // to the pool.
            atk.Hold();
            var h = new Held(atk);
            mHeld.Add(h);
            return h;
        }

        /// <summary>Called after every fixed step: lets go of the attacks whose effect has played out.</summary>
        public void Tick(AttackPool pool)
        {
            // Backwards, because RemoveAt shifts the entries behind the removed one.
            for (int i = mHeld.Count - 1; i >= 0; i--)
            {
                var h = mHeld[i];
                Assert.Same(h.Attacker, h.Atk.Attacker);
                if (h.Last == null) continue;
                Assert.Equal(h.Last, (h.Atk.mPosX, h.Atk.mPosY, h.Atk.AttackType));
                // The countdown starts once the attack is over: from 10, the tenth such Tick
                // reaches 0 and releases it.
                if (--h.StepsLeft > 0) continue;
                int free = pool.FreeCount;
                h.Atk.Release();
                // Adds 1 if the release put the attack back in the pool, 0 if it did not.
                Recycled += pool.FreeCount - free;
                mHeld.RemoveAt(i);
            }
        }

        public void CreateDamage(int kind, int value, float scale, BattleUnit defender) { }
        public void CreateHitEffect(int hitType, BattleUnit defender) { }
        public void PlayDamageSound() { }
        public void CreateUnitView(BattleUnit unit) { }
    }

    [Fact]
    public void Recycled_attacks_wait_for_the_view_and_play_the_same_battle()
    {
        var o = Heaviest() with { MaxSteps = 1500 };
        SimResult headless;
        using (var sim = new BattleSimulator(ShippedContent.Data, o))
        {
            Assert.Null(sim.Prepare());
            sim.Run();
            headless = sim.Result();
        }

        using var watched = new BattleSimulator(ShippedContent.Data, o);
        Assert.Null(watched.Prepare());
        var view = new LingeringView();
        // Attached after Prepare and before the first step made here, so the view holds attacks
        // from the start of the stepping.
        watched.Stage.CombatView = view;
        while (!watched.IsBattleOver && watched.BattleSteps < o.MaxSteps)
        {
            watched.Step();
            view.Tick(watched.Stage.AttackPool);
        }
        Assert.Equal(headless, watched.Result());
        // Without a recycled attack, the comparison above would not have tested the pool.
        Assert.True(view.Recycled > 0);
    }
}
