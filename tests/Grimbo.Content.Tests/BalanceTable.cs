using System.Globalization;
using System.Text;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Persist;

namespace Grimbo.Content.Tests;

/// <summary>
/// Writes the balance table (docs/balance.md): every wave of the story and the extra stage played by the
/// simulator's bot and by an empty dungeon, over several seeds. Slow, so it runs only when asked:
/// <c>GRIMBO_BALANCE=docs/balance.md dotnet test tests/Grimbo.Content.Tests --filter BalanceTable</c>.
/// While tuning, GRIMBO_BALANCE_STAGE (for example "4" or "EX") plays one stage only and GRIMBO_BALANCE_LEVEL
/// puts the player's kinds at that level instead.
/// </summary>
/// <remarks>
/// Each wave starts from a fresh creation mode with the stage's own purse and the progress a player has
/// reached by then: the building tools, and every kind and power handed out by the waves before. The
/// simulator does not carry experience from wave to wave, so the levels of the player's kinds are set to
/// twice the stage's number (the extra stage counts as stage 11), what the experience rules give a player
/// who wins every wave. Units placed and resources earned in earlier waves are not carried either, so later
/// waves of a stage are played with less than a player would have.
/// </remarks>
[Collection("DebugLog")]
public class BalanceTable
{
    const int Seeds = 5;

    [SkippableFact]
    public void Write_the_balance_table()
    {
        var path = Environment.GetEnvironmentVariable("GRIMBO_BALANCE");
        Skip.If(string.IsNullOrEmpty(path), "set GRIMBO_BALANCE to the output file to write the balance table");
        var c = ContentCompiler.FromSources(Support.ShippedSources());
        var data = GameData.Load(Support.AsResources(c.Output()));
        var monsters = new List<int> { Unit.UNIT_PUMPKIN };
        var traps = new List<int>();
        var powers = new List<int>();
        var md = new StringBuilder();
        md.AppendLine("# Balance table").AppendLine();
        md.AppendLine("Written by `GRIMBO_BALANCE=docs/balance.md dotnet test tests/Grimbo.Content.Tests --filter BalanceTable`.");
        md.AppendLine("Every wave of the story and the extra stage, played headless by the simulator's bot (`bot`) and by an");
        md.AppendLine("empty dungeon (`none`), seeds 1 to " + Seeds + ". Each wave starts from the stage's purse with the tools, kinds");
        md.AppendLine("and powers the waves before hand out; the player's kinds are at level 2 × stage (the extra stage counts as 11),");
        md.AppendLine("and nothing built or earned in earlier waves is carried, so later waves are played with less than a player has.");
        md.AppendLine().AppendLine("Columns: outcome per seed (W won, L lost, T timeout); the bot's mean battle steps (30 per second), the lord's");
        md.AppendLine("HP left in % (mean), units lost (mean), souls and coins left (mean); the empty dungeon's outcomes. A – is a run");
        md.AppendLine("whose gate stayed shut on a devil's mission: the empty dungeon does none, and the bot does not draw from the");
        md.AppendLine("treasure yet (stage 1, wave 3). The means are over the runs that were played.").AppendLine();
        md.AppendLine("| stage | wave | heroes (levels) | bot | steps | lord HP | lost | souls | coins | none |");
        md.AppendLine("|---|---|---|---|---:|---:|---:|---:|---:|---|");
        var order = Enumerable.Range(0, GameData.NUMOF_STAGES).Select(i => (GameData.STAGE_TYPE_STORY, i)).Append((GameData.STAGE_TYPE_EXTRA, 0));
        var only = Environment.GetEnvironmentVariable("GRIMBO_BALANCE_STAGE");
        var fixedLevel = Environment.GetEnvironmentVariable("GRIMBO_BALANCE_LEVEL");
        foreach (var (type, index) in order)
        {
            var stage = data.getWaveData(type, index)!;
            string name = type == GameData.STAGE_TYPE_EXTRA ? "EX" : (index + 1).ToString(CultureInfo.InvariantCulture);
            int level = fixedLevel != null ? int.Parse(fixedLevel, CultureInfo.InvariantCulture)
                : 2 * (type == GameData.STAGE_TYPE_EXTRA ? GameData.NUMOF_STAGES + 1 : index + 1);
            for (int w = 0; w < stage.getNumOfWaveData(); w++)
            {
                var wave = stage.getWaveData(w)!;
                var levels = Enumerable.Range(0, wave.getNumOfHeros()).Select(wave.getHeroLevel).ToList();
                if (only != null && only != name) goto unlocks;
                var bot = Enumerable.Range(1, Seeds).Select(s => Play(data, type, index, w, (ulong)s, "bot", level, monsters, traps, powers)).ToList();
                var none = Enumerable.Range(1, Seeds).Select(s => Play(data, type, index, w, (ulong)s, "none", level, monsters, traps, powers)).ToList();
                md.Append(CultureInfo.InvariantCulture, $"| {name} | {w + 1} | {levels.Count} ({levels.Min()}–{levels.Max()}) | {Marks(bot)} ");
                var played = bot.Where(r => r.Outcome != "shut").ToList();
                if (played.Count == 0) md.Append("| – | – | – | – | – ");
                else
                {
                    md.Append(CultureInfo.InvariantCulture, $"| {played.Average(r => r.Steps):0} | {played.Average(r => r.LordHp):0} | {played.Average(r => r.Lost):0.0} ");
                    md.Append(CultureInfo.InvariantCulture, $"| {played.Average(r => r.Souls):0} | {played.Average(r => r.Coins):0} ");
                }
                md.AppendLine(CultureInfo.InvariantCulture, $"| {Marks(none)} |");
            unlocks:
                for (int u = 0; u < wave.getNumOfUnlock(); u++)
                {
                    int t = wave.getUnlockType(u), id = wave.getUnlockID(u);
                    if (t == WaveDataOne.UNLOCK_UNIT) monsters.Add(id);
                    else if (t == WaveDataOne.UNLOCK_TRAP) traps.Add(id);
                    else if (t == WaveDataOne.UNLOCK_POWER) powers.Add(id);
                }
            }
        }
        File.WriteAllText(Path.IsPathRooted(path) ? path : Path.Combine(Support.ContentDir(), "..", path), md.ToString());
    }

    /// <summary>
    /// The ends of the curve, cheap enough for every run: the first wave is won by the bot with the starting
    /// kit, an empty dungeon already loses early in the second stage, and the bot still holds the extra
    /// stage's last wave.
    /// </summary>
    [Theory]
    [InlineData(GameData.STAGE_TYPE_STORY, 0, 0, "bot", 2, "won")]
    [InlineData(GameData.STAGE_TYPE_STORY, 1, 1, "none", 4, "lost")]
    [InlineData(GameData.STAGE_TYPE_EXTRA, 0, 7, "bot", 22, "won")]
    public void The_curve_starts_winnable_and_ends_hard(int type, int index, int wave, string strategy, int level, string outcome)
    {
        var c = ContentCompiler.FromSources(Support.ShippedSources());
        var data = GameData.Load(Support.AsResources(c.Output()));
        // Everything the waves before hand out (a superset for the extra stage is what a player has too).
        var monsters = new List<int> { Unit.UNIT_PUMPKIN };
        var traps = new List<int>();
        var powers = new List<int>();
        if (type == GameData.STAGE_TYPE_EXTRA)
            foreach (var w in Enumerable.Range(0, GameData.NUMOF_STAGES).SelectMany(i => data.getWaveData(GameData.STAGE_TYPE_STORY, i)!.Waves))
                for (int u = 0; u < w.getNumOfUnlock(); u++)
                {
                    int t = w.getUnlockType(u), id = w.getUnlockID(u);
                    if (t == WaveDataOne.UNLOCK_UNIT) monsters.Add(id);
                    else if (t == WaveDataOne.UNLOCK_TRAP) traps.Add(id);
                    else if (t == WaveDataOne.UNLOCK_POWER) powers.Add(id);
                }
        Assert.Equal(outcome, Play(data, type, index, wave, 1, strategy, level, monsters, traps, powers).Outcome);
    }

    static string Marks(List<Run> runs) => string.Concat(runs.Select(r => r.Outcome switch { "won" => 'W', "lost" => 'L', "shut" => '–', _ => 'T' }));

    record Run(string Outcome, long Steps, double LordHp, int Lost, int Souls, int Coins);

    static Run Play(GameData data, int type, int index, int wave, ulong seed, string strategy, int level,
        List<int> monsters, List<int> traps, List<int> powers)
    {
        using var sim = new BattleSimulator(data, new SimOptions { StageType = type, StageIndex = index, Wave = wave, Seed = seed, Strategy = strategy });
        var p = sim.Progress;
        foreach (int s in (int[])[UserData.SYS_UNLOCK_TREASURE, UserData.SYS_UNLOCK_GACHA_10, UserData.SYS_UNLOCK_DIG, UserData.SYS_UNLOCK_WALL, UserData.SYS_UNLOCK_SUMMON, UserData.SYS_UNLOCK_TRAP])
            p.UnlockSys(s);
        foreach (var m in monsters) p.UnlockMonster(m);
        foreach (var t in traps) p.UnlockTrap(t);
        foreach (var pw in powers) p.UnlockPower(pw);
        for (int i = 1; i < p.UnitLV.Count; i++) if (p.UnitLV[i] > 0) p.UnitLV[i] = level;
        for (int i = 0; i < p.TrapLV.Count; i++) if (p.TrapLV[i] > 0) p.TrapLV[i] = level;
        var why = sim.Prepare();
        // An empty dungeon does none of the devil's missions, and the bot does not draw from the treasure yet:
        // a wave whose story gives such a mission never opens for them.
        if (why != null && why.Contains("missions", StringComparison.Ordinal)) return new Run("shut", 0, 100, 0, 0, 0);
        Assert.True(why == null, $"{type}:{index} wave {wave + 1}: {why}");
        sim.Run();
        var r = sim.Result();
        var lord = sim.Stage.getDungeon().getGrimbo()!;
        double hp = lord.mIsAlive ? 100.0 * Math.Max(0, lord.getHp()) / lord.getHpMax() : 0;
        return new Run(r.Outcome, r.FixedSteps, hp, r.UnitsLost, r.Souls, r.Coins);
    }
}
