/*
 * Runs the shipped game's battle without a window and checks what the scene tree shows and what a
 * finger on the map sets off. Both tests build the same chain: data, roots, view, meta systems and
 * driver, with the roots serving as the driver's Presenter. A frame goes through it in a fixed
 * order: frame time, driver update, placing of the roots, then the tick in which the sprites read
 * the units. A WatchScript steers the driver into the phase a test needs. UiContext, the pools and
 * the registered user data are static, so each test cleans up in a finally block.
 */
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Game.App;
using Grimbo.Game.Tests.Host;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Game.Tests.View;

/// <summary>Textures are numbers: the art's atlases and sets load without a window.</summary>
sealed class NumberedTextures : ITextureSource
{
    /// <summary>
    /// Raised before use, so the first texture is number 1 and each load gets a new number, even
    /// for a path loaded before. The size is fixed at 1024 by 1024 and no image is opened.
    /// </summary>
    int mNext;
    public TextureRef LoadTexture(string path) => new(++mNext, 1024, 1024);
}

/// <summary>Counts what the fighting asks the presentation to show, passing it on.</summary>
sealed class CountingCombatView(ICombatView inner) : ICombatView
{
    /// <summary>
    /// Each counter rises before the call is passed on, so a request counts even when the inner
    /// view shows nothing for it.
    /// </summary>
    public int Attacks, Numbers, Hits;
    public IAtkRecv? OnAttackCreated(Attack atk, int delay) { Attacks++; return inner.OnAttackCreated(atk, delay); }
    public void CreateDamage(int kind, int value, float scale, BattleUnit defender) { Numbers++; inner.CreateDamage(kind, value, scale, defender); }
    public void CreateHitEffect(int hitType, BattleUnit defender) { Hits++; inner.CreateHitEffect(hitType, defender); }
    public void PlayDamageSound() => inner.PlayDamageSound();
    public void CreateUnitView(BattleUnit unit) => inner.CreateUnitView(unit);
}

/// <summary>A whole battle of the shipped game with the world presentation on the scene tree, without a window.</summary>
public class WorldBattleTests
{
    /// <summary>
    /// The folder of the desktop program's assembly. The game data and the Art folder are read from
    /// there, so both must lie beside that assembly for these tests to load anything.
    /// </summary>
    static string DesktopDir => Path.GetDirectoryName(DesktopProgram.AssemblyPath)!;

    [Fact]
    public void A_whole_battle_builds_every_tile_shows_every_unit_picks_animations_by_state_and_reuses_its_pools()
    {
        var fx = new UiFixture();
        var data = GameData.Load(new FolderResourceSource(DesktopDir));
        UiContext.Game = new MainUiGame(GrimboMain.getMain);
        UiContext.Anims = new AnimLibrary(Path.Combine(DesktopDir, "Art"), new NumberedTextures());
        // UiContext.Game has to be assigned before this line, which hands it to the roots. The
        // view is then built on the roots, and the driver further down takes them as its
        // Presenter.
        var roots = new WorldRoots(fx.World, UiContext.Game);
        var world = new WorldView(roots, GrimboMain.getMain);
        // Storage in memory and a fixed date keep saved games and today's calendar out of the
        // result.
        var systems = new MetaSystems(data, new MemoryStorage(), new FixedCalendar(2026, 1, 1));
        var driver = GameManagerBehaviour.Create(new DriverPorts
        {
            Scenes = new WorldSceneHost(UiContext.Scenes!), Presenter = roots, Touch = fx.Input, Systems = systems,
        }, 288, 488);
        try
        {
            // The script's battle rolls through GameMath, so the seed is set before the script
            // exists and the counts checked below repeat from run to run.
            GameMath.Seed(1);
            var script = new WatchScript(driver, systems, 0, 0, 0, 2);
            CountingCombatView? counting = null;
            var seen = new HashSet<string>();
            int moveChecks = 0;
            int peakNumbers = 0, peakHits = 0, peakEffects = 0;
            // The 6000 frames are only a ceiling. A battle that hangs leaves the loop with an
            // earlier phase and fails the first check after it.
            for (int frame = 0; frame < 6000 && script.Phase < WatchScript.PHASE_END; frame++)
            {
                GameTime.SetFrameTime(UiFixture.STEP_FRAME);
                driver.Update(UiFixture.STEP_FRAME);
                roots.Place(driver.WorldPosition);
                script.Step();
                // The tiles and sprites are checked at counter 1 of the show phase, when the
                // dungeon has been built and the battle has not begun.
                if (script.Phase == WatchScript.PHASE_SHOW && script.Counter == 1)
                {
                    // The built dungeon: a tile for every cell and the row above, a sprite for every unit.
                    for (int y = -1; y < DungeonMapRows; y++)
                        for (int x = 0; x < 27; x++)
                            Assert.NotNull(world.TileAt(x, y));
                    foreach (var u in world.Dungeon!.PlayerUnits)
                        Assert.True(world.Sprites.ContainsKey(u), "no sprite for " + u);
                }
                // The counting view is put in once, on the first battle frame, around whatever
                // view the stage holds, so the world still shows everything. Requests made before
                // that frame are not counted.
                var stage = systems.Stage!;
                if (script.Phase == WatchScript.PHASE_BATTLE && counting == null && stage.CombatView is not CountingCombatView)
                    stage.CombatView = counting = new CountingCombatView(stage.CombatView);
                // What each hero did in this step, before its sprite reads it.
                var before = stage.Heroes.Select(h => (h, h.getState(), h.getDir(), h.getAttackSkill(), h.mEffects.Count)).ToList();
                // ToList has already read the heroes' values. A lazy query would read them in the
                // loop below, after this tick, and could compare a sprite with a state it never
                // saw.
                fx.World.Tick(UiFixture.STEP_FRAME);
                foreach (var (h, state, dir, skill, effects) in before)
                {
                    // A hero that is dead, or has no sprite or no animation instance yet, has no
                    // name to compare.
                    if (!world.Sprites.TryGetValue(h, out var sprite) || sprite.Instance == null || !h.getIsAlive()) continue;
                    if (sprite.AnimName is { } n) seen.Add(n);
                    // Only a plain walk has a name that follows from state and direction alone; a
                    // skill, an effect or a running hit counter can change the picture. Names go
                    // into seen before this filter, so attack and wait animations are still
                    // collected.
                    if (state != BattleUnit.STATE_MOVE || skill != 0 || effects != 0 || h.getHitCounter() > 0) continue;
                    Assert.Equal("move" + MonsterBehaviour.DirSuffix(dir), sprite.AnimName);
                    moveChecks++;
                }
                // The pool sizes are sampled once a frame, after the tick, and the largest of each
                // is kept.
                peakNumbers = Math.Max(peakNumbers, NumberBehaviour.RecycleList.Count);
                peakHits = Math.Max(peakHits, HitEffectBehaviour.RecycleList.Count);
                peakEffects = Math.Max(peakEffects, AttackEffectBehaviour.RecycleList.Count);
            }
            Assert.Equal(WatchScript.PHASE_END, script.Phase);
            Assert.NotNull(counting);
            // Guards the comparison in the loop: had the filter skipped nearly every hero, it
            // would have passed without testing anything.
            Assert.True(moveChecks > 50, "heroes were seen walking only " + moveChecks + " times");
            Assert.Contains(seen, n => n.StartsWith("attack", StringComparison.Ordinal));
            Assert.Contains(seen, n => n.StartsWith("wait", StringComparison.Ordinal) || n == "stand");
            // The pools hold what is on screen at once, not what the battle made.
            Assert.True(counting!.Numbers > 3 * peakNumbers, $"{counting.Numbers} numbers shown with a pool of {peakNumbers}");
            // With a peak of 10 pooled hits, more than 30 must have been shown. A pool that made a
            // new object for every hit would end with as many objects as hits and fail.
            Assert.True(counting.Hits > 3 * peakHits, $"{counting.Hits} hits shown with a pool of {peakHits}");
            Assert.InRange(peakHits, 1, HitEffectBehaviour.ACTIVE_CAP + 2);
            Assert.True(peakEffects <= 2 * AttackEffectBehaviour.ACTIVE_CAP + 4, "attack effects pooled: " + peakEffects);
        }
        finally
        {
            // Runs after a failed check too, so the driver, user data, view and log sink of this
            // battle do not reach the next test.
            driver.Shutdown();
            UserData.Register(null);
            WorldView.Reset();
            DebugLogger.SetSink(null);
        }
    }

    const int DungeonMapRows = Model.Dungeon.DungeonMap.DUNGEON_HEIGHT;

    /// <summary>
    /// Writes cell commands down as text with their coordinates, so a test can compare the whole
    /// list. ReleaseHold leaves no entry, and mapY is dropped.
    /// </summary>
    sealed class RecordingCommands : IWorldCommands
    {
        public readonly List<string> Calls = new();
        public void TapCell(int x, int y, float mapY) => Calls.Add($"tap {x},{y}");
        public void HoldCell(int x, int y, float mapY) => Calls.Add($"hold {x},{y}");
        public void TapUnit(BattleUnit unit) => Calls.Add("tap unit");
        public void HoldUnit(BattleUnit unit) => Calls.Add("hold unit");
        public void ReleaseHold() { }
    }

    [Fact]
    public void Taps_and_holds_on_a_tile_reach_the_commands_with_the_tap_highlight()
    {
        var fx = new UiFixture();
        var data = GameData.Load(new FolderResourceSource(DesktopDir));
        UiContext.Game = new MainUiGame(GrimboMain.getMain);
        UiContext.Anims = new AnimLibrary(Path.Combine(DesktopDir, "Art"), new NumberedTextures());
        var roots = new WorldRoots(fx.World, UiContext.Game);
        var world = new WorldView(roots, GrimboMain.getMain);
        var systems = new MetaSystems(data, new MemoryStorage(), new FixedCalendar(2026, 1, 1));
        var driver = GameManagerBehaviour.Create(new DriverPorts
        {
            Scenes = new WorldSceneHost(UiContext.Scenes!), Presenter = roots, Touch = fx.Input, Systems = systems,
        }, 288, 488);
        // One frame in the same order as the battle test's loop. The script is stepped separately,
        // and only until the show phase, so it gives no orders while the finger is at work.
        void Frame()
        {
            // The driver reads the finger itself, once per frame.
            GameTime.SetFrameTime(UiFixture.STEP_FRAME);
            driver.Update(UiFixture.STEP_FRAME);
            roots.Place(driver.WorldPosition);
            fx.World.Tick(UiFixture.STEP_FRAME);
        }
        try
        {
            GameMath.Seed(1);
            var script = new WatchScript(driver, systems, 0, 0, 0, 1);
            for (int i = 0; i < 600 && script.Phase < WatchScript.PHASE_SHOW; i++)
            {
                Frame();
                script.Step();
            }
            Assert.Equal(WatchScript.PHASE_SHOW, script.Phase);
            var rec = new RecordingCommands();
            world.Commands = rec;
            var main = driver.Main!;
            var map = world.Map!;
            // A wall cell in the middle of the view, with nothing standing in front of it.
            (int cx, int cy) = (-1, -1);
            // Turns the scroll into cells and searches inside the view. With ScrollX -64 and
            // ScrollY 96, columns 4 to 8 and rows 7 to 14 are tried; the test on cx in both loops
            // stops at the first match.
            for (int y = (int)(main.ScrollY / 32) + 4; y < (int)(main.ScrollY / 32) + 12 && cx < 0; y++)
                for (int x = (int)(-main.ScrollX / 32) + 2; x < (int)(-main.ScrollX / 32) + 7 && cx < 0; x++)
                    if (map.isWall(x, y) && map.isWall(x, y + 1) && world.TileAt(x, y)!.Object.ActiveInHierarchy) (cx, cy) = (x, y);
            Assert.True(cx >= 0, "no wall in view");
            // Cell to view position: ScrollX is added but ScrollY subtracted. Cell (5, 8) with
            // ScrollX -64 and ScrollY 96 gives (112, 160), the middle of the cell across.
            float vx = 32 * cx + 16 + main.ScrollX, vy = 32 * cy - main.ScrollY;
            fx.Finger.Press(vx, vy); Frame();
            // The tap is looked for only after the release and two frames, and the list must then
            // hold exactly that one command.
            fx.Finger.Release(); Frame(); Frame();
            Assert.Equal([$"tap {cx},{cy}"], rec.Calls);
            var tile = world.TileAt(cx, cy)!;
            Assert.True(tile.TouchHighlight > 0f);
            for (int i = 0; i < 16; i++) Frame();
            Assert.Equal(0f, tile.TouchHighlight);

            // A finger held still: nothing until the scroll decision is over, then the cell's hold action.
            rec.Calls.Clear();
            fx.Finger.Press(vx, vy); Frame();
            // With the press frame this makes nine frames without a command. The four that follow
            // must bring the hold, so it falls between the tenth and the thirteenth.
            for (int i = 0; i < 8; i++) Frame();
            Assert.Empty(rec.Calls);
            for (int i = 0; i < 4; i++) Frame();
            Assert.Contains($"hold {cx},{cy}", rec.Calls);
            fx.Finger.Release(); Frame(); Frame();

            // A drag that starts on a tile scrolls the map and taps nothing.
            rec.Calls.Clear();
            float scroll0 = main.ScrollY;
            fx.Finger.Press(vx, vy); Frame();
            // Moves the finger up by 10 a frame, 60 in all, so that the press is taken for a drag.
            for (int i = 1; i <= 6; i++) { fx.Finger.Move(vx, vy - 10 * i); Frame(); }
            fx.Finger.Release(); Frame(); Frame();
            Assert.NotEqual(scroll0, main.ScrollY);
            Assert.DoesNotContain(rec.Calls, c => c.StartsWith("tap", StringComparison.Ordinal));
        }
        finally
        {
            driver.Shutdown();
            UserData.Register(null);
            WorldView.Reset();
            DebugLogger.SetSink(null);
        }
    }
}
