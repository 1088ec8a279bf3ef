/*
 * Feeds deliberately broken copies of the shipped content to ContentCompiler and checks the
 * diagnostics that come back. The Breaks table drives one theory: a row swaps a piece of text in
 * one file, and the matching error must name that file and a line the swap touched. The separate
 * facts cover what such a row cannot express, such as edits to several files, files added or
 * removed, and errors that belong on a different line or file from the edit. They share the static
 * Shipped dictionary, so a test has to copy it before changing anything.
 */
namespace Grimbo.Content.Tests;

/// <summary>
/// Each row breaks one line of the shipped content and expects the build to stop at that file and line
/// with the reason. The line is found from the text that was put in.
/// </summary>
public class CheckerTests
{
    /// <summary>
    /// Loaded once and shared by the whole class. Copying the dictionary is enough to isolate a
    /// test, because its values are immutable strings; writing into this instance would leak a
    /// broken file into other tests.
    /// </summary>
    static readonly Dictionary<string, string> Shipped = Support.ShippedSources();

    /// <summary>
    /// Only the first occurrence of the original text is replaced, so a row must quote enough
    /// context to make the intended place the first match. The expected part must also be specific
    /// enough to match errors in the edited file alone. In the map_1 row, for example, one of the
    /// 25 inner cells is dropped, which turns a 27-cell row into 26 cells, the number the message
    /// quotes.
    /// </summary>
    public static TheoryData<string, string, string, string> Breaks => new()
    {
        // file, original text, replacement, expected message part
        { "mission.tsv", "id\tvalue\ttext", "id\tvalue\ttext\tnote", "unknown column 'note'" },
        { "skill.tsv", "STUN\tSTUN\t4\tスタン\t0\t90\t20\t", "STUN\tSTUN\t4\tスタン\t0\t90\t", "wrong number of columns" },
        { "maps/map_1.txt", "\nX#########################X\n", "\nX########################X\n", "has 26 cells; a map row has 27" },
        { "monster.txt", "skill = SLIME 1", "skill = SLIMY 1", "unknown skill 'SLIMY'" },
        { "stages/wave_1.txt", "hero = WOLF lv=1 time=150 gate=1", "hero = WOOF lv=1 time=150 gate=1", "unknown hero 'WOOF'" },
        { "stages/wave_1.txt", "unlock = UNIT ZOMBIE", "unlock = UNIT ZOMBI", "unknown monster 'ZOMBI'" },
        { "stages/wave_2.txt", "unlock = TRAP FREEZE", "unlock = TRAP FROST", "unknown trap 'FROST'" },
        { "stages/wave_1.txt", "hero = WOLF lv=1 time=300 gate=1", "hero = WOLF lv=1 time=300 gate=4", "gate 4 outside 1..3" },
        { "stages/wave_1.txt", "hero = WOLF lv=1 time=300 gate=1", "hero = WOLF lv=1 time=300 gate=2", "gate 2 (B) is not on map_1" },
        { "hero.txt", "[CAT]", "[WOLF]", "duplicate hero [WOLF]" },
        { "maps/map_1.txt", "XXXXXXXXXXXXXAXXXXXXXXXXXXX\nX###########eee", "XXXXAXXXXXXXXAXXXXXXXXXXXXX\nX###########eee", "a second gate A" },
        { "events/events_1_1.txt", "MISSION SELECT_WALL EVENT_ID 1104", "MISSION SELECT_WALL EVENT_ID 1103", "duplicate event id 1103" },
        { "skill.tsv", "CRI_HIGH\tCRI", "STUN_LONG\tCRI", "duplicate skill key 'STUN_LONG'" },
        { "mission.tsv", "SUMMON_SLIME2\t3\t", "SUMMON_SLIME\t3\t", "mission id 5 is out of place" },
        { "effects.tsv", "STUN\t4\t", "DAZE\t4\t", "effect DAZE is out of place" },
        { "events/events_1_1.txt", "AUTO 0 SYSUNLOCK DIG", "AUTO 0 SYSUNLOK DIG", "unknown command 'SYSUNLOK'" },
        { "events/events_1_1.txt", "START_CREATION 0 EVENT_ID 1101", "START_CREATIONS 0 EVENT_ID 1101", "unknown trigger 'START_CREATIONS'" },
        { "events/events_1_1.txt", "NEXT 0 MISSION SELECT_DIG", "NEXT 0 MISSION 22", "mission 22 outside 0..21" },
        { "events/events_1_1.txt", "BATTLE_END 0 EVENT_ID 1113", "BATTLE_END 0 EVENT_ID 1113\nAUTO 0 SPEED 1", "must not change the speed" },
        { "events/events_tutorial.txt", "TUTORIAL 1 EVENT_ID 1", "TUTORIAL 1 EVENT_ID 1\nWAIT 30 NONE 0", "WAIT never ends" },
        { "events/events_unit_tutorial.txt", "UNIT_TUTORIAL 2 EVENT_ID 2", "UNIT_TUTORIAL 2 EVENT_ID 16", "its monster id (0..15)" },
        { "stages/wave_1.txt", "unlock = POWER THUNDER\nunlock = UNIT ZOMBIE", "unlock = UNIT ZOMBIE\nunlock = POWER THUNDER", "never handed out" },
        { "stages/wave_3.txt", "unlock = STAGE 4", "unlock = STAGE 11", "story stage 11 outside 1..10" },
        // The stage list shows story stage i at place i and the extra stages after the tenth.
        { "stages/wave_3.txt", "unlock = STAGE 4", "unlock = STAGE 4\nunlock = STAGE 6", "story stage 6 would open before story stage 4" },
        { "stages/wave_3.txt", "unlock = STAGE 4", "unlock = STAGE 4\nunlock = STAGE_EXTRA 1", "the extra stages open after the tenth story stage" },
        { "events/events_1_2.txt", "NEXT 0 MISSION SUMMON_ZOMBIE", "NEXT 0 MISSION SELECT_THUNDER", "can only be done in battle" },
        { "monster.txt", "atk_type = LINE_POINT", "atk_type = RANGED_SPLASH", "has no behaviour for units" },
        { "trap.txt", "name = トゲの罠\ncost = 20", "name = トゲの罠\ncost = 0", "[SPIKE] needs a cost of at least 1" },
        { "stages/wave_1.txt", "lord = 13 12", "lord = 2 12", "the lord's cell (2, 12) is not a road cell" },
        { "grimbopower.tsv", "MAP", "EN", "SUMMON_DEATH is cast on a map cell" },
        { "monster.txt", "text = このダンジョンの主。", "txet = このダンジョンの主。", "unknown key 'txet'" },
        { "stages/wave_1.txt", "reward = souls=100 coins=80 gems=5 exp=200", "reward = souls=100 coins=80 gems=5", "missing 'exp='" },
        { "maps/map_2.txt", "mine_rate = 100", "mine_rate = 100\nlegend ? = 1\nextra", "unknown line 'extra'" },
        { "maps/map_2.txt", "mine_rate = 100", "mine_rate = -1", "deposits cannot be negative" },
    };

    /// <summary>
    /// Applies one row to a fresh copy and compiles everything. Other errors are tolerated, since
    /// one bad line can trigger follow-on messages, but at least one must contain the expected
    /// text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_line_is_reported_with_its_file_and_line(string file, string original, string replacement, string message)
    {
        var sources = new Dictionary<string, string>(Shipped);
        var text = sources[file];
        // The search result also anchors the line arithmetic below. The check that follows makes a
        // row whose text has left the content fail with a clear message instead of an exception
        // from slicing at -1.
        int at = text.IndexOf(original, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{original}' not found in {file}");
        // Splicing by position changes this occurrence alone. A string Replace would alter each
        // repeat, and the error could then fall outside the computed line range.
        sources[file] = text[..at] + replacement + text[(at + original.Length)..];
        // The reported line is one of the lines the replacement touched.
        int firstLine = text[..at].Count(c => c == '\n') + 1;
        int lastLine = firstLine + replacement.Count(c => c == '\n');
        if (replacement.StartsWith('\n')) firstLine++;

        var c = ContentCompiler.FromSources(sources);
        var hit = c.Diag.Errors.Where(e => e.Message.Contains(message, StringComparison.Ordinal)).ToList();
        Assert.True(hit.Count > 0, $"no error '{message}'; got:\n{string.Join("\n", c.Diag.Errors)}");
        // Each matching error has to name the edited file, while the line check below needs just
        // one hit in range, as a duplicate may be reported at more than one place.
        Assert.All(hit, e => Assert.Equal(file, e.Path));
        Assert.Contains(hit, e => e.Line >= firstLine && e.Line <= lastLine);
        // One error withholds the entire output, so no resource can be built from partly valid
        // content.
        Assert.Empty(c.Output());
        // An error tied to a line prints as path(line,column): error: message.
        Assert.Matches(@"^.+\(\d+,\d+\): error: .+$", hit[0].ToString());
    }

    /// <summary>
    /// The edit is made to start_area, yet the error is expected at the unit that no longer fits.
    /// Requiring a single error also proves that the rest of the stage stays valid with areas 1 to
    /// 3 open.
    /// </summary>
    [Fact]
    public void A_unit_in_an_area_locked_at_the_start_is_reported_on_its_own_line()
    {
        var sources = new Dictionary<string, string>(Shipped);
        sources["stages/wave_debug_1.txt"] = sources["stages/wave_debug_1.txt"].Replace("start_area = 9", "start_area = 3");
        var c = ContentCompiler.FromSources(sources);
        var e = Assert.Single(c.Diag.Errors);
        // FindIndex counts from 0 and reported lines from 1. The first spike line is the one
        // expected to be blamed.
        int line = sources["stages/wave_debug_1.txt"].Split('\n').ToList().FindIndex(l => l.StartsWith("unit = TRAP SPIKE")) + 1;
        Assert.Equal(("stages/wave_debug_1.txt", line), (e.Path, e.Line));
        Assert.Contains("in area 4, locked at the start (start_area 3)", e.Message);
    }

    /// <summary>
    /// Four independent faults go into one compile, which shows that the checker collects errors
    /// instead of stopping at the first.
    /// </summary>
    [Fact]
    public void Missing_and_unknown_files_and_missing_system_unlocks_are_errors()
    {
        var sources = new Dictionary<string, string>(Shipped);
        sources.Remove("stages/wave_3.txt");
        // The text is a valid stage under a number outside the game's range, so the complaint can
        // only concern the file name.
        sources["stages/wave_11.txt"] = sources["stages/wave_2.txt"];
        sources["notes.txt"] = "x";
        sources["events/events_1_1.txt"] = sources["events/events_1_1.txt"].Replace("AUTO 0 SYSUNLOCK WALL\n", "");
        var c = ContentCompiler.FromSources(sources);
        var messages = c.Diag.Errors.Select(e => e.ToString()).ToList();
        Assert.Contains(messages, m => m.Contains("missing content file for Data/wave_3"));
        // No single line is at fault here, so the path is followed directly by the error marker,
        // without a position in brackets.
        Assert.Contains(messages, m => m.StartsWith("stages/wave_11.txt: error:") && m.Contains("not a stage the game loads"));
        Assert.Contains(messages, m => m.StartsWith("notes.txt: error: unknown content file"));
        Assert.Contains(messages, m => m.StartsWith("events/events_1_1.txt: error: events_1_1 must unlock WALL"));
    }

    [Fact]
    public void A_gate_in_an_area_not_yet_open_is_an_error()
    {
        // Gate B moved into area 3 (top left): the first waves of stage 2 send heroes through it before it opens.
        var sources = new Dictionary<string, string>(Shipped);
        // The gate letter moves from column 10 to column 4, counted from 0, and the three cells
        // below it move along from 9..11 to 3..5. Gate A and its cells keep their places, so only
        // gate B changes area.
        sources["maps/map_2.txt"] = sources["maps/map_2.txt"]
            .Replace("XXXXXXXXXXBXXXXXAXXXXXXXXXX", "XXXXBXXXXXXXXXXXAXXXXXXXXXX")
            .Replace("X########eee###eee########X", "X##eee#########eee########X");
        var c = ContentCompiler.FromSources(sources);
        Assert.Contains(c.Diag.Errors, e => e.Path == "stages/wave_2.txt" && e.Message.Contains("gate 2 (B) lies in area 3, still locked in this wave (open up to 1)"));
        // The check runs per wave against the areas open by then: it fails with areas up to 1 and
        // up to 2 open, and passes once area 3 is open.
        Assert.Contains(c.Diag.Errors, e => e.Message.Contains("open up to 2"));
        Assert.DoesNotContain(c.Diag.Errors, e => e.Message.Contains("open up to 3"));
    }

    /// <summary>
    /// Monsters and traps fill the same pool, so both files must lose their BOSS entries; one left
    /// in either file would still satisfy the rarity.
    /// </summary>
    [Fact]
    public void A_gacha_rarity_without_any_kind_is_an_error()
    {
        var sources = new Dictionary<string, string>(Shipped);
        sources["monster.txt"] = sources["monster.txt"].Replace("rarity = BOSS", "rarity = GOLD");
        sources["trap.txt"] = sources["trap.txt"].Replace("rarity = BOSS", "rarity = GOLD");
        var c = ContentCompiler.FromSources(sources);
        Assert.Contains(c.Diag.Errors, e => e.Message.Contains("no gacha monster or trap of rarity BOSS"));
    }
}
