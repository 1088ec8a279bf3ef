using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Data;
using Grimbo.Model.Meta;

namespace Grimbo.Game.Screens;

// The message window's two picture modes: a tutorial picture above the page, or a unit of the dungeon
// standing on a strip of floor, walking and attacking, while its tutorial is read.
public sealed partial class EventScreen
{
    /// <summary>How the window is laid out for the page shown.</summary>
    public enum Mode { Plain, Picture, Demo }

    /// <summary>The tutorial pictures (index = the script's TUT_IMG) and the demo's floor strips (TUT_BG).</summary>
    public const string TUTORIAL_PICTURES = "WndEvent/mTutorialImg";
    public const string DEMO_BACKGROUNDS = "WndEvent/mDemoBg";
    /// <summary>Script ids of the demo unit from here on are traps (id − 200).</summary>
    public const int DEMO_TRAP_BASE = 200;
    const float DEMO_SCALE = 2f;

    static class PictureSpot
    {
        public static readonly ViewRect Plain = new(8f, 132f, 272f, 128f);
        public static readonly ViewRect Picture = new(8f, 58f, 272f, 250f);
        public static readonly ViewRect Demo = new(8f, 84f, 272f, 212f);
        // Inside the window in the picture modes.
        public const float ArtX = 16f, ArtY = 20f;
        public static readonly ViewRect ArtFrame = new(12f, 16f, 248f, 128f);
        public static readonly ViewRect DemoFrame = new(12f, 16f, 248f, 104f);
        public const float DemoUnitX = 136f, DemoUnitY = 104f;
        public const float PictureTextY = 150f, DemoTextY = 126f;
        public const float PictureOkY = 216f, DemoOkY = 178f;
    }

    Mode mMode = Mode.Plain;
    OneSpriteBehaviour? mArtFrame, mArt;
    int mShownImg = -1, mShownBg = int.MinValue;
    AnimationObj? mDemo;
    int mDemoId = -1;
    bool mDemoKicked;

    public Mode ShownMode => mMode;
    /// <summary>The tutorial picture shown, −1 for none.</summary>
    public int ShownPicture => mMode == Mode.Picture ? mShownImg : -1;
    /// <summary>The demo unit shown (the script's id: monsters below 200, traps from 200), −1 for none.</summary>
    public int ShownDemo => mDemo != null && !mDemo.Object.IsDestroyed ? mDemoId : -1;
    public AnimationObj? DemoUnit => mDemo;

    /// <summary>Lays the window out for the event's picture, its demo unit, or neither.</summary>
    void ShowPictureMode(EventScriptEngine? e)
    {
        int anim = e?.AnimObjID ?? -1, img = e?.TutorialImg ?? -1, bg = e?.TutorialBg ?? -1;
        var mode = anim != -1 ? Mode.Demo : img != -1 ? Mode.Picture : Mode.Plain;
        if (mode != mMode)
        {
            mMode = mode;
            Relayout();
        }
        if (mode != Mode.Demo && mDemo != null) DropDemo();
        switch (mode)
        {
            case Mode.Picture:
                if (img != mShownImg) ShowArt(Kit.Get(TUTORIAL_PICTURES, img), PictureSpot.ArtX, PictureSpot.ArtY);
                mShownImg = img;
                break;
            case Mode.Demo:
                if (bg != mShownBg || mArt == null) ShowArt(Kit.Get(DEMO_BACKGROUNDS, Math.Max(0, bg)), PictureSpot.ArtX, PictureSpot.ArtY);
                mShownBg = bg;
                mShownImg = -1;
                if (anim != mDemoId || mDemo == null) MakeDemo(anim, e!.AnimNameList);
                ShowDemoPage(e!);
                break;
            default:
                mShownImg = -1;
                mShownBg = int.MinValue;
                break;
        }
        if (mode != Mode.Demo) mDemoPage = null;
        bool visible = mShownVisible;
        mArtFrame?.Object.SetActive(visible && mode != Mode.Plain);
        mArt?.Object.SetActive(visible && mode != Mode.Plain);
        mDemo?.Object.SetActive(visible && mode == Mode.Demo);
    }

    /// <summary>The window's size and where its pieces stand for the mode.</summary>
    void Relayout()
    {
        var rect = mMode switch { Mode.Picture => PictureSpot.Picture, Mode.Demo => PictureSpot.Demo, _ => mGiveWay ? Spot.Low : PictureSpot.Plain };
        var home = new Vector3(rect.X - 144f, 244f - rect.Y, mPos0.Z);
        mPos0 = home;
        Rect = rect;
        if (mState != STATE_START) Object.LocalPosition = home;
        if (mRender != null) mRender.Size = new Vector2(rect.W, rect.H);
        if (mCollider2D != null)
        {
            mCollider2D.Offset = new Vector2(rect.W / 2f, -rect.H / 2f);
            mCollider2D.Size = new Vector2(rect.W, rect.H);
        }
        float textY = mMode switch { Mode.Picture => PictureSpot.PictureTextY, Mode.Demo => PictureSpot.DemoTextY, _ => Spot.TextY };
        float okY = mMode switch { Mode.Picture => PictureSpot.PictureOkY, Mode.Demo => PictureSpot.DemoOkY, _ => Spot.Ok.Y };
        float dy = textY - Spot.TextY;
        PlaceText(mText, Spot.TextX, textY, TextBoxes.EventText);
        PlaceText(mTextWide, Spot.PlainTextX, textY, TextBoxes.EventTextWide);
        PlaceText(mName, Spot.FaceX - 5f, Spot.NameY + dy, TextBoxes.EventName);
        if (mFace != null) mFace.Object.LocalPosition = Kit.At(Spot.FaceX, Spot.FaceY + dy, mFace.Object.LocalPosition.Z);
        if (mOk != null) mOk.Pos = Kit.At(Spot.Ok.X, okY, mOk.Object.LocalPosition.Z);
        if (mMode == Mode.Plain)
        {
            mArtFrame?.Object.Destroy();
            mArtFrame = null;
            mArt?.Object.Destroy();
            mArt = null;
            return;
        }
        var frame = mMode == Mode.Picture ? PictureSpot.ArtFrame : PictureSpot.DemoFrame;
        mArtFrame?.Object.Destroy();
        mArtFrame = Panel(Kit.WELL, 0, frame, 1);
    }

    static void PlaceText(GameTextBehaviour? t, float x, float y, TextBoxes.TextBox box)
    {
        if (t == null) return;
        var z = t.Object.LocalPosition.Z;
        t.Object.LocalPosition = new Vector3(x + box.Width / 2f, -y - box.Height / 2f, z);
    }

    void ShowArt(Sprite? sprite, float x, float y)
    {
        mArt?.Object.Destroy();
        mArt = sprite == null ? null : Picture(sprite, x, y, 2);
        if (mArt != null && State == STATE_WAIT) mArt.SetColor(1f, 1f, 1f, 1f);
    }

    string? mDemoPage;

    /// <summary>While a unit shows itself the page is the event's text alone: no portrait, no name, no brackets.</summary>
    void ShowDemoPage(EventScriptEngine e)
    {
        if (mFace != null && mFace.Object.ActiveSelf) mFace.Object.SetActive(false);
        if (ReferenceEquals(mDemoPage, e.EventText)) return;
        mDemoPage = e.EventText;
        if (mText != null)
        {
            mText.IsEscapement = false;
            mText.Text = "";
        }
        if (mTextWide != null)
        {
            mTextWide.IsEscapement = e.TextType is EventScript.SCP_TEXT or EventScript.SCP_EMOTE;
            mTextWide.Text = e.EventText;
        }
        if (mName != null) mName.Text = "";
    }

    /// <summary>The page shown in the demo mode, if any.</summary>
    public string? DemoPage => mDemoPage;

    /// <summary>The demo unit: a monster (id below 200) or a trap (id − 200), playing the script's animations in turn.</summary>
    void MakeDemo(int id, IReadOnlyList<string> names)
    {
        DropDemo();
        bool trap = id >= DEMO_TRAP_BASE;
        int type = trap ? Unit.TRAP : Unit.MONSTER, unit = trap ? id - DEMO_TRAP_BASE : id;
        var list = names.Count > 0 ? names.ToList() : DefaultDemoAnims(trap);
        mDemo = AnimationObj.CreateUnitAnim_WndObj(AnimationObj.ANIMOBJ.TUT_MONS, MonsterBehaviour.AnimSetOf(type, unit), Object,
            Kit.At(PictureSpot.DemoUnitX, PictureSpot.DemoUnitY, Z_PIECE - 0.3f), Layer, Order + 6, this, list);
        mDemoId = id;
        mDemoKicked = list.Count < 2;
        // The game stands still while an event is read; the unit shows itself all the same, twice its size.
        if (mDemo != null)
        {
            mDemo.PausedObj = false;
            mDemo.Object.LocalScale = new Vector2(DEMO_SCALE, DEMO_SCALE);
        }
    }

    /// <summary>What a demo plays when the script names nothing: a monster walks and attacks, a trap waits and springs.</summary>
    public static List<string> DefaultDemoAnims(bool trap) => trap ? ["wait_f", "attack_f"] : ["move_f", "attack_f"];

    void DropDemo()
    {
        mDemo?.Object.Destroy();
        mDemo = null;
        mDemoId = -1;
    }

    /// <summary>Once the demo unit plays its first animation on a loop, it goes over to playing each one in turn.</summary>
    void StepDemo()
    {
        if (mDemo == null || mDemo.Object.IsDestroyed) return;
        if (mDemo.Instance is { } inst)
        {
            if (inst.IsPaused) inst.Pause(false);
            if (inst.Rate != 1f) inst.Rate = 1f;
        }
        if (mDemoKicked || !mDemo.isPalying()) return;
        var names = Model?.Shown?.AnimNameList is { Count: > 1 } l ? l.ToList() : DefaultDemoAnims(mDemoId >= DEMO_TRAP_BASE);
        mDemo.playAnimOne(names[1], null);
        mDemoKicked = true;
    }
}
