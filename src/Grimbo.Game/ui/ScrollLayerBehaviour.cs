/*
 * Moves a list object along one axis by finger drag or in automatic steps, keeping its offset
 * between the two ends. SetUp picks the mode, which decides the axis, the range and the starting
 * offset, and onLateUpdate then places the object and does the rest. A drag lives in DScroll while
 * the finger is held and is added to mScroll only on release, whereas an automatic scroll changes
 * mScroll directly. The unit and trap lists also store their offset through mMain, so a later
 * SetUp resumes there.
 */
using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>
/// A strip of buttons the player drags along one axis (the unit and trap lists, the stage list, the
/// achievements). The drag is clamped to [−ScrollMax, 0]; a press that turns into a drag is taken over
/// by the list so that no button fires after a scroll; the list can also scroll by itself in steps.
/// </summary>
public class ScrollLayerBehaviour : GameBaseBehaviour
{
    public enum SCROLL_MODE { SCROLL_NONE = 0, SCROLL_UNITSELECT = 1, SCROLL_TRAPSELECT = 2, SCROLL_STAGESELECT = 3, SCROLL_ACHIEVEMENT = 4 }

    /// <summary>The list set up last (for the debug text).</summary>
    public static ScrollLayerBehaviour? mTraceObj;

    protected BoxTouchArea? mCollider2D;
    protected bool mIsScrollMode;
    protected bool mIsScrolled;
    protected SCROLL_MODE mScrollMode;
    /// <summary>
    /// Resting place of the object at scroll 0; setPosition adds the offset to it, so it has to be
    /// known before the list is placed.
    /// </summary>
    protected Vector3 mPos;
    protected float mAutoScroll;
    protected bool mIsInit;
    bool mIsSetUpByCode;
    float mScroll;
    float mScrollMax;

    /// <summary>Template setting: the mode of a list placed in a template.</summary>
    public SCROLL_MODE in_Mode { get; set; }

    /// <summary>
    /// Setting this neither clamps, moves the object nor stores the offset; setPosition must follow
    /// for it to show once the list has been placed.
    /// </summary>
    public float Scroll
    {
        get => mScroll;
        set => mScroll = value;
    }

    public float ScrollMax
    {
        get => mScrollMax;
        set => mScrollMax = value;
    }

    public float DScroll { get; set; }
    public SCROLL_MODE Mode => mScrollMode;
    public bool IsDragging => mIsScrollMode;
    public float AutoScroll => mAutoScroll;

    bool IsHorizontal => mScrollMode == SCROLL_MODE.SCROLL_UNITSELECT || mScrollMode == SCROLL_MODE.SCROLL_TRAPSELECT;

    protected override void Awake()
    {
        base.Awake();
        mCollider2D = Object.GetComponent<BoxTouchArea>();
    }

    protected override void Start()
    {
        // A list already set up from code keeps its mode and position; otherwise the place given
        // in the template becomes the resting place.
        if (mIsSetUpByCode) return;
        mPos = Object.LocalPosition;
        SetUp(in_Mode);
    }

    public void SetUp(SCROLL_MODE mode, Vector3 vec, SceneObject? owner)
    {
        mPos = vec;
        if (owner != null) Object.SetParent(owner);
        Object.LocalPosition = vec;
        mCollider2D ??= Object.GetComponent<BoxTouchArea>();
        if (mCollider2D != null)
        {
            mCollider2D.Offset = new Vector2(3000f, -35f);
            mCollider2D.Size = new Vector2(6255f, 70f);
        }
        SetUp(mode);
    }

    /// <summary>
    /// Expects mPos to be filled already, by Start or by the longer overload. It overwrites the
    /// range in the unit, trap and stage modes, so a SetScrollMax meant to last must come after it.
    /// </summary>
    public void SetUp(SCROLL_MODE mode)
    {
        mScrollMode = mode;
        mTraceObj = this;
        switch (mode)
        {
            case SCROLL_MODE.SCROLL_UNITSELECT:
                mScroll = mMain.UnitSelectScrollPos;
                // Ten slots give 520 - 260 = 260 of travel. Under five slots the result is
                // negative, for example -104 for three, and setScroll then pins the list at 0.
                mScrollMax = mMain.UnitSlotCount * 52f - 260f;
                break;
            case SCROLL_MODE.SCROLL_TRAPSELECT:
                mScroll = mMain.TrapSelectScrollPos;
                mScrollMax = mMain.TrapSlotCount * 52f - 260f;
                break;
            case SCROLL_MODE.SCROLL_STAGESELECT:
            {
                int n = mMain.StageListCount;
                // Up to eight stages do not scroll. Nine give 432 - 384 = 48, and the list opens
                // at its far end, -48.
                if (n < 9) { mScrollMax = 0f; mScroll = 0f; }
                else { mScrollMax = n * 48f - 384f; mScroll = -mScrollMax; }
                break;
            }
            case SCROLL_MODE.SCROLL_ACHIEVEMENT:
            {
                int n = mMain.AchievementCount;
                if (n >= 9) mScrollMax = n * 40f - 320f;
                mScroll = 0f;
                break;
            }
        }
        DScroll = 0f;
        mAutoScroll = 0f;
        // Makes the next onLateUpdate place the object using the new offset.
        mIsInit = false;
        mIsSetUpByCode = true;
    }

    public void SetScrollMax(float max)
    {
        if (max >= 0f) mScrollMax = max;
    }

    public void setAutoScroll(float v)
    {
        // A request that would leave the range is dropped whole, not shortened. Landing on 0 is
        // accepted, landing on -mScrollMax is not; with a negative mScrollMax no target passes.
        float s = mScroll + v;
        if (s > 0f || s <= -mScrollMax) return;
        mAutoScroll = v;
    }

    public void setPosition() => setPosition(0f);

    public void setPosition(float d)
    {
        float s = mScroll + d;
        // Y is subtracted, so a negative offset moves a vertical list towards larger Y, while a
        // horizontal one moves towards smaller X.
        Object.LocalPosition = IsHorizontal ? new Vector3(mPos.X + s, mPos.Y, mPos.Z) : new Vector3(mPos.X, mPos.Y - s, mPos.Z);
    }

    /// <summary>Computes the drag offset from the finger (the argument is not used), clamped to the list's range.</summary>
    public void setScroll(float value)
    {
        float d = mInput == null ? 0f : IsHorizontal ? mInput.GetDTouchX() : mInput.GetDTouchY();
        DScroll = d;
        // From mScroll -100 a drag of 150 would reach 50, so DScroll is cut to 100 and the list
        // stops at 0.
        if (mScroll + DScroll >= 0f) DScroll = -mScroll;
        if (mScroll + DScroll <= -mScrollMax)
        {
            // With a range of 260, mScroll -200 and a drag of -100, DScroll becomes -60 and the
            // list stops at -260. The check below matters when mScrollMax is negative, where this
            // line alone would push the list past 0.
            DScroll = -mScroll - mScrollMax;
            if (mScroll + DScroll >= 0f) DScroll = -mScroll;
        }
    }

    void WriteBack()
    {
        if (mScrollMode == SCROLL_MODE.SCROLL_UNITSELECT) mMain.UnitSelectScrollPos = mScroll;
        else if (mScrollMode == SCROLL_MODE.SCROLL_TRAPSELECT) mMain.TrapSelectScrollPos = mScroll;
    }

    bool IsFingerOverList()
    {
        var now = mInput?.GetNowTouched();
        // Counts the list itself and its direct children; an object nested deeper does not count.
        return now != null && (now == Object || now.Parent == Object);
    }

    public override void onLateUpdate()
    {
        if (!mIsInit)
        {
            setPosition();
            mIsInit = true;
        }
        if (mAutoScroll != 0f)
        {
            float a = mAutoScroll < 0f ? -10f : 10f;
            float rest = mAutoScroll - a;
            // Moves 10 per call and drops a remainder under 10: a request of 52 travels 50 in five
            // calls, and one of 5 still travels 10.
            mAutoScroll = MathF.Abs(rest) < 10f ? 0f : rest;
            mScroll += a;
            if (mScroll > 0f) mScroll = 0f;
            if (mScroll <= -mScrollMax) mScroll = -mScrollMax;
            setPosition();
            WriteBack();
        }
        if (mInput == null) return;
        switch (mInput.GetTouchState())
        {
            case InputGestureManager.TOUCH_DOWN:
                if (IsFingerOverList())
                {
                    mIsScrollMode = true;
                    mIsScrolled = false;
                    // Touching the list stops an automatic scroll, so the two do not move it at
                    // once.
                    mAutoScroll = 0f;
                }
                break;
            case InputGestureManager.TOUCH_HOLD:
                if (mIsScrollMode && mInput.GetIsScrollMode() && IsFingerOverList())
                {
                    // Takes the press away from the touched button before the list moves, so the
                    // release does not also act as a tap.
                    mInput.interruptTouchedObj0(Object);
                    setScroll(0f);
                    setPosition(DScroll);
                    mIsScrolled = true;
                }
                break;
            case InputGestureManager.TOUCH_UP:
                // A press that never became a drag leaves mScroll alone. If the finger slid off
                // the list, the last DScroll computed over it is what gets added.
                if (mIsScrollMode && mIsScrolled)
                {
                    mScroll += DScroll;
                    WriteBack();
                    DScroll = 0f;
                }
                mIsScrollMode = false;
                break;
            case InputGestureManager.TOUCH_WAIT:
                mIsScrollMode = false;
                break;
        }
    }

    /// <summary>The on-screen debug text is switched off in this build.</summary>
    public static void renderDebugInfo() { }
}
