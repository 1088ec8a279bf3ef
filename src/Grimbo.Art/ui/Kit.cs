using Grimbo.Art.Imaging;

namespace Grimbo.Art.Ui;

/// <summary>
/// The stretchable window kit: small pieces the game draws nine-sliced to any size (frames, title bars,
/// buttons in their four looks, tabs, rows, a tooltip, a banner, the sponsor card), and the fixed-size
/// widgets (check boxes, slider parts, scroll arrows). No words are drawn into them: every label is
/// Japanese text the game writes on top. The margins each piece is sliced with are listed in
/// <see cref="Slices"/>, which the game reads from the atlas' list names.
/// </summary>
public static partial class UiArt
{
    /// <summary>List name → the unscaled margin (pixels, all four sides) the game slices its sprites with.</summary>
    public static readonly IReadOnlyDictionary<string, int> Slices = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Kit/frame"] = 8,
        ["Kit/titlebar"] = 7,
        ["Kit/button/primary"] = 6, ["Kit/button/ok"] = 6, ["Kit/button/cancel"] = 6, ["Kit/button/plain"] = 6, ["Kit/button/gold"] = 6,
        ["Kit/tab"] = 6,
        ["Kit/row"] = 6,
        ["Kit/tooltip"] = 4,
        ["Kit/badge"] = 4,
        ["Kit/banner"] = 12,
        ["Kit/sponsor"] = 10,
        ["Kit/slider"] = 4,
        ["Kit/well"] = 5,
    };

    /// <summary>Button colours of the kit by name: the ramp and the trim.</summary>
    private static readonly (string Name, string Ramp)[] KitButtons =
        [("primary", "violet"), ("ok", "green"), ("cancel", "red"), ("plain", "stone"), ("gold", "gold")];

    private static void BuildKit(ArtOutput o, Kit k)
    {
        var P = o.Palette;
        // Frames: 0 the window, 1 a raised sub-panel, 2 the highlighted (chosen) panel, 3 the pop-up.
        k.Add("Kit/frame", 0, SlicePanel(k, 24, "night", "gold", 8));
        k.Add("Kit/frame", 1, SlicePanel(k, 24, "purple", "violet", 8));
        k.Add("Kit/frame", 2, SlicePanel(k, 24, "purple", "gold", 8));
        k.Add("Kit/frame", 3, SlicePanel(k, 24, "navy", "gold", 8));
        // A sunken well for lists and values.
        k.Add("Kit/well", 0, Well(k, 16, 5));
        // Title bar: a gold ribbon a window's title is written on.
        k.Add("Kit/titlebar", 0, Ribbon(k, 24, 18, "gold", 7));
        k.Add("Kit/titlebar", 1, Ribbon(k, 24, 18, "violet", 7));
        // Buttons: 0 wait, 1 pressed, 2 hover, 3 disabled.
        foreach (var (name, ramp) in KitButtons)
            for (int look = 0; look < 4; look++)
                k.Add("Kit/button/" + name, look, SliceButton(k, 24, ramp, look));
        // Tabs: 0 behind, 1 in front, 2 hover.
        for (int look = 0; look < 3; look++) k.Add("Kit/tab", look, Tab(k, look));
        // List rows: 0 plain, 1 hover or chosen, 2 pressed.
        k.Add("Kit/row", 0, SlicePanel(k, 20, "night", "stone", 6, alpha: 235));
        k.Add("Kit/row", 1, SlicePanel(k, 20, "purple", "gold", 6, alpha: 245));
        k.Add("Kit/row", 2, SlicePanel(k, 20, "violet", "gold", 6));
        k.Add("Kit/tooltip", 0, SlicePanel(k, 12, "ink", "cream", 4, alpha: 240, studs: false));
        // A red badge ("new") and a gold one (counts).
        k.Add("Kit/badge", 0, Pill(k, 12, 10, "red"));
        k.Add("Kit/badge", 1, Pill(k, 12, 10, "gold"));
        // The result's banner: 0 gold (cleared), 1 blue (defeat), 2 yellow (wave cleared).
        k.Add("Kit/banner", 0, Banner(k, "gold"));
        k.Add("Kit/banner", 1, Banner(k, "blue"));
        k.Add("Kit/banner", 2, Banner(k, "yellow"));
        // The sponsor card: a cream card with a teal trim, and its timer ring's pieces.
        k.Add("Kit/sponsor", 0, SlicePanel(k, 32, "cream", "teal", 10));
        k.Add("Kit/sponsor", 1, SlicePanel(k, 32, "teal", "cream", 10));
        // Check boxes: 0 off, 1 on, 2 off hovered, 3 on hovered.
        for (int i = 0; i < 4; i++) k.Add("Kit/check", i, Check(k, on: i % 2 == 1, hover: i >= 2));
        // Slider: 0 the track, 1 its filled part, 2 the knob, 3 the knob held.
        k.Add("Kit/slider", 0, SliderTrack(k, false));
        k.Add("Kit/slider", 1, SliderTrack(k, true));
        k.Add("Kit/sliderKnob", 0, Knob(k, false));
        k.Add("Kit/sliderKnob", 1, Knob(k, true));
        // Scroll arrows: 0 up, 1 up pressed, 2 up disabled, 3 down, 4 down pressed, 5 down disabled.
        for (int i = 0; i < 6; i++) k.Add("Kit/arrow", i, k.Button(24, 16, "violet", (i % 3) switch { 0 => 0, 1 => 1, _ => 3 }, i < 3 ? "up" : "down"));
        // Speed and pause keys shown beside their buttons: a key cap.
        k.Add("Kit/keycap", 0, KeyCap(k));
        _ = P;
    }

    /// <summary>A square panel to be sliced with margin <paramref name="m"/>: outline, lit top edge, trim line, flat middle.</summary>
    private static Canvas SlicePanel(Kit k, int size, string fill, string trim, int m, int alpha = 255, bool studs = true)
    {
        var c = new Canvas(size, size);
        var f = k.R(fill);
        var t = k.R(trim);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (KitCorner(x, y, size, size, 3)) continue;
                // Lighter near the top margin, the base in the middle, darker in the bottom margin.
                uint col = y < m ? Rgba.Lerp(f[2], f[1], y / (double)m) : y >= size - m ? Rgba.Lerp(f[1], f[0], (y - (size - m)) / (double)m) : f[1];
                c.Set(x, y, Rgba.WithAlpha(col, alpha));
            }
        for (int x = 3; x < size - 3; x++) { c.Set(x, 2, t[1]); c.Set(x, size - 3, t[0]); }
        for (int y = 3; y < size - 3; y++) { c.Set(2, y, t[1]); c.Set(size - 3, y, t[0]); }
        c.Set(2, 2, t[2]); c.Set(size - 3, 2, t[1]); c.Set(2, size - 3, t[1]); c.Set(size - 3, size - 3, t[0]);
        Inset(c, k.Outline);
        if (studs && m >= 6)
            foreach (var (cx, cy) in new[] { (4, 4), (size - 6, 4), (4, size - 6), (size - 6, size - 6) })
            {
                c.Set(cx, cy, t[2]); c.Set(cx + 1, cy, t[1]); c.Set(cx, cy + 1, t[1]); c.Set(cx + 1, cy + 1, t[0]);
            }
        return c;
    }

    private static Canvas Well(Kit k, int size, int m)
    {
        var c = new Canvas(size, size);
        var ink = k.R("ink");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (KitCorner(x, y, size, size, 2)) continue;
                c.Set(x, y, Rgba.WithAlpha(y < 2 ? ink[0] : ink[1], 220));
            }
        for (int x = 2; x < size - 2; x++) c.Set(x, size - 2, k.P.Tone("stone", 1));
        Inset(c, k.Outline);
        _ = m;
        return c;
    }

    private static Canvas Ribbon(Kit k, int w, int h, string ramp, int m)
    {
        var c = new Canvas(w, h);
        var r = k.R(ramp);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (KitCorner(x, y, w, h, 2)) continue;
                c.Set(x, y, y < 3 ? r[2] : y >= h - 3 ? r[0] : r[1]);
            }
        // Two stitched lines along the ribbon.
        for (int x = 3; x < w - 3; x += 2) { c.Set(x, 3, Rgba.Lerp(r[2], Rgba.White, 0.5)); c.Set(x, h - 4, r[0]); }
        Inset(c, k.Outline);
        _ = m;
        return c;
    }

    /// <summary>A sliceable raised button; <paramref name="look"/> 0 wait, 1 pressed, 2 hover, 3 disabled.</summary>
    private static Canvas SliceButton(Kit k, int size, string ramp, int look)
    {
        var r = k.R(look == 3 ? "grey" : ramp);
        if (look == 1) r = [Rgba.Shade(r[0], 0.15), Rgba.Shade(r[1], 0.2), Rgba.Shade(r[2], 0.25)];
        if (look == 2) r = [Rgba.Lerp(r[0], Rgba.White, 0.12), Rgba.Lerp(r[1], Rgba.White, 0.18), Rgba.Lerp(r[2], Rgba.White, 0.3)];
        var c = new Canvas(size, size);
        int lip = look == 1 ? 1 : 3;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (KitCorner(x, y, size, size, 2)) continue;
                uint col = y >= size - lip ? r[0] : y < 3 ? r[2] : r[1];
                if (look == 3) col = Rgba.WithAlpha(col, 170);
                c.Set(x, y, col);
            }
        if (look == 1) for (int x = 2; x < size - 2; x++) c.Set(x, 1, Rgba.White);
        if (look == 2) for (int x = 2; x < size - 2; x++) c.Set(x, 1, Rgba.Lerp(r[2], Rgba.White, 0.6));
        Inset(c, look == 2 ? k.P.Tone("cream", 2) : k.Outline);
        return c;
    }

    private static Canvas Tab(Kit k, int look)
    {
        var r = k.R(look == 1 ? "purple" : "night");
        if (look == 2) r = [Rgba.Lerp(r[0], Rgba.White, 0.1), Rgba.Lerp(r[1], Rgba.White, 0.15), Rgba.Lerp(r[2], Rgba.White, 0.25)];
        const int s = 20;
        var c = new Canvas(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Rounded top corners only: a tab sits on the panel below it.
                if (y < 3 && KitCorner(x, y, s, s, 3)) continue;
                c.Set(x, y, y < 3 ? r[2] : r[1]);
            }
        var gold = k.R("gold");
        if (look == 1) for (int x = 3; x < s - 3; x++) c.Set(x, 2, gold[2]);
        Inset(c, k.Outline);
        // The front tab opens into the panel: no line along its foot.
        if (look == 1) for (int x = 1; x < s - 1; x++) c.Set(x, s - 1, r[1]);
        return c;
    }

    private static Canvas Pill(Kit k, int w, int h, string ramp)
    {
        var c = new Canvas(w, h);
        var r = k.R(ramp);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) if (!KitCorner(x, y, w, h, 3)) c.Set(x, y, y < 3 ? r[2] : r[1]);
        Inset(c, k.Outline);
        return c;
    }

    private static Canvas Banner(Kit k, string ramp, int w = 48, int h = 32)
    {
        // A ribbon with swallow-tail ends (sliced with 12-pixel ends).
        var c = new Canvas(w, h);
        var r = k.R(ramp);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int edge = Math.Min(x, w - 1 - x);
                // The notch of the tails: a V cut into each end.
                int notch = Math.Abs(y - h / 2);
                if (edge < 6 - notch * 6 / (h / 2)) continue;
                if (edge < 10 && (y < 4 || y >= h - 4)) continue;
                uint col = y < 8 ? r[2] : y >= h - 8 ? r[0] : r[1];
                if (edge < 10) col = Rgba.Shade(col, 0.25);
                c.Set(x, y, col);
            }
        for (int x = 11; x < w - 11; x++) { c.Set(x, 5, Rgba.Lerp(r[2], Rgba.White, 0.5)); c.Set(x, h - 6, r[0]); }
        Inset(c, k.Outline);
        return c;
    }

    private static Canvas Check(Kit k, bool on, bool hover)
    {
        var c = new Canvas(16, 16);
        c.Fill(0, 0, 16, 16, hover ? k.P.Tone("gold", 2) : k.Outline);
        c.Fill(1, 1, 14, 14, k.P.Tone("cream", 1));
        c.Fill(1, 1, 14, 2, k.P.Tone("cream", 2));
        c.Fill(1, 13, 14, 2, k.P.Tone("cream", 0));
        if (on)
        {
            // A bold tick.
            int[] ys = [8, 9, 10, 11, 10, 9, 8, 7, 6, 5, 4];
            for (int i = 0; i < ys.Length; i++)
            {
                c.Set(3 + i, ys[i], k.P.Tone("green", 0));
                c.Set(3 + i, ys[i] - 1, k.P.Tone("green", 1));
            }
        }
        return c;
    }

    private static Canvas SliderTrack(Kit k, bool filled)
    {
        var c = new Canvas(16, 10);
        var r = filled ? k.R("gold") : k.R("ink");
        for (int y = 0; y < 10; y++) for (int x = 0; x < 16; x++) if (!KitCorner(x, y, 16, 10, 3)) c.Set(x, y, y < 4 ? r[2] : y > 6 ? r[0] : r[1]);
        Inset(c, k.Outline);
        return c;
    }

    private static Canvas Knob(Kit k, bool held)
    {
        var c = new Canvas(12, 18);
        var r = k.R(held ? "gold" : "cream");
        for (int y = 0; y < 18; y++) for (int x = 0; x < 12; x++) if (!KitCorner(x, y, 12, 18, 3)) c.Set(x, y, y < 5 ? r[2] : y > 13 ? r[0] : r[1]);
        for (int y = 6; y < 12; y += 2) for (int x = 4; x < 8; x++) c.Set(x, y, r[0]);
        Inset(c, k.Outline);
        return c;
    }

    private static Canvas KeyCap(Kit k)
    {
        var c = new Canvas(11, 11);
        var r = k.R("cream");
        for (int y = 0; y < 11; y++) for (int x = 0; x < 11; x++) if (!KitCorner(x, y, 11, 11, 2)) c.Set(x, y, y >= 8 ? r[0] : r[1]);
        Inset(c, k.Outline);
        return c;
    }

    private static bool KitCorner(int x, int y, int w, int h, int r)
    {
        int dx = x < r ? r - x : x >= w - r ? x - (w - r - 1) : 0;
        int dy = y < r ? r - y : y >= h - r ? y - (h - r - 1) : 0;
        return dx * dx + dy * dy > r * r;
    }
}
