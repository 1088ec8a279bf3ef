/*
 * Converts flat record tables between tab-separated text and lists of DataNode, driven by one
 * Layout per file kind instead of separate code for each table. Parse maps the header cells to the
 * layout's columns and then reads every row through that mapping; Write emits the columns in
 * layout order. A column's C value selects how its cell is read and written, so the switches in
 * both methods must cover the same cases. Row keys are not part of the records: they travel in a
 * parallel list, which SkillKeys and PowerKeys can build for records that came without one.
 */
using System.Text;

namespace Grimbo.Content;

/// <summary>
/// Flat tables as tab-separated text: a header row naming the columns (in any order), then one row per
/// record in table order. Lines starting with # are comments. Texts may use \n for a line break.
/// </summary>
public static class TableText
{
    /// <summary>
    /// Key cells go to the key list and not into the record. Sub cells are a name or a number
    /// depending on the record's ID field. IntList cells are comma-separated numbers, stored as
    /// sub-records.
    /// </summary>
    public enum C { Int, Str, Names, IntList, Key, Sub }

    /// <summary>
    /// Key is the header text and Field the record field it fills, empty for a key column. Names
    /// must be given for a C.Names column, because both directions use it without a null check.
    /// </summary>
    public sealed record Column(string Key, string Field, C Type, NameTable? Names = null);

    /// <summary>
    /// The array order is the column order Write produces; Parse accepts the columns in any order
    /// but requires all of them.
    /// </summary>
    public sealed record Layout(FileKind Kind, Column[] Columns);

    public static readonly Layout Skill = new(Schemas.SkillFile,
    [
        new("key", "", C.Key), new("code", "mId", C.Names, Names.SkillCodes), new("icon", "mIcon", C.Int),
        new("name", "mName", C.Str), new("power", "mPower", C.Int), new("time", "mTime", C.Int),
        new("rate", "mRate", C.Int), new("text", "mText", C.Str),
    ]);

    public static readonly Layout Effect = new(Schemas.EffectFile,
    [
        new("id", "ID", C.Names, Names.Effects), new("icon", "ImgID", C.Int), new("name", "Name", C.Str), new("text", "Text", C.Str),
    ]);

    public static readonly Layout Power = new(Schemas.PowerFile,
    [
        new("key", "", C.Key), new("name", "mName", C.Str), new("cost", "Cost", C.Int), new("power0", "mPower0", C.Int),
        new("power1", "mPower1", C.Int), new("time0", "mTime0", C.Int), new("time1", "mTime1", C.Int),
        new("target", "mTarget", C.Names, Names.Targets),
    ]);

    /// <summary>
    /// mMaxLv has no column because Parse derives it from the number of costs.
    /// </summary>
    public static readonly Layout Upgrade = new(Schemas.UpgradeFile,
    [
        new("type", "mType", C.Names, Names.UpgradeTypes), new("id", "mId", C.Names, Names.UpgradeIds),
        new("uid", "mUID", C.Int), new("name", "mName", C.Str), new("costs", "mCosts", C.IntList),
        new("powers", "mPower", C.IntList), new("text", "mText", C.Str),
    ]);

    public static readonly Layout Mission = new(Schemas.MissionFile,
    [
        new("id", "mID", C.Names, Names.Missions), new("value", "mAchievedValue", C.Int), new("text", "mText", C.Str),
    ]);

    /// <summary>
    /// SubID is typed Sub because the two love types hold a monster or trap id there, shown by
    /// name, and the other types a plain number.
    /// </summary>
    public static readonly Layout Achievement = new(Schemas.AchievementFile,
    [
        new("order", "SortingOrder", C.Int), new("type", "ID", C.Names, Names.AchieveTypes), new("sub", "SubID", C.Sub),
        new("name", "Name", C.Str), new("text", "Text", C.Str), new("value", "AchievedValue", C.Int),
        new("reward_id", "RewardID", C.Int), new("gems", "Reward", C.Int), new("analytics", "AnalyticsName", C.Str),
    ]);

    public static readonly Layout[] All = [Skill, Effect, Power, Upgrade, Mission, Achievement];

    /// <summary>
    /// Compares by reference, so the kind must be one of the Schemas instances. Kinds without a
    /// flat layout, such as stages and maps, give null.
    /// </summary>
    public static Layout? For(FileKind kind) => All.FirstOrDefault(l => l.Kind == kind);

    /// <summary>A parsed table: its records and, for tables with a key column, the key of each row.</summary>
    public sealed record Parsed(List<DataNode> Records, List<string> Keys);

    /// <summary>
    /// The first content line is the header. Errors are logged on src and reading goes on, so the
    /// result should be used only after checking them.
    /// </summary>
    public static Parsed Parse(SourceText src, Layout layout)
    {
        var records = new List<DataNode>();
        var keys = new List<string>();
        Column?[]? cols = null;
        int headerLine = 0;
        foreach (var (no, text) in src.ContentLines())
        {
            var cells = text.Split('\t');
            if (cols == null)
            {
                headerLine = no;
                // An entry stays null when its header cell was unknown or repeated; the rows then
                // skip that cell instead of reporting it again on each line.
                cols = new Column?[cells.Length];
                int col = 1;
                for (int i = 0; i < cells.Length; i++)
                {
                    var name = cells[i].Trim(' ', '\t');
                    var c = layout.Columns.FirstOrDefault(x => x.Key == name);
                    if (c == null) src.Error(no, col, $"unknown column '{name}' (columns: {string.Join(", ", layout.Columns.Select(x => x.Key))})");
                    else if (cols.Contains(c)) src.Error(no, col, $"column '{name}' given twice");
                    else cols[i] = c;
                    // Adds 1 for the tab, so in a header starting 'key', tab, 'code' the second
                    // cell is at column 1 + 3 + 1 = 5.
                    col += cells[i].Length + 1;
                }
                foreach (var c in layout.Columns)
                    if (!cols.Contains(c)) src.Error(no, 1, $"missing column '{c.Key}'");
                continue;
            }
            // Cells are matched to columns by position, so a row with a tab too many or too few
            // would put values in the wrong fields; it is left out instead.
            if (cells.Length != cols.Length)
            {
                src.Error(no, 1, $"wrong number of columns: {cells.Length} where the header (line {headerLine}) has {cols.Length}");
                continue;
            }
            var node = new DataNode(layout.Kind.Record) { Line = no };
            string key = "";
            int colNo = 1;
            // The sub-id of an achievement is read after its type.
            var order = Enumerable.Range(0, cells.Length).OrderBy(i => cols[i]?.Type == C.Sub ? 1 : 0).ToList();
            // Columns are worked out in file order beforehand, because the loop below may visit
            // the cells in a different order and could not add up the lengths as it goes.
            var colOf = new int[cells.Length];
            for (int i = 0; i < cells.Length; i++) { colOf[i] = colNo; colNo += cells[i].Length + 1; }
            foreach (int i in order)
            {
                var c = cols[i];
                if (c == null) continue;
                var cell = cells[i].Trim(' ', '\t');
                int at = colOf[i];
                // A key column has no field, so there is nothing to attach a position to.
                if (c.Field.Length > 0) node.At(c.Field, no, at);
                switch (c.Type)
                {
                    case C.Key:
                        key = cell;
                        if (cell.Length == 0) src.Error(no, at, "empty key");
                        break;
                    case C.Str:
                        node.Set(c.Field, TextUtil.Unescape(cell, m => src.Error(no, at, m)));
                        break;
                    case C.Int:
                        if (TextUtil.TryInt(cell, out int v)) node.Set(c.Field, v);
                        else src.Error(no, at, $"'{c.Key}' must be a number, not '{cell}'");
                        break;
                    case C.Names:
                        if (c.Names!.TryParse(cell, out int n)) node.Set(c.Field, n);
                        else src.Error(no, at, $"unknown {c.Names.What} '{cell}' (one of {c.Names.Hint()})");
                        break;
                    case C.IntList:
                        // The sub-record's only field has the same name as the list, which is why
                        // c.Field serves for both. An empty cell gives an empty list, and spaces
                        // around the commas are allowed.
                        var items = node.List(c.Field);
                        var itemSchema = layout.Kind.Record[c.Field]!.Item!;
                        foreach (var part in cell.Length == 0 ? [] : cell.Split(','))
                        {
                            if (TextUtil.TryInt(part.Trim(), out int x)) items.Add(new DataNode(itemSchema).Set(c.Field, x));
                            else src.Error(no, at, $"'{c.Key}' is a list of numbers separated by commas, not '{cell}'");
                        }
                        // The schema counts both mCosts and mPower by mMaxLv, and only the costs
                        // set it: '10, 20, 30' gives 3. Parts that are not numbers were not added,
                        // so they don't count.
                        if (c.Field == "mCosts") node.Set("mMaxLv", items.Count);
                        break;
                    case C.Sub:
                        // Relies on ID having been set already, which the cell order above
                        // arranges even when the sub column stands before the type column.
                        var subNames = node.Int("ID") switch
                        {
                            Achievements_LOVE_MONSTER => Names.Monsters,
                            Achievements_LOVE_TRAP => Names.Traps,
                            _ => null,
                        };
                        if (subNames != null ? subNames.TryParse(cell, out int s) : TextUtil.TryInt(cell, out s)) node.Set(c.Field, s);
                        else src.Error(no, at, subNames != null ? $"unknown {subNames.What} '{cell}'" : $"'sub' must be a number, not '{cell}'");
                        break;
                }
            }
            // A row with bad cells is kept, with those fields unset. Adding to both lists together
            // keeps keys[i] the key of records[i]; tables without a key column get empty strings.
            records.Add(node);
            keys.Add(key);
        }
        if (cols == null) src.Error(1, 1, "no header row");
        return new Parsed(records, keys);
    }

    /// <summary>
    /// Local constants keep the patterns in the two switches short; they must be constants, since a
    /// switch pattern can't test against a variable.
    /// </summary>
    const int Achievements_LOVE_MONSTER = Grimbo.Model.Data.Achievements.ACHIEVE_LOVE_MONSTER;
    const int Achievements_LOVE_TRAP = Grimbo.Model.Data.Achievements.ACHIEVE_LOVE_TRAP;

    /// <summary>Writes records as a table; <paramref name="keys"/> fills a key column.</summary>
    public static string Write(Layout layout, IReadOnlyList<DataNode> records, IReadOnlyList<string>? keys)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join('\t', layout.Columns.Select(c => c.Key))).Append('\n');
        for (int r = 0; r < records.Count; r++)
        {
            // Row r takes keys[r], so the keys must be in record order. A null or too short list
            // leaves the cell empty, which Parse would report as an empty key.
            var node = records[r];
            var cells = layout.Columns.Select(c => c.Type switch
            {
                C.Key => keys != null && r < keys.Count ? keys[r] : "",
                C.Str => TextUtil.Escape(node.Str(c.Field)),
                C.Int => TextUtil.Num(node.Int(c.Field)),
                C.Names => c.Names!.Format(node.Int(c.Field)),
                C.IntList => string.Join(",", node.List(c.Field).Select(x => TextUtil.Num(x.Int(c.Field)))),
                C.Sub => (node.Int("ID") switch
                {
                    Achievements_LOVE_MONSTER => Names.Monsters,
                    Achievements_LOVE_TRAP => Names.Traps,
                    _ => null,
                })?.Format(node.Int(c.Field)) ?? TextUtil.Num(node.Int(c.Field)),
                _ => "",
            });
            sb.Append(string.Join('\t', cells)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Keys for skill rows decoded from binary: the code's name, then NAME_2, NAME_3 for later rows of the same code.</summary>
    public static List<string> SkillKeys(IReadOnlyList<DataNode> skills)
    {
        // Counts the rows seen so far for each code. If two codes are named A and B, the rows A,
        // B, A get the keys A, B and A_2.
        var seen = new Dictionary<int, int>();
        var keys = new List<string>();
        foreach (var s in skills)
        {
            int code = s.Int("mId");
            int n = seen[code] = seen.GetValueOrDefault(code) + 1;
            var name = Names.SkillCodes.Format(code);
            // Gives keys a leading letter when the formatted code lacks one: a code formatted as
            // 12 becomes SKILL12, and its second row SKILL12_2.
            if (!char.IsLetter(name[0])) name = "SKILL" + name;
            keys.Add(n == 1 ? name : name + "_" + n);
        }
        return keys;
    }

    /// <summary>Keys for power rows: the fixed power names.</summary>
    public static List<string> PowerKeys(int count) => Enumerable.Range(0, count).Select(i => Names.Powers.Format(i)).ToList();
}
