using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Tests.Engine;

public class SceneTreeTests
{
    sealed class Probe : Renderer
    {
        public readonly List<string> Into;
        public Probe(List<string> into) => Into = into;
        public override void Draw(IDrawContext context) => Into.Add(Object.Name);
    }

    static SceneWorld NewWorld()
    {
        SortingLayers.Define("Default", "ButtonLayer", "MaskLayer");
        return new SceneWorld();
    }

    [Fact]
    public void Drawing_sorts_by_layer_then_order_then_depth_then_creation()
    {
        var world = NewWorld();
        var drawn = new List<string>();
        void Add(string name, string layer, int order, float z)
        {
            var o = world.CreateObject(name);
            o.LocalPosition = new Vector3(0, 0, z);
            o.AddComponent(new Probe(drawn) { SortingLayerName = layer, SortingOrder = order });
        }
        Add("mask", "MaskLayer", -5, 0f);
        Add("button-high", "ButtonLayer", 10, 50f);
        Add("button-low", "ButtonLayer", 1, -50f);
        Add("near", "Default", 0, 100f);      // smaller z is nearer: drawn later
        Add("far", "Default", 0, 90000f);
        Add("near-twin", "Default", 0, 100f); // same keys: creation order
        Add("unknown-layer", "NoSuchLayer", -1, 0f);

        world.BuildDrawList();
        world.DrawSorted(null!);

        Assert.Equal(new[] { "unknown-layer", "far", "near", "near-twin", "button-low", "button-high", "mask" }, drawn);
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_objects_neither_draw_nor_update()
    {
        var world = NewWorld();
        var drawn = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        child.AddComponent(new Probe(drawn));
        var other = world.CreateObject("other");
        var probe = other.AddComponent(new Probe(drawn));

        parent.SetActive(false);
        probe.Enabled = false;
        world.BuildDrawList();
        world.DrawSorted(null!);
        Assert.Empty(drawn);

        parent.SetActive(true);
        parent.Destroy();
        Assert.True(child.IsDestroyed);
        Assert.Contains(parent, world.Roots); // leaves the tree at the end of the frame
        world.Tick(0.033f);
        Assert.DoesNotContain(parent, world.Roots);
        world.BuildDrawList();
        world.DrawSorted(null!);
        Assert.Empty(drawn);
    }

    [Fact]
    public void World_transform_follows_parent_position_scale_and_rotation()
    {
        var world = NewWorld();
        var root = world.CreateObject("root");
        root.LocalPosition = new Vector3(10, 20, 5);
        root.LocalScale = new Vector2(2, 2);
        var child = world.CreateObject("child", root);
        child.LocalPosition = new Vector3(3, 4, -1);
        Assert.Equal(new Vector3(16, 28, 4), child.WorldPosition);

        root.LocalRotation = 90f; // counter-clockwise: +x turns into +y
        var p = child.WorldPosition;
        Assert.Equal(10 - 8, p.X, 3);
        Assert.Equal(20 + 6, p.Y, 3);

        child.SetWorldPosition(new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(0, 0, 0), child.WorldPosition, new Vec3Near());
    }

    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Hit_test_picks_the_lowest_depth_and_skips_disabled_areas()
    {
        var world = NewWorld();
        BoxTouchArea Area(string name, float z)
        {
            var o = world.CreateObject(name);
            o.LocalPosition = new Vector3(0, 0, z);
            var a = o.AddComponent<BoxTouchArea>();
            a.Size = new Vector2(100, 100);
            return a;
        }
        var back = Area("back", 0f);
        var popup = Area("popup", -11f);
        var menu = Area("menu", -9f);

        Assert.Same(popup, world.HitTest(new Vector2(10, 10)));
        popup.Enabled = false;
        Assert.Same(menu, world.HitTest(new Vector2(10, 10)));
        Assert.Null(world.HitTest(new Vector2(60, 0)));
        menu.Object.Destroy();
        Assert.Same(back, world.HitTest(new Vector2(-49, 49)));
    }

    sealed class Counter : Component
    {
        public int Starts, Updates, Lates;
        public Action? OnUpdate;
        protected override void Start() => Starts++;
        protected override void Update(float dt) { Updates++; OnUpdate?.Invoke(); }
        protected override void LateUpdate(float dt) => Lates++;
    }

    [Fact]
    public void Components_start_once_and_those_made_during_a_frame_run_from_the_next()
    {
        var world = NewWorld();
        var first = world.CreateObject("a").AddComponent<Counter>();
        Counter? made = null;
        first.OnUpdate = () => made ??= world.CreateObject("b").AddComponent<Counter>();
        world.Tick(0.03f);
        Assert.Equal((1, 1, 1), (first.Starts, first.Updates, first.Lates));
        Assert.Equal((0, 0, 0), (made!.Starts, made.Updates, made.Lates));
        world.Tick(0.03f);
        Assert.Equal((1, 2, 2), (first.Starts, first.Updates, first.Lates));
        Assert.Equal((1, 1, 1), (made.Starts, made.Updates, made.Lates));
    }

    [Fact]
    public void Single_load_keeps_persistent_objects_and_drops_window_scenes()
    {
        var world = NewWorld();
        var scenes = new SceneManager(world);
        var loaded = new List<string>();
        scenes.SceneLoaded += (n, m) => loaded.Add(n + ":" + m);
        scenes.Register("MainScene", w => w.CreateObject("ground"));
        scenes.Register("Wnd_SysMenu", w => w.CreateObject("menu"));
        var driver = world.CreateObject("driver");
        world.DontDestroyOnLoad(driver);

        Assert.True(scenes.LoadScene("MainScene", LoadSceneMode.Single));
        Assert.True(scenes.LoadScene("Wnd_SysMenu", LoadSceneMode.Additive));
        var menu = world.Roots.Single(r => r.Name == "menu");
        Assert.Equal("Wnd_SysMenu", menu.SceneName);

        Assert.True(scenes.UnloadScene("Wnd_SysMenu"));
        Assert.True(menu.IsDestroyed);
        Assert.False(scenes.UnloadScene("Wnd_SysMenu"));

        scenes.LoadScene("Wnd_SysMenu", LoadSceneMode.Additive);
        var ground = world.Roots.Single(r => r.Name == "ground" && !r.IsDestroyed);
        scenes.LoadScene("MainScene", LoadSceneMode.Single);
        world.EndFrame();
        Assert.True(ground.IsDestroyed);
        Assert.Equal(new[] { "driver", "ground" }, world.Roots.Select(r => r.Name).OrderBy(n => n));
        Assert.Equal(new[] { "MainScene" }, scenes.Loaded);
        Assert.False(scenes.LoadScene("Wnd_Missing", LoadSceneMode.Additive));
        Assert.Equal(new[] { "MainScene:Single", "Wnd_SysMenu:Additive", "Wnd_SysMenu:Additive", "MainScene:Single" }, loaded);
    }
}
