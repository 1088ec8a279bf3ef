/*
 * Registers the factories that build the world's scene objects, from wall tiles and monsters to
 * bars, numbers and effects. RegisterAll passes each factory to Both, directly or through Plain
 * when one component is enough, and Both stores it under two paths. A factory creates its object
 * under the given parent, adds the components and hands over the sprite lists. Those lists are
 * looked up when the factory runs, not at registration, so an object gets the lists of the
 * animation library current at its creation.
 */
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;

namespace Grimbo.Game.View;

/// <summary>The object templates of the world presentation, by resource path (with or without "Prefab/").</summary>
public static class WorldTemplates
{
    public const string LIST_HPBAR_PL = "HpBar/mHpBarPL";
    public const string LIST_HPBAR_EN = "HpBar/mHpBarEN";
    public const string LIST_HPBAR_ICON = "HpBar/mHpBarIcon";
    public const string LIST_NUMBER = "Number/mSprNumber";
    public const string LIST_NUMBER_ETC = "Number/mSprEtc";

    static TileSprites? sTiles;
    static AnimLibrary? sTilesFrom;

    /// <summary>The tile sprite lists of the current animation library (read once per library).</summary>
    public static TileSprites Tiles
    {
        get
        {
            var lib = UiContext.Anims;
            // The null test matters when there is no library yet: sTilesFrom and lib are then both
            // null and compare equal, but a TileSprites must still be built. Its lists are all
            // null, so Get returns no sprite until a library appears and forces a rebuild.
            if (sTiles == null || sTilesFrom != lib)
            {
                sTilesFrom = lib;
                sTiles = new TileSprites(n => lib?.GetList(n));
            }
            return sTiles;
        }
    }

    static IReadOnlyList<Sprite?>? List(string name) => UiContext.Anims?.GetList(name);

    public static void RegisterAll(Templates t)
    {
        Both(t, "Prefab/Wall", (w, p) =>
        {
            var o = w.CreateObject("Wall", p);
            o.Tag = InputGestureManager.TAG_GAMEOBJ;
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<BoxTouchArea>();
            // WallBehaviour.SetUp finds the renderer and touch area with GetComponent and skips
            // whichever is missing, so without them the tile would have no base picture or no
            // sized touch area.
            o.AddComponent<WallBehaviour>().mSpriteLists = Tiles;
            return o;
        });
        Both(t, "Prefab/Monster", (w, p) =>
        {
            var o = w.CreateObject("Monster", p);
            o.Tag = InputGestureManager.TAG_GAMEOBJ;
            o.AddComponent<BoxTouchArea>();
            o.AddComponent<MonsterBehaviour>();
            return o;
        });
        Both(t, "Prefab/HpBar", (w, p) =>
        {
            var o = w.CreateObject("HpBar", p);
            var b = o.AddComponent<HpBarBehaviour>();
            b.mHpBarPL = List(LIST_HPBAR_PL);
            b.mHpBarEN = List(LIST_HPBAR_EN);
            b.mHpBarIcon = List(LIST_HPBAR_ICON);
            return o;
        });
        Both(t, "Prefab/Number", (w, p) =>
        {
            var o = w.CreateObject("Number", p);
            o.AddComponent<SpriteRenderer>();
            var b = o.AddComponent<NumberBehaviour>();
            b.mSprNumber = List(LIST_NUMBER);
            b.mSprEtc = List(LIST_NUMBER_ETC);
            b.mSprIcon = List(UiTemplates.LIST_ICON_COST);
            return o;
        });
        Both(t, "Prefab/SpeechPopUp", (w, p) =>
        {
            var o = w.CreateObject("SpeechPopUp", p);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<SpeechPopUpBehaviour>();
            return o;
        });
        Plain<AttackBehaviour>(t, "Prefab/Attack");
        Plain<AttackEffectBehaviour>(t, "Prefab/AttackEffect");
        Plain<HitEffectBehaviour>(t, "Prefab/HitEffect");
        Plain<SummonEffectBehaviour>(t, "Prefab/Effect/SummonEffect");
        Plain<LeveUpEffectBehaviour>(t, "Prefab/Effect/LevelUpEffect");
        Plain<GrimboPowerBehaviour>(t, "Prefab/GrimboPower");
        Plain<CandleBehaviour>(t, "Prefab/Candle");
        Plain<CandleLightBehaviour>(t, "Prefab/CandleLight");
    }

    static void Plain<T>(Templates t, string path) where T : Component, new()
    {
        // The object is named after the last path segment: "Prefab/Effect/SummonEffect" gives
        // "SummonEffect".
        string name = path.Substring(path.LastIndexOf('/') + 1);
        Both(t, path, (w, p) =>
        {
            var o = w.CreateObject(name, p);
            o.AddComponent<T>();
            return o;
        });
    }

    /// <summary>
    /// The path must start with "Prefab/", because the second key is made by cutting a fixed length
    /// without checking the text.
    /// </summary>
    static void Both(Templates t, string path, Func<SceneWorld, SceneObject?, SceneObject> f)
    {
        t.Register(path, f);
        // Seven is the length of "Prefab/", so "Prefab/Effect/LevelUpEffect" is also registered as
        // "Effect/LevelUpEffect".
        t.Register(path.Substring(7), f);
    }
}
