/*
 * Checks the scene tree: draw order, transforms, hit tests, component life cycle and scene
 * loading, along with the backend's test for sprites out of view and its packing of images into
 * pages. Each scene test builds a fresh SceneWorld through NewWorld and drives it by hand.
 * BuildDrawList has to run before DrawSorted, which draws the list it made. Destroy marks an
 * object at once, but the object stays among the roots until Tick or EndFrame closes the frame.
 * Probe, Recording and Counter note the calls they get, and the tests compare those notes.
 */
using System.Numerics;
using Grimbo.Engine.Scene;

namespace Grimbo.Game.Tests.Engine;

public class SceneTreeTests
{
    /// <summary>
    /// Draws by adding its object's name to a list the test shares among probes. It never touches
    /// the context, which is why tests can pass null to DrawSorted.
    /// </summary>
    sealed class Probe : Renderer
    {
        public readonly List<string> Into;
        public Probe(List<string> into) => Into = into;
        public override void Draw(IDrawContext context) => Into.Add(Object.Name);
    }

    static SceneWorld NewWorld()
    {
        // The order of the names is the drawing order, so Default lies at the bottom and MaskLayer
        // on top. The layers are static and not part of the world, so they are defined again for
        // each test.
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
        // Order -5 is the lowest here, yet this is drawn last, because the layer counts before the
        // order.
        Add("mask", "MaskLayer", -5, 0f);
        // By depth alone this would be drawn before "button-low", as it is farther away. Its
        // higher order puts it after.
        Add("button-high", "ButtonLayer", 10, 50f);
        Add("button-low", "ButtonLayer", 1, -50f);
        Add("near", "Default", 0, 100f);      // smaller z is nearer: drawn later
        Add("far", "Default", 0, 90000f);
        Add("near-twin", "Default", 0, 100f); // same keys: creation order
        // An undefined layer name does not stop the drawing. The object appears ahead of the
        // Default ones, whose order is 0.
        Add("unknown-layer", "NoSuchLayer", -1, 0f);

        world.BuildDrawList();
        world.DrawSorted(null!);

        Assert.Equal(new[] { "unknown-layer", "far", "near", "near-twin", "button-low", "button-high", "mask" }, drawn);
    }

    /// <summary>
    /// Puts sprites and texts in one list in the order of the calls, so a test can see how the two
    /// kinds mix.
    /// </summary>
    sealed class Recording : IDrawContext
    {
        public readonly List<string> Drawn = new();
        public void DrawSprite(Sprite sprite, Vector2 position, Vector2 scale, float rotation, ColorF tint, ColorBlend blend, ColorF blendColor) => Drawn.Add(sprite.Name);
        public void DrawText(TextRenderer text, Vector2 position, Vector2 scale) => Drawn.Add(text.Text);
    }

    [Fact]
    public void The_draw_list_splits_at_its_first_text_into_the_pixel_art_under_it_and_the_rest()
    {
        var world = NewWorld();
        var tex = new TextureRef(1, 8, 8);
        void Sprite(string name, int order) =>
            world.CreateObject(name).AddComponent(new SpriteRenderer { Sprite = new Sprite(name, tex, 0, 0, 8, 8, 0, 0), SortingOrder = order });
        void Text(string text, int order) =>
            world.CreateObject(text).AddComponent(new TextRenderer { Text = text, SortingOrder = order });
        Sprite("floor", 0);
        Sprite("bubble", 5);
        Text("line", 6);
        Sprite("frame over the line", 7);
        // Created last but with order 1, so it must be sorted in between "floor" and "bubble".
        Sprite("hero", 1);
        world.BuildDrawList();
        Assert.Equal(3, world.FirstTextIndex);
        var view = new Recording();
        var overlay = new Recording();
        // The end index is not drawn: 0 to 3 gives three items, and the second call starts with
        // the text itself.
        world.DrawSorted(view, 0, world.FirstTextIndex);
        world.DrawSorted(overlay, world.FirstTextIndex, world.DrawCount);
        Assert.Equal(["floor", "hero", "bubble"], view.Drawn);
        // The frame is a sprite, but it has to cover the text, so it belongs to the second pass.
        Assert.Equal(["line", "frame over the line"], overlay.Drawn);

        // Without a text everything is pixel art.
        world.Roots.Single(o => o.Name == "line").Destroy();
        // No time passes, but the frame ends, and with that the destroyed text leaves the tree.
        world.Tick(0f);
        world.BuildDrawList();
        // With the index at the end of the list, the first range takes everything and the second
        // is empty.
        Assert.Equal(world.DrawCount, world.FirstTextIndex);
    }

    [Theory]
    // x, y, w, h, origin x, origin y, rotation: against the area (0, 0) to (100, 200).
    [InlineData(10f, 10f, 8f, 8f, 0f, 0f, 0f, false)]
    [InlineData(-8f, 10f, 8f, 8f, 0f, 0f, 0f, true)]     // its right edge on the area's left edge
    [InlineData(-7f, 10f, 8f, 8f, 0f, 0f, 0f, false)]    // one pixel in
    [InlineData(107f, 10f, 8f, 8f, 8f, 0f, 0f, false)]   // placed past the edge, its origin pulls it back in
    [InlineData(100f, 10f, 8f, 8f, 0f, 0f, 0f, true)]
    [InlineData(50f, 208f, 8f, 8f, 4f, 8f, 0f, true)]    // below, by its bottom-centre origin
    [InlineData(50f, 207f, 8f, 8f, 4f, 8f, 0f, false)]
    [InlineData(-20f, 100f, 40f, 4f, 0f, 2f, 0f, false)] // a long beam reaching in from the left
    [InlineData(-30f, 100f, 40f, 4f, 0f, 2f, 20f, false)] // the same turned a little about its end: its tip still in
    [InlineData(-200f, 100f, 40f, 4f, 0f, 2f, 45f, true)] // turned, far away
    public void Sprites_wholly_outside_the_view_are_not_drawn(float x, float y, float w, float h, float ox, float oy, float rotation, bool outside)
    {
        // The origin is subtracted from the position, and y grows downwards. At y 208 with origin
        // 8 the top edge is at 200, and merely touching the area counts as outside; at 207 it is
        // at 199 and one pixel shows. The beam at -30, turned by 20 degrees, reaches about 40 ×
        // cos 20° = 37.6 to the right, so its tip is near x 7.6.
        Assert.Equal(outside, Grimbo.Engine.Backend.RaylibGraphics.Outside(x, y, w, h, new Vector2(ox, oy), rotation, 0f, 0f, 100f, 200f));
    }

    [Fact]
    public void Images_share_a_page_in_rows_and_a_full_page_takes_no_more()
    {
        var p = new Grimbo.Engine.Backend.ShelfPacker(100, 60);
        Assert.True(p.TryPlace(60, 30, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
        // 60 + 40 fills the row to exactly 100, which still fits.
        Assert.True(p.TryPlace(40, 10, out x, out y));
        Assert.Equal((60, 0), (x, y));
        // No room left in the row: the next starts under its tallest image.
        Assert.True(p.TryPlace(50, 20, out x, out y));
        // The new row starts at 30, the height of the first image, and not at 10, that of the last
        // one placed.
        Assert.Equal((0, 30), (x, y));
        // Too tall for what is left, too wide for any row: refused, and the rows stay as they were.
        Assert.False(p.TryPlace(60, 40, out _, out _));
        Assert.False(p.TryPlace(101, 1, out _, out _));
        // The refused images took no room, so this one goes beside the 50 × 20 image. It is taller
        // than that row was, but the row can grow from 20 to 30 since nothing lies under it, and
        // 30 + 30 is just the page height.
        Assert.True(p.TryPlace(50, 30, out x, out y));
        Assert.Equal((50, 30), (x, y));
        Assert.Equal(60, p.UsedHeight);
        Assert.False(p.TryPlace(1, 1, out _, out _));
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

        // Only the parent is switched off, and the child must vanish with it. The other object
        // stays active and has just its renderer disabled, so both ways of hiding are tried at
        // once.
        parent.SetActive(false);
        probe.Enabled = false;
        world.BuildDrawList();
        world.DrawSorted(null!);
        Assert.Empty(drawn);

        // Switched on again first, so that the empty list at the end is due to Destroy and not to
        // the inactive parent.
        parent.SetActive(true);
        parent.Destroy();
        // Children are marked together with their parent, without waiting for the end of the
        // frame.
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
        // The parent's scale applies to x and y only: 10 + 2 × 3 = 16 and 20 + 2 × 4 = 28. Depth
        // is simply added, 5 - 1 = 4.
        Assert.Equal(new Vector3(16, 28, 4), child.WorldPosition);

        root.LocalRotation = 90f; // counter-clockwise: +x turns into +y
        // The scaled offset (6, 8) turned by 90 degrees is (-8, 6), which is added to the root's
        // position.
        var p = child.WorldPosition;
        Assert.Equal(10 - 8, p.X, 3);
        Assert.Equal(20 + 6, p.Y, 3);

        // The local position has to be worked back through the parent's rotation and scale. That
        // leaves small float errors, hence the comparer with a tolerance.
        child.SetWorldPosition(new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(0, 0, 0), child.WorldPosition, new Vec3Near());
    }

    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that are nearly equal count as equal, so they must share a hash code, and a
        /// constant ensures that.
        /// </summary>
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
            // The area is centred on its object and reaches 50 to each side, so (-49, 49) hits and
            // (60, 0) misses all three.
            a.Size = new Vector2(100, 100);
            return a;
        }
        var back = Area("back", 0f);
        var popup = Area("popup", -11f);
        var menu = Area("menu", -9f);

        // Depths are -11, -9 and 0. The lowest is nearest, which matches the drawing order, where
        // smaller z comes later and so on top.
        Assert.Same(popup, world.HitTest(new Vector2(10, 10)));
        popup.Enabled = false;
        Assert.Same(menu, world.HitTest(new Vector2(10, 10)));
        Assert.Null(world.HitTest(new Vector2(60, 0)));
        // A destroyed object stops taking hits at once; no Tick comes between this and the next
        // test.
        menu.Object.Destroy();
        Assert.Same(back, world.HitTest(new Vector2(-49, 49)));
    }

    sealed class Counter : Component
    {
        public int Starts, Updates, Lates;
        /// <summary>
        /// Runs inside Update, which lets a test create objects in the middle of a frame.
        /// </summary>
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
        // The ??= creates the object in the first update only, so the second frame adds no further
        // one.
        first.OnUpdate = () => made ??= world.CreateObject("b").AddComponent<Counter>();
        world.Tick(0.03f);
        Assert.Equal((1, 1, 1), (first.Starts, first.Updates, first.Lates));
        // The late update of the same frame already leaves the new component out, so it never gets
        // a LateUpdate before its Start.
        Assert.Equal((0, 0, 0), (made!.Starts, made.Updates, made.Lates));
        world.Tick(0.03f);
        Assert.Equal((1, 2, 2), (first.Starts, first.Updates, first.Lates));
        Assert.Equal((1, 1, 1), (made.Starts, made.Updates, made.Lates));
    }

    [Fact]
    public void A_renewed_object_updates_and_draws_after_the_newer_ones_as_if_just_made_without_starting_again()
    {
        var world = NewWorld();
        var order = new List<string>();
        // The counter writes the name on update and the child's probe writes "name part" on draw,
        // both into one list. Layer, order and depth are the same throughout, so only age decides.
        Counter Make(string name)
        {
            var o = world.CreateObject(name);
            var c = o.AddComponent<Counter>();
            c.OnUpdate = () => order.Add(name);
            var drawn = world.CreateObject(name + " part", o);
            drawn.AddComponent(new Probe(order));
            return c;
        }
        var kept = Make("kept");
        Make("newer");
        // A first frame lets both components start, so that a second Start after Renew would show
        // in the count.
        world.Tick(0.03f);
        world.Renew(kept.Object);
        // Drops the updates of the first frame, which ran in the old order.
        order.Clear();
        world.Tick(0.03f);
        world.BuildDrawList();
        world.DrawSorted(null!);
        // The child's drawing moves back along with the renewed parent, so Renew covers the
        // objects under it too.
        Assert.Equal(["newer", "kept", "newer part", "kept part"], order);
        Assert.Equal(1, kept.Starts);
        Assert.Equal(2, kept.Updates);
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
        // An object made by a scene's builder carries that scene's name, and this ties it to the
        // later unload.
        Assert.Equal("Wnd_SysMenu", menu.SceneName);

        Assert.True(scenes.UnloadScene("Wnd_SysMenu"));
        Assert.True(menu.IsDestroyed);
        // A scene that is no longer loaded can't be unloaded again, and the call reports that with
        // false.
        Assert.False(scenes.UnloadScene("Wnd_SysMenu"));

        // Opened again so that a window is there for the single load below to drop.
        scenes.LoadScene("Wnd_SysMenu", LoadSceneMode.Additive);
        // Held on to because the reload makes a second object with the same name, and only the
        // reference tells the old one from the new.
        var ground = world.Roots.Single(r => r.Name == "ground" && !r.IsDestroyed);
        scenes.LoadScene("MainScene", LoadSceneMode.Single);
        // Removes the destroyed roots without running an update. Before this the old ground would
        // still be listed beside the new one.
        world.EndFrame();
        Assert.True(ground.IsDestroyed);
        Assert.Equal(new[] { "driver", "ground" }, world.Roots.Select(r => r.Name).OrderBy(n => n));
        Assert.Equal(new[] { "MainScene" }, scenes.Loaded);
        Assert.False(scenes.LoadScene("Wnd_Missing", LoadSceneMode.Additive));
        // A failed load raises no event, and neither do the unloads.
        Assert.Equal(new[] { "MainScene:Single", "Wnd_SysMenu:Additive", "Wnd_SysMenu:Additive", "MainScene:Single" }, loaded);
    }
}
