using Grimbo.Game.App;
using Grimbo.Game.App.Autoplay;
using Grimbo.Game.Tests.Host;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;

namespace Grimbo.Game.Tests.App.Autoplay;

/// <summary>The autoplayer plays the first story stage through the screens, headless and in the window.</summary>
public class AutoplayTests
{
    static string DesktopDir => Path.GetDirectoryName(DesktopProgram.AssemblyPath)!;

    static (GameData Data, MemoryStorage Storage, HeadlessFrames Frames) Start()
    {
        DebugLogger.Init();
        DebugLogger.setDebugMode(false);
        Model.Core.GameMath.Seed(1);
        var data = GameData.Load(new FolderResourceSource(DesktopDir));
        var storage = new MemoryStorage();
        return (data, storage, HeadlessFrames.Start(data, storage, Path.Combine(DesktopDir, "Art")));
    }

    [Fact]
    public void Headless_the_autoplayer_clears_the_first_story_stage_by_taps_alone_and_fights_as_the_headless_player_does()
    {
        // At the speed the headless player fights at, so that their battles can be compared.
        var (data, storage, frames) = Start();
        var lines = new List<string>();
        var trace = new List<string>();
        var player = new Autoplayer(frames, 0, 0, lines.Add) { Trace = trace.Add, BattleSpeed = 1 };
        int code;
        try
        {
            code = player.Run();
        }
        finally
        {
            frames.Quit();
        }
        string all = string.Join("\n", lines) + "\n" + string.Join("\n", trace.TakeLast(25));
        Assert.True(code == 0, all);
        var waves = lines.Where(l => l.StartsWith("autoplay wave ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, waves.Count);
        Assert.All(waves, w => Assert.Contains("outcome=won", w));
        Assert.Matches(@"^autoplay done stages=1 waves=3 taps=\d+ frames=\d+$", lines[^1]);
        // The save the game wrote on the way says so too.
        var pack = SaveData.Load(storage, SaveData.SLOT_AUTO, data);
        Assert.True(pack.ClearedStage[0], "the save does not hold the first story stage cleared");

        // The headless player acts at once where the finger takes frames to get there: the first battle, in
        // which the player does nothing but read, ends in the same state, and the second begins in the same
        // state (the result, the draws, the story and the building between them left nothing to chance or the
        // clock). The second battle's thunder is cast some steps later through the screens, so from there on
        // the battles differ, with the same outcomes.
        using var headless = new StagePlayer(data, new FolderResourceSource(DesktopDir), new PlayOptions { Seed = 1, Speed = 1 });
        var played = new List<WaveSummary>();
        Assert.Null(headless.Play(played.Add));
        var battles = player.Battles;
        Assert.Equal(played.Select(w => w.Outcome), battles.Select(b => b.Outcome));
        Assert.Equal(played[0].StartHash, battles[0].StartHash);
        Assert.Equal(played[0].StateHash, battles[0].EndHash);
        Assert.Equal(played[1].StartHash, battles[1].StartHash);
    }

    [Fact]
    public void A_paused_battle_that_nothing_resumes_ends_the_run_after_ten_seconds()
    {
        var (_, _, inner) = Start();
        var frames = new PausingFrames(inner);
        var lines = new List<string>();
        int code;
        try
        {
            code = new Autoplayer(frames, 0, 0, lines.Add).Run();
        }
        finally
        {
            inner.Quit();
        }
        Assert.Equal(1, code);
        Assert.True(frames.PausedAt > 0, string.Join("\n", lines));
        Assert.Contains(lines, l => l.StartsWith("autoplay failed: nothing changed for 10 seconds", StringComparison.Ordinal));
        // Ten seconds of game time and a frame or two, not the watch's own limit.
        Assert.InRange(frames.Frames - frames.PausedAt, Autoplayer.STILL_FRAMES, Autoplayer.STILL_FRAMES + 30);
    }

    /// <summary>The game's frames, with the battle paused behind the autoplayer's back once it runs at full speed.</summary>
    sealed class PausingFrames(HeadlessFrames inner) : IFrameDriver
    {
        public long PausedAt { get; private set; } = -1;
        public GameSession Session => inner.Session;
        public long Frames => inner.Frames;
        public bool Picture(string path) => false;

        public bool Step(in Grimbo.Engine.Host.MouseState mouse)
        {
            inner.Step(mouse);
            var m = Session.Main;
            if (PausedAt < 0 && m != null && m.getGameMode() == GrimboMain.MODE_BATTLE && m.Speed == 3 && m.Flow == PostBattleFlow.None)
            {
                m.PauseGame();
                PausedAt = Frames;
            }
            if (PausedAt > 0 && Frames - PausedAt > 3 * Autoplayer.STILL_FRAMES)
                throw new InvalidOperationException($"the watch did not fire in {Frames - PausedAt} paused frames");
            return true;
        }
    }

    [SkippableFact]
    public void In_the_window_autoplay_clears_the_first_story_stage_and_the_save_says_so()
    {
        string xvfb = DesktopProgram.Xvfb();
        string dir = Directory.CreateTempSubdirectory("grimbo-autoplay-").FullName;
        try
        {
            string dotnet = DesktopProgram.Dotnet;
            var r = DesktopProgram.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", dotnet, DesktopProgram.AssemblyPath,
                "--autoplay", "--save-dir", dir, "--window", "288x488", "--stats"], TimeSpan.FromMinutes(15));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.Equal(3, r.StdOut.Split('\n').Count(l => l.StartsWith("autoplay wave stage=0:0 ", StringComparison.Ordinal) && l.Contains("outcome=won")));
            Assert.Matches(@"(?m)^autoplay done stages=1 waves=3 taps=\d+ frames=\d+\r?$", r.StdOut);
            // Every frame after the warm-up is counted: thousands of them, over every screen it went through.
            var stats = System.Text.RegularExpressions.Regex.Match(r.StdOut, @"(?m)^frame-stats frames=(\d+) median_ms=[\d.]+ p99_ms=[\d.]+ alloc_bytes_per_frame=\d+\r?$");
            Assert.True(stats.Success && int.Parse(stats.Groups[1].Value) > 5000, "no frame figures at the end:\n" + r.StdOut);
            var data = GameData.Load(new FolderResourceSource(DesktopDir));
            var pack = SaveData.FromSlotBytes(File.ReadAllBytes(Path.Combine(dir, SaveData.GetSaveFilePath(SaveData.SLOT_AUTO))), data);
            Assert.True(pack.ClearedStage[0], "the save does not hold the first story stage cleared");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
