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
        "usage: grimbo-tool sim --stage TYPE:INDEX --wave N [--seed S] [--speed 1|2|3] [--strategy none|bot]\n" +
        "                       [--max-steps M] [--json] [--debug] [--content DIR | --data DIR]\n\n" +
        "Starts a new game at the stage (type 0 story, 1 extra, 2 developer; index from 0) and wave,\n" +
        "lets the strategy build the dungeon through the player's commands, opens the gate and runs the\n" +
        "battle until it is won or lost, or for M fixed steps (1/30 s each; default 54000).\n" +
        "  --strategy none   places nothing (default)\n" +
        "  --strategy bot    digs from the gates to the lord, places affordable monsters along the way\n" +
        "                    and traps at narrow cells, within the resources and the capacity\n" +
        "  --debug           the developer's quick start instead of a new game's progress\n" +
        "  --json            one JSON object on standard output\n" +
        "  --content DIR     compile the master data from this content folder (default: content/ found\n" +
        "                    above the working folder or the tool)\n" +
        "  --data DIR        read compiled data files (DIR/Data/*.bytes) instead\n" +
        "The same arguments always print the same summary, apart from wallMs and the speed figures.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? stageArg = null, waveArg = null, content = null, dataDir = null;
        ulong seed = 1;
        int speed = 1;
        long maxSteps = 30 * 60 * 30;
        string strategy = "none";
        bool json = false, debug = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => ++i < args.Length ? args[i] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--stage": stageArg = Value(); break;
                case "--wave": waveArg = Value(); break;
                case "--seed": seed = ParseULong(a, Value()); break;
                case "--speed":
                    speed = (int)ParseULong(a, Value());
                    if (speed is < 1 or > 3) throw new UsageException("--speed is 1, 2 or 3");
                    break;
                case "--strategy":
                    strategy = Value();
                    if (strategy is not ("none" or "bot")) throw new UsageException("--strategy is none or bot");
                    break;
                case "--max-steps":
                    maxSteps = (long)ParseULong(a, Value());
                    if (maxSteps < 1) throw new UsageException("--max-steps must be at least 1");
                    break;
                case "--json": json = true; break;
                case "--debug": debug = true; break;
                case "--content": content = Value(); break;
                case "--data": dataDir = Value(); break;
                default: throw new UsageException($"unknown argument '{a}'");
            }
        }
        if (stageArg == null) throw new UsageException("--stage TYPE:INDEX is required");
        if (waveArg == null) throw new UsageException("--wave N is required");
        var parts = stageArg.Split(':');
        if (parts.Length != 2) throw new UsageException("--stage takes TYPE:INDEX, for example 0:0");
        int type = (int)ParseULong("--stage", parts[0]), index = (int)ParseULong("--stage", parts[1]);
        if (type > GameData.STAGE_TYPE_DEBUG) throw new UsageException("stage type is 0 (story), 1 (extra) or 2 (developer)");
        int wave = (int)ParseULong("--wave", waveArg);
        if (content != null && dataDir != null) throw new UsageException("give --content or --data, not both");

        var data = LoadData(content, dataDir, stderr);
        if (data == null) return 1;

        var options = new SimOptions
        {
            StageType = type, StageIndex = index, Wave = wave, Seed = seed, Speed = speed,
            Strategy = strategy, MaxSteps = maxSteps, Debug = debug,
        };
        using var sim = new BattleSimulator(data, options);
        string? error = sim.Prepare();
        if (error != null)
        {
            stderr.WriteLine("sim: " + error);
            return 1;
        }

        // Warm up: the first steps of a battle fill the pools and caches.
        var clock = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sim.Run();
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var r = sim.Result();
        double wallMs = clock.Elapsed.TotalMilliseconds;
        double perSecond = wallMs > 0 ? r.SubSteps / (wallMs / 1000.0) : 0;
        double perSubStep = r.SubSteps > 0 ? (double)bytes / r.SubSteps : 0;

        if (json) stdout.WriteLine(Json(r, wallMs, perSecond, perSubStep));
        else
        {
            stdout.WriteLine($"stage {type}:{index} wave {wave}  seed {seed}  speed {speed}  strategy {strategy}{(debug ? "  debug" : "")}");
            stdout.WriteLine($"built: {r.Digs} cells dug, {r.MonstersPlaced} monsters, {r.TrapsPlaced} traps");
            stdout.WriteLine($"outcome: {r.Outcome}");
            stdout.WriteLine($"steps: {r.FixedSteps} fixed, {r.SubSteps} sub-steps");
            stdout.WriteLine($"heroes: {r.HeroesDefeated} defeated, {r.HeroesLeft} left");
            stdout.WriteLine($"units lost: {r.UnitsLost}");
            stdout.WriteLine($"souls {r.Souls}  coins {r.Coins}  mana {r.Mana}");
            stdout.WriteLine($"state hash: {r.StateHash}");
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wall {wallMs:F1} ms  {perSecond:F0} sub-steps/s  {perSubStep:F1} bytes allocated per sub-step"));
        }
        return 0;
    }

    static ulong ParseULong(string option, string s) =>
        ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v : throw new UsageException($"{option} needs a whole number, not '{s}'");

    static string Json(SimResult r, double wallMs, double perSecond, double perSubStep)
    {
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

    /// <summary>The master data compiled from a content folder, or read from compiled files; null after a message.</summary>
    static GameData? LoadData(string? content, string? dataDir, TextWriter stderr) =>
        ToolContent.LoadSource(content, dataDir, "sim", stderr) is { } src ? GameData.Load(src) : null;
}
