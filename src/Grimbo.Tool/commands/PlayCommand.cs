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
        "usage: grimbo-tool play --stage TYPE:INDEX [--seed S] [--strategy bot|none] [--retries N]\n" +
        "                        [--career] [--debug] [--log] [--content DIR | --data DIR]\n\n" +
        "Starts a new game at the stage (type 0 story, 1 extra, 2 developer; index from 0) and plays every\n" +
        "wave as a patient player: reads the whole story, does each mission through the player's commands,\n" +
        "builds with the strategy, fights, watches every reward being paid, gives the love of the ranking,\n" +
        "opens every box of the draws, declines the rewarded draw and goes on. A lost battle is retried\n" +
        "N times (default 2) with the resources it started with. Prints one line per wave, then the progress.\n" +
        "  --strategy bot    digs from the gates to the lord and places what it can afford (default)\n" +
        "  --strategy none   builds only what the story asks for\n" +
        "  --career          reach a story stage as a player would: play every story stage before it first\n" +
        "                    (a new game starting at a later stage has none of the building commands)\n" +
        "  --debug           the developer's quick start (everything unlocked, rich) instead of a new game\n" +
        "  --log             also write the game's debug log to standard error\n" +
        "  --content DIR     compile the master data and scripts from this content folder (default: content/\n" +
        "                    found above the working folder or the tool)\n" +
        "  --data DIR        read compiled data files (DIR/Data/*.bytes) instead\n" +
        "The same arguments always print the same lines.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? stageArg = null, content = null, dataDir = null;
        ulong seed = 1;
        int retries = 2;
        string strategy = "bot";
        bool log = false, career = false, debug = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => ++i < args.Length ? args[i] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--stage": stageArg = Value(); break;
                case "--seed": seed = Number(a, Value()); break;
                case "--retries": retries = (int)Math.Min(Number(a, Value()), 100); break;
                case "--strategy":
                    strategy = Value();
                    if (strategy is not ("bot" or "none")) throw new UsageException("--strategy is bot or none");
                    break;
                case "--log": log = true; break;
                case "--career": career = true; break;
                case "--debug": debug = true; break;
                case "--content": content = Value(); break;
                case "--data": dataDir = Value(); break;
                default: throw new UsageException($"unknown argument '{a}'");
            }
        }
        if (stageArg == null) throw new UsageException("--stage TYPE:INDEX is required");
        var parts = stageArg.Split(':');
        if (parts.Length != 2) throw new UsageException("--stage takes TYPE:INDEX, for example 0:0");
        int type = (int)Math.Min(Number("--stage", parts[0]), int.MaxValue), index = (int)Math.Min(Number("--stage", parts[1]), int.MaxValue);
        if (type > GameData.STAGE_TYPE_DEBUG) throw new UsageException("stage type is 0 (story), 1 (extra) or 2 (developer)");
        if (content != null && dataDir != null) throw new UsageException("give --content or --data, not both");

        var source = ToolContent.LoadSource(content, dataDir, "play", stderr);
        if (source == null) return 1;
        var data = GameData.Load(source);

        if (log) DebugLogger.SetSink(new ErrorSink(stderr));
        using var player = new StagePlayer(data, source, new PlayOptions
        {
            StageType = type, StageIndex = index, Seed = seed, Strategy = strategy, MaxRetries = retries, Career = career, Debug = debug,
        });
        stdout.WriteLine($"play stage {type}:{index}  seed {seed}  strategy {strategy}{(debug ? "  debug" : "")}");
        string? error = player.Play(w => stdout.WriteLine(Line(w)), career ? (t, i) => stdout.WriteLine($"stage {t}:{i}") : null);
        if (error != null)
        {
            stderr.WriteLine("play: " + error);
            return 1;
        }
        stdout.WriteLine(Progress(player, type, index));
        DebugLogger.SetSink(null);
        return 0;
    }

    sealed class ErrorSink(TextWriter w) : ILogSink
    {
        public void Write(int msgType, string text) => w.WriteLine("log " + text);
    }

    static string Line(WaveSummary w)
    {
        var s = string.Create(CultureInfo.InvariantCulture,
            $"wave {w.Wave + 1}: built {w.Built.Digs} dug {w.Built.Monsters} monsters {w.Built.Traps} traps, " +
            $"{w.Outcome}{(w.Tries > 1 ? $" after {w.Tries} tries" : "")} in {w.Steps} steps, " +
            $"heroes {w.HeroesDefeated} defeated {w.HeroesLeft} left, units lost {w.UnitsLost}, " +
            $"souls {w.Souls} coins {w.Coins}, lord exp +{w.ExpPaid} (lv {w.LordLevel}), gems {w.Gems}, " +
            $"missions {w.Missions}{(w.MissionsAssisted > 0 ? $" ({w.MissionsAssisted} assisted)" : "")}");
        if (w.Love.Count > 0) s += ", love " + string.Join(" ", w.Love);
        if (w.Drawn.Count > 0) s += ", unlocked " + string.Join(" ", w.Drawn);
        return s + " -> " + w.Next;
    }

    static string Progress(StagePlayer p, int type, int index)
    {
        var u = p.Progress;
        var d = p.Stage.Data;
        string units = string.Join(" ", u.UnlockUnits.Select(i => d.getMonster(i)?.getName() + " lv" + u.GetUnitLV(i)));
        string traps = string.Join(" ", u.UnlockTraps.Select(i => d.getTrap(i)?.getName() + " lv" + u.GetTrapLV(i)));
        int achieved = Enumerable.Range(0, d.NumOfAchievement).Count(u.isAchieved);
        return $"progress: stage {type}:{index} {(u.IsClearStage(type, index) ? "cleared" : "not cleared")}, " +
               $"lord lv {u.GetUnitLV(0)}, gems {u.Gems}, achievements {achieved}/{d.NumOfAchievement}, " +
               $"rewarded draws today {u.RewardGachaCount}, saves {p.Storage.Files.Count}\n" +
               $"  monsters: {units}\n  traps: {traps}\n" +
               $"  analytics: {string.Join(" ", p.Analytics.Events.Select(e => e.Event + ":" + e.Parameter))}";
    }

    static ulong Number(string option, string s) =>
        ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v : throw new UsageException($"{option} needs a whole number, not '{s}'");
}
