using System.Globalization;
using System.Text;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Persist;

namespace Grimbo.Content.Tests;

/// <summary>
/// The ends of the difficulty curve, one wave each from a fresh creation mode with the player's kinds set to a
/// level. The whole table (docs/balance.md) comes from the tool's balance command, which plays the career.
/// </summary>
[Collection("DebugLog")]
public class BalanceTable
{
    /// <summary>
    /// The start of the curve from a fresh creation mode, cheap enough for every run: the first wave is won
    /// by the bot with the starting kit, and an empty dungeon already loses early in the second stage.
    /// </summary>
    [Theory]
    [InlineData(GameData.STAGE_TYPE_STORY, 0, 0, "bot", 2, "won")]
    [InlineData(GameData.STAGE_TYPE_STORY, 1, 1, "none", 4, "lost")]
    public void The_curve_starts_winnable_and_an_empty_dungeon_loses_early(int type, int index, int wave, string strategy, int level, string outcome)
    {
        var c = ContentCompiler.FromSources(Support.ShippedSources());
        var data = GameData.Load(Support.AsResources(c.Output()));
        var monsters = new List<int> { Unit.UNIT_PUMPKIN };
        var traps = new List<int>();
        var powers = new List<int>();
        Assert.Equal(outcome, Play(data, type, index, wave, 1, strategy, level, monsters, traps, powers).Outcome);
    }

    /// <summary>
    /// The balance command's own career on the first stage: the bot, following every mission the devil gives
    /// (the lottery draw of the third wave included), wins each wave; an empty dungeon loses the third.
    /// </summary>
    [Fact]
    public void The_balance_command_plays_the_first_stage_as_a_career()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = new Grimbo.Tool.Commands.BalanceCommand().Run(
            ["--seed", "1", "--stages", "1", "--strategy", "both", "--content", Support.ContentDir()], output, errors);
        Assert.True(code == 0, errors.ToString());
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToList();
        // row, strategy, stage, wave, outcome, ...
        Assert.Equal(["won", "won", "won"], rows.Where(r => r[1] == "bot").Select(r => r[4]));
        Assert.Equal(["0:0", "0:0", "0:0"], rows.Where(r => r[1] == "bot").Select(r => r[2]));
        Assert.Equal("lost", rows.Single(r => r[1] == "none" && r[3] == "2")[4]);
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
