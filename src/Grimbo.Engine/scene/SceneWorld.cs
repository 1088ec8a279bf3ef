using System.Numerics;

namespace Grimbo.Engine.Scene;

/// <summary>
/// The scene tree and its frame: updates every active component (all <c>Update</c>s, then all
/// <c>LateUpdate</c>s), removes what was destroyed at the end of the frame, answers touch hit tests
/// and builds the sorted draw list. A steady frame allocates nothing.
/// </summary>
public sealed class SceneWorld
{
    readonly List<SceneObject> mRoots = new();
    readonly List<Component> mUpdating = new(256);
    readonly List<BoxTouchArea> mTouchAreas = new(64);
    readonly List<SceneObject> mDestroyQueue = new();
    readonly List<Component> mStartQueue = new(64);
    DrawItem[] mDraw = new DrawItem[1024];
    int mDrawCount;
    int mSerial;
    bool mUpdatingNow;

    /// <summary>Raised when a component throws in a frame callback; without a handler the failure propagates.</summary>
    public Action<Component, Exception>? OnComponentError { get; set; }

    /// <summary>The scene that objects created now belong to (set by scene loading).</summary>
    internal string? CurrentLoadingScene { get; set; }

    public IReadOnlyList<SceneObject> Roots => mRoots;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, ++mSerial);
        if (parent == null)
        {
            obj.mSceneName = CurrentLoadingScene;
            mRoots.Add(obj);
        }
        else obj.SetParentFromRoot(parent);
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!mRoots.Contains(obj)) mRoots.Add(obj);
        obj.mSceneName ??= CurrentLoadingScene;
    }

    internal void RemoveRoot(SceneObject obj) => mRoots.Remove(obj);

    /// <summary>Keeps a root object (and its subtree) through single scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => obj.Root.mPersistent = true;

    internal void Register(Component c)
    {
        if (c is BoxTouchArea t) mTouchAreas.Add(t);
        if (c.WantsUpdate) mStartQueue.Add(c);
    }

    // ---- frame ----

    /// <summary>One frame: starts new components, runs every Update, then every LateUpdate, then removes destroyed objects.</summary>
    public void Tick(float dt)
    {
        Update(dt);
        LateUpdate(dt);
        EndFrame();
    }

    public void Update(float dt)
    {
        FlushStarts();
        mUpdatingNow = true;
        int n = mUpdating.Count; // components added during the frame wait for the next one
        for (int i = 0; i < n; i++)
        {
            var c = mUpdating[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.Update(dt); }
            catch (Exception e) when (OnComponentError != null) { OnComponentError(c, e); }
        }
        mUpdatingNow = false;
    }

    public void LateUpdate(float dt)
    {
        mUpdatingNow = true;
        int n = mUpdating.Count;
        for (int i = 0; i < n; i++)
        {
            var c = mUpdating[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(dt); }
            catch (Exception e) when (OnComponentError != null) { OnComponentError(c, e); }
        }
        mUpdatingNow = false;
    }

    /// <summary>
    /// An object kept for reuse (a pooled window) comes back as if just made: from the next frame its
    /// subtree updates after every older object, and draws after them where nothing else decides, in the
    /// order of its tree. Outside the objects' own updates only (there it keeps its place).
    /// </summary>
    public void Renew(SceneObject obj)
    {
        if (obj.mDestroyed) return;
        Renew(obj, !mUpdatingNow);
    }

    void Renew(SceneObject o, bool reorder)
    {
        o.mSerial = ++mSerial;
        var comps = o.Components;
        for (int i = 0; reorder && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.mRemoved) continue;
            int at = mUpdating.IndexOf(c);
            if (at < 0) continue;
            mUpdating.RemoveAt(at);
            // Started already: it only joins the update list again, at its end.
            mStartQueue.Add(c);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Renew(children[i], reorder);
    }

    /// <summary>Components added since the last frame get their Start and join the update list (creation order).</summary>
    void FlushStarts()
    {
        // Start may create further objects; those start in the same pass.
        for (int i = 0; i < mStartQueue.Count; i++)
        {
            var c = mStartQueue[i];
            if (c.mRemoved) continue;
            c.mUpdateIndex = mUpdating.Count;
            mUpdating.Add(c);
            if (c.mStarted) continue;
            c.mStarted = true;
            try { c.Start(); }
            catch (Exception e) when (OnComponentError != null) { OnComponentError(c, e); }
        }
        mStartQueue.Clear();
    }

    /// <summary>Removes the objects destroyed during the frame and compacts the lists.</summary>
    public void EndFrame()
    {
        if (mDestroyQueue.Count == 0) return;
        for (int i = 0; i < mDestroyQueue.Count; i++)
        {
            var obj = mDestroyQueue[i];
            var parent = obj.Parent;
            if (parent != null)
            {
                parent.RemoveChildInternal(obj);
                obj.ClearParentInternal();
            }
            else mRoots.Remove(obj);
            CallOnDestroy(obj);
        }
        mDestroyQueue.Clear();
        mUpdating.RemoveAll(static c => c.mRemoved);
        mTouchAreas.RemoveAll(static c => c.mRemoved);
        mStartQueue.RemoveAll(static c => c.mRemoved);
    }

    void CallOnDestroy(SceneObject obj)
    {
        var children = obj.Children;
        for (int i = children.Count - 1; i >= 0; i--) CallOnDestroy(children[i]);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.mRemoved) continue;
            c.mRemoved = true;
            try { c.OnDestroy(); }
            catch (Exception e) when (OnComponentError != null) { OnComponentError(c, e); }
        }
    }

    internal void Destroy(SceneObject obj)
    {
        if (obj.mDestroyed) return;
        MarkDestroyed(obj);
        mDestroyQueue.Add(obj);
    }

    static void MarkDestroyed(SceneObject obj)
    {
        obj.mDestroyed = true;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    /// <summary>Destroys every root object that is not kept through scene loads (and, with a name, only those of that scene).</summary>
    internal void DestroyScene(string? sceneName)
    {
        for (int i = mRoots.Count - 1; i >= 0; i--)
        {
            var r = mRoots[i];
            if (r.mDestroyed) continue;
            if (sceneName == null ? !r.mPersistent : r.mSceneName == sceneName) r.Destroy();
        }
    }

    /// <summary>True while Update or LateUpdate runs.</summary>
    public bool IsInFrame => mUpdatingNow;

    // ---- queries ----

    /// <summary>Every live object carrying the tag, in tree order.</summary>
    public void FindWithTag(string tag, List<SceneObject> result)
    {
        foreach (var r in mRoots) Collect(r, tag, result);
    }

    static void Collect(SceneObject o, string tag, List<SceneObject> result)
    {
        if (o.mDestroyed) return;
        if (o.Tag == tag) result.Add(o);
        foreach (var c in o.Children) Collect(c, tag, result);
    }

    /// <summary>The touch area that contains a world point; among several the lowest z wins, then the newest.</summary>
    public BoxTouchArea? HitTest(Vector2 world)
    {
        BoxTouchArea? best = null;
        float bestZ = float.PositiveInfinity;
        int bestSerial = -1;
        foreach (var t in mTouchAreas)
        {
            if (!t.IsActiveAndEnabled || !t.Contains(world)) continue;
            float z = t.Object.WorldPosition.Z;
            if (z < bestZ || (z == bestZ && t.Object.mSerial > bestSerial))
            {
                best = t; bestZ = z; bestSerial = t.Object.mSerial;
            }
        }
        return best;
    }

    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var r in mRoots) n += Count(r);
            return n;
        }
    }

    static int Count(SceneObject o)
    {
        if (o.mDestroyed) return 0;
        int n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }

    // ---- drawing ----

    struct DrawItem
    {
        public int Layer, Order, Serial;
        public float Z;
        public Renderer Renderer;
    }

    static int CompareDraw(DrawItem a, DrawItem b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
        return a.Serial.CompareTo(b.Serial);
    }

    // One delegate for good: sorting with a comparer object would make a new delegate every frame.
    static readonly Comparison<DrawItem> sCompare = CompareDraw;

    /// <summary>Collects and sorts every visible renderer; call once per frame before <see cref="DrawSorted"/>.</summary>
    public void BuildDrawList()
    {
        mDrawCount = 0;
        for (int i = 0; i < mRoots.Count; i++) CollectDraw(mRoots[i]);
        mDraw.AsSpan(0, mDrawCount).Sort(sCompare);
        mFirstText = mDrawCount;
        for (int i = 0; i < mDrawCount; i++)
        {
            if (mDraw[i].Renderer is not TextRenderer) continue;
            mFirstText = i;
            break;
        }
    }

    int mFirstText;

    /// <summary>
    /// Where the first text is in the last draw list (its length when there is none): what comes before
    /// is pixel art only, which may be drawn at the view's own resolution and scaled up.
    /// </summary>
    public int FirstTextIndex => mFirstText;

    void CollectDraw(SceneObject o)
    {
        if (!o.ActiveSelf || o.mDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || !r.Enabled || r.mRemoved) continue;
            int layer, order;
            if (r is TextRenderer t)
            {
                var canvas = o.GetComponentInParent<Canvas>();
                if (canvas != null && !canvas.Enabled) continue;
                layer = canvas?.SortingLayer ?? t.SortingLayer;
                order = canvas?.SortingOrder ?? t.SortingOrder;
            }
            else { layer = r.SortingLayer; order = r.SortingOrder; }
            if (mDrawCount == mDraw.Length) Array.Resize(ref mDraw, mDraw.Length * 2);
            mDraw[mDrawCount++] = new DrawItem { Layer = layer, Order = order, Z = r.SortDepth, Serial = o.mSerial, Renderer = r };
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectDraw(children[i]);
    }

    /// <summary>The renderers of the last <see cref="BuildDrawList"/>, back to front.</summary>
    public int DrawCount => mDrawCount;
    public Renderer GetDrawn(int index) => mDraw[index].Renderer;

    public void DrawSorted(IDrawContext context) => DrawSorted(context, 0, mDrawCount);

    /// <summary>Draws the part [from, to) of the last draw list.</summary>
    public void DrawSorted(IDrawContext context, int from, int to)
    {
        to = Math.Min(to, mDrawCount);
        for (int i = Math.Max(0, from); i < to; i++) mDraw[i].Renderer.Draw(context);
    }

    /// <summary>Drops the references held by the draw list (after a scene load, so destroyed objects can be collected).</summary>
    public void ClearDrawList()
    {
        Array.Clear(mDraw, 0, mDrawCount);
        mDrawCount = 0;
        mFirstText = 0;
    }
}
