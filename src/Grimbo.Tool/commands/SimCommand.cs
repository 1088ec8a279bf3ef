/*
 * Runs one wave in a BattleSimulator and prints its result with timing and allocation figures. Run
 * checks the arguments, loads the master data to learn how many waves the stage has, then calls
 * Prepare, Run and Result on the simulator in that order. Only the simulator's Run is measured, so
 * loading and preparation do not count. The same SimResult is printed either as text or, through
 * Json, as one object.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Grimbo.Content;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;

namespace Grimbo.Tool.Commands;

/// <summary>Plays one wave of a stage without a window and prints what happened and how fast it ran.</summary>
public sealed class SimCommand : ICommand
{
    public string Name => "sim";
    public string Summary => "play one wave headless (new game, a builder strategy, the battle) and print a summary";

    public string Usage =>
        "usage: grimbo-tool sim --stage TYPE:INDEX --wave N [--seed S] [--speed 1|2|3] [--strategy bot|none]\n" +
        "                       [--max-steps M] [--json] [--debug] [--content DIR | --data DIR]\n\n" +
        "Starts a new game at the stage (type 0 story, 1 extra, 2 developer; index from 0) and wave (from 0),\n" +
        "lets the strategy build the dungeon through the player's commands, opens the gate and runs the\n" +
        "battle until it is won or lost, or for M fixed steps (1/30 s each; default 54000).\n" +
        "  --strategy bot    digs from the gates to the lord, places affordable monsters along the way\n" +
        "                    and traps at narrow cells, within the resources and the capacity (default,\n" +
        "                    as for play and the desktop program's --watch)\n" +
        "  --strategy none   places nothing\n" +
        "  --debug           the developer's quick start instead of a new game's progress\n" +
        "  --json            one JSON object on standard output\n" +
        "  --content DIR     compile the master data from this content folder (default: content/ found\n" +
        "                    above the working folder or the tool)\n" +
        "  --data DIR        read compiled data files (DIR/Data/*.bytes) instead\n" +
        "The same arguments always print the same summary, apart from wallMs and the speed figures.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var a = new ToolArgs(args, ["stage", "wave", "seed", "speed", "strategy", "max-steps", "content", "data"], ["json", "debug"]);
        a.NoPositional();
        var (type, index) = ToolArgs.ParseStage("--stage", a.Get("stage") ?? throw new UsageException("--stage TYPE:INDEX is required"));
        // Checked separately because Number would quietly fall back to wave 0 when the option is
        // missing.
        if (a.Get("wave") == null) throw new UsageException("--wave N is required");
        // 9999 is only a rough limit that keeps the cast to int in range; the stage's real limit
        // is checked once the data is loaded.
        int wave = (int)a.Number("wave", 0, 0, 9999);
        ulong seed = a.Seed("seed", 1);
        int speed = (int)a.Number("speed", 1, 1, 3);
        string strategy = a.Choice("strategy", "bot", "bot", "none");
        // 30 steps a second for 60 seconds and 30 minutes is 54000 fixed steps, the default named
        // in the usage. The upper limit stops a battle that is never decided from running without
        // end.
        long maxSteps = a.Number("max-steps", 30 * 60 * 30, 1, 1_000_000_000);
        bool json = a.Has("json"), debug = a.Has("debug");
        a.OneOf("content", "data");

        var data = ToolContent.LoadData(ToolContent.LoadSource(a.Get("content"), a.Get("data"), stderr));
        // ParseStage has already held the index to the stages of that type, which is what the
        // null-forgiving mark relies on.
        int waves = data.getWaveData(type, index)!.getNumOfWaveData();
        // Waves count from 0, so a stage with 5 waves accepts 0 to 4.
        if (wave >= waves) throw new UsageException($"--wave is 0 to {waves - 1} for stage {ToolArgs.StageName(type, index)}, not {wave}");

        var options = new SimOptions
        {
            StageType = type, StageIndex = index, Wave = wave, Seed = seed, Speed = speed,
            Strategy = strategy, MaxSteps = maxSteps, Debug = debug,
        };
        using var sim = new BattleSimulator(data, options);
        // Must succeed before Run. A non-null text is the reason it could not, and ends the
        // command before anything is printed.
        string? error = sim.Prepare();
        if (error != null) throw new ToolFailure(error);

        var clock = Stopwatch.StartNew();
        // Read after the stopwatch is created, so that object is not counted. The counter covers
        // this thread only: allocations made on another thread would not show.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sim.Run();
        // Stopped before the second allocation reading, which keeps that call out of the measured
        // time.
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var r = sim.Result();
        double wallMs = clock.Elapsed.TotalMilliseconds;
        // For example, 60000 sub-steps in 500 ms give 60000 / 0.5 = 120000 per second. A zero time
        // gives 0 instead of a division by zero.
        double perSecond = wallMs > 0 ? r.SubSteps / (wallMs / 1000.0) : 0;
        // The cast makes this a fractional division: 150 bytes over 100 sub-steps is 1.5, not 1. A
        // battle without sub-steps gives 0.
        double perSubStep = r.SubSteps > 0 ? (double)bytes / r.SubSteps : 0;

        // With --json this is the only line on standard output, so a script can parse the output
        // whole.
        if (json) stdout.WriteLine(Json(r, wallMs, perSecond, perSubStep));
        else
        {
            stdout.WriteLine($"stage {ToolArgs.StageName(type, index)} wave {wave}  seed {seed}  speed {speed}  strategy {strategy}{(debug ? "  debug" : "")}");
            stdout.WriteLine($"built: {r.Digs} cells dug, {r.MonstersPlaced} monsters, {r.TrapsPlaced} traps");
            stdout.WriteLine($"outcome: {r.Outcome}");
            stdout.WriteLine($"steps: {r.FixedSteps} fixed, {r.SubSteps} sub-steps");
            stdout.WriteLine($"heroes: {r.HeroesDefeated} defeated, {r.HeroesLeft} left");
            stdout.WriteLine($"units lost: {r.UnitsLost}");
            stdout.WriteLine($"souls {r.Souls}  coins {r.Coins}  mana {r.Mana}");
            stdout.WriteLine($"state hash: {r.StateHash}");
            // The invariant culture keeps the decimal point a point on every system.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wall {wallMs:F1} ms  {perSecond:F0} sub-steps/s  {perSubStep:F1} bytes allocated per sub-step"));
        }
        return 0;
    }

    /// <summary>
    /// Builds the object by hand in a fixed order. Each member after the first brings its own
    /// leading comma, so a new one can go anywhere between the first and the closing brace.
    /// </summary>
    static string Json(SimResult r, double wallMs, double perSecond, double perSubStep)
    {
        // Passed to every number, because a culture with a decimal comma would turn 12.5 into 12,5
        // and break the JSON.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{");
        sb.Append("\"outcome\":\"").Append(r.Outcome).Append('"');
        sb.Append(",\"fixedSteps\":").Append(r.FixedSteps.ToString(inv));
        sb.Append(",\"subSteps\":").Append(r.SubSteps.ToString(inv));
        sb.Append(",\"heroesDefeated\":").Append(r.HeroesDefeated.ToString(inv));
        sb.Append(",\"heroesLeft\":").Append(r.HeroesLeft.ToString(inv));
        sb.Append(",\"unitsLost\":").Append(r.UnitsLost.ToString(inv));
        sb.Append(",\"souls\":").Append(r.Souls.ToString(inv));
        sb.Append(",\"coins\":").Append(r.Coins.ToString(inv));
        sb.Append(",\"mana\":").Append(r.Mana.ToString(inv));
        sb.Append(",\"wallMs\":").Append(wallMs.ToString("F1", inv));
        sb.Append(",\"subStepsPerSecond\":").Append(perSecond.ToString("F0", inv));
        sb.Append(",\"allocatedBytesPerSubStep\":").Append(perSubStep.ToString("F1", inv));
        sb.Append(",\"stateHash\":\"").Append(r.StateHash).Append('"');
        sb.Append('}');
        return sb.ToString();
    }
}
