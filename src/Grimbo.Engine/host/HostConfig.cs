namespace Grimbo.Engine.Host;

/// <summary>How the window host runs: window title and view size, frame rate, and the automation switches.</summary>
public sealed class HostConfig
{
    public string Title { get; init; } = "Grimbo";

    /// <summary>The game view in view units (one unit per pixel at scale 1).</summary>
    public int ViewWidth { get; init; } = 288;
    public int ViewHeight { get; init; } = 488;

    /// <summary>The window opens at this integer scale of the view, or the largest one that fits the screen; 0 fits it to the screen.</summary>
    public int PreferredScale { get; init; } = 2;

    /// <summary>The window opens filling the screen.</summary>
    public bool StartFullScreen { get; init; }

    /// <summary>Opens the window at exactly this many pixels instead; the view is fitted inside with bars.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public int TargetFps { get; init; } = 30;

    /// <summary>
    /// Every frame hands the game exactly this many seconds and the loop does not wait for the clock
    /// (a scripted run goes as fast as the machine draws); null for the real clock, paced to <see cref="TargetFps"/>.
    /// </summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>Run this many frames, then quit through the normal quit path; negative runs until the window closes.</summary>
    public int Frames { get; init; } = -1;

    /// <summary>Where to write the last frame as PNG before quitting; none when null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Longest frame handed to the game, in seconds. A window drag or a debugger stop can freeze the loop
    /// for seconds; the game then catches up by at most this much instead of racing through a battle.
    /// </summary>
    public float MaxFrameSeconds { get; init; } = 0.5f;

    /// <summary>
    /// The window's icon, one PNG file per size; the window system picks the size it needs. By default
    /// the icons the art pipeline puts beside the program (Art/Icon/grimbo-N.png); missing ones are skipped.
    /// </summary>
    public IReadOnlyList<string> IconFiles { get; init; } = DefaultIconFiles(AppContext.BaseDirectory);

    public static IReadOnlyList<string> DefaultIconFiles(string programFolder)
    {
        int[] sizes = [16, 32, 48, 64, 128];
        var files = new string[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) files[i] = Path.Combine(programFolder, "Art", "Icon", "grimbo-" + sizes[i] + ".png");
        return files;
    }

    /// <summary>Called once the first frame has been handed to the display (the start-up benchmark's mark).</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Receives the host's own messages (start-up, screenshot, failures).</summary>
    public Action<string>? Log { get; init; }
}
