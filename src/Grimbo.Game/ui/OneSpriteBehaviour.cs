/*
 * Fades one sprite along with the window group it follows, and can flash it through a highlight
 * material. Setup comes from code through createOneSprite or the long SetUp, or from a template
 * through SetUp(group) or in_Group; Start then takes the base colour from the renderer only in the
 * template case. While the group opens or closes, onUpdate works out the alpha from the group's
 * counter and mDefColor, and onGroupStateChange switches the renderer and restores the full
 * colour. The flash runs separately in onLateUpdate, driven by mEffectCounter and SprEffect.
 */
using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Ui;

/// <summary>One sprite that fades in and out with its window and can flash with a highlight.</summary>
public class OneSpriteBehaviour : GameBaseBehaviour
{
    public enum eSprEffect { EF_NONE = 0, EF_HIGHLIGHT = 1 }

    /// <summary>Template setting: the window object to follow.</summary>
    public SceneObject? in_Group { get; set; }
    /// <summary>Template setting: [0] the normal material, [1] the highlight material.</summary>
    public List<Material?> mMaterials { get; } = new() { null, UiMaterials.Highlight };

    /// <summary>
    /// Set by the long SetUp so that Start keeps the white mDefColor instead of reading the
    /// renderer's colour, which may already be transparent.
    /// </summary>
    protected bool mIsSetUpByCode;
    protected float mEffectCounter;
    /// <summary>
    /// Limits the material swap to once per flash; a StartSprEffect during a flash just refills the
    /// counter.
    /// </summary>
    bool mIsHighlighted;
    // The template's colour, kept when SetUp(group) hides the sprite before its first frame.
    ColorF? mTemplateColor;

    public bool IsFade { get; set; }
    public eSprEffect SprEffect { get; set; }

    protected override void Start()
    {
        mEffectCounter = 0f;
        mRender ??= Object.GetComponent<SpriteRenderer>();
        if (!mIsSetUpByCode)
        {
            // SetUp(group) may already have cleared the renderer's alpha, so the kept template
            // colour wins over the current one.
            if (mRender != null) mDefColor = mTemplateColor ?? mRender.Color;
            if (mGroup != null && mGroup.State == WndGroupBaseBehaviour.STATE_START) SetColor(1f, 1f, 1f, 0f);
            IsFade = true;
        }
        if (in_Group != null) mGroup = in_Group.GetComponent<WndGroupBaseBehaviour>();
    }

    /// <summary>
    /// Gives null when the prefab or its script is missing, so callers must check the result.
    /// </summary>
    public static OneSpriteBehaviour? createOneSprite(WndGroupBaseBehaviour? group, Sprite? sprite, Vector3 pos, SceneObject? parent, string? layer, int order)
    {
        var o = UiContext.Instantiate("Prefab/OneSprite");
        var b = o?.GetComponent<OneSpriteBehaviour>();
        b?.SetUp(group, sprite, parent, pos, layer, order);
        return b;
    }

    public static OneSpriteBehaviour? createOneSprite(Sprite? sprite, Vector3 pos, SceneObject? parent) =>
        createOneSprite(null, sprite, pos, parent, null, -1);

    /// <summary>
    /// With a null layer the renderer keeps its own sorting layer and order is ignored, which is
    /// why the short overloads can pass -1.
    /// </summary>
    public virtual void SetUp(WndGroupBaseBehaviour? group, Sprite? sprite, SceneObject? parent, Vector3 pos, string? layer, int order)
    {
        mEffectCounter = 0f;
        mParent = parent;
        mGroup = group;
        mRender = Object.GetComponent<SpriteRenderer>();
        if (mRender != null) mRender.Sprite = sprite;
        mDefColor = ColorF.White;
        if (parent != null) Object.SetParent(parent);
        Object.LocalPosition = pos;
        if (layer != null && mRender != null)
        {
            mRender.SortingLayerName = layer;
            mRender.SortingOrder = order;
        }
        if (group != null)
        {
            if (group.State == WndGroupBaseBehaviour.STATE_START && mRender != null) mRender.Color = new ColorF(1f, 1f, 1f, 0f);
            mOldGroupState = group.State;
        }
        mIsSetUpByCode = true;
        IsFade = true;
    }

    public void SetUp(Sprite? sprite, SceneObject? parent, Vector3 pos) => SetUp(null, sprite, parent, pos, null, -1);

    public void SetUp(Sprite? sprite, SceneObject? parent, Vector3 pos, string? layer, int order) => SetUp(null, sprite, parent, pos, layer, order);

    /// <summary>For objects placed in a template: follow a window.</summary>
    public virtual void SetUp(WndGroupBaseBehaviour? group)
    {
        mGroup = group;
        mParent = Object.Parent;
        mRender = Object.GetComponent<SpriteRenderer>();
        // Before Start this white is provisional: mIsSetUpByCode stays false here, so Start
        // replaces it with the template colour.
        mDefColor = ColorF.White;
        if (group != null)
        {
            if (group.State == WndGroupBaseBehaviour.STATE_START && mRender != null)
            {
                // Only the first call stores the colour; a repeated one would read the alpha of 0
                // written below and leave nothing to fade in to.
                mTemplateColor ??= mRender.Color;
                mRender.Color = mRender.Color.WithAlpha(0f);
            }
            mOldGroupState = group.State;
        }
    }

    public Sprite? Sprite
    {
        set
        {
            if (mRender != null) mRender.Sprite = value;
        }
    }

    public void StartSprEffect(eSprEffect effect)
    {
        SprEffect = effect;
        mEffectCounter = 15f;
    }

    public override void onUpdate()
    {
        if (mGroup == null || !IsFade) return;
        float c = mGroup.Counter;
        switch (mGroup.State)
        {
            case WndGroupBaseBehaviour.STATE_START:
            case WndGroupBaseBehaviour.STATE_ACTIVE:
                // With mDefColor.a at 1, a counter of 0 gives alpha 0 and 3.5 gives 0.5; the
                // closing case runs the other way, reaching 0 at 7.
                SetColor(mDefColor.r, mDefColor.g, mDefColor.b, mDefColor.a * c / 7f);
                break;
            case WndGroupBaseBehaviour.STATE_END:
            case WndGroupBaseBehaviour.STATE_INACTIVE_EF:
                SetColor(mDefColor.r, mDefColor.g, mDefColor.b, mDefColor.a * (7f - c) / 7f);
                break;
        }
    }

    public override void onGroupStateChange(int state)
    {
        if (state == WndGroupBaseBehaviour.STATE_INACTIVE)
        {
            if (mRender != null) mRender.Enabled = false;
        }
        else if (state == WndGroupBaseBehaviour.STATE_ACTIVE)
        {
            if (mRender != null) mRender.Enabled = true;
        }
        else if (state == WndGroupBaseBehaviour.STATE_WAIT && IsFade)
        {
            // Lands on the exact base colour, since the last counter onUpdate saw need not have
            // been 7.
            SetColor(mDefColor);
        }
    }

    public override void onLateUpdate()
    {
        if (mEffectCounter <= 0f || SprEffect != eSprEffect.EF_HIGHLIGHT) return;
        if (!mIsHighlighted)
        {
            SetMaterial_Children(mMaterials.Count > 1 ? mMaterials[1] : null);
            mIsHighlighted = true;
        }
        // Brightness falls in a straight line from 1 at counter 15, through 0.75 at 7.5, towards
        // 0.5 at the end.
        float v = mEffectCounter * 0.5f / 15f + 0.5f;
        SetMaterialColor_Children(v, v, v, 1f);
        mEffectCounter -= dFrame();
        if (mEffectCounter <= 0f)
        {
            mEffectCounter = 0f;
            // The flash has overwritten both material and colour on the children, so both are put
            // back before the effect is cleared.
            SetMaterial_Children(mMaterials.Count > 0 ? mMaterials[0] : null);
            mIsHighlighted = false;
            ResetDefColor_Children();
            SprEffect = eSprEffect.EF_NONE;
        }
    }
}

/// <summary>The two materials of the sprites: plain, and the highlight that brightens by its colour.</summary>
public static class UiMaterials
{
    /// <summary>
    /// One instance is shared by the default mMaterials lists, so changing it affects them
    /// together; its 0.5 grey matches the brightness at which the flash ends.
    /// </summary>
    public static readonly Material Highlight = new("Highlight", ColorBlend.Brighten, new ColorF(0.5f, 0.5f, 0.5f, 1f));
}
