/*
 * Converts a stage between its text form and a DataNode tree laid out by Schemas.Stage. Parse
 * takes the first block as the stage's own settings and hands each later wave block to ParseWave,
 * which fills the reward fields and the hero and unlock lists. Mistakes are logged on the
 * SourceText with line and column while parsing carries on, so one run can report many of them,
 * and the returned tree is complete only if none was logged. Write goes the other way and leaves
 * out values equal to the parser's defaults, so defaults and name tables must agree on both sides.
 */
using System.Text;
using Grimbo.Model.Data;

namespace Grimbo.Content;

/// <summary>
/// Stage files: the stage record, then one [wave] block per wave in play order.
/// <code>
/// name = 始まりの洞窟
/// summary = 勇者がやってきた！
/// souls = 500
/// coins = 300
/// start_area = 1
/// lord = 13 6
/// love = 10 6 3 1
/// unit = MONSTER LAMIA x=12 y=20 lv=5
///
/// [wave]
/// reward = souls=100 coins=50 gems=5 exp=200
/// hero = WOLF lv=1 time=0 gate=1
/// unlock = POWER THUNDER
/// </code>
/// Hero attributes exp, soul and coin default to 100, love and plus to 0; a unit's lock to no.
/// </summary>
public static class StageText
{
    /// <summary>
    /// Each of these keys must appear exactly once. A new key needs an entry here, a case in
    /// Parse's switch and a line in Write; 'unit' is left out because it may repeat or be absent.
    /// </summary>
    static readonly string[] StageKeys = ["name", "summary", "souls", "coins", "start_area", "lord", "love"];

    /// <summary>
    /// Returns a tree even when errors were logged, with the faulty fields unset or the faulty
    /// items dropped, so the caller has to look at the errors in src before using it.
    /// </summary>
    public static DataNode Parse(SourceText src)
    {
        // Element 0 holds the entries above the first header, which is why the stage settings come
        // from blocks[0] and the wave loop skips one block.
        var blocks = BlockFile.Parse(src);
        var stage = new DataNode(Schemas.Stage) { Line = 1 };
        var seen = new HashSet<string>();
        var units = stage.List("initUnits");
        foreach (var e in blocks[0].Entries)
        {
            // Units are handled before the key checks, since the duplicate test below would reject
            // the second one.
            if (e.Key == "unit")
            {
                var u = ParseUnit(src, e);
                if (u != null) units.Add(u);
                continue;
            }
            // The switch below has no default case, so it relies on this test to stop unknown
            // keys.
            if (!StageKeys.Contains(e.Key))
            {
                src.Error(e.Line, e.KeyCol, $"unknown key '{e.Key}' (stage keys: {string.Join(", ", StageKeys)}, unit)");
                continue;
            }
            // The first value wins: a repeated key is reported and its value is not read.
            if (!seen.Add(e.Key))
            {
                src.Error(e.Line, e.KeyCol, $"'{e.Key}' given twice");
                continue;
            }
            switch (e.Key)
            {
                case "name": stage.Set("StageName", TextUtil.Unescape(e.Value, m => src.Error(e.Line, e.ValueCol, m))); break;
                case "summary": stage.Set("StageSummary", TextUtil.Unescape(e.Value, m => src.Error(e.Line, e.ValueCol, m))); break;
                case "souls": Ints(src, e, stage, "InitSouls"); break;
                case "coins": Ints(src, e, stage, "InitCoins"); break;
                case "start_area": Ints(src, e, stage, "StartArea"); break;
                case "lord": Ints(src, e, stage, "GrimboPosX", "GrimboPosY"); break;
                case "love": Ints(src, e, stage, "Love1st", "Love2nd", "Love3rd", "Love4th"); break;
            }
        }
        // A key whose value was malformed is already in seen, so it gets only its own error and
        // not a second one here. A missing key has no line to point at, hence position 1, 1.
        foreach (var k in StageKeys)
            if (!seen.Contains(k)) src.Error(1, 1, $"the stage has no '{k}'");

        var waves = stage.List("waves");
        foreach (var b in blocks.Skip(1))
        {
            // Accepts [wave] or [wave N]. Any other first word, a second word that is not a
            // number, or a third word makes the block unknown, and it is skipped without counting
            // as a wave.
            var hw = TextUtil.Words(b.Header);
            bool numbered = hw.Count == 2 && TextUtil.TryInt(hw[1].Text, out int n);
            if (hw.Count == 0 || hw[0].Text != "wave" || (hw.Count == 2 && !numbered) || hw.Count > 2)
            {
                src.Error(b.Line, b.Col, $"unknown block [{b.Header}] (a stage file holds [wave] blocks)");
                continue;
            }
            // The number is only a check on the order and is not stored. With one wave already
            // read, [wave 2] passes, while [wave 3] is reported as wave 2 of the file but still
            // parsed. The text is parsed again because the compiler can't tell that n is assigned
            // whenever numbered is true.
            if (numbered && int.Parse(hw[1].Text, System.Globalization.CultureInfo.InvariantCulture) != waves.Count + 1)
                src.Error(b.Line, b.Col, $"[{b.Header}] is wave {waves.Count + 1} of the file");
            waves.Add(ParseWave(src, b));
        }
        return stage;
    }

    /// <summary>
    /// Fills the fields in order from the words of the value, so 'lord = 13 6' with GrimboPosX and
    /// GrimboPosY gives 13 and 6. The counts must match exactly, otherwise no field is set.
    /// </summary>
    static void Ints(SourceText src, BlockEntry e, DataNode node, params string[] fields)
    {
        // Passing ValueCol - 1 as the offset makes each word's Col a column of the whole line
        // rather than of the value, so errors point at the right word.
        var w = TextUtil.Words(e.Value, e.ValueCol - 1);
        if (w.Count != fields.Length)
        {
            src.Error(e.Line, e.ValueCol, $"'{e.Key}' takes {fields.Length} number{(fields.Length > 1 ? "s" : "")}");
            return;
        }
        for (int i = 0; i < fields.Length; i++)
        {
            // The position is recorded before the number is checked, so the field has a place in
            // the source even if its value is bad.
            node.At(fields[i], e.Line, w[i].Col);
            if (TextUtil.TryInt(w[i].Text, out int v)) node.Set(fields[i], v);
            else src.Error(e.Line, w[i].Col, $"'{w[i].Text}' is not a number");
        }
    }

    /// <summary>Reads the named attributes; missing required ones and unknown ones are errors.</summary>
    static bool Attrs(SourceText src, BlockEntry e, Dictionary<string, Token> attrs, List<Token> dup, DataNode node,
        (string Key, string Field, int? Default)[] spec)
    {
        // Becomes false on the first problem, but the checks go on so that all attribute mistakes
        // of the entry are reported together.
        bool ok = true;
        foreach (var d in dup) { src.Error(e.Line, d.Col, $"'{d.Text}' given twice"); ok = false; }
        foreach (var (k, tok) in attrs)
        {
            if (spec.Any(s => s.Key == k)) continue;
            // The token marks the value, so stepping back over the key and the '=' finds the key:
            // for lv=5 with the 5 at column 20, 20 - 2 - 1 = 17.
            src.Error(e.Line, tok.Col - k.Length - 1, $"unknown attribute '{k}' (one of {string.Join(", ", spec.Select(s => s.Key))})");
            ok = false;
        }
        // Going through the spec rather than the given attributes is what finds missing ones. A
        // null Default means required; otherwise the default is stored, without a source position.
        foreach (var (k, field, def) in spec)
        {
            if (attrs.TryGetValue(k, out var tok))
            {
                node.At(field, e.Line, tok.Col);
                if (TextUtil.TryFlag(tok.Text, out int v)) node.Set(field, v);
                else { src.Error(e.Line, tok.Col, $"'{k}' must be a number, not '{tok.Text}'"); ok = false; }
            }
            else if (def is int d) node.Set(field, d);
            else { src.Error(e.Line, e.ValueCol, $"missing '{k}='"); ok = false; }
        }
        return ok;
    }

    /// <summary>
    /// Returns null, after logging an error, when the words are wrong, so the caller adds nothing.
    /// Bad attributes alone still give a node, with the failed fields unset.
    /// </summary>
    static DataNode? ParseUnit(SourceText src, BlockEntry e)
    {
        var (words, attrs, dup) = BlockFile.Attributes(e);
        // The item layout is taken from the stage schema itself, so the node has the fields that
        // the initUnits list expects.
        var node = new DataNode(Schemas.Stage["initUnits"]!.Item!) { Line = e.Line };
        if (words.Count != 2)
        {
            src.Error(e.Line, e.ValueCol, "a unit is written: unit = MONSTER|TRAP NAME x=.. y=.. lv=..");
            return null;
        }
        if (!Names.InitUnitTypes.TryParse(words[0].Text, out int type))
        {
            src.Error(e.Line, words[0].Col, $"unknown unit type '{words[0].Text}' (MONSTER or TRAP)");
            return null;
        }
        // The type has to be known first, because it decides which table the name is looked up in.
        // Write makes the same choice, and the two must stay alike for names to survive a round
        // trip.
        var kinds = type == Unit.TRAP ? Names.Traps : Names.Monsters;
        if (!kinds.TryParse(words[1].Text, out int id))
        {
            src.Error(e.Line, words[1].Col, $"unknown {kinds.What} '{words[1].Text}'");
            return null;
        }
        node.Set("mInitUnitType", type).Set("mInitUnit", id);
        node.At("mInitUnit", e.Line, words[1].Col);
        // x, y and lv have no default and must be given; lock falls back to 0, the value for which
        // Write leaves it out.
        Attrs(src, e, attrs, dup, node, [("x", "mInitUnitPosX", null), ("y", "mInitUnitPosY", null), ("lv", "mInitUnitLV", null), ("lock", "mInitUnitIsLock", 0)]);
        return node;
    }

    /// <summary>
    /// Always returns a node, so a wave with errors still takes its place and later numbered
    /// headers are checked against the right position.
    /// </summary>
    static DataNode ParseWave(SourceText src, Block b)
    {
        var wave = new DataNode(Schemas.Wave) { Line = b.Line };
        var heroes = wave.List("heroes");
        var unlocks = wave.List("unlocks");
        bool reward = false;
        foreach (var e in b.Entries)
        {
            switch (e.Key)
            {
                case "reward":
                {
                    if (reward) src.Error(e.Line, e.KeyCol, "'reward' given twice");
                    // Set before the attributes are read, so a malformed reward doesn't also cause
                    // the "no 'reward'" error at the end. Unlike the stage keys, a second reward
                    // is still read after its error and overwrites the first.
                    reward = true;
                    var (words, attrs, dup) = BlockFile.Attributes(e);
                    foreach (var w in words) src.Error(e.Line, w.Col, $"unexpected '{w.Text}' (reward = souls=.. coins=.. gems=.. exp=..)");
                    Attrs(src, e, attrs, dup, wave, [("souls", "mRewardSouls", null), ("coins", "mRewardCoins", null), ("gems", "mRewardGems", null), ("exp", "mRewardExp", null)]);
                    break;
                }
                case "hero":
                {
                    var (words, attrs, dup) = BlockFile.Attributes(e);
                    var h = new DataNode(Schemas.HeroEntry) { Line = e.Line };
                    // The breaks in this case leave the switch before heroes.Add, so a hero
                    // without a valid name is dropped while the rest of the wave is read.
                    if (words.Count != 1)
                    {
                        src.Error(e.Line, e.ValueCol, "a hero is written: hero = NAME lv=.. time=.. gate=..");
                        break;
                    }
                    if (!Names.Heroes.TryParse(words[0].Text, out int id))
                    {
                        src.Error(e.Line, words[0].Col, $"unknown hero '{words[0].Text}' (one of {Names.Heroes.Hint()})");
                        break;
                    }
                    h.Set("mHeroID", id);
                    h.At("mHeroID", e.Line, words[0].Col);
                    // The defaults of the optional attributes are repeated in Write as the values
                    // it omits. Changing one here alone would make a written file read back with
                    // different numbers.
                    Attrs(src, e, attrs, dup, h,
                    [
                        ("lv", "mHeroLevel", null), ("time", "mGenerateTime", null), ("gate", "mHeroGate", null),
                        ("exp", "mHeroExpRate", 100), ("soul", "mHeroSoulRate", 100), ("coin", "mHeroCoinRate", 100),
                        ("love", "mHeroLove", 0), ("plus", "mHeroPlus", 0),
                    ]);
                    heroes.Add(h);
                    break;
                }
                case "unlock":
                {
                    var u = ParseUnlock(src, e);
                    if (u != null) unlocks.Add(u);
                    break;
                }
                default:
                    src.Error(e.Line, e.KeyCol, $"unknown key '{e.Key}' (wave keys: reward, hero, unlock)");
                    break;
            }
        }
        if (!reward) src.Error(b.Line, b.Col, "the wave has no 'reward'");
        return wave;
    }

    /// <summary>
    /// Reads a type and an id, whose meaning depends on the type: 'POWER THUNDER' looks THUNDER up
    /// among the powers, while 'STAGE 2' takes 2 as a plain number. Returns null after logging an
    /// error.
    /// </summary>
    static DataNode? ParseUnlock(SourceText src, BlockEntry e)
    {
        var w = TextUtil.Words(e.Value, e.ValueCol - 1);
        if (w.Count is < 1 or > 2)
        {
            src.Error(e.Line, e.ValueCol, "an unlock is written: unlock = TYPE ID (UNIT ZOMBIE, TRAP MISSILE, POWER THUNDER, AREA, STAGE 2, STAGE_EXTRA 1)");
            return null;
        }
        if (!Names.UnlockTypes.TryParse(w[0].Text, out int type))
        {
            src.Error(e.Line, w[0].Col, $"unknown unlock type '{w[0].Text}' (one of {Names.UnlockTypes.Hint()})");
            return null;
        }
        var names = UnlockNames(type);
        // This 0 stays only for an area unlock written without an id; other types with a single
        // word are rejected below.
        int id = 0;
        if (w.Count == 2)
        {
            bool ok = names != null ? names.TryParse(w[1].Text, out id) : TextUtil.TryInt(w[1].Text, out id);
            if (!ok)
            {
                src.Error(e.Line, w[1].Col, names != null ? $"unknown {names.What} '{w[1].Text}'" : $"'{w[1].Text}' is not a number");
                return null;
            }
        }
        else if (type != WaveDataOne.UNLOCK_AREA)
        {
            src.Error(e.Line, w[0].Col, $"unlock {w[0].Text} needs an id");
            return null;
        }
        var node = new DataNode(Schemas.Wave["unlocks"]!.Item!) { Line = e.Line };
        // Without an id word, the id's position falls back to the type word, so that a later
        // message about the id still has a place to point at.
        node.At("mUnlock", e.Line, w.Count == 2 ? w[1].Col : w[0].Col);
        node.At("mUnlockType", e.Line, w[0].Col);
        return node.Set("mUnlockType", type).Set("mUnlock", id);
    }

    /// <summary>
    /// Null means the id is a plain number. Parser and writer both ask here, so a type given a name
    /// table changes on both sides at once.
    /// </summary>
    static NameTable? UnlockNames(int type) => type switch
    {
        WaveDataOne.UNLOCK_UNIT => Names.Monsters,
        WaveDataOne.UNLOCK_TRAP => Names.Traps,
        WaveDataOne.UNLOCK_POWER => Names.Powers,
        _ => null,
    };

    /// <summary>
    /// Expects a node with the Schemas.Stage layout and writes keys that Parse accepts. Comments
    /// and wave numbers of a source text are not in the tree, so they don't come back.
    /// </summary>
    public static string Write(DataNode stage)
    {
        var sb = new StringBuilder();
        sb.Append("name = ").Append(TextUtil.Escape(stage.Str("StageName"))).Append('\n');
        sb.Append("summary = ").Append(TextUtil.Escape(stage.Str("StageSummary"))).Append('\n');
        sb.Append("souls = ").Append(TextUtil.Num(stage.Int("InitSouls"))).Append('\n');
        sb.Append("coins = ").Append(TextUtil.Num(stage.Int("InitCoins"))).Append('\n');
        sb.Append("start_area = ").Append(TextUtil.Num(stage.Int("StartArea"))).Append('\n');
        sb.Append($"lord = {stage.Int("GrimboPosX")} {stage.Int("GrimboPosY")}\n");
        sb.Append($"love = {stage.Int("Love1st")} {stage.Int("Love2nd")} {stage.Int("Love3rd")} {stage.Int("Love4th")}\n");
        foreach (var u in stage.List("initUnits"))
        {
            int type = u.Int("mInitUnitType");
            var kinds = type == Unit.TRAP ? Names.Traps : Names.Monsters;
            sb.Append($"unit = {Names.InitUnitTypes.Format(type)} {kinds.Format(u.Int("mInitUnit"))} x={u.Int("mInitUnitPosX")} y={u.Int("mInitUnitPosY")} lv={u.Int("mInitUnitLV")}");
            // Omitted when 0, which Parse fills in again as the default.
            if (u.Int("mInitUnitIsLock") != 0) sb.Append(" lock=").Append(TextUtil.Num(u.Int("mInitUnitIsLock")));
            sb.Append('\n');
        }
        foreach (var w in stage.List("waves"))
        {
            sb.Append("\n[wave]\n");
            sb.Append($"reward = souls={w.Int("mRewardSouls")} coins={w.Int("mRewardCoins")} gems={w.Int("mRewardGems")} exp={w.Int("mRewardExp")}\n");
            foreach (var h in w.List("heroes"))
            {
                sb.Append($"hero = {Names.Heroes.Format(h.Int("mHeroID"))} lv={h.Int("mHeroLevel")} time={h.Int("mGenerateTime")} gate={h.Int("mHeroGate")}");
                // These comparisons mirror the defaults in ParseWave: a hero with rates of 100,
                // 100 and 150 gets only 'coin=150', and reading it back restores the other two.
                if (h.Int("mHeroExpRate") != 100) sb.Append($" exp={h.Int("mHeroExpRate")}");
                if (h.Int("mHeroSoulRate") != 100) sb.Append($" soul={h.Int("mHeroSoulRate")}");
                if (h.Int("mHeroCoinRate") != 100) sb.Append($" coin={h.Int("mHeroCoinRate")}");
                if (h.Int("mHeroLove") != 0) sb.Append($" love={h.Int("mHeroLove")}");
                if (h.Int("mHeroPlus") != 0) sb.Append($" plus={h.Int("mHeroPlus")}");
                sb.Append('\n');
            }
            foreach (var u in w.List("unlocks"))
            {
                int type = u.Int("mUnlockType");
                int id = u.Int("mUnlock");
                var names = UnlockNames(type);
                sb.Append("unlock = ").Append(Names.UnlockTypes.Format(type));
                // An area with id 0 is written as 'AREA' alone, which ParseUnlock reads back as 0;
                // with id 3 it becomes 'AREA 3'. Types without a name table fall through to the
                // number.
                if (type != WaveDataOne.UNLOCK_AREA || id != 0) sb.Append(' ').Append(names?.Format(id) ?? TextUtil.Num(id));
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }
}
