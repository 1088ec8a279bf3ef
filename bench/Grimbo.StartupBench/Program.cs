using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// startup-bench bare                 a bare Raylib-cs window: open, draw one frame, say so, close
// startup-bench compare GAME [ARGS]  launch the bare window and GAME in turn, time each to its first frame
return args.Length > 0 && args[0] == "bare" ? Bare.Run() : Compare.Run(args);

/// <summary>The yardstick: what any Raylib-cs program must do before it shows a frame.</summary>
static class Bare
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The game's window at its default scale.
        Raylib.InitWindow(576, 976, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("bare", 10, 10, 20, Color.White);
        Raylib.EndDrawing();
        Console.Out.WriteLine(Compare.Marker);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>
/// Starts each program as a fresh process and times it from the start to the moment it prints the
/// marker line, which it does once its first frame has been handed to the display. Process exit (saving,
/// unloading) is not part of the figure. The two take turns, so a machine that slows down mid-run slows
/// both; the ratio is taken pair by pair.
/// </summary>
static class Compare
{
    public const string Marker = "first-frame";
    public const string LaunchVariable = "GRIMBO_LAUNCH_TIMESTAMP";

    public static int Run(string[] args)
    {
        int runs = 20, warmup = 3;
        var rest = new List<string>();
        for (int i = args.Length > 0 && args[0] == "compare" ? 1 : 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else rest.Add(args[i]);
        }
        if (rest.Count == 0 || runs < 1 || warmup < 0)
        {
            Console.Error.WriteLine("usage: startup-bench compare [--runs N] [--warmup N] GAME [GAME ARGS...]");
            return 2;
        }
        string self = Environment.ProcessPath!;
        var bare = new List<double>();
        var game = new List<double>();
        for (int i = 0; i < warmup + runs; i++)
        {
            double b = TimeToFirstFrame(self, ["bare"]);
            double g = TimeToFirstFrame(rest[0], rest.Skip(1).ToArray());
            if (double.IsNaN(b) || double.IsNaN(g)) return 1;
            if (i < warmup) continue;
            bare.Add(b);
            game.Add(g);
            Console.Out.WriteLine(FormattableString.Invariant($"run {i - warmup + 1,2}: bare {b,7:0.0} ms  game {g,7:0.0} ms  ratio {g / b:0.00}"));
        }
        var ratios = bare.Zip(game, (b, g) => g / b).ToList();
        Console.Out.WriteLine(FormattableString.Invariant(
            $"startup to first frame, median of {runs}: bare {Median(bare):0.0} ms ({bare.Min():0.0} to {bare.Max():0.0}), game {Median(game):0.0} ms ({game.Min():0.0} to {game.Max():0.0}), ratio {Median(ratios):0.00} ({ratios.Min():0.00} to {ratios.Max():0.00})"));
        return 0;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static double TimeToFirstFrame(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var seen = new ManualResetEventSlim();
        var sw = Stopwatch.StartNew();
        psi.Environment[LaunchVariable] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        double ms = double.NaN;
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == Marker && !seen.IsSet)
            {
                ms = sw.Elapsed.TotalMilliseconds;
                seen.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool shown = seen.Wait(TimeSpan.FromSeconds(20));
        if (!p.WaitForExit(TimeSpan.FromSeconds(20))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (!shown)
        {
            Console.Error.WriteLine($"startup-bench: {file} showed no first frame (exit code {(p.HasExited ? p.ExitCode : -1)})");
            return double.NaN;
        }
        return ms;
    }
}
