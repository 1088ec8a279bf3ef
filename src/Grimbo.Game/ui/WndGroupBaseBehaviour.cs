using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>
/// A window: its sprites, buttons and texts follow its state. It opens with an entry effect, waits for
/// input, can be parked out of sight and brought back, and closes with an exit effect after which it
/// destroys itself and its subtree. Effects run in the window's own steps of 1/30 s (counter 0 to 7 in
/// halves: 14 steps). Presses of its buttons are passed on only while it is fully open.
/// </summary>
public class WndGroupBaseBehaviour : BtnBehaviour, IBtnReceiver
{
    public const int STATE_START = 0;
    public const int STATE_WAIT = 2;
    public const int STATE_END = 4;
    public const int STATE_STOP = 5;
    public const int STATE_ACTIVE = 6;
    public const int STATE_INACTIVE_EF = 7;
    public const int STATE_INACTIVE = 8;

    public enum GROUP_EFFECT { NONE = 0, FADE = 1, POPUP = 2, DROPDOWN = 3, SLIDEUP = 4, SLIDEDOWN = 5, SIDEIN = 6, SIDEOUT = 7, SPEECH_POPUP = 8 }

    public const int WNDGRP_NONE = 0;
    public const int WNDGRP_MAINMENU = 1;
    public const int WNDGRP_UNITSELECT = 2;
    public const int WNDGRP_UNIT_INFO = 3;
    public const int WNDGRP_YN_POPUP = 4;
    public const int WNDGRP_TRAPSELECT = 5;
    public const int WNDGRP_DICTIONARY = 6;
    public const int WNDGRP_SYS_RESOURCE = 7;
    public const int WNDGRP_INFO_MSG = 8;
    public const int WNDGRP_BATTLEINFO = 10;
    public const int WNDGRP_RESULT = 11;
    public const int WNDGRP_UPGRADE = 12;
    public const int WNDGRP_UPGRADE_POPUP = 13;
    public const int WNDGRP_MSGPOPUP = 14;
    public const int WNDGRP_SAVELOAD = 15;
    public const int WNDGRP_SAVEPOPUP = 16;
    public const int WNDGRP_SYSMENU = 17;
    public const int WNDGRP_UNLOCK = 18;
    public const int WNDGRP_GACHAMENU = 19;
    public const int WNDGRP_SPEECH = 20;

    public const int SORDER_MAINMENU = 400;
    public const int SORDER_SUBMENU = 300;
    public const int SORDER_POPUPWND = 200;
    public const int SORDER_UPGRADE = 150;
    public const int SORDER_SYSMENU = 110;
    public const int SORDER_BATTLEINFO = 100;

    /// <summary>Counter value at which an effect is over (14 steps of 0.5).</summary>
    public const float EFFECT_END = 7f;

    protected int mState;
    protected float mCounter;
    protected float mDelay;
    protected Vector3 mPos0;
    protected GROUP_EFFECT mEffectIN, mEffectOUT, mEffectACTIVE, mEffectINACTIVE;

    public int GroupType { get; set; }
    public int State => mState;
    public float Counter => mCounter;
    public Vector3 Home => mPos0;
    public GROUP_EFFECT EffectIn => mEffectIN;
    public GROUP_EFFECT EffectOut => mEffectOUT;

    public void SetUpWndGroup(int id, float delay, Vector3 vec, GROUP_EFFECT efin, GROUP_EFFECT efout)
    {
        mDelay = delay;
        mIsDoOneStepCall = true;
        GroupType = id;
        mCounter = 0f;
        mPos0 = vec;
        mEffectACTIVE = GROUP_EFFECT.NONE;
        mEffectINACTIVE = GROUP_EFFECT.NONE;
        mEffectIN = efin;
        mEffectOUT = efout;
        mState = efin == GROUP_EFFECT.NONE ? STATE_WAIT : STATE_START;
        mGroup = this;
        setPosition(InitialOffset(efin));
    }

    public void SetUpWndGroup(int id, Vector3 vec, GROUP_EFFECT efin, GROUP_EFFECT efout) => SetUpWndGroup(id, 0f, vec, efin, efout);

    /// <summary>For windows that never animate: open at once where they stand, no steps.</summary>
    public void SetUpWndGroup(int id)
    {
        GroupType = id;
        mPos0 = Object.LocalPosition;
        mEffectIN = mEffectOUT = mEffectACTIVE = mEffectINACTIVE = GROUP_EFFECT.NONE;
        mCounter = 0f;
        mState = STATE_WAIT;
        mIsDoOneStepCall = false;
    }

    /// <summary>The unit information window: slides up from below; the unit status window goes inside.</summary>
    public void SetUpUnitInfo()
    {
        SetUpWndGroup(WNDGRP_UNIT_INFO, 0f, Vector3.Zero, GROUP_EFFECT.SLIDEUP, GROUP_EFFECT.SLIDEDOWN);
        var status = UiContext.Instantiate("GUI/UnitStatusWnd", Object);
        if (status != null)
        {
            status.LocalPosition = new Vector3(0f, 338f, -5f);
            status.GetComponent<IUnitStatusWnd>()?.SetUpStatusWnd(this, SORDER_BATTLEINFO - 10);
        }
    }

    public void SetUpBattleInfo(float delay) =>
        SetUpWndGroup(WNDGRP_BATTLEINFO, delay, Vector3.Zero, GROUP_EFFECT.SIDEIN, GROUP_EFFECT.FADE);

    static Vector3 InitialOffset(GROUP_EFFECT efin) => efin switch
    {
        GROUP_EFFECT.POPUP => new Vector3(0f, 28f, 0f),
        GROUP_EFFECT.SLIDEUP => new Vector3(0f, -84f, 0f),
        GROUP_EFFECT.SIDEIN => new Vector3(-84f, 0f, 0f),
        GROUP_EFFECT.SPEECH_POPUP => new Vector3(0f, -14f, 0f),
        _ => Vector3.Zero,
    };

    public void groupClose()
    {
        mState = STATE_END;
        mCounter = 0f;
    }

    public void groupClose(GROUP_EFFECT effect)
    {
        mEffectOUT = effect;
        groupClose();
    }

    public void setActive(GROUP_EFFECT effect)
    {
        mEffectACTIVE = effect;
        mState = STATE_ACTIVE;
        mCounter = 0f;
    }

    public void setInActive(GROUP_EFFECT effect)
    {
        mEffectINACTIVE = effect;
        mState = STATE_INACTIVE_EF;
        mCounter = 0f;
    }

    public void setPosition(Vector3 vec) => Object.LocalPosition = mPos0 + vec;

    /// <summary>Destroys the subtree (deepest first) and the window; screens release their own things first.</summary>
    public virtual void killGroup() => KillTree(Object);

    /// <summary>Closes every window carrying the tag.</summary>
    public static void closeGroupWidthTag(string tag)
    {
        if (!UiContext.HasWorld) return;
        var found = new List<SceneObject>();
        UiContext.World.FindWithTag(tag, found);
        foreach (var o in found)
        {
            var w = o.GetComponent<WndGroupBaseBehaviour>();
            if (w == null) continue;
            w.mState = STATE_END;
            w.mCounter = 0f;
        }
    }

    public virtual void onBtnRecv(BtnBehaviour btn)
    {
        if (mState == STATE_WAIT) onBtnDown(btn);
    }

    /// <summary>A press of one of the window's buttons while it is open; screens override it.</summary>
    public virtual void onBtnDown(BtnBehaviour btn) { }

    public override void onDoOneStep()
    {
        if (mDelay > 0f)
        {
            mDelay -= 1f;
            return;
        }
        switch (mState)
        {
            case STATE_START:
                mCounter += 0.5f;
                switch (mEffectIN)
                {
                    case GROUP_EFFECT.POPUP: setPosition(new Vector3(0f, (7f - mCounter) * 4f, 0f)); break;
                    case GROUP_EFFECT.SLIDEUP: setPosition(new Vector3(0f, (7f - mCounter) * -12f, 0f)); break;
                    case GROUP_EFFECT.SIDEIN: setPosition(new Vector3((7f - mCounter) * -12f, 0f, 0f)); break;
                    case GROUP_EFFECT.SPEECH_POPUP: setPosition(new Vector3(0f, (7f - mCounter) * -2f, 0f)); break;
                }
                if (mCounter >= EFFECT_END)
                {
                    setPosition(Vector3.Zero);
                    mState = STATE_WAIT;
                }
                break;
            case STATE_ACTIVE:
                mCounter += 0.5f;
                if (mEffectACTIVE == GROUP_EFFECT.SIDEIN) setPosition(new Vector3((7f - mCounter) * -12f, 0f, 0f));
                if (mCounter >= EFFECT_END)
                {
                    setPosition(Vector3.Zero);
                    mState = STATE_WAIT;
                }
                break;
            case STATE_INACTIVE_EF:
                mCounter += 0.5f;
                if (mEffectINACTIVE == GROUP_EFFECT.SIDEOUT) setPosition(new Vector3(mCounter * -12f, 0f, 0f));
                if (mCounter >= EFFECT_END)
                {
                    setPosition(new Vector3(-84f, 0f, 0f));
                    mState = STATE_INACTIVE;
                }
                break;
            case STATE_END:
                mCounter += 0.5f;
                if (mEffectOUT == GROUP_EFFECT.SLIDEDOWN) setPosition(new Vector3(0f, mCounter * -12f, 0f));
                if (mCounter == EFFECT_END) killGroup();
                break;
        }
    }

    // A window is the group of itself: its own sprite fades like any member.
    protected override void Start()
    {
        base.Start();
        mGroup ??= this;
    }
}

/// <summary>The unit status window placed inside the unit information window.</summary>
public interface IUnitStatusWnd
{
    void SetUpStatusWnd(WndGroupBaseBehaviour group, int sortingOrder);
}
