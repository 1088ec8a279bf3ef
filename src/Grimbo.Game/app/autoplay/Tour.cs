namespace Grimbo.Game.App.Autoplay;

/// <summary>Every screen of the game in a fixed state, one picture each.</summary>
public sealed class Tour(IFrameDriver frames, string dir, Action<string> print)
{
    public int Run()
    {
        print($"tour: nothing to show yet in {dir} ({frames.Frames} frames)");
        return 1;
    }
}
