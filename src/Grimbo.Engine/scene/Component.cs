namespace Grimbo.Engine.Scene;

/// <summary>
/// Something attached to a scene object. The world calls <see cref="Start"/> once before the first
/// <see cref="Update"/>, then <see cref="Update"/> and <see cref="LateUpdate"/> each frame while the
/// component is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Component
{
    SceneObject? mObject;
    bool mEnabled = true;

    internal bool mStarted;
    internal bool mRemoved;
    internal int mUpdateIndex = -1;

    public SceneObject Object => mObject ?? throw new InvalidOperationException("component not attached");
    public SceneWorld World => Object.World;

    /// <summary>Disabled components are neither updated nor drawn nor touched.</summary>
    public bool Enabled
    {
        get => mEnabled;
        set => mEnabled = value;
    }

    public bool IsActiveAndEnabled => mEnabled && mObject != null && !mRemoved && mObject.ActiveInHierarchy;

    /// <summary>Whether the world should call Update/LateUpdate for this kind at all (drawables mostly do not).</summary>
    protected internal virtual bool WantsUpdate => true;

    internal void Attach(SceneObject obj) => mObject = obj;

    /// <summary>Right after the component is added.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Before the first update of the component.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update(float dt) { }
    protected internal virtual void LateUpdate(float dt) { }
    /// <summary>When the component's object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }
}
