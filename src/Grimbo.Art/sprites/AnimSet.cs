/*
 * Plain data for animations, nested as set, animation, frame and part, plus the JSON writer for
 * it. AnimBuilder fills the objects and ToJson then writes them out in list order. The fields are
 * public and unchecked, so valid durations and sprite names are up to whoever fills them.
 */
using System.Text.Json;
using Grimbo.Art.Imaging;

namespace Grimbo.Art.Sprites;

/// <summary>
/// The defaults draw a sprite unchanged: full size, unturned, opaque and untinted. A new part
/// therefore only needs the values that differ.
/// </summary>
public sealed class AnimPart
{
    public string Sprite = "";
    public float X, Y, Sx = 1, Sy = 1, Rot, Alpha = 1;
    public uint Color = Rgba.White;
    public bool FlipX;
}

/// <summary>
/// Duration starts at 0 and has to be set; AnimBuilder gives at least 1. The order of Parts is kept
/// in the output.
/// </summary>
public sealed class AnimFrame
{
    public int Duration;
    /// <summary>The view and pose the figure was drawn in (for measuring the art; not written out).</summary>
    public string? View, Pose;
    public readonly List<AnimPart> Parts = [];
}

public sealed class Animation
{
    public string Name = "";
    public readonly List<AnimFrame> Frames = [];
    /// <summary>
    /// Summed anew on each read, so it follows later changes to the frames; 0 when there are none.
    /// </summary>
    public int Length => Frames.Sum(f => f.Duration);
}

/// <summary>One animation set as the platform's animation player reads it (docs/anim-format.md).</summary>
public sealed class AnimSet
{
    public string Name = "";
    public string Atlas = "units";
    public float AnchorX, AnchorY;
    public readonly List<Animation> Animations = [];

    /// <summary>
    /// Matches the exact name, case included, and gives null when there is none.
    /// </summary>
    public Animation? Find(string name) => Animations.Find(a => a.Name == name);

    /// <summary>
    /// A name occurs once in a set built through here: a later animation takes the place of the
    /// earlier one, at the same position in the list.
    /// </summary>
    public void Add(Animation a)
    {
        int i = Animations.FindIndex(x => x.Name == a.Name);
        if (i >= 0) Animations[i] = a; else Animations.Add(a);
    }

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so this block has to end and flush it before ms is read
        // below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteString("atlas", Atlas);
            w.WriteStartArray("anchor"); w.WriteNumberValue(AnchorX); w.WriteNumberValue(AnchorY); w.WriteEndArray();
            w.WriteStartArray("animations");
            foreach (var a in Animations)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteStartArray("frames");
                foreach (var f in a.Frames)
                {
                    w.WriteStartObject();
                    w.WriteNumber("duration", f.Duration);
                    w.WriteStartArray("parts");
                    foreach (var p in f.Parts)
                    {
                        w.WriteStartObject();
                        w.WriteString("sprite", p.Sprite);
                        // Rounding keeps float noise out of the file: 0.30000001 is written as
                        // 0.3. Angles make do with two decimals.
                        w.WriteNumber("x", MathF.Round(p.X, 3));
                        w.WriteNumber("y", MathF.Round(p.Y, 3));
                        w.WriteNumber("sx", MathF.Round(p.Sx, 3));
                        w.WriteNumber("sy", MathF.Round(p.Sy, 3));
                        w.WriteNumber("rot", MathF.Round(p.Rot, 2));
                        w.WriteNumber("alpha", MathF.Round(p.Alpha, 3));
                        // Written as "#rrggbbaa", the eight-digit form that Rgba.TryParse also
                        // reads.
                        w.WriteString("color", Rgba.ToHex(p.Color));
                        w.WriteBoolean("flipX", p.FlipX);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
