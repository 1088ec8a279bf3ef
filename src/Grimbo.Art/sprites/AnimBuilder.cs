/*
 * Build gathers the animation lines of one shape program, from its rig first and then from its
 * own, and BuildOne turns each into an Animation by playing through the frames of the named
 * motion. A frame receives up to three parts, added in the order shadow, figure, overlay.
 * SpriteFor supplies the sprite names for figure and overlay and, as a side effect, renders
 * missing pictures into the program's atlas. So the sets have to be built before that atlas is
 * packed. Bad input stops the build with an error that points at the source.
 */
using Grimbo.Art.Imaging;

namespace Grimbo.Art.Sprites;

/// <summary>
/// Turns a shape program into an animation set: each anim line names a motion program and a view (or a
/// facing, which picks front, back or the side view, mirrored for the left); each motion frame becomes
/// one frame whose figure part is a rendered (view, pose) sprite, moved, scaled, turned and tinted.
/// </summary>
public sealed class AnimBuilder(Palette palette, MotionLibrary motions, IReadOnlyDictionary<string, ShapeProgram> programs,
    Func<string, AtlasBuilder> atlasFor)
{
    /// <summary>
    /// Only the name is used here; this class does not render the shadow, so the sprite has to be
    /// added by other means.
    /// </summary>
    public const string ShadowSprite = "Common/shadow";

    public AnimSet Build(ShapeProgram p)
    {
        var set = new AnimSet { Name = p.Name, Atlas = p.Atlas };
        var lines = new List<AnimLine>();
        if (p.Rig is not null)
        {
            if (!motions.Rigs.TryGetValue(p.Rig, out var rig)) throw new ArtSourceException(p.File, 1, $"unknown rig '{p.Rig}'");
            foreach (var line in rig)
            {
                var l = line;
                // There is no break after a match, so when several prefixes fit a name, the
                // overrides are applied one after another on the same line.
                foreach (var (prefix, m) in p.MotionOverrides)
                    if (l.Name.StartsWith(prefix, StringComparison.Ordinal)) l = l.With("motion", m);
                lines.Add(l);
            }
        }
        foreach (var a in p.Anims)
        {
            // A program's own line replaces the rig line of the same name and moves to the end of
            // the list. With "none" set it is only removed, which is how a program drops an
            // inherited animation.
            lines.RemoveAll(x => x.Name == a.Name);
            if (a.Get("none") is null) lines.Add(a);
        }
        foreach (var a in lines) set.Add(BuildOne(p, a));
        return set;
    }

    private Animation BuildOne(ShapeProgram p, AnimLine a)
    {
        var src = a.Source;
        string motionName = a.Get("motion") ?? throw src.Error($"anim '{a.Name}' needs motion=");
        if (!motions.Motions.TryGetValue(motionName, out var motion)) throw src.Error($"unknown motion '{motionName}'");
        string dir = a.Get("dir") ?? "f";
        // Unit step of the facing in screen axes, y pointing down: front is (0, 1). Forward
        // distances are multiplied by it further on.
        var (fx, fy) = dir switch
        {
            "f" => (0, 1), "b" => (0, -1), "l" => (-1, 0), "r" => (1, 0),
            _ => throw src.Error($"dir must be f, b, l or r, not '{dir}'"),
        };
        string defView = a.Get("view") ?? dir switch { "b" => "back", "l" or "r" => "side", _ => "front" };
        // The side view serves both sides, so "l" mirrors it. A line that names its own view is
        // not mirrored unless it also has flip, whose value is not read.
        bool flip = a.Get("flip") is not null || (a.Get("view") is null && dir == "l");
        float ax = Num(src, a.Get("x"), 0), ay = Num(src, a.Get("y"), 0), arot = Num(src, a.Get("rot"), 0);
        float ascale = Num(src, a.Get("scale"), 1), aalpha = Num(src, a.Get("alpha"), 1);
        uint atint = Colour(src, a.Get("tint"));
        int repeat = (int)Num(src, a.Get("loop"), 1);
        bool shadow = p.Shadow && a.Get("noshadow") is null;
        float speed = Num(src, a.Get("speed"), 1);

        var anim = new Animation { Name = a.Name };
        // The motion's frames are written out once per repeat; a loop of 0 or less still gives one
        // pass.
        for (int r = 0; r < Math.Max(1, repeat); r++)
            foreach (var f in motion.Frames)
            {
                // Speed divides the time, so 6 at speed 2 lasts 3. The floor of 1 keeps very short
                // frames from rounding away to nothing.
                var frame = new AnimFrame { Duration = Math.Max(1, (int)MathF.Round(f.Duration / speed)) };
                string view = f.Get("view") is { } fv ? (fv.StartsWith('+') ? fv[1..] : fv) : defView;
                // A frame view "+x": the anim's own x=view if it names one, else the set's view x, else the anim's view.
                if (f.Get("view") is { } opt && opt.StartsWith('+'))
                    view = a.Get(view) is { } mapped ? mapped : HasView(p, view) ? view : defView;
                // Hiding drops the shadow and the figure, but an overlay is still drawn, and the
                // frame is added even without parts so that its time passes.
                bool hidden = f.Get("hide") is not null;
                float fwd = f.Num("fx", 0);
                // Mirroring negates the motion's own x but not the forward part, because fx
                // already carries the side. With x = 2, a forward move of 5 and no anim offset,
                // "r" gives 2 + 5 = 7 and "l" gives -2 - 5 = -7.
                float x = ax + f.Num("x", 0) * (flip ? -1 : 1) + fwd * fx;
                float y = ay + f.Num("y", 0) + fwd * fy;
                if (shadow && f.Get("shadow") != "0" && !hidden)
                {
                    // A ShadowWidth of 20 is scale 1, so 30 gives 1.5. The shadow follows half of
                    // the sideways travel and keeps the anim's own y, so a jump lifts the figure
                    // alone.
                    float sw = p.ShadowWidth / 20f * f.Num("shw", 1);
                    frame.Parts.Add(new AnimPart { Sprite = ShadowSprite, X = ax + fwd * fx * 0.5f, Y = ay, Sx = sw, Sy = 1, Alpha = aalpha * f.Num("sha", 1) });
                }
                if (!hidden)
                {
                    string sprite = SpriteFor(p, view, f.Get("pose"), f.Get("fill"), src);
                    frame.View = view;
                    // Recorded the way SpriteFor treats it: "-" means no pose.
                    frame.Pose = f.Get("pose") is { } pn && pn != "-" ? pn : null;
                    frame.Parts.Add(new AnimPart
                    {
                        Sprite = sprite,
                        X = x,
                        Y = y,
                        Sx = ascale * f.Num("sx", 1),
                        Sy = ascale * f.Num("sy", 1),
                        Rot = arot + f.Num("rot", 0) * (flip ? -1 : 1),
                        Alpha = aalpha * f.Num("alpha", 1),
                        Color = Rgba.Multiply(atint, Colour(f.Source, f.Get("tint"))),
                        FlipX = flip,
                    });
                }
                if (f.Get("over") is { } over)
                {
                    // An extra drawing over the figure (a swoosh, a spark), placed forward and turned to the facing.
                    float of = f.Num("of", 0);
                    // Clockwise degrees that turn a drawing made pointing right towards the
                    // facing: 90 points down for "f". A frame's orot replaces this angle
                    // altogether.
                    float dirRot = dir switch { "f" => 90, "b" => -90, "l" => 180, _ => 0 };
                    // "+name": the set's own drawing if it has one, else the shared one.
                    string ov = over.StartsWith('+') ? (p.Views.Contains(over[1..]) ? p.Name + ":" + over[1..] : "Common:" + over[1..])
                        : over.Contains(':') ? over : p.Name + ":" + over;
                    frame.Parts.Add(new AnimPart
                    {
                        Sprite = SpriteFor(p, ov, null, null, f.Source),
                        X = ax + of * fx + f.Num("ox", 0),
                        Y = ay + of * fy + f.Num("oy", -12),
                        Sx = f.Num("osx", 1),
                        Sy = f.Num("osy", 1),
                        Rot = f.Get("orot") is null ? dirRot : f.Num("orot", 0),
                        Alpha = aalpha * f.Num("oalpha", 1),
                    });
                }
                anim.Frames.Add(frame);
            }
        return anim;
    }

    /// <summary>
    /// Answers false for an unknown set, where SpriteFor throws, so an optional "+view" can fall
    /// back to the default view.
    /// </summary>
    private bool HasView(ShapeProgram p, string view)
    {
        if (!view.Contains(':')) return p.Views.Contains(view);
        var parts = view.Split(':');
        return programs.TryGetValue(parts[0], out var o) && o.Views.Contains(parts[1]);
    }

    /// <summary>Renders (once) and names the sprite of a view in a pose, optionally as a flat silhouette.</summary>
    public string SpriteFor(ShapeProgram p, string view, string? pose, string? fill, SourceLine src)
    {
        // For "set:view" the drawing, pose and pivot come from the other program, but the sprite
        // still goes into p's atlas, because an animation set refers to a single atlas.
        var owner = p;
        if (view.Contains(':'))
        {
            var parts = view.Split(':');
            if (!programs.TryGetValue(parts[0], out owner!)) throw src.Error($"unknown set '{parts[0]}'");
            view = parts[1];
        }
        if (!owner.Views.Contains(view)) throw src.Error($"{owner.Name} has no view '{view}'");
        if (pose == "-") pose = null;
        // The name holds all that changes the picture, e.g. "Name/side.step.fillff0000" for view
        // side, pose step and fill #ff0000. Anything new that affects rendering must go in too, or
        // the lookup below returns the wrong sprite.
        string name = owner.Name + "/" + view + (pose is null ? "" : "." + pose) + (fill is null ? "" : ".fill" + fill.TrimStart('#'));
        var atlas = atlasFor(p.Atlas);
        // Avoids a second render, and AtlasBuilder.Add throws on a repeated name. It relies on
        // atlasFor returning the same builder for the same atlas name.
        if (atlas.Contains(name)) return name;
        Pose? ps = null;
        if (pose is not null && (ps = owner.PoseOf(pose, motions)) is null) throw src.Error($"unknown pose '{pose}'");
        var img = owner.Render(view, ps, palette);
        if (fill is not null) img = Outline.Silhouette(img, Colour(src, fill));
        var (px, py) = owner.PivotOf(view);
        atlas.Add(name, img, px, py);
        return name;
    }

    private static float Num(SourceLine l, string? v, float def) => v is null ? def : l.Num(v);

    /// <summary>
    /// A missing colour is white, which Rgba.Multiply treats as "no tint".
    /// </summary>
    private static uint Colour(SourceLine l, string? v)
    {
        if (v is null) return Rgba.White;
        if (!Rgba.TryParse(v, out uint c)) throw l.Error($"bad colour '{v}'");
        return c;
    }
}
