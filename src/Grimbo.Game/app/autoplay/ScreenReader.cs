using System.Numerics;
using Grimbo.Game.Screens;
using Grimbo.Game.Ui;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App.Autoplay;

/// <summary>The autoplayer could not go on: the reason is its one line for the user.</summary>
public sealed class AutoplayFailure(string message) : Exception(message);

/// <summary>
/// What the screens show, read the way a player's eyes would: which windows are open, which of their
/// buttons can be pressed now (by id, label or kind), and whether a point on the view reaches what is drawn
/// there or something covers it.
/// </summary>
public sealed class ScreenReader(GameSession session)
{
    public GameSession Session => session;
    public ScreenContext Screens => session.Screens;
    public GrimboMain Main => session.Main ?? throw new AutoplayFailure("the game is not running");

    public UiListing Listing => UiListing.Take(Screens);

    /// <summary>The open windows that are not closing, oldest first.</summary>
    public IEnumerable<ScreenWindow> Windows => Screens.Open.Where(w => !w.Object.IsDestroyed && !w.IsClosing && w.Object.ActiveInHierarchy);

    /// <summary>A window of this scene (or window) name is open.</summary>
    public bool IsOpen(string name) => Window(name) != null;

    public ScreenWindow? Window(string name) => Windows.LastOrDefault(w => w.SceneName == name || w.WindowName == name);

    /// <summary>The shown button with this id (or label), newest window first, usable or not.</summary>
    public KitButton? Find(string idOrLabel) => FindWhere(b => b.MenuId == idOrLabel || b.Label == idOrLabel);

    public KitButton? FindWhere(Func<KitButton, bool> what)
    {
        var open = Windows.ToList();
        for (int i = open.Count - 1; i >= 0; i--)
            foreach (var b in open[i].Buttons)
                if (ScreenWindow.IsShown(b) && what(b)) return b;
        return null;
    }

    /// <summary>A button takes a press now: its window is open and still, it is enabled and has cooled down.</summary>
    public static bool IsReady(KitButton b) =>
        !b.Object.IsDestroyed && b.Group is { State: WndGroupBaseBehaviour.STATE_WAIT } && b.IsEnabled && b.Collider?.Enabled != false
        && b.TouchCoolDown == 0f && b.SelectCounter == 0f;

    /// <summary>The touch area a press at this view point reaches (the lowest in depth wins).</summary>
    public static Engine.Scene.BoxTouchArea? HitAt(Vector2 view) =>
        UiContext.World.HitTest(new Vector2(view.X - Model.Core.Vec3.HALF_VIEW_WIDTH, Model.Core.Vec3.HALF_VIEW_HEIGHT - view.Y));

    /// <summary>The centre of a touch area on the view.</summary>
    public static Vector2 ViewOf(Engine.Scene.BoxTouchArea area)
    {
        area.Object.GetWorldTransform(out var pos, out var scale, out _);
        float cx = pos.X + area.Offset.X * scale.X, cy = pos.Y + area.Offset.Y * scale.Y;
        return new Vector2(cx + Model.Core.Vec3.HALF_VIEW_WIDTH, Model.Core.Vec3.HALF_VIEW_HEIGHT - cy);
    }

    /// <summary>What is on screen in a few words, for a message about where the player got stuck.</summary>
    public string Describe()
    {
        var m = session.Main;
        var l = Listing;
        string windows = string.Join(", ", l.Windows.Select(w => w.Name + "[" + string.Join(" ", w.Buttons.Select(b => b.Id ?? b.Label)) + "]"));
        return $"scene {m?.Scene} state {m?.SceneState} mode {m?.getGameMode()} flow {m?.Flow} menu {m?.MenuType}; windows: {(windows.Length == 0 ? "none" : windows)}";
    }
}
