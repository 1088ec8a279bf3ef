/*
 * Compares the compiled records with one another and with the ids and counts fixed in the game's
 * constants, adding an error to the compiler's diagnostics for each breach. Check is the entry
 * point and needs the compiler's records and source paths filled in: it compares file names with
 * the required ones first, then runs the checks group by group. No group uses another's result;
 * each fetches its tables by resource name and skips a test when a table it needs is absent.
 * Stages ties each wave file to its map, and PlayerTexts feeds the glossary check. Map cells are
 * flat arrays stored row by row, so cell (x, y) is at y * GRID_W + x.
 */
using System.Text.RegularExpressions;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Meta;

namespace Grimbo.Content;

/// <summary>
/// The rules the game relies on, checked over the whole content set before anything is written:
/// fixed ids and counts, indices into other tables, the unlock order of waves, stage and map cells,
/// and the script rules of the event engines.
/// </summary>
public sealed partial class ContentChecker
{
    /// <summary>
    /// The records, source paths, glossary and diagnostics are all reached through this one object;
    /// the checker keeps no state of its own between checks.
    /// </summary>
    readonly ContentCompiler mC;

    public ContentChecker(ContentCompiler compiler) => mC = compiler;

    /// <summary>
    /// Position falls back in steps: a null node means the whole file (0, 0), an empty field means
    /// the record's first column, and otherwise the field's own position is used. A name without a
    /// source path stands in for its path, so missing files can be reported too.
    /// </summary>
    void Err(string name, DataNode? node, string field, string message)
    {
        var path = mC.SourcePaths.GetValueOrDefault(name, name);
        if (node == null)
        {
            mC.Diag.Error(path, 0, 0, message);
            return;
        }
        var (line, col) = field.Length > 0 ? node.PosOf(field) : (node.Line, 1);
        mC.Diag.Error(path, line, col, message);
    }

    /// <summary>
    /// Null means there are no records under that name. Callers test for it and skip, since a
    /// missing required file is reported separately by Check.
    /// </summary>
    List<DataNode>? Get(string name) => mC.Records.GetValueOrDefault(name);

    /// <summary>
    /// Tables and tutorial scripts that must be present by name. Wave and map files are not listed
    /// here because Check takes their names from Stages.
    /// </summary>
    static readonly string[] RequiredFiles =
    [
        "monster", "hero", "trap", "skill", "effects", "grimbopower", "powerup", "mission", "achievement", "map_area",
        "events_unit_tutorial", "events_trap_tutorial", "events_tutorial",
    ];

    /// <summary>Every stage file the game loads, with its map.</summary>
    public static IEnumerable<(string Wave, string Map, int Type, int Index)> Stages()
    {
        // File names count from 1 while the index counts from 0: wave_3 goes with index 2. The
        // stage checks rely on this offset when they compare an index with the 1-based ids of
        // unlocks.
        for (int i = 1; i <= GameData.NUMOF_STAGES; i++) yield return ("wave_" + i, "map_" + i, GameData.STAGE_TYPE_STORY, i - 1);
        for (int i = 1; i <= GameData.NUMOF_EXTRA_STAGES; i++) yield return ("wave_ex_" + i, "map_ex_" + i, GameData.STAGE_TYPE_EXTRA, i - 1);
        for (int i = 1; i <= GameData.NUMOF_DEBUG_STAGES; i++) yield return ("wave_debug_" + i, "map_debug_" + i, GameData.STAGE_TYPE_DEBUG, i - 1);
    }

    public void Check()
    {
        // Presence is tested on the source paths, not on the records, so a file that has a source
        // but gave no records is not called missing.
        foreach (var f in RequiredFiles)
            if (!mC.SourcePaths.ContainsKey(f)) mC.Diag.Error(f, 0, 0, $"missing content file for Data/{f}");
        var stageNames = Stages().ToList();
        foreach (var (wave, map, _, _) in stageNames)
        {
            if (!mC.SourcePaths.ContainsKey(wave)) mC.Diag.Error(wave, 0, 0, $"missing content file for Data/{wave}");
            if (!mC.SourcePaths.ContainsKey(map)) mC.Diag.Error(map, 0, 0, $"missing content file for Data/{map}");
        }
        // The reverse test of the one above: a wave or map file whose name is not produced by
        // Stages is an error. The two kinds are matched separately, so a map cannot pass under a
        // wave's name.
        foreach (var name in mC.Records.Keys)
        {
            var kind = Schemas.ByResourceName(name);
            if ((kind == Schemas.StageFile && !stageNames.Any(s => s.Wave == name)) || (kind == Schemas.MapFile && !stageNames.Any(s => s.Map == name)))
                mC.Diag.Error(mC.SourcePaths[name], 0, 0, $"'{name}' is not a stage the game loads (wave_1..wave_10, wave_ex_1, wave_debug_1..2 and their maps)");
        }
        // Errors are collected rather than thrown, so all six groups run even when an earlier one
        // found faults, and one run reports them together.
        CheckKinds();
        CheckTables();
        CheckMaps();
        CheckStages();
        CheckEvents();
        CheckGlossary();
    }

    /// <summary>
    /// Every text of the content the player reads, with the record and field it stands in: names,
    /// descriptions and speech of the kinds, the tables' names and texts, stage names and summaries,
    /// and the scripts' texts and headers.
    /// </summary>
    public IEnumerable<(string Name, DataNode Node, string Field, string Text)> PlayerTexts()
    {
        // Sorting by ordinal name makes the order of the texts, and so of the glossary errors,
        // independent of the dictionary's order and of the culture.
        foreach (var (name, records) in mC.Records.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            var kind = Schemas.ByResourceName(name);
            // These are the plain string fields of each record. Kinds that fall through to the
            // empty list, such as event scripts, can still yield texts from the special cases
            // further down. A new table with text for the player has to be added here, or the
            // glossary check will pass over it.
            string[] fields =
                kind == Schemas.MonsterFile || kind == Schemas.HeroFile || kind == Schemas.TrapFile ? ["mName"]
                : name is "skill" or "grimbopower" or "powerup" ? ["mName", "mText"]
                : name is "effects" or "achievement" ? ["Name", "Text"]
                : name == "mission" ? ["mText"]
                : kind == Schemas.StageFile ? ["StageName", "StageSummary"]
                : [];
            foreach (var r in records)
            {
                // The type test comes first because Str is only wanted on a field that holds a
                // string; empty texts are left out.
                foreach (var f in fields)
                    if (r.IsStr(f) && r.Str(f).Length > 0) yield return (name, r, f, r.Str(f));
                if (kind == Schemas.MonsterFile || kind == Schemas.HeroFile || kind == Schemas.TrapFile)
                {
                    // For units mText is a list of child records, each with its own mText string,
                    // whereas in the skill, power and upgrade tables it is a string directly on
                    // the record. The child is yielded as the node, so an error points at that one
                    // line of text.
                    foreach (var t in r.List("mText")) yield return (name, t, "mText", t.Str("mText"));
                    foreach (var sp in r.List("mSpeech")) yield return (name, sp, "Speech", sp.Str("Speech"));
                }
                // Only these four commands contribute script text. The field is given as
                // "operand", the name under which a script line's operand is positioned, although
                // the text itself is stored in mText.
                if (kind == Schemas.EventFile && r.Int("mCommand") is EventScript.SCP_TEXT or EventScript.SCP_HEADER or EventScript.SCP_EMOTE or EventScript.SCP_NOTE)
                    yield return (name, r, "operand", r.Str("mText"));
            }
        }
    }

    void CheckGlossary()
    {
        // Without a glossary there is nothing to compare with, and the texts are not walked at
        // all.
        if (mC.Glossary is not { } g) return;
        foreach (var (name, node, field, text) in PlayerTexts())
            foreach (var (word, term) in g.Offences(text))
                Err(name, node, field, $"'{word}' is not the game's word: write {term} (see {Path.GetFileName(mC.GlossaryPath)})");
    }

    // ---- kinds ----

    void CheckKinds()
    {
        // Filled across both the monster and the trap passes of the loop, then compared with the
        // full range of rarities after it.
        var gachaRarities = new HashSet<int>();
        foreach (var (name, names) in new[] { ("monster", Names.Monsters), ("hero", Names.Heroes), ("trap", Names.Traps) })
        {
            var units = Get(name);
            if (units == null) continue;
            // The row number is the unit's id, which is why the loop counts instead of using
            // foreach: the name in the cost error is looked up from it.
            for (int id = 0; id < units.Count; id++)
            {
                var u = units[id];
                int atk = u.Int("mAtkType");
                if (atk is Unit.ATKTYPE_RANGED_SPLASH or Unit.ATKTYPE_AREA_CONTINUE)
                    Err(name, u, "mAtkType", $"attack type {Names.AtkTypes.Format(atk)} has no behaviour for units");
                // Monsters and traps gain experience; their next level divides by the cost.
                if (name != "hero" && u.Int("mCost") < 1)
                    Err(name, u, "mCost", $"[{names.Format(id)}] needs a cost of at least 1 (levels are priced by cost)");
                if (u.Int("mAtkRange") < 0) Err(name, u, "mAtkRange", "range must not be negative");
                // Heroes are left out, so a hero marked as gacha does not count as filling a
                // rarity.
                if (u.Int("IsGacha") != 0 && name != "hero") gachaRarities.Add(u.Int("Rarity"));
            }
            // The rows below are picked by fixed ids, so they are only looked at when the table
            // has exactly the expected number of monsters; in a shorter or longer table an id
            // could fall outside or mean another unit.
            if (name == "monster" && units.Count == Names.Monsters.Count)
            {
                var lord = units[Unit.UNIT_GRIMBO];
                if (lord.Int("IsBoss") != 0) Err(name, lord, "IsBoss", "the lord must not be a boss (no boss could ever be placed)");
                if (lord.Int("IsGacha") != 0) Err(name, lord, "IsGacha", "the lord cannot be drawn");
                if (lord.Int("mIsTargetable") == 0 || lord.Int("mIsSight") == 0) Err(name, lord, "mIsTargetable", "the lord must be targetable and visible");
                var ghost = units[Unit.UNIT_DEATH];
                if (ghost.Int("IsGacha") != 0) Err(name, ghost, "IsGacha", "DEATH only comes from the lord's power; it cannot be drawn");
            }
        }
        // Both tables are needed, since a rarity may be filled by either one. With one absent,
        // rarities that only it provides would be reported wrongly. The loop runs over the numeric
        // range from BRONZE to BOSS, both included.
        if (Get("monster") != null && Get("trap") != null)
            for (int r = Unit.BRONZE; r <= Unit.BOSS; r++)
                if (!gachaRarities.Contains(r))
                    Err("monster", null, "", $"no gacha monster or trap of rarity {Names.Rarities.Format(r)}: a draw of that rarity would give nothing");
    }

    // ---- tables ----

    void CheckTables()
    {
        var skills = Get("skill");
        if (skills != null && skills.Count == 0) Err("skill", null, "", "the skill table is empty");

        var effects = Get("effects");
        if (effects != null)
        {
            if (effects.Count != Names.Effects.Count) Err("effects", null, "", $"there are {Names.Effects.Count} effects (ids 0..{Names.Effects.Count - 1}), not {effects.Count}");
            // Row number and ID must agree. If rows 3 and 4 are swapped, both are reported, each
            // with the effect that belongs in its place.
            for (int i = 0; i < effects.Count; i++)
                if (effects[i].Int("ID") != i)
                    Err("effects", effects[i], "ID", $"effect {Names.Effects.Format(effects[i].Int("ID"))} is out of place: row {i} is effect {Names.Effects.Format(i)}");
        }

        var powers = Get("grimbopower");
        if (powers != null)
        {
            if (powers.Count != Names.Powers.Count) Err("grimbopower", null, "", $"there are {Names.Powers.Count} powers, not {powers.Count}");
            for (int i = 0; i < powers.Count; i++)
            {
                var p = powers[i];
                // The MAP target and the SUMMON_DEATH power must go together: that power needs it
                // and every other power must not have it. The two tests below cover the two ways
                // to break this.
                bool map = p.Int("mTarget") == GrimboPower.TRG_MAP;
                if (i == GrimboPower.POWER_SUMMON_DEATH && !map) Err("grimbopower", p, "mTarget", "SUMMON_DEATH is cast on a map cell: its target is MAP");
                if (i != GrimboPower.POWER_SUMMON_DEATH && map) Err("grimbopower", p, "mTarget", $"{Names.Powers.Format(i)} is cast on a unit: its target is EN or PL");
                if (p.Int("Cost") < 1) Err("grimbopower", p, "Cost", "a power costs at least 1 gauge");
            }
        }

        var missions = Get("mission");
        if (missions != null)
        {
            if (missions.Count != Mission.NUMOF_MISSIONS) Err("mission", null, "", $"there are {Mission.NUMOF_MISSIONS} missions, not {missions.Count}");
            // As with effects, the row number must equal the stored id, because missions are
            // referred to by number in the scripts.
            for (int i = 0; i < missions.Count; i++)
                if (missions[i].Int("mID") != i)
                    Err("mission", missions[i], "mID", $"mission id {missions[i].Int("mID")} is out of place: row {i} must be mission {Names.Missions.Format(i)}");
        }

        var achievements = Get("achievement");
        if (achievements != null)
        {
            if (achievements.Count == 0) Err("achievement", null, "", "the achievement table is empty");
            foreach (var a in achievements)
            {
                int sub = a.Int("SubID");
                // SubID is checked only for the two stage-clear achievements, where it is a stage
                // index counted from 0. This differs from stage unlocks in the wave files, whose
                // ids count from 1.
                switch (a.Int("ID"))
                {
                    case Achievements.ACHIEVE_STAGE_CLEAR when sub < 0 || sub >= GameData.NUMOF_STAGES:
                        Err("achievement", a, "SubID", $"story stage index {sub} outside 0..{GameData.NUMOF_STAGES - 1}");
                        break;
                    case Achievements.ACHIEVE_STAGE_CLEAR_EX when sub < 0 || sub >= GameData.NUMOF_EXTRA_STAGES:
                        Err("achievement", a, "SubID", $"extra stage index {sub} outside 0..{GameData.NUMOF_EXTRA_STAGES - 1}");
                        break;
                }
                if (a.Int("AchievedValue") < 1) Err("achievement", a, "AchievedValue", "an achievement needs a target of at least 1");
            }
        }

        var upgrades = Get("powerup");
        if (upgrades != null)
            foreach (var u in upgrades)
                if (u.List("mCosts").Count != u.List("mPower").Count)
                    Err("powerup", u, "mPower", $"{u.List("mCosts").Count} costs but {u.List("mPower").Count} powers: one of each per level");
    }

    // ---- maps ----

    static bool IsWallCode(int c) => c is StageMapData.MAPDATA_W or StageMapData.MAPDATA_X
        or (>= StageMapData.MAPDATA_S1 and <= StageMapData.MAPDATA_G3) or StageMapData.MAPDATA_NW
        or StageMapData.MAPDATA_MW or StageMapData.MAPDATA_TW;

    /// <summary>
    /// Holds the same three codes as GateCodes below; a gate code added to one must be added to the
    /// other, or the road test and the gate search will disagree.
    /// </summary>
    static bool IsGateCode(int c) => c is StageMapData.MAPDATA_GA or StageMapData.MAPDATA_GA2 or StageMapData.MAPDATA_GA3;

    /// <summary>
    /// Hole codes are kept apart from wall codes: a hole is not road, so nothing can be placed on
    /// it, yet it does not satisfy the rule for the outer ring either.
    /// </summary>
    static bool IsHoleCode(int c) => c is StageMapData.MAPDATA_H or StageMapData.MAPDATA_HT or StageMapData.MAPDATA_HM or StageMapData.MAPDATA_HN;

    /// <summary>Any code that is not wall, bedrock, a gate or a hole reads as road.</summary>
    static bool IsRoadCode(int c) => !IsWallCode(c) && !IsGateCode(c) && !IsHoleCode(c);

    /// <summary>
    /// The order carries meaning: position k is gate letter A + k, and gate number k + 1 in the
    /// waves' hero entries.
    /// </summary>
    static readonly int[] GateCodes = [StageMapData.MAPDATA_GA, StageMapData.MAPDATA_GA2, StageMapData.MAPDATA_GA3];

    /// <summary>Gate cells of a parsed map (x, y, or −1 when missing).</summary>
    static (int X, int Y)[] Gates(int[] cells)
    {
        // The result has a slot for each gate letter, whether or not the gate is on the map;
        // callers test X < 0 before using a position.
        var g = new (int, int)[3] { (-1, -1), (-1, -1), (-1, -1) };
        for (int i = 0; i < cells.Length; i++)
        {
            // IndexOf gives -1 for a cell that is no gate. If a gate appears twice the later cell
            // wins here; CheckMaps reports the duplicate.
            int k = Array.IndexOf(GateCodes, cells[i]);
            if (k >= 0) g[k] = (i % Schemas.GRID_W, i / Schemas.GRID_W);
        }
        return g;
    }

    /// <summary>
    /// Needs a map with a record, which CheckMaps has made sure of before calling. x and y count
    /// from 0 and the reported column from 1.
    /// </summary>
    void MapErr(string name, int x, int y, string message)
    {
        var node = Get(name)![0];
        // Grid rows start on the line after "grid:".
        mC.Diag.Error(mC.SourcePaths[name], node.Line + 1 + y, x + 1, message);
    }

    void CheckMaps()
    {
        foreach (var (_, map, _, _) in Stages())
        {
            // The pattern matches only a list with exactly one record, so an absent or empty map
            // is passed over here.
            if (Get(map) is not [var node]) continue;
            var cells = MapText.Cells(node);
            for (int k = 0; k < 3; k++)
            {
                // Collects the flat indices of this gate's cells in reading order. The first is
                // taken as the real gate and each later one is reported; an index i is cell (i %
                // GRID_W, i / GRID_W). Only gate A, k = 0, has to exist.
                var at = Enumerable.Range(0, cells.Length).Where(i => cells[i] == GateCodes[k]).ToList();
                if (k == 0 && at.Count == 0) Err(map, node, "", "the map has no gate A (the first gate is required)");
                foreach (var i in at.Skip(1)) MapErr(map, i % Schemas.GRID_W, i / Schemas.GRID_W, $"a second gate {(char)('A' + k)}");
            }
            for (int y = 0; y < Schemas.GRID_H; y++)
                for (int x = 0; x < Schemas.GRID_W; x++)
                {
                    int c = cells[y * Schemas.GRID_W + x];
                    bool ring = x == 0 || y == 0 || x == Schemas.GRID_W - 1 || y == Schemas.GRID_H - 1;
                    if (ring && !IsWallCode(c) && !IsGateCode(c)) MapErr(map, x, y, "the outer ring of the map is wall or bedrock (gates excepted)");
                    // The entrance spans columns x - 1 to x + 1 and rows y to y + 3. So x must lie
                    // in 1..GRID_W - 2, and y may be at most GRID_H - 4.
                    if (IsGateCode(c) && (x < 1 || x > Schemas.GRID_W - 2 || y + 3 > Schemas.GRID_H - 1))
                        MapErr(map, x, y, "a gate's entrance (3 columns, 4 rows below it) must lie inside the map");
                }
        }
        if (Get("map_area") is [var area])
            foreach (var v in MapText.Cells(area))
                if (v < 0) { Err("map_area", area, "", "area numbers are not negative"); break; }
    }

    // ---- stages ----

    void CheckStages()
    {
        // One area map serves all stages. When it is absent this stays null and the tests on
        // locked areas are skipped, while the others still run.
        int[]? areaCells = Get("map_area") is [var a] ? MapText.Cells(a) : null;
        foreach (var (waveName, mapName, type, index) in Stages())
        {
            if (Get(waveName) is not [var stage]) continue;
            var waves = stage.List("waves");
            if (waves.Count == 0) Err(waveName, stage, "", "a stage needs at least one wave");
            // A wave file is still checked when its map is absent: cells and gates stay null, and
            // the tests that need them are left out.
            int[]? cells = Get(mapName) is [var m] ? MapText.Cells(m) : null;
            var gates = cells != null ? Gates(cells) : null;
            int startArea = stage.Int("StartArea");
            if (startArea < 1) Err(waveName, stage, "StartArea", "start_area is at least 1");

            // Entrance cells: 3 columns around each gate, 4 rows from the gate down.
            bool IsEntrance(int x, int y) => gates != null && gates.Any(g => g.X >= 0 && x >= g.X - 1 && x <= g.X + 1 && y >= g.Y && y <= g.Y + 3);

            string? CellProblem(int x, int y)
            {
                // The bounds test has to come first, since the coordinates index the arrays below.
                // Without it, x = GRID_W would silently read the first cell of the next row.
                if (x < 0 || y < 0 || x >= Schemas.GRID_W || y >= Schemas.GRID_H) return "outside the map";
                if (cells == null) return null;
                int c = cells[y * Schemas.GRID_W + x];
                if (!IsRoadCode(c)) return "not a road cell on the map";
                if (IsEntrance(x, y)) return "inside a gate's entrance";
                // Areas up to start_area are open from the beginning. With start_area 1, a cell in
                // area 2 is refused even if a later wave opens that area, because the lord and the
                // first units are placed before any wave.
                if (areaCells != null && areaCells[y * Schemas.GRID_W + x] > startArea) return $"in area {areaCells[y * Schemas.GRID_W + x]}, locked at the start (start_area {startArea})";
                return null;
            }

            int lx = stage.Int("GrimboPosX"), ly = stage.Int("GrimboPosY");
            if (CellProblem(lx, ly) is string lp) Err(waveName, stage, "GrimboPosX", $"the lord's cell ({lx}, {ly}) is {lp}");
            // The lord's cell is entered first, so a unit placed on the lord is reported as
            // standing on a taken cell.
            var used = new HashSet<(int, int)> { (lx, ly) };
            int bosses = 0;
            foreach (var u in stage.List("initUnits"))
            {
                int ux = u.Int("mInitUnitPosX"), uy = u.Int("mInitUnitPosY");
                bool monster = u.Int("mInitUnitType") == Unit.MONSTER;
                if (monster && u.Int("mInitUnit") == Unit.UNIT_GRIMBO) Err(waveName, u, "mInitUnit", "the lord is placed with 'lord', not as a unit");
                // A unit with a bad cell is reported once and its cell is not recorded; only
                // acceptable cells take part in the search for duplicates.
                if (CellProblem(ux, uy) is string up) Err(waveName, u, "mInitUnitPosX", $"the unit's cell ({ux}, {uy}) is {up}");
                else if (!used.Add((ux, uy))) Err(waveName, u, "mInitUnitPosX", $"cell ({ux}, {uy}) is already taken");
                if (u.Int("mInitUnitLV") < 1) Err(waveName, u, "mInitUnitLV", "a unit's level is at least 1");
                // The counter is raised only when the earlier conditions have shown the unit to be
                // a boss, so their order matters. The first boss makes it 1 and passes; the second
                // and later ones are reported.
                if (monster && Get("monster") is { } ms && u.Int("mInitUnit") < ms.Count && ms[u.Int("mInitUnit")].Int("IsBoss") != 0 && ++bosses > 1)
                    Err(waveName, u, "mInitUnit", "only one boss may be placed");
            }

            bool unlocksNext = false;
            // Highest area open so far. An area unlock raises it by one, but only after the heroes
            // of its own wave were checked, so it helps from the next wave on: with start_area 1
            // and an AREA unlock in wave 1, a gate in area 2 is accepted from wave 2.
            int openArea = startArea;
            foreach (var w in waves)
            {
                foreach (var h in w.List("heroes"))
                {
                    // Gates are numbered from 1 here, while the gate array counts from 0. The
                    // range test guards the indexing in the branches after it.
                    int g = h.Int("mHeroGate");
                    if (g < 1 || g > 3) Err(waveName, h, "mHeroGate", $"gate {g} outside 1..3");
                    else if (gates != null && gates[g - 1].X < 0) Err(waveName, h, "mHeroGate", $"gate {g} ({(char)('A' + g - 1)}) is not on {mapName}");
                    else if (gates != null && areaCells != null && areaCells[gates[g - 1].Y * Schemas.GRID_W + gates[g - 1].X] is int ga && ga > openArea)
                        Err(waveName, h, "mHeroGate", $"gate {g} ({(char)('A' + g - 1)}) lies in area {ga}, still locked in this wave (open up to {openArea})");
                    if (h.Int("mHeroLevel") < 1) Err(waveName, h, "mHeroLevel", "a hero's level is at least 1");
                    if (h.Int("mGenerateTime") < 0) Err(waveName, h, "mGenerateTime", "an entry time is not negative");
                }
                // Reset for each wave, since the order of unlocks matters only within one wave's
                // list.
                bool sawKind = false;
                foreach (var u in w.List("unlocks"))
                {
                    int t = u.Int("mUnlockType"), id = u.Int("mUnlock");
                    if (t == WaveDataOne.UNLOCK_AREA) openArea++;
                    bool kindUnlock = t is WaveDataOne.UNLOCK_UNIT or WaveDataOne.UNLOCK_TRAP;
                    if (kindUnlock) sawKind = true;
                    else if (sawKind)
                        Err(waveName, u, "mUnlockType", $"unlock {Names.UnlockTypes.Format(t)} after a UNIT or TRAP unlock is never handed out: list powers, areas and stages first");
                    // Only unlocks of the lord or DEATH and stage ids out of range match a case;
                    // other types and good values pass through untouched.
                    switch (t)
                    {
                        case WaveDataOne.UNLOCK_UNIT when id is Unit.UNIT_GRIMBO or Unit.UNIT_DEATH:
                            Err(waveName, u, "mUnlock", $"{Names.Monsters.Format(id)} is never unlocked");
                            break;
                        case WaveDataOne.UNLOCK_STAGE when id < 1 || id > GameData.NUMOF_STAGES:
                            Err(waveName, u, "mUnlock", $"story stage {id} outside 1..{GameData.NUMOF_STAGES}");
                            break;
                        case WaveDataOne.UNLOCK_STAGE_EXTRA when id < 1 || id > GameData.NUMOF_EXTRA_STAGES:
                            Err(waveName, u, "mUnlock", $"extra stage {id} outside 1..{GameData.NUMOF_EXTRA_STAGES}");
                            break;
                    }
                    // The stage list shows story stage i at place i and the extra stages after the tenth, one
                    // place for each stage opened: stages must open in that order, none skipped.
                    if (StageListGap(type, index, t, id) is string gap) Err(waveName, u, "mUnlock", gap);
                    if (type == GameData.STAGE_TYPE_STORY)
                    {
                        // Index counts from 0 and the id from 1, so the stage at index 0 must
                        // unlock stage 2. The last story stage has no successor and must open
                        // extra stage 1 instead. Any wave of the stage may do it.
                        if (index + 1 < GameData.NUMOF_STAGES && t == WaveDataOne.UNLOCK_STAGE && id == index + 2) unlocksNext = true;
                        if (index + 1 == GameData.NUMOF_STAGES && t == WaveDataOne.UNLOCK_STAGE_EXTRA && id == 1) unlocksNext = true;
                    }
                }
            }
            // A stage without waves was already reported above, so a second error about its
            // missing unlock is held back.
            if (type == GameData.STAGE_TYPE_STORY && waves.Count > 0 && !unlocksNext)
                Err(waveName, stage, "", index + 1 < GameData.NUMOF_STAGES
                    ? $"no wave unlocks the next stage (unlock = STAGE {index + 2})"
                    : "no wave unlocks the extra stage (unlock = STAGE_EXTRA 1)");
        }
    }

    /// <summary>Why an unlock of stage <paramref name="id"/> (1-based) by stage (type, index) would leave a gap in the stage list, or none.</summary>
    static string? StageListGap(int type, int index, int unlockType, int id)
    {
        // Debug stages are exempt from the order. After this line a stage that is not a story
        // stage must be an extra stage, which the !story case below relies on.
        if (type == GameData.STAGE_TYPE_DEBUG) return null;
        bool story = type == GameData.STAGE_TYPE_STORY;
        // A stage may open its direct successor or any earlier one, but nothing beyond. From story
        // stage 3 (index 2), STAGE 4 passes because 4 is not above index + 2, while STAGE 5 is
        // reported as skipping stage 4. Extra stages follow the same rule among themselves, and
        // only the last story stage may open them.
        return unlockType switch
        {
            WaveDataOne.UNLOCK_STAGE when story && id > index + 2 =>
                $"story stage {id} would open before story stage {index + 2}: the stage list shows the stages in the order they open",
            WaveDataOne.UNLOCK_STAGE_EXTRA when story && index + 1 < GameData.NUMOF_STAGES =>
                $"the extra stages open after the tenth story stage (the stage list shows them after it), not from story stage {index + 1}",
            WaveDataOne.UNLOCK_STAGE_EXTRA when !story && id > index + 2 =>
                $"extra stage {id} would open before extra stage {index + 2}: the stage list shows the stages in the order they open",
            _ => null,
        };
    }

    // ---- event scripts ----

    [GeneratedRegex(@"^events_(ex)?(\d+)_(\d+)$")]
    private static partial Regex StageEventName();

    /// <summary>Where an event runs, from its trigger: the creation mode, the battle, or not known.</summary>
    enum Mode { Unknown, Creation, Battle }

    /// <summary>
    /// A mission trigger gives Unknown here because the trigger alone does not decide it;
    /// CheckMissionModes looks up where that mission was given.
    /// </summary>
    static Mode ModeOf(int trigger) => trigger switch
    {
        EventScript.SCP_START_CREATION or EventScript.SCP_MENU or EventScript.SCP_CLOSE_MENU => Mode.Creation,
        EventScript.SCP_START_BATTLE or EventScript.SCP_CHARGED_POWER or EventScript.SCP_BATTLE_END => Mode.Battle,
        _ => Mode.Unknown,
    };

    /// <summary>
    /// The thunder missions can only be done in battle (the power buttons, mana and casting exist only
    /// there); given in the creation mode they would lock the gate for good. An event started by a
    /// completed mission runs in the mode of the event that gave that mission.
    /// </summary>
    void CheckMissionModes(string name, List<DataNode> lines)
    {
        // Maps a mission to the mode of the event that last gave it. Lines are read in file order,
        // so the giving event must come before the event its completion starts.
        var givenIn = new Dictionary<int, Mode>();
        var mode = Mode.Unknown;
        foreach (var l in lines)
        {
            int trigger = l.Int("mTrigger");
            // Any trigger other than AUTO, NEXT or WAIT opens a new event and sets the mode for
            // the lines that continue it.
            if (trigger is not (EventScript.SCP_AUTO or EventScript.SCP_NEXT or EventScript.SCP_WAIT))
            {
                // If a START_CREATION event gives mission 3, an event triggered by mission 3 is
                // taken as Creation too, and so on down a chain. A mission not given earlier in
                // the script yields Unknown, the enum's first member and so its default.
                mode = trigger == EventScript.SCP_MISSION ? givenIn.GetValueOrDefault(l.Int("mSubTrigger")) : ModeOf(trigger);
                continue;
            }
            if (l.Int("mCommand") != EventScript.SCP_MISSION) continue;
            int m = l.Int("mValue");
            // Recorded before the test, so the mode is known for every mission given, not only for
            // the thunder ones.
            givenIn[m] = mode;
            // Unknown is let through: only a mode traced back to creation is reported.
            if (mode == Mode.Creation && m is Mission.MIS_SELECT_THUNDER or Mission.MIS_USE_THUNDER)
                Err(name, l, "operand", $"mission {Names.Missions.Format(m)} can only be done in battle; given in the creation mode it locks the gate");
        }
    }

    /// <summary>The system unlocks the first stages must hand out for the game to be playable.</summary>
    void CheckSystemUnlocks()
    {
        // Gathers the values of the SYSUNLOCK lines of the named scripts. A script without records
        // adds nothing.
        IEnumerable<int> SysUnlocks(params string[] files) => files
            .SelectMany(f => Get(f) ?? [])
            .Where(l => l.Int("mCommand") == EventScript.SCP_SYSUNLOCK)
            .Select(l => l.Int("mValue"));
        // An absent events_1_1 is not reported here; its unlocks are only demanded when the script
        // exists.
        if (Get("events_1_1") != null)
        {
            // A skipped story still applies the first wave's system unlocks, so the building tools live there.
            var first = SysUnlocks("events_1_1").ToHashSet();
            foreach (var (n, v) in new[] { ("DIG", 2), ("WALL", 3), ("SUMMON", 4), ("TRAP", 5) })
                if (!first.Contains(v)) Err("events_1_1", null, "", $"events_1_1 must unlock {n} (SYSUNLOCK {n})");
        }
        // The underscore after the stage number keeps events_10_1 out of stage 1, and extra-stage
        // scripts begin with events_ex and so do not match either.
        var early = mC.Records.Keys.Where(k => k.StartsWith("events_1_", StringComparison.Ordinal) || k.StartsWith("events_2_", StringComparison.Ordinal)).ToArray();
        if (early.Length == 0) return;
        var all = SysUnlocks(early).ToHashSet();
        // These two may be unlocked anywhere in the scripts of stages 1 and 2, so no single file
        // is at fault; the error goes to the first name in ordinal order, which stays the same
        // from run to run.
        foreach (var (n, v) in new[] { ("TREASURE", 0), ("GACHA_10", 1) })
            if (!all.Contains(v)) Err(early.Order(StringComparer.Ordinal).First(), null, "", $"the scripts of stages 1 and 2 must unlock {n} (SYSUNLOCK {n})");
    }

    void CheckEvents()
    {
        CheckSystemUnlocks();
        foreach (var (name, lines) in mC.Records)
        {
            if (Schemas.ByResourceName(name) != Schemas.EventFile) continue;
            bool unitTut = name == "events_unit_tutorial", trapTut = name == "events_trap_tutorial", tut = name == "events_tutorial";
            // Tutorial scripts have no stage or wave in their names. For the others, events_ex1_2
            // is read as extra stage 1, wave 2, so wave_ex_1 must exist and have at least two
            // waves.
            if (!unitTut && !trapTut && !tut)
            {
                var m = StageEventName().Match(name);
                if (!m.Success)
                {
                    Err(name, null, "", $"'{name}' is not a script the game loads (events_S_W, events_exS_W or a tutorial)");
                    continue;
                }
                bool ex = m.Groups[1].Success;
                int s = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
                int w = int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
                var stageName = (ex ? "wave_ex_" : "wave_") + s;
                if (Get(stageName) is not [var stage])
                    Err(name, null, "", $"there is no stage {stageName} for this script");
                else if (w < 1 || w > stage.List("waves").Count)
                    Err(name, null, "", $"{stageName} has {stage.List("waves").Count} waves; there is no wave {w}");
            }
            CheckMissionModes(name, lines);
            // Maps each event id to the line that first used it, for the duplicate error. It is
            // made anew for each script, so different scripts may use the same ids.
            var ids = new Dictionary<int, int>();
            bool inEvent = false;
            // Follows the trigger of the latest event start, so that the lines continuing a
            // BATTLE_END event can be told apart.
            bool battleEnd = false;
            foreach (var l in lines)
            {
                int trigger = l.Int("mTrigger"), command = l.Int("mCommand"), value = l.Int("mValue");
                bool continuation = trigger is EventScript.SCP_AUTO or EventScript.SCP_NEXT or EventScript.SCP_WAIT;
                // A line that starts an event is checked only for its id and trigger, then the
                // loop moves on; the command checks below are for continuation lines alone.
                if (!continuation)
                {
                    inEvent = true;
                    battleEnd = trigger == EventScript.SCP_BATTLE_END;
                    // The id is recorded only when the command really is EVENT_ID, since otherwise
                    // the value is not an id. On a duplicate, TryAdd keeps the first line, which
                    // the message then names.
                    if (command != EventScript.SCP_EVENT_ID)
                        Err(name, l, "mCommand", "an event starts with EVENT_ID and its id");
                    else if (!ids.TryAdd(value, l.Line))
                        Err(name, l, "operand", $"duplicate event id {value} (also line {ids[value]})");
                    // The tests for tutorial ids repeat the EVENT_ID condition for the same
                    // reason: the value of another command says nothing about a monster or trap.
                    if (unitTut && command == EventScript.SCP_EVENT_ID && (value < 0 || value >= Names.Monsters.Count))
                        Err(name, l, "operand", $"a unit tutorial's id is its monster id (0..{Names.Monsters.Count - 1})");
                    if (trapTut && command == EventScript.SCP_EVENT_ID && (value < 0 || value >= Names.Traps.Count))
                        Err(name, l, "operand", $"a trap tutorial's id is its trap id (0..{Names.Traps.Count - 1})");
                    if (trigger == EventScript.SCP_MISSION && (l.Int("mSubTrigger") < 0 || l.Int("mSubTrigger") >= Mission.NUMOF_MISSIONS))
                        Err(name, l, "mSubTrigger", $"mission {l.Int("mSubTrigger")} outside 0..{Mission.NUMOF_MISSIONS - 1}");
                    continue;
                }
                // Only lines ahead of the script's first event can fail this, because the flag is
                // never cleared again within a script.
                if (!inEvent) Err(name, l, "mTrigger", "a continuation line before any event (start an event with its trigger and EVENT_ID)");
                if (tut && trigger == EventScript.SCP_WAIT) Err(name, l, "mTrigger", "WAIT never ends in the general tutorials (they get no steps)");
                // Each case matches only when its operand is bad, so a good operand, or a command
                // without a rule, falls through the switch unreported.
                switch (command)
                {
                    case EventScript.SCP_SPEED when battleEnd:
                        Err(name, l, "mCommand", "a BATTLE_END event must not change the speed (the result window is open)");
                        break;
                    case EventScript.SCP_SYSUNLOCK when value < 0 || value >= Names.NUMOF_SYSUNLOCK:
                        Err(name, l, "operand", $"system unlock {value} outside 0..{Names.NUMOF_SYSUNLOCK - 1}");
                        break;
                    case EventScript.SCP_MISSION when value < 0 || value >= Mission.NUMOF_MISSIONS:
                        Err(name, l, "operand", $"mission {value} outside 0..{Mission.NUMOF_MISSIONS - 1}");
                        break;
                    case EventScript.SCP_UNLOCK_POWER when value < 0 || value >= Names.Powers.Count:
                        Err(name, l, "operand", $"power {value} outside 0..{Names.Powers.Count - 1}");
                        break;
                    case EventScript.SCP_CALL_TUT_MONS when value < 0 || value >= Names.Monsters.Count:
                        Err(name, l, "operand", $"monster {value} outside 0..{Names.Monsters.Count - 1}");
                        break;
                    case EventScript.SCP_CALL_TUT_TRAP when value < 0 || value >= Names.Traps.Count:
                        Err(name, l, "operand", $"trap {value} outside 0..{Names.Traps.Count - 1}");
                        break;
                    case EventScript.SCP_VISIBLE when value is not (EventScript.SCP_TRUE or EventScript.SCP_FALSE):
                        Err(name, l, "operand", "VISIBLE takes TRUE or FALSE");
                        break;
                    // The lower limit is -1 and not 0, as -1 clears the marker. So -1 and
                    // DUNGEON_WIDTH - 1 pass, while -2 and DUNGEON_WIDTH are reported; rows work
                    // the same way with the height.
                    case EventScript.SCP_MARKER_X when value < -1 || value >= DungeonMap.DUNGEON_WIDTH:
                        Err(name, l, "operand", $"column {value} outside 0..{DungeonMap.DUNGEON_WIDTH - 1} (-1 clears the marker)");
                        break;
                    case EventScript.SCP_MARKER_Y when value < -1 || value >= DungeonMap.DUNGEON_HEIGHT:
                        Err(name, l, "operand", $"row {value} outside 0..{DungeonMap.DUNGEON_HEIGHT - 1} (-1 clears the marker)");
                        break;
                    // Valid button values depend on how many monsters, traps and powers there are,
                    // so the counts are passed along with the value.
                    case EventScript.SCP_MARKER_BTN when !MarkerTarget.IsValid(value, Names.Monsters.Count, Names.Traps.Count, Names.Powers.Count):
                        Err(name, l, "operand", $"no button {value} (one of {Names.MarkerTargets.Hint()})");
                        break;
                }
            }
        }
    }
}
