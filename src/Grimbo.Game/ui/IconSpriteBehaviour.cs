/*
 * Builds icons and element badges from templates. Each static creator instantiates a template,
 * chooses a sprite from the lists that instance carries, and passes it to the inherited SetUp with
 * window, parent, position and layer. A kind, element or index with no match still yields an
 * object, only without a sprite; null comes back only when the template or its behaviour is
 * missing.
 */
using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>A sprite picked by kind and index from the icon sprite sets of its template.</summary>
public class IconSpriteBehaviour : OneSpriteBehaviour
{
    public const int ICN_SOUL = 1;
    public const int ICN_COINS = 2;
    public const int ICN_GEMS = 3;
    public const int ICN_ELE = 4;
    public const int ICN_SKILL = 5;
    public const int ICN_STRING = 6;
    public const int ICN_NUMBER = 7;
    /// <summary>
    /// Kind 8 has no constant and no case in PickSprite, so it gives no sprite.
    /// </summary>
    public const int ICN_EFFECT = 9;
    /// <summary>
    /// Shares the cost set with soul, coins and gems, at index 3 after their 0, 1 and 2; the id is
    /// ignored for these four kinds.
    /// </summary>
    public const int ICN_MANA = 10;
    public const int ICN_MINI_FACE = 11;
    public const int ICN_LOVE = 12;
    public const int ICN_RESEARCH = 13;

    // Template settings: the sprite sets.
    public IReadOnlyList<Sprite?>? mCostSprites { get; set; }
    /// <summary>
    /// Indexed by the id unchanged, unlike the badge list of ElementIconBehaviour, which is reached
    /// through IconIndex.
    /// </summary>
    public IReadOnlyList<Sprite?>? mElementSprites { get; set; }
    public IReadOnlyList<Sprite?>? mSkillSprites { get; set; }
    public IReadOnlyList<Sprite?>? mStringSprites { get; set; }
    public IReadOnlyList<Sprite?>? mNumberSprites { get; set; }
    public IReadOnlyList<Sprite?>? mEffectSprites { get; set; }
    public IReadOnlyList<Sprite?>? mMiniFaceSprites { get; set; }
    public IReadOnlyList<Sprite?>? mLoveSprites { get; set; }
    public IReadOnlyList<Sprite?>? mResearchSprites { get; set; }

    /// <summary>
    /// The instance must exist before the sprite is picked, because the sprite sets are settings of
    /// the template.
    /// </summary>
    public static IconSpriteBehaviour? createIcon(WndGroupBaseBehaviour? group, int icon, int id, Vector3 pos, SceneObject? parent, string? layer, int order)
    {
        var o = UiContext.Instantiate("IconSprite");
        var b = o?.GetComponent<IconSpriteBehaviour>();
        if (b == null) return null;
        b.SetUp(group, b.PickSprite(icon, id), parent, pos, layer, order);
        return b;
    }

    /// <summary>The sprite for a kind and index; none for an unknown kind or an index outside its set.</summary>
    public Sprite? PickSprite(int icon, int id) => icon switch
    {
        ICN_SOUL => Pick(mCostSprites, 0),
        ICN_COINS => Pick(mCostSprites, 1),
        ICN_GEMS => Pick(mCostSprites, 2),
        ICN_MANA => Pick(mCostSprites, 3),
        ICN_ELE => Pick(mElementSprites, id),
        ICN_SKILL => Pick(mSkillSprites, id),
        ICN_STRING => Pick(mStringSprites, id),
        ICN_NUMBER => Pick(mNumberSprites, id),
        ICN_EFFECT => Pick(mEffectSprites, id),
        ICN_MINI_FACE => Pick(mMiniFaceSprites, id),
        ICN_LOVE => Pick(mLoveSprites, id),
        ICN_RESEARCH => Pick(mResearchSprites, id),
        _ => null,
    };

    /// <summary>
    /// A missing set, a negative index or one past the end gives null instead of throwing; an entry
    /// may itself be null.
    /// </summary>
    static Sprite? Pick(IReadOnlyList<Sprite?>? set, int index) =>
        set == null || index < 0 || index >= set.Count ? null : set[index];
}

/// <summary>The element badge of a unit: by element, or the rare badge for rarity 5.</summary>
public class ElementIconBehaviour : OneSpriteBehaviour
{
    /// <summary>Template setting: [0] element 1, [1] element 3, [2] element 2, [3] rare.</summary>
    public IReadOnlyList<Sprite?>? mIconList { get; set; }

    /// <summary>Index into the icon list; −1 for no sprite.</summary>
    public static int IconIndex(int element, int rare)
    {
        // Rarity is tested first, so it overrides the element: element 2 with rarity 5 gives 3,
        // with rarity 4 it gives 2. Elements 2 and 3 are not in numeric order in the list, hence
        // the mapping below.
        if (rare == 5) return 3;
        return element switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
    }

    public static ElementIconBehaviour? createEleIcon(int element, int rare, WndGroupBaseBehaviour? group, Vector3 pos, SceneObject? parent, string? layer, int order)
    {
        var o = UiContext.Instantiate("Prefab/GUI/ElementIcon");
        var b = o?.GetComponent<ElementIconBehaviour>();
        if (b == null) return null;
        int i = IconIndex(element, rare);
        // Guards against −1 and against a list shorter than the index: with three entries, rarity
        // 5 asks for index 3 and the badge is set up without a sprite.
        var sprite = i < 0 || b.mIconList == null || i >= b.mIconList.Count ? null : b.mIconList[i];
        b.SetUp(group, sprite, parent, pos, layer, order);
        return b;
    }
}
