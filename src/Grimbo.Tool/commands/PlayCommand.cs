/*
 * Turns the command line into a StagePlayer run and prints what the player reports. Run parses the
 * arguments, loads the master data and calls Play, which reports through two callbacks: one
 * receives a stage's type and index, the other a finished wave's WaveSummary. The two share the
 * current stage, which the JSON wave lines need because a WaveSummary is printed without a stage
 * of its own. After a run without an error, the player's progress is printed once, by SummaryJson
 * or Progress. The debug log's sink is static state, set before the run and cleared after it.
 */
using System.Globalization;
using Grimbo.Content;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Meta;

namespace Grimbo.Tool.Commands;

/// <summary>Plays a whole stage headless from a new game, as a patient player, and prints one line per wave.</summary>
public sealed class PlayCommand : ICommand
{
    public string Name => "play";
    public string Summary => "play a whole stage headless from a new game, story, battles and lottery included";

    public string Usage =>
        "usage: grimbo-tool play --stage TYPE:INDEX [--seed S] [--strategy bot|none] [--retries N] [--speed 1|2|3]\n" +
        "                        [--career] [--debug] [--log] [--json] [--content DIR | --data DIR]\n\n" +
        "Starts a new game at the stage (type 0 story, 1 extra, 2 developer; index from 0) and plays every\n" +
        "wave as a patient player: reads the whole story, does each mission through the player's commands,\n" +
        "builds with the strategy, fights, watches every reward being paid, gives the love of the ranking,\n" +
        "opens every box of the draws, declines the rewarded draw and goes on. A lost battle is retried\n" +
        "N times (0 to 100, default 2) with the resources it started with. Prints one line per wave (waves\n" +
        "numbered from 0), then the progress.\n" +
        "  --strategy bot    digs from the gates to the lord and places what it can afford (default)\n" +
        "  --strategy none   builds only what the story asks for\n" +
        "  --speed 1|2|3     the battle speed the player chose before (default 1): every battle starts at it\n" +
        "  --career          reach a story stage as a player would: play every story stage before it first\n" +
        "                    (a new game starting at a later stage has none of the building commands)\n" +
        "  --debug           the developer's quick start (everything unlocked, rich) instead of a new game\n" +
        "  --log             also write the game's debug log to standard error\n" +
        "  --json            one JSON object per wave, then one summary object (\"summary\":true); the keys\n" +
        "                    are those of sim's --json where they mean the same\n" +
        "  --content DIR     compile the master data and scripts from this content folder (default: content/\n" +
        "                    found above the working folder or the tool)\n" +
        "  --data DIR        read compiled data files (DIR/Data/*.bytes) instead\n" +
        "The same arguments always print the same lines.\n";

    /// <summary>
    /// Returns 0 only when Play reports no error. Bad arguments leave as UsageException and a
    /// failed run as ToolFailure, so the caller has to turn both into messages and exit codes.
    /// </summary>
    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The first list holds the options that take a value, the second the bare switches. A new
        // option must be added to the right list, or ToolArgs refuses it as unknown.
        var a = new ToolArgs(args, ["stage", "seed", "retries", "strategy", "speed", "content", "data"], ["log", "career", "debug", "json"]);
        a.NoPositional();
        var (type, index) = ToolArgs.ParseStage("--stage", a.Get("stage") ?? throw new UsageException("--stage TYPE:INDEX is required"));
        ulong seed = a.Seed("seed", 1);
        // The range 0 to 100 is checked while the value is still a long, so the cast to int cannot
        // overflow.
        int retries = (int)a.Number("retries", 2, 0, 100);
        string strategy = a.Choice("strategy", "bot", "bot", "none");
        // Choice lets only "1", "2" or "3" through, so the parse cannot fail.
        int speed = int.Parse(a.Choice("speed", "1", "1", "2", "3"), CultureInfo.InvariantCulture);
        bool log = a.Has("log"), career = a.Has("career"), debug = a.Has("debug"), json = a.Has("json");
        // Refuses --content together with --data before anything is loaded.
        a.OneOf("content", "data");

        var source = ToolContent.LoadSource(a.Get("content"), a.Get("data"), stderr);
        var data = ToolContent.LoadData(source);

        // The sink is static and would outlive this call, so everything after this line runs
        // inside the try whose finally clears it.
        if (log) DebugLogger.SetSink(new ErrorSink(stderr));
        try
        {
            // Disposed at the end of the try block, before the finally runs, so whatever the
            // player logs while closing still reaches the sink.
            using var player = new StagePlayer(data, source, new PlayOptions
            {
                StageType = type, StageIndex = index, Seed = seed, Strategy = strategy, Speed = speed, MaxRetries = retries, Career = career, Debug = debug,
            });
            // Left out with --json, so that every line this command writes to standard output is a
            // JSON object.
            if (!json) stdout.WriteLine($"play stage {ToolArgs.StageName(type, index)}  seed {seed}  strategy {strategy}{(speed != 1 ? $"  speed {speed}" : "")}{(debug ? "  debug" : "")}");
            (int Type, int Index) current = (type, index);
            // The wave callback reads current at the moment it is called, not when the lambda is
            // made. It starts as the requested stage and follows the stage callback, so with
            // --career a wave of an earlier stage, say 0:0 on the way to 0:2, is labelled 0:0.
            string? error = player.Play(
                w => stdout.WriteLine(json ? WaveJson(current.Type, current.Index, w) : Line(w)),
                (t, i) =>
                {
                    current = (t, i);
                    if (career && !json) stdout.WriteLine($"stage {ToolArgs.StageName(t, i)}");
                });
            // Waves already played have been printed by now; a failed run ends after them without
            // a progress or summary line.
            if (error != null) throw new ToolFailure(error);
            stdout.WriteLine(json ? SummaryJson(player, type, index) : Progress(player, type, index));
            return 0;
        }
        finally
        {
            // Sets no sink rather than restoring an earlier one, so later messages do not go to
            // this call's error writer.
            if (log) DebugLogger.SetSink(null);
        }
    }

    /// <summary>One wave as a JSON object: the keys of sim's summary where they mean the same.</summary>
    static string WaveJson(int type, int index, WaveSummary w)
    {
        // Members appear in the order of these calls. Dec writes lordHp with one decimal (12.34
        // becomes 12.3), and a missing hash becomes the text "none", so every key is present on
        // every line.
        var j = new JsonLine()
            .Str("stage", ToolArgs.StageName(type, index)).Num("wave", w.Wave).Str("outcome", w.Outcome).Num("tries", w.Tries)
            .Num("fixedSteps", w.Steps).Num("heroesDefeated", w.HeroesDefeated).Num("heroesLeft", w.HeroesLeft)
            .Num("unitsLost", w.UnitsLost).Num("souls", w.Souls).Num("coins", w.Coins)
            .Num("digs", w.Built.Digs).Num("monstersPlaced", w.Built.Monsters).Num("trapsPlaced", w.Built.Traps)
            .Dec("lordHp", w.LordHp).Num("lordExp", w.ExpPaid).Num("lordLevel", w.LordLevel).Num("gems", w.Gems)
            .Num("missions", w.Missions).Num("missionsAssisted", w.MissionsAssisted)
            .Strs("love", w.Love).Strs("unlocked", w.Drawn).Str("next", w.Next).Str("startHash", w.StartHash ?? "none").Str("stateHash", w.StateHash ?? "none");
        return j.ToString();
    }

    /// <summary>
    /// The closing JSON object. It gives the same facts as Progress, so a figure added to one
    /// usually belongs in the other as well.
    /// </summary>
    static string SummaryJson(StagePlayer p, int type, int index)
    {
        var u = p.Progress;
        var d = p.Stage.Data;
        // "summary":true comes first and is absent from the wave objects, which is how a reader
        // tells them apart. Unit 0 is the lord. An id without master data does not fail: the null
        // name joins as empty text, giving " lv3".
        return new JsonLine().Bool("summary", true).Str("stage", ToolArgs.StageName(type, index)).Bool("cleared", u.IsClearStage(type, index))
            .Num("lordLevel", u.GetUnitLV(0)).Num("gems", u.Gems)
            .Num("achievements", Enumerable.Range(0, d.NumOfAchievement).Count(u.isAchieved)).Num("achievementsTotal", d.NumOfAchievement)
            .Num("rewardedDrawsToday", u.RewardGachaCount).Num("saves", p.Storage.Files.Count)
            .Strs("monsters", u.UnlockUnits.Select(i => d.getMonster(i)?.getName() + " lv" + u.GetUnitLV(i)))
            .Strs("traps", u.UnlockTraps.Select(i => d.getTrap(i)?.getName() + " lv" + u.GetTrapLV(i)))
            .Strs("analytics", p.Analytics.Events.Select(e => e.Event + ":" + e.Parameter))
            .ToString();
    }

    /// <summary>
    /// Passes each message to the writer with "log " in front, whatever its type, so log lines can
    /// be told from other text on standard error.
    /// </summary>
    sealed class ErrorSink(TextWriter w) : ILogSink
    {
        public void Write(int msgType, string text) => w.WriteLine("log " + text);
    }

    static string Line(WaveSummary w)
    {
        // The invariant culture keeps numbers alike on every machine. Optional parts appear only
        // when they say something: "after 2 tries" needs more than one try, and "(1 assisted)" at
        // least one assisted mission.
        var s = string.Create(CultureInfo.InvariantCulture,
            $"wave {w.Wave}: built {w.Built.Digs} dug {w.Built.Monsters} monsters {w.Built.Traps} traps, " +
            $"{w.Outcome}{(w.Tries > 1 ? $" after {w.Tries} tries" : "")} in {w.Steps} steps, " +
            $"heroes {w.HeroesDefeated} defeated {w.HeroesLeft} left, units lost {w.UnitsLost}, " +
            $"souls {w.Souls} coins {w.Coins}, lord exp +{w.ExpPaid} (lv {w.LordLevel}), gems {w.Gems}, " +
            $"missions {w.Missions}{(w.MissionsAssisted > 0 ? $" ({w.MissionsAssisted} assisted)" : "")}");
        // An empty list leaves its whole part out, label included, whereas WaveJson writes an
        // empty array.
        if (w.Love.Count > 0) s += ", love " + string.Join(" ", w.Love);
        if (w.Drawn.Count > 0) s += ", unlocked " + string.Join(" ", w.Drawn);
        return s + " -> " + w.Next + $" (state {w.StateHash ?? "none"})";
    }

    static string Progress(StagePlayer p, int type, int index)
    {
        var u = p.Progress;
        var d = p.Stage.Data;
        string units = string.Join(" ", u.UnlockUnits.Select(i => d.getMonster(i)?.getName() + " lv" + u.GetUnitLV(i)));
        string traps = string.Join(" ", u.UnlockTraps.Select(i => d.getTrap(i)?.getName() + " lv" + u.GetTrapLV(i)));
        // Asks isAchieved for each index from 0 to NumOfAchievement - 1, so 3 achieved of 40
        // prints as 3/40.
        int achieved = Enumerable.Range(0, d.NumOfAchievement).Count(u.isAchieved);
        return $"progress: stage {ToolArgs.StageName(type, index)} {(u.IsClearStage(type, index) ? "cleared" : "not cleared")}, " +
               $"lord lv {u.GetUnitLV(0)}, gems {u.Gems}, achievements {achieved}/{d.NumOfAchievement}, " +
               $"rewarded draws today {u.RewardGachaCount}, saves {p.Storage.Files.Count}\n" +
               $"  monsters: {units}\n  traps: {traps}\n" +
               $"  analytics: {string.Join(" ", p.Analytics.Events.Select(e => e.Event + ":" + e.Parameter))}";
    }
}
