using System.Diagnostics;
using System.Globalization;
using System.Text;
using Grimbo.Model.Data;
using Grimbo.Model.Persist;
using Grimbo.Model.Meta;

namespace Grimbo.Tool.Commands;

/// <summary>
/// Plays the whole game (the ten story stages, then the extra stage) with the bot over several seeds, as
/// the play command's patient player, and prints one row per wave: how hard each wave is.
/// </summary>
public sealed class BalanceCommand : ICommand
{
    public string Name => "balance";
    public string Summary => "play the story and the extra stage over several seeds and print one row per wave";

    public string Usage =>
        "usage: grimbo-tool balance [--seeds N] [--strategy bot|none|both] [--stages K] [--jobs J]\n" +
        "                           [--markdown FILE] [--content DIR | --data DIR]\n\n" +
        "Starts a new game and plays every wave of every story stage and of the extra stage in order, for\n" +
        "seeds 1 to N (default 5), as the play command's patient player with the bot: the story read, the\n" +
        "missions done, every reward watched, the draws taken, so each wave is played with the unlocks,\n" +
        "levels and love earned so far. Prints one row per wave: stage, wave, the outcome for each seed\n" +
        "(W won, w won after a retry, L lost, T timeout, - not reached), then the means over the seeds\n" +
        "that played it: battle steps (30 a second), the lord's HP left in %, units lost, souls and coins left.\n" +
        "  --strategy bot    the bot's own rows (default)\n" +
        "  --strategy none   each wave played by an empty dungeon with the player's kit at that wave (the\n" +
        "                    bot's career carries the kit; only what the story asks for is built)\n" +
        "  --strategy both   both tables\n" +
        "  --stages K        only the first K stages of the career (the extra stage is the eleventh)\n" +
        "  --jobs J          seeds played at once, each in its own process (default: the seeds, at most 8)\n" +
        "  --markdown FILE   also write the table(s) as Markdown to FILE (for example docs/balance.md)\n" +
        "  --content DIR     compile the master data and scripts from this content folder\n" +
        "  --data DIR        read compiled data files (DIR/Data/*.bytes) instead\n" +
        "The same arguments always print the same table.\n";

    /// <summary>One wave as one seed played it.</summary>
    sealed record Row(string Strategy, string Stage, int Wave, string Outcome, int Tries, long Steps, double LordHp, int Lost, int Souls, int Coins)
    {
        public string Line() => string.Join('\t', "row", Strategy, Stage, Wave.ToString(CultureInfo.InvariantCulture), Outcome,
            Tries.ToString(CultureInfo.InvariantCulture), Steps.ToString(CultureInfo.InvariantCulture),
            LordHp.ToString("0.0", CultureInfo.InvariantCulture), Lost.ToString(CultureInfo.InvariantCulture),
            Souls.ToString(CultureInfo.InvariantCulture), Coins.ToString(CultureInfo.InvariantCulture));

        public static Row? Parse(string line)
        {
            var f = line.Split('\t');
            if (f.Length != 11 || f[0] != "row") return null;
            var c = CultureInfo.InvariantCulture;
            return new Row(f[1], f[2], int.Parse(f[3], c), f[4], int.Parse(f[5], c), long.Parse(f[6], c), double.Parse(f[7], c),
                int.Parse(f[8], c), int.Parse(f[9], c), int.Parse(f[10], c));
        }
    }

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? content = null, dataDir = null, markdown = null;
        int seeds = 5, jobs = 0, stages = GameData.NUMOF_STAGES + GameData.NUMOF_EXTRA_STAGES;
        ulong? oneSeed = null;
        string strategy = "bot";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => ++i < args.Length ? args[i] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--seeds": seeds = (int)Math.Clamp(Number(a, Value()), 1, 100); break;
                case "--stages": stages = (int)Math.Clamp(Number(a, Value()), 1, GameData.NUMOF_STAGES + GameData.NUMOF_EXTRA_STAGES); break;
                case "--jobs": jobs = (int)Math.Clamp(Number(a, Value()), 1, 64); break;
                // One seed in this process, rows in the machine form: what the parallel run starts.
                case "--seed": oneSeed = Number(a, Value()); break;
                case "--strategy":
                    strategy = Value();
                    if (strategy is not ("bot" or "none" or "both")) throw new UsageException("--strategy is bot, none or both");
                    break;
                case "--markdown": markdown = Value(); break;
                case "--content": content = Value(); break;
                case "--data": dataDir = Value(); break;
                default: throw new UsageException($"unknown argument '{a}'");
            }
        }
        if (content != null && dataDir != null) throw new UsageException("give --content or --data, not both");
        bool withNone = strategy is "none" or "both";

        if (oneSeed is { } s)
        {
            var source = ToolContent.LoadSource(content, dataDir, "balance", stderr);
            if (source == null) return 1;
            var data = GameData.Load(source);
            string? error = PlaySeed(data, source, s, stages, withNone, r => stdout.WriteLine(r.Line()));
            if (error != null)
            {
                stderr.WriteLine("balance: seed " + s + ": " + error);
                return 1;
            }
            return 0;
        }

        if (jobs == 0) jobs = Math.Min(seeds, 8);
        var rows = new List<Row>[seeds];
        var failures = new string?[seeds];
        var forwarded = new List<string>();
        if (content != null) forwarded.AddRange(["--content", Path.GetFullPath(content)]);
        if (dataDir != null) forwarded.AddRange(["--data", Path.GetFullPath(dataDir)]);
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var seedArgs = new List<string>
            {
                "balance", "--seed", (i + 1).ToString(CultureInfo.InvariantCulture), "--strategy", strategy,
                "--stages", stages.ToString(CultureInfo.InvariantCulture),
            };
            seedArgs.AddRange(forwarded);
            (rows[i], failures[i]) = RunChild(seedArgs);
        });
        for (int i = 0; i < seeds; i++)
            if (failures[i] != null) stderr.WriteLine($"balance: seed {i + 1}: {failures[i]}");

        var sb = new StringBuilder();
        foreach (var strat in strategy == "both" ? ["bot", "none"] : new[] { strategy })
            Table(sb, strat, rows.Select(r => r.Where(x => x.Strategy == strat).ToList()).ToList());
        stdout.Write(sb.ToString());
        if (markdown != null)
        {
            var md = new StringBuilder();
            md.AppendLine("# Balance table").AppendLine();
            md.AppendLine(CultureInfo.InvariantCulture, $"Written by `dotnet run --project src/Grimbo.Tool -- balance {string.Join(' ', args)}`.");
            md.AppendLine("A new game plays every wave of the ten story stages and then of the extra stage in order, as the `play`");
            md.AppendLine("command's patient player with the bot: the story read, every mission done, every reward and draw taken,");
            md.AppendLine("so each wave is played with the unlocks, levels and love earned by then. A lost battle is retried twice.");
            md.AppendLine("`none` plays each wave with an empty dungeon (only what the story asks for is built) and the player's kit");
            md.AppendLine("at that wave, as the bot's career reached it.").AppendLine();
            md.AppendLine("Outcome per seed: W won, w won after a retry, L lost, T timeout, - not reached. Means over the seeds that");
            md.AppendLine("played the wave: battle steps (30 a second), the lord's HP left in %, units lost, souls and coins left.");
            md.AppendLine();
            foreach (var line in sb.ToString().Split('\n'))
                md.AppendLine(line.StartsWith("==", StringComparison.Ordinal) ? "## " + line.Trim('=', ' ') : line);
            File.WriteAllText(markdown, md.ToString().TrimEnd() + "\n");
        }
        return failures.Any(f => f != null) ? 1 : 0;
    }

    /// <summary>Plays one seed's career with the bot; with <paramref name="withNone"/> each wave again with an empty dungeon.</summary>
    static string? PlaySeed(GameData data, Model.Data.IResourceSource source, ulong seed, int stages, bool withNone, Action<Row> emit)
    {
        // The career's order: the story, then the extra stages.
        var order = Enumerable.Range(0, GameData.NUMOF_STAGES).Select(i => (Type: GameData.STAGE_TYPE_STORY, Index: i))
            .Concat(Enumerable.Range(0, GameData.NUMOF_EXTRA_STAGES).Select(i => (Type: GameData.STAGE_TYPE_EXTRA, Index: i)))
            .Take(stages).ToList();
        var kits = new List<(int Type, int Index, int Wave, Kit Kit)>();
        Kit? kit = null;
        int type = 0, index = 0;
        string? error;
        using (var player = new StagePlayer(data, source, new PlayOptions
               {
                   StageType = order[^1].Type, StageIndex = order[^1].Index, Career = true, Seed = seed, Strategy = "bot",
                   Setup = p => kit = Kit.Of(p),
               }))
        {
            var p0 = player;
            error = player.Play(w =>
            {
                kits.Add((type, index, w.Wave, kit!));
                emit(Of("bot", type, index, w));
                kit = Kit.Of(p0.Progress);
            }, (t, i) => (type, index) = (t, i));
        }
        if (error != null) return error;
        if (!withNone) return null;
        // The empty dungeon meets every wave, the ones the bot never reached with the kit it last had.
        var last = kits.Count > 0 ? kits[0].Kit : null;
        foreach (var (t, i) in order)
            for (int w = 0; w < data.getWaveData(t, i)!.getNumOfWaveData(); w++)
            {
                var k = kits.FirstOrDefault(x => x.Type == t && x.Index == i && x.Wave == w).Kit ?? last;
                last = k;
                using var empty = new StagePlayer(data, source, new PlayOptions
                {
                    StageType = t, StageIndex = i, Wave = w, Seed = seed, Strategy = "none", MaxRetries = 0, Setup = k == null ? null : k.Apply,
                });
                WaveSummary? got = null;
                error = empty.Play(s => got = s);
                if (error != null) return "empty dungeon: " + error;
                if (got != null) emit(Of("none", t, i, got));
            }
        return null;
    }

    static Row Of(string strategy, int type, int index, WaveSummary w) =>
        new(strategy, StageName(type, index), w.Wave, w.Outcome, w.Tries, w.Steps, w.LordHp, w.UnitsLost, w.Souls, w.Coins);

    static string StageName(int type, int index) =>
        type == GameData.STAGE_TYPE_EXTRA ? "EX" + (index > 0 ? (index + 1).ToString(CultureInfo.InvariantCulture) : "")
            : (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>What the player has earned that a stage started afresh would not have: unlocks, levels, plus, gems.</summary>
    sealed class Kit
    {
        readonly List<int> mUnits = [], mUnitLV = [], mUnitExp = [], mUnitPlus = [], mTraps = [], mTrapLV = [], mTrapPlus = [], mPowers = [];
        readonly List<bool> mSys = [];
        int mGems;

        public static Kit Of(UserData p)
        {
            var k = new Kit { mGems = p.Gems };
            k.mUnits.AddRange(p.UnlockUnits); k.mUnitLV.AddRange(p.UnitLV); k.mUnitExp.AddRange(p.UnitExp); k.mUnitPlus.AddRange(p.UnitPlus);
            k.mTraps.AddRange(p.UnlockTraps); k.mTrapLV.AddRange(p.TrapLV); k.mTrapPlus.AddRange(p.TrapPlus);
            k.mPowers.AddRange(p.UnlockPowers); k.mSys.AddRange(p.IsSysUnlock);
            return k;
        }

        public void Apply(UserData p)
        {
            foreach (var u in mUnits) p.UnlockMonster(u);
            foreach (var t in mTraps) p.UnlockTrap(t);
            foreach (var w in mPowers) p.UnlockPower(w);
            for (int i = 0; i < mSys.Count; i++) if (mSys[i]) p.UnlockSys(i);
            Copy(mUnitLV, p.UnitLV); Copy(mUnitExp, p.UnitExp); Copy(mUnitPlus, p.UnitPlus);
            Copy(mTrapLV, p.TrapLV); Copy(mTrapPlus, p.TrapPlus);
            p.Gems = mGems;
        }

        static void Copy(List<int> from, List<int> to)
        {
            for (int i = 0; i < from.Count && i < to.Count; i++) to[i] = from[i];
        }
    }

    /// <summary>Runs one seed in its own process (the game is one per process) and reads its rows back.</summary>
    static (List<Row>, string?) RunChild(List<string> args)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet grimbo-tool.dll": the host needs the assembly first.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(BalanceCommand).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + self);
        var err = proc.StandardError.ReadToEndAsync();
        var rows = new List<Row>();
        while (proc.StandardOutput.ReadLine() is { } line)
            if (Row.Parse(line) is { } r) rows.Add(r);
        proc.WaitForExit();
        string errText = err.Result.Trim();
        return (rows, proc.ExitCode == 0 ? null : errText.Length > 0 ? errText : "exit code " + proc.ExitCode);
    }

    /// <summary>One table: a row per wave reached by any seed, in the order played.</summary>
    static void Table(StringBuilder sb, string strategy, List<List<Row>> perSeed)
    {
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine(CultureInfo.InvariantCulture, $"== {strategy} ({(strategy == "bot" ? "the bot's career" : "an empty dungeon")}), seeds 1 to {perSeed.Count} ==");
        sb.AppendLine("| stage | wave | outcomes | won | steps | lord HP % | units lost | souls | coins |");
        sb.AppendLine("|---|---:|---|---:|---:|---:|---:|---:|---:|");
        var keys = perSeed.SelectMany(r => r).Select(r => (r.Stage, r.Wave)).Distinct().ToList();
        foreach (var (stage, wave) in keys)
        {
            var got = perSeed.Select(r => r.FirstOrDefault(x => x.Stage == stage && x.Wave == wave)).ToList();
            string marks = string.Concat(got.Select(r => r == null ? '-' : r.Outcome switch
            {
                "won" => r.Tries > 1 ? 'w' : 'W',
                "lost" => 'L',
                _ => 'T',
            }));
            var played = got.OfType<Row>().ToList();
            int won = played.Count(r => r.Outcome == "won");
            sb.AppendLine(string.Create(c, $"| {stage} | {wave + 1} | {marks} | {won}/{perSeed.Count} | {played.Average(r => r.Steps):0} | {played.Average(r => r.LordHp):0} | {played.Average(r => r.Lost):0.0} | {played.Average(r => r.Souls):0} | {played.Average(r => r.Coins):0} |"));
        }
        sb.AppendLine();
        // The margin by stage: how much a stage costs the defender, wave for wave.
        sb.AppendLine("| stage | waves won | units lost a wave | lowest lord HP % | steps a wave |");
        sb.AppendLine("|---|---:|---:|---:|---:|");
        foreach (var stage in keys.Select(k => k.Stage).Distinct())
        {
            var played = perSeed.SelectMany(r => r).Where(r => r.Stage == stage).ToList();
            int waves = keys.Count(k => k.Stage == stage);
            sb.AppendLine(string.Create(c, $"| {stage} | {played.Count(r => r.Outcome == "won")}/{waves * perSeed.Count} | {played.Average(r => r.Lost):0.0} | {played.Min(r => r.LordHp):0} | {played.Average(r => r.Steps):0} |"));
        }
        sb.AppendLine();
    }

    static ulong Number(string option, string s) =>
        ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v : throw new UsageException($"{option} needs a whole number, not '{s}'");
}
