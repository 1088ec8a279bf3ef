/*
 * Maps resource paths to factory functions that build a scene object and attach its components.
 * UiContext.Reset calls RegisterAll last, which defines the sorting layers, drops the cached
 * sprite and then only stores the factories; no object is made until something instantiates a
 * path. The factories therefore read UiContext.Anims and UiContext.Graphics at instantiation time,
 * so both may be set after registration. What they leave unset, such as a window's effects, is for
 * the caller to set up on the returned object.
 */
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Game.View;

namespace Grimbo.Game.Ui;

/// <summary>
/// The object templates of the UI framework, by resource path. A path may be given with or without
/// its "Prefab/" folder. Screens register their own window templates next to these.
/// </summary>
public static class UiTemplates
{
    public const string LAYER_DEFAULT = SortingLayers.DEFAULT;
    public const string LAYER_DEBUG = "DebugLayer";
    public const string LAYER_BUTTON_FADE = "ButtonFadeLayer";
    public const string LAYER_BUTTON = "ButtonLayer";
    public const string LAYER_POPUP = "PopUpLayer";
    /// <summary>The bars and the fade layer, in front of everything.</summary>
    public const string LAYER_MASK = "MaskLayer";

    // The sprite lists of the icon templates (addressed by index).
    public const string LIST_ICON_COST = "IconSprite/cost";
    public const string LIST_ICON_ELEMENT = "IconSprite/element";
    public const string LIST_ICON_SKILL = "IconSprite/skill";
    public const string LIST_ICON_STRING = "IconSprite/string";
    public const string LIST_ICON_NUMBER = "IconSprite/number";
    public const string LIST_ICON_EFFECT = "IconSprite/effect";
    public const string LIST_ICON_MINIFACE = "IconSprite/miniFace";
    public const string LIST_ICON_LOVE = "IconSprite/love";
    public const string LIST_ICON_RESEARCH = "IconSprite/research";
    /// <summary>
    /// Goes to the ElementIcon template, while LIST_ICON_ELEMENT feeds the element list of
    /// IconSprite. The text equals that template's short path, but it is looked up in the animation
    /// library, not among the templates.
    /// </summary>
    public const string LIST_ELEMENT_BADGE = "GUI/ElementIcon";

    /// <summary>
    /// Valid only together with the device below, which made its texture; the two are set and
    /// cleared as a pair.
    /// </summary>
    static Sprite? sBlackSquare;
    static IGraphicsDevice? sBlackSquareDevice;

    /// <summary>
    /// LAYER_MASK has to stay in front of everything and stands last in this list, so a new layer
    /// belongs before it.
    /// </summary>
    public static void DefineSortingLayers() =>
        SortingLayers.Define(LAYER_DEFAULT, LAYER_DEBUG, LAYER_BUTTON_FADE, LAYER_BUTTON, LAYER_POPUP, LAYER_MASK);

    /// <summary>A black square 100 world units wide with its pivot at the top-left corner.</summary>
    public static Sprite BlackSquare
    {
        get
        {
            // One texture per drawing device (tests and the window each have their own).
            if (sBlackSquare == null || sBlackSquareDevice != UiContext.Graphics)
            {
                sBlackSquareDevice = UiContext.Graphics;
                // A single opaque black pixel (red, green, blue 0, alpha 255) is enough, since the
                // sprite stretches it.
                var tex = sBlackSquareDevice.CreateTexture(1, 1, new byte[] { 0, 0, 0, 255 });
                sBlackSquare = new Sprite("BlackSquare", tex, 0, 0, 100, 100, 0f, 0f, 1, 1);
            }
            return sBlackSquare;
        }
    }

    /// <summary>
    /// Clearing both fields makes the next read of BlackSquare create a new texture on the device
    /// current by then.
    /// </summary>
    internal static void ForgetCachedSprites()
    {
        sBlackSquare = null;
        sBlackSquareDevice = null;
    }

    public static void RegisterAll(Templates t)
    {
        DefineSortingLayers();
        ForgetCachedSprites();
        Both(t, "Prefab/NullObject", (w, p) => w.CreateObject("NullObject", p));
        Both(t, "Prefab/View", (w, p) => w.CreateObject("View", p));
        Both(t, "Prefab/OneSprite", (w, p) =>
        {
            var o = w.CreateObject("OneSprite", p);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<OneSpriteBehaviour>();
            return o;
        });
        Both(t, "Prefab/GUI/Btn", (w, p) =>
        {
            var o = w.CreateObject("Btn", p);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<BoxTouchArea>();
            // The touch reaction is switched on here for the plain button only; the KitButton and
            // window templates leave that property alone.
            o.AddComponent<BtnBehaviour>().ReactToTouch = true;
            return o;
        });
        Both(t, "Prefab/GUI/KitButton", (w, p) =>
        {
            var o = w.CreateObject("KitButton", p);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<BoxTouchArea>();
            o.AddComponent<KitButton>();
            return o;
        });
        // The behaviour is itself a button, yet it gets no touch area here. Position, effects and
        // state come from SetUpWndGroup, which the caller runs on the new object.
        Both(t, "Prefab/GUI/WndGroupBase", (w, p) =>
        {
            var o = w.CreateObject("WndGroupBase", p);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<WndGroupBaseBehaviour>();
            return o;
        });
        Both(t, "Prefab/GUI/ScrollLayer", (w, p) =>
        {
            var o = w.CreateObject("ScrollLayer", p);
            o.AddComponent<BoxTouchArea>();
            o.AddComponent<ScrollLayerBehaviour>();
            return o;
        });
        Both(t, "Prefab/GUI/GameText", (w, p) =>
        {
            var o = w.CreateObject("GameText", p);
            // The initializer runs before AddComponent, so the outline is already on when the
            // component joins the object.
            o.AddComponent(new TextRenderer { Outline = true });
            o.AddComponent<GameTextBehaviour>();
            return o;
        });
        Both(t, "Prefab/GUI/GameCanvas", (w, p) =>
        {
            var o = w.CreateObject("GameCanvas", p);
            o.AddComponent(new Canvas { SortingLayerName = LAYER_BUTTON });
            o.AddComponent<GameCanvasBehaviour>();
            return o;
        });
        Both(t, "Prefab/IconSprite", (w, p) =>
        {
            var o = w.CreateObject("IconSprite", p);
            o.AddComponent<SpriteRenderer>();
            var b = o.AddComponent<IconSpriteBehaviour>();
            // The lists are fetched once, at creation: an icon made while UiContext.Anims is null
            // keeps null lists even if a library is set later.
            b.mCostSprites = Sprites(LIST_ICON_COST);
            b.mElementSprites = Sprites(LIST_ICON_ELEMENT);
            b.mSkillSprites = Sprites(LIST_ICON_SKILL);
            b.mStringSprites = Sprites(LIST_ICON_STRING);
            b.mNumberSprites = Sprites(LIST_ICON_NUMBER);
            b.mEffectSprites = Sprites(LIST_ICON_EFFECT);
            b.mMiniFaceSprites = Sprites(LIST_ICON_MINIFACE);
            b.mLoveSprites = Sprites(LIST_ICON_LOVE);
            b.mResearchSprites = Sprites(LIST_ICON_RESEARCH);
            return o;
        });
        Both(t, "Prefab/GUI/ElementIcon", (w, p) =>
        {
            var o = w.CreateObject("ElementIcon", p);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<ElementIconBehaviour>().mIconList = Sprites(LIST_ELEMENT_BADGE);
            return o;
        });
        Both(t, "Prefab/BlackLayer", (w, p) =>
        {
            var o = w.CreateObject("BlackLayer", p);
            // Reading BlackSquare here, not at registration, takes the texture from the device in
            // use when the layer is made.
            o.AddComponent(new SpriteRenderer { Sprite = BlackSquare, SortingLayerName = LAYER_MASK });
            o.AddComponent<BlackLayerBehaviour>();
            return o;
        });
        Both(t, "Prefab/AnimationObj", (w, p) =>
        {
            var o = w.CreateObject("AnimationObj", p);
            o.AddComponent<AnimationObj>();
            return o;
        });
        Both(t, "Prefab/SoundManager", (w, p) =>
        {
            var o = w.CreateObject("SoundManager", p);
            // Starts with a silent device and no clips until SetUp or LoadClips supplies them. A
            // second one made while the first is alive destroys itself in Awake.
            o.AddComponent<SoundManagerBehaviour>();
            return o;
        });
        Both(t, "Prefab/Camera", (w, p) =>
        {
            var o = w.CreateObject("Camera", p);
            o.AddComponent<CameraBehaviour>();
            return o;
        });
        // "Anim/<Set>/Prefab/anim_<Set>": an animation instance of the set; none when the set is missing.
        t.RegisterPrefix("Anim/", (w, path, p) =>
        {
            // Skips the five characters of "Anim/" and keeps what precedes the next slash:
            // "Anim/abc/Prefab/anim_abc" gives "abc", and so does "Anim/abc". The rest of the path
            // is not checked.
            string name = path.Substring(5);
            int slash = name.IndexOf('/');
            if (slash >= 0) name = name.Substring(0, slash);
            var set = UiContext.Anims?.GetSet(name);
            // Leaving before CreateObject keeps an empty object out of the tree when the set, or
            // the whole library, is missing.
            if (set == null) return null;
            var o = w.CreateObject("anim_" + name, p);
            o.AddComponent(new SpriteAnimation { Set = set });
            return o;
        });
    }

    /// <summary>
    /// Stores one factory under both spellings: "Prefab/GUI/Btn" is also found as "GUI/Btn", the
    /// seven characters of "Prefab/" being cut. A path without that folder is registered once, as
    /// given.
    /// </summary>
    static void Both(Templates t, string path, Func<SceneWorld, SceneObject?, SceneObject> f)
    {
        t.Register(path, f);
        if (path.StartsWith("Prefab/", StringComparison.Ordinal)) t.Register(path.Substring(7), f);
    }

    /// <summary>
    /// Gives null, not an empty list, while no animation library is set, so the receiving
    /// behaviours must accept null.
    /// </summary>
    static IReadOnlyList<Sprite?>? Sprites(string list) => UiContext.Anims?.GetList(list);
}
