/*
 * Checks the black bars that mask what lies outside the 288 × 488 view, the fade layer built on
 * the same behaviour, and the camera's thumbnail from capture to file and back. Layer instantiates
 * the prefab and sets it up against the fixture's game. Screen size, data folder and graphics
 * device are static on UiContext, so a test sets them before running the code that depends on
 * them.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Game.View;

namespace Grimbo.Game.Tests.Ui;

public class MaskAndThumbnailTests
{
    static BlackLayerBehaviour Layer(UiFixture fx, int kind)
    {
        var b = UiContext.Instantiate("Prefab/BlackLayer")!.GetComponent<BlackLayerBehaviour>()!;
        b.SetUp(fx.Game, kind);
        return b;
    }

    /// <summary>
    /// Scales are in hundreds of units and a bar takes half the surplus: a width of 400 leaves (400
    /// − 288) / 2 = 56, hence 0.56. With no surplus the bar has size 0.
    /// </summary>
    [Theory]
    // screen, kind → position, scale
    [InlineData(288, 488, 1, -144, 244, 0, 4.88)]
    [InlineData(288, 488, 3, -144, 244, 2.88, 0)]
    [InlineData(288, 600, 1, -144, 300, 0, 6)]      // a taller screen: only the top and bottom bars have height
    [InlineData(288, 600, 3, -144, 300, 2.88, 0.56)]
    [InlineData(288, 600, 4, -144, -244, 2.88, 0.56)]
    [InlineData(400, 488, 2, 144, 244, 0.56, 4.88)]
    [InlineData(400, 488, 5, -200, 244, 4, 4.88)]
    public void Bars_cover_the_outside_of_the_view(int w, int h, int kind, float x, float y, float sx, float sy)
    {
        var fx = new UiFixture();
        // The size must be in place before Layer, since the asserts read the bar straight after
        // set-up with no frame in between.
        UiContext.ScreenWidth = w;
        UiContext.ScreenHeight = h;
        var b = Layer(fx, kind);
        Assert.Equal(new Vector3(x, y, 0), b.Object.WorldPosition);
        Assert.Equal(sx, b.Object.LocalScale.X, 3);
        Assert.Equal(sy, b.Object.LocalScale.Y, 3);
        Assert.Equal(UiTemplates.LAYER_MASK, b.Render!.SortingLayerName);
    }

    [Fact]
    public void Fade_layer_follows_the_scene_fade_and_keeps_its_last_opacity()
    {
        var fx = new UiFixture();
        UiContext.ScreenWidth = 288; UiContext.ScreenHeight = 488;
        var b = Layer(fx, BlackLayerBehaviour.BLAYER_FADE);
        Assert.Equal(0f, b.Render!.Color.a);
        fx.Game.SceneState = 3; fx.Game.StateCounter = 0; fx.Frame();
        Assert.Equal(0f, b.Render.Color.a);
        fx.Game.StateCounter = 15; fx.Frame();
        Assert.Equal(0.5f, b.Render.Color.a);
        fx.Game.SceneState = 1; fx.Game.StateCounter = 0; fx.Frame();
        Assert.Equal(1f, b.Render.Color.a);
        // Fading in leaves 1 − 24 / 30 = 0.2 here; state 2 must then hold that value although its
        // own counter reads 30.
        fx.Game.StateCounter = 24; fx.Frame();
        fx.Game.SceneState = 2; fx.Game.StateCounter = 30; fx.Frame();
        Assert.Equal(0.2f, b.Render.Color.a, 3);
    }

    [Fact]
    public void Thumbnail_is_captured_from_the_middle_saved_raw_and_read_back()
    {
        var fx = new UiFixture();
        var dir = Path.Combine(Path.GetTempPath(), "grimbo-thumb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            UiContext.DataFolder = dir;
            var graphics = new HeadlessGraphicsDevice();
            UiContext.Graphics = graphics;
            var cam = UiContext.Instantiate("Prefab/Camera")!.GetComponent<CameraBehaviour>()!;
            // This call requests the capture; the image stays null until the device completes it
            // with pixels.
            cam.CaptureCameraImg();
            Assert.Null(cam.CaputureImg);
            var view = new byte[288 * 488 * 4];
            // the top-left pixel of the middle 176 × 64 rectangle is at (56, 212)
            int at = (212 * 288 + 56) * 4;
            view[at] = 10; view[at + 1] = 20; view[at + 2] = 30; view[at + 3] = 255;
            graphics.CompleteCaptures(view);
            var img = cam.CaputureImg!;
            // The fourth byte of a view pixel comes first in the texture, so 10, 20, 30, 255 turns
            // into 255, 10, 20, 30.
            Assert.Equal(new byte[] { 255, 10, 20, 30 }, img.Pixels![..4]);

            img.SaveImgFile("/savedata1.img");
            // The file holds bare pixels with no header: 176 × 64 × 4 = 45056 bytes.
            Assert.Equal(45056, new FileInfo(Path.Combine(dir, "savedata1.img")).Length);
            var back = new GameTexture("savedata1.img", 176, 64);
            Assert.Equal(img.Pixels, back.Pixels);
            var sprite = back.CreateSprite()!;
            Assert.Equal((176, 64, 0f, 0f), (sprite.Width, sprite.Height, sprite.PivotX, sprite.PivotY));

            fx.Log.Lines.Clear();
            var missing = new GameTexture("savedata7.img", 176, 64);
            Assert.False(missing.HasTexture);
            Assert.Null(missing.CreateSprite());
            Assert.Single(fx.Log.Lines, l => l.StartsWith("error!! faild load img file:savedata7.img/"));
        }
        finally
        {
            Directory.Delete(dir, true);
            UiContext.Graphics = new HeadlessGraphicsDevice();
        }
    }
}
