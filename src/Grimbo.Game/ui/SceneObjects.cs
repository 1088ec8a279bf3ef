using System.Numerics;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Model.Debug;

namespace Grimbo.Game.Ui;

/// <summary>
/// The object factories the screens and world views use: a template by its path under "Prefab/", and
/// animated objects under the world roots with their drawing root. A missing template logs
/// "null!! " and the path and gives none.
/// </summary>
public static class SceneObjects
{
    /// <summary>Tag of the drawing root made for an animated object; killing the object kills it too.</summary>
    public const string TAG_DRAW_ROOT = "destory";

    /// <summary>Instantiates "Prefab/" + name and returns its script of type T.</summary>
    public static T? CreateSceneObject<T>(string name, SceneObject? parent = null) where T : class
    {
        var o = UiContext.Instantiate("Prefab/" + name, parent);
        if (o == null) return null;
        var t = o.GetComponent<T>();
        if (t == null) DebugLogger.SetDebugMessage("null!! component " + name, DebugLogger.MSG_ERROR);
        return t;
    }

    /// <summary>An animated object under the per-scene root (<paramref name="isDoUpdate"/>) or the surviving root.</summary>
    public static T? CreateAnimObject<T>(string name, string anim, out SceneObject? animObj, bool isDoUpdate) where T : class
    {
        var roots = UiContext.Roots;
        var parent = roots == null ? null : isDoUpdate ? roots.RootObj_DoUpdate : roots.RootObj;
        return CreateAnimObject<T>(name, anim, parent, out animObj, out _);
    }

    /// <summary>
    /// A drawing root ("Prefab/View", tagged "destory") under the parent, the template <paramref name="name"/>
    /// under it and the animation template <paramref name="anim"/> under that, all at local position 0.
    /// Stops with an error carrying "null!! ..." when a template is missing.
    /// </summary>
    public static T? CreateAnimObject<T>(string name, string anim, SceneObject? parent, out SceneObject? animObj, out SpriteAnimation? renderer) where T : class
    {
        animObj = null;
        renderer = null;
        var view = UiContext.Instantiate("Prefab/View", parent) ?? throw new InvalidOperationException("null!! Prefab/View");
        view.Name = name;
        view.Tag = TAG_DRAW_ROOT;
        view.LocalPosition = Vector3.Zero;
        var obj = UiContext.Instantiate("Prefab/" + name, view) ?? UiContext.Instantiate(name, view);
        if (obj == null)
        {
            view.Destroy();
            throw new InvalidOperationException("null!! " + name);
        }
        var a = UiContext.Instantiate(anim, obj);
        if (a == null)
        {
            view.Destroy();
            throw new InvalidOperationException("null!! " + anim);
        }
        animObj = a;
        renderer = a.GetComponent<SpriteAnimation>();
        var t = obj.GetComponent<T>();
        if (t == null)
        {
            DebugLogger.SetDebugMessage("null!! component " + anim, DebugLogger.MSG_ERROR);
            view.Destroy();
            throw new InvalidOperationException("null!! component " + anim);
        }
        return t;
    }

    /// <summary>An effect: template <paramref name="name"/> under a drawing root of the world, the animation under it.</summary>
    public static T? CreateAnimEffect<T>(string name, string anim, out SceneObject? animObj, bool isDoUpdate) where T : class
    {
        animObj = null;
        var roots = UiContext.Roots;
        var parent = roots == null ? null : isDoUpdate ? roots.mView_DoUpdate : roots.mView;
        var obj = UiContext.Instantiate("Prefab/" + name, parent) ?? UiContext.Instantiate(name, parent);
        if (obj == null) return null;
        animObj = UiContext.Instantiate(anim, obj);
        if (animObj == null)
        {
            obj.Destroy();
            return null;
        }
        return obj.GetComponent<T>();
    }
}
