using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Engine.Anim;

/// <summary>One drawn piece of a frame: a sprite with its offset (set coordinates, y down), scale, rotation, opacity and tint.</summary>
public sealed class AnimPart
{
    public Sprite? Sprite;
    public float X, Y;
    public float ScaleX = 1f, ScaleY = 1f;
    /// <summary>Degrees clockwise on screen.</summary>
    public float Rotation;
    public float Alpha = 1f;
    public ColorF Color = ColorF.White;
    public bool FlipX;
}

/// <summary>A frame: parts drawn in list order (later on top), shown for a duration in 1/30 s ticks at rate 1.</summary>
public sealed class AnimFrame
{
    public float Duration;
    public AnimPart[] Parts = Array.Empty<AnimPart>();
}

public sealed class AnimClip
{
    public string Name = "";
    public AnimFrame[] Frames = Array.Empty<AnimFrame>();

    /// <summary>Length of one play in ticks.</summary>
    public float Length
    {
        get
        {
            float t = 0f;
            foreach (var f in Frames) t += f.Duration;
            return t;
        }
    }
}

/// <summary>A named set of animations (a unit kind, an effect family, a UI figure).</summary>
public sealed class AnimSet
{
    public string Name = "";
    public string Atlas = "";
    /// <summary>The draw manager's local position: callers subtract it when they place the set.</summary>
    public Vector2 Anchor;
    public AnimClip[] Clips = Array.Empty<AnimClip>();

    public int IndexOf(string? name)
    {
        if (name == null) return -1;
        for (int i = 0; i < Clips.Length; i++)
            if (Clips[i].Name == name) return i;
        return -1;
    }
}
