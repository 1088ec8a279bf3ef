/*
 * Converts kind text to data nodes and back. Parse splits the source into blocks, has ParseBlock
 * turn each accepted one into a Unit node and returns the nodes in id order; Write goes the other
 * way. Both directions walk the same Keys table for the single-valued fields, so a row added there
 * is both demanded on reading and emitted on writing, while skills, texts and speeches are
 * repeatable lines with code of their own. Problems go to src.Error and reading carries on, so
 * after an error the returned list can be short or hold incomplete nodes.
 */
using System.Text;

namespace Grimbo.Content;

/// <summary>
/// Kind files (monster, hero, trap): one block per kind, headed by its fixed name, for example
/// <code>
/// [GREENSLIME]
/// name = グリーンスライム
/// cost = 30
/// ...
/// skill = SLIME 1
/// text = ぷるぷるした下っ端。
/// speech.summon = ぷるん！
/// </code>
/// Blocks may come in any order; the file is written in id order and must hold every kind.
/// </summary>
public static class UnitText
{
    /// <summary>
    /// Flag values are stored as ints just like Int ones; they differ in the text form. An Int row
    /// that has a name table is read and written by name instead of as digits.
    /// </summary>
    enum V { Int, Flag, Str }

    /// <summary>Text key, field, value type and names, in the order the decompiler writes them.</summary>
    static readonly (string Key, string Field, V Type, NameTable? Names)[] Keys =
    [
        ("name", "mName", V.Str, null),
        ("cost", "mCost", V.Int, null),
        ("hp", "mHpMax", V.Int, null),
        ("atk", "mAtk", V.Int, null),
        ("def", "mDef", V.Int, null),
        ("spd", "mSpd", V.Int, null),
        ("range", "mAtkRange", V.Int, null),
        ("cool_time", "mAtkCoolTime", V.Int, null),
        ("atk_delay", "mAtkDelay", V.Int, null),
        ("dmg_delay", "mDmgDelay", V.Int, null),
        ("atk_type", "mAtkType", V.Int, Names.AtkTypes),
        ("movable", "mIsMovable", V.Flag, null),
        ("targetable", "mIsTargetable", V.Flag, null),
        ("visible", "mIsSight", V.Flag, null),
        ("element", "mElement", V.Int, Names.Elements),
        ("sub_element", "mSubElement", V.Int, Names.Elements),
        ("boss", "IsBoss", V.Flag, null),
        ("exp_rate", "mExpRate", V.Int, null),
        ("rarity", "Rarity", V.Int, Names.Rarities),
        ("gacha", "IsGacha", V.Flag, null),
        ("hit_effect", "HitEffect", V.Int, Names.HitEffects),
        ("sight", "Sight", V.Int, null),
        ("love", "IsLove", V.Flag, null),
        ("face", "mFaceID", V.Int, null),
    ];

    /// <summary>Reads a kind file. <paramref name="skillKeys"/> maps skill keys to skill-table positions.</summary>
    public static List<DataNode> Parse(SourceText src, NameTable kinds, IReadOnlyDictionary<string, int> skillKeys, int skillCount)
    {
        var blocks = BlockFile.Parse(src);
        // One place per id, so the order of blocks in the file does not matter; null means the
        // kind has not been seen yet.
        var byId = new DataNode?[kinds.Count];
        // The first block holds the entries that stand before any header. They belong to no kind,
        // so each is reported and the loop below skips that block.
        foreach (var e in blocks[0].Entries) src.Error(e.Line, e.KeyCol, $"'{e.Key}' outside a [{kinds.What}] block");
        foreach (var b in blocks.Skip(1))
        {
            // A header must also be among the listed names: being accepted by TryParse is not
            // enough, and the id is used as an index into byId right after.
            if (!kinds.TryParse(b.Header, out int id) || !kinds.AllNames.Contains(b.Header))
            {
                src.Error(b.Line, b.Col, $"unknown {kinds.What} '{b.Header}' (one of {kinds.Hint()})");
                continue;
            }
            // The first block of a kind wins. A repeated one is not parsed, so mistakes inside it
            // stay unreported.
            if (byId[id] != null)
            {
                src.Error(b.Line, b.Col, $"duplicate {kinds.What} [{b.Header}]");
                continue;
            }
            byId[id] = ParseBlock(src, b, skillKeys, skillCount);
        }
        var list = new List<DataNode>();
        for (int i = 0; i < byId.Length; i++)
        {
            if (byId[i] == null) src.Error(0, 0, $"missing {kinds.What} [{kinds.Format(i)}] (id {i})");
            else list.Add(byId[i]!);
        }
        return list;
    }

    static DataNode ParseBlock(SourceText src, Block b, IReadOnlyDictionary<string, int> skillKeys, int skillCount)
    {
        var node = new DataNode(Schemas.Unit) { Line = b.Line };
        var seen = new HashSet<string>();
        var skills = node.List("skills");
        var texts = node.List("mText");
        var speech = node.List("mSpeech");
        foreach (var e in b.Entries)
        {
            if (e.Key == "skill")
            {
                var w = TextUtil.Words(e.Value, e.ValueCol - 1);
                if (w.Count != 2)
                {
                    src.Error(e.Line, e.ValueCol, "a skill is written: skill = KEY LEVEL");
                    continue;
                }
                // Only slots already added count, so a malformed skill line uses up none of the
                // three.
                if (skills.Count >= 3)
                {
                    src.Error(e.Line, e.KeyCol, "a kind has at most 3 skill slots");
                    continue;
                }
                int pos;
                if (w[0].Text.StartsWith('@') && TextUtil.TryInt(w[0].Text[1..], out pos))
                {
                    if (pos < 0 || pos >= skillCount) src.Error(e.Line, w[0].Col, $"skill position {pos} outside the skill table (0..{skillCount - 1})");
                }
                else if (!skillKeys.TryGetValue(w[0].Text, out pos))
                {
                    // The failed lookup leaves pos at 0 and the slot is still added, so the skills
                    // after it keep their places.
                    src.Error(e.Line, w[0].Col, $"unknown skill '{w[0].Text}'");
                }
                if (!TextUtil.TryInt(w[1].Text, out int lv)) src.Error(e.Line, w[1].Col, $"skill level '{w[1].Text}' is not a number");
                var slot = new DataNode(Schemas.Unit["skills"]!.Item!) { Line = e.Line };
                slot.Set("mSkills", pos).Set("mSkillLV", lv);
                slot.At("mSkills", e.Line, w[0].Col);
                skills.Add(slot);
                continue;
            }
            if (e.Key == "text")
            {
                texts.Add(new DataNode(Schemas.Unit["mText"]!.Item!) { Line = e.Line }
                    .Set("mText", TextUtil.Unescape(e.Value, m => src.Error(e.Line, e.ValueCol, m))));
                continue;
            }
            if (e.Key.StartsWith("speech.", StringComparison.Ordinal))
            {
                // For 'speech.summon' this leaves 'summon', which the speech table turns into the
                // ID.
                var which = e.Key["speech.".Length..];
                if (!Names.Speech.TryParse(which, out int sid))
                {
                    src.Error(e.Line, e.KeyCol, $"unknown speech '{which}' (one of {Names.Speech.Hint()}, or a number)");
                    continue;
                }
                speech.Add(new DataNode(Schemas.Unit["mSpeech"]!.Item!) { Line = e.Line }
                    .Set("ID", sid).Set("Speech", TextUtil.Unescape(e.Value, m => src.Error(e.Line, e.ValueCol, m))));
                continue;
            }
            int k = Array.FindIndex(Keys, x => x.Key == e.Key);
            if (k < 0)
            {
                src.Error(e.Line, e.KeyCol, $"unknown key '{e.Key}'");
                continue;
            }
            var (key, field, type, names) = Keys[k];
            // The key is marked before its value is converted, so a bad value gives one error and
            // is not reported again as missing at the end. On a repeat the first value stays.
            if (!seen.Add(key))
            {
                src.Error(e.Line, e.KeyCol, $"'{key}' given twice");
                continue;
            }
            node.At(field, e.Line, e.ValueCol);
            switch (type)
            {
                case V.Str:
                    node.Set(field, TextUtil.Unescape(e.Value, m => src.Error(e.Line, e.ValueCol, m)));
                    break;
                case V.Flag:
                    if (TextUtil.TryFlag(e.Value, out int f)) node.Set(field, f);
                    else src.Error(e.Line, e.ValueCol, $"'{key}' is yes or no, not '{e.Value}'");
                    break;
                default:
                    if (names != null)
                    {
                        if (names.TryParse(e.Value, out int v)) node.Set(field, v);
                        else src.Error(e.Line, e.ValueCol, $"unknown {names.What} '{e.Value}' (one of {names.Hint()})");
                    }
                    else if (TextUtil.TryInt(e.Value, out int v)) node.Set(field, v);
                    else src.Error(e.Line, e.ValueCol, $"'{key}' must be a number, not '{e.Value}'");
                    break;
            }
        }
        // An absent key has no line of its own, so the error points at the block's header.
        foreach (var (key, _, _, _) in Keys)
            if (!seen.Contains(key)) src.Error(b.Line, b.Col, $"[{b.Header}] has no '{key}'");
        while (skills.Count < 3) skills.Add(new DataNode(Schemas.Unit["skills"]!.Item!).Set("mSkills", 0).Set("mSkillLV", 0));
        // The padding brings skills up to three: a kind with one skill line gets two more slots of
        // 0 and 0, which Write drops again.
        return node;
    }

    /// <summary>Writes kinds back as text; <paramref name="skillKeyOf"/> names skill positions (null: @position).</summary>
    public static string Write(IReadOnlyList<DataNode> units, NameTable kinds, Func<int, string?>? skillKeyOf)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (i > 0) sb.Append('\n');
            // The list position is taken as the id, so units must be in id order without gaps, or
            // blocks get the wrong header.
            sb.Append('[').Append(kinds.Format(i)).Append("]\n");
            foreach (var (key, field, type, names) in Keys)
            {
                sb.Append(key).Append(" = ");
                // Mirrors the switch in ParseBlock; a new value type needs a case in both.
                sb.Append(type switch
                {
                    V.Str => TextUtil.Escape(u.Str(field)),
                    V.Flag => TextUtil.Flag(u.Int(field)),
                    _ => names != null ? names.Format(u.Int(field)) : TextUtil.Num(u.Int(field)),
                });
                sb.Append('\n');
            }
            // Empty slots are left out, except before a used one (slots keep their places).
            var slots = u.List("skills");
            // Slots (5,1), (0,0), (7,2) give last = 2 and three lines; (5,1), (0,0), (0,0) give 0
            // and one line. With all slots empty it is -1, so Take(0) writes none.
            int last = slots.FindLastIndex(s => s.Int("mSkills") != 0 || s.Int("mSkillLV") != 0);
            foreach (var s in slots.Take(last + 1))
            {
                int pos = s.Int("mSkills");
                // The '@' form is used both when there is no naming function and when it returns
                // null for this position.
                var key = skillKeyOf?.Invoke(pos) ?? "@" + TextUtil.Num(pos);
                sb.Append("skill = ").Append(key).Append(' ').Append(TextUtil.Num(s.Int("mSkillLV"))).Append('\n');
            }
            foreach (var t in u.List("mText")) sb.Append("text = ").Append(TextUtil.Escape(t.Str("mText"))).Append('\n');
            foreach (var s in u.List("mSpeech"))
                sb.Append("speech.").Append(Names.Speech.Format(s.Int("ID"))).Append(" = ").Append(TextUtil.Escape(s.Str("Speech"))).Append('\n');
        }
        return sb.ToString();
    }
}
