using System.Numerics;
using Grimbo.Engine.Input;
using Grimbo.Engine.Scene;
using Grimbo.Model.Core;

namespace Grimbo.Game.Ui;

/// <summary>
/// The game's only reader of the finger (the primary mouse button): once per frame it turns the raw
/// pointer into a touch phase, the press point and drag delta in view coordinates, the scroll decision,
/// the object under the finger and the completed tap. One finger, no multi-touch gestures.
/// The mouse wheel drags the view vertically as a finger would, but never taps.
/// </summary>
public sealed class InputGestureManager : Model.Driver.ITouchInput
{
    public const int TOUCH_WAIT = 0;
    public const int TOUCH_DOWN = 1;
    public const int TOUCH_HOLD = 2;
    public const int TOUCH_UP = 3;

    /// <summary>A drag decides to be a scroll if it goes further than this within the first 10/30 s.</summary>
    public const float SCROLL_DISTANCE = 15f;
    public const float SCROLL_DECISION_TIME = 10f;
    /// <summary>View units one wheel notch drags.</summary>
    public const float WHEEL_STEP = 32f;
    /// <summary>Frames without wheel movement that end a wheel drag.</summary>
    const int WHEEL_IDLE_FRAMES = 6;

    readonly SceneWorld mWorld;
    IPointerSource mPointer;

    int mTouchState = TOUCH_WAIT;
    int mTouchFingerID = -1;
    float mTouchX, mTouchY;
    float mScreenX0, mScreenY0;
    float mTouchX0, mTouchY0;
    float mdTouchX, mdTouchY;
    float mTouchGamePosX, mTouchGamePosY;
    float mDTime;
    bool mIsScrollWait;
    bool mIsScrollMode;
    SceneObject? mTouchedObject;
    SceneObject? mTouchedObject0;
    SceneObject? mNowTouched;
    SceneObject? mLastTouched;
    SceneObject? mHovered;
    string mTouchedName = "";

    // A press and release seen in one frame: the release is delivered in the next frame.
    bool mPendingRelease;
    // The button went down inside the view; a release without it (pressed on a black bar) is no touch.
    bool mPressSeen;
    // Wheel drags.
    bool mIsWheelDrag;
    float mWheelY;
    int mWheelIdle;

    public InputGestureManager(SceneWorld world, IPointerSource pointer)
    {
        mWorld = world;
        mPointer = pointer;
    }

    public IPointerSource Pointer
    {
        get => mPointer;
        set => mPointer = value;
    }

    public int GetTouchState() => mTouchState;
    public float GetTouchX() => mTouchGamePosX;
    public float GetTouchY() => mTouchGamePosY;
    public float GetDTouchX() => mdTouchX;
    public float GetDTouchY() => mdTouchY;
    public SceneObject? GetTouchedObj() => mTouchedObject;
    public SceneObject? GetNowTouched() => mNowTouched;

    /// <summary>The object under the mouse this frame, pressed or not (none when the pointer is outside the view).</summary>
    public SceneObject? GetHovered() => mHovered is { IsDestroyed: false } h ? h : null;
    public bool GetIsScrollMode() => mIsScrollMode;
    public bool GetIsScrollWait() => mIsScrollWait;
    public string TouchedName => mTouchedName;
    public int FingerID => mTouchFingerID;

    public void interruptTouchedObj0(SceneObject? obj) => mTouchedObject0 = obj;
    public void resetTouchedObj() => mTouchedObject = null;
    public void setTouchState(int state) => mTouchState = state;

    public void OnSceneChange()
    {
        mTouchedObject = null;
        mTouchState = TOUCH_WAIT;
        mIsWheelDrag = false;
        mPendingRelease = false;
    }

    /// <summary>Raw positions are view pixels already, so the game position is the same point.</summary>
    public static Vector3 convertGamePos(float x, float y) => new(x, y, 0f);

    public void onTouch_Down(float x, float y)
    {
        mTouchX = x; mTouchY = y;
        mScreenX0 = x; mScreenY0 = y;
        var p = convertGamePos(x, y);
        mTouchX0 = p.X; mTouchY0 = p.Y;
        mDTime = 0f;
        mTouchState = TOUCH_DOWN;
    }

    public void onTouch_Hold(float x, float y)
    {
        mTouchX = x; mTouchY = y;
        mTouchState = TOUCH_HOLD;
        var p = convertGamePos(x, y);
        mdTouchX = p.X - mTouchX0;
        mdTouchY = p.Y - mTouchY0;
        mDTime += GameTime.DeltaSeconds * 30f;
        if (mDTime <= SCROLL_DECISION_TIME)
        {
            mIsScrollWait = true;
            float dx = p.X - mTouchX0, dy = p.Y - mTouchY0;
            if (MathF.Sqrt(dx * dx + dy * dy) > SCROLL_DISTANCE) mIsScrollMode = true;
        }
    }

    public void onTouch_Up(float x, float y)
    {
        mTouchX = x; mTouchY = y;
        mTouchState = TOUCH_UP;
    }

    /// <summary>Reads the pointer once and updates every field; the driver calls it once per frame.</summary>
    public void GetInputGesture()
    {
        mIsScrollWait = false;
        if (mTouchState == TOUCH_WAIT)
        {
            mdTouchX = 0f;
            mdTouchY = 0f;
        }
        var f = mPointer.Read();
        var pos = f.Position;
        mHovered = f.InView ? mWorld.HitTest(new Vector2(pos.X - Vec3.HALF_VIEW_WIDTH, Vec3.HALF_VIEW_HEIGHT - pos.Y))?.Object : null;

        if (mPendingRelease && !f.Pressed)
        {
            // A click shorter than a frame: its release arrives one frame after its press.
            mPendingRelease = false;
            f.Released = true;
        }

        if (f.Pressed)
        {
            mIsWheelDrag = false;
            mPressSeen = true;
            mTouchFingerID = 0;
            onTouch_Down(pos.X, pos.Y);
            mTouchedObject = null;
            HitTest();
            mPendingRelease = f.Released || !f.Down;
            return;
        }
        if (f.Released && !mIsWheelDrag && mPressSeen)
        {
            mPressSeen = false;
            mTouchFingerID = -1;
            mTouchX = pos.X; mTouchY = pos.Y;
            mTouchState = TOUCH_UP;
            mTouchedObject = null;
            HitTest();
            return;
        }
        if (mIsWheelDrag || (f.Wheel != 0f && mTouchState == TOUCH_WAIT))
        {
            WheelDrag(f);
            return;
        }
        if (mTouchState == TOUCH_DOWN || mTouchState == TOUCH_HOLD)
        {
            onTouch_Hold(pos.X, pos.Y);
            mTouchedObject = null;
            HitTest();
            return;
        }
        if (mTouchState == TOUCH_UP)
        {
            mTouchState = TOUCH_WAIT;
            mIsScrollMode = false;
        }
        mTouchedObject = null;
    }

    /// <summary>The wheel presses where the pointer is, drags by the notches and lets go when it rests; no tap follows.</summary>
    void WheelDrag(PointerFrame f)
    {
        if (!mIsWheelDrag)
        {
            mIsWheelDrag = true;
            mWheelY = 0f;
            mWheelIdle = 0;
            onTouch_Down(f.Position.X, f.Position.Y);
            mTouchedObject = null;
            HitTest();
            mWheelY += f.Wheel * WHEEL_STEP;
            return;
        }
        if (mTouchState == TOUCH_UP)
        {
            mIsWheelDrag = false;
            mTouchState = TOUCH_WAIT;
            mIsScrollMode = false;
            mTouchedObject = null;
            return;
        }
        if (f.Wheel != 0f) { mWheelY += f.Wheel * WHEEL_STEP; mWheelIdle = 0; }
        else mWheelIdle++;
        if (mWheelIdle >= WHEEL_IDLE_FRAMES)
        {
            onTouch_Up(mTouchX, mTouchY);
            mTouchedObject = null;
            mTouchedObject0 = null; // a wheel drag never taps
            return;
        }
        onTouch_Hold(mScreenX0, mScreenY0 + mWheelY);
        // The wheel decides at once: it is always a scroll.
        mIsScrollMode = true;
        mTouchedObject = null;
        HitTest();
    }

    void HitTest()
    {
        var world = new Vector2(mTouchX - Vec3.HALF_VIEW_WIDTH, Vec3.HALF_VIEW_HEIGHT - mTouchY);
        var area = mWorld.HitTest(world);
        if (area == null)
        {
            mTouchedObject0 = null;
            return;
        }
        var obj = area.Object;
        mNowTouched = obj;
        switch (mTouchState)
        {
            case TOUCH_DOWN:
                mTouchedObject0 = obj;
                break;
            case TOUCH_HOLD:
                if (mTouchedObject0 != obj) mTouchedObject0 = null;
                break;
            case TOUCH_UP:
                if (mTouchedObject0 == obj) mTouchedObject = obj;
                break;
        }
        mTouchGamePosX = world.X + Vec3.HALF_VIEW_WIDTH;
        mTouchGamePosY = Vec3.HALF_VIEW_HEIGHT - world.Y;
        mLastTouched = mTouchedObject;
        mTouchedName = mLastTouched?.Name ?? "";
    }

    /// <summary>The on-screen debug text is switched off in this build.</summary>
    public void renderDebugMsg() { }

    /// <summary>Tag of world objects that a press drags the map through.</summary>
    public const string TAG_GAMEOBJ = "GameObj";

    /// <summary>The finger is on the map: the driver's background or an object tagged "GameObj".</summary>
    public bool IsOverMap()
    {
        var o = mNowTouched;
        if (o == null || o.IsDestroyed) return false;
        return o == UiContext.MapBackground || o.Tag == TAG_GAMEOBJ;
    }
}
