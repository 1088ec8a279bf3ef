using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Engine.Anim;

/// <summary>
/// Plays the animations of one set on its object. Time runs in 1/30 s ticks times the play rate;
/// a play count of n plays the frames n times and then holds the last frame (0 or less: forever).
/// Drawn with the object's sorting, at the object's pivot.
/// </summary>
public sealed class SpriteAnimation : Renderer
{
    AnimSet? mSet;
    AnimClip? mClip;
    int mClipIndex = -1;
    int mFrame;
    float mTime;
    int mPlaysLeft;
    bool mPlaying;

    public AnimSet? Set
    {
        get => mSet;
        set
        {
            mSet = value;
            mClip = null; mClipIndex = -1; mFrame = 0; mTime = 0f; mPlaying = false;
        }
    }

    /// <summary>The count used when a play asks to keep the current one (−1).</summary>
    public int PlayCount { get; set; } = 1;
    public float Rate { get; set; } = 1f;
    public bool IsPaused { get; private set; }
    public bool IsPlaying => mPlaying;
    /// <summary>Hides or shows all parts.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Overall opacity 0..1.</summary>
    public float Alpha { get; set; } = 1f;
    public ColorBlend Blend { get; private set; }
    public ColorF BlendColor { get; private set; }

    public int CurrentIndex => mClipIndex;
    public string? CurrentName => mClip?.Name;
    public int CurrentFrame => mFrame;
    /// <summary>Ticks spent in the current frame.</summary>
    public float FrameTime => mTime;

    public Vector2 Anchor => mSet?.Anchor ?? Vector2.Zero;

    protected internal override bool WantsUpdate => true;

    public int IndexOf(string? name) => mSet?.IndexOf(name) ?? -1;

    /// <summary>Plays animation <paramref name="index"/> from its start; count −1 keeps the current play count.</summary>
    public bool Play(int index, int count, float rate)
    {
        if (mSet == null || index < 0 || index >= mSet.Clips.Length) return false;
        if (count != -1) PlayCount = count;
        Rate = rate;
        mClipIndex = index;
        mClip = mSet.Clips[index];
        mFrame = 0;
        mTime = 0f;
        mPlaysLeft = PlayCount;
        mPlaying = mClip.Frames.Length > 0;
        IsPaused = false;
        return true;
    }

    public bool Play(string name, int count, float rate) => Play(IndexOf(name), count, rate);

    /// <summary>Stops at the current frame; the animation stays current.</summary>
    public void Stop() => mPlaying = false;

    public void Pause(bool paused) => IsPaused = paused;

    public void SetBlend(ColorBlend blend, ColorF color)
    {
        Blend = blend;
        BlendColor = color;
    }

    /// <summary>Advances by a time in ticks (frame time × 30); the world calls it through Update.</summary>
    public void Advance(float ticks)
    {
        if (!mPlaying || IsPaused || mClip == null) return;
        mTime += ticks * Rate;
        var frames = mClip.Frames;
        while (true)
        {
            float d = frames[mFrame].Duration;
            if (d <= 0f) d = 1f;
            if (mTime < d) return;
            mTime -= d;
            if (mFrame + 1 < frames.Length)
            {
                mFrame++;
                continue;
            }
            if (mPlaysLeft > 0 && --mPlaysLeft == 0)
            {
                mTime = 0f;
                mPlaying = false;
                return;
            }
            mFrame = 0;
        }
    }

    protected internal override void Update(float dt) => Advance(dt * 30f);

    public override void Draw(IDrawContext context)
    {
        if (!Visible || mClip == null || mClip.Frames.Length == 0 || Alpha <= 0f) return;
        var frame = mClip.Frames[mFrame];
        Object.GetWorldTransform(out var pos, out var scale, out var rot);
        float rad = rot * (MathF.PI / 180f);
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        var blend = Blend;
        var blendColor = BlendColor;
        var parts = frame.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Sprite == null) continue;
            float a = p.Alpha * p.Color.a * Alpha;
            if (a <= 0f) continue;
            var tint = new ColorF(p.Color.r, p.Color.g, p.Color.b, a);
            var drawBlend = blend;
            if (blend == ColorBlend.Multiply)
            {
                tint = new ColorF(tint.r * blendColor.r, tint.g * blendColor.g, tint.b * blendColor.b, tint.a);
                drawBlend = ColorBlend.None;
            }
            // Set coordinates have y downwards; the world has y upwards.
            float lx = p.X * scale.X, ly = -p.Y * scale.Y;
            var at = new Vector2(pos.X + lx * cs - ly * sn, pos.Y + lx * sn + ly * cs);
            var s = new Vector2(scale.X * p.ScaleX * (p.FlipX ? -1f : 1f), scale.Y * p.ScaleY);
            context.DrawSprite(p.Sprite, at, s, rot - p.Rotation, tint, drawBlend, blendColor);
        }
    }
}
