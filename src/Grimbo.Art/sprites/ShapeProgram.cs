using Grimbo.Art.Imaging;

namespace Grimbo.Art.Sprites;

/// <summary>
/// A figure defined by shape lines: a canvas with a pivot (the feet), named views (front, back, side and
/// any extra poses such as "open" or "hidden"), shapes tagged by view and by movable group, and the list
/// of animations built from them by motion programs.
/// </summary>
public sealed class ShapeProgram
{
    public string Name = "";
    public string File = "";
    public string Atlas = "units";
    public int Width = 32, Height = 40;
    public int PivotX = -1, PivotY = -1;
    public bool Shadow = true;
    public float ShadowWidth = 20;
    public bool OutlineOn = true;
    public readonly HashSet<string> NoOutlineViews = new(StringComparer.Ordinal);
    public string? Rig;
    public List<string> Views = ["front", "back", "side"];
    public readonly List<Shape> Shapes = [];
    public readonly List<AnimLine> Anims = [];
    /// <summary>"motion attack cast": the rig's animations whose names start with "attack" use "cast" instead.</summary>
    public readonly List<(string Prefix, string Motion)> MotionOverrides = [];

    public int Px => PivotX >= 0 ? PivotX : Width / 2;
    public int Py => PivotY >= 0 ? PivotY : Height - 2;

    /// <summary>
    /// The set's own poses ("pose walk1 ..." in the shape file): they take the place of the shared pose of
    /// that name for this set only (a cape that lifts with the stride, a tail that lashes harder).
    /// </summary>
    public readonly Dictionary<string, Pose> Poses = new(StringComparer.Ordinal);

    /// <summary>The set's own pose of that name, else the shared one, else null.</summary>
    public Pose? PoseOf(string name, MotionLibrary shared) =>
        Poses.TryGetValue(name, out var own) ? own : shared.Poses.GetValueOrDefault(name);

    /// <summary>
    /// The box a group covers in a view once a pose has moved it (pixels of the figure's canvas), or null
    /// when the view draws nothing of that group: how far a foot, a hand or a wing tip travels.
    /// </summary>
    public (float X0, float Y0, float X1, float Y1)? GroupBox(string view, Pose? pose, string group)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var s in Shapes)
        {
            if (s.Group != group || !s.InView(view)) continue;
            var (dx, dy, rot) = pose is null ? (0f, 0f, 0f) : pose.Offset(group, view);
            var (jx, jy) = rot == 0 ? (0f, 0f) : JointOf(view, group);
            var at = new Place(dx, dy, rot, jx, jy);
            var b = s.Bounds();
            foreach (var (cx, cy) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
            {
                var (mx, my) = at.Map(cx, cy);
                x0 = Math.Min(x0, mx); y0 = Math.Min(y0, my); x1 = Math.Max(x1, mx); y1 = Math.Max(y1, my);
            }
        }
        return x0 == float.MaxValue ? null : (x0, y0, x1, y1);
    }

    /// <summary>"joint &lt;views&gt; &lt;group&gt; x y": the point a group turns about in those views (hip, shoulder, neck, wing root).</summary>
    public readonly Dictionary<(string View, string Group), (float X, float Y)> Joints = [];

    /// <summary>
    /// The joint of a group in a view: the declared one, else a guess from the group's box: legs, wings and
    /// tails (a, b, t) hang from the middle of their top edge, the head (h) sits on the middle of its bottom
    /// edge, anything else turns about its centre.
    /// </summary>
    public (float X, float Y) JointOf(string view, string group)
    {
        if (Joints.TryGetValue((view, group), out var j)) return j;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var s in Shapes)
        {
            if (s.Group != group || !s.InView(view)) continue;
            var b = s.Bounds();
            x0 = Math.Min(x0, b.X0); y0 = Math.Min(y0, b.Y0); x1 = Math.Max(x1, b.X1); y1 = Math.Max(y1, b.Y1);
        }
        if (x0 == float.MaxValue) return (Px, Py);
        return group switch
        {
            "a" or "b" or "t" => ((x0 + x1) / 2, y0),
            "h" => ((x0 + x1) / 2, y1),
            _ => ((x0 + x1) / 2, (y0 + y1) / 2),
        };
    }

    /// <summary>Effect drawings (a bolt, a slash) turn about their own centre: "pivot view x y".</summary>
    public readonly Dictionary<string, (int X, int Y)> ViewPivots = new(StringComparer.Ordinal);

    public (int X, int Y) PivotOf(string view) => ViewPivots.TryGetValue(view, out var v) ? v : (Px, Py);

    /// <summary>Draws one view with the groups of a pose moved; the shared outline rule applies.</summary>
    public Canvas Render(string view, Pose? pose, Palette palette)
    {
        if (!Views.Contains(view)) throw new ArtSourceException(File, 1, $"{Name} has no view '{view}'");
        var c = new Canvas(Width, Height);
        foreach (var s in Shapes)
        {
            if (!s.InView(view)) continue;
            if (pose is null || s.Group is null) { s.Draw(c, 0, 0); continue; }
            var (dx, dy, rot) = pose.Offset(s.Group, view);
            var (jx, jy) = rot == 0 ? (0f, 0f) : JointOf(view, s.Group);
            s.Draw(c, new Place(dx, dy, rot, jx, jy));
        }
        if (OutlineOn && !NoOutlineViews.Contains(view)) Outline.Apply(c, palette.Outline);
        return c;
    }

    public static ShapeProgram Parse(string file, string text, Palette palette)
    {
        var p = new ShapeProgram { File = file, Name = Path.GetFileNameWithoutExtension(file) };
        bool viewsSet = false;
        foreach (var l in SourceText.Lines(file, text))
        {
            var t = l.Tokens;
            switch (t[0])
            {
                case "size":
                    Need(l, 3);
                    p.Width = l.Int(t[1]); p.Height = l.Int(t[2]);
                    if (p.Width is < 1 or > 256 || p.Height is < 1 or > 256) throw l.Error("size must be 1..256");
                    continue;
                case "pivot":
                    if (t.Length == 4) { p.ViewPivots[t[1]] = (l.Int(t[2]), l.Int(t[3])); continue; }
                    Need(l, 3);
                    p.PivotX = l.Int(t[1]); p.PivotY = l.Int(t[2]);
                    continue;
                case "atlas": Need(l, 2); p.Atlas = t[1]; continue;
                case "shadow":
                    Need(l, 2);
                    if (t[1] == "off") p.Shadow = false; else { p.Shadow = true; p.ShadowWidth = l.Num(t[1]); }
                    continue;
                case "outline":
                    if (t.Length == 2) p.OutlineOn = t[1] != "off";
                    else if (t.Length > 2 && t[1] == "off") foreach (var v in t.Skip(2)) p.NoOutlineViews.Add(v);
                    else throw l.Error("outline takes 'on', 'off' or 'off <views...>'");
                    continue;
                case "rig": Need(l, 2); p.Rig = t[1]; continue;
                case "joint":
                    {
                        Need(l, 5);
                        foreach (var v in ViewList(l, t[1], p.Views)) p.Joints[(v, t[2])] = (l.Num(t[3]), l.Num(t[4]));
                        continue;
                    }
                case "views":
                    if (t.Length < 2) throw l.Error("views needs at least one name");
                    if (viewsSet) throw l.Error("views is given twice");
                    p.Views = [.. t.Skip(1)];
                    viewsSet = true;
                    continue;
                case "anim": p.Anims.Add(AnimLine.Parse(l)); continue;
                case "pose":
                    {
                        var pose = Pose.Parse(l);
                        if (!p.Poses.TryAdd(pose.Name, pose)) throw l.Error($"pose '{pose.Name}' is defined twice");
                        continue;
                    }
                case "motion": Need(l, 3); p.MotionOverrides.Add((t[1], t[2])); continue;
            }
            p.Shapes.Add(ParseShape(l, palette, p.Views));
        }
        return p;
    }

    // "*" every view; "f,s" front and side; full names for the extra views.
    private static IEnumerable<string> ViewList(SourceLine l, string spec, List<string> views)
    {
        if (spec == "*") return views;
        var list = new List<string>();
        foreach (var v in spec.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string name = v switch { "f" => "front", "b" => "back", "s" => "side", var n => n };
            if (!views.Contains(name)) throw l.Error($"unknown view '{name}' (declare it with 'views' first)");
            list.Add(name);
        }
        return list;
    }

    private static void Need(SourceLine l, int n)
    {
        if (l.Tokens.Length != n) throw l.Error($"'{l.Tokens[0]}' takes {n - 1} value(s)");
    }

    // "<views> <op> <colour> <numbers...> [@group] [flat]"; views: "*", "f,s", "*,-open" (f/b/s abbreviate).
    private static Shape ParseShape(SourceLine l, Palette palette, List<string> views)
    {
        var t = l.Tokens;
        if (t.Length < 3) throw l.Error($"unknown directive '{t[0]}'");
        var s = new Shape();
        var incl = new List<string>();
        var excl = new List<string>();
        foreach (var v in t[0].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (v == "*") continue;
            bool not = v.StartsWith('-');
            string name = (not ? v[1..] : v) switch { "f" => "front", "b" => "back", "s" => "side", var n => n };
            if (!views.Contains(name)) throw l.Error($"unknown view '{name}' (declare it with 'views' first)");
            (not ? excl : incl).Add(name);
        }
        s.Views = [.. incl];
        s.NotViews = [.. excl];
        s.Op = t[1] switch
        {
            "rect" => ShapeOp.Rect,
            "ellipse" or "oval" => ShapeOp.Ellipse,
            "ring" => ShapeOp.Ring,
            "poly" => ShapeOp.Poly,
            "line" => ShapeOp.Line,
            "px" => ShapeOp.Pixels,
            _ => throw l.Error($"unknown shape '{t[1]}'"),
        };
        if (!palette.TryResolve(t[2], out s.Colour)) throw l.Error($"unknown colour '{t[2]}'");
        var nums = new List<float>();
        for (int i = 3; i < t.Length; i++)
        {
            if (t[i].StartsWith('@')) s.Group = t[i][1..];
            else if (t[i] == "flat") s.Flat = true;
            else nums.Add(l.Num(t[i]));
        }
        s.Args = [.. nums];
        int need = s.Op switch { ShapeOp.Rect or ShapeOp.Ellipse or ShapeOp.Ring => 4, ShapeOp.Poly => 6, ShapeOp.Line => 4, _ => 2 };
        bool even = s.Op is ShapeOp.Poly or ShapeOp.Line or ShapeOp.Pixels;
        if (nums.Count < need || (!even && nums.Count != need) || (even && nums.Count % 2 != 0))
            throw l.Error($"'{t[1]}' has the wrong number of values ({nums.Count})");
        return s;
    }
}

/// <summary>"anim name key=value ... [flip]": one named animation of a set, built by a motion program.</summary>
public sealed class AnimLine
{
    public string Name = "";
    public readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);
    public SourceLine Source;

    public string? Get(string key) => Keys.TryGetValue(key, out var v) ? v : null;

    public AnimLine With(string key, string value)
    {
        var a = new AnimLine { Name = Name, Source = Source };
        foreach (var kv in Keys) a.Keys[kv.Key] = kv.Value;
        a.Keys[key] = value;
        return a;
    }

    public static AnimLine Parse(SourceLine l)
    {
        if (l.Tokens.Length < 3) throw l.Error("anim needs a name and at least motion=...");
        var a = new AnimLine { Name = l.Tokens[1], Source = l };
        foreach (var tok in l.Tokens.Skip(2))
        {
            int eq = tok.IndexOf('=');
            if (eq < 0) a.Keys[tok] = "1";
            else a.Keys[tok[..eq]] = tok[(eq + 1)..];
        }
        return a;
    }
}
