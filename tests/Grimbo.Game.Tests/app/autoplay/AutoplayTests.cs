using Grimbo.Game.App.Autoplay;
using Grimbo.Game.Tests.Host;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Game.Tests.App.Autoplay;

/// <summary>The autoplayer plays the first story stage through the screens, headless and in the window.</summary>
public class AutoplayTests
{
    static string DesktopDir => Path.GetDirectoryName(DesktopProgram.AssemblyPath)!;

    [Fact]
    public void Headless_the_autoplayer_clears_the_first_story_stage_by_taps_alone()
    {
        DebugLogger.Init();
        DebugLogger.setDebugMode(false);
        Model.Core.GameMath.Seed(1);
        var data = GameData.Load(new FolderResourceSource(DesktopDir));
        var storage = new MemoryStorage();
        var frames = HeadlessFrames.Start(data, storage, Path.Combine(DesktopDir, "Art"));
        var lines = new List<string>();
        var trace = new List<string>();
        int code;
        try
        {
            code = new Autoplayer(frames, 0, 0, lines.Add) { Trace = trace.Add }.Run();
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
    }

    [SkippableFact]
    public void In_the_window_autoplay_clears_the_first_story_stage_and_the_save_says_so()
    {
        string? xvfb = DesktopProgram.FindOnPath("xvfb-run");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (ci) Assert.True(xvfb != null, "xvfb-run is not installed, and CI=true");
        Skip.If(xvfb == null, "xvfb-run is not installed");
        string dir = Directory.CreateTempSubdirectory("grimbo-autoplay-").FullName;
        try
        {
            string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
            var r = DesktopProgram.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", dotnet, DesktopProgram.AssemblyPath,
                "--autoplay", "--save-dir", dir, "--window", "288x488"], TimeSpan.FromMinutes(15));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            Assert.Equal(3, r.StdOut.Split('\n').Count(l => l.StartsWith("autoplay wave stage=0:0 ", StringComparison.Ordinal) && l.Contains("outcome=won")));
            Assert.Matches(@"(?m)^autoplay done stages=1 waves=3 taps=\d+ frames=\d+\r?$", r.StdOut);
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
