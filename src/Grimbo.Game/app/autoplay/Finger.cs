using System.Numerics;
using Grimbo.Engine.Host;

namespace Grimbo.Game.App.Autoplay;

/// <summary>
/// A synthetic mouse: presses, holds, drags, right-clicks and keys turned into the frames' mouse
/// states, as a person's hand would make them. Positions are view units (the 288 × 488 view).
/// </summary>
public sealed class Finger(IFrameDriver frames)
{
    public const float VIEW_W = 288f, VIEW_H = 488f;

    Vector2 mPos = new(-1f, -1f);

    /// <summary>Presses of either button (and keys) so far.</summary>
    public long Taps { get; private set; }

    /// <summary>False once the window is closing.</summary>
    public bool Open { get; private set; } = true;

    public IFrameDriver Frames => frames;

    static bool InView(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < VIEW_W && p.Y < VIEW_H;

    bool Step(bool down, bool pressed, bool released, bool right = false, HostKeys keys = HostKeys.None, float wheel = 0f)
    {
        if (!Open) return false;
        var m = new MouseState(mPos, InView(mPos), down, pressed && InView(mPos), released, wheel)
        {
            RightPressed = right && InView(mPos),
            Keys = keys,
        };
        Open = frames.Step(m);
        return Open;
    }

    /// <summary>Frames with the mouse resting where it is.</summary>
    public bool Idle(int n = 1)
    {
        for (int i = 0; i < n && Open; i++) Step(false, false, false);
        return Open;
    }

    /// <summary>The pointer moves to a point without pressing (hover).</summary>
    public bool MoveTo(Vector2 p)
    {
        mPos = p;
        return Step(false, false, false);
    }

    /// <summary>Left button down at a point in one frame, up in the next (about 33 ms, a click).</summary>
    public bool Tap(Vector2 p)
    {
        mPos = p;
        Taps++;
        return Step(true, true, false) && Step(false, false, true);
    }

    /// <summary>Presses at a point and keeps the button down for <paramref name="frames"/> frames before letting go.</summary>
    public bool Hold(Vector2 p, int frames)
    {
        mPos = p;
        Taps++;
        if (!Step(true, true, false)) return false;
        for (int i = 1; i < frames; i++)
            if (!Step(true, false, false)) return false;
        return Step(false, false, true);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over the frames, and lets go there.</summary>
    public bool Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        mPos = from;
        Taps++;
        if (!Step(true, true, false)) return false;
        for (int i = 1; i <= frames; i++)
        {
            mPos = Vector2.Lerp(from, to, i / (float)frames);
            if (!Step(true, false, false)) return false;
        }
        return Step(false, false, true);
    }

    /// <summary>Presses at the first point, moves through the others (each leg over <paramref name="framesPerLeg"/> frames) and lets go at the last.</summary>
    public bool Drag(IReadOnlyList<Vector2> points, int framesPerLeg)
    {
        framesPerLeg = Math.Max(1, framesPerLeg);
        mPos = points[0];
        Taps++;
        if (!Step(true, true, false)) return false;
        for (int leg = 1; leg < points.Count; leg++)
            for (int i = 1; i <= framesPerLeg; i++)
            {
                mPos = Vector2.Lerp(points[leg - 1], points[leg], i / (float)framesPerLeg);
                if (!Step(true, false, false)) return false;
            }
        return Step(false, false, true);
    }

    /// <summary>The right button at a point: backs out of the top window or the current command.</summary>
    public bool RightClick(Vector2 p)
    {
        mPos = p;
        Taps++;
        return Step(false, false, false, right: true);
    }

    /// <summary>A key the game answers, for one frame.</summary>
    public bool Key(HostKeys key)
    {
        Taps++;
        return Step(false, false, false, keys: key);
    }

    /// <summary>Wheel notches over a point for one frame.</summary>
    public bool Wheel(Vector2 p, float notches)
    {
        mPos = p;
        return Step(false, false, false, wheel: notches);
    }
}
