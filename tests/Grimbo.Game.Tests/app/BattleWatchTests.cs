using Grimbo.Game.App;
using Grimbo.Game.Tests.Host;
using Grimbo.Game.Tests.Screens;
using Grimbo.Model.Battle;
using Grimbo.Model.Core;
using Grimbo.Model.Data;

namespace Grimbo.Game.Tests.App;

/// <summary>The battle viewer plays the battle the headless simulator plays.</summary>
public class BattleWatchTests
{
    static string DesktopDir => Path.GetDirectoryName(DesktopProgram.AssemblyPath)!;

    [Fact]
    public void The_watched_battle_ends_in_the_state_of_the_headless_simulators_battle_whatever_the_frame_times()
    {
        string? watched;
        using (var game = new GameHarness(seed: 1))
        {
            var script = new WatchScript(game.Session.Driver!, game.Session.Systems, 0, 0, 0, 2);
            // A window's frames come as they come: short, long and in between, never one step each.
            float[] frames = [1f / 60f, 1f / 30f, 1f / 20f, 1f / 45f, 0.1f];
            for (int i = 0; i < 30000 && script.Phase < WatchScript.PHASE_END && script.Error == null; i++)
            {
                game.Session.Frame(frames[i % frames.Length]);
                script.Step();
            }
            Assert.Null(script.Error);
            Assert.Equal("won", script.Outcome);
            watched = script.StateHash;
        }

        var data = GameData.Load(new FolderResourceSource(DesktopDir));
        using var sim = new BattleSimulator(data, new SimOptions { StageType = 0, StageIndex = 0, Wave = 0, Seed = 1, Speed = 2, Strategy = "bot" });
        Assert.Null(sim.Prepare());
        sim.Run();
        Assert.Equal(sim.Result().StateHash, watched);
    }

    // The second wave asks for the zombie the first handed out; the third for the first draw from the treasure menu and the pumpkin it gives.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_later_wave_is_watched_with_the_kit_the_career_gave_on_the_way(int wave)
    {
        var data = GameData.Load(new FolderResourceSource(DesktopDir));
        var (storage, error) = BattleWatch.PlayCareer(data, new FolderResourceSource(DesktopDir), 0, 0, wave, seed: 1);
        Assert.Null(error);

        using var game = new GameHarness(storage: storage, seed: 1);
        var script = new WatchScript(game.Session.Driver!, game.Session.Systems, 0, 0, wave, 3, continueSave: true);
        for (int i = 0; i < 20000 && script.Phase < WatchScript.PHASE_END && script.Error == null; i++)
        {
            game.Frame();
            script.Step();
        }
        Assert.Null(script.Error);
        Assert.NotNull(script.StateHash);
        var p = game.Session.Progress!;
        Assert.Equal((0, 0, wave), (p.CurrentStageType, p.CurrentStage, p.CurrentWave));
        Assert.False(p.CanUnlockMonster(Unit.UNIT_ZOMBIE));
        if (wave == 2) Assert.False(p.CanUnlockMonster(Unit.UNIT_PUMPKIN));
    }
}
