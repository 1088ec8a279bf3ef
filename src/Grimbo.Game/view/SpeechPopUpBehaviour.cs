using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Data;
using Grimbo.Model.Units;

namespace Grimbo.Game.View;

/// <summary>
/// A speech bubble over a unit: white outlined text on a half-transparent backdrop, centred above the
/// unit. It pops up after its delay, stays 90 steps in all (the delay included) and fades out.
/// </summary>
public sealed class SpeechPopUpBehaviour : WndGroupBaseBehaviour
{
    public const int LIFESPAN = 90;
    public const float FONT_SIZE = 10f;
    /// <summary>Width of one character of the bubble text (the Japanese glyphs are square).</summary>
    public const float CHAR_WIDTH = 10f;

    SpriteRenderer? mBlackSpr;
    int mLifespan;
    GameTextBehaviour? mText;

    public int Lifespan => mLifespan;
    public string Text => mText?.Text ?? "";
    public SpriteRenderer? Backdrop => mBlackSpr;

    public static float TextWidth(string text) => text.Length * CHAR_WIDTH;

    public static SpeechPopUpBehaviour? createSpeechPopUp(string text, int dy, SceneObject parent, int delay) =>
        Create(text, dy, parent, delay, -1);

    /// <summary>The bubble naming an effect the unit got, with the effect's icon; none for an effect without picture.</summary>
    public static SpeechPopUpBehaviour? createSpeechPopUp(int ef, int dy, SceneObject parent, int delay)
    {
        if (ef == BattleUnit.EFFECT_SPLIT_WAIT) return Create("＊ぶんれつ＊", dy, parent, delay, -1);
        var rec = GameData.get().getEffect(ef);
        if (rec == null || rec.ImgID < 0) return null;
        // Two wide spaces make room for the icon; the text is made once per effect.
        if (!sEffectTexts.TryGetValue(ef, out var text)) sEffectTexts[ef] = text = "\u3000\u3000" + rec.Name;
        return Create(text, dy, parent, delay, rec.ImgID);
    }

    static readonly Dictionary<int, string> sEffectTexts = new();
    static List<SpeechPopUpBehaviour> sRecycleList = new();
    bool mIsPooled;
    bool mIsFree;
    int mIcon = -1;
    SceneObject? mBack;

    /// <summary>Bubbles made so far, free ones waiting for reuse among them.</summary>
    public static IReadOnlyList<SpeechPopUpBehaviour> RecycleList => sRecycleList;

    public static void InitRecycleList()
    {
        sRecycleList = new List<SpeechPopUpBehaviour>();
        sEffectTexts.Clear();
    }

    static SpeechPopUpBehaviour? Create(string text, int dy, SceneObject parent, int delay, int icon)
    {
        // A closed bubble waits for the next line; one with the same icon (or none) is set up again.
        for (int i = sRecycleList.Count - 1; i >= 0; i--)
        {
            var c = sRecycleList[i];
            // A bubble of another scene world (left over from an earlier world) is never handed out again.
            if (c.Object.IsDestroyed || c.Object.World != parent.World)
            {
                sRecycleList.RemoveAt(i);
                continue;
            }
            if (!c.mIsFree) continue;
            c.mIsFree = false;
            c.Object.SetParent(parent);
            c.Object.SetActive(true);
            c.SetUp(text, dy, delay, icon);
            return c;
        }
        return MakeNew(text, dy, parent, delay, icon);
    }

    static SpeechPopUpBehaviour? MakeNew(string text, int dy, SceneObject parent, int delay, int icon)
    {
        var o = UiContext.Instantiate("Prefab/SpeechPopUp", parent);
        var b = o?.GetComponent<SpeechPopUpBehaviour>();
        if (b == null) return null;
        b.SetUp(text, dy, delay, icon);
        b.mIsPooled = true;
        sRecycleList.Add(b);
        return b;
    }

    /// <summary>
    /// Makes bubbles before the battle needs them (and the room to list them), so that its first lines
    /// and effects make none; they wait put away, as closed bubbles do.
    /// </summary>
    public static void Prewarm(int count)
    {
        var home = WorldView.Current?.RootObj_DoUpdate;
        if (home == null || home.IsDestroyed) return;
        if (sRecycleList.Capacity < count) sRecycleList.Capacity = count;
        int free = 0;
        for (int i = 0; i < sRecycleList.Count; i++)
            if (sRecycleList[i].mIsFree && !sRecycleList[i].Object.IsDestroyed && sRecycleList[i].Object.World == home.World) free++;
        // The effects' lines, made now rather than the first time each shows.
        var data = GameData.get();
        for (int ef = 0; ef < data.getNumOfEffects(); ef++)
            if (data.getEffect(ef) is { ImgID: >= 0 } rec && !sEffectTexts.ContainsKey(ef)) sEffectTexts[ef] = "\u3000\u3000" + rec.Name;
        int icon = FirstEffectIcon();
        for (; free < count; free++)
        {
            // Made with an icon, so that every bubble has one to show or hide.
            var b = MakeNew("\u3000", 0, home, 0, icon);
            if (b == null) return;
            b.killGroup();
        }
    }

    /// <summary>The picture of the first effect that has one (any will do: a bubble changes it when reused).</summary>
    static int FirstEffectIcon()
    {
        var data = GameData.get();
        for (int ef = 0; ef < data.getNumOfEffects(); ef++)
            if (data.getEffect(ef) is { ImgID: >= 0 } rec) return rec.ImgID;
        return -1;
    }

    /// <summary>A closed bubble is put away for reuse, out of its unit (which may go before the bubble is needed again).</summary>
    public override void killGroup()
    {
        if (!mIsPooled || WorldView.Current?.RootObj_DoUpdate is not { IsDestroyed: false } home || home.World != Object.World)
        {
            base.killGroup();
            return;
        }
        mState = STATE_STOP;
        mIsFree = true;
        Object.SetActive(false);
        Object.SetParent(home);
    }

    void SetUp(string text, int dy, int delay, int icon)
    {
        float w = TextWidth(text);
        SetUpWndGroup(WNDGRP_SPEECH, delay, new Vector3(-(w + 10f) / 2f, dy + 55f, -20f), GROUP_EFFECT.SPEECH_POPUP, GROUP_EFFECT.FADE);
        mLifespan = LIFESPAN;
        mRender ??= Object.GetComponent<SpriteRenderer>();
        if (mRender != null)
        {
            mRender.Sprite = null;
            mRender.SortingOrder = 1;
        }
        if (mBack != null && mBlackSpr != null)
        {
            // Reused: the backdrop fits the new text, the icon is the same, the text is replaced.
            mBack.LocalScale = new Vector2(w / 100f + 0.1f, 0.155f);
            mBlackSpr.Color = new ColorF(1f, 1f, 1f, mState == STATE_START ? 0f : 0.5f);
            SetIcon(icon);
            if (mText != null)
            {
                mText.SetUp(text, FONT_SIZE, new Vector2(5f, 0f), this, mText.Object.Parent, new Vector2(256f, 32f));
                mText.IsEscapement = false;
            }
            return;
        }
        mIcon = icon;
        var back = World.CreateObject("Backdrop", Object);
        mBack = back;
        back.LocalPosition = new Vector3(0f, 6f, 0.5f);
        back.LocalScale = new Vector2(w / 100f + 0.1f, 0.155f);
        mBlackSpr = back.AddComponent<SpriteRenderer>();
        mBlackSpr.Sprite = UiTemplates.BlackSquare;
        mBlackSpr.SortingOrder = 1;
        var sb = back.AddComponent<OneSpriteBehaviour>();
        sb.SetUp(this, UiTemplates.BlackSquare, null, back.LocalPosition, null, 1);
        sb.SetDefColor(1f, 1f, 1f, 0.5f);
        mBlackSpr.Color = new ColorF(1f, 1f, 1f, mState == STATE_START ? 0f : 0.5f);
        if (icon >= 0)
        {
            mIconSprite = IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_EFFECT, icon, new Vector3(2f, 4f, 0f), Object, null, 2);
            if (mIconSprite?.Render != null) mIconSprite.Render.SortingOrder = 2;
        }
        var canvasObj = UiContext.Instantiate("Prefab/GUI/GameCanvas", Object);
        var canvas = canvasObj?.GetComponent<GameCanvasBehaviour>();
        if (canvas == null) return;
        canvas.SetUp(Vector3.Zero, this, Object, UiTemplates.LAYER_DEFAULT, 2);
        mText = canvas.createText(text, FONT_SIZE, new Vector2(5f, 0f), new Vector2(256f, 32f));
        if (mText != null) mText.IsEscapement = false;
    }

    IconSpriteBehaviour? mIconSprite;

    /// <summary>A reused bubble shows the new line's icon, or hides its own for a line without one.</summary>
    void SetIcon(int icon)
    {
        if (icon == mIcon) return;
        if (icon >= 0 && mIconSprite == null)
        {
            mIconSprite = IconSpriteBehaviour.createIcon(this, IconSpriteBehaviour.ICN_EFFECT, icon, new Vector3(2f, 4f, 0f), Object, null, 2);
            if (mIconSprite?.Render != null) mIconSprite.Render.SortingOrder = 2;
        }
        else if (mIconSprite != null)
        {
            if (icon >= 0) mIconSprite.Sprite = mIconSprite.PickSprite(IconSpriteBehaviour.ICN_EFFECT, icon);
            mIconSprite.Object.SetActive(icon >= 0);
        }
        mIcon = icon;
    }

    public override void onDoOneStep()
    {
        base.onDoOneStep();
        if (mState == STATE_END || Object.IsDestroyed) return;
        if (--mLifespan <= 0) groupClose();
    }
}
