/*
 * Walks a record's schema and writes its fields as JSON. Write frames the records of a file,
 * Record renders one of them, and Fields and List call each other to go down into nested lists.
 * List picks the shape of a list from its field's settings: rows of a grid, a single string,
 * parallel arrays or an array of objects. Stage records also get two totals computed from their
 * waves.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Grimbo.Content;

/// <summary>
/// Prints decoded records as JSON with the field names the game uses, shaped as the loader keeps them:
/// parallel lists for hero entries, unlocks, initial units and skill slots; only the last description
/// of a kind; grids as rows.
/// </summary>
public static class JsonDump
{
    static readonly JsonWriterOptions Options = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A table as a JSON array with one record per line; a single-record file as one object.</summary>
    public static string Write(FileKind kind, IReadOnlyList<DataNode> records)
    {
        var sb = new StringBuilder();
        // A file that is not a table prints its first record only, or null when there is none.
        if (!kind.IsTable)
        {
            if (records.Count > 0) sb.Append(Record(kind, records[0])).Append('\n');
            else sb.Append("null\n");
            return sb.ToString();
        }
        sb.Append("[\n");
        for (int i = 0; i < records.Count; i++)
        {
            sb.Append(Record(kind, records[i]));
            // JSON allows no comma after the last element, so the last record goes without. An
            // empty table prints as "[" and "]" on two lines.
            if (i < records.Count - 1) sb.Append(',');
            sb.Append('\n');
        }
        sb.Append("]\n");
        return sb.ToString();
    }

    /// <summary>
    /// Renders one record as a single-line JSON object without a line break at its end; Write adds
    /// the comma and the break.
    /// </summary>
    public static string Record(FileKind kind, DataNode node)
    {
        using var ms = new MemoryStream();
        // The writer has its own inner scope because it buffers: disposing it flushes the rest
        // into the stream before ToArray reads it.
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            Fields(w, node);
            // Runs before the object is closed, so the derived values become properties of the
            // stage beside its own fields.
            if (kind == Schemas.StageFile) StageDerived(w, node);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes the properties of an object the caller has already opened, in schema order. It serves
    /// both the record itself and the items of nested lists.
    /// </summary>
    static void Fields(Utf8JsonWriter w, DataNode node)
    {
        foreach (var f in node.Schema.Fields)
        {
            switch (f.Kind)
            {
                case FieldKind.Skip: break;
                case FieldKind.Int: w.WriteNumber(f.Name, node.Int(f.Name)); break;
                case FieldKind.Flag: w.WriteBoolean(f.Name, node.Int(f.Name) != 0); break;
                case FieldKind.Str: w.WriteString(f.Name, node.Str(f.Name)); break;
                // An operand is either text or a number, yet both properties are written so that
                // each line has the same shape: text gives mValue 0 and the string, a number gives
                // its value and a null mText.
                case FieldKind.Operand:
                    if (node.IsStr("mText"))
                    {
                        w.WriteNumber("mValue", 0);
                        w.WriteString("mText", node.Str("mText"));
                    }
                    else
                    {
                        w.WriteNumber("mValue", node.Int("mValue"));
                        w.WriteNull("mText");
                    }
                    break;
                case FieldKind.List:
                    List(w, f, node.List(f.Name));
                    break;
            }
        }
    }

    /// <summary>
    /// Writes a list field in the first shape that matches, so the order of the tests matters: a
    /// grid's items have a single field in use and would otherwise fall into the parallel case as
    /// one flat array.
    /// </summary>
    static void List(Utf8JsonWriter w, Field f, List<DataNode> items)
    {
        var item = f.Item!;
        if (f.CountName != null) w.WriteNumber(f.CountName, items.Count);
        // A list is taken for a grid by its fixed size alone. It must hold all the cells, row by
        // row: x 3, y 2 on a grid 27 wide is item 2 * 27 + 3 = 57.
        if (f.FixedCount == Schemas.GRID_W * Schemas.GRID_H)
        {
            var cell = item.Fields[0].Name;
            w.WriteStartArray(f.Name);
            for (int y = 0; y < Schemas.GRID_H; y++)
            {
                w.WriteStartArray();
                for (int x = 0; x < Schemas.GRID_W; x++) w.WriteNumberValue(items[y * Schemas.GRID_W + x].Int(cell));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            return;
        }
        if (f.KeepLast)
        {
            // The string is the first field of the last item, or empty when the list has none.
            var name = item.Fields[0].Name;
            w.WriteString(f.Name, items.Count > 0 ? items[^1].Str(name) : "");
            return;
        }
        // One array per sub-field, named after the sub-field and not the list; entry i of each
        // array belongs to item i. A list with one field in use is flattened the same way, which
        // spares an object around each value.
        if (f.Parallel || item.Fields.Count(x => x.Kind != FieldKind.Skip) == 1)
        {
            foreach (var sub in item.Fields)
            {
                if (sub.Kind == FieldKind.Skip) continue;
                w.WriteStartArray(sub.Name);
                foreach (var it in items)
                {
                    if (sub.Kind == FieldKind.Str) w.WriteStringValue(it.Str(sub.Name));
                    else if (sub.Kind == FieldKind.Flag) w.WriteBooleanValue(it.Int(sub.Name) != 0);
                    else w.WriteNumberValue(it.Int(sub.Name));
                }
                w.WriteEndArray();
            }
            return;
        }
        w.WriteStartArray(f.Name);
        foreach (var it in items)
        {
            // Calling Fields again lets an item hold lists of its own.
            w.WriteStartObject();
            Fields(w, it);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The two values the stage loader derives: average hero level and total gem reward.</summary>
    static void StageDerived(Utf8JsonWriter w, DataNode stage)
    {
        int levels = 0, heroes = 0, gems = 0;
        foreach (var wave in stage.List("waves"))
        {
            foreach (var h in wave.List("heroes"))
            {
                levels += h.Int("mHeroLevel");
                heroes++;
            }
            gems += wave.Int("mRewardGems");
        }
        // Whole-number division drops the fraction: levels 3, 4 and 4 give 11 / 3 = 3. The test
        // avoids dividing by zero in a stage without heroes.
        w.WriteNumber("StageLV", heroes > 0 ? levels / heroes : 0);
        w.WriteNumber("RewardGem", gems);
    }
}
