using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Dungeon;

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
        Assert.Equal(3, r.HeroesDefeated + r.HeroesLeft);
        Assert.Equal(r.FixedSteps, r.SubSteps);
    }

    // The first stage's tutorial keeps the gate shut until its missions are done, which placing nothing cannot do.
    [Fact]
    public void WithoutABuilderTheTutorialKeepsTheGateShut()
    {
        using var sim = new BattleSimulator(ShippedContent.Data, new SimOptions { Strategy = "none", Seed = 1 });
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
        for (int round = 0; round < 15 && !sim.IsBattleOver; round++)
        {
            for (int i = 0; i < 60; i++) sim.Step();
            var d = eng.getDungeon();
            Assert.True(d.Soul >= 0 && d.Coins >= 0 && d.Mana is >= 0 and <= Grimbo.Model.Dungeon.Dungeon.MANA_MAX);
            foreach (var u in d.PlayerUnits.Concat(eng.Heroes))
            {
                Assert.InRange(u.getHp(), 0, u.getHpMax());
                if (!u.getIsAlive()) continue;
                Assert.InRange(u.getMapX(), 0, DungeonMap.DUNGEON_WIDTH - 1);
                Assert.InRange(u.getMapY(), 0, DungeonMap.DUNGEON_HEIGHT - 1);
            }
        }
        Assert.True(sim.BattleSubSteps > 0);
    }
}
