/*
 * Checks how scripts are stepped by the world and how the driver, the scene host and the world's
 * roots work together when scenes change. Run wires these over one fixture, and its Frames method
 * moves them forward in a fixed order: driver, root placement, world tick. The main scene test
 * follows that path from the splash to the title menu, while the other tests use a bare fixture.
 * Run also replaces the shared UiContext.Game, so its driver is shut down at the end.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Tests.Ui;

public class SceneHostTests
{
    sealed class Thrower : GameBaseBehaviour
    {
        public override void onUpdate() => throw new InvalidOperationException("boom");
    }

    sealed class Ticker : GameBaseBehaviour
    {
        public int Updates, Steps;
        /// <summary>
        /// The flag opts the script in to onDoOneStep; onUpdate is counted separately, once a
        /// frame.
        /// </summary>
        public Ticker() => IsDoOneStepCall = true;
        public override void onUpdate() => Updates++;
        public override void onDoOneStep() => Steps++;
    }

    [Fact]
    public void A_failing_script_is_logged_and_the_frame_goes_on_and_own_steps_count_strictly_above_one()
    {
        var fx = new UiFixture();
        fx.World.CreateObject("bad").AddComponent<Thrower>();
        var ok = fx.World.CreateObject("good").AddComponent<Ticker>();
        fx.Frame(1f / 30f); // exactly one step's time: not above 1, no step yet
        Assert.Equal((1, 0), (ok.Updates, ok.Steps));
        // The time left over is now 2.0 steps: one step runs, 1.0 remains, and that is not above
        // 1, so the loop stops.
        fx.Frame(1f / 30f);
        Assert.Equal((2, 1), (ok.Updates, ok.Steps));
        fx.Frame(0.5f);      // a long frame runs its steps back to back: 1.0 left + 15.0, down to 1.0 again
        Assert.Equal(16, ok.Steps);
        Assert.Contains(fx.Log.Lines, l => l.Contains("boom"));
    }

    sealed class Run
    {
        public readonly UiFixture Fx = new();
        public readonly WorldSceneHost Host;
        public readonly WorldRoots Roots;
        public readonly GameManagerBehaviour Driver;
        public readonly List<string> Loads = new();

        /// <summary>
        /// The field initialiser has already built the fixture when this body runs, so the shared
        /// UiContext is ready to be read. Order matters below too: the load handler and the title
        /// scene must be registered before the driver is created, because creating it already loads
        /// the splash.
        /// </summary>
        public Run()
        {
            var game = new MainUiGame(GrimboMain.getMain);
            UiContext.Game = game;
            Host = new WorldSceneHost(UiContext.Scenes!);
            // A plus sign marks an additive load, so the list shows both the order and the mode of
            // the loads.
            Host.SceneLoaded += (n, m) => Loads.Add(m == SceneLoadMode.Single ? n : "+" + n);
            Host.Scenes.Register(GrimboMain.WND_TITLE_MENU, w => w.CreateObject("TitleMenu"));
            Roots = new WorldRoots(Fx.World, game);
            Driver = GameManagerBehaviour.Create(new DriverPorts { Scenes = Host, Presenter = Roots, Touch = Fx.Input }, 288, 488);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Driver.Update(UiFixture.STEP_FRAME);
                // Placing comes after the driver's update, which yields the position, and before
                // the tick, so scripts see the roots where this frame puts them.
                Roots.Place(Driver.WorldPosition);
                Fx.World.Tick(UiFixture.STEP_FRAME);
            }
        }
    }

    [Fact]
    public void The_main_scene_rebuilds_the_world_keeps_the_driver_and_fades_in_with_the_title_menu()
    {
        var run = new Run();
        try
        {
            // These objects are taken before the scene change so that the survivors can be told
            // from the replaced ones afterwards.
            var driverObj = run.Roots.Driver;
            var oldRoot = run.Roots.RootObj_DoUpdate;
            var tile = run.Fx.World.CreateObject("tile", run.Roots.RootObj);
            Assert.Equal(new[] { "+Splash" }, run.Loads);
            Assert.Equal(5, run.Roots.BlackLayers.Count);

            run.Frames(60 + 31); // the splash's steps, then the fade-out: the title scene loads
            Assert.Equal(new[] { "+Splash", "MainScene", "+Wnd_TitleMenu" }, run.Loads);
            // The main scene was a single load and pushed the splash out; the title menu was added
            // on top of it.
            Assert.Equal(new[] { "MainScene", "Wnd_TitleMenu" }, run.Host.LoadedScenes);
            Assert.False(driverObj.IsDestroyed);
            Assert.True(oldRoot.IsDestroyed && tile.IsDestroyed); // the title rebuilds both roots
            Assert.Same(driverObj, run.Roots.RootObj.Parent);
            Assert.Single(run.Fx.World.Roots, r => r.Name == "TitleMenu" && !r.IsDestroyed);

            var fade = run.Roots.BlackLayers.Single(b => b.ID == BlackLayerBehaviour.BLAYER_FADE);
            Assert.False(fade.Object.IsDestroyed);
            run.Frames(1);
            Assert.InRange(fade.Render!.Color.a, 0.9f, 1f); // just after the load: still nearly black
            run.Frames(30);
            Assert.Equal(0f, fade.Render.Color.a, 2);

            run.Host.UnloadScene(GrimboMain.WND_TITLE_MENU);
            // The roots are read after EndFrame, once the frame's destroyed objects have been
            // cleared away.
            run.Fx.World.EndFrame();
            Assert.DoesNotContain(run.Fx.World.Roots, r => r.Name == "TitleMenu");
            Assert.Equal(new[] { "MainScene" }, run.Host.LoadedScenes);
        }
        finally
        {
            run.Driver.Shutdown();
        }
    }

    [Fact]
    public void Keeping_the_tiles_only_rebuilds_the_per_scene_root()
    {
        var fx = new UiFixture();
        var roots = new WorldRoots(fx.World, fx.Game);
        var tile = fx.World.CreateObject("tile", roots.RootObj);
        var unit = fx.World.CreateObject("unit", roots.RootObj_DoUpdate);
        var perScene = roots.RootObj_DoUpdate;
        roots.RebuildRoots(keepTiles: true);
        Assert.False(tile.IsDestroyed);
        Assert.True(unit.IsDestroyed);
        // With the tiles kept, the per-scene root stays the same object and loses its children,
        // unlike the title load, where both roots are replaced.
        Assert.Same(perScene, roots.RootObj_DoUpdate);
        Assert.Contains(fx.Log.Lines, l => l == "*** check - mapobj not update ***");

        // The map background is the driver's: a press on it is a press on the map.
        roots.Place(new Vector3(-100, 300, 0));
        fx.Finger.Press(10, 10);
        fx.Frame();
        Assert.True(fx.Input.IsOverMap());
        fx.Finger.Release(); fx.Frame();
        var btn = fx.Button(0, 0, 50, 50, null);
        fx.Finger.Press(10, 10); fx.Frame();
        Assert.False(fx.Input.IsOverMap());
        // The finger is still down on the same button: the tag alone turns the touch into one on
        // the map, from the next frame on.
        btn.Object.Tag = InputGestureManager.TAG_GAMEOBJ;
        fx.Frame();
        Assert.True(fx.Input.IsOverMap());
    }
}
