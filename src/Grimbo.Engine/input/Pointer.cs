using System.Numerics;

namespace Grimbo.Engine.Input;

/// <summary>
/// The finger in one frame: the primary mouse button and the pointer position in view coordinates
/// (origin at the top-left of the 288 × 488 view, y downwards, one unit per view pixel).
/// </summary>
public struct PointerFrame
{
    /// <summary>Went down in this frame.</summary>
    public bool Pressed;
    /// <summary>Went up in this frame.</summary>
    public bool Released;
    /// <summary>Is down now.</summary>
    public bool Down;
    public Vector2 Position;
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float Wheel;
    /// <summary>The pointer is over the view (a mouse can hover without pressing; a finger cannot).</summary>
    public bool InView;
}

/// <summary>Where the finger comes from: the window's mouse, or a script in tests.</summary>
public interface IPointerSource
{
    PointerFrame Read();
}

/// <summary>A finger driven by code: press, move and release at chosen frames.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    bool mDown, mPressed, mReleased;
    Vector2 mPos;
    float mWheel;

    bool mInView;

    public void Press(float x, float y) { mPos = new(x, y); mDown = true; mPressed = true; mInView = true; }
    public void Move(float x, float y) { mPos = new(x, y); mInView = true; }
    /// <summary>The pointer leaves the view (nothing is hovered).</summary>
    public void Leave() => mInView = false;
    public void Release() { mDown = false; mReleased = true; }
    public void Scroll(float notches) => mWheel += notches;

    public PointerFrame Read()
    {
        var f = new PointerFrame { Pressed = mPressed, Released = mReleased, Down = mDown, Position = mPos, Wheel = mWheel, InView = mInView };
        mPressed = mReleased = false;
        mWheel = 0f;
        return f;
    }
}
