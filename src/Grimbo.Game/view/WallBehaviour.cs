using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Driver;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Game.View;

/// <summary>
/// The tile of one dungeon cell: its picture composed from the cell and its neighbours (base sprite and
/// overlays, all tinted with the cell's light), its candles and the light over a buried deposit, and the
/// cell's touch area. A tap or a held finger reaches the player commands; the tile recomposes itself when
/// the map flags its cell for redraw.
/// </summary>
public sealed class WallBehaviour : GameBaseBehaviour
{
    /// <summary>Steps (1/30 s) of the tap highlight.</summary>
    public const float HIGHLIGHT_STEPS = 15f;

    // One build at a time: tiles compose on the main thread, one after another.
    static readonly TileBuild sBuild = new();

    public TileSprites? mSpriteLists;
    public readonly List<Material?> mMaterials = new() { null, UiMaterials.Highlight };

    WorldView? mWorld;
    DungeonState? mDun;
    BoxTouchArea? mCollider2D;
    int mPosX, mPosY;
    CandleBehaviour? mCandle, mCandleSub;
    AnimationObj? mMapLighting;
    int mLightKind;
    float mTouchHighlightCt;
    bool mIsHighlighted;
    readonly List<SpriteRenderer> mSpriteObjList = new(8);
    int mOverlayCount;

    public int PosX => mPosX;
    public int PosY => mPosY;
    public CandleBehaviour? Candle => mCandle;
    public CandleBehaviour? CandleSub => mCandleSub;
    public AnimationObj? MapLighting => mMapLighting;
    public float TouchHighlight => mTouchHighlightCt;
    /// <summary>The overlays of the current build.</summary>
    public IEnumerable<SpriteRenderer> Overlays => mSpriteObjList.Take(mOverlayCount);

    public void SetUp(SceneObject parent, WorldView world, int x, int y, DungeonState dun)
    {
        if (Object.Parent != parent) Object.SetParent(parent);
        mCandle = null;
        mCandleSub = null;
        SetUp(world, x, y, dun);
    }

    static DungeonTileMap? sTileMap;

    /// <summary>Builds the tile of cell (x, y).</summary>
    public void SetUp(WorldView world, int x, int y, DungeonState dun)
    {
        mWorld = world;
        mDun = dun;
        mPosX = x;
        mPosY = y;
        mRender ??= Object.GetComponent<SpriteRenderer>();
        mCollider2D ??= Object.GetComponent<BoxTouchArea>();
        if (mCollider2D != null)
        {
            mCollider2D.Offset = new Vector2(16f, -16f);
            mCollider2D.Size = new Vector2(32f, 32f);
        }
        var b = sBuild;
        // One reader of the dungeon's map for every tile (a tile is rebuilt whenever its cell changes).
        if (sTileMap?.Map != dun.Map) sTileMap = new DungeonTileMap(dun.Map);
        TileComposer.Compose(sTileMap, x, y, b);
        Object.LocalPosition = new Vector3(b.PosX, b.PosY, b.PosZ);
        var tint = world.getLighting(x, y);
        if (mRender != null)
        {
            mRender.Sprite = b.HasBase ? Sprite(b.BaseList, b.BaseIndex) : null;
            mRender.Color = tint;
        }
        mOverlayCount = 0;
        foreach (var p in b.Overlays) CreateSprite(Sprite(p.List, p.Index), p.X, p.Y, p.Z, tint);
        for (int i = mOverlayCount; i < mSpriteObjList.Count; i++) mSpriteObjList[i].Object.SetActive(false);
        ApplyLight(b.Light, b.PosZ);
        ApplyCandle(ref mCandle, b.MainCandle);
        ApplyCandle(ref mCandleSub, b.SubCandle);
    }

    Sprite? Sprite(TileList list, int index) => mSpriteLists?.Get(list, index);

    /// <summary>An overlay under the tile at (x, y) from the tile origin, at an absolute depth. The tile's overlay objects are reused across rebuilds.</summary>
    void CreateSprite(Sprite? sprite, float x, float y, float z, ColorF tint)
    {
        SpriteRenderer r;
        if (mOverlayCount < mSpriteObjList.Count)
        {
            r = mSpriteObjList[mOverlayCount];
            r.Object.SetActive(true);
        }
        else
        {
            var o = World.CreateObject("TileOverlay", Object);
            r = o.AddComponent<SpriteRenderer>();
            mSpriteObjList.Add(r);
        }
        mOverlayCount++;
        r.Sprite = sprite;
        r.Color = tint;
        r.Material = mIsHighlighted ? mRender?.Material : null;
        r.Object.LocalPosition = new Vector3(x, y, z - Object.LocalPosition.Z);
    }

    void ApplyLight(int kind, float tileZ)
    {
        if (kind == TileBuild.LIGHT_KEEP) return;
        if (kind == TileBuild.LIGHT_NONE || (mMapLighting != null && kind != mLightKind))
        {
            if (mMapLighting != null && !mMapLighting.Object.IsDestroyed) mMapLighting.kill(mMapLighting.Object);
            mMapLighting = null;
            mLightKind = TileBuild.LIGHT_NONE;
            if (kind == TileBuild.LIGHT_NONE) return;
        }
        if (mMapLighting != null) return;
        var id = kind == TileBuild.LIGHT_SOUL ? AnimationObj.ANIMOBJ.MAPLIGHT_S : AnimationObj.ANIMOBJ.MAPLIGHT_G;
        // Just in front of the wall it lights.
        mMapLighting = AnimationObj.CreateAnim_GameObj(id, Object, new Vector3(16f, -16f, -1f));
        mLightKind = kind;
    }

    void ApplyCandle(ref CandleBehaviour? candle, int type)
    {
        if (type == TileBuild.CANDLE_KEEP) return;
        if (candle != null && candle.Object.IsDestroyed) candle = null;
        if (type == TileBuild.CANDLE_KILL)
        {
            candle?.KillCandle();
            candle = null;
            return;
        }
        if (candle != null) candle.UpdatePos(type);
        else if (mWorld != null && mDun != null) candle = CandleBehaviour.CreateCandle(type, mWorld, mDun, mPosX, mPosY);
    }

    public override void onUpdate()
    {
        var input = mInput;
        var world = mWorld;
        if (input != null && world != null)
        {
            if (input.GetTouchedObj() == Object && !input.GetIsScrollMode()) onTouched();
            if (!input.GetIsScrollMode() && !input.GetIsScrollWait() && input.GetNowTouched() == Object
                && input.GetTouchState() == InputGestureManager.TOUCH_HOLD)
                onTouchAction();
        }
        var map = mDun?.Map;
        if (map != null && map.getUpdateMap(mPosX, mPosY) != 0)
        {
            RebuildNow();
            map.setUpdateMap(0, mPosX, mPosY);
        }
    }

    /// <summary>Recomposes the tile from the map as it is now.</summary>
    public void RebuildNow()
    {
        if (mWorld != null && mDun != null) SetUp(mWorld, mPosX, mPosY, mDun);
    }

    float MapY => (mInput?.GetTouchY() ?? 0f) + (mWorld?.ScrollY ?? 0f);

    /// <summary>A held finger: digs, walls or moves the held unit across the tiles it passes.</summary>
    public void onTouchAction() => mWorld?.Commands.HoldCell(mPosX, mPosY, MapY);

    /// <summary>A tap: the highlight, then the current command on this cell.</summary>
    public void onTouched()
    {
        mTouchHighlightCt = HIGHLIGHT_STEPS;
        mWorld?.Commands.TapCell(mPosX, mPosY, MapY);
    }

    public override void onLateUpdate()
    {
        if (mTouchHighlightCt <= 0f) return;
        if (!mIsHighlighted)
        {
            SetMaterialAll(mMaterials[1]?.Clone());
            mIsHighlighted = true;
        }
        float v = mTouchHighlightCt * 0.5f / HIGHLIGHT_STEPS;
        if (mRender?.Material != null) mRender.Material.Color = new ColorF(v, v, v, 1f);
        mTouchHighlightCt -= dFrame();
        if (mTouchHighlightCt > 0f) return;
        mTouchHighlightCt = 0f;
        mIsHighlighted = false;
        SetMaterialAll(mMaterials[0]);
        var tint = mWorld?.getLighting(mPosX, mPosY) ?? ColorF.White;
        if (mRender != null) mRender.Color = tint;
        for (int i = 0; i < mOverlayCount; i++) mSpriteObjList[i].Color = tint;
    }

    // The overlays share the tile's material, so one colour change shows on all of them.
    void SetMaterialAll(Material? m)
    {
        if (mRender != null) mRender.Material = m;
        for (int i = 0; i < mOverlayCount; i++) mSpriteObjList[i].Material = m;
    }
}

/// <summary>The sprite lists of the "Wall" template, by list and index; a missing index gives no sprite.</summary>
public sealed class TileSprites
{
    readonly IReadOnlyList<Sprite?>?[] mLists = new IReadOnlyList<Sprite?>?[10];

    public static string ListName(TileList l) => l switch
    {
        TileList.Sprites => "Wall/mSprites",
        TileList.Tile => "Wall/mSpritesTile",
        TileList.Tile2 => "Wall/mSpritesTile2",
        TileList.Tile3 => "Wall/mSpritesTile3",
        TileList.Tile4 => "Wall/mSpritesTile4",
        TileList.Tile5 => "Wall/mSpritesTile5",
        TileList.GateFloor => "Wall/mSpritesGateFloor",
        TileList.SpiderNet => "Wall/mSpritesSpiderNet",
        TileList.Hole => "Wall/mSpritesHole",
        _ => "Wall/mSpriteTreasure",
    };

    public TileSprites(Func<string, IReadOnlyList<Sprite?>?> lists)
    {
        for (int i = 0; i < mLists.Length; i++) mLists[i] = lists(ListName((TileList)i));
    }

    public Sprite? Get(TileList list, int index)
    {
        var l = mLists[(int)list];
        return l == null || index < 0 || index >= l.Count ? null : l[index];
    }
}

/// <summary>
/// A candle on a wall beside a corridor (pillars, corners, gates): a flame animation coloured by the
/// zone it faces, with its light glowing in front of everything.
/// </summary>
public sealed class CandleBehaviour : AnimationController
{
    public const string ANIM = "Anim/Effect_Candle/Prefab/anim_Effect_Candle";

    int mCandleType;
    int mPosX, mPosY;
    float mX, mY;
    int mColor = 1;
    DungeonState? mDungeon;
    CandleLightBehaviour? mCandleLight;

    public int CandleType => mCandleType;
    public float X => mX;
    public float Y => mY;
    public int Color => mColor;
    public string? WantedAnim => mWanted;
    public CandleLightBehaviour? Light => mCandleLight;

    string? mWanted;

    public static CandleBehaviour? CreateCandle(int type, WorldView world, DungeonState dun, int x, int y)
    {
        CandleBehaviour? c;
        SceneObject? anim;
        try
        {
            c = SceneObjects.CreateAnimObject<CandleBehaviour>("Candle", ANIM, out anim, false);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        if (c == null) return null;
        c.mDungeon = dun;
        c.mPosX = x;
        c.mPosY = y;
        c.SetUpAnimContloller(anim, null, false, true, false);
        c.UpdatePos(type);
        c.mCandleLight = CandleLightBehaviour.CreateCandleLight(c.mX, c.mY, c.mColor);
        c.Object.LocalPosition = WorldView.Vec3Pos(c.mX, c.mY, TileComposer.GetZ(32 * y + 16, 0));
        return c;
    }

    int Sub(int dx, int dy) => mDungeon?.Map.getSubMap(mPosX + dx, mPosY + dy) ?? 0;

    /// <summary>Colour id of the zone seen through the probe (dx, dy): entrance 2, soul-binding 3, webs 4, else 1.</summary>
    int ProbeId(int dx, int dy)
    {
        int a = Sub(0, 0), b = Sub(dx, dy);
        if (a == Model.Dungeon.DungeonMap.MAP_SUB_ENTRANCE || b == Model.Dungeon.DungeonMap.MAP_SUB_ENTRANCE) return 2;
        static bool Konbaku(int v) => v is 15 or 16 or 17;
        static bool Web(int v) => v is 19 or 18 or 3 or 4;
        if (Konbaku(a) || Konbaku(b)) return 3;
        if (Web(a) || Web(b)) return 4;
        return 1;
    }

    bool RoadOrPit(int dx) => mDungeon?.Map.isRoH(mPosX + dx, mPosY) ?? false;

    public void UpdatePos(int type)
    {
        mCandleType = type;
        mColor = 1;
        mY = 32 * mPosY + 18;
        const int GATE = Model.Dungeon.DungeonMap.MAP_SUB_GATE;
        if (Sub(-1, 0) == GATE) { mX = 32 * mPosX + 6; mColor = 2; mWanted = "wait_f_2"; }
        else if (Sub(1, 0) == GATE) { mX = 32 * mPosX + 27; mColor = 2; mWanted = "wait_f_2"; }
        else if (type == 5 && RoadOrPit(1)) { mX = 32 * mPosX + 38; mY = 32 * mPosY; mColor = ProbeId(1, 0); mWanted = "wait_r_" + mColor; }
        else if (type == 5 && RoadOrPit(-1)) { mX = 32 * mPosX - 5; mY = 32 * mPosY; mColor = ProbeId(-1, 0); mWanted = "wait_l_" + mColor; }
        else if (type == 5) { }
        else
        {
            mX = type == 3 ? 32 * mPosX + 29 : type == 2 ? 32 * mPosX + 3 : 32 * mPosX + 17;
            mColor = ProbeId(0, 1);
            mWanted = "wait_f_" + mColor;
        }
        mCandleLight?.UpdatePos(mX, mY, mColor);
    }

    public void KillCandle()
    {
        if (mCandleLight != null && !mCandleLight.Object.IsDestroyed) mCandleLight.kill(mCandleLight.Object);
        mCandleLight = null;
        if (!Object.IsDestroyed) kill(Object);
    }

    public override void onLateUpdate()
    {
        if (mInstance == null) return;
        Object.LocalPosition = WorldView.Vec3Pos(mX - mPos0.X, mY + mPos0.Y, TileComposer.GetZ(32 * mPosY + 30, 0));
        if (mWanted != null) playAnimOne(mWanted, "wait_f_1");
    }
}

/// <summary>The glow of a candle, drawn in front of every unit.</summary>
public sealed class CandleLightBehaviour : AnimationController
{
    float mX = -999f, mY = -999f;
    string mWanted = "effect";

    public string AnimWanted => mWanted;

    public static CandleLightBehaviour? CreateCandleLight(float x, float y, int color)
    {
        var c = SceneObjects.CreateAnimEffect<CandleLightBehaviour>("CandleLight", CandleBehaviour.ANIM, out var anim, false);
        if (c == null) return null;
        c.SetUpAnimContloller(anim, null, false, true, false);
        c.Object.LocalPosition = WorldView.Vec3Pos(-999f, -999f, GrimboMain.Z_EFFECT);
        c.UpdatePos(x, y, color);
        return c;
    }

    public void UpdatePos(float x, float y, int color)
    {
        mX = x + 8f;
        mY = y - 24f;
        mWanted = color switch { 2 => "effect_2", 3 => "effect_3", 4 => "effect_4", _ => "effect" };
    }

    public override void onLateUpdate()
    {
        if (mInstance == null) return;
        Object.LocalPosition = WorldView.Vec3Pos(mX - mPos0.X, mY + mPos0.Y, GrimboMain.Z_EFFECT);
        if (!isPalying() || !checkPlayAnim(mWanted)) playAnimOne(mWanted, "effect");
    }
}
