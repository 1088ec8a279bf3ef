using Grimbo.Model.Data;
using Grimbo.Model.Meta;
using E = Grimbo.Model.Data.EventScript;

namespace Grimbo.Content.Tests;

/// <summary>
/// The shipped scripts read in the order a new player meets them (stage by stage, wave by wave: the
/// creation mode's story and its mission chain, then the battle's start, full gauge and end), with
/// the general tutorials they call read in place. Every rule must be taught before the moment it
/// first matters, and every step that asks for a tap must point at what to tap.
/// </summary>
[Collection("DebugLog")]
public class TutorialOrderTests
{
    static readonly Lazy<(ContentCompiler C, GameData D)> Game = new(() =>
    {
        var c = ContentCompiler.FromSources(Support.ShippedSources());
        return (c, GameData.Load(Support.AsResources(c.Output())));
    });

    static GameData D => Game.Value.D;

    enum Phase { Creation, Battle }

    /// <summary>One thing the player meets, in play order.</summary>
    sealed record Step(string Kind, int Value, int Stage, int Wave, Phase Phase, string Where)
    {
        public int X { get; init; } = -1;
        public int Y { get; init; } = -1;
    }

    static List<List<E>> Events(EventScriptData s)
    {
        var events = new List<List<E>>();
        foreach (var line in s.Scripts)
        {
            if (line.Trigger is not (E.SCP_AUTO or E.SCP_NEXT or E.SCP_WAIT)) events.Add([line]);
            else if (events.Count > 0) events[^1].Add(line);
        }
        return events;
    }

    static readonly Lazy<Dictionary<int, List<E>>> Tutorials = new(() =>
        Events(D.LoadEventScript("Data/events_tutorial")).ToDictionary(e => e[0].Value));

    /// <summary>The whole game as a list of steps: "creation", "battle" and "end" of each wave, then the lines that teach.</summary>
    static readonly Lazy<List<Step>> Walk = new(() =>
    {
        var steps = new List<Step>();
        int stage = 0;
        var order = Enumerable.Range(0, GameData.NUMOF_STAGES).Select(i => (GameData.STAGE_TYPE_STORY, i)).Append((GameData.STAGE_TYPE_EXTRA, 0));
        foreach (var (type, index) in order)
        {
            var data = D.getWaveData(type, index)!;
            for (int w = 0; w < data.getNumOfWaveData(); w++)
            {
                var events = Events(D.LoadEventScript(GameData.EventPath(type, index, w)));
                string where = $"{(type == GameData.STAGE_TYPE_EXTRA ? "ex" : (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))}_{w + 1}";
                void Read(List<E> ev, Phase phase)
                {
                    foreach (var l in ev.Skip(1)) ReadLine(l, phase);
                    // A mission handed out here is followed by the event its completion starts.
                    if (ev[^1].Command == E.SCP_MISSION && events.FirstOrDefault(e => e[0].Trigger == E.SCP_MISSION && e[0].SubTrigger == ev[^1].Value) is { } next)
                        Read(next, phase);
                }
                void ReadLine(E l, Phase phase)
                {
                    var at = new Step("", 0, stage, w, phase, where);
                    switch (l.Command)
                    {
                        case E.SCP_MISSION: steps.Add(at with { Kind = "mission", Value = l.Value }); break;
                        case E.SCP_CALL_TUT:
                            steps.Add(at with { Kind = "tutorial", Value = l.Value });
                            foreach (var t in Tutorials.Value[l.Value].Skip(1)) ReadLine(t, phase);
                            break;
                        case E.SCP_MARKER_BTN: steps.Add(at with { Kind = "button", Value = l.Value }); break;
                        case E.SCP_MARKER_X: steps.Add(at with { Kind = "cell x", Value = l.Value }); break;
                        case E.SCP_MARKER_Y: steps.Add(at with { Kind = "cell y", Value = l.Value }); break;
                        case E.SCP_SCROLL_X: steps.Add(at with { Kind = "scroll x", Value = l.Value }); break;
                        case E.SCP_SCROLL_Y: steps.Add(at with { Kind = "scroll y", Value = l.Value }); break;
                    }
                }
                List<E>? First(int trigger) => events.FirstOrDefault(e => e[0].Trigger == trigger);
                steps.Add(new Step("creation", 0, stage, w, Phase.Creation, where));
                if (First(E.SCP_START_CREATION) is { } c) Read(c, Phase.Creation);
                steps.Add(new Step("battle", 0, stage, w, Phase.Battle, where));
                if (First(E.SCP_START_BATTLE) is { } b) Read(b, Phase.Battle);
                if (First(E.SCP_CHARGED_POWER) is { } p) Read(p, Phase.Battle);
                steps.Add(new Step("end", 0, stage, w, Phase.Battle, where));
                if (First(E.SCP_BATTLE_END) is { } e) Read(e, Phase.Battle);
            }
            stage++;
        }
        return steps;
    });

    static int IndexOf(Func<Step, bool> what, string name)
    {
        int i = Walk.Value.FindIndex(s => what(s));
        Assert.True(i >= 0, $"never in the scripts: {name}");
        return i;
    }

    static int Taught(int tutorial) => IndexOf(s => s.Kind == "tutorial" && s.Value == tutorial, $"tutorial {tutorial}");

    static int FirstMission(int mission) => IndexOf(s => s.Kind == "mission" && s.Value == mission, $"mission {mission}");

    /// <summary>The start (or, with <paramref name="end"/>, the end event) of the first battle that has something.</summary>
    static int FirstBattle(Func<int, int, WaveDataOne, bool> has, string name)
    {
        foreach (var s in Walk.Value.Where(s => s.Kind == "battle"))
        {
            var (type, index) = s.Stage < GameData.NUMOF_STAGES ? (GameData.STAGE_TYPE_STORY, s.Stage) : (GameData.STAGE_TYPE_EXTRA, 0);
            if (has(type, index, D.getWaveData(type, index)!.getWaveData(s.Wave)!)) return Walk.Value.IndexOf(s);
        }
        Assert.Fail("no battle has " + name);
        return -1;
    }

    /// <summary>The end of the first battle's own events (its start and full-gauge events count as in time).</summary>
    static int BattleEvents(int battle) => Walk.Value.FindIndex(battle, s => s.Kind == "end");

    static bool HeroesHave(WaveDataOne w, Func<Unit, bool> what) =>
        Enumerable.Range(0, w.getNumOfHeros()).Any(i => what(D.getHero(w.getHeroID(i))!));

    static bool Flies(Unit u) => Enumerable.Range(0, Unit.NUMOF_SKILLS).Any(s => u.getSkillID(D, s) == Skill.SK_FLYING);

    [Fact]
    public void The_goal_comes_before_the_first_build_step()
    {
        var walk = Walk.Value;
        int first = walk.FindIndex(s => s.Kind == "mission");
        var before = walk.Take(first).ToList();
        var stage = D.getWaveData(GameData.STAGE_TYPE_STORY, 0)!;
        var (gx, gy) = D.LoadStageMap(GameData.STAGE_TYPE_STORY, 0).FindGate(0);
        // The camera goes to the gate and a marker stands on it (or on its entrance just below), then on the lord.
        Assert.Contains(before, s => s.Kind == "scroll y" && Math.Abs(s.Value - gy) <= 1);
        Assert.True(Cells(before).Any(c => c.X == gx && c.Y - gy is >= 0 and <= 1), "no marker on the gate before the first mission");
        Assert.Contains((stage.GrimboPosX, stage.GrimboPosY), Cells(before));
    }

    /// <summary>Where the centre of row <paramref name="row"/> shows on screen (view units) with the camera sent to row <paramref name="scroll"/>.</summary>
    static float RowOnScreen(int row, int scroll) =>
        row * 32f + 16f - Math.Clamp(32f * scroll - 172f, Grimbo.Model.Driver.GrimboMain.SCROLL_Y_MIN, Grimbo.Model.Driver.GrimboMain.SCROLL_Y_MAX);

    [Fact]
    public void A_marked_cell_is_scrolled_to_where_the_message_window_leaves_it_in_sight()
    {
        // The message window covers view rows 132 to 260 and the command bar starts at 436, with the
        // instruction bar of a command (dig, wall, place) over it from 410: the whole cell, 16 either side
        // of its centre, shows above that. The arrow stands 24 high over the cell's centre, under the
        // resource bar (36 high).
        // A mission done from the summon or trap list leaves the list open (from 340 down) for the event
        // its completion starts: a cell that event marks must show above the list's bar.
        int[] fromList = [Mission.MIS_SELECT_SUMMON, Mission.MIS_SUMMON_SLIME, Mission.MIS_SUMMON_SLIME2, Mission.MIS_SELECT_TRAP,
            Mission.MIS_SET_SPIKE, Mission.MIS_SUMMON_ZOMBIE, Mission.MIS_SUMMON_PUMPKIN];
        int scroll = -1, x = -1;
        bool list = false;
        foreach (var s in Walk.Value)
        {
            if (s.Kind is "creation" or "battle" or "end") (scroll, list) = (-1, false);
            if (s.Kind == "mission") list = fromList.Contains(s.Value);
            if (s.Kind == "scroll y") scroll = s.Value;
            if (s.Kind == "cell x") x = s.Value;
            if (s.Kind != "cell y" || x < 0 || s.Value < 0) continue;
            Assert.True(scroll >= 0, $"{s.Where}: cell ({x}, {s.Value}) marked without scrolling to it");
            float y = RowOnScreen(s.Value, scroll), bottom = list ? 324f : 394f;
            Assert.True(y >= 60f && y <= 120f || y >= 276f && y <= bottom,
                $"{s.Where}: cell ({x}, {s.Value}) shows at {y} with the camera at row {scroll}, under the window or a bar{(list ? " (the list is open)" : "")}");
        }
    }

    static List<(int X, int Y)> Cells(IEnumerable<Step> steps)
    {
        var cells = new List<(int, int)>();
        int x = -1;
        foreach (var s in steps)
        {
            if (s.Kind == "cell x") x = s.Value;
            if (s.Kind == "cell y" && x >= 0 && s.Value >= 0) cells.Add((x, s.Value));
        }
        return cells;
    }

    public static TheoryData<string> Rules => new(RuleTable.Keys);

    /// <summary>Each rule: (where it is taught, where it first matters). Taught must come first.</summary>
    static readonly Dictionary<string, Func<(int Taught, int Matters)>> RuleTable = new()
    {
        // Heroes explore the nearest ways first, and a wall must leave one way from the gate to the lord.
        ["the heroes' way and the wall rule, before the first wall"] = () => (Taught(13), FirstMission(Mission.MIS_WALL)),
        ["the cells beside the gate, before the first wall"] = () => (Taught(14), FirstMission(Mission.MIS_WALL)),
        ["hero morale, in the first battle"] = () => (Taught(10), BattleEvents(FirstBattle((_, _, _) => true, "heroes"))),
        ["the speed buttons, in the first battle"] = () => (
            IndexOf(s => s.Kind == "button" && s.Value is MarkerTarget.SPEED_1 or MarkerTarget.SPEED_2 or MarkerTarget.PAUSE, "a marker on the speed buttons"),
            BattleEvents(FirstBattle((_, _, _) => true, "heroes"))),
        ["how units gain levels, before the second battle"] = () => (Taught(15), Walk.Value.FindIndex(s => s.Kind == "creation" && (s.Stage, s.Wave) != (0, 0))),
        ["the stage information, in stage 1"] = () => (
            IndexOf(s => s.Kind == "mission" && s.Value is Mission.MIS_SELECT_INFO or Mission.MIS_SELECT_INFO_2 or Mission.MIS_SELECT_INFO_3, "a stage-information mission"),
            Walk.Value.FindIndex(s => s.Kind == "end" && s.Stage == 0)),
        ["where the mana gauge is, in the first battle with a power"] = () => (
            IndexOf(s => s.Kind == "button" && s.Value == MarkerTarget.MANA, "a marker on the mana gauge"),
            BattleEvents(FirstBattle((t, i, w) => PowersBefore(t, i, w).Count > 0, "a lord power"))),
        ["areas open after a win, before the first area opens"] = () => (Taught(3), FirstCreationAfterUnlock(WaveDataOne.UNLOCK_AREA)),
        // The love ranking follows the result window of a stage's last wave, after its battle-end story.
        ["love, before the first love ranking"] = () => (Taught(4), Walk.Value.FindIndex(Walk.Value.FindLastIndex(s => s.Kind == "end" && s.Stage == 0), s => s.Kind == "creation")),
        ["more than one gate, before heroes come through two"] = () => (Taught(2), FirstBattle((_, _, w) =>
            Enumerable.Range(0, w.getNumOfHeros()).Select(w.getHeroHomeGate).Distinct().Count() > 1, "two gates")),
        ["flying heroes, before the first one"] = () => (Taught(6), FirstBattle((_, _, w) => HeroesHave(w, Flies), "a flying hero")),
        ["healers, before the first one"] = () => (Taught(7), FirstBattle((_, _, w) => HeroesHave(w, u => u.getUnitID() == 4), "a dryad")),
        ["the siren's song, before the first one"] = () => (Taught(17), FirstBattle((_, _, w) => HeroesHave(w, u => u.getUnitID() == 10), "a siren")),
        ["the special cells, before the first battle with one in an open area"] = () => (Taught(8), FirstBattle((t, i, w) =>
            D.LoadStageMap(t, i) is var m && Enumerable.Range(0, 27 * 45).Any(c => m.getCode(c % 27, c / 27) is 13 or 14 or (>= 17 and <= 24)
                && D.AreaMap.getMap(c % 27, c / 27) <= OpenArea(t, i, w)), "special cells")),
        // Taught as the creation mode opens, before the player can place anything: in time.
        ["bosses, before the first boss can be placed"] = () => (Taught(5), Walk.Value.FindIndex(FirstCreationAfterUnlock(WaveDataOne.UNLOCK_UNIT, id => D.getMonster(id)!.IsBoss), s => s.Kind == "battle")),
    };

    /// <summary>The creation mode that follows the first wave whose win hands out such an unlock.</summary>
    static int FirstCreationAfterUnlock(int type, Func<int, bool>? which = null)
    {
        var walk = Walk.Value;
        foreach (var s in walk.Where(s => s.Kind == "end"))
        {
            var (t, i) = s.Stage < GameData.NUMOF_STAGES ? (GameData.STAGE_TYPE_STORY, s.Stage) : (GameData.STAGE_TYPE_EXTRA, 0);
            var w = D.getWaveData(t, i)!.getWaveData(s.Wave)!;
            if (Enumerable.Range(0, w.getNumOfUnlock()).Any(u => w.getUnlockType(u) == type && (which == null || which(w.getUnlockID(u)))))
                return walk.FindIndex(walk.IndexOf(s), x => x.Kind == "creation");
        }
        Assert.Fail("no wave unlocks " + type);
        return -1;
    }

    /// <summary>The highest area open in a wave: the stage's start area and one more for each area unlock of the waves before.</summary>
    static int OpenArea(int type, int index, WaveDataOne wave)
    {
        var stage = D.getWaveData(type, index)!;
        int area = stage.StartArea;
        foreach (var w in stage.Waves)
        {
            if (w == wave) break;
            for (int u = 0; u < w.getNumOfUnlock(); u++)
                if (w.getUnlockType(u) == WaveDataOne.UNLOCK_AREA) area++;
        }
        return area;
    }

    /// <summary>The lord powers in hand when a battle of this wave starts (unlocked by the waves before it).</summary>
    static List<int> PowersBefore(int type, int index, WaveDataOne wave)
    {
        var powers = new List<int>();
        var order = Enumerable.Range(0, GameData.NUMOF_STAGES).Select(i => (GameData.STAGE_TYPE_STORY, i)).Append((GameData.STAGE_TYPE_EXTRA, 0));
        foreach (var (t, i) in order)
            foreach (var w in D.getWaveData(t, i)!.Waves)
            {
                if (w == wave) return powers;
                for (int u = 0; u < w.getNumOfUnlock(); u++)
                    if (w.getUnlockType(u) == WaveDataOne.UNLOCK_POWER) powers.Add(w.getUnlockID(u));
            }
        return powers;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_rule_is_taught_before_it_first_matters(string rule)
    {
        var (taught, matters) = RuleTable[rule]();
        Assert.True(matters >= 0, $"{rule}: the moment it matters was not found");
        Assert.True(taught < matters, $"{rule}: taught at {Walk.Value[taught].Where}, but it matters at {Walk.Value[Math.Min(matters, Walk.Value.Count - 1)].Where}");
    }

    [Fact]
    public void Every_power_is_shown_on_its_button_in_the_first_battle_it_can_be_cast()
    {
        var taught = new HashSet<int>();
        foreach (var battle in Walk.Value.Where(s => s.Kind == "battle").ToList())
        {
            var (t, i) = battle.Stage < GameData.NUMOF_STAGES ? (GameData.STAGE_TYPE_STORY, battle.Stage) : (GameData.STAGE_TYPE_EXTRA, 0);
            int start = Walk.Value.IndexOf(battle);
            var marked = Walk.Value.Skip(start).TakeWhile(s => s.Kind != "end").Where(s => s.Kind == "button").Select(s => s.Value - MarkerTarget.POWER).ToHashSet();
            foreach (int p in PowersBefore(t, i, D.getWaveData(t, i)!.getWaveData(battle.Wave)!).Where(p => !taught.Contains(p)))
            {
                Assert.True(marked.Contains(p), $"{battle.Where}: the first battle with power {p} does not show its button");
                taught.Add(p);
            }
        }
        Assert.Equal([0, 1, 2, 3], taught.Order());
    }

    /// <summary>What each mission asks the player to tap: a button, or a cell (-1).</summary>
    static readonly Dictionary<int, int[]> MissionTargets = new()
    {
        [Mission.MIS_SELECT_DIG] = [MarkerTarget.DIG],
        [Mission.MIS_DIG] = [-1],
        [Mission.MIS_SELECT_WALL] = [MarkerTarget.WALL],
        [Mission.MIS_WALL] = [-1],
        [Mission.MIS_SELECT_SUMMON] = [MarkerTarget.SUMMON],
        [Mission.MIS_SUMMON_SLIME] = [MarkerTarget.LIST_MONSTER + Unit.UNIT_GREENSLIME, -1],
        [Mission.MIS_SUMMON_SLIME2] = [MarkerTarget.LIST_MONSTER + Unit.UNIT_GREENSLIME],
        [Mission.MIS_SELECT_TRAP] = [MarkerTarget.TRAP],
        [Mission.MIS_SET_SPIKE] = [MarkerTarget.LIST_TRAP + Unit.TRAP_SPIKE, -1],
        [Mission.MIS_MOVE_GRIMBO] = [-1],
        [Mission.MIS_SELECT_OPEN] = [MarkerTarget.OPEN],
        [Mission.MIS_SELECT_OPEN2] = [MarkerTarget.OPEN],
        [Mission.MIS_SUMMON_ZOMBIE] = [MarkerTarget.LIST_MONSTER + Unit.UNIT_ZOMBIE],
        [Mission.MIS_SELECT_THUNDER] = [MarkerTarget.POWER + GrimboPower.POWER_THUNDER],
        // Casting on a hero: any hero will do.
        [Mission.MIS_USE_THUNDER] = [],
        [Mission.MIS_SELECT_INFO] = [MarkerTarget.STAGE_INFO],
        [Mission.MIS_SELECT_INFO_2] = [MarkerTarget.STAGE_INFO],
        [Mission.MIS_SELECT_INFO_3] = [MarkerTarget.STAGE_INFO],
        [Mission.MIS_SELECT_TREASURE] = [MarkerTarget.TREASURE],
        [Mission.MIS_GACHA_1] = [MarkerTarget.LOTTERY_ONE],
        [Mission.MIS_SUMMON_PUMPKIN] = [MarkerTarget.LIST_MONSTER + 5],
        [Mission.MIS_SELECT_LAMIA] = [-1],
    };

    [Fact]
    public void Every_mission_points_at_what_it_asks_to_tap_in_the_mode_where_it_is_there()
    {
        var walk = Walk.Value;
        foreach (var (s, i) in walk.Select((s, i) => (s, i)).Where(x => x.s.Kind == "mission"))
        {
            // The pointers set since the event began (the last "creation"/"battle"/"end" or mission before it).
            int from = walk.FindLastIndex(i - 1, x => x.Kind is "mission" or "creation" or "battle" or "end") + 1;
            var span = walk.Skip(from).Take(i - from).ToList();
            var buttons = span.Where(x => x.Kind == "button").Select(x => x.Value).ToHashSet();
            foreach (int want in MissionTargets[s.Value])
            {
                if (want == -1) Assert.True(Cells(span).Count > 0, $"{s.Where}: mission {s.Value} asks for a cell but marks none");
                else Assert.True(buttons.Contains(want), $"{s.Where}: mission {s.Value} asks for button {want} but marks {string.Join(",", buttons)}");
            }
        }
        // Buttons live in one mode: the menu and the lists while building, the powers, speeds and gauge in battle.
        foreach (var b in walk.Where(x => x.Kind == "button" && x.Value != MarkerTarget.NONE))
        {
            bool battleOnly = b.Value is >= MarkerTarget.POWER and < MarkerTarget.LOTTERY_ONE;
            Assert.True(battleOnly == (b.Phase == Phase.Battle), $"{b.Where}: button {b.Value} marked in the {b.Phase} mode");
        }
    }
}
