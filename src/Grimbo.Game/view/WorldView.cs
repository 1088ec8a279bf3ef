using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;
using DungeonState = Grimbo.Model.Dungeon.Dungeon;

namespace Grimbo.Game.View;

/// <summary>What taps and holds on the world ask of the player commands.</summary>
public interface IWorldCommands
{
    /// <summary>A tap on cell (x, y); <paramref name="mapY"/> is the touch height in map units.</summary>
    void TapCell(int x, int y, float mapY);
    /// <summary>A held finger on cell (x, y) once the scroll decision is over.</summary>
    void HoldCell(int x, int y, float mapY);
    void TapUnit(BattleUnit unit);
    void HoldUnit(BattleUnit unit);
    /// <summary>The finger that held a unit was lifted.</summary>
    void ReleaseHold();
}

/// <summary>The player commands of the running game, with the sounds that go with what they did.</summary>
public sealed class MainWorldCommands(Func<GrimboMain?> main) : IWorldCommands
{
    public void TapCell(int x, int y, float mapY) => Sound(main()?.onTouchCell(x, y, mapY) ?? CommandResult.Ignored);
    public void HoldCell(int x, int y, float mapY) => Sound(main()?.onTouchCell(x, y, mapY, true) ?? CommandResult.Ignored);

    public void TapUnit(BattleUnit unit)
    {
        var r = main()?.onTouchUnit(unit) ?? CommandResult.Ignored;
        if (r.Event is CommandEvent.Selected or CommandEvent.Unselected) WorldView.PlaySE(eSE.SE_SELECT, 0);
    }

    public void HoldUnit(BattleUnit unit)
    {
        var r = main()?.onHoldUnit(unit) ?? CommandResult.Ignored;
        if (r.Event == CommandEvent.Selected) WorldView.PlaySE(eSE.SE_SELECT, 0);
    }

    public void ReleaseHold() => main()?.onHoldRelease();

    static void Sound(CommandResult r)
    {
        if (r.Event == CommandEvent.Dug) WorldView.PlaySE(eSE.SE_DIG, 0);
        else if (r.Event == CommandEvent.Walled) WorldView.PlaySE(eSE.SE_WALL, 0);
    }
}

/// <summary>
/// The world presentation of the running game: builds the dungeon tiles and gates, the unit sprites and
/// every effect and number over the dungeon, from model state. It answers the stage engine's
/// presentation ports (attacks, hits, numbers, units that appear, powers cast) and the driver's world
/// requests (floor, units, pools). Views read the game through it: the stage, the camera scroll, the
/// command state.
/// </summary>
public sealed class WorldView : ICombatView, INumberView, IBattleView
{
    public const int MAP_W = DungeonMap.DUNGEON_WIDTH;
    public const int MAP_H = DungeonMap.DUNGEON_HEIGHT;
    /// <summary>Tiles cover one extra row above the map (row −1).</summary>
    public const int TILE_ROWS = MAP_H + 1;

    static WorldView? sCurrent;

    /// <summary>The world presentation in use (one per process; tests make their own).</summary>
    public static WorldView? Current => sCurrent;

    readonly WorldRoots? mRoots;
    readonly Func<GrimboMain?> mMain;
    readonly Func<StageEngine?> mStage;
    readonly WallBehaviour?[] mTiles = new WallBehaviour?[MAP_W * TILE_ROWS];
    readonly List<AnimationObj> mGates = new();
    readonly Dictionary<BattleUnit, MonsterBehaviour> mSprites = new();
    readonly List<BattleUnit> mScratch = new();
    StageEngine? mWired;
    IBattleView? mChainedView;
    WarningEffectBehaviour? mWarning;

    public WorldView(WorldRoots? roots, Func<GrimboMain?> main, Func<StageEngine?>? stage = null)
    {
        mRoots = roots;
        mMain = main;
        mStage = stage ?? (() => main()?.StageEngine as StageEngine);
        Commands = new MainWorldCommands(main);
        sCurrent = this;
        WorldTemplates.RegisterAll(UiContext.Templates);
        if (roots != null)
        {
            roots.PoolsCleared += OnPoolsCleared;
            roots.FloorRequested += CreateFloor;
            roots.UnitsRequested += CreateMonstersAndTraps;
            roots.Started += OnSceneStarted;
            roots.Driver.AddComponent(new WorldTick(this));
        }
    }

    /// <summary>Forgets the current world (tests).</summary>
    public static void Reset() => sCurrent = null;

    public IWorldCommands Commands { get; set; }

    /// <summary>
    /// Where the battle's other news (the result window, an area opened, and the units and powers too) goes
    /// after the world has drawn it: the screens register here. A view already on the stage when the world
    /// wires itself is kept here as well.
    /// </summary>
    public IBattleView? NextView
    {
        get => mChainedView;
        set => mChainedView = value == this ? null : value;
    }

    // ---- what the views read ------------------------------------------------------------------

    public GrimboMain? Main => mMain();
    public StageEngine? Stage => mStage();
    public DungeonState? Dungeon => Stage?.getDungeon();
    public DungeonMap? Map => Dungeon?.Map;
    public int GameMode => Main?.getGameMode() ?? Stage?.GameMode ?? GameModes.MODE_NONE;
    public bool IsBattle => GameMode == GameModes.MODE_BATTLE;
    public bool IsCreation => GameMode == GameModes.MODE_CREATION;
    public int Scene => Main?.Scene ?? 0;
    public float ScrollX => Main?.ScrollX ?? 0f;
    public float ScrollY => Main?.ScrollY ?? 0f;
    public int MenuType => Main?.MenuType ?? MAINMENU.MENU_NONE;
    public int MenuID => Main?.MenuID ?? 0;
    public BattleUnit? Selected => Main?.Selected;
    public SceneObject? RootObj => mRoots?.RootObj;
    public SceneObject? RootObj_DoUpdate => mRoots?.RootObj_DoUpdate;
    public IReadOnlyDictionary<BattleUnit, MonsterBehaviour> Sprites => mSprites;
    public WarningEffectBehaviour? Warning => mWarning;

    /// <summary>The tile of cell (x, y), rows −1..44.</summary>
    public WallBehaviour? TileAt(int x, int y) =>
        x < 0 || x >= MAP_W || y < -1 || y >= MAP_H ? null : mTiles[x + (y + 1) * MAP_W];

    public static void PlaySE(eSE se, int delay) => SoundManagerBehaviour.get()?.pushSoundTask(se, delay);

    /// <summary>The light colour of cell (x, y) (the move preview tints the selected unit's range and sight).</summary>
    public ColorF getLighting(int x, int y)
    {
        var map = Map;
        if (map == null) return ColorF.White;
        var sel = Selected;
        if (IsCreation && MenuType == MAINMENU.MENU_UNITSELECT && sel != null && sel.getAIEngine() is Model.AI.AIEngine ai)
        {
            if (ai.RangeMap.getMap(x, y) <= 998) return new ColorF(1f, 0.5f, 0.5f, 1f);
            if (ai.SightMap.getMap(x, y) <= 998) return new ColorF(0.5f, 0.5f, 1f, 1f);
        }
        var c = map.getLightingMap(x, y, Scene);
        return new ColorF(c.X, c.Y, c.Z, 1f);
    }

    // ---- wiring ---------------------------------------------------------------------------------

    /// <summary>Makes this view the stage engine's presentation (once per stage engine).</summary>
    public void Wire()
    {
        var s = Stage;
        if (s == null || s == mWired) return;
        mWired = s;
        if (s.View != NullBattleView.Instance && s.View != this) mChainedView = s.View;
        s.View = this;
        s.CombatView = this;
        s.Numbers = this;
    }

    void OnPoolsCleared()
    {
        Wire();
        NumberBehaviour.InitRecycleList();
        HitEffectBehaviour.InitRecycleList();
        AttackEffectBehaviour.InitRecycleList();
        AttackBehaviour.InitRecycleList();
        SpeechPopUpBehaviour.InitRecycleList();
        LeveUpEffectBehaviour.InitRecycleList();
        mSprites.Clear();
        mWarning = null;
    }

    void OnSceneStarted(int scene, int oldScene, int gameMode, bool isUpdate)
    {
        Wire();
        if (gameMode != GameModes.MODE_BATTLE) return;
        mWarning = WarningEffectBehaviour.Create();
        // Numbers float over the heroes in sight and the units they hit: room for four per hero of the wave.
        NumberBehaviour.Prewarm(Math.Clamp(4 * (Stage?.Heroes.Count ?? 0), 16, 64), this);
        PrewarmHitEffects();
        PrewarmAttackEffects();
        PrewarmLevelUps();
        // Bubbles: a line or an effect over every unit at once (a hero's war cry lifts the whole wave).
        int units = (Stage?.Heroes.Count ?? 0) + (Dungeon?.PlayerUnits.Count ?? 0);
        SpeechPopUpBehaviour.Prewarm(Math.Clamp(units + 8, 16, 96));
    }

    /// <summary>
    /// The effects of every kind of attacker in the battle, as many of each as can be made while the
    /// others play (new ones stop at the cap, so a kind never has more than two past it).
    /// </summary>
    void PrewarmAttackEffects()
    {
        var stage = Stage;
        if (stage == null) return;
        var done = new HashSet<(int, int)>();
        // Listeners: an attack or two in flight for every unit at once; the effects keep their attacks
        // from the stage's pool a while longer, so the pool holds as many besides.
        int listeners = Math.Clamp(2 * (stage.Heroes.Count + stage.getDungeon().PlayerUnits.Count), 32, 160);
        AttackBehaviour.Prewarm(listeners, this);
        stage.AttackPool.Reserve(listeners);
        var ids = new int[2];
        void Kind(BattleUnit u)
        {
            if (!done.Add((u.getUnitType(), u.getUnitID()))) return;
            int n = AttackBehaviour.EffectsOf(u.getUnitType(), u.getUnitID(), ids);
            for (int i = 0; i < n; i++) AttackEffectBehaviour.Prewarm(ids[i], u, AttackEffectBehaviour.ACTIVE_CAP + 2, this);
        }
        var units = stage.getDungeon().PlayerUnits;
        for (int i = 0; i < units.Count; i++) Kind(units[i]);
        var heroes = stage.Heroes;
        for (int i = 0; i < heroes.Count; i++) Kind(heroes[i]);
    }

    /// <summary>A kind goes up a level for all its units at once: two glows for each unit of the biggest kind.</summary>
    void PrewarmLevelUps()
    {
        var stage = Stage;
        if (stage == null) return;
        var counts = new Dictionary<(int, int), int>();
        int most = 1;
        foreach (var u in stage.getDungeon().PlayerUnits)
        {
            var kind = (u.getUnitType(), u.getUnitID());
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
            most = Math.Max(most, counts[kind]);
        }
        LeveUpEffectBehaviour.Prewarm(2 * Math.Min(most, 32));
    }

    /// <summary>Flashes of every kind the battle's units strike with, as many of each as may show at once.</summary>
    void PrewarmHitEffects()
    {
        var stage = Stage;
        if (stage == null) return;
        int seen = 0;   // bit per hit type already made
        void Kind(BattleUnit u)
        {
            int t = u.HitEffect;
            if ((uint)t >= 31 || (seen & 1 << t) != 0) return;
            seen |= 1 << t;
            HitEffectBehaviour.Prewarm(t, HitEffectBehaviour.ACTIVE_CAP + 2);
        }
        var units = stage.getDungeon().PlayerUnits;
        for (int i = 0; i < units.Count; i++) Kind(units[i]);
        var heroes = stage.Heroes;
        for (int i = 0; i < heroes.Count; i++) Kind(heroes[i]);
    }

    // ---- tiles ----------------------------------------------------------------------------------

    /// <summary>The dungeon tiles (when the layout must be redrawn) and the gate animations.</summary>
    public void CreateFloor(bool isUpdate)
    {
        Wire();
        if (!isUpdate) return;
        Array.Clear(mTiles);
        mGates.Clear();
        mCullX0 = int.MinValue;
        var dun = Dungeon;
        var root = RootObj;
        if (dun == null || root == null) return;
        bool menu = Scene is GrimboMain.SCENE_TITLE or GrimboMain.SCENE_STAGESELECT;
        int cols = menu ? 12 : MAP_W, lastRow = menu ? 19 : MAP_H - 1;
        for (int y = -1; y <= lastRow; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                var t = SceneObjects.CreateSceneObject<WallBehaviour>("Wall", root);
                if (t == null) return;
                t.SetUp(root, this, x, y, dun);
                mTiles[x + (y + 1) * MAP_W] = t;
            }
        }
        if (menu) return;
        var map = dun.Map;
        for (int y = 0; y < MAP_H; y++)
        {
            for (int x = 0; x < MAP_W; x++)
            {
                if (map.getSubMap(x, y) != DungeonMap.MAP_SUB_GATE) continue;
                var id = x == map.getEntranceX(1) && y == map.getEntranceY(1) ? AnimationObj.ANIMOBJ.MAP_GATE_2
                    : x == map.getEntranceX(2) && y == map.getEntranceY(2) ? AnimationObj.ANIMOBJ.MAP_GATE_3
                    : AnimationObj.ANIMOBJ.MAP_GATE_1;
                var g = AnimationObj.CreateAnim_GameObj(id, root, Vec3Pos(32 * x + 16, 32 * y + 38, GrimboMain.GetZ(32 * y + 24, 5)));
                if (g != null) mGates.Add(g);
            }
        }
    }

    /// <summary>World position of a game point (origin top-left of the view, y down).</summary>
    public static Vector3 Vec3Pos(float x, float y, float z) => new(x - 144f, 244f - y, z);

    // ---- units ----------------------------------------------------------------------------------

    /// <summary>A sprite for every player unit of the dungeon.</summary>
    public void CreateMonstersAndTraps()
    {
        Wire();
        var dun = Dungeon;
        if (dun == null) return;
        foreach (var u in dun.PlayerUnits) EnsureSprite(u);
    }

    /// <summary>Makes the unit's sprite unless it has one.</summary>
    public MonsterBehaviour? EnsureSprite(BattleUnit u)
    {
        if (mSprites.TryGetValue(u, out var m) && !m.Object.IsDestroyed) return m;
        var dun = Dungeon;
        return dun == null ? null : MonsterBehaviour.CreateMonster(u, dun);
    }

    internal void Register(BattleUnit u, MonsterBehaviour m) => mSprites[u] = m;

    internal void Unregister(BattleUnit u, MonsterBehaviour m)
    {
        if (mSprites.TryGetValue(u, out var cur) && cur == m) mSprites.Remove(u);
    }

    /// <summary>
    /// In the creation mode units come and go through the commands (placing, the preview, reviving):
    /// every unit of the dungeon that has no sprite yet gets one.
    /// </summary>
    public void SyncUnits()
    {
        var dun = Dungeon;
        if (dun == null || RootObj_DoUpdate == null || !IsCreation) return;
        var units = dun.PlayerUnits;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.getIsActive() && !mSprites.ContainsKey(u)) EnsureSprite(u);
        }
        var dummy = dun.DummyUnit;
        if (dummy != null && dummy.getIsActive() && !mSprites.ContainsKey(dummy)) EnsureSprite(dummy);
    }

    // ---- culling --------------------------------------------------------------------------------

    /// <summary>Cells beyond the view's edge that stay built and drawn (wall faces and tops reach into the next cell).</summary>
    public const int CULL_MARGIN = 1;

    int mCullX0 = int.MinValue, mCullY0, mCullX1, mCullY1;

    /// <summary>The cell range (inclusive) the view shows at a scroll, with the margin.</summary>
    public static (int x0, int y0, int x1, int y1) VisibleCells(float scrollX, float scrollY)
    {
        int x0 = (int)MathF.Floor(-scrollX / 32f) - CULL_MARGIN;
        int x1 = (int)MathF.Floor((-scrollX + 288f) / 32f) + CULL_MARGIN;
        int y0 = (int)MathF.Floor(scrollY / 32f) - CULL_MARGIN;
        int y1 = (int)MathF.Floor((scrollY + 488f) / 32f) + CULL_MARGIN;
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Only the tiles in and near the view take part in the frame: the others are switched off (no update,
    /// no drawing) until the camera comes near. A switched-off tile still sees its redraw flag when it comes back.
    /// </summary>
    public void Cull()
    {
        var (x0, y0, x1, y1) = VisibleCells(ScrollX, ScrollY);
        if (x0 == mCullX0 && y0 == mCullY0 && x1 == mCullX1 && y1 == mCullY1) return;
        mCullX0 = x0; mCullY0 = y0; mCullX1 = x1; mCullY1 = y1;
        for (int y = -1; y < MAP_H; y++)
        {
            bool row = y >= y0 && y <= y1;
            for (int x = 0; x < MAP_W; x++)
            {
                var t = mTiles[x + (y + 1) * MAP_W];
                if (t == null || t.Object.IsDestroyed) continue;
                bool on = row && x >= x0 && x <= x1;
                if (t.Object.ActiveSelf != on) t.Object.SetActive(on);
            }
        }
    }

    /// <summary>Once per frame after every object's update: new units get sprites, the tiles follow the camera.</summary>
    public void LateTick()
    {
        SyncUnits();
        Cull();
    }

    // ---- ICombatView ------------------------------------------------------------------------------

    public IAtkRecv? OnAttackCreated(Attack atk, int delay) => AttackBehaviour.Create(atk, delay, this);

    public void CreateDamage(int kind, int value, float scale, BattleUnit defender) =>
        NumberBehaviour.CreateDamage(kind, value, 0, scale, defender, this);

    public void CreateHitEffect(int hitType, BattleUnit defender) => HitEffectBehaviour.CreateHitEffect(hitType, defender, this);

    public void PlayDamageSound() => PlaySE(eSE.SE_DAMAGE, 0);

    public void CreateUnitView(BattleUnit unit) => EnsureSprite(unit);

    // ---- INumberView ------------------------------------------------------------------------------

    public void CreateOnUnit(int kind, int value, BattleUnit unit, int delay) =>
        NumberBehaviour.CreateDamage(kind, value, delay, 1f, unit, this);

    public void CreateAt(int kind, int value, float gameX, float gameY) =>
        NumberBehaviour.CreateAtPoint(kind, value, gameX, gameY, this);

    // ---- IBattleView --------------------------------------------------------------------------------

    public void UnitAdded(BattleUnit unit, bool withSummonEffect)
    {
        EnsureSprite(unit);
        if (withSummonEffect) SummonEffectBehaviour.CreateSummonEffect(unit, false, this);
        mChainedView?.UnitAdded(unit, withSummonEffect);
    }

    public void PowerCast(GrimboPower power, BattleUnit? target, int mx, int my)
    {
        if (target != null) GrimboPowerBehaviour.CreateGrimboPower(power.getID(), target, this);
        mChainedView?.PowerCast(power, target, mx, my);
    }

    public void ResultOpened(bool won) => mChainedView?.ResultOpened(won);
    public void AreaUnlocked(int delay) => mChainedView?.AreaUnlocked(delay);

    /// <summary>Units on the map right now (player units and the wave's heroes), for the viewer and tests.</summary>
    public IReadOnlyList<BattleUnit> UnitsInPlay()
    {
        mScratch.Clear();
        var dun = Dungeon;
        if (dun != null) mScratch.AddRange(dun.PlayerUnits);
        var s = Stage;
        if (s != null) mScratch.AddRange(s.Heroes);
        return mScratch;
    }
}

/// <summary>Runs the world view's per-frame work on the driver object, which lives as long as the game.</summary>
public sealed class WorldTick(WorldView world) : Component
{
    protected override void LateUpdate(float dt) => world.LateTick();
}
