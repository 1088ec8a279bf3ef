/*
 * Turns touches on a sprite into delayed button presses. A button is made with createBtn or comes
 * from a template; a SetUp form or Start then records its size, rest position, rest scale and
 * receiver, which the later steps rely on. Each frame onUpdate compares the touched object with
 * its own, starts the press feedback, counts it down and then calls the receiver. Two counters
 * drive this: mSelectCounter runs first, and TouchCoolDown starts falling only once it has reached
 * zero.
 */
using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>Receives the presses of buttons (windows, screens).</summary>
public interface IBtnReceiver
{
    /// <summary>
    /// Runs inside the button's own onUpdate, so an exception thrown here is caught and reported by
    /// the button's Update, not by the receiver's.
    /// </summary>
    void onBtnRecv(BtnBehaviour btn);
}

/// <summary>What a button means to its receiver.</summary>
public enum eBtnType
{
    BTN_DEFAULT, BTN_OK, BTN_CANCEL, BTN_CLOSE, BTN_BACK, BTN_NEXT, BTN_PREV,
    FACE_SUMMON, FACE_STATUS, FACE_UPGRADE,
    STATUS_BTN_NAME, STATUS_BTN_LV, STATUS_BTN_HP, STATUS_BTN_ATK, STATUS_BTN_DEF, STATUS_BTN_LOV, STATUS_BTN_RNG, STATUS_BTN_ELE,
    STATUS_BTN_SK1, STATUS_BTN_SK2, STATUS_BTN_SK3, STATUS_BTN_DELETE, STATUS_BTN_REVIVE, STATUS_BTN_MASK,
    BTN_TITLE_NEWGAME, BTN_TITLE_LOADGAME, BTN_TITLE_DEBUGGAME,
    WND_UNITSELECT, WND_UNITSELECT_L, WND_UNITSELECT_R, WND_UNITSELECT_SCROLL_L, WND_UNITSELECT_SCROLL_R, WND_UNITSELECT_INFO,
    WND_TRAPSELECT, WND_TRAPSELECT_L, WND_TRAPSELECT_R, WND_TRAPSELECT_SCROLL_L, WND_TRAPSELECT_SCROLL_R,
    BTN_SYSMENU, BTN_POWER, BTN_SAVE, BTN_LOAD, BTN_UPGRADE, BTN_CONFIG_BGM, BTN_CONFIG_SE, BTN_TITLE_CONFIG,
    BTN_STAGE_SELECT, BTN_BACK_TITLE, BTN_GACHA, FACE_GACHA, BTN_STAGE_INFO, BTN_DEBUG, BTN_RETRY, BTN_BACK_CREATE,
    BTN_CHECKBOX, STATUS_EFFECT, BTN_MANA, BTN_DEBUG_CONTINUE, BTN_CAP, BTN_ACHIEVEMENT, BTN_TITLE_CREDIT,
}

/// <summary>
/// A touchable sprite: a tap shows the press (select sprite, enlargement about the centre, sound) and
/// the receiver learns of it 5/30 s later, when the feedback is over; the next tap is accepted another
/// 5/30 s after that.
/// </summary>
public class BtnBehaviour : OneSpriteBehaviour
{
    // Touch depths: the lowest z wins a touch.
    public const float BTN_Z_SYSMENU_BG = -5.0f;
    public const float BTN_Z_SYSMENU = -6.0f;
    public const float BTN_Z_UPGRADE = -7.0f;
    /// <summary>
    /// UnitListScreen passes this plus 0.5, that is -8.5, so that a main menu button at -9 wins a
    /// touch where the two overlap.
    /// </summary>
    public const float BTN_Z_MAINMENU = -9.0f;
    public const float BTN_Z_BLACK = -9.5f;
    public const float BTN_Z_POPUP_BG = -10.0f;
    public const float BTN_Z_POPUP = -11.0f;
    public const float BTN_Z_POPUP_OVER_BG = -20.0f;
    public const float BTN_Z_POPUP_OVER = -21.0f;

    /// <summary>Frames of press feedback and of cool-down, in 30ths of a second.</summary>
    public const float SELECT_TIME = 5f;

    protected eBtnType mType;
    public int mBtnID;
    /// <summary>Template setting: the object whose receiver gets the presses.</summary>
    public SceneObject? in_Recv { get; set; }
    protected Sprite? mSprite_Wait, mSprite_Select;
    protected BoxTouchArea? mCollider2D;
    protected IBtnReceiver? mRecv;
    protected float mSelectCounter;
    protected Vector3 mPosRest;
    protected Vector2 mScale0 = Vector2.One;
    protected float mWidth, mHeight;

    /// <summary>Off until a SetUp form or the template turns it on: a window is a button that swallows touches without reacting.</summary>
    public bool ReactToTouch { get; set; }
    /// <summary>
    /// Read when the press starts and again when it ends, so switching it off in between leaves the
    /// button enlarged.
    /// </summary>
    public bool TouchScaling { get; set; } = true;
    public Vector2 ScalingTached { get; set; } = new(1.2f, 1.2f);
    public eSE mTouchedSE { get; set; } = eSE.SE_SELECT;
    public float TouchCoolDown { get; set; }

    public eBtnType BtnType
    {
        get => mType;
        set => mType = value;
    }

    /// <summary>Rest position.</summary>
    public Vector3 mPos
    {
        get => mPosRest;
        set => mPosRest = value;
    }

    public BoxTouchArea? Collider => mCollider2D;
    public IBtnReceiver? Receiver => mRecv;
    public float SelectCounter => mSelectCounter;
    public float Width => mWidth;
    public float Height => mHeight;

    protected override void Awake()
    {
        base.Awake();
        mCollider2D = Object.GetComponent<BoxTouchArea>();
    }

    public static BtnBehaviour? createBtn(eBtnType type, SceneObject? parent, WndGroupBaseBehaviour? group, Sprite? sp_wait, Sprite? sp_select,
        Vector3 vec, float w, float h, string? layer, int order, IBtnReceiver? recv)
    {
        // The result is null when the prefab cannot be made or carries no BtnBehaviour; nothing is
        // set up then.
        var o = UiContext.Instantiate("Prefab/GUI/Btn");
        var b = o?.GetComponent<BtnBehaviour>();
        b?.SetUp(type, group, sp_wait, sp_select, parent, vec, w, h, layer, order, recv);
        return b;
    }

    public virtual void SetUp(eBtnType type, WndGroupBaseBehaviour? group, Sprite? sp_wait, Sprite? sp_select, SceneObject? parent,
        Vector3 vec, float w, float h, string? layer, int order, IBtnReceiver? recv)
    {
        base.SetUp(group, sp_wait, parent, vec, layer, order);
        mType = type;
        mWidth = w;
        mHeight = h;
        mSprite_Wait = sp_wait;
        mSprite_Select = sp_select;
        mRecv = recv;
        // Read only after base.SetUp has been given the parent and vec, because the end of a press
        // puts the button back here.
        mPosRest = Object.LocalPosition;
        mCollider2D ??= Object.GetComponent<BoxTouchArea>();
        if (mCollider2D != null)
        {
            // The sprite hangs right and down from its origin, so the centre of the touch area is
            // half a size along +x and -y: a 50 by 50 button gets the offset (25, -25).
            mCollider2D.Offset = new Vector2(w / 2f, -h / 2f);
            mCollider2D.Size = new Vector2(w, h);
        }
        ReactToTouch = true;
        TouchScaling = true;
        mScale0 = Object.LocalScale;
        mSelectCounter = 0f;
        // Custom scaling, sound and cool-down must be assigned after SetUp, which puts the
        // defaults back.
        ScalingTached = new Vector2(1.2f, 1.2f);
        mTouchedSE = eSE.SE_SELECT;
        TouchCoolDown = 0f;
        // Makes Start return early, so it does not measure the button again or replace the
        // receiver given here.
        mIsSetUpByCode = true;
    }

    /// <summary>For buttons placed in a template.</summary>
    public virtual void SetUp(eBtnType type, WndGroupBaseBehaviour? group, IBtnReceiver? recv)
    {
        base.SetUp(group);
        mType = type;
        mCollider2D ??= Object.GetComponent<BoxTouchArea>();
        if (mCollider2D != null)
        {
            // The template's touch area supplies the size; without one, width and height keep
            // their values, and at zero the enlargement grows from the origin corner.
            mWidth = mCollider2D.Size.X;
            mHeight = mCollider2D.Size.Y;
        }
        mPosRest = Object.LocalPosition;
        mScale0 = Object.LocalScale;
        mRecv = recv;
        ReactToTouch = true;
        TouchScaling = true;
        mSelectCounter = 0f;
        ScalingTached = new Vector2(1.2f, 1.2f);
        mTouchedSE = eSE.SE_SELECT;
        TouchCoolDown = 0f;
    }

    protected override void Start()
    {
        base.Start();
        if (mIsSetUpByCode) return;
        mCollider2D ??= Object.GetComponent<BoxTouchArea>();
        if (mCollider2D != null)
        {
            mWidth = mCollider2D.Size.X;
            mHeight = mCollider2D.Size.Y;
        }
        mPosRest = Object.LocalPosition;
        mScale0 = Object.LocalScale;
        // A receiver set earlier survives only while in_Recv is empty.
        if (in_Recv != null) mRecv = in_Recv.GetComponent<IBtnReceiver>();
        TouchCoolDown = 0f;
    }

    public void setCollider(Vector2 offset, Vector2 size)
    {
        // Leaves mWidth and mHeight alone, so a larger touch area does not shift the centre of the
        // enlargement.
        if (mCollider2D == null) return;
        mCollider2D.Offset = offset;
        mCollider2D.Size = size;
    }

    public void setBtnSprites(Sprite? current, Sprite? wait, Sprite? select)
    {
        Sprite = current;
        mSprite_Wait = wait;
        mSprite_Select = select;
    }

    public virtual void OnReactToTouch()
    {
        // Tests neither ReactToTouch nor the cool-down, so a direct call restarts a running press.
        OnReactToTouch_NOSE();
        SoundManagerBehaviour.get()?.pushSoundTask(mTouchedSE, 0);
    }

    public virtual void OnReactToTouch_NOSE()
    {
        if (mSprite_Select != null) Sprite = mSprite_Select;
        if (TouchScaling) SetScaling(ScalingTached.X, ScalingTached.Y);
        mSelectCounter = SELECT_TIME;
        TouchCoolDown = SELECT_TIME;
    }

    public void SetScaling(float sx, float sy)
    {
        Object.LocalScale = new Vector2(mScale0.X * sx, mScale0.Y * sy);
        // Scaling works from the top left corner, so the origin moves back by half the growth to
        // hold the centre still. A 50 by 50 button at 1.2 moves by (-5, +5). Starting from
        // mPosRest keeps repeated calls from adding up.
        Object.LocalPosition = mPosRest + new Vector3(-(sx - 1f) * mWidth / 2f, (sy - 1f) * mHeight / 2f, 0f);
    }

    public override Vector3 Pos
    {
        get => Object.LocalPosition;
        set
        {
            Object.LocalPosition = value;
            // Moving the rest position too keeps the end of a press from snapping the button back
            // to its old place.
            mPosRest = value;
        }
    }

    public override void onUpdate()
    {
        base.onUpdate();
        // Switching ReactToTouch off during a press freezes both counters, and the receiver is not
        // called until it is on again.
        if (!ReactToTouch) return;
        // The exact comparison with zero works because the countdown below clamps to 0.
        if (mInput != null && mInput.GetTouchedObj() == Object && TouchCoolDown == 0f) OnReactToTouch();
        if (mSelectCounter > 0f)
        {
            mSelectCounter -= dFrame();
            if (mSelectCounter <= 0f)
            {
                if (TouchScaling)
                {
                    Object.LocalScale = mScale0;
                    Object.LocalPosition = mPosRest;
                }
                if (mSprite_Wait != null) Sprite = mSprite_Wait;
                mSelectCounter = 0f;
                // Called last, with look and counter already restored, so the receiver may start a
                // new press, and a failure in it does not send this one twice.
                mRecv?.onBtnRecv(this);
            }
        }
        else if (TouchCoolDown > 0f)
        {
            // At 60 frames a second dFrame is 0.5: the receiver is called in the 10th update,
            // counting the one with the tap, and the cool-down ends in the 20th.
            TouchCoolDown -= dFrame();
            if (TouchCoolDown < 0f) TouchCoolDown = 0f;
        }
    }

    public override void onGroupStateChange(int state)
    {
        base.onGroupStateChange(state);
        if (mCollider2D == null) return;
        // Other group states leave the touch area as it was.
        if (state == WndGroupBaseBehaviour.STATE_INACTIVE) mCollider2D.Enabled = false;
        else if (state == WndGroupBaseBehaviour.STATE_ACTIVE) mCollider2D.Enabled = true;
    }
}
