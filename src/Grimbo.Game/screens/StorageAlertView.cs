using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.App;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;

namespace Grimbo.Game.Screens;

/// <summary>
/// The notice that the game could not keep the player's progress: the info message's strip across the top
/// of the view with the short text, shown for a few seconds each time a save or the settings could not be
/// written (or the save key cannot be used), above every window and across scene changes. It only shows
/// what <see cref="StorageAlerts"/> was told.
/// </summary>
public sealed class StorageAlertView : GameBaseBehaviour
{
    /// <summary>Frames the notice stays (the window runs at 30 a second).</summary>
    public const int SHOW_FRAMES = 6 * 30;

    const int ORDER = 900;

    StorageAlerts? mAlerts;
    // What is drawn; the view itself stays active to watch for the next alert.
    SceneObject? mShape;
    SpriteRenderer? mPanel;
    GameTextBehaviour? mText;
    int mShown;
    int mLeft;

    /// <summary>The text on view, or null while the notice is hidden.</summary>
    public string? Showing => mLeft > 0 ? mText?.Text : null;

    /// <summary>Makes the notice, kept across scene loads, for the alerts of <paramref name="alerts"/>.</summary>
    public static StorageAlertView Create(SceneWorld world, StorageAlerts alerts)
    {
        var o = world.CreateObject("StorageAlert");
        world.DontDestroyOnLoad(o);
        var view = o.AddComponent<StorageAlertView>();
        view.mAlerts = alerts;
        return view;
    }

    public override void onUpdate()
    {
        if (mAlerts == null) return;
        if (mAlerts.Count != mShown && mAlerts.Take() is { } message)
        {
            mShown = mAlerts.Count;
            Show(message);
        }
        else if (mLeft > 0 && --mLeft == 0)
        {
            mShape?.SetActive(false);
        }
    }

    void Show(string message)
    {
        if (mText == null) Build();
        mText!.Text = message;
        mLeft = SHOW_FRAMES;
        mShape!.SetActive(true);
    }

    // The info message's look: its strip (WndInfoMsg/mSprBg) at the top of the view, the text in it.
    void Build()
    {
        var sprite = UiContext.Anims?.GetList("WndInfoMsg/mSprBg") is { Count: > 0 } list ? list[0] : null;
        float h = sprite?.Height ?? 48f;
        // World units with y up; the view's top-left corner is (-144, 244). Sprites are placed by their pivot.
        var topLeft = new Vector3(-GameManagerView.WIDTH / 2f, GameManagerView.HEIGHT / 2f - 30f, 0f);
        mShape = UiContext.World!.CreateObject("Notice", Object);
        var strip = UiContext.World!.CreateObject("Strip", mShape);
        strip.LocalPosition = topLeft + new Vector3(sprite?.PivotX ?? 0f, -(sprite?.PivotY ?? 0f), 0f);
        mPanel = strip.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayerName = UiTemplates.LAYER_POPUP, SortingOrder = ORDER });
        var canvas = UiContext.Instantiate("GUI/GameCanvas")!.GetComponent<GameCanvasBehaviour>()!;
        canvas.SetUp(topLeft, null, mShape, UiTemplates.LAYER_POPUP, ORDER + 1);
        var box = TextBoxes.StorageAlert;
        mText = canvas.createText("", (int)box.FontSize, new Vector2(10, -7), new Vector2(box.Width, h - 10))!;
        mText.TextColor = new ColorF(1f, 0.55f, 0.5f, 1f);
        mText.UpdateColor();
    }
}

/// <summary>The view's size in world units.</summary>
static class GameManagerView
{
    public const float WIDTH = 288f;
    public const float HEIGHT = 488f;
}
