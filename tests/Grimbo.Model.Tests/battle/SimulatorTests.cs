using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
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
