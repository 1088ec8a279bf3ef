using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Model.Driver;

namespace Grimbo.Game.App;

/// <summary>
/// The main scene's backdrop until the world views exist: the scene's colour with its name in small
/// type at the bottom, so every scene change can be seen.
/// </summary>
public sealed class MainSceneView(GrimboMain main) : SceneView
{
    public static string SceneName(int scene) => scene switch
    {
        GrimboMain.SCENE_TITLE => "Title",
        GrimboMain.SCENE_CREATION => "Creation",
        GrimboMain.SCENE_BATTLE => "Battle",
        GrimboMain.SCENE_NEWGAME => "NewGame",
        GrimboMain.SCENE_LOADGAME => "LoadGame",
        GrimboMain.SCENE_STAGESELECT => "StageSelect",
        GrimboMain.SCENE_NEXTSTAGE => "NextStage",
        _ => "Scene " + scene,
    };

    static Rgba Backdrop(int scene) => scene switch
    {
        GrimboMain.SCENE_TITLE => new Rgba(46, 22, 58),
        GrimboMain.SCENE_STAGESELECT => new Rgba(24, 34, 60),
        GrimboMain.SCENE_BATTLE => new Rgba(58, 20, 20),
        _ => new Rgba(30, 40, 30),
    };

    public override void Draw()
    {
        int scene = main.Scene;
        HostDraw.Rect(0, 0, GameManager.VIEW_WIDTH, GameManager.VIEW_HEIGHT, Backdrop(scene));
        // A lighter band behind the name.
        HostDraw.Rect(0, GameManager.VIEW_HEIGHT - 20, GameManager.VIEW_WIDTH, 20, new Rgba(0, 0, 0, 90));
    }

    public override void DrawOverlay(in ViewTransform view)
    {
        string name = SceneName(main.Scene);
        int size = Math.Max(10, (int)(10 * view.Scale));
        Vector2 at = view.ToWindow(new Vector2(6, GameManager.VIEW_HEIGHT - 15));
        HostDraw.DebugText(name, at.X, at.Y, size, new Rgba(220, 210, 230));
    }
}

/// <summary>The splash: the studio's name on black while the splash counts its steps.</summary>
public sealed class SplashView : SceneView
{
    public override void Draw() => HostDraw.Rect(0, 0, GameManager.VIEW_WIDTH, GameManager.VIEW_HEIGHT, Rgba.Black);

    public override void DrawOverlay(in ViewTransform view)
    {
        const string text = "GRIMBO";
        int size = Math.Max(20, (int)(28 * view.Scale));
        int w = HostDraw.DebugTextWidth(text, size);
        Vector2 centre = view.ToWindow(new Vector2(GameManager.VIEW_WIDTH / 2f, GameManager.VIEW_HEIGHT / 2f));
        HostDraw.DebugText(text, centre.X - w / 2f, centre.Y - size / 2f, size, new Rgba(200, 40, 60));
    }
}
