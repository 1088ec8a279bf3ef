using System.Numerics;

namespace Grimbo.Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a local position, scale and rotation under
/// its parent, and a list of components. World coordinates have their origin at the view's centre
/// with y upwards; z is the drawing depth (smaller is nearer) and also decides which touch area wins.
/// </summary>
public sealed class SceneObject
{
    readonly SceneWorld mWorld;
    readonly List<SceneObject> mChildren = new();
    readonly List<Component> mComponents = new(2);
    SceneObject? mParent;
    bool mActiveSelf = true;

    internal string? mSceneName;
    internal bool mPersistent;
    internal bool mDestroyed;
    internal int mSerial;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Vector3 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    /// <summary>Degrees, counter-clockwise on screen (world y grows upwards).</summary>
    public float LocalRotation { get; set; }

    internal SceneObject(SceneWorld world, string name, int serial)
    {
        mWorld = world;
        Name = name;
        mSerial = serial;
    }

    public SceneWorld World => mWorld;
    public SceneObject? Parent => mParent;
    public IReadOnlyList<SceneObject> Children => mChildren;
    public IReadOnlyList<Component> Components => mComponents;
    public bool IsDestroyed => mDestroyed;

    /// <summary>The scene that created this object's root ("" for objects made outside any scene load).</summary>
    public string SceneName => Root.mSceneName ?? "";

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.mParent != null) o = o.mParent;
            return o;
        }
    }

    public bool ActiveSelf
    {
        get => mActiveSelf;
        set => mActiveSelf = value;
    }

    public void SetActive(bool active) => mActiveSelf = active;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.mParent)
                if (!o.mActiveSelf || o.mDestroyed) return false;
            return true;
        }
    }

    /// <summary>Moves the object under a new parent (none: a root), keeping its local position.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == mParent) return;
        for (var p = parent; p != null; p = p.mParent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        if (mParent != null) mParent.mChildren.Remove(this);
        else mWorld.RemoveRoot(this);
        mParent = parent;
        if (parent != null) parent.mChildren.Add(this);
        else mWorld.AddRoot(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        mComponents.Add(component);
        mWorld.Register(component);
        component.Awake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.mRemoved) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.mParent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first descendant (depth first, not this object) with the given name.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in mChildren)
        {
            if (c.mDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindChild(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = mParent; p != null; p = p.mParent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Destroys the object and its subtree. They stop updating, drawing and touching at once and leave the tree at the end of the frame.</summary>
    public void Destroy() => mWorld.Destroy(this);

    /// <summary>The world transform: position (z is the sum of local z), scale and rotation.</summary>
    public void GetWorldTransform(out Vector3 position, out Vector2 scale, out float rotation)
    {
        if (mParent == null)
        {
            position = LocalPosition;
            scale = LocalScale;
            rotation = LocalRotation;
            return;
        }
        mParent.GetWorldTransform(out var ppos, out var pscale, out var prot);
        var local = new Vector2(LocalPosition.X * pscale.X, LocalPosition.Y * pscale.Y);
        if (prot != 0f)
        {
            float rad = prot * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            local = new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
        }
        position = new Vector3(ppos.X + local.X, ppos.Y + local.Y, ppos.Z + LocalPosition.Z);
        scale = new Vector2(pscale.X * LocalScale.X, pscale.Y * LocalScale.Y);
        rotation = prot + LocalRotation;
    }

    public Vector3 WorldPosition
    {
        get
        {
            GetWorldTransform(out var p, out _, out _);
            return p;
        }
    }

    /// <summary>Sets the local position so that the object lands on a world position.</summary>
    public void SetWorldPosition(Vector3 world)
    {
        if (mParent == null) { LocalPosition = world; return; }
        mParent.GetWorldTransform(out var ppos, out var pscale, out var prot);
        var d = new Vector2(world.X - ppos.X, world.Y - ppos.Y);
        if (prot != 0f)
        {
            float rad = -prot * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        LocalPosition = new Vector3(pscale.X == 0 ? 0 : d.X / pscale.X, pscale.Y == 0 ? 0 : d.Y / pscale.Y, world.Z - ppos.Z);
    }

    internal void SetParentFromRoot(SceneObject parent)
    {
        mParent = parent;
        parent.mChildren.Add(this);
    }

    internal void RemoveChildInternal(SceneObject child) => mChildren.Remove(child);
    internal void ClearParentInternal() => mParent = null;

    public override string ToString() => Name;
}
