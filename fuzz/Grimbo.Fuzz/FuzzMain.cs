/*
 * Sends the command line to one of three jobs: the saving child of the kill test, the parent that
 * kills it, or the fuzzing of loaders. For fuzzing, Run builds the shared seeds, picks targets by
 * name and hands them to Campaign one after another. Campaign runs the cases on a worker thread
 * while the calling thread watches for a hang, and either thread may write a finding through
 * Report. They share Campaign's captured locals, with the current input and the finished flag
 * passed through Volatile. A fuzzing run returns 0 without findings, 1 with some and 2 for an
 * unknown target.
 */
using System.Diagnostics;
using System.Globalization;
using Grimbo.Model.Debug;

namespace Grimbo.Fuzz;

/// <summary>
/// Runs each chosen loader on mutated copies of the shipped files for a number of cases or seconds. A case
/// that throws anything but the loader's own refusal, runs longer than the hang limit or exhausts memory is
/// a finding: its input is written to the findings folder and the exit code is 1.
/// </summary>
public static class FuzzMain
{
    const int HANG_SECONDS = 10;

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "save-loop")
        {
            // The parent reads the child's first output line as its start report, so nothing may
            // be printed before SaveLoop prints it.
            DebugLogger.SetSink(NullLogSink.Instance);
            var shipped = new Seeds(FindContent() ?? throw new DirectoryNotFoundException("no content/ folder"), Path.Combine(AppContext.BaseDirectory, "corpus"));
            return KillDuringSaves.SaveLoop(args[1], shipped.Data);
        }
        if (args.Length >= 1 && args[0] == "kills")
            return KillDuringSaves.Run(args.Length >= 3 && args[1] == "--count" ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100, 1);
        string which = "all";
        long cases = 0;
        double seconds = 0;
        ulong seed = 1;
        string outDir = "fuzz-findings";
        string? replay = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value just read is not taken for an option or
            // target on the next turn.
            string Value() => ++i < args.Length ? args[i] : throw new ArgumentException(a + " needs a value");
            switch (a)
            {
                case "--cases": cases = long.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--out": outDir = Value(); break;
                case "--replay": replay = Value(); break;
                // Any other word names the target, and the last one wins.
                default: which = a; break;
            }
        }
        // Zero means no limit. With both limits given, the first one reached ends the campaign;
        // with neither, 1000 cases keep it finite.
        if (cases == 0 && seconds == 0) cases = 1000;

        DebugLogger.SetSink(NullLogSink.Instance);
        string content = FindContent() ?? throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
        var seeds = new Seeds(content, Path.Combine(AppContext.BaseDirectory, "corpus"));
        var all = new List<Func<Target>> { () => new DataTarget(seeds), () => new SlotTarget(seeds), () => new ConfigTarget(seeds), () => new ContentTarget(seeds) };
        // Name belongs to the instance, so all four targets are built, seed work included, before
        // the filter drops any.
        var targets = all.Select(f => f()).Where(t => which == "all" || t.Name == which).ToList();
        if (targets.Count == 0)
        {
            Console.Error.WriteLine($"grimbo-fuzz: unknown target '{which}' (data, slot, config, content or all)");
            return 2;
        }
        if (replay != null)
        {
            // With several targets selected this is the first in list order, data, so a replay of
            // another target's input must name it. Exceptions are not caught here, refusals
            // included, and no hang limit applies.
            var t = targets[0];
            t.Run(File.ReadAllBytes(replay));
            Console.WriteLine($"fuzz {t.Name}: {replay} runs without a finding");
            return 0;
        }
        int findings = 0;
        foreach (var t in targets) findings += Campaign(t, cases, seconds, seed, outDir);
        return findings == 0 ? 0 : 1;
    }

    static int Campaign(Target t, long cases, double seconds, ulong seed, string outDir)
    {
        // A new mutator per target: the same seed gives a target the same cases whether it runs
        // alone or among all.
        var m = new Mutator(seed);
        var clock = Stopwatch.StartNew();
        long done = 0, refused = 0;
        double slowest = 0;
        int findings = 0;
        byte[]? current = null;
        var caseClock = new Stopwatch();
        bool finished = false;
        // The cases run on their own thread so that a hang can be seen and reported.
        var worker = new Thread(() =>
        {
            // Five crashes end the campaign early.
            while ((cases == 0 || done < cases) && (seconds == 0 || clock.Elapsed.TotalSeconds < seconds) && findings < 5)
            {
                var input = t.NextCase(m);
                // Published before the clock restarts, so a hang report holds the input of the
                // case being timed.
                Volatile.Write(ref current, input);
                caseClock.Restart();
                try
                {
                    t.Run(input);
                }
                catch (Exception e) when (t.IsRefusal(e))
                {
                    refused++;
                }
                catch (Exception e)
                {
                    findings++;
                    Report(t, outDir, input, "crash", e.ToString());
                }
                caseClock.Stop();
                slowest = Math.Max(slowest, caseClock.Elapsed.TotalMilliseconds);
                done++;
            }
            // The large stack leaves room for deep recursion on nested input, since .NET cannot
            // catch a stack overflow. As a background thread, a stuck worker does not keep the
            // process alive.
            Volatile.Write(ref finished, true);
        }, 256 * 1024 * 1024) { IsBackground = true };
        worker.Start();
        while (!Volatile.Read(ref finished))
        {
            Thread.Sleep(100);
            // Polled every 100 ms, so a hang shows shortly after the limit. The clock covers the
            // loader's run, not the making of the case.
            if (caseClock.IsRunning && caseClock.Elapsed.TotalSeconds > HANG_SECONDS)
            {
                Report(t, outDir, Volatile.Read(ref current) ?? [], "hang", $"one case ran for more than {HANG_SECONDS} s");
                Console.WriteLine($"fuzz {t.Name}: HANG after {done} cases");
                return 1;
            }
        }
        double rate = done / Math.Max(0.001, clock.Elapsed.TotalSeconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz {t.Name}: {done} cases in {clock.Elapsed.TotalSeconds:0.0} s ({rate:0} a second), {refused} refused by the loader, {findings} findings, slowest case {slowest:0} ms, peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB"));
        return findings;
    }

    static void Report(Target t, string outDir, byte[] input, string kind, string what)
    {
        Directory.CreateDirectory(outDir);
        // The file holds exactly the bytes given to Run, including the name prefix some targets
        // add, so a replay needs nothing else.
        string file = Path.Combine(outDir, $"{t.Name}-{kind}-{DateTime.UtcNow:yyyyMMddHHmmssfff}.bin");
        File.WriteAllBytes(file, input);
        Console.Error.WriteLine($"fuzz {t.Name}: {kind}, input kept as {file} (replay: --replay {file} {t.Name})");
        Console.Error.WriteLine(what);
    }

    /// <summary>
    /// Climbs from the working directory to the root, then from the program's folder; the nearest
    /// content folder with monster.txt wins. Null when neither climb finds one.
    /// </summary>
    static string? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "monster.txt"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
