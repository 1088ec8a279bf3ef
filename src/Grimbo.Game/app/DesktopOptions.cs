using System.Globalization;
using System.Text;

namespace Grimbo.Game.App;

/// <summary>A command-line option was wrong; the message is one line for the user.</summary>
public sealed class OptionException(string message) : Exception(message);

/// <summary>
/// The desktop program's command line. Each option is one row of <see cref="Table"/>: its name, the
/// name of its value (none for a switch), its help line, and what it sets. Add an option by adding a
/// property and a row.
/// </summary>
public sealed class DesktopOptions
{
    public bool Help { get; set; }

    /// <summary>Run this many frames, then quit through the normal quit path; -1 runs until the window closes.</summary>
    public int Frames { get; set; } = -1;

    public string? ScreenshotPath { get; set; }
    public ulong? Seed { get; set; }
    public string? SaveDir { get; set; }
    public bool Verbose { get; set; }

    /// <summary>Window size in pixels instead of the view's integer scale; null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Show the platform layer's test scenes instead of the game.</summary>
    public bool Demo { get; set; }

    /// <summary>Run the draw benchmark with this many sprites; 0 for none.</summary>
    public int BenchDraw { get; set; }

    /// <summary>Quit after the first frame and print "first-frame" when it is on the screen (the start-up benchmark).</summary>
    public bool BenchStartup { get; set; }

    /// <summary>Another font file for the texts (.ttf or .otf); none for the one shipped with the game.</summary>
    public string? FontPath { get; set; }

    /// <summary>The developer's play mode: the title's and the main menu's developer buttons show.</summary>
    public bool Debug { get; set; }

    /// <summary>The battle viewer: the stage (type, index) to watch; none for the game.</summary>
    public (int Type, int Index)? Watch { get; set; }
    /// <summary>The wave the viewer plays (from 0).</summary>
    public int? Wave { get; set; }
    /// <summary>The battle speed of the viewer or the autoplayer, 1 to 3.</summary>
    public int Speed { get; set; } = 1;
    /// <summary>The viewer prints its frame figures as its last line.</summary>
    public bool Stats { get; set; }

    /// <summary>Play a new game through the screens with a synthetic finger until <see cref="Until"/> is cleared.</summary>
    public bool Autoplay { get; set; }
    /// <summary>The stage (type, index) whose clearing ends <c>--autoplay</c>; none for the first story stage.</summary>
    public (int Type, int Index)? Until { get; set; }
    /// <summary>Print what the screens show (windows, buttons, texts) at quit.</summary>
    public bool DumpUi { get; set; }
    /// <summary>Random presses, holds, drags and right-clicks for this many frames, checking the game after each; 0 for none.</summary>
    public int Monkey { get; set; }
    /// <summary>The story stage whose gate the monkey starts at: the career before it is played headless first; none for a new game.</summary>
    public (int Type, int Index)? From { get; set; }
    /// <summary>The wave of <see cref="From"/> the monkey starts at (from 0): the bot builds and fights the ones before it.</summary>
    public int FromWave { get; set; }
    /// <summary>Take a picture of every screen of the game into this folder; none for no tour.</summary>
    public string? Tour { get; set; }

    public sealed record Option(string Name, string? ValueName, string Help, Action<DesktopOptions, string> Apply);

    public static readonly List<Option> Table =
    [
        new("--frames", "N", "run N frames, then quit as if the window was closed", (o, v) => o.Frames = ParseInt(v, "--frames", 0)),
        new("--screenshot", "PATH", "write the last frame as PNG to PATH before quitting", (o, v) => o.ScreenshotPath = RequirePng(v)),
        new("--seed", "S", "seed the game's random numbers with S, for a run that can be repeated", (o, v) => o.Seed = ParseSeed(v)),
        new("--save-dir", "DIR", "keep saves, settings and the log in DIR instead of the standard folders", (o, v) => o.SaveDir = v),
        new("--window", "WxH", "open the window at W by H pixels (the view is fitted with black bars)", (o, v) => o.WindowSize = ParseSize(v)),
        new("--verbose", null, "also write the log to standard error", (o, _) => o.Verbose = true),
        new("--debug", null, "the developer's play: the title and the main menu show their developer buttons", (o, _) => o.Debug = true),
        new("--demo", null, "show the test scenes of the platform layer (window, texts, buttons, animation, fade)", (o, _) => o.Demo = true),
        new("--bench-draw", "N", "draw N animated sprites with text through our layer and bare, print the frame times", (o, v) => o.BenchDraw = ParseInt(v, "--bench-draw", 1)),
        new("--bench-startup", null, "quit after the first frame, printing \"first-frame\" once it is shown (for the start-up benchmark)", (o, _) => o.BenchStartup = true),
        new("--font", "PATH", "draw texts with the font in PATH (.ttf or .otf) instead of the one shipped", (o, v) => o.FontPath = RequireFont(v)),
        new("--watch", "TYPE:INDEX", "watch a battle of stage TYPE:INDEX: the bot builds, the battle plays, then the title", (o, v) => o.Watch = ParseStage(v, "--watch")),
        new("--wave", "N", "the wave --watch plays (from 0)", (o, v) => o.Wave = ParseInt(v, "--wave", 0)),
        new("--speed", "1|2|3", "the battle speed of --watch (default 1) or --autoplay (default 3)", (o, v) => o.Speed = ParseSpeed(v)),
        new("--stats", null, "with --watch or --autoplay: print the frame figures as the last line", (o, _) => o.Stats = true),
        new("--autoplay", null, "play a new game through the screens with a synthetic finger, until --until is cleared", (o, _) => o.Autoplay = true),
        new("--until", "TYPE:INDEX", "the stage --autoplay clears before it stops (default 0:0, the first story stage)", (o, v) => o.Until = ParseStage(v, "--until")),
        new("--dump-ui", null, "at quit, print the windows, buttons and texts on screen, one per line", (o, _) => o.DumpUi = true),
        new("--monkey", "FRAMES", "random presses, holds, drags and right-clicks for FRAMES frames, checking the game after each (with --seed)", (o, v) => o.Monkey = ParseInt(v, "--monkey", 1)),
        new("--from", "TYPE:INDEX[:WAVE]", "--monkey starts with the career played up to this stage (and wave, from 0), past the missions that keep the gate shut", (o, v) => (o.From, o.FromWave) = ParseStageWave(v, "--from")),
        new("--tour", "DIR", "walk through every screen in a fixed state and write one PNG of each to DIR (with --debug also the save and load screens)", (o, v) => o.Tour = RequireFolder(v, "--tour")),
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
    ];

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            if (a == "-h") a = "--help";
            Option? opt = Table.Find(t => t.Name == a);
            if (opt == null) throw new OptionException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            if (!seen.Add(opt.Name)) throw new OptionException($"option '{a}' given twice");
            string value = "";
            if (opt.ValueName != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new OptionException($"option '{a}' needs a value {opt.ValueName}");
            }
            else if (inline != null)
            {
                throw new OptionException($"option '{a}' takes no value");
            }
            opt.Apply(o, value);
        }
        if (o.Watch == null && (o.Wave != null || ((o.Stats || seen.Contains("--speed")) && !o.Autoplay))) throw new OptionException("options '--wave', '--speed' and '--stats' go with '--watch'");
        // The autoplayer fights at the fastest speed unless told otherwise.
        if (o.Autoplay && !seen.Contains("--speed")) o.Speed = 3;
        var modes = new List<string>();
        if (o.Watch != null) modes.Add("--watch");
        if (o.Autoplay) modes.Add("--autoplay");
        if (o.Monkey > 0) modes.Add("--monkey");
        if (o.Tour != null) modes.Add("--tour");
        if (o.Demo) modes.Add("--demo");
        if (o.BenchDraw > 0) modes.Add("--bench-draw");
        if (modes.Count > 1) throw new OptionException($"options '{modes[0]}' and '{modes[1]}' cannot be used together");
        if (o.Until != null && !o.Autoplay) throw new OptionException("option '--until' goes with '--autoplay'");
        if (o.From != null && o.Monkey <= 0) throw new OptionException("option '--from' goes with '--monkey'");
        if (o.Monkey > 0 && o.Seed == null) throw new OptionException("option '--monkey' needs '--seed S', so that a run can be repeated");
        if ((o.Autoplay || o.Monkey > 0 || o.Tour != null) && o.Frames >= 0)
            throw new OptionException("option '--frames' does not go with '--autoplay', '--monkey' or '--tour', which end by themselves");
        return o;
    }

    public static string Usage(string program)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"usage: {program} [options]");
        sb.AppendLine();
        sb.AppendLine("Grimbo, the dungeon lord. Options:");
        foreach (var t in Table)
        {
            string left = t.ValueName == null ? t.Name : t.Name + " " + t.ValueName;
            sb.AppendLine($"  {left,-20} {t.Help}");
        }
        return sb.ToString();
    }

    static int ParseInt(string v, string name, int min)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new OptionException($"option '{name}' needs a whole number of at least {min}, not '{v}'");
        return n;
    }

    static (int, int) ParseStage(string v, string name)
    {
        var parts = v.Split(':');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int t) && t <= 2 &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int i))
            return (t, i);
        throw new OptionException($"option '{name}' needs a stage like 0:0 (type 0 story, 1 extra, 2 developer; index from 0), not '{v}'");
    }

    static ((int, int), int) ParseStageWave(string v, string name)
    {
        int cut = v.LastIndexOf(':');
        if (v.Count(c => c == ':') == 2)
        {
            if (!int.TryParse(v[(cut + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int wave))
                throw new OptionException($"option '{name}' needs a stage like 0:2 or a stage and wave like 0:2:1, not '{v}'");
            return (ParseStage(v[..cut], name), wave);
        }
        return (ParseStage(v, name), 0);
    }

    static int ParseSpeed(string v) => v switch
    {
        "1" => 1,
        "2" => 2,
        "3" => 3,
        _ => throw new OptionException($"option '--speed' is 1, 2 or 3, not '{v}'"),
    };

    static (int, int) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            w is >= 144 and <= 16384 && h is >= 244 and <= 16384)
            return (w, h);
        throw new OptionException($"option '--window' needs a size like 800x1000 (at least 144x244), not '{v}'");
    }

    static ulong ParseSeed(string v)
    {
        if (!ulong.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong n))
            throw new OptionException($"option '--seed' needs a whole number from 0 to {ulong.MaxValue}, not '{v}'");
        return n;
    }

    static string RequireFont(string v)
    {
        if (!v.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !v.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            throw new OptionException($"option '--font' needs a .ttf or .otf file, not '{v}'");
        if (!File.Exists(v)) throw new OptionException($"option '--font': no such file '{v}'");
        // Checked here, before the native loader could crash on it.
        if (Engine.Text.FontFileCheck.ProblemOfFile(v) is { } why) throw new OptionException($"option '--font': '{v}' cannot be used: {why}");
        return v;
    }

    static string RequireFolder(string v, string name)
    {
        if (v.Length == 0) throw new OptionException($"option '{name}' needs a folder");
        if (File.Exists(v)) throw new OptionException($"option '{name}': '{v}' is a file, not a folder");
        return v;
    }

    static string RequirePng(string v)
    {
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionException($"option '--screenshot' needs a path ending in .png, not '{v}'");
        return v;
    }
}
