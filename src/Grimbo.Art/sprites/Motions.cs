namespace Grimbo.Art.Sprites;

/// <summary>How one group of a figure moves in a pose: shifted (pixels), pushed forward and turned about its joint.</summary>
public readonly record struct GroupMove(float Dx, float Dy, float Fwd, float Rot);

/// <summary>
/// A pose: movable groups of a figure shifted and turned, e.g. one leg swung forward about the hip or the
/// weapon raised behind the shoulder. A move may be given for every view ("a=0,-2") or for one view only
/// ("s.a=r-30" for the side view, "f.", "b." and "fb." for front, back and both); the view's own move wins.
/// </summary>
public sealed class Pose
{
    public string Name = "";
    /// <summary>"group" or "view.group" → the move.</summary>
    public readonly Dictionary<string, GroupMove> Moves = new(StringComparer.Ordinal);

    /// <summary>The shift (dx, dy) and turn (degrees clockwise) of a group in a view.</summary>
    public (float Dx, float Dy, float Rot) Offset(string group, string view)
    {
        if (!Moves.TryGetValue(view + "." + group, out var m) && !Moves.TryGetValue(group, out m)) return (0, 0, 0);
        // Forward is to the right in the side view, towards the viewer (down) in the front view, away in the back view.
        return view switch
        {
            "front" => (m.Dx, m.Dy + m.Fwd * 0.5f, m.Rot),
            "back" => (-m.Dx, m.Dy - m.Fwd * 0.5f, m.Rot),
            _ => (m.Dx + m.Fwd, m.Dy, m.Rot),
        };
    }

    /// <summary>"pose name group=move ...": a pose line of the motion file or of a shape file (a set's own pose).</summary>
    public static Pose Parse(SourceLine l)
    {
        var t = l.Tokens;
        if (t.Length < 2) throw l.Error("pose needs a name");
        var p = new Pose { Name = t[1] };
        foreach (var m in t.Skip(2))
        {
            int eq = m.IndexOf('=');
            if (eq < 1) throw l.Error($"pose move '{m}' is not group=dx,dy, group=fN or group=rN");
            string g = m[..eq];
            var move = ParseMove(l, m[(eq + 1)..]);
            int dot = g.IndexOf('.');
            if (dot < 0) { p.Moves[g] = move; continue; }
            string[] views = g[..dot] switch
            {
                "f" => ["front"], "b" => ["back"], "s" => ["side"], "fb" => ["front", "back"],
                var v => [v],
            };
            foreach (var v in views) p.Moves[v + "." + g[(dot + 1)..]] = move;
        }
        return p;
    }

    /// <summary>"dx,dy", "fN" (forward), "rN" (turn) or any of them joined by commas: "0,-2,r20", "f3,r80".</summary>
    public static GroupMove ParseMove(SourceLine l, string text)
    {
        float fwd = 0, rot = 0;
        var plain = new List<float>();
        foreach (var term in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (term[0] == 'f') fwd = l.Num(term[1..]);
            else if (term[0] == 'r') rot = l.Num(term[1..]);
            else plain.Add(l.Num(term));
        }
        if (plain.Count is not (0 or 2)) throw l.Error($"pose move '{text}' is not dx,dy, fN or rN");
        return new GroupMove(plain.Count == 2 ? plain[0] : 0, plain.Count == 2 ? plain[1] : 0, fwd, rot);
    }
}

/// <summary>One frame of a motion program: a duration and how the figure is moved, posed and tinted.</summary>
public sealed class MotionFrame
{
    public int Duration;
    public readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);
    public SourceLine Source;

    public string? Get(string k) => Keys.TryGetValue(k, out var v) ? v : null;
    public float Num(string k, float def)
    {
        var v = Get(k);
        return v is null ? def : Source.Num(v);
    }
}

public sealed class Motion
{
    public string Name = "";
    public readonly List<MotionFrame> Frames = [];
}

/// <summary>
/// The shared motion programs (bob, step, lunge, recoil, flash, fade, fall, spin, ...), their poses and the
/// rigs: the standard list of animations every monster, hero or trap set carries.
/// </summary>
public sealed class MotionLibrary
{
    public readonly Dictionary<string, Pose> Poses = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Motion> Motions = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<AnimLine>> Rigs = new(StringComparer.Ordinal);

    public static MotionLibrary Parse(string file, string text)
    {
        var lib = new MotionLibrary();
        Motion? motion = null;
        List<AnimLine>? rig = null;
        foreach (var l in SourceText.Lines(file, text))
        {
            var t = l.Tokens;
            if (l.Indent == 0)
            {
                motion = null;
                rig = null;
                switch (t[0])
                {
                    case "pose":
                        {
                            var p = Pose.Parse(l);
                            if (!lib.Poses.TryAdd(p.Name, p)) throw l.Error($"pose '{p.Name}' is defined twice");
                            break;
                        }
                    case "motion":
                        if (t.Length != 2) throw l.Error("motion needs a name");
                        motion = new Motion { Name = t[1] };
                        if (!lib.Motions.TryAdd(motion.Name, motion)) throw l.Error($"motion '{motion.Name}' is defined twice");
                        break;
                    case "rig":
                        if (t.Length != 2) throw l.Error("rig needs a name");
                        rig = [];
                        if (!lib.Rigs.TryAdd(t[1], rig)) throw l.Error($"rig '{t[1]}' is defined twice");
                        break;
                    default: throw l.Error($"unknown directive '{t[0]}'");
                }
                continue;
            }
            if (motion is not null)
            {
                var f = new MotionFrame { Duration = l.Int(t[0]), Source = l };
                if (f.Duration < 1) throw l.Error("a frame lasts at least 1 tick");
                foreach (var kv in t.Skip(1))
                {
                    int eq = kv.IndexOf('=');
                    if (eq < 1) throw l.Error($"'{kv}' is not key=value");
                    f.Keys[kv[..eq]] = kv[(eq + 1)..];
                }
                motion.Frames.Add(f);
            }
            else if (rig is not null)
            {
                if (t[0] != "anim") throw l.Error("a rig lists anim lines");
                rig.Add(AnimLine.Parse(l));
            }
            else throw l.Error("indented line outside a motion or rig");
        }
        foreach (var m in lib.Motions.Values)
        {
            if (m.Frames.Count == 0) throw new ArtSourceException(file, 1, $"motion '{m.Name}' has no frames");
            foreach (var f in m.Frames)
                if (f.Get("pose") is { } pn && pn != "-" && !lib.Poses.ContainsKey(pn)) throw f.Source.Error($"unknown pose '{pn}'");
        }
        return lib;
    }
}
