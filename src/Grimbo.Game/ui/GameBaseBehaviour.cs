using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Model.Debug;

namespace Grimbo.Game.Ui;

/// <summary>
/// Base of every scene script of the game: the same frame dispatch (a per-frame hook, a hook after all
/// per-frame updates, optional fixed steps of 1/30 s on the object's own clock), following the state of
/// the window the object belongs to, and colour, material and visibility operations over a subtree.
/// A failure inside the hooks is logged and the frame carries on (in debug mode it is raised again).
/// </summary>
public abstract class GameBaseBehaviour : Component
{
    protected SceneObject? mParent;
    protected WndGroupBaseBehaviour? mGroup;
    protected SpriteRenderer? mRender;
    protected bool mIsDoOneStepCall;
    protected int mOldGroupState = -1;
    protected float mDeltaTime;
    protected InputGestureManager? mInput;
    protected IUiGame mMain = UiContext.Game;
    protected ColorF mDefColor = ColorF.White;

    bool mIsDebugObj, mIsAwake;

    /// <summary>Template flag: a debug-only object, which a release build destroys (with its subtree) when it is made.</summary>
    public bool IsDebugObj
    {
        get => mIsDebugObj;
        set
        {
            mIsDebugObj = value;
            // Templates may set the flag after the script was added, i.e. after Awake.
            if (value && mIsAwake && DebugLogger.IS_RELEASE_MODE) Object.Destroy();
        }
    }
    public bool IsCameraObj { get; set; }
    public bool IsUIObj { get; set; }

    public bool IsDoOneStepCall { set => mIsDoOneStepCall = value; }

    public SpriteRenderer? Render => mRender;
    public WndGroupBaseBehaviour? Group => mGroup;
    public ColorF DefColor => mDefColor;

    protected override void Awake()
    {
        mInput = UiContext.Input;
        mMain = UiContext.Game;
        mRender = Object.GetComponent<SpriteRenderer>();
        mIsAwake = true;
        // Debug-only objects leave release builds at once.
        if (IsDebugObj && DebugLogger.IS_RELEASE_MODE) Object.Destroy();
    }

    protected sealed override void Update(float dt)
    {
        try
        {
            if (mIsDoOneStepCall)
            {
                mDeltaTime += dt * 30f;
                while (mDeltaTime > 1f)
                {
                    mDeltaTime -= 1f;
                    onDoOneStep();
                    if (Object.IsDestroyed) return;
                }
            }
            if (mGroup != null && mGroup.State != mOldGroupState)
            {
                int prev = mOldGroupState;
                mOldGroupState = mGroup.State;
                if (prev != -1) onGroupStateChange(mOldGroupState);
            }
            onUpdate();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    protected sealed override void LateUpdate(float dt)
    {
        try
        {
            if (mGroup != null && mGroup.State != mOldGroupState)
            {
                mOldGroupState = mGroup.State;
                onGroupStateChange(mOldGroupState);
            }
            DispatchLateUpdate();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    void Report(Exception e)
    {
        DebugLogger.SetDebugMessage(GetType().Name + ": " + e.Message, DebugLogger.MSG_INFO);
        if (mMain.IsDebugMode || DebugLogger.IS_DEBUG_MODE) throw new InvalidOperationException(GetType().Name + " failed in a frame callback", e);
    }

    /// <summary>Runs <see cref="onLateUpdate"/>; scripts with work of their own around it override this.</summary>
    protected virtual void DispatchLateUpdate() => onLateUpdate();

    /// <summary>Once per frame.</summary>
    public virtual void onUpdate() { }
    /// <summary>Once per frame after every object's update.</summary>
    public virtual void onLateUpdate() { }
    /// <summary>The window of this object changed its state.</summary>
    public virtual void onGroupStateChange(int state) { }
    /// <summary>One fixed step of 1/30 s of the object's own clock (when <see cref="IsDoOneStepCall"/>).</summary>
    public virtual void onDoOneStep() { }

    /// <summary>The frame time in 30ths of a second.</summary>
    protected static float dFrame() => Model.Core.GameTime.dFrame();

    // ---- colour, material and visibility over a subtree ----

    public virtual void SetColor(float r, float g, float b, float a)
    {
        if (mRender != null) mRender.Color = new ColorF(r, g, b, a);
    }

    public void SetColor(ColorF c) => SetColor(c.r, c.g, c.b, c.a);

    public void SetDefColor(float r, float g, float b, float a) => mDefColor = new ColorF(r, g, b, a);

    public void SetDefColor_Children(float r, float g, float b, float a, SceneObject? node = null) =>
        Visit(node, x => x.mDefColor = new ColorF(r, g, b, a));

    public virtual void SetColor_Children(float r, float g, float b, float a, SceneObject? node = null) =>
        Visit(node, x => x.SetColor(x.mDefColor.r * r, x.mDefColor.g * g, x.mDefColor.b * b, x.mDefColor.a * a));

    public virtual void ResetDefColor_Children(SceneObject? node = null) => Visit(node, x => x.SetColor(x.mDefColor));

    public virtual void SetMaterial(Material? material)
    {
        if (mRender != null) mRender.Material = material?.Clone();
    }

    public void SetMaterial_Children(Material? material, SceneObject? node = null) => Visit(node, x => x.SetMaterial(material));

    public virtual void SetMaterialColor(float r, float g, float b, float a)
    {
        if (mRender?.Material != null) mRender.Material.Color = new ColorF(r, g, b, a);
    }

    public virtual void SetMaterialColor_Children(float r, float g, float b, float a, SceneObject? node = null) =>
        Visit(node, x => x.SetMaterialColor(r, g, b, a));

    /// <summary>Given no node: this object, then its subtree. Given a node: that node's script (if any), then its subtree.</summary>
    void Visit(SceneObject? node, Action<GameBaseBehaviour> act)
    {
        var start = node ?? Object;
        VisitRec(start, act);
    }

    static void VisitRec(SceneObject o, Action<GameBaseBehaviour> act)
    {
        var b = o.GetComponent<GameBaseBehaviour>();
        if (b != null) act(b);
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) VisitRec(ch[i], act);
    }

    public virtual bool Visible
    {
        get => mRender != null && mRender.Enabled;
        set
        {
            if (mRender != null) SetVisible(value);
        }
    }

    /// <summary>Its own renderer and canvas, then each direct child's (not further down).</summary>
    public virtual void SetVisible(bool flag)
    {
        if (mRender != null) mRender.Enabled = flag;
        var canvas = Object.GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = flag;
        foreach (var c in Object.Children) SetVisible_Children(c, flag);
    }

    public virtual void SetVisible_Children(SceneObject node, bool flag)
    {
        if (node.GetComponent<GameBaseBehaviour>() is { } b && b.mRender != null) b.mRender.Enabled = flag;
        var canvas = node.GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = flag;
    }

    public virtual Vector3 Pos
    {
        get => Object.LocalPosition;
        set => Object.LocalPosition = value;
    }

    public Vector2 Scaling
    {
        get => Object.LocalScale;
        set => Object.LocalScale = value;
    }

    /// <summary>Destroys the subtree (deepest first) and then the object.</summary>
    public virtual void kill() => KillTree(Object);

    protected static void KillTree(SceneObject o)
    {
        var ch = o.Children;
        for (int i = ch.Count - 1; i >= 0; i--) KillTree(ch[i]);
        o.Destroy();
    }
}
