using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Battle;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Screens;

/// <summary>
/// A marker over a locked area of the dungeon: a pale lock with "Wave N クリアで解放", telling which
/// wave opens it. It stands on the map (it scrolls with it) and takes no touch.
/// </summary>
public sealed class BtnAreaUnlockedBehaviour : BtnBehaviour
{
    /// <summary>Where each area's marker stands, in world units under the scene's world root.</summary>
    public static readonly int[] AREALOCKED_X = [288, 0, 576, 0, 576, 288, 0, 576];
    public static readonly int[] AREALOCKED_Y = [-480, -40, -40, -480, -480, -920, -920, -920];

    const float LOCK_SIZE = 64f;

    GameTextBehaviour? mText;

    public string Caption => mText?.OriginalText ?? "";
    public int Area { get; private set; }

    public static string CaptionOf(int wave) => Model.Data.GameTexts.AreaLockCaption(wave);

    /// <summary>The table position of an area (an index outside 0..7 takes the nearest one).</summary>
    public static Vector2 PositionOf(int area)
    {
        int i = Math.Clamp(area, 0, AREALOCKED_X.Length - 1);
        return new Vector2(AREALOCKED_X[i], AREALOCKED_Y[i]);
    }

    /// <summary>The marker of <paramref name="area"/> that wave <paramref name="wave"/> (from 0) opens, under <paramref name="parent"/>.</summary>
    public static BtnAreaUnlockedBehaviour? createAreaUnlockedBtn(int area, int wave, SceneObject? parent)
    {
        if (parent == null) return null;
        var o = UiContext.World.CreateObject("BtnAreaUnlocked", parent);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxTouchArea>();
        var b = o.AddComponent<BtnAreaUnlockedBehaviour>();
        var at = PositionOf(area);
        b.Area = area;
        // The lock is centred on the area's point; the sprite's pivot is its top-left corner.
        b.SetUp(eBtnType.BTN_DEFAULT, null, Kit.Get("BtnAreaUnlocked/mSprAreaLocked", 0), null, parent,
            new Vector3(at.X - LOCK_SIZE / 2f, at.Y + LOCK_SIZE / 2f, 0f), 0f, 0f, UiTemplates.LAYER_BUTTON, 1, null);
        b.ReactToTouch = false;
        b.TouchScaling = false;
        if (b.Collider != null) b.Collider.Enabled = false;
        b.SetDefColor(1f, 1f, 1f, 0.5f);
        b.SetColor(b.DefColor);
        var box = TextBoxes.AreaLockCaption;
        b.mText = Kit.Text(null, o, CaptionOf(wave), box.FontSize, Kit.At((LOCK_SIZE - box.Width) / 2f, LOCK_SIZE + 2f, -0.1f),
            new Vector2(box.Width, box.Height), UiTemplates.LAYER_BUTTON, 2, TextAnchor.UpperCenter, new ColorF(1f, 0.92f, 0.7f, 0.85f));
        return b;
    }
}

/// <summary>Puts a marker on every locked area whenever the dungeon's floor is laid (outside the title and the stage list).</summary>
public static class AreaMarkers
{
    public static void Install(WorldRoots roots, Func<GrimboMain?> main) => roots.FloorRequested += _ => Create(roots, main());

    public static void Create(WorldRoots roots, GrimboMain? main)
    {
        if (main == null || main.Scene is GrimboMain.SCENE_TITLE or GrimboMain.SCENE_STAGESELECT) return;
        if (main.StageEngine is not StageEngine stage) return;
        var waves = stage.getWaveEngine();
        int area = stage.getDungeon().Map.Area;
        for (int k = 0; k < waves.getNumOfAreaUnlockedWave(); k++)
            BtnAreaUnlockedBehaviour.createAreaUnlockedBtn(area + k - 1, waves.getAreaUnlockedWave(k), roots.RootObj_DoUpdate);
    }
}
