/*
 * Measures how hard each wave is by playing the career once per seed. The parent process checks
 * its arguments, output path and data, then starts this same command once per seed with the --seed
 * option, which the usage text leaves out. Such a child plays through PlaySeed and prints each
 * wave as a tab-separated Row; RunChild parses those lines back, and Table or the JSON branch
 * reports them in seed order. The bot's career is played under every strategy, because the Kit
 * captured at each of its waves equips the empty-dungeon games.
 */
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
        "                           [--markdown FILE] [--json] [--content DIR | --data DIR]\n\n" +
        "Starts a new game and plays every wave of every story stage and of the extra stage in order, for\n" +
        "seeds 1 to N (1 to 100, default 5), as the play command's patient player with the bot: the story read, the\n" +
        "missions done, every reward watched, the draws taken, so each wave is played with the unlocks,\n" +
        "levels and love earned so far. Prints one row per wave: stage (TYPE:INDEX), wave (from 0), the outcome for each seed\n" +
        "(W won, w won after a retry, L lost, T timeout, - not reached), then the means over the seeds\n" +
        "that played it: battle steps (30 a second), the lord's HP left in %, units lost, souls and coins left.\n" +
        "  --strategy bot    the bot's own rows (default)\n" +
        "  --strategy none   each wave played by an empty dungeon with the player's kit at that wave (the\n" +
        "                    bot's career carries the kit; only what the story asks for is built)\n" +
        "  --strategy both   both tables\n" +
        "  --stages K        only the first K stages of the career, 1 to 11 (the extra stage is the eleventh)\n" +
        "  --jobs J          seeds played at once, 1 to 64, each in its own process (default: the seeds, at most 8)\n" +
        "  --markdown FILE   also write the table(s) as Markdown to FILE (for example docs/balance.md); its\n" +
        "                    folder is checked before the run\n" +
        "  --json            instead of the tables, one JSON object per wave and seed (the keys of sim's --json\n" +
        "                    where they mean the same), then one summary object (\"summary\":true)\n" +
        "  --content DIR     compile the master data and scripts from this content folder\n" +
        "  --data DIR        read compiled data files (DIR/Data/*.bytes) instead\n" +
        "The same arguments always print the same table.\n";

    /// <summary>One wave as one seed played it.</summary>
    sealed record Row(string Strategy, string Stage, int Wave, string Outcome, int Tries, long Steps, double LordHp, int Lost, int Souls, int Coins)
    {
        /// <summary>
        /// The form a child process prints and Parse reads: the tag "row" and ten values, eleven
        /// fields in the record's order. A field added here must be added to Parse and to its count
        /// as well. The HP is rounded to one decimal, so 87.46 reaches the tables and the JSON as
        /// 87.5. Both sides use the invariant culture, so a decimal comma cannot break the
        /// exchange.
        /// </summary>
        public string Line() => string.Join('\t', "row", Strategy, Stage, Wave.ToString(CultureInfo.InvariantCulture), Outcome,
            Tries.ToString(CultureInfo.InvariantCulture), Steps.ToString(CultureInfo.InvariantCulture),
            LordHp.ToString("0.0", CultureInfo.InvariantCulture), Lost.ToString(CultureInfo.InvariantCulture),
            Souls.ToString(CultureInfo.InvariantCulture), Coins.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// A row does not know its seed; the parent passes it in from the row's place in the
        /// per-seed array, where slot 0 is seed 1.
        /// </summary>
        public string Json(int seed) => new JsonLine().Str("strategy", Strategy).Num("seed", seed).Str("stage", Stage).Num("wave", Wave)
            .Str("outcome", Outcome).Num("tries", Tries).Num("fixedSteps", Steps).Dec("lordHp", LordHp).Num("unitsLost", Lost)
            .Num("souls", Souls).Num("coins", Coins).ToString();

        /// <summary>
        /// Gives null for a line that is not a row, so RunChild can skip other text on a child's
        /// standard output. A tagged line of eleven fields is taken as a row, and a number in it
        /// that does not parse throws.
        /// </summary>
        public static Row? Parse(string line)
        {
            var f = line.Split('\t');
            if (f.Length != 11 || f[0] != "row") return null;
            var c = CultureInfo.InvariantCulture;
            return new Row(f[1], f[2], int.Parse(f[3], c), f[4], int.Parse(f[5], c), long.Parse(f[6], c), double.Parse(f[7], c),
                int.Parse(f[8], c), int.Parse(f[9], c), int.Parse(f[10], c));
        }
    }

    /// <summary>
    /// Works in two modes: with --seed it is a child that plays one seed and prints raw rows,
    /// otherwise it is the parent that starts the children and builds the report.
    /// </summary>
    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var a = new ToolArgs(args, ["seeds", "stages", "jobs", "seed", "strategy", "markdown", "content", "data"], ["json"]);
        a.NoPositional();
        // Length of the whole career, which is both the default and the upper bound of --stages.
        int all = GameData.NUMOF_STAGES + GameData.NUMOF_EXTRA_STAGES;
        int seeds = (int)a.Number("seeds", 5, 1, 100);
        int stages = (int)a.Number("stages", all, 1, all);
        // The default 0 lies outside the accepted 1 to 64, so it can stand for "not given"; the
        // real default depends on the number of seeds and is worked out below.
        int jobs = (int)a.Number("jobs", 0, 1, 64);
        string strategy = a.Choice("strategy", "bot", "bot", "none", "both");
        string? markdown = a.Get("markdown");
        bool json = a.Has("json");
        string? content = a.Get("content"), dataDir = a.Get("data");
        a.OneOf("content", "data");
        if (markdown != null && json) throw new UsageException("give --markdown or --json, not both");
        bool withNone = strategy is "none" or "both";

        // One seed in this process, rows in the machine form: what the parallel run starts.
        if (a.Get("seed") != null)
        {
            // Rows go out as soon as their wave is over, so a seed that fails halfway has already
            // handed its earlier waves to the parent.
            ulong s = a.Seed("seed", 1);
            var source = ToolContent.LoadSource(content, dataDir, stderr);
            var data = ToolContent.LoadData(source);
            string? error = PlaySeed(data, source, s, stages, withNone, r => stdout.WriteLine(r.Line()));
            if (error != null) throw new ToolFailure("seed " + s + ": " + error);
            return 0;
        }

        // A whole run is long: a table that could not be written must be known before it starts.
        if (markdown != null) CheckWritable(markdown);
        // So must data the seeds could not play.
        ToolContent.LoadData(ToolContent.LoadSource(content, dataDir, stderr));

        // 5 seeds give 5 processes at once, 20 seeds give 8.
        if (jobs == 0) jobs = Math.Min(seeds, 8);
        // One slot per seed: each parallel body writes only its own index, so no lock is needed
        // and the report does not depend on which child finishes first.
        var rows = new List<Row>[seeds];
        var failures = new string?[seeds];
        var forwarded = new List<string>();
        // Made absolute so that the path a child gets means the same folder whatever its working
        // directory.
        if (content != null) forwarded.AddRange(["--content", Path.GetFullPath(content)]);
        if (dataDir != null) forwarded.AddRange(["--data", Path.GetFullPath(dataDir)]);
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // Slot 0 plays seed 1. The options --markdown, --json and --jobs are not passed on,
            // since a child only prints raw rows and the report is the parent's work.
            var seedArgs = new List<string>
            {
                "balance", "--seed", (i + 1).ToString(CultureInfo.InvariantCulture), "--strategy", strategy,
                "--stages", stages.ToString(CultureInfo.InvariantCulture),
            };
            seedArgs.AddRange(forwarded);
            (rows[i], failures[i]) = RunChild(seedArgs);
        });
        var failed = Enumerable.Range(0, seeds).Where(i => failures[i] != null).Select(i => $"seed {i + 1}: {failures[i]}").ToList();

        if (json)
        {
            for (int i = 0; i < seeds; i++)
                foreach (var r in rows[i]) stdout.WriteLine(r.Json(i + 1));
            // Counts rows, not distinct waves: a wave that two seeds played adds 2.
            var played = rows.SelectMany(r => r).ToList();
            stdout.WriteLine(new JsonLine().Bool("summary", true).Num("seeds", seeds).Str("strategy", strategy).Num("stages", stages)
                .Num("waves", played.Count).Num("won", played.Count(r => r.Outcome == "won")).Strs("failures", failed).ToString());
            if (failed.Count > 0) throw new ToolFailure(string.Join("\n", failed));
            return 0;
        }

        var sb = new StringBuilder();
        // Under "none" the children also send the bot's rows, because that career supplies the
        // kits; the filter keeps each table to its own strategy.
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
            md.AppendLine("Stages are TYPE:INDEX (0 story, 1 extra; index from 0) and waves are numbered from 0, as in every option and");
            md.AppendLine("output of the tool. Outcome per seed: W won, w won after a retry, L lost, T timeout, - not reached. Means over the seeds that");
            md.AppendLine("played the wave: battle steps (30 a second), the lord's HP left in %, units lost, souls and coins left.");
            md.AppendLine();
            // The Markdown reuses the text already printed, so both show the same figures; only
            // the title lines marked with == are turned into headings.
            foreach (var line in sb.ToString().Split('\n'))
                md.AppendLine(line.StartsWith("==", StringComparison.Ordinal) ? "## " + line.Trim('=', ' ') : line);
            SafeFile.WriteAtomic(markdown, System.Text.Encoding.UTF8.GetBytes(md.ToString().TrimEnd() + "\n"));
        }
        // Thrown only once the report is out, so a failed seed fails the run without costing the
        // rows that were played.
        if (failed.Count > 0) throw new ToolFailure(string.Join("\n", failed));
        return 0;
    }

    /// <summary>Throws <see cref="ToolFailure"/> unless a file can be written at <paramref name="path"/>.</summary>
    public static void CheckWritable(string path)
    {
        // Tests the folder, not the file: the target itself is neither created nor opened here.
        // DataCommand.OutputFolder relies on this too, passing a made-up file name inside the
        // folder it wants tested.
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        if (Directory.Exists(full)) throw new ToolFailure($"{path}: a folder, not a file");
        if (!Directory.Exists(dir)) throw new ToolFailure($"{path}: no such folder {dir}");
        // Writing a probe is the one test that holds for read-only mounts and permissions alike.
        string probe = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + SafeFile.TEMP_SUFFIX);
        try
        {
            // CreateNew fails on a name already in use, so the probe cannot overwrite a file. For
            // balance.md the name is like .balance.md.1a2b3c4d plus the suffix, and the random
            // part keeps runs in the same folder apart.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolFailure($"{path}: cannot write in {dir}: {SafeFile.Reason(e)}");
        }
    }

    /// <summary>Plays one seed's career with the bot; with <paramref name="withNone"/> each wave again with an empty dungeon.</summary>
    static string? PlaySeed(GameData data, Model.Data.IResourceSource source, ulong seed, int stages, bool withNone, Action<Row> emit)
    {
        // The career's order: the story, then the extra stages.
        var order = Enumerable.Range(0, GameData.NUMOF_STAGES).Select(i => (Type: GameData.STAGE_TYPE_STORY, Index: i))
            .Concat(Enumerable.Range(0, GameData.NUMOF_EXTRA_STAGES).Select(i => (Type: GameData.STAGE_TYPE_EXTRA, Index: i)))
            .Take(stages).ToList();
        // The kit the bot held when it started each wave, for replaying that wave with an empty
        // dungeon.
        var kits = new List<(int Type, int Index, int Wave, Kit Kit)>();
        // The kit for the coming wave: Setup fills it before the first one, and the wave callback
        // takes a new one after each.
        Kit? kit = null;
        // The stage being played, set by the second callback given to Play and read by the wave
        // callback to label its rows.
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
                // Must come before kit is replaced below: at this point kit is still what the wave
                // was started with, while the player's progress already includes what the wave
                // earned.
                kits.Add((type, index, w.Wave, kit!));
                emit(Of("bot", type, index, w));
                kit = Kit.Of(p0.Progress);
            }, (t, i) => (type, index) = (t, i));
        }
        // A career that ended in an error returns here, so no empty-dungeon game is played for
        // that seed.
        if (error != null) return error;
        if (!withNone) return null;
        // The empty dungeon meets every wave, the ones the bot never reached with the kit it last had.
        var last = kits.Count > 0 ? kits[0].Kit : null;
        foreach (var (t, i) in order)
            for (int w = 0; w < data.getWaveData(t, i)!.getNumOfWaveData(); w++)
            {
                // A wave without a match yields a default tuple whose Kit is null, and the kit
                // used last carries on. If the bot's record ends at wave 3 of the first stage,
                // wave 4 and all later stages are played with the kit of wave 3.
                var k = kits.FirstOrDefault(x => x.Type == t && x.Index == i && x.Wave == w).Kit ?? last;
                last = k;
                // Each wave gets a new player started directly at that wave and no retries, so the
                // outcome of one empty-dungeon game does not influence the next; only the kit is
                // carried in. Without any kit the Setup stays null and the player starts as it is.
                using var empty = new StagePlayer(data, source, new PlayOptions
                {
                    StageType = t, StageIndex = i, Wave = w, Seed = seed, Strategy = "none", MaxRetries = 0, Setup = k == null ? null : k.Apply,
                });
                WaveSummary? got = null;
                error = empty.Play(s => got = s);
                if (error != null) return "empty dungeon: " + error;
                // A game that ended without a summary gives no row, and the table then shows the
                // wave as not reached for this seed.
                if (got != null) emit(Of("none", t, i, got));
            }
        return null;
    }

    static Row Of(string strategy, int type, int index, WaveSummary w) =>
        new(strategy, StageName(type, index), w.Wave, w.Outcome, w.Tries, w.Steps, w.LordHp, w.UnitsLost, w.Souls, w.Coins);

    static string StageName(int type, int index) => ToolArgs.StageName(type, index);

    /// <summary>What the player has earned that a stage started afresh would not have: unlocks, levels, plus, gems.</summary>
    sealed class Kit
    {
        /// <summary>
        /// The unit, trap and power lists hold the ids handed to the unlock calls. The LV, Exp and
        /// Plus lists are matched by position with the same lists of the player, and mSys has one
        /// flag per system, its index being the id.
        /// </summary>
        readonly List<int> mUnits = [], mUnitLV = [], mUnitExp = [], mUnitPlus = [], mTraps = [], mTrapLV = [], mTrapPlus = [], mPowers = [];
        readonly List<bool> mSys = [];
        int mGems;

        /// <summary>
        /// Copies the values out of the lists, because the bot plays on with the same UserData and
        /// would otherwise change the kits already recorded.
        /// </summary>
        public static Kit Of(UserData p)
        {
            var k = new Kit { mGems = p.Gems };
            k.mUnits.AddRange(p.UnlockUnits); k.mUnitLV.AddRange(p.UnitLV); k.mUnitExp.AddRange(p.UnitExp); k.mUnitPlus.AddRange(p.UnitPlus);
            k.mTraps.AddRange(p.UnlockTraps); k.mTrapLV.AddRange(p.TrapLV); k.mTrapPlus.AddRange(p.TrapPlus);
            k.mPowers.AddRange(p.UnlockPowers); k.mSys.AddRange(p.IsSysUnlock);
            return k;
        }

        /// <summary>
        /// Unlocks first and writes levels, experience and plus values afterwards, so the recorded
        /// values are the ones that stand whatever an unlock does to those lists. It only adds: a
        /// system whose flag is false is left as the new game has it.
        /// </summary>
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

        /// <summary>
        /// Stops at the shorter list, so the target keeps its length and any entries beyond the
        /// source keep their values.
        /// </summary>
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
        // Standard error is drained in the background while standard output is read below. Reading
        // one to its end before the other could hang both processes once the child fills the pipe
        // nobody is reading.
        var err = proc.StandardError.ReadToEndAsync();
        var rows = new List<Row>();
        while (proc.StandardOutput.ReadLine() is { } line)
            if (Row.Parse(line) is { } r) rows.Add(r);
        proc.WaitForExit();
        string errText = err.Result.Trim();
        // Rows read before a failure are returned along with the reason, so the waves a broken
        // seed did play still count. The reason is the child's error text, or its exit code if it
        // wrote none.
        return (rows, proc.ExitCode == 0 ? null : errText.Length > 0 ? errText : "exit code " + proc.ExitCode);
    }

    /// <summary>One table: a row per wave reached by any seed, in the order played.</summary>
    static void Table(StringBuilder sb, string strategy, List<List<Row>> perSeed)
    {
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine(CultureInfo.InvariantCulture, $"== {strategy} ({(strategy == "bot" ? "the bot's career" : "an empty dungeon")}), seeds 1 to {perSeed.Count} ==");
        sb.AppendLine("| stage | wave | outcomes | won | steps | lord HP % | units lost | souls | coins |");
        sb.AppendLine("|---|---:|---|---:|---:|---:|---:|---:|---:|");
        // Keys appear in the order first met: the waves of seed 1, then those only later seeds
        // reached. Each comes from an existing row, so the averages below never run on an empty
        // list.
        var keys = perSeed.SelectMany(r => r).Select(r => (r.Stage, r.Wave)).Distinct().ToList();
        foreach (var (stage, wave) in keys)
        {
            // One entry per seed, null where that seed has no row for the wave. A win at the first
            // try, a win at the second and a missing row give "Ww-": won reads 2/3, while the
            // means cover just the two rows present.
            var got = perSeed.Select(r => r.FirstOrDefault(x => x.Stage == stage && x.Wave == wave)).ToList();
            string marks = string.Concat(got.Select(r => r == null ? '-' : r.Outcome switch
            {
                "won" => r.Tries > 1 ? 'w' : 'W',
                "lost" => 'L',
                _ => 'T',
            }));
            var played = got.OfType<Row>().ToList();
            int won = played.Count(r => r.Outcome == "won");
            sb.AppendLine(string.Create(c, $"| {stage} | {wave} | {marks} | {won}/{perSeed.Count} | {played.Average(r => r.Steps):0} | {played.Average(r => r.LordHp):0} | {played.Average(r => r.Lost):0.0} | {played.Average(r => r.Souls):0} | {played.Average(r => r.Coins):0} |"));
        }
        sb.AppendLine();
        // The margin by stage: how much a stage costs the defender, wave for wave.
        sb.AppendLine("| stage | waves won | units lost a wave | lowest lord HP % | steps a wave |");
        sb.AppendLine("|---|---:|---:|---:|---:|");
        foreach (var stage in keys.Select(k => k.Stage).Distinct())
        {
            var played = perSeed.SelectMany(r => r).Where(r => r.Stage == stage).ToList();
            // Waves won are set against every seed, reached or not: 4 waves and 5 seeds make a
            // total of 20. The means and the lowest HP use only the rows that exist.
            int waves = keys.Count(k => k.Stage == stage);
            sb.AppendLine(string.Create(c, $"| {stage} | {played.Count(r => r.Outcome == "won")}/{waves * perSeed.Count} | {played.Average(r => r.Lost):0.0} | {played.Min(r => r.LordHp):0} | {played.Average(r => r.Steps):0} |"));
        }
        sb.AppendLine();
    }
}
