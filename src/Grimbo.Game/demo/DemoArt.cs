/*
 * Draws the demo's pictures pixel by pixel, uploads each as its own texture and bundles the slime
 * into a playable animation set. Pixel functions return colours packed with red in the top byte
 * and alpha in the lowest, and Make unpacks them into the RGBA bytes of a texture. The constructor
 * does all of this at once, so it needs a working graphics device. Register must run before the
 * slime is looked up by name.
 */
using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;

namespace Grimbo.Game.Demo;

/// <summary>
/// The few pictures the test scenes need, drawn by code: a window panel, two button faces, a backdrop
/// tile and a bouncing slime of three frames. The real game's art comes from the art generator.
/// </summary>
public sealed class DemoArt
{
    public Sprite Panel { get; }
    public Sprite ButtonWait { get; }
    public Sprite ButtonSelect { get; }
    public Sprite Backdrop { get; }
    public AnimSet Slime { get; }

    /// <summary>
    /// DemoFrame builds its animation path from this name, so the set's name and that path have to
    /// stay the same string.
    /// </summary>
    public const string SLIME_SET = "Demo_Slime";

    public DemoArt(IGraphicsDevice gfx)
    {
        Panel = Make(gfx, "panel", 240, 150, (x, y, w, h) => Frame(x, y, w, h, 0x2a1e3aff, 0xc8a0ffff, 0x140c1eff, 3));
        ButtonWait = Make(gfx, "btn", 104, 32, (x, y, w, h) => Frame(x, y, w, h, 0x5a2848ff, 0xffd080ff, 0x200818ff, 2));
        ButtonSelect = Make(gfx, "btn_sel", 104, 32, (x, y, w, h) => Frame(x, y, w, h, 0x9a4878ff, 0xffffc0ff, 0x200818ff, 2));
        Backdrop = Make(gfx, "floor", 32, 32, (x, y, w, h) =>
        {
            bool edge = x == 0 || y == 0;
            bool crack = (x * 7 + y * 13) % 29 == 0;
            return edge ? 0x1a1424ff : crack ? 0x241c30ff : ((x / 16 + y / 16) % 2 == 0 ? 0x2c2238ffu : 0x30263eff);
        });
        // The slime: one atlas with a body and eyes, three frames squashing and stretching.
        var body = Make(gfx, "slime_body", 24, 20, (x, y, w, h) =>
        {
            float cx = (x - 11.5f) / 12f, cy = (y - 12f) / 10f;
            float d = cx * cx + cy * cy * (y < 12 ? 1f : 2.2f);
            if (d > 1f) return 0u;
            if (d > 0.8f) return 0x0e3a14ff;
            return y < 8 && x < 12 ? 0x8ef08aff : 0x3cc04aff;
        }, 12, 20);
        var eyes = Make(gfx, "slime_eyes", 12, 4, (x, y, w, h) => (x % 8) < 3 ? 0x101010ffu : 0u, 6, 2);
        Slime = new AnimSet
        {
            Name = SLIME_SET,
            Atlas = "demo",
            Clips = new[]
            {
                new AnimClip { Name = "stand", Frames = new[]
                {
                    Frame(body, eyes, 1f, 1f, 0f, 6),
                    Frame(body, eyes, 1.15f, 0.85f, 0f, 4),
                    Frame(body, eyes, 0.9f, 1.15f, -3f, 6),
                } },
            },
        };
    }

    /// <summary>
    /// Eye height follows the body's vertical scale: the squashed frame puts the eyes at 0 - 11 ×
    /// 0.85 = -9.35, the stretched one at -3 - 11 × 1.15 = -15.65. The body comes first so that
    /// drawing in list order leaves the eyes on top.
    /// </summary>
    static AnimFrame Frame(Sprite body, Sprite eyes, float sx, float sy, float lift, float ticks) => new()
    {
        Duration = ticks,
        Parts = new[]
        {
            new AnimPart { Sprite = body, ScaleX = sx, ScaleY = sy, Y = lift },
            new AnimPart { Sprite = eyes, ScaleX = sx, Y = lift - 11f * sy },
        },
    };

    static uint Frame(int x, int y, int w, int h, uint fill, uint light, uint dark, int border)
    {
        bool corner = (x < 2 || x >= w - 2) && (y < 2 || y >= h - 2);
        if (corner) return 0;
        // Light is tested before dark, so it wins where the two borders meet at the top right and
        // bottom left.
        if (x < border || y < border) return light;
        if (x >= w - border || y >= h - border) return dark;
        return y < h / 2 ? fill : Darken(fill);
    }

    /// <summary>
    /// Takes red, green and blue to 7/8, rounding down, and keeps alpha: 0x2a1e3aff becomes
    /// 0x241a32ff.
    /// </summary>
    static uint Darken(uint c) => ((((c >> 24) & 0xff) * 7 / 8) << 24) | ((((c >> 16) & 0xff) * 7 / 8) << 16) | ((((c >> 8) & 0xff) * 7 / 8) << 8) | (c & 0xff);

    static Sprite Make(IGraphicsDevice gfx, string name, int w, int h, Func<int, int, int, int, uint> pixel, float px = 0f, float py = 0f)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            uint c = pixel(x, y, w, h);
            int i = (y * w + x) * 4;
            rgba[i] = (byte)(c >> 24); rgba[i + 1] = (byte)(c >> 16); rgba[i + 2] = (byte)(c >> 8); rgba[i + 3] = (byte)c;
        }
        return new Sprite(name, gfx.CreateTexture(w, h, rgba), 0, 0, w, h, px, py);
    }

    /// <summary>Makes the slime playable by name.</summary>
    public void Register(AnimLibrary library) => library.Add(Slime);
}
