/*
 * Turns generated art into PNG contact sheets and one text report, for checking sprites and
 * animations by eye. Write queues one job per output file and runs the jobs in parallel; the jobs
 * share the ArtOutput and the font, so sheet code must only read them. The animation sheets work
 * alike: count frames to size the canvas, compose each frame in a small cell at 1× through
 * DrawFrame, then paste the cell, mostly enlarged, at a running x and y. The list sheets skip
 * DrawFrame and show bare sprite images by index.
 */
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Gallery;

/// <summary>
/// Contact sheets for looking at the art: every animation set with each animation frame by frame and its
/// name, every sprite list with its indices, and an overview of all unit kinds side by side.
/// </summary>
public static class ContactSheets
{
    private static readonly uint Ink = Rgba.Make(230, 222, 200);
    private static readonly uint Dim = Rgba.Make(140, 130, 150);
    private static readonly uint Back = Rgba.Make(44, 38, 52);
    /// <summary>
    /// Cell and Cell2 are two close shades that alternate behind neighbouring frames or groups, so
    /// the edge of a cell shows without a border being drawn.
    /// </summary>
    private static readonly uint Cell = Rgba.Make(70, 62, 66);
    private static readonly uint Cell2 = Rgba.Make(78, 70, 72);

    /// <summary>Composes one frame of a set around its origin (ox, oy) on a canvas.</summary>
    public static void DrawFrame(Canvas c, ArtOutput o, AnimSet set, AnimFrame f, float ox, float oy)
    {
        // A set names one atlas, and the sprites of its parts are looked up in that atlas only.
        var atlas = o.Atlases[set.Atlas];
        foreach (var p in f.Parts)
        {
            var s = atlas.Get(p.Sprite);
            // Parts are painted in list order, so a later part covers an earlier one. The set's
            // anchor is subtracted in x but added in y; keep the two signs as they are when
            // changing the placement.
            c.DrawTransformed(s.Image, s.Px, s.Py, ox + p.X - set.AnchorX, oy + p.Y + set.AnchorY, p.Sx, p.Sy, p.Rot, p.FlipX, p.Color, p.Alpha);
        }
    }

    /// <summary>
    /// Creates outDir if needed, writes the whole collection and returns the paths in job order,
    /// whatever order the jobs finish in. If a job throws, Parallel.ForEach throws once the running
    /// jobs have ended and no list is returned, though files already written stay on disk.
    /// </summary>
    public static List<string> Write(ArtOutput o, string outDir, LabelFont font)
    {
        Directory.CreateDirectory(outDir);
        // A job holds a file name and a function that draws its canvas, so nothing is rendered
        // until the parallel loop runs. File names must differ from each other, because two jobs
        // writing one path at the same time would collide.
        var jobs = new List<(string File, Func<Canvas> Make)>();
        jobs.Add(("dungeon.png", () => DungeonPreview.Render(o).Scale(2)));
        jobs.Add(("dungeon_zoom.png", () => DungeonPreview.Render(o).Crop(128, 0, 288, 224).Scale(4)));
        jobs.Add(("screens.png", () => ScreenMock.Render(o, font).Scale(2)));
        // Each pass of the loop has its own set variable, so the delayed lambda still draws the
        // set it was queued for.
        foreach (var set in o.Sets) jobs.Add(("set_" + set.Name + ".png", () => SetSheet(o, set, font)));
        jobs.Add(("strips_monsters.png", () => Strips(o, font, s => s.Name.StartsWith("Monster_"))));
        jobs.Add(("strips_heroes.png", () => Strips(o, font, s => s.Name.StartsWith("Hero"))));
        jobs.Add(("strips_traps.png", () => Strips(o, font, s => s.Name.StartsWith("Trap_"))));
        jobs.Add(("walks.png", () => Walks(o, font)));
        foreach (var set in o.Sets.Where(IsUnitSet)) jobs.Add(("motion_" + set.Name + ".png", () => MotionSheet(o, set, font)));
        jobs.Add(("overview_monsters.png", () => Overview(o, font, s => s.Name.StartsWith("Monster_"), "MONSTERS")));
        jobs.Add(("overview_heroes.png", () => Overview(o, font, s => s.Name.StartsWith("Hero"), "HEROES")));
        jobs.Add(("overview_traps.png", () => Overview(o, font, s => s.Name.StartsWith("Trap_"), "TRAPS")));
        // Groups and the names inside them are sorted ordinally, which keeps the sheets the same
        // from run to run instead of following dictionary order.
        foreach (var group in o.Lists.Keys.GroupBy(ListGroup).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            List<string> names = [.. group.OrderBy(k => k, StringComparer.Ordinal)];
            jobs.Add(("lists_" + group.Key + ".png", () => ListSheet(o, names, font)));
        }
        // A null Make marks the one job that yields text; the loop below tests for it before
        // calling Make.
        jobs.Add(("walks.txt", null!));
        // Sheets only read the generated art, so they are drawn and written side by side.
        Parallel.ForEach(jobs, j =>
        {
            if (j.Make is null) File.WriteAllText(Path.Combine(outDir, j.File), WalkReport(o));
            else Png.Write(j.Make(), Path.Combine(outDir, j.File));
        });
        return [.. jobs.Select(j => Path.Combine(outDir, j.File))];
    }

    private static string ListGroup(string list)
    {
        // The tile lists get a sheet each (their pieces differ a lot in size); the rest group by template.
        if (list.StartsWith("Wall/", StringComparison.Ordinal)) return list.Replace('/', '_');
        // Only the part before the first slash counts, so "Number/mSprNumber" and "Number/mSprEtc"
        // share the sheet "Number", while "Wall/mSprites" has already left above as
        // "Wall_mSprites". A name without a slash is a group of its own.
        int slash = list.IndexOf('/');
        return (slash < 0 ? list : list[..slash]).Replace(' ', '_');
    }

    /// <summary>
    /// Gives the cell size W × H and the place of the origin inside it (Ox, Oy). The box starts at
    /// 32 × 48 around the origin and only grows, so a set with small or no frames gives W = 36, H =
    /// 52, Ox = 18, Oy = 42, with two pixels of margin on each side.
    /// </summary>
    private static (int W, int H, int Ox, int Oy) Extent(ArtOutput o, AnimSet set)
    {
        // The box that holds every frame of the set, around its origin.
        float x0 = -16, y0 = -40, x1 = 16, y1 = 8;
        var atlas = o.Atlases[set.Atlas];
        foreach (var a in set.Animations)
            foreach (var f in a.Frames)
                foreach (var p in f.Parts)
                {
                    var s = atlas.Get(p.Sprite);
                    float l = float.MaxValue, t = float.MaxValue, rr = float.MinValue, b = float.MinValue;
                    float cos = MathF.Cos(p.Rot * MathF.PI / 180), sin = MathF.Sin(p.Rot * MathF.PI / 180);
                    // A turned sprite's box cannot be read from its width and height, so all four
                    // corners are moved and the extremes of the results kept.
                    foreach (var (cx, cy) in new[] { (0f, 0f), (s.Image.Width, 0f), (0f, s.Image.Height), (s.Image.Width, (float)s.Image.Height) })
                    {
                        // Scale and flip act on the offset from the pivot, before the rotation. A
                        // corner 10 to the right of the pivot becomes -10 when flipped; unflipped
                        // and turned by 90 degrees it lands 10 below the pivot, since y runs
                        // downwards.
                        float lx = (cx - s.Px) * p.Sx * (p.FlipX ? -1 : 1), ly = (cy - s.Py) * p.Sy;
                        float wx = p.X + lx * cos - ly * sin, wy = p.Y + lx * sin + ly * cos;
                        l = MathF.Min(l, wx); rr = MathF.Max(rr, wx); t = MathF.Min(t, wy); b = MathF.Max(b, wy);
                    }
                    x0 = MathF.Min(x0, l); y0 = MathF.Min(y0, t); x1 = MathF.Max(x1, rr); y1 = MathF.Max(y1, b);
                }
        // Caps the box at 120 to either side, 160 up and 80 down, so one far-flung part cannot
        // inflate every cell of the sheet. What lies beyond falls outside the cell.
        x0 = MathF.Max(x0, -120); y0 = MathF.Max(y0, -160); x1 = MathF.Min(x1, 120); y1 = MathF.Min(y1, 80);
        return ((int)MathF.Ceiling(x1 - x0) + 4, (int)MathF.Ceiling(y1 - y0) + 4, (int)MathF.Ceiling(-x0) + 2, (int)MathF.Ceiling(-y0) + 2);
    }

    /// <summary>
    /// One block of rows per animation, with name, frame count and length on the left and each
    /// frame's duration under its picture.
    /// </summary>
    public static Canvas SetSheet(ArtOutput o, AnimSet set, LabelFont font)
    {
        const int z = 2, label = 76;
        var (w, h, ox, oy) = Extent(o, set);
        // Max throws on an empty sequence, so a set without animations is given one column
        // instead.
        int maxFrames = Math.Max(1, set.Animations.Count == 0 ? 1 : set.Animations.Max(a => a.Frames.Count));
        int cols = Math.Min(maxFrames, 12);
        // A cell is h + 6 tall, the six extra rows holding the duration digits, and two more
        // separate it from the next row; all of it is doubled by z.
        int rowH = (h + 8) * z;
        // Rounds up per animation, because each one starts on a fresh row: 30 frames at 12 columns
        // give (30 + 11) / 12 = 3 rows.
        int rows = set.Animations.Sum(a => (a.Frames.Count + cols - 1) / cols);
        var c = new Canvas(label + cols * (w + 4) * z + 8, 20 + Math.Max(1, rows) * rowH);
        c.Clear(Back);
        font.Draw(c, 6, 6, set.Name + "  (" + set.Animations.Count + " ANIMS)", Ink, 2);
        int y = 20;
        foreach (var a in set.Animations)
        {
            font.Draw(c, 6, y + 4, a.Name, Ink);
            font.Draw(c, 6, y + 12, a.Frames.Count + "F " + a.Length + "T", Dim);
            for (int i = 0; i < a.Frames.Count; i++)
            {
                // Moves down a row at frames 12, 24 and so on when there are 12 columns; the test
                // for i > 0 keeps the first frame beside its label.
                if (i > 0 && i % cols == 0) y += rowH;
                int cx = label + (i % cols) * (w + 4) * z;
                var cell = new Canvas(w, h + 6);
                cell.Clear((i & 1) == 0 ? Cell : Cell2);
                // Cell outline of the world grid under the figure: one 32-unit cell, feet 24 below its top.
                for (int k = 0; k < 32; k++) cell.Blend(ox - 16 + k, oy + 8, Rgba.Make(255, 255, 255, 40));
                DrawFrame(cell, o, set, a.Frames[i], ox, oy);
                font.Draw(cell, 1, h, a.Frames[i].Duration.ToString(System.Globalization.CultureInfo.InvariantCulture), Dim);
                // Enlarging comes last, so the figure, the guide line and the digits grow together
                // by the same whole step.
                c.Draw(cell.Scale(z), cx, y);
            }
            y += rowH;
        }
        return c;
    }

    public static Canvas Overview(ArtOutput o, LabelFont font, Func<AnimSet, bool> which, string title)
    {
        var sets = o.Sets.Where(which).ToList();
        const int z = 3, cw = 64, ch = 64;
        string[] shown = ["wait_f", "wait_b", "wait_r", "attack_r", "dead"];
        var c = new Canvas(8 + (cw * shown.Length + 8) * z / 1 / 1, 24 + Math.Max(1, sets.Count) * (ch * z + 4));
        c = new Canvas(110 + shown.Length * cw * z, 24 + Math.Max(1, sets.Count) * (ch * z + 4));
        c.Clear(Back);
        font.Draw(c, 6, 6, title, Ink, 2);
        int y = 24;
        foreach (var s in sets)
        {
            font.Draw(c, 6, y + 20, s.Name, Ink);
            for (int i = 0; i < shown.Length; i++)
            {
                // A kind without the wanted animation shows "stand" in that column, and an empty
                // cell if it lacks that too, so the columns stay comparable down the sheet.
                var a = s.Find(shown[i]) ?? s.Find("stand");
                var cell = new Canvas(cw, ch);
                cell.Clear(Rgba.Make(92, 76, 64));
                // Draws faint lines at rows 12 and 44, one 32-unit grid step apart.
                for (int gy = 0; gy < ch; gy += 32) for (int gx = 0; gx < cw; gx++) cell.Blend(gx, gy + 12, Rgba.Make(0, 0, 0, 40));
                // The column decides the frame: attack_r shows the middle one (index 2 of 5, index
                // 0 of 1), dead the last, where the fall has ended, and the others the first. The
                // rule also holds when "stand" fills in.
                if (a is not null && a.Frames.Count > 0)
                    DrawFrame(cell, o, s, a.Frames[shown[i] == "attack_r" ? Math.Min(a.Frames.Count - 1, a.Frames.Count / 2) : shown[i] == "dead" ? a.Frames.Count - 1 : 0], cw / 2, 52);
                c.Draw(cell.Scale(z), 110 + i * cw * z, y);
            }
            y += ch * z + 4;
        }
        return c;
    }

    /// <summary>Each kind's walk, attack, hit and fall frame by frame, enlarged three times, one kind per row.</summary>
    public static Canvas Strips(ArtOutput o, LabelFont font, Func<AnimSet, bool> which)
    {
        var sets = o.Sets.Where(which).ToList();
        const int z = 3, cw = 56, ch = 60;
        string[] shown = ["move_f", "move_r", "attack_r", "hit_r", "dead"];
        int cols = 0;
        // The sheet is as wide as its longest row, which is the largest sum of frames over the
        // shown animations; a missing animation counts as zero.
        foreach (var s in sets) cols = Math.Max(cols, shown.Sum(n => (s.Find(n)?.Frames.Count ?? 0)));
        var c = new Canvas(100 + cols * (cw * z + 2), 8 + Math.Max(1, sets.Count) * (ch * z + 4));
        c.Clear(Back);
        int y = 8;
        foreach (var s in sets)
        {
            font.Draw(c, 4, y + 4, s.Name, Ink);
            int x = 100;
            foreach (var n in shown)
            {
                var a = s.Find(n);
                if (a is null) continue;
                // The label's line comes from the position in shown, not from a running count, so
                // "dead" sits at y + 46 in every row even if an animation before it is missing.
                font.Draw(c, 4, y + 14 + Array.IndexOf(shown, n) * 8, n, Dim);
                foreach (var f in a.Frames)
                {
                    var cell = new Canvas(cw, ch);
                    cell.Clear(n.StartsWith("move") ? Cell : Cell2);
                    DrawFrame(cell, o, s, f, cw / 2, ch - 10);
                    c.Draw(cell.Scale(z), x, y);
                    x += cw * z + 2;
                }
                x += 6;
            }
            y += ch * z + 4;
        }
        return c;
    }

    /// <summary>One line per walker and facing: how far its limbs travel, how far it bounces, squashes and tips.</summary>
    public static string WalkReport(ArtOutput o)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var s in o.Sets)
            foreach (var d in new[] { "f", "b", "l", "r" })
                if (s.Find("move_" + d) is { } a)
                {
                    // Stride.Of needs the set's program, found by the set's name; a set with no
                    // entry in Programs is reported with the default result instead.
                    var m = o.Programs.TryGetValue(s.Name, out var p) ? Stride.Of(p, o.Motions, a) : default;
                    sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{s.Name} move_{d} limb {m.Limb:0.#} @{m.LimbGroup} bounce {m.Bounce:0.#} squash {m.Squash:0.##} sway {m.Sway:0.#}\n");
                }
        return sb.ToString();
    }

    /// <summary>Every walker's walk in three facings, at 1× and 2× side by side, with its limb travel and bounce.</summary>
    public static Canvas Walks(ArtOutput o, LabelFont font)
    {
        // Having move_f is what makes a set a walker here. Such a set must have move_b and move_r
        // as well, since the loop below uses them without a null test.
        var sets = o.Sets.Where(s => s.Find("move_f") is not null).ToList();
        string[] dirs = ["move_f", "move_b", "move_r"];
        const int cw = 48, ch = 56;
        int cols = dirs.Length * 4;
        // The 1× block takes 12 cells of 48 pixels from x = 110, and the 2× block starts 8 pixels
        // after it, at 694.
        var c = new Canvas(110 + cols * cw + 8 + cols * cw * 2, 8 + sets.Count * (ch * 2 + 4));
        c.Clear(Back);
        int y = 8;
        foreach (var s in sets)
        {
            font.Draw(c, 4, y + 4, s.Name, Ink);
            int k = 0;
            foreach (var n in dirs)
            {
                var a = s.Find(n)!;
                var m = o.Programs.TryGetValue(s.Name, out var p) ? Stride.Of(p, o.Motions, a) : default;
                // With four frames per facing, k / 4 is the number of the facing, which puts the
                // labels at y + 14, + 22 and + 30. The slice drops "move_" and leaves the letter.
                font.Draw(c, 4, y + 14 + k / 4 * 8, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{n[5..]} L{m.Limb:0} Y{m.Bounce:0}"), Dim);
                // At most four frames per facing are shown, as the canvas is sized for that; k
                // runs on across the facings and so gives the column.
                for (int i = 0; i < 4 && i < a.Frames.Count; i++, k++)
                {
                    var cell = new Canvas(cw, ch);
                    cell.Clear(((k / 4) & 1) == 0 ? Cell : Cell2);
                    DrawFrame(cell, o, s, a.Frames[i], cw / 2, ch - 8);
                    c.Draw(cell, 110 + k * cw, y);
                    c.Draw(cell.Scale(2), 110 + cols * cw + 8 + k * cw * 2, y);
                }
            }
            y += ch * 2 + 4;
        }
        return c;
    }

    private static bool IsUnitSet(AnimSet s) => s.Name.StartsWith("Monster_") || s.Name.StartsWith("Hero") || s.Name.StartsWith("Trap_");

    /// <summary>One kind's motions, one per row, frame by frame at three times: how it walks, strikes, flinches and falls.</summary>
    public static Canvas MotionSheet(ArtOutput o, AnimSet set, LabelFont font)
    {
        const int z = 3, cw = 60, ch = 64, label = 90;
        // Traps and walkers have different motions worth seeing. The order here is the order of
        // the rows, and names the set lacks are dropped without leaving a gap.
        string[] rows = set.Name.StartsWith("Trap_")
            ? ["stand", "wait_f", "trap_wait", "trap_sleep", "trap_active", "attack_f", "attack_ef", "hit_f", "dead"]
            : ["stand", "move_f", "move_b", "move_r", "attack_f", "attack_b", "attack_r", "hit_r", "dead"];
        var anims = rows.Select(r => set.Find(r)).Where(a => a is not null).Select(a => a!).ToList();
        // Needs at least one of the listed motions in the set: Max over no animations throws, and
        // the outer Math.Max only covers animations with no frames.
        int cols = Math.Max(1, anims.Max(a => a.Frames.Count));
        var c = new Canvas(label + cols * (cw * z + 2), 24 + anims.Count * (ch * z + 4));
        c.Clear(Back);
        font.Draw(c, 6, 6, set.Name, Ink, 2);
        int y = 24;
        foreach (var a in anims)
        {
            font.Draw(c, 4, y + 6, a.Name, Ink);
            font.Draw(c, 4, y + 16, a.Frames.Count + "F " + a.Length + "T", Dim);
            for (int i = 0; i < a.Frames.Count; i++)
            {
                var cell = new Canvas(cw, ch);
                cell.Clear((i & 1) == 0 ? Cell : Cell2);
                for (int k = 0; k < 32; k++) cell.Blend(cw / 2 - 16 + k, ch - 10, Rgba.Make(255, 255, 255, 40));
                // The origin sits 12 pixels above the bottom, which leaves the last rows free for
                // the duration digits at ch - 7.
                DrawFrame(cell, o, set, a.Frames[i], cw / 2, ch - 12);
                font.Draw(cell, 1, ch - 7, a.Frames[i].Duration.ToString(System.Globalization.CultureInfo.InvariantCulture), Dim);
                c.Draw(cell.Scale(z), label + i * (cw * z + 2), y);
            }
            y += ch * z + 4;
        }
        return c;
    }

    public static Canvas ListSheet(ArtOutput o, List<string> lists, LabelFont font)
    {
        // Each list gets its own cell size, so one big panel does not blow up the small icons beside it.
        var parts = lists.Select(l => OneList(o, l, font)).ToList();
        // Lists are stacked, so the widest sets the width and the heights add up. The list of
        // names must not be empty; Write passes groups, which hold at least one.
        var c = new Canvas(Math.Max(1, parts.Max(p => p.Width)), Math.Max(1, parts.Sum(p => p.Height)));
        c.Clear(Back);
        int y = 0;
        foreach (var p in parts) { c.Draw(p, 0, y); y += p.Height; }
        return c;
    }

    private static Canvas OneList(ArtOutput o, string name, LabelFont font)
    {
        var l = o.Lists[name];
        var items = new List<(int Index, AtlasSprite? S)>();
        for (int i = 0; i < l.Count; i++)
        {
            AtlasSprite? s = null;
            // The first atlas that contains the name supplies the sprite. An empty slot, or a name
            // found in no atlas, stays null but keeps its place, so the printed numbers remain the
            // true list indices.
            if (l[i] is { } sn) foreach (var a in o.Atlases.Values) if (a.Contains(sn)) { s = a.Get(sn); break; }
            items.Add((i, s));
        }
        var present = items.Where(i => i.S is not null).Select(i => i.S!).ToList();
        // DefaultIfEmpty keeps Max from throwing when a list has no sprite at all; the clamp then
        // holds the cell between 16 and 300 wide.
        int cellW = Math.Clamp(present.Select(s => s.Image.Width).DefaultIfEmpty(16).Max(), 16, 300);
        int cellH = Math.Clamp(present.Select(s => s.Image.Height).DefaultIfEmpty(16).Max(), 16, 500);
        int z = cellW > 150 || cellH > 150 ? 1 : 2;
        // Fits as many columns as 1400 pixels allow, from 1 to 12. Cells 100 wide at 2× take 208
        // each and give 6; cells 300 wide are shown at 1×, take 304 and give 4.
        int cols = Math.Max(1, Math.Min(12, 1400 / ((cellW + 4) * z)));
        int rows = (items.Count + cols - 1) / cols;
        var c = new Canvas(8 + cols * (cellW + 4) * z, 20 + rows * (cellH + 10) * z);
        c.Clear(Back);
        font.Draw(c, 6, 6, name + " (" + items.Count + ")", Ink, 2);
        for (int i = 0; i < items.Count; i++)
        {
            var cell = new Canvas(cellW + 2, cellH + 8);
            // Adding the row number shifts the pattern on each row: with 12 columns, item 12 gives
            // 13 and differs from item 0 right above it.
            cell.Clear(((i + i / cols) & 1) == 0 ? Cell : Cell2);
            if (items[i].S is { } s) cell.Draw(s.Image, 1, 1);
            else font.Draw(cell, 2, 2, "-", Dim);
            font.Draw(cell, 1, cellH + 2, items[i].Index.ToString(System.Globalization.CultureInfo.InvariantCulture), Ink);
            c.Draw(cell.Scale(z), 4 + (i % cols) * (cellW + 4) * z, 20 + (i / cols) * (cellH + 10) * z);
        }
        return c;
    }
}
