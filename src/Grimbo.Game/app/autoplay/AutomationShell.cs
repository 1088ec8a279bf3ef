using Grimbo.Engine.Host;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Game.App.Autoplay;

/// <summary>
/// The desktop options that let code play the window (<c>--autoplay</c>, <c>--monkey</c>):
/// where their saves go, the window's fixed frame time, and the script that takes over the frame loop.
/// </summary>
public static class AutomationShell
{
    public static bool IsAutomated(DesktopOptions o) => o.Autoplay || o.Monkey > 0 || o.Tour != null;

    static string Name(DesktopOptions o) => o.Autoplay ? "autoplay" : o.Tour != null ? "tour" : "monkey";

    /// <summary>
    /// The save folder of an automated run: the one given, or a fresh temporary one (never the player's
    /// own saves). The autoplayer, which starts a new game, refuses a folder that already holds a save. Null and a
    /// message when it cannot be used.
    /// </summary>
    public static (string? Dir, string? Problem) SaveFolder(DesktopOptions o)
    {
        if (o.SaveDir == null)
        {
            string dir = Path.Combine(Path.GetTempPath(), $"grimbo-{Name(o)}-{Environment.ProcessId}-{Guid.NewGuid():N}"[..48]);
            Directory.CreateDirectory(dir);
            return (dir, null);
        }
        if (File.Exists(o.SaveDir)) return (null, $"--save-dir {o.SaveDir} is a file, not a folder");
        if ((o.Autoplay || o.Tour != null || o.From != null) && File.Exists(Path.Combine(o.SaveDir, SaveData.GetSaveFilePath(SaveData.SLOT_AUTO))))
            return (null, $"--{Name(o)} starts a new game, but {o.SaveDir} already holds a save ({SaveData.GetSaveFilePath(SaveData.SLOT_AUTO)}); give an empty folder");
        return (o.SaveDir, null);
    }

    /// <summary>
    /// Readies the save folder of the run: for <c>--monkey --from T:I</c> the career up to that stage is
    /// played headless and kept in the folder's automatic slot, so that the monkey starts where the stage's
    /// gate can be opened. Null when it is ready, else why not.
    /// </summary>
    public static string? Prepare(DesktopOptions o, string dir, TextWriter output)
    {
        if (o.Monkey <= 0 || o.From is not { } from) return null;
        var content = new FolderResourceSource(AppContext.BaseDirectory);
        var data = GameData.Load(content);
        if (data.getStartupMessage() != null) return "the game data could not be read: " + string.Join("; ", data.getStartupProblems());
        var (storage, error) = Monkey.Career(data, content, from.Type, from.Index, o.FromWave, o.Seed ?? 1);
        if (error != null) return error;
        var files = new FileStorage(StandardPaths.Resolve(dir).DataDir);
        try
        {
            foreach (var (name, bytes) in storage!.Files) files.Write(name, bytes);
        }
        catch (IOException e)
        {
            return $"the career could not be kept in {dir}: {e.Message}";
        }
        output.WriteLine($"monkey: the career up to stage {from.Type}:{from.Index} wave {o.FromWave} was played headless");
        return null;
    }

    /// <summary>Plays the window's frames as the options ask; the exit code.</summary>
    public static int Run(DesktopOptions o, GameWindow window, GameFrame frame, FrameStep step, TextWriter output)
    {
        var frames = new WindowFrames(window, frame, step) { Figures = o.Stats ? new FrameFigures() : null };
        if (o.Tour != null) return new ScreenTour(frames, o.Tour, o.Debug, output.WriteLine).Run();
        if (o.Monkey > 0)
        {
            var report = new Monkey(frames, o.Monkey, o.Seed ?? 1) { FrontFirst = o.From != null }.Run();
            if (report.Failure != null) output.WriteLine("monkey failed at " + report.Failure);
            output.WriteLine(report.Line);
            output.WriteLine(report.BattlesLine);
            return report.Failure == null ? 0 : 1;
        }
        var goal = o.Until ?? (0, 0);
        var player = new Autoplayer(frames, goal.Type, goal.Index, output.WriteLine)
        {
            BattleSpeed = o.Speed,
            FailurePicture = o.SaveDir == null ? null : Path.Combine(o.SaveDir, "autoplay-failure.png"),
        };
        int code = player.Run();
        // The frame figures of every screen the game went through, as the viewer's are of its battle.
        if (frames.Figures != null) output.WriteLine(frames.Figures.Line());
        return code;
    }
}
