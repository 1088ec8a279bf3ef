/*
 * Draws the window kit and registers it screen by screen. BuildWindows makes one Kit, which binds
 * the ArtOutput and the Glyphs, then pairs shapes such as Panel and Button with a list name and an
 * index; small helpers draw the pieces that fit no Kit method. A button's look and its index in a
 * list are separate numbers: they agree in some lists and differ in others, so read both before
 * changing an Add. Rims come from Inset and tiny capitals from Label, which the rest of UiArt
 * shares. At its end BuildWindows passes the same Kit on to BuildKit.
 */
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Ui;

/// <summary>
/// The window kit: panels, buttons in their looks (wait, select/pressed, locked, disabled), badges, bars,
/// logos and overlays for every screen. All pivots are top-left, as buttons and windows are placed by
/// their top-left corner. Texts are not drawn here: the game writes them over these pieces.
/// </summary>
public static partial class UiArt
{
    /// <summary>
    /// Holds no drawing state of its own: the shape methods return a fresh canvas, and nothing is
    /// registered until that canvas is given to Add.
    /// </summary>
    private sealed class Kit(ArtOutput o, Glyphs g)
    {
        public readonly Palette P = o.Palette;
        public uint Outline => P.Outline;
        public uint[] R(string name) => [P.Tone(name, 0), P.Tone(name, 1), P.Tone(name, 2)];

        /// <summary>
        /// The pivot is fixed at 0, 0 here, which is what keeps the whole kit placed by its
        /// top-left corners.
        /// </summary>
        public void Add(string list, int index, Canvas c) => o.AddListSprite(AtlasName, list, index, c, 0, 0);

        /// <summary>
        /// Tops a list up with nulls to at least count slots and never shortens it. The list must
        /// already exist, so call it after the first Add.
        /// </summary>
        public void Pad(string list, int count)
        {
            var l = o.Lists[list];
            while (l.Count < count) l.Add(null);
        }

        /// <summary>A window panel: rounded, outlined, a lit top edge, a trim line inside, vertical shading.</summary>
        public Canvas Panel(int w, int h, string fill = "night", string trim = "gold", int alpha = 255)
        {
            // The alpha applies to the fill and the lit top row, while trim and studs keep their
            // own tones. Studs appear only when both sides exceed 24, so a 288 × 22 bar has none
            // and a 124 × 26 one does.
            var c = new Canvas(w, h);
            var f = R(fill);
            var t = R(trim);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Skipped pixels stay transparent, and Inset later uses that to find the
                    // rounded rim.
                    if (Corner(x, y, w, h, 3)) continue;
                    c.Set(x, y, Rgba.WithAlpha(Rgba.Lerp(f[1], f[0], y / (double)h), alpha));
                }
            // trim: a thin bright line two pixels inside the edge
            for (int x = 3; x < w - 3; x++) { c.Set(x, 2, t[1]); c.Set(x, h - 3, t[0]); }
            // The left and top lines use the middle tone and the right and bottom ones the dark
            // tone, so the light seems to come from the upper left.
            for (int y = 3; y < h - 3; y++) { c.Set(2, y, t[1]); c.Set(w - 3, y, t[0]); }
            c.Set(2, 2, t[2]); c.Set(w - 3, 2, t[1]); c.Set(2, h - 3, t[1]); c.Set(w - 3, h - 3, t[0]);
            // Row 0 becomes outline in the next step, so the lit edge goes into row 1 to remain
            // visible.
            for (int x = 3; x < w - 3; x++) c.Set(x, 1, Rgba.WithAlpha(f[2], alpha));
            Inset(c, Outline);
            // Little corner studs.
            foreach (var (cx, cy) in new[] { (3, 3), (w - 5, 3), (3, h - 5), (w - 5, h - 5) })
                if (w > 24 && h > 24) { c.Set(cx, cy, t[2]); c.Set(cx + 1, cy, t[1]); c.Set(cx, cy + 1, t[1]); c.Set(cx + 1, cy + 1, t[0]); }
            return c;
        }

        /// <summary>
        /// Measures how far a pixel reaches into a corner zone and cuts it beyond the radius; along
        /// the straight sides one distance is 0, so nothing is cut there. With r = 3 the top row
        /// loses x = 0, 1 and 2 (1 + 9 is more than 9) and the next two rows lose x = 0. With r = 2
        /// a corner loses three pixels in all.
        /// </summary>
        private static bool Corner(int x, int y, int w, int h, int r)
        {
            int dx = x < r ? r - x : x >= w - r ? x - (w - r - 1) : 0;
            int dy = y < r ? r - y : y >= h - r ? y - (h - r - 1) : 0;
            return dx * dx + dy * dy > r * r;
        }

        /// <summary>A raised button; <paramref name="look"/> 0 wait, 1 pressed or selected, 2 locked, 3 disabled.</summary>
        public Canvas Button(int w, int h, string colour, int look, string? glyph = null, string? label = null)
        {
            // Locked and disabled buttons drop their own colour for grey, so the colour argument
            // matters only for looks 0 and 1.
            var r = R(look >= 2 ? "grey" : colour);
            if (look == 1) r = [Rgba.Shade(r[0], 0.15), Rgba.Shade(r[1], 0.2), Rgba.Shade(r[2], 0.25)];
            var c = new Canvas(w, h);
            int lip = look == 1 ? 1 : 3;   // pressed buttons sink: a thinner lower lip
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (Corner(x, y, w, h, 2)) continue;
                    // The lip is tested first, so on a very low button it wins over the light top
                    // rows.
                    uint col = y >= h - lip ? r[0] : y < 3 ? r[2] : r[1];
                    // Only the face turns translucent; the rim is recoloured afterwards by Inset
                    // in the outline colour.
                    if (look == 3) col = Rgba.WithAlpha(col, 150);
                    c.Set(x, y, col);
                }
            // The white line sits in row 1 because Inset takes row 0.
            if (look == 1) for (int x = 2; x < w - 2; x++) c.Set(x, 1, Rgba.White);
            Inset(c, Outline);
            // Together with the thinner lip this moves the content down when pressed: on a 44 × 44
            // button the pictogram goes from y = 10 to y = 12.
            int top = look == 1 ? 1 : 0;
            if (glyph is not null)
            {
                // Big square buttons carry their pictogram twice enlarged.
                int z = label is null && Math.Min(w, h) >= 36 ? 2 : 1;
                // Drawn on a canvas of its own first, because the glyph has to be enlarged before
                // it is placed.
                var gl = new Canvas(10, 10);
                g.Draw(gl, glyph, 0, 0, Outline, look >= 2 ? P.Tone("grey", 2) : Rgba.White, look >= 2 ? P.Tone("grey", 1) : r[2]);
                // On wide buttons the game writes a text in the middle: the pictogram moves to an end
                // (a forward arrow to the right end, anything else to the left).
                bool wide = w >= h * 5 / 2;
                // Wide means at least two and a half times the height: an 80 × 28 button passes
                // (70 is enough) and puts its glyph at an end, while a 48 × 20 one needs 50 and
                // keeps it centred at x = 19. The w - 14 leaves four pixels beside a ten-pixel
                // arrow, matching the 4 on the left.
                int gx = label is not null ? 4 : !wide ? (w - 10 * z) / 2 : glyph == "right" ? w - 14 : 4;
                int gy = (h - lip - 10 * z) / 2 + top;
                c.Draw(gl.Scale(z), gx, gy);
            }
            if (label is not null)
            {
                // A letter advances by four pixels, and the gap after the last one is not counted.
                // Beside a glyph the text starts at 16, two pixels after the glyph's last column.
                int lw = label.Length * 4 - 1;
                int lx = glyph is null ? (w - lw) / 2 : 16, ly = (h - lip - 5) / 2 + top;
                // The shadow is drawn first, one pixel down and right, so the text itself lies on
                // top.
                Label(c, label, lx + 1, ly + 1, Outline);
                Label(c, label, lx, ly, look >= 2 ? P.Tone("grey", 2) : Rgba.White);
            }
            // Drawn last, so the lock lies over the pictogram in the lower right corner.
            if (look == 2) g.Draw(c, "lock", w - 12, h - 13, Outline, P.Tone("gold", 2), P.Tone("gold", 1));
            return c;
        }

        /// <summary>
        /// Centres a glyph without a plate: it starts at 1 for size 12 and at 2 for size 14.
        /// </summary>
        public Canvas Glyph(string glyph, string colour, int size = 12)
        {
            var c = new Canvas(size, size);
            var r = R(colour);
            g.Draw(c, glyph, (size - 10) / 2, (size - 10) / 2, Outline, r[2], r[1]);
            return c;
        }

        /// <summary>
        /// The width follows the text: letters take length × 4 - 1 pixels and two are added on each
        /// side, so "3/5" gives 15. Characters without a grid in Letters leave a gap.
        /// </summary>
        public Canvas Badge(string text, string colour)
        {
            int w = text.Length * 4 + 3;
            var c = new Canvas(w, 9);
            var r = R(colour);
            for (int y = 0; y < 9; y++) for (int x = 0; x < w; x++) if (!Corner(x, y, w, 9, 2)) c.Set(x, y, y < 3 ? r[2] : r[1]);
            Inset(c, Outline);
            Label(c, text, 2, 2, Rgba.White);
            return c;
        }

        /// <summary>Big outlined capitals for logos: letters 3 × 5 enlarged, lit from the top, a drop shadow.</summary>
        public Canvas Logo(string text, string colour, int scale)
        {
            // The extra five rows are two above the letters, two for the shadow and one for its
            // outline. "GRIMBO" at scale 6 gives 148 × 35.
            int w = text.Length * 4 * scale + 4, h = 5 * scale + 5;
            var c = new Canvas(w, h);
            var r = R(colour);
            // A mask in plain white: only whether a pixel is set matters, and the colours are
            // chosen in the loop below.
            var ink = new Canvas(w, h);
            Label(ink, text, 2, 2, Rgba.White, scale);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (ink.Get(x, y) != 0)
                    {
                        // The shadow falls two rows further down and the scan runs downwards, so a
                        // letter pixel there is written later and covers it. Scanning upwards
                        // would put shadows over the letters.
                        c.Set(x + 1, y + 2, P.Tone("ink", 1));
                        // The five letter rows are split two, two and one: at scale 6, twelve
                        // light pixel rows, twelve middle ones and six dark ones.
                        c.Set(x, y, (y - 2) < scale * 2 ? r[2] : (y - 2) < scale * 4 ? r[1] : r[0]);
                    }
            // Needs the qualified name, because plain Outline means the Kit's colour property
            // here. It comes after the shadow so that the outline surrounds letter and shadow
            // together.
            Sprites.Outline.Apply(c, this.Outline);
            return c;
        }
    }

    private static void BuildWindows(ArtOutput o, Glyphs g)
    {
        var k = new Kit(o, g);
        var P = o.Palette;
        uint ol = P.Outline;

        // ---- main menu: the command bar, its six commands (wait, select, locked) and marks
        k.Add("WndMainMenu/mWaku", 0, k.Panel(288, 56, "night", "gold"));
        k.Add("WndMainMenu/mIcons", 0, MissionMark(k));
        (string Name, string Glyph, string Colour)[] commands =
            [("dig", "pickaxe", "brown"), ("wall", "block", "stone"), ("summon", "ghost", "violet"), ("trap", "fang", "crimson"), ("treasure", "present", "gold"), ("gate", "door", "red")];
        // Here the index equals the button look, and the command's name completes the list name,
        // as in "BtnMainMenu/dig".
        foreach (var (name, glyph, colour) in commands)
            for (int look = 0; look < 3; look++)
                k.Add("BtnMainMenu/" + name, look, k.Button(44, 44, colour, look, glyph));
        // The stage-information button: the game stands the first hero's figure on it.
        k.Add("BtnMainMenu/stageinfo", 0, k.Button(48, 48, "navy", 0));
        k.Add("BtnMainMenu/stageinfo", 1, k.Button(48, 48, "navy", 1));
        k.Add("BtnMainMenu/mIcons", 0, Pill(k, 16, 10, "red"));   // the game writes 「新」 on it
        k.Add("BtnMainMenu/mIcons", 1, MissionMark(k));

        // ---- lord powers: 0 thunder, 1 heal, 2 ghost fire, 3 summon death (4, 5 declared), five looks each
        (string Glyph, string Colour)[] powers = [("bolt", "yellow"), ("plus", "lime"), ("flame", "cyan"), ("skull", "violet"), ("star", "pink"), ("eye", "red")];
        for (int id = 0; id < powers.Length; id++)
        {
            string list = "PowerBtn/" + id;
            // Index and look differ in this list: slot 1 holds look 2 (locked) and slot 2 holds
            // look 1 (pressed). Keep the slots when changing looks.
            k.Add(list, 0, k.Button(40, 40, powers[id].Colour, 0, powers[id].Glyph));   // mSprActive
            k.Add(list, 1, k.Button(40, 40, powers[id].Colour, 2, powers[id].Glyph));   // mSprInActive (locked)
            k.Add(list, 2, k.Button(40, 40, powers[id].Colour, 1, powers[id].Glyph));   // mSprSelect
            var cool = k.Button(40, 40, powers[id].Colour, 3, powers[id].Glyph);
            // The dark rectangle goes on after the button is finished, so it lies over the
            // pictogram too. It stays two pixels inside the left and right edges, which leaves the
            // outline untouched.
            cool.Fill(2, 2, 36, 34, Rgba.Make(10, 6, 20, 120));
            k.Add(list, 3, cool);                                                        // mSprCooldown
            var coolSel = k.Button(40, 40, powers[id].Colour, 1, powers[id].Glyph);
            coolSel.Fill(2, 2, 36, 36, Rgba.Make(10, 6, 20, 110));
            k.Add(list, 4, coolSel);                                                     // mSprCooldownSelect
        }

        // ---- mana orbs: 0 full ... 5 nearly empty, 6 empty
        for (int i = 0; i <= 6; i++)
        {
            var c = new Canvas(14, 14);
            var b = k.R("blue");
            // Two rows per step: orb 0 has 12, orb 3 has 6 and orb 6 has none.
            int level = (6 - i) * 12 / 6;   // filled rows of the 12 inside
            for (int y = 0; y < 14; y++)
                for (int x = 0; x < 14; x++)
                {
                    double dx = x - 6.5, dy = y - 6.5;
                    // The limit of 42 just excludes rows and columns 0 and 13, whose distance
                    // alone squares to 42.25; the disc thus spans the 12 rows that level counts.
                    if (dx * dx + dy * dy > 42) continue;
                    // Fills from the bottom: with level 2 only rows 11 and 12 are blue, and with
                    // level 0 the test starts at 13, below the disc.
                    bool filled = y >= 13 - level;
                    c.Set(x, y, filled ? (y < 5 ? b[2] : y > 9 ? b[0] : b[1]) : P.Tone("night", 0));
                }
            Inset(c, ol);
            // The glint is left out on the empty orb.
            if (i < 6) { c.Set(4, 4, Rgba.White); c.Set(5, 3, Rgba.White); }
            k.Add("ManaOrb/mSprMana", i, c);
        }

        // ---- resource bar: speed buttons (off / on), their base, the system and achievement buttons
        string[] speeds = ["pause", "play", "play", "play"];
        for (int i = 0; i < 4; i++)
            for (int on = 0; on < 2; on++)
            {
                var c = k.Button(28, 20, on == 1 ? "gold" : "stone", on);
                // One pause sign for speed 0, then one, two or three arrows. The arrows step by
                // six pixels, so neighbours overlap by four; three of them start at x = 1, 7 and
                // 13.
                int n = i == 0 ? 1 : i;
                for (int j = 0; j < n; j++) g.Draw(c, speeds[i], (28 - 10 * n + 4 * (n - 1)) / 2 + j * 6 - (i > 1 ? 2 : 0), 4 + on, ol, Rgba.White, on == 1 ? P.Tone("gold", 2) : P.Tone("stone", 2));
                // Off and on lie side by side: speed 2 uses slots 4 and 5.
                k.Add("WndResource/mSpriteSpeedMenu", i * 2 + on, c);
            }
        k.Add("WndResource/mSpeedBase", 0, k.Panel(124, 26, "night", "stone"));
        k.Add("WndResource/bg", 0, k.Panel(288, 22, "night", "stone", 230));
        k.Add("WndResource/system", 0, k.Button(28, 28, "stone", 0, "gear"));
        k.Add("WndResource/system", 1, k.Button(28, 28, "stone", 1, "gear"));
        k.Add("WndResource/achievement", 0, k.Button(28, 28, "crimson", 0, "present"));
        k.Add("WndResource/achievement", 1, k.Button(28, 28, "crimson", 1, "present"));
        k.Add("WndResource/mNewSpr", 0, k.Badge("!", "red"));

        // ---- unit list: backgrounds, arrows (wait, disabled, select) for both lists, end masks, capacity, slot frames
        k.Add("WndUnitSelect/mSpritesBg", 0, k.Panel(288, 64, "purple", "gold", 235));
        k.Add("WndUnitSelect/mSpritesBg", 1, k.Panel(288, 64, "brown", "gold", 235));
        foreach (var (list, colour) in new[] { ("WndUnitSelect/mSpritesSelectUnit", "violet"), ("WndUnitSelect/mSpritesSelectTrap", "orange") })
        {
            // Slots run wait, disabled, selected, hence looks 0, 3, 1, first for the left arrow
            // and then in the same order for the right.
            k.Add(list, 0, k.Button(16, 48, colour, 0, "left"));
            k.Add(list, 1, k.Button(16, 48, colour, 3, "left"));
            k.Add(list, 2, k.Button(16, 48, colour, 1, "left"));
            k.Add(list, 3, k.Button(16, 48, colour, 0, "right"));
            k.Add(list, 4, k.Button(16, 48, colour, 3, "right"));
            k.Add(list, 5, k.Button(16, 48, colour, 1, "right"));
        }
        for (int i = 0; i < 4; i++)
        {
            var m = new Canvas(16, 58);
            // Masks 0 and 1 take the purple of background 0 and masks 2 and 3 the brown of
            // background 1, so the list seems to fade into its panel. Change the two together.
            uint baseCol = i < 2 ? P.Tone("purple", 1) : P.Tone("brown", 1);
            for (int y = 0; y < 58; y++)
                for (int x = 0; x < 16; x++)
                {
                    double t = i % 2 == 0 ? 1 - x / 15.0 : x / 15.0;   // even: fades out to the right (left end), odd: the right end
                    m.Set(x, y, Rgba.WithAlpha(baseCol, (int)(255 * t)));
                }
            k.Add("WndUnitSelect/mSpritesScrollMask", i, m);
        }
        k.Add("WndUnitSelect/mBtnCap", 0, k.Panel(72, 16, "night", "stone"));
        k.Add("UnitSelect/mSprites", 0, k.Panel(54, 56, "violet", "gold"));
        k.Add("UnitSelect/mSprites", 1, k.Panel(54, 56, "orange", "gold"));

        // ---- pop-ups, message backdrop, info bar, dimming, black layer, warning vignette
        k.Add("WndPopUp/mSprites", 0, k.Panel(256, 160));
        k.Add("WndPopUp/mSprites", 1, k.Panel(256, 120));
        // Wait and pressed looks in pairs, first for the green check and then for the red cross.
        k.Add("WndPopUp/mSpritesYN", 0, k.Button(94, 24, "green", 0, "check"));
        k.Add("WndPopUp/mSpritesYN", 1, k.Button(94, 24, "green", 1, "check"));
        k.Add("WndPopUp/mSpritesYN", 2, k.Button(94, 24, "red", 0, "xmark"));
        k.Add("WndPopUp/mSpritesYN", 3, k.Button(94, 24, "red", 1, "xmark"));
        var backdrop = new Canvas(100, 200);
        for (int y = 0; y < 200; y++) for (int x = 0; x < 100; x++) backdrop.Set(x, y, Rgba.Make(12, 8, 20, 230));
        k.Add("WndMsgPopUp/mSprites", 0, backdrop);
        k.Add("WndMsgPopUp/btn", 0, k.Panel(200, 32, "night", "red", 235));
        k.Add("WndInfoMsg/mSprBg", 0, k.Panel(288, 48, "night", "cyan", 235));
        k.Add("GUI/BlackBg", 0, Solid(200, 200, Rgba.Make(0, 0, 0)));
        k.Add("BlackLayer", 0, Solid(100, 100, Rgba.Make(0, 0, 0)));
        k.Add("Battle/warning", 0, Vignette(288, 488, P.Tone("red", 2)));
        k.Add("SpeechPopUp/mBlackSpr", 0, Solid(100, 200, Rgba.Make(12, 8, 20, 220)));

        // ---- unit card
        k.Add("UnitStatusWnd/mSprWndBg", 0, k.Panel(288, 98, "night", "violet"));
        k.Add("UnitStatusWnd/mSprWndBg", 1, k.Panel(288, 98, "night", "orange"));
        k.Add("UnitStatusWnd/mSprCancel", 0, k.Button(21, 21, "red", 0, "xmark"));
        k.Add("UnitStatusWnd/mSprCancel", 1, k.Button(21, 21, "red", 1, "xmark"));
        k.Add("UnitStatusWnd/mBtnDelete", 0, k.Button(30, 30, "crimson", 0, "trash"));
        k.Add("UnitStatusWnd/mBtnDelete", 1, k.Button(30, 30, "crimson", 1, "trash"));
        k.Add("UnitStatusWnd/mBtnRevive", 0, k.Button(30, 30, "lime", 0, "up"));
        k.Add("UnitStatusWnd/mBtnRevive", 1, k.Button(30, 30, "lime", 1, "up"));
        // These four are not wait and pressed pairs: slot 0 is a sunk stone plate without a
        // picture, and the others are raised buttons with one glyph each.
        k.Add("UnitStatusWnd/mBtnEffects", 0, k.Button(30, 30, "stone", 1));
        k.Add("UnitStatusWnd/mBtnEffects", 1, k.Button(30, 30, "green", 0, "up"));
        k.Add("UnitStatusWnd/mBtnEffects", 2, k.Button(30, 30, "blue", 0, "down"));
        k.Add("UnitStatusWnd/mBtnEffects", 3, k.Button(30, 30, "poison", 0, "skull"));
        k.Add("UnitStatusWnd/mMask", 0, Solid(288, 96, Rgba.Make(0, 0, 0)));
        // The position in this array is the slot in the four lists below, and the names serve only
        // for the count. fieldGlyphs must be as long, or the loop runs past its end; an empty
        // string there means no pictogram.
        string[] fields = ["name", "level", "hp", "atk", "def", "range", "love", "element", "skill"];
        string[] fieldGlyphs = ["", "up", "heart", "sword", "shield", "eye", "heart", "star", "note"];
        foreach (var (list, colour, pressed) in new[] { ("UnitStatusBtn/mBtn_Units", "purple", 0), ("UnitStatusBtn/mBtn_Units_b", "purple", 1), ("UnitStatusBtn/mBtn_Traps", "brown", 0), ("UnitStatusBtn/mBtn_Traps_b", "brown", 1) })
            for (int i = 0; i < fields.Length; i++)
                k.Add(list, i, FieldPlate(k, g, i == 8 ? 88 : 72, 20, colour, pressed == 1, fieldGlyphs[i]));
        k.Add("SkillInfo/mSprites", 0, k.Panel(144, 40, "night", "cyan"));
        k.Add("SkillInfo/mSprites", 1, k.Panel(144, 40, "night", "gold"));

        // ---- report list
        k.Add("WndReportList/mSprBg", 0, Strip(232, 16, Rgba.Make(12, 8, 20, 170)));
        k.Add("WndReportList/mSprBg", 1, Strip(248, 14, Rgba.Make(60, 20, 70, 190)));
        k.Add("WndReportList/mSprBg", 2, Strip(248, 14, Rgba.Make(110, 84, 20, 200)));
        k.Add("WndReportList/mSprIcons", 0, k.Glyph("excl", "yellow"));
        k.Add("WndReportList/mSprIcons", 1, k.Glyph("check", "lime"));

        // ---- result window
        // The result's banners: the game writes 「ステージクリア！」 and the like across them.
        k.Add("WndResult/mSprLogo", 0, Banner(k, "gold", 208, 40));
        k.Add("WndResult/mSprLogo", 1, Banner(k, "blue", 208, 40));
        k.Add("WndResult/mSprLogo", 2, Banner(k, "yellow", 208, 40));
        k.Add("WndResult/mSprSlime", 0, LordPicture(o, happy: true));
        k.Add("WndResult/mSprSlime", 1, LordPicture(o, happy: false));
        k.Add("WndResult/mSprResult", 0, k.Panel(224, 200, "night", "gold"));
        k.Add("WndResult/mSprCloseBtn", 0, k.Button(96, 32, "green", 0, "check"));
        k.Add("WndResult/mSprCloseBtn", 1, k.Button(96, 32, "green", 1, "check"));
        // The full experience bar, two light rows over the body and a dark last row.
        var bar = new Canvas(100, 6);
        bar.Fill(0, 0, 100, 6, P.Tone("yellow", 1)); bar.Fill(0, 0, 100, 2, P.Tone("yellow", 2)); bar.Fill(0, 5, 100, 1, P.Tone("yellow", 0));
        k.Add("WndResult/mSprExp", 0, bar);
        // One pixel of outline and one of stone surround a well of 100 × 6, so the bar in slot 0
        // fits exactly at 2, 2. Resize both together.
        var frame = new Canvas(104, 10);
        frame.Fill(0, 0, 104, 10, ol); frame.Fill(1, 1, 102, 8, P.Tone("stone", 2)); frame.Fill(2, 2, 100, 6, P.Tone("night", 0));
        k.Add("WndResult/mSprExp", 1, frame);

        // ---- stage list, summary, stage info, area markers, save/load, checkboxes and the common buttons
        k.Add("BtnStage/mIcons", 0, Pill(k, 16, 10, "red"));
        // Slot 1 has no picture, and the Pad call near the end secures the list's length of three.
        k.Add("BtnStage/mIcons", 2, k.Glyph("check", "lime", 14));
        k.Add("BtnStage/bg", 0, k.Panel(272, 44, "night", "stone"));
        k.Add("BtnStage/bg", 1, k.Panel(272, 44, "purple", "gold"));
        k.Add("WndSummary/mBaseTex", 0, k.Panel(40, 40, "navy", "steel"));
        k.Add("WndSummary/mSprCheckBox", 0, CheckBox(k, g, false));
        k.Add("WndSummary/mSprCheckBox", 1, CheckBox(k, g, true));
        k.Add("GUI/Window", 0, k.Panel(272, 200));
        k.Add("GUI/Window", 1, k.Panel(272, 320));
        k.Add("GUI/Window", 2, k.Panel(272, 420));
        (string Name, string Colour, string? Glyph, string? Label)[] buttons =
        [
            ("back", "stone", "left", null), ("next", "gold", "right", null), ("ok", "green", "check", null), ("cancel", "red", "xmark", null),
            ("close", "red", "xmark", null), ("wide", "violet", null, null), ("save", "blue", null, null), ("load", "teal", null, null),
        ];
        foreach (var (name, colour, glyph, label) in buttons)
        {
            // The three buttons without a pictogram get double width. The others are 80 × 28,
            // which Button treats as wide, so the back arrow stands at the left end and the next
            // arrow at the right.
            int w = name is "wide" or "save" or "load" ? 160 : 80;
            k.Add("GUI/Btn/" + name, 0, k.Button(w, 28, colour, 0, glyph, label));
            k.Add("GUI/Btn/" + name, 1, k.Button(w, 28, colour, 1, glyph, label));
            // Slot 2 is the disabled look, number 3; these buttons have no locked form.
            k.Add("GUI/Btn/" + name, 2, k.Button(w, 28, colour, 3, glyph, label));
        }
        var bigLock = new Canvas(64, 64);
        // LockBig returns 40 × 40, so an offset of 12 centres it in the 64 × 64 canvas.
        bigLock.Draw(LockBig(g), 12, 12);
        k.Add("BtnAreaUnlocked/mSprAreaLocked", 0, bigLock);
        // Title banners of the save and load screens; the game writes 「セーブ」 or 「ロード」 across them.
        k.Add("WndSaveLoad/mLogoSprites", 0, Banner(k, "cyan", 160, 32));
        k.Add("WndSaveLoad/mLogoSprites", 1, Banner(k, "lime", 160, 32));
        k.Add("WndSaveLoad/slot", 0, k.Panel(256, 80, "night", "stone"));
        k.Add("WndSaveLoad/slot", 1, k.Panel(256, 80, "purple", "gold"));

        // ---- event window: 0 tutorial with a portrait, 1 plain, 2 tutorial without a portrait, 3 demo
        k.Add("WndEvent/mSpriteBg", 0, k.Panel(268, 120, "night", "pink"));
        k.Add("WndEvent/mSpriteBg", 1, k.Panel(268, 90, "night", "gold"));
        k.Add("WndEvent/mSpriteBg", 2, k.Panel(268, 110, "night", "pink"));
        k.Add("WndEvent/mSpriteBg", 3, k.Panel(268, 160, "navy", "gold"));
        k.Add("WndEvent/skip", 0, k.Button(48, 20, "stone", 0, "right"));
        k.Add("WndEvent/skip", 1, k.Button(48, 20, "stone", 1, "right"));

        // ---- lottery: single and ten draws, the advert draw's counts, back / next in the draw window
        k.Add("WndGachaMenu/mGacha1Spr", 0, k.Button(120, 40, "cyan", 0, "gem"));
        k.Add("WndGachaMenu/mGacha1Spr", 1, k.Button(120, 40, "cyan", 1, "gem"));
        k.Add("WndGachaMenu/mGacha1Spr", 2, k.Button(120, 40, "cyan", 3, "gem"));
        k.Add("WndGachaMenu/mGacha10Spr", 0, k.Button(120, 40, "magenta", 0, "gem"));
        k.Add("WndGachaMenu/mGacha10Spr", 1, k.Button(120, 40, "magenta", 1, "gem"));
        k.Add("WndGachaMenu/mGacha10Spr", 2, k.Button(120, 40, "magenta", 3, "gem"));
        // Slot 2 is disabled and slot 3 locked, the reverse of the look numbers.
        k.Add("WndGachaMenu/mGacha10Spr", 3, k.Button(120, 40, "magenta", 2, "gem"));
        // The counts follow the four looks, so "3/5" is in slot 7.
        for (int n = 0; n <= 4; n++) k.Add("WndGachaMenu/mGacha10Spr", 4 + n, k.Badge(n + "/5", n < 5 ? "violet" : "grey"));
        k.Add("WndGacha/mBackSprite", 0, k.Button(80, 28, "stone", 0, "left"));
        k.Add("WndGacha/mBackSprite", 1, k.Button(80, 28, "stone", 1, "left"));
        k.Add("WndGacha/mBackSprite", 2, k.Button(80, 28, "gold", 0, "right"));
        k.Add("WndGacha/mBackSprite", 3, k.Button(80, 28, "gold", 1, "right"));
        // The two disabled forms stand at the end, after both wait and pressed pairs, so they are
        // not next to their own button.
        k.Add("WndGacha/mBackSprite", 4, k.Button(80, 28, "stone", 3, "left"));
        k.Add("WndGacha/mBackSprite", 5, k.Button(80, 28, "gold", 3, "right"));

        // ---- achievements and settings
        k.Add("WndAchievement/mIcons", 0, k.Glyph("present", "gold", 14));
        k.Add("WndAchievement/row", 0, k.Panel(256, 36, "night", "stone"));
        k.Add("WndConfig/cell", 0, Cell(k, false));
        k.Add("WndConfig/cell", 1, Cell(k, true));
        k.Add("WndConfig/minus", 0, k.Button(24, 24, "blue", 0, "minus"));
        k.Add("WndConfig/minus", 1, k.Button(24, 24, "blue", 1, "minus"));
        k.Add("WndConfig/plus", 0, k.Button(24, 24, "red", 0, "plus"));
        k.Add("WndConfig/plus", 1, k.Button(24, 24, "red", 1, "plus"));
        k.Add("WndConfig/level", 0, k.Button(14, 20, "stone", 0));
        k.Add("WndConfig/level", 1, k.Button(14, 20, "stone", 1));
        k.Add("WndConfig/link", 0, k.Button(120, 28, "teal", 0, "right"));
        k.Add("WndConfig/link", 1, k.Button(120, 28, "teal", 1, "right"));

        // ---- title
        k.Add("Title/logo", 0, TitleLogo(o, k));
        k.Add("Title/btn", 0, k.Button(160, 32, "purple", 0));
        k.Add("Title/btn", 1, k.Button(160, 32, "purple", 1));

        // Adds nothing when the list already has three slots.
        k.Pad("BtnStage/mIcons", 3);
        BuildKit(o, k);
    }

    private static Canvas MissionMark(Kit k)
    {
        // The disc touches all four sides of its canvas, and a two-pixel stem and dot in the
        // outline colour form an exclamation mark on the middle columns 5 and 6.
        var c = new Canvas(12, 12);
        var r = k.R("yellow");
        for (int y = 0; y < 12; y++) for (int x = 0; x < 12; x++) { double dx = x - 5.5, dy = y - 5.5; if (dx * dx + dy * dy <= 33) c.Set(x, y, y < 4 ? r[2] : r[1]); }
        Inset(c, k.Outline);
        c.Fill(5, 2, 2, 5, k.Outline);
        c.Fill(5, 8, 2, 2, k.Outline);
        return c;
    }

    private static Canvas FieldPlate(Kit k, Glyphs g, int w, int h, string colour, bool pressed, string glyph)
    {
        // The button is made without a glyph, since the pictogram is placed below, clear of the
        // well. At width 72 the well covers x = 32 to 67 and the glyph x = 3 to 12; at height 20
        // the well ends at row 15, above the lip.
        var c = k.Button(w, h, colour, pressed ? 1 : 0);
        // A darker well on the right where the value is written.
        c.Fill(w / 2 - 4, 3, w / 2, h - 7, Rgba.Make(10, 6, 20, 120));
        // An empty name must be caught here, as Glyphs.Draw would throw on a name it does not
        // know. The extra pixel lets the glyph sink with the pressed plate.
        if (glyph.Length > 0) g.Draw(c, glyph, 3, (h - 12) / 2 + (pressed ? 1 : 0), k.Outline, Rgba.White, k.P.Tone(colour, 2));
        return c;
    }

    private static Canvas CheckBox(Kit k, Glyphs g, bool on)
    {
        var c = new Canvas(16, 16);
        // Each fill covers part of the one before: the outline remains as a one-pixel border and
        // the light tone as the two top rows.
        c.Fill(0, 0, 16, 16, k.Outline);
        c.Fill(1, 1, 14, 14, k.P.Tone("cream", 1));
        c.Fill(1, 1, 14, 2, k.P.Tone("cream", 2));
        if (on) g.Draw(c, "check", 3, 2, k.Outline, k.P.Tone("green", 2), k.P.Tone("green", 1));
        return c;
    }

    private static Canvas Cell(Kit k, bool lit)
    {
        var c = new Canvas(12, 16);
        var r = lit ? k.R("yellow") : k.R("night");
        // Painted from the outside in, so the order matters: body after border, then four light
        // rows above and three dark ones below.
        c.Fill(0, 0, 12, 16, k.Outline);
        c.Fill(1, 1, 10, 14, r[1]);
        c.Fill(1, 1, 10, 4, r[2]);
        c.Fill(1, 12, 10, 3, r[0]);
        return c;
    }

    private static Canvas Solid(int w, int h, uint col)
    {
        var c = new Canvas(w, h);
        c.Clear(col);
        return c;
    }

    private static Canvas Strip(int w, int h, uint col)
    {
        var c = new Canvas(w, h);
        // The alpha grows over eight pixels from either end: for a colour of alpha 170, column 0
        // has 0, column 4 has 85 and column 8 on the full 170.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) c.Set(x, y, Rgba.WithAlpha(col, (int)(Rgba.A(col) * Math.Min(1, Math.Min(x, w - 1 - x) / 8.0))));
        return c;
    }

    private static Canvas Vignette(int w, int h, uint col)
    {
        // Transparent in the middle, reddening towards the edges: the danger warning of the battle.
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance to the nearest edge, in units of 40 pixels; pixels at 1 or more are
                // skipped and stay transparent.
                double d = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y)) / 40.0;
                if (d >= 1) continue;
                // Squaring makes the red drop quickly: 255 at the edge, 63 at 20 pixels in and
                // nothing from 40 on.
                c.Set(x, y, Rgba.WithAlpha(col, (int)(255 * (1 - d) * (1 - d))));
            }
        return c;
    }

    private static Canvas LockBig(Glyphs g)
    {
        var c = new Canvas(10, 10);
        // The highlight is given alpha 0, so only the lock's ink shows, in white, and the rest
        // stays see-through.
        g.Draw(c, "lock", 0, 0, Rgba.White, Rgba.Make(255, 255, 255, 0));
        return c.Scale(4);
    }

    /// <summary>The lord, enlarged: cheering with a raised fist when the stage is cleared, or fallen by his grave.</summary>
    private static Canvas LordPicture(ArtOutput o, bool happy)
    {
        var p = o.Programs["Monster_Grimbo"];
        // A pose that is not defined gives null, and the figure is then rendered with no pose, as
        // for the faces.
        var pose = o.Motions.Poses.GetValueOrDefault(happy ? "open" : "squash");
        var fig = p.Render("front", pose, o.Palette);
        if (!happy)
        {
            // Slumped: the figure leans over, pale, with the grave beside it.
            var grave = o.Programs["Common"].Render("tomb", null, o.Palette);
            var both = new Canvas(70, 44);
            // The grave is drawn first, so the leaning figure lies over it where they meet.
            both.Draw(grave, 34, 4);
            both.DrawTransformed(fig, 18, 42, 24, 42, 1, 1, -12, false, Rgba.Make(170, 170, 210), 1);
            return both.Scale(2);
        }
        return fig.Scale(2);
    }

    private static Canvas TitleLogo(ArtOutput o, Kit k)
    {
        // The logo measures 148 × 35, which makes the whole picture 164 × 61.
        var logo = k.Logo("GRIMBO", "violet", 6);
        var c = new Canvas(logo.Width + 16, logo.Height + 26);
        // Little horns on the first letter and the lord peeking over the word.
        var lord = o.Programs["Monster_Grimbo"].Render("front", null, o.Palette);
        // The lord is drawn before the word, which starts at row 22 and so covers whatever of him
        // reaches below that; this is why he seems to look over it.
        c.Draw(lord, c.Width - lord.Width - 2, 0);
        c.Draw(logo, 4, 22);
        // The game writes its Japanese subtitle under the name.
        return c;
    }
}
