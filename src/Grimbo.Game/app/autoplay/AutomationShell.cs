using Grimbo.Engine.Host;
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
        if ((o.Autoplay || o.Tour != null) && File.Exists(Path.Combine(o.SaveDir, SaveData.GetSaveFilePath(SaveData.SLOT_AUTO))))
            return (null, $"--{Name(o)} starts a new game, but {o.SaveDir} already holds a save ({SaveData.GetSaveFilePath(SaveData.SLOT_AUTO)}); give an empty folder");
        return (o.SaveDir, null);
    }

    /// <summary>Plays the window's frames as the options ask; the exit code.</summary>
    public static int Run(DesktopOptions o, GameWindow window, GameFrame frame, FrameStep step, TextWriter output)
    {
        var frames = new WindowFrames(window, frame, step);
        if (o.Tour != null) return new ScreenTour(frames, o.Tour, o.Debug, output.WriteLine).Run();
        if (o.Monkey > 0)
        {
            var report = new Monkey(frames, o.Monkey, o.Seed ?? 1).Run();
            if (report.Failure != null) output.WriteLine("monkey failed at " + report.Failure);
            output.WriteLine(report.Line);
            return report.Failure == null ? 0 : 1;
        }
        var goal = o.Until ?? (0, 0);
        var player = new Autoplayer(frames, goal.Type, goal.Index, output.WriteLine)
        {
            BattleSpeed = o.Speed,
            FailurePicture = o.SaveDir == null ? null : Path.Combine(o.SaveDir, "autoplay-failure.png"),
        };
        return player.Run();
    }
}
