/*
 * Loads complete sets of game data from memory and checks the tables, stages and problem reports
 * that GameData builds from them. The static helpers write records in the order the loaders read
 * them, and FullSet joins them into a small valid set; a test then replaces or removes one file
 * and loads again. The cases separate a missing file, an empty table, a record cut short and a
 * string past the end, since each has its own outcome. Tests that count log lines install a
 * LogCapture, and the collection keeps other tests from writing to it meanwhile.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Tests.Data;

[Collection(DebugLogCollection.Name)]
public class GameDataTests
{
    /// <summary>
    /// A table file is a record count followed by the records back to back, with no sizes between
    /// them. A record with one int too many or too few would therefore shift all that follow.
    /// </summary>
    static byte[] Table(params Bin[] records)
    {
        var b = new Bin().I(records.Length);
        foreach (var r in records) b.Raw(r.ToArray());
        return b.ToArray();
    }

    /// <summary>
    /// Layout of a wave: the hero count, then a reserved int and nine values per hero, then the
    /// rewards in the order souls, coins, gems, experience, and last the unlock count with its type
    /// and id pairs.
    /// </summary>
    static Bin Wave(int[][] heroes, int gems, params (int Type, int Id)[] unlocks)
    {
        var b = new Bin().I(heroes.Length);
        foreach (var h in heroes) b.I(0).I(h);
        b.I(100, 50, gems, 300).I(unlocks.Length);
        foreach (var (t, id) in unlocks) b.I(t, id);
        return b;
    }

    /// <summary>
    /// Layout of a stage: starting souls and coins, name, story text, start area and Grimbo's x and
    /// y, then one initial unit (a lamia at 10, 10, level 3), the four love values and the waves.
    /// The order must match the loader, as nothing in the file marks a field.
    /// </summary>
    static byte[] Stage(string name, params Bin[] waves)
    {
        var b = new Bin().I(500, 300).S(name).S("あらすじ").I(1, 13, 5)
            .I(1, Unit.MONSTER, Unit.UNIT_LAMIA, 10, 10, 3, 1)
            .I(10, 6, 3, 1).I(waves.Length);
        foreach (var w in waves) b.Raw(w.ToArray());
        return b.ToArray();
    }

    /// <summary>
    /// Nine ints per hero: the kind and level come first, 30 is the generate time and the seventh
    /// is the home gate.
    /// </summary>
    static int[] Hero(int id, int lv, int gate = 1) => [id, lv, 30, 100, 100, 100, gate, 0, 0];

    /// <summary>
    /// Leaves out the upgrade table and the third stage on purpose: several tests rely on those
    /// gaps, and a load must still report no start-up problem.
    /// </summary>
    static MemoryResourceSource FullSet()
    {
        var src = new MemoryResourceSource();
        // Five kinds, so that the first stage's lamia (kind 4) is in the table.
        src.Add(GameData.PATH_MONSTER, Table(new Bin().UnitRecord("グリンボ"), new Bin().UnitRecord("スライム"), new Bin().UnitRecord("ゾンビ"),
            new Bin().UnitRecord("コウモリ"), new Bin().UnitRecord("ラミア")));
        src.Add(GameData.PATH_HERO, Table(new Bin().UnitRecord("ウルフ")));
        src.Add(GameData.PATH_TRAP, Table(new Bin().UnitRecord("トゲ")));
        src.Add(GameData.PATH_SKILL, Table(new Bin().I(0, 0, 0).S("なし").I(0, 0, 0).S(""), new Bin().I(0, 4, 2).S("スタン").I(0, 90, 20).S("気絶")));
        src.Add(GameData.PATH_POWER, Table(new Bin().I(0).S("雷").I(1, 0, 100, 20, 0, 0, 1)));
        src.Add(GameData.PATH_MISSION, Table(new Bin().I(0, 0, 1).S("掘れ")));
        src.Add(GameData.PATH_EFFECTS, Table(new Bin().I(0, 0, -1).S("なし").S("")));
        src.Add(GameData.PATH_ACHIEVEMENT, Table(new Bin().I(0, 1, 1, 0).S("名").S("文").I(1, 0, 10).S("a")));
        var area = new Bin();
        // Written row by row, 45 rows of 27 columns. The last column holds its row number, so
        // reading 12 at (26, 12) shows that x and y aren't swapped.
        for (int y = 0; y < 45; y++)
            for (int x = 0; x < 27; x++) area.I(x == 26 ? y : 1);
        src.Add(GameData.PATH_AREA, area.ToArray());
        src.Add(GameData.PATH_WAVE + 1, Stage("はじまり",
            Wave([Hero(0, 3), Hero(0, 4)], 5, (WaveDataOne.UNLOCK_POWER, 0), (WaveDataOne.UNLOCK_UNIT, 2)),
            Wave([], 0),
            Wave([Hero(0, 4, 2)], 10, (WaveDataOne.UNLOCK_STAGE, 3))));
        src.Add(GameData.PATH_WAVE + 2, Stage("二"));
        src.Add(GameData.PATH_WAVE + 4, Stage("四", Wave([], 7)));
        return src;
    }

    [Fact]
    public void Loads_every_table_and_derives_stage_level_and_gems()
    {
        var d = GameData.Load(FullSet());
        Assert.Equal((5, 1, 1, 2, 1, 1), (d.getNumOfMonsters(), d.getNumOfHeros(), d.getNumOfTraps(), d.getNumOfSkills(), d.getNumOfPower(), d.NumOfMissions));
        Assert.Equal(1, d.NumOfAchievement);
        Assert.Equal(0, d.getNumOfUpgrades());
        // Index and id differ: the second skill sits at index 1 but has id 4, so getSkill and
        // getSkillByID must both reach it.
        Assert.Equal(4, d.getSkill(1)!.getID());
        Assert.Equal(4, d.getSkillByID(4)!.getID());
        Assert.Null(d.getSkillByID(33));
        Assert.Equal(12, d.AreaMap.getMap(26, 12));
        Assert.Equal(1, d.AreaMap.getMap(0, 44));

        var s1 = d.getWaveData(GameData.STAGE_TYPE_STORY, 0)!;
        Assert.Equal(3, s1.getNumOfWaveData());
        Assert.Equal(3, s1.StageLV);  // levels 3, 4, 4: 11 ÷ 3 truncated
        // The gems of the three waves added up: 5 + 0 + 10.
        Assert.Equal(15, s1.RewardGem);
        Assert.Equal(("はじまり", 500, 300, 1, 13, 5), (s1.StageName, s1.InitSouls, s1.InitCoins, s1.StartArea, s1.GrimboPosX, s1.GrimboPosY));
        Assert.Equal((1, Unit.UNIT_LAMIA, 10, 10, 3), (s1.NumOfInitUnit, s1.getInitUnit(0), s1.getInitUnitPosX(0), s1.getInitUnitPosY(0), s1.getInitUnitLV(0)));
        Assert.Equal((10, 6, 3, 1), (s1.Love1st, s1.Love2nd, s1.Love3rd, s1.Love4th));
        var w0 = s1.getWaveData(0)!;
        Assert.Equal((2, 30, 1), (w0.getNumOfHeros(), w0.getGenerateTime(1), w0.getHeroHomeGate(0)));
        Assert.Equal((2, WaveDataOne.UNLOCK_UNIT, 2), (w0.getNumOfUnlock(), w0.getUnlockType(1), w0.getUnlockID(1)));
        // A wave without heroes goes straight to its rewards.
        var w1 = s1.getWaveData(1)!;
        Assert.Equal((0, 100, 50, 0, 300, 0), (w1.getNumOfHeros(), w1.getRewardSoul(), w1.getRewardCoins(), w1.getRewardGems(), w1.getRewardExp(), w1.getNumOfUnlock()));
        Assert.Equal(2, s1.getWaveData(2)!.getHeroHomeGate(0));

        // A stage with no heroes has level 0.
        Assert.Equal(0, d.getWaveData(GameData.STAGE_TYPE_STORY, 3)!.StageLV);
        Assert.Equal(7, d.getWaveData(GameData.STAGE_TYPE_STORY, 3)!.RewardGem);
    }

    [Fact]
    public void A_missing_stage_file_keeps_later_indices_aligned()
    {
        var d = GameData.Load(FullSet());
        Assert.Equal(10, d.getNumOfWaveData(GameData.STAGE_TYPE_STORY));
        Assert.Equal(2, d.getNumOfWaveData(GameData.STAGE_TYPE_DEBUG));
        Assert.Equal(1, d.getNumOfWaveData(GameData.STAGE_TYPE_EXTRA));
        // Index 2 is the third stage, whose file is absent. A placeholder with Exists false and
        // empty values takes its slot, so the fourth stage stays at index 3.
        var third = d.getWaveData(GameData.STAGE_TYPE_STORY, 2)!;
        Assert.False(third.Exists);
        Assert.Equal((0, 0, ""), (third.getNumOfWaveData(), third.NumOfInitUnit, third.StageName));
        Assert.Equal("四", d.getWaveData(GameData.STAGE_TYPE_STORY, 3)!.StageName);
        Assert.Contains(GameData.PATH_WAVE + 3, d.MissingFiles);
    }

    [Fact]
    public void Lookups_clamp_and_an_unknown_stage_type_reads_the_story_list()
    {
        using var log = new LogCapture();
        var d = GameData.Load(FullSet());
        // Loading already logs the absent files, so the list is emptied to count just the messages
        // of the lookups below.
        log.Lines.Clear();
        Assert.Equal("グリンボ", d.getMonster(-1)!.getName());
        Assert.Equal("ラミア", d.getMonster(d.getNumOfMonsters() + 5)!.getName());
        Assert.Equal(2, log.Count("***********safty check:"));
        Assert.Equal("はじまり", d.getWaveData(5, 0)!.StageName);
        Assert.Equal(10, d.getNumOfWaveData(5));
        // Unclamped tables: a bad index is logged and gives none instead of crashing.
        Assert.Null(d.getPower(6));
        Assert.Null(d.getMission(-1));
        Assert.Null(d.getUpgrade(0));
        Assert.Equal(3, log.Count("error!! get"));
    }

    [Fact]
    public void Copying_a_kind_gives_its_own_lists()
    {
        var d = GameData.Load(FullSet());
        var u = new Unit();
        u.createUnit(d, Unit.HERO, 99);
        // Id 99 is clamped to the one hero there is, and the unit reports the clamped id 0, not
        // the one asked for.
        Assert.Equal(("ウルフ", Unit.HERO, 0), (u.getName(), u.getUnitType(), u.getUnitID()));
        // Units may change their skill positions in play, so a shared list would alter the kind's
        // own table entry.
        Assert.NotSame(d.getHero(0)!.SkillPositions, u.SkillPositions);
    }

    [Fact]
    public void The_shipped_content_starts_without_an_error_though_most_waves_have_no_story()
    {
        var files = Meta.ShippedFiles.Files;
        // These two checks secure the precondition: the stage is there and its event file isn't.
        // Otherwise the log checks below would prove nothing.
        Assert.Contains(files.Keys, k => k == "Data/wave_2");
        Assert.DoesNotContain(files.Keys, k => k == GameData.EventPath(GameData.STAGE_TYPE_STORY, 1, 2));
        using var log = new LogCapture();
        var d = GameData.Load(new MemoryResourceSource(new Dictionary<string, byte[]>(files)));
        Assert.Empty(d.getStartupProblems());
        Assert.DoesNotContain(log.Lines, l => l.Type == DebugLogger.MSG_ERROR);
        // An absent event file is normal, so it is logged as information and not as an error.
        Assert.Contains((DebugLogger.MSG_INFO, "file not found :" + GameData.EventPath(GameData.STAGE_TYPE_STORY, 1, 2)), log.Lines);
    }

    [Fact]
    public void A_count_of_zero_gives_an_empty_table_without_errors()
    {
        using var log = new LogCapture();
        var src = FullSet();
        src.Add(GameData.PATH_UPGRADE, new Bin().I(0).ToArray());
        var d = GameData.Load(src);
        Assert.Equal(0, d.getNumOfUpgrades());
        // The file is there, so a count of 0 must not be taken for a missing table.
        Assert.DoesNotContain(GameData.PATH_UPGRADE, d.MissingFiles);
        Assert.Empty(d.getStartupProblems());
    }

    [Fact]
    public void A_record_cut_short_is_padded_with_zeros_and_a_string_past_the_end_stops_the_table()
    {
        using var log = new LogCapture();
        var src = FullSet();
        // Two powers, the second cut after its cost: every later int reads 0 (5 log lines), flags false.
        var power = new Bin().I(2).I(0).S("雷").I(1, 0, 100, 20, 0, 0, 1).I(0).S("炎").I(3);
        src.Add(GameData.PATH_POWER, power.ToArray());
        // Two missions, the second's text past the end.
        var missions = new Bin().I(2).I(0, 0, 1).S("掘れ").I(0, 1, 3, 0, 50).Raw(0x41);
        src.Add(GameData.PATH_MISSION, missions.ToArray());
        var d = GameData.Load(src);
        Assert.Equal(2, d.getNumOfPower());
        var cut = d.getPower(1)!;
        Assert.Equal(("炎", 3, 0, 0, 0), (cut.getName(), cut.Cost, cut.getPower(1), cut.getTarget(), cut.Time1));
        // Seven ints follow a power's name, and the second record has just the first of them, the
        // cost 3. The other six reads each log a line.
        Assert.Equal(6, log.Count("error!! read int:"));
        // The second mission's text claims 50 bytes with one left. That stops the table, which
        // keeps the complete record before it and lists the file as damaged.
        Assert.Equal(1, d.NumOfMissions);
        Assert.Equal(1, log.Count("readString:"));
        Assert.Contains(GameData.PATH_MISSION, d.DamagedFiles);
    }

    [Fact]
    public void A_damaged_stage_file_stops_the_wave_loader_and_keeps_the_stages_before_it()
    {
        var src = FullSet();
        // After souls and coins the name claims 999 bytes that aren't there, so the stage fails at
        // its first string.
        src.Add(GameData.PATH_WAVE + 2, new Bin().I(500, 300, 0, 999).ToArray());
        using var log = new LogCapture();
        var d = GameData.Load(src);
        // Unlike a missing file, a damaged one leaves no placeholder: loading ends there, so stage
        // four is lost too, and the extra list, which is read later, stays empty.
        Assert.Equal(1, d.getNumOfWaveData(GameData.STAGE_TYPE_STORY));
        Assert.Equal(0, d.getNumOfWaveData(GameData.STAGE_TYPE_EXTRA));
        Assert.Equal("はじまり", d.getWaveData(GameData.STAGE_TYPE_STORY, 0)!.StageName);
        Assert.Contains(GameData.PATH_WAVE + 2, d.DamagedFiles);
        Assert.Equal(1, log.Count("readString:"));
    }

    [Fact]
    public void Missing_or_empty_required_tables_are_start_up_problems()
    {
        var src = FullSet();
        src.Remove(GameData.PATH_MONSTER);
        src.Add(GameData.PATH_SKILL, new Bin().I(0).ToArray());
        src.Remove(GameData.PATH_AREA);
        src.Add(GameData.PATH_WAVE + 1, Stage("空"));
        var d = GameData.Load(src);
        // The problems come in a fixed order, and a file that is absent is told apart from one
        // that holds no records. The first stage needs at least one wave.
        Assert.Equal(
            ["Data/monster: file not found", "Data/skill: no records", "Data/map_area: file not found", "Data/wave_1: no waves"],
            d.getStartupProblems());
        Assert.Empty(GameData.Load(FullSet()).getStartupProblems());
        Assert.Null(GameData.Load(FullSet()).getStartupMessage());
        Assert.Contains("Data/monster: file not found", d.getStartupMessage());
    }
}
