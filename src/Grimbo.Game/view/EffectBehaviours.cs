/*
 * Shows the short animations a battle unit gets when it is hit, placed or revived, levelled up or
 * struck by a lord power, plus a red overlay that pulses while the lord is seen. Static methods
 * create or reuse an object and start its animation; onLateUpdate then positions it and ends it
 * once isPalying turns false. Hit flashes and level-up glows are switched off and wait in static
 * lists for reuse, while summon and power effects are killed. Prewarm fills the lists that
 * InitRecycleList replaces, so it has to run after it. The overlay has no animation to end and
 * reads its state from the stage of the current WorldView.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Data;
using Grimbo.Model.Units;

namespace Grimbo.Game.View;

/// <summary>The flash on a unit that was hit, above every unit. Pooled by type.</summary>
public sealed class HitEffectBehaviour : AnimationController
{
    public const int HIT_NORMAL = 1;
    public const int HIT_KNOCK = 2;
    public const int HIT_LIGHTNING = 3;
    public const int HIT_BLOOD = 4;
    /// <summary>
    /// Compared with a strict greater-than before the new flash is counted: at a count of 10 one
    /// more is still shown, at 11 the request is dropped.
    /// </summary>
    public const int ACTIVE_CAP = 10;
    public const string ANIM = "Anim/Effect_HitEffect/Prefab/anim_Effect_HitEffect";

    static List<HitEffectBehaviour> mRecycleList = new();
    /// <summary>
    /// Number of flashes now playing, shared by all types; it rises on creation or reuse and falls
    /// when onLateUpdate retires a flash.
    /// </summary>
    static int mActiveCounter;

    /// <summary>
    /// Place of the hit, copied when the flash starts, so the flash stays there even if the unit
    /// moves on.
    /// </summary>
    float mX, mY;
    int mType;
    bool mIsActive;

    public static IReadOnlyList<HitEffectBehaviour> RecycleList => mRecycleList;
    public static int ActiveCounter => mActiveCounter;
    public bool IsActive => mIsActive;
    public int Type => mType;

    /// <summary>
    /// The old list is dropped, not destroyed, and the count goes back to zero with it, because a
    /// new pool starts with nothing playing.
    /// </summary>
    public static void InitRecycleList()
    {
        mRecycleList = new List<HitEffectBehaviour>();
        mActiveCounter = 0;
    }

    /// <summary>
    /// Any type other than 2, 3 or 4, HIT_NORMAL included, gets ef1.
    /// </summary>
    public static string AnimOf(int type) => type switch { HIT_KNOCK => "ef2", HIT_LIGHTNING => "ef3", HIT_BLOOD => "ef4", _ => "ef1" };

    /// <summary>A flash on <paramref name="def"/>; returns the new object, none when an old one was reused or nothing was shown.</summary>
    public static HitEffectBehaviour? CreateHitEffect(int tp, BattleUnit def, WorldView? world)
    {
        if (mActiveCounter > ACTIVE_CAP) return null;
        float x = def.getPosX(), y = def.getPosY();
        // Tests the unit's own position, not the shifted place of the flash; without a world the
        // scroll counts as zero.
        if (!NumberBehaviour.OnScreen(x, y, world?.ScrollX ?? 0f, world?.ScrollY ?? 0f, NumberBehaviour.SCREEN_MARGIN)) return null;
        for (int i = 0; i < mRecycleList.Count; i++)
        {
            var h = mRecycleList[i];
            // The type has to match because a reused flash replays the animation chosen at its
            // setup. Destroyed objects stay in the list, so they must be passed over here.
            if (h.mIsActive || h.mType != tp || h.Object.IsDestroyed) continue;
            h.mX = x + 24f;
            h.mY = y - 20f;
            h.Object.SetActive(true);
            // Moves the flash at once, otherwise it could show at the place of its previous hit
            // until the next onLateUpdate.
            h.PlaceNow();
            h.mInstance?.Stop();
            h.playAnimOne();
            h.mIsActive = true;
            mActiveCounter++;
            return null;
        }
        mActiveCounter++;
        var n = SceneObjects.CreateAnimEffect<HitEffectBehaviour>("HitEffect", ANIM, out var anim, true);
        if (n == null) return null;
        n.mType = tp;
        n.SetUpAnimContloller(anim, AnimOf(tp), false, true, false);
        n.mX = x + 24f;
        n.mY = y - 20f;
        // Parked far outside the view; the first onLateUpdate brings it to mX and mY.
        n.Object.LocalPosition = WorldView.Vec3Pos(-9999f, -9999f, Model.Driver.GrimboMain.Z_EFFECT);
        n.mIsActive = true;
        mRecycleList.Add(n);
        return n;
    }

    /// <summary>
    /// Makes flashes of type <paramref name="tp"/> before the battle needs them, as many as may show at
    /// once, so that its first blows make none; they wait switched off.
    /// </summary>
    public static void Prewarm(int tp, int count)
    {
        // Reserves room for the case that all of them must be made, so adding them below does not
        // make the list grow again.
        if (mRecycleList.Capacity < mRecycleList.Count + count) mRecycleList.Capacity = mRecycleList.Count + count;
        int have = 0;
        // Playing flashes count as well as idle ones, so count is a total per type: with 3 present
        // and a count of 5, two are made.
        for (int i = 0; i < mRecycleList.Count; i++)
            if (mRecycleList[i].mType == tp && !mRecycleList[i].Object.IsDestroyed) have++;
        for (; have < count; have++)
        {
            var n = SceneObjects.CreateAnimEffect<HitEffectBehaviour>("HitEffect", ANIM, out var anim, true);
            if (n == null) return;
            n.mType = tp;
            n.SetUpAnimContloller(anim, AnimOf(tp), false, true, false);
            n.Object.LocalPosition = WorldView.Vec3Pos(-9999f, -9999f, Model.Driver.GrimboMain.Z_EFFECT);
            n.mInstance?.Stop();
            // Left inactive and not added to mActiveCounter, so CreateHitEffect finds it as a free
            // flash.
            n.mIsActive = false;
            n.Object.SetActive(false);
            mRecycleList.Add(n);
        }
    }

    void PlaceNow() => Object.LocalPosition = WorldView.Vec3Pos(mX - mPos0.X, mY + mPos0.Y, Model.Driver.GrimboMain.Z_EFFECT);

    public override void onLateUpdate()
    {
        // Lets each showing lower mActiveCounter only once, since an idle flash goes no further.
        if (!mIsActive) return;
        PlaceNow();
        if (isPalying()) return;
        mIsActive = false;
        mActiveCounter--;
        Object.SetActive(false);
    }
}

/// <summary>The burst (or, for most traps, the cloud) on a unit that is placed or revived.</summary>
public sealed class SummonEffectBehaviour : AnimationController
{
    BattleUnit? mUnit;
    bool mIsFront;
    int mPosX, mPosY;
    int mType;
    bool mIsFloorTrap;

    public int Type => mType;
    public bool IsFront => mIsFront;

    public static void CreateSummonEffect(BattleUnit unit, bool isFloor, WorldView? world)
    {
        int type = unit.getUnitType();
        // Traps with the IDs 2, 4 and 5 get the same two-part burst as units that are not traps;
        // the other traps get a single cloud and another sound.
        if (type != Unit.TRAP || unit.getUnitID() is 2 or 4 or 5)
        {
            Make(unit, isFloor, "SummonEffect", 1, true, "effect2");
            Make(unit, isFloor, "SummonEffect", 1, false, "effect1");
            WorldView.PlaySE(eSE.SE_SUMMON, 0);
        }
        else
        {
            Make(unit, isFloor, "Effect_Cloud", 2, true, "effect");
            WorldView.PlaySE(eSE.SE_WALL, 10);
        }
    }

    /// <summary>
    /// Builds one part that is used once: it follows its unit and is killed when its animation
    /// ends.
    /// </summary>
    static void Make(BattleUnit unit, bool isFloor, string folder, int type, bool front, string start)
    {
        var e = SceneObjects.CreateAnimEffect<SummonEffectBehaviour>("Effect/SummonEffect", AnimationObj.AnimPath(folder), out var anim, true);
        if (e == null) return;
        e.mUnit = unit;
        e.mIsFloorTrap = isFloor;
        e.mType = type;
        e.mIsFront = front;
        e.SetUpAnimContloller(anim, start, false, true, false);
        e.Object.LocalPosition = new Vector3(-9999f, -9999f, 0f);
    }

    public override void onLateUpdate()
    {
        var u = mUnit;
        if (u == null) return;
        mPosX = u.getPosX() + 16;
        float z;
        if (mType == 1)
        {
            mPosY = u.getPosY();
            // The front and back parts take depths on either side of a reference: row 0 for a
            // floor trap, fixed values for a ghost, and the unit's own y for the rest.
            if (mIsFloorTrap) z = TileComposer.GetZ(mIsFront ? 1 : -1, 0);
            else if (u.IsGhost) z = mIsFront ? 1002f : 1000f;
            else z = TileComposer.GetZ(u.getPosY() + (mIsFront ? 1 : -1), 0);
        }
        else
        {
            // The cloud sits 6 higher than a burst: for a unit at y 100 it is placed from 118
            // instead of 124, before mPos0. It takes the depth of a back part, although it is
            // created with front set.
            mPosY = u.getPosY() - 6;
            z = TileComposer.GetZ(u.getPosY() - 1, 0);
        }
        Object.LocalPosition = WorldView.Vec3Pos(mPosX - mPos0.X, mPosY + 24 + mPos0.Y, z);
        if (!isPalying()) kill(Object);
    }
}

/// <summary>
/// The glow on a unit whose kind went up a level (a back and a front half). Pooled: a finished glow hides
/// and waits for the next level-up; a battle makes its glows at its start.
/// </summary>
public sealed class LeveUpEffectBehaviour : AnimationController
{
    BattleUnit? mUnit;
    bool mIsFront;
    /// <summary>
    /// True from the start of a glow until its animation ends; Make hands out only glows where it
    /// is false.
    /// </summary>
    bool mIsActive;

    static List<LeveUpEffectBehaviour> sRecycleList = new();

    public static IReadOnlyList<LeveUpEffectBehaviour> RecycleList => sRecycleList;

    public static void InitRecycleList() => sRecycleList = new List<LeveUpEffectBehaviour>();

    /// <summary>
    /// The first call marks its glow active before the second one searches, so the two halves never
    /// share an object.
    /// </summary>
    public static void CreateLevelUpEffect(BattleUnit unit, WorldView? world)
    {
        Make(unit, true, "effect2");
        Make(unit, false, "effect1");
    }

    static void Make(BattleUnit unit, bool front, string start)
    {
        // Any idle glow can serve as either half, because the start animation is passed in again
        // on reuse.
        for (int i = 0; i < sRecycleList.Count; i++)
        {
            var f = sRecycleList[i];
            if (f.mIsActive || f.Object.IsDestroyed) continue;
            f.mUnit = unit;
            f.mIsFront = front;
            f.mIsActive = true;
            f.Object.SetActive(true);
            // Parks the glow away from the unit it last served until onLateUpdate places it.
            f.Object.LocalPosition = new Vector3(-9999f, -9999f, 0f);
            // One made ahead has not found its animation yet: it starts with it as a new one does.
            if (f.mInstance == null) f.SetUpAnimContloller(f.mAnimObj, start, false, true, false);
            else
            {
                f.mInstance.Stop();
                f.playAnimOne(start, null);
            }
            return;
        }
        // With no idle glow left the pool grows; there is no upper limit as there is for hit
        // flashes.
        var e = New();
        if (e == null) return;
        e.mUnit = unit;
        e.mIsFront = front;
        e.mIsActive = true;
        e.SetUpAnimContloller(e.mAnimObj, start, false, true, false);
    }

    /// <summary>
    /// Adds the glow to the pool but leaves it inactive and without a start animation; Make
    /// supplies both when the glow is needed.
    /// </summary>
    static LeveUpEffectBehaviour? New()
    {
        var e = SceneObjects.CreateAnimEffect<LeveUpEffectBehaviour>("Effect/LevelUpEffect", AnimationObj.AnimPath("LevelUp"), out var anim, true);
        if (e == null) return null;
        e.SetUpAnimContloller(anim, null, false, true, false);
        e.Object.LocalPosition = new Vector3(-9999f, -9999f, 0f);
        sRecycleList.Add(e);
        return e;
    }

    /// <summary>Makes glows until <paramref name="count"/> are made (and the room to list them); they wait switched off.</summary>
    public static void Prewarm(int count)
    {
        if (sRecycleList.Capacity < count) sRecycleList.Capacity = count;
        // The count covers halves, not level-ups: 6 glows serve three level-ups at the same time.
        int have = 0;
        for (int i = 0; i < sRecycleList.Count; i++)
            if (!sRecycleList[i].Object.IsDestroyed) have++;
        for (; have < count; have++)
        {
            var e = New();
            if (e == null) return;
            e.Object.SetActive(false);
        }
    }

    public override void onLateUpdate()
    {
        var u = mUnit;
        if (u == null || !mIsActive) return;
        float z = TileComposer.GetZ(u.getPosY() + (mIsFront ? 1 : -1), 0);
        Object.LocalPosition = WorldView.Vec3Pos(u.getPosX() + 16 - mPos0.X, u.getPosY() + 24 + mPos0.Y, z);
        if (isPalying()) return;
        mIsActive = false;
        // Lets go of the unit, which the static list would otherwise keep referenced while the
        // glow waits.
        mUnit = null;
        Object.SetActive(false);
    }
}

/// <summary>The animation on the target of a lord power: healing (back and front halves) or thunder.</summary>
public sealed class GrimboPowerBehaviour : AnimationController
{
    int mID;
    bool mIsDrawFront;
    float deltaCount;
    BattleUnit? mTarget;
    /// <summary>
    /// Countdown to the start of the animation, set to 1 in Make and handled by CountDrawDelay.
    /// </summary>
    int mDrawDelay;

    public bool IsDrawFront => mIsDrawFront;

    public static void CreateGrimboPower(int id, BattleUnit trg, WorldView? world)
    {
        // Other ids show no effect and play no sound.
        switch (id)
        {
            case GrimboPower.POWER_HEALING:
                Make(trg, "Power_Heal", 2, "effect1");
                Make(trg, "Power_Heal", 3, "effect2");
                WorldView.PlaySE(eSE.SE_HEALING, 0);
                break;
            case GrimboPower.POWER_THUNDER:
                Make(trg, "Power_Thunder", 1, "effect1");
                WorldView.PlaySE(eSE.SE_THUNDER, 0);
                break;
        }
    }

    static void Make(BattleUnit trg, string folder, int kind, string start)
    {
        var e = SceneObjects.CreateAnimEffect<GrimboPowerBehaviour>("GrimboPower", AnimationObj.AnimPath(folder), out var anim, true);
        if (e == null) return;
        e.mID = kind;
        // Only kind 2, the back half of healing, is drawn behind; thunder (1) and the other
        // healing half (3) are in front.
        e.mIsDrawFront = kind != 2;
        e.mTarget = trg;
        e.mDrawDelay = 1;
        e.SetUpAnimContloller(anim, start, false, false, false);
        e.Object.LocalPosition = new Vector3(-9999f, -9999f, 0f);
    }

    public override void onLateUpdate()
    {
        if (mInstance == null) return;
        if (CountDrawDelay(ref mDrawDelay, ref deltaCount)) playAnimOne(mInitAnim, null);
        var t = mTarget;
        if (t != null)
        {
            // For a target at y 100 the front part gets 88990 and the back part 89010, either side
            // of the 89000 that its own y would give.
            float z = -10f * (t.getPosY() + (mIsDrawFront ? 1 : -1)) + 90000f;
            Object.LocalPosition = WorldView.Vec3Pos(16 + t.getPosX() - mPos0.X, 24 + t.getPosY() + mPos0.Y, z);
        }
        // The delay test keeps the effect alive until the countdown has gone below zero; only then
        // does a stopped animation mean that it is finished.
        if (mDrawDelay < 0 && !isPalying()) kill(Object);
    }
}

/// <summary>The red glow over the screen that pulses while a hero sees the lord.</summary>
public sealed class WarningEffectBehaviour : OneSpriteBehaviour
{
    int mCounter;
    static Sprite? sSprite;
    /// <summary>
    /// Device that sSprite's texture was made on; a different current device makes Vignette build
    /// it again.
    /// </summary>
    static IGraphicsDevice? sDevice;

    public int Counter => mCounter;
    public float Alpha => mRender?.Color.a ?? 0f;

    /// <summary>The overlay of the battle screen: the whole view, fixed on screen, transparent until a hero spots the lord.</summary>
    public static WarningEffectBehaviour? Create()
    {
        if (!UiContext.HasWorld) return null;
        var o = UiContext.World.CreateObject("WarningEffect");
        // Top-left corner of a 288 × 488 view centred on the origin: half the width to the left,
        // half the height up.
        o.LocalPosition = new Vector3(-144f, 244f, 500f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Vignette();
        r.Color = new ColorF(1f, 1f, 1f, 0f);
        r.SortingLayerName = UiTemplates.LAYER_DEFAULT;
        r.SortingOrder = 50;
        var w = o.AddComponent<WarningEffectBehaviour>();
        // onLateUpdate does nothing while mRender is null, so the renderer must be handed over
        // here.
        w.mRender = r;
        return w;
    }

    /// <summary>Red edges fading to nothing toward the middle, made once per drawing device.</summary>
    static Sprite Vignette()
    {
        if (sSprite != null && sDevice == UiContext.Graphics) return sSprite;
        // A quarter of the view in each direction, with the same proportions, so stretching does
        // not distort it.
        const int w = 72, h = 122;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Distance from the centre as a share of the half size, measured at the middle of
                // the pixel. Taking the larger of the two makes the clear area a rectangle, not an
                // ellipse.
                float dx = MathF.Abs(x + 0.5f - w / 2f) / (w / 2f), dy = MathF.Abs(y + 0.5f - h / 2f) / (h / 2f);
                float d = MathF.Max(dx, dy);
                // Clear up to 0.55 of the way out, then rising to 1 at the border. Squaring it
                // below softens the inner edge: at d = 0.775 a is 0.5 and the stored alpha is 63.
                float a = Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
                int i = (y * w + x) * 4;
                px[i] = 230; px[i + 1] = 20; px[i + 2] = 30; px[i + 3] = (byte)(a * a * 255f);
            }
        }
        sDevice = UiContext.Graphics;
        var tex = sDevice.CreateTexture(w, h, px);
        // Stretched over the whole 288 × 488 view from its top-left corner.
        sSprite = new Sprite("WarningVignette", tex, 0, 0, 288, 488, 0f, 0f, w, h);
        return sSprite;
    }

    public override void onLateUpdate()
    {
        var stage = WorldView.Current?.Stage;
        if (stage == null || mRender == null) return;
        if (!stage.IsSpottedGrimboSama)
        {
            // Each new sighting starts the pulse from the beginning.
            mCounter = 0;
            return;
        }
        mCounter++;
        int m = mCounter % 60;
        // A cycle of 60 updates: alpha falls from 0.5 at m = 0 to 0 at m = 30, then climbs back.
        // The counter is raised first, so a sighting opens at m = 1 with about 0.48, close to the
        // peak.
        float a = m < 30 ? (30 - m) * 0.5f / 30f : (m - 30) * 0.5f / 30f;
        mRender.Color = new ColorF(1f, 1f, 1f, a);
    }
}
