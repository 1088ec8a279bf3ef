using System.Numerics;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;

namespace Grimbo.Game.View;

/// <summary>
/// Drives one animation instance for the game: start animation, play-once rules, following the game's
/// speed and pause, opacity and the per-frame colour blend. Until the instance exists (the first frame
/// after the template was made) every operation does nothing.
/// </summary>
public class AnimationController : GameBaseBehaviour
{
    protected Vector3 mPos0;
    protected bool mIsInit;
    protected string? mInitAnim;
    protected bool mIsLoopAnim;
    protected bool mIsVisible = true;
    protected bool mIsInitColorBlendOverwrite;
    protected bool mIsBlend, mIsBlendCall;
    protected string? mAnimName;
    protected int mOldSpeed;
    protected SceneObject? mAnimObj;
    protected SpriteAnimation? mInstance;

    /// <summary>The animation follows the game's speed and pause.</summary>
    public bool PausedObj { get; set; } = true;

    public SpriteAnimation? Instance => mInstance;
    public string? AnimName => mAnimName;
    /// <summary>The anchor: the draw manager's local position, read at initialisation.</summary>
    public Vector3 Anchor => mPos0;

    public void SetUpAnimContloller(SceneObject? anim, string? init_anim, bool isLoop, bool isInitVisible, bool isUseBlend)
    {
        mAnimObj = anim;
        mInitAnim = init_anim;
        mIsLoopAnim = isLoop;
        mIsVisible = isInitVisible;
        mIsInitColorBlendOverwrite = isUseBlend;
        mIsInit = false;
        mOldSpeed = mMain.Speed;
        PausedObj = true;
        mAnimName = init_anim;
    }

    // An animation that does not follow the game's speed (a window's, while the game is paused) plays at its own pace.
    float PlayRate => PausedObj ? mMain.Speed : 1f;

    /// <summary>Plays with the current play count (1), only when nothing is playing.</summary>
    public void playAnim(string? anim, string? def)
    {
        if (mInstance == null || mInstance.IsPaused || mInstance.IsPlaying) return;
        StartAnim(anim, def, -1);
    }

    /// <summary>Plays once; a call while the same animation still plays keeps that play running.</summary>
    public void playAnimOne(string? anim, string? def)
    {
        if (mInstance == null || mInstance.IsPaused) return;
        if (anim != null && mInstance.CurrentName == anim && mInstance.IsPlaying) return;
        StartAnim(anim, def, 1);
    }

    public void playAnimOne() => playAnimOne(mAnimName, null);

    void StartAnim(string? anim, string? def, int count)
    {
        var inst = mInstance!;
        int i = inst.IndexOf(anim);
        string? name = anim;
        if (i < 0)
        {
            if (anim != null) Missing(inst, anim);
            if (def == null) return;
            i = inst.IndexOf(def);
            name = def;
            if (i < 0)
            {
                Missing(inst, def);
                return;
            }
        }
        inst.Play(i, count, PlayRate);
        mAnimName = name;
    }

    // Each animation a set lacks is told once a run, as a sprite the atlas lacks is.
    static readonly HashSet<string> sMissing = [];

    static void Missing(SpriteAnimation inst, string anim)
    {
        string key = (inst.Set?.Name ?? "?") + ":" + anim;
        lock (sMissing)
            if (!sMissing.Add(key)) return;
        Model.Debug.DebugLogger.SetDebugMessage("error!! anim " + key + ": no such animation", Model.Debug.DebugLogger.MSG_ERROR);
    }

    public void replayAnim() => mInstance?.Pause(false);
    public void pauseAnim() => mInstance?.Pause(true);
    public void stopAnim() => mInstance?.Stop();

    public void setAlpha(float a)
    {
        if (mInstance != null) mInstance.Alpha = a;
    }

    public void setOverBlend_ADD(ColorF color) => SetBlend(ColorBlend.Add, color);
    public void setOverBlend_MIX(ColorF color) => SetBlend(ColorBlend.Multiply, color);

    public void setOverBlend_OFF()
    {
        mInstance?.SetBlend(ColorBlend.None, ColorF.White);
        mIsBlend = false;
    }

    void SetBlend(ColorBlend blend, ColorF color)
    {
        if (mInstance == null || !mIsInitColorBlendOverwrite) return;
        mInstance.SetBlend(blend, color);
        mIsBlend = true;
        mIsBlendCall = true;
    }

    /// <summary>
    /// Counts a start delay down in 1/30 s steps, keeping the animation hidden meanwhile. True once, on the step
    /// the delay runs out: the figure is then shown and the delay set to −1 (running).
    /// </summary>
    protected bool CountDrawDelay(ref int drawDelay, ref float delta)
    {
        if (drawDelay > 0)
        {
            if (mInstance != null) mInstance.Visible = false;
            delta += dFrame();
            while (delta > 1f)
            {
                delta -= 1f;
                if (drawDelay > 0) drawDelay--;
            }
        }
        if (drawDelay != 0) return false;
        Visible = true;
        drawDelay = -1;
        return true;
    }

    public new bool Visible
    {
        get => mInstance != null && mInstance.Visible;
        set
        {
            mIsVisible = value;
            if (mInstance != null) mInstance.Visible = value;
        }
    }

    public bool checkPlayAnim(string anim) => mInstance != null && mInstance.CurrentName == anim;
    public bool isPalying() => mInstance != null && mInstance.IsPlaying;

    /// <summary>Releases the blend and destroys the object, with the drawing root the factory made for it.</summary>
    public void kill(SceneObject obj)
    {
        if (mIsInitColorBlendOverwrite) setOverBlend_OFF();
        if (obj.Parent != null && obj.Parent.Tag == "destory") obj.Parent.Destroy();
        obj.Destroy();
    }

    protected sealed override void DispatchLateUpdate()
    {
        if (!mIsInit)
        {
            mInstance = mAnimObj?.GetComponent<SpriteAnimation>() ?? FindInstance(Object);
            if (mInstance == null) return;
            mIsInit = true;
            mInstance.PlayCount = 1;
            mPos0 = new Vector3(mInstance.Anchor, 0f);
            mInstance.Stop();
            if (mIsVisible && mInitAnim != null)
            {
                if (mIsLoopAnim) playAnim(mInitAnim, null);
                else playAnimOne(mInitAnim, null);
            }
            mInstance.Visible = mIsVisible;
            if (mIsInitColorBlendOverwrite) setOverBlend_OFF();
        }
        int speed = mMain.Speed;
        if (PausedObj && speed != mOldSpeed)
        {
            if (mOldSpeed == 0) mInstance!.Pause(false);
            if (speed == 1) mInstance!.Rate = 1f;
            else if (speed == 2) mInstance!.Rate = 2f;
            onLateUpdate();
            if (speed == 0) mInstance!.Pause(true);
            mOldSpeed = speed;
        }
        else onLateUpdate();
        if (mIsBlend && !mIsBlendCall) setOverBlend_OFF();
        mIsBlendCall = false;
    }

    static SpriteAnimation? FindInstance(SceneObject o)
    {
        var a = o.GetComponent<SpriteAnimation>();
        if (a != null) return a;
        foreach (var c in o.Children)
        {
            a = FindInstance(c);
            if (a != null) return a;
        }
        return null;
    }
}
