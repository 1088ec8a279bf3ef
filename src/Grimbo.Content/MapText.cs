/*
 * Converts stage maps and area maps between character grids and nodes whose cells list holds one
 * number per cell, row by row. Reading goes through Parse, which builds a Grid, and ToNode, which
 * copies it into a node; writing goes through Cells and Write. Both kinds of map share this path,
 * and the isMap flag selects the default characters and the mine_rate line. Legend lines must
 * stand above "grid:", because everything below it is read as rows.
 */
using System.Text;

namespace Grimbo.Content;

/// <summary>
/// Stage maps and the area map as character grids: a few header lines, then "grid:" and exactly
/// 45 rows of 27 characters. Each character stands for a map-file code (stage maps) or an area
/// number (area map) through the default legend; "legend c = N" lines add or change characters.
/// </summary>
public static class MapText
{
    /// <summary>The default characters of the stage map codes 0..24.</summary>
    public static readonly (char Ch, int Code, string Meaning)[] MapLegend =
    [
        ('#', 0, "wall"), ('.', 1, "road"), ('e', 2, "road (entrance)"), ('A', 3, "gate 1"), (',', 4, "road (plain, code 4)"),
        ('X', 5, "bedrock"), ('1', 6, "wall with souls, small"), ('2', 7, "wall with souls, medium"), ('3', 8, "wall with souls, large"),
        ('4', 9, "wall with gold, small"), ('5', 10, "wall with gold, medium"), ('6', 11, "wall with gold, large"),
        ('o', 12, "hole"), ('t', 13, "road, fixed treasure zone"), ('k', 14, "road, fixed soul-binding zone"),
        ('B', 15, "gate 2"), ('C', 16, "gate 3"), ('w', 17, "road, fixed web"), ('W', 18, "road, fixed web centre"),
        ('v', 19, "wall, fixed web"), ('T', 20, "hole, treasure zone"), ('K', 21, "hole, soul-binding zone"),
        ('V', 22, "hole, web"), ('j', 23, "wall, soul-binding zone"), ('u', 24, "wall, treasure zone"),
    ];

    /// <summary>A parsed grid: the header values and the 27 × 45 codes (row by row).</summary>
    public sealed record Grid(int MineRate, int[] Cells, int GridLine);

    /// <summary>
    /// The node comes back even when the text has errors, with 0 in the cells that could not be
    /// read; the caller has to check the diagnostics.
    /// </summary>
    public static DataNode ParseMap(SourceText src) => ToNode(Schemas.Map, Parse(src, true));

    /// <summary>
    /// Characters 0 to 9 stand for themselves in an area map; a higher number needs a legend line
    /// such as "legend a = 12".
    /// </summary>
    public static DataNode ParseArea(SourceText src) => ToNode(Schemas.Area, Parse(src, false));

    /// <summary>
    /// Wraps each code in a node of its own, because the schema describes cells as a list of
    /// records. The name of the item's field is taken from the schema, as the two maps have
    /// different schemas.
    /// </summary>
    static DataNode ToNode(RecordSchema schema, Grid g)
    {
        var node = new DataNode(schema) { Line = g.GridLine };
        // Only the stage map gets a MineRate; the area map's grid carries 0 here and it is
        // dropped.
        if (schema == Schemas.Map) node.Set("MineRate", g.MineRate);
        var cellField = schema["cells"]!;
        var cells = node.List("cells");
        foreach (var c in g.Cells) cells.Add(new DataNode(cellField.Item!).Set(cellField.Item!.Fields[0].Name, c));
        return node;
    }

    /// <summary>Cell codes of a parsed map or area node, row by row.</summary>
    public static int[] Cells(DataNode node)
    {
        var name = node.Schema["cells"]!.Item!.Fields[0].Name;
        return node.List("cells").Select(c => c.Int(name)).ToArray();
    }

    /// <summary>
    /// Reads the lines in one pass, with row as the state: -1 in the header, 0 to 44 inside the
    /// grid, 45 after it. It goes through Lines and not ContentLines, because inside the grid a
    /// line starting with # is a row of walls and no comment.
    /// </summary>
    static Grid Parse(SourceText src, bool isMap)
    {
        var legend = new Dictionary<char, int>();
        if (isMap) foreach (var (ch, code, _) in MapLegend) legend[ch] = code;
        else for (int i = 0; i <= 9; i++) legend[(char)('0' + i)] = i;
        int mineRate = 0;
        bool haveMine = false;
        // Full size from the start and zero-filled, so a short or broken grid still gives the
        // expected number of cells.
        var cells = new int[Schemas.GRID_W * Schemas.GRID_H];
        int gridLine = 0;
        int row = -1;
        for (int i = 0; i < src.Lines.Count; i++)
        {
            int no = i + 1;
            var text = src.Lines[i];
            if (row >= 0)
            {
                if (row < Schemas.GRID_H)
                {
                    // Spaces at the end of a row are ignored. An empty line inside the grid still
                    // counts as a row: with 44 rows and a final line break, the last empty line is
                    // reported as row 44 with 0 cells.
                    var r = text.TrimEnd();
                    // The column points at the first missing or first extra cell: 25 cells give
                    // column 26, 30 cells give column 28.
                    if (r.Length != Schemas.GRID_W)
                        src.Error(no, Math.Min(r.Length, Schemas.GRID_W) + 1, $"row {row} has {r.Length} cells; a map row has {Schemas.GRID_W}");
                    // Stops at the shorter of the two widths, so extra characters are not stored
                    // into the next row.
                    for (int x = 0; x < Math.Min(r.Length, Schemas.GRID_W); x++)
                    {
                        if (legend.TryGetValue(r[x], out int code)) cells[row * Schemas.GRID_W + x] = code;
                        else src.Error(no, x + 1, $"unknown map character '{r[x]}' (add a legend line for it)");
                    }
                    row++;
                    continue;
                }
                var rest = text.Trim();
                // Below the grid, blank lines and # comments are allowed again.
                if (rest.Length > 0 && rest[0] != '#') src.Error(no, 1, $"the grid has {Schemas.GRID_H} rows; this line is one too many");
                continue;
            }
            var t = text.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            if (t == "grid:")
            {
                gridLine = no;
                row = 0;
                continue;
            }
            // Splits the untrimmed line so that the columns in messages match the file.
            var w = TextUtil.Words(text);
            if (w[0].Text == "legend")
            {
                // legend c = N
                if (w.Count != 4 || w[1].Text.Length != 1 || w[2].Text != "=" || !TextUtil.TryInt(w[3].Text, out int v))
                {
                    src.Error(no, w[0].Col, "a legend line is written: legend c = N");
                    continue;
                }
                // Replaces a default character or adds a new one. Several characters may stand for
                // the same code.
                legend[w[1].Text[0]] = v;
                continue;
            }
            if (isMap && w[0].Text == "mine_rate")
            {
                if (w.Count != 3 || w[1].Text != "=" || !TextUtil.TryInt(w[2].Text, out mineRate))
                    src.Error(no, w[0].Col, "mine_rate = N");
                else if (mineRate < 0)
                    src.Error(no, w[2].Col, $"mine_rate is {mineRate}: a map's deposits cannot be negative");
                // Set even when the value was bad, so that one faulty line does not also bring the
                // message about a missing mine_rate.
                haveMine = true;
                continue;
            }
            src.Error(no, w[0].Col, $"unknown line '{t}' (expected {(isMap ? "mine_rate = N, " : "")}legend c = N or grid:)");
        }
        // Row now tells how far the grid got: -1 means "grid:" never came, and a value below 45 is
        // the number of rows found.
        if (row < 0) src.Error(src.Lines.Count, 1, "no grid: section");
        else if (row < Schemas.GRID_H) src.Error(gridLine, 1, $"the grid has {row} rows; a map has {Schemas.GRID_H}");
        if (isMap && !haveMine) src.Error(1, 1, "missing mine_rate = N");
        return new Grid(mineRate, cells, gridLine);
    }

    /// <summary>
    /// Expects a node with a full grid, as ParseMap builds it.
    /// </summary>
    public static string WriteMap(DataNode node) => Write(Cells(node), true, node.Int("MineRate"));

    public static string WriteArea(DataNode node) => Write(Cells(node), false, 0);

    /// <summary>
    /// Writes header, legend and grid in the form Parse reads. Default characters need no legend
    /// line, as Parse starts from the same ones.
    /// </summary>
    static string Write(int[] cells, bool isMap, int mineRate)
    {
        var glyph = new Dictionary<int, char>();
        if (isMap) foreach (var (ch, code, _) in MapLegend) glyph[code] = ch;
        else for (int i = 0; i <= 9; i++) glyph[i] = (char)('0' + i);
        var sb = new StringBuilder();
        if (isMap) sb.Append("mine_rate = ").Append(TextUtil.Num(mineRate)).Append('\n');
        // Codes without a default character get spare letters.
        const string spare = "abcdfghilmnpqrsuxyzDEFGHIJLMNOPQRSUYZ!%&*+-/:;<>?@^_~";
        // Position in the spare characters; it only moves forward.
        int next = 0;
        // Each missing code is named once, in rising order, so equal grids give equal text.
        foreach (var c in cells.Distinct().Order())
        {
            if (glyph.ContainsKey(c)) continue;
            while (next < spare.Length && glyph.ContainsValue(spare[next])) next++;
            if (next >= spare.Length) break;
            glyph[c] = spare[next];
            sb.Append("legend ").Append(spare[next]).Append(" = ").Append(TextUtil.Num(c)).Append('\n');
        }
        sb.Append("grid:\n");
        for (int y = 0; y < Schemas.GRID_H; y++)
        {
            for (int x = 0; x < Schemas.GRID_W; x++) sb.Append(glyph.GetValueOrDefault(cells[y * Schemas.GRID_W + x], '?'));
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
