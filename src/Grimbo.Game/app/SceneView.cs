using Grimbo.Engine.Host;

namespace Grimbo.Game.App;

/// <summary>
/// The presentation of one loaded scene ("MainScene", "Splash", a window scene). The director
/// updates and draws the loaded views in load order, so a window loaded later draws on top.
/// </summary>
public abstract class SceneView
{
    public string Name { get; internal set; } = "";

    /// <summary>Once per displayed frame, after the model has stepped.</summary>
    public virtual void Update(float frameSeconds, in MouseState mouse) { }

    /// <summary>Into the view target (view units).</summary>
    public virtual void Draw() { }

    /// <summary>At window resolution after the view was scaled (crisp text).</summary>
    public virtual void DrawOverlay(in ViewTransform view) { }

    /// <summary>The scene was unloaded; release what it holds.</summary>
    public virtual void Unload() { }
}
