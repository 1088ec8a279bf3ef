/*
 * Composes a title, a creation and a battle screen from the generated sprites and sets them side
 * by side on one canvas. Render draws the sample dungeon once and hands it to Creation and Battle,
 * which cut the same view out of it. Pieces are then painted from back to front with Put, Sliced
 * and Number, so the order of the calls decides what covers what. Put and Sliced quietly leave out
 * a piece whose list or slot is missing, so a partly made set of art still gives a picture.
 */
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Gallery;

/// <summary>
/// Two 288 × 488 mock screens built from the window kit over the sample dungeon (creation and battle), to
/// judge whether the pieces read together at the game's own scale. Positions are only indicative.
/// </summary>
public static class ScreenMock
{
    public static Canvas Render(ArtOutput o, LabelFont font)
    {
        var world = DungeonPreview.Render(o);
        // Three panels of 288 with two gaps of 12, so they start at x = 0, 300 and 600.
        var sheet = new Canvas(288 * 3 + 24, 488);
        sheet.Clear(Rgba.Make(20, 16, 24));
        sheet.Draw(Title(o), 0, 0);
        sheet.Draw(Creation(o, world, font), 288 + 12, 0);
        sheet.Draw(Battle(o, world), 2 * (288 + 12), 0);
        return sheet;
    }

    /// <summary>
    /// Places a sprite so that its pivot lands on (x, y), taking it from the first atlas that
    /// contains its name. An unknown list, an index past the end or an empty slot draws nothing;
    /// the index must not be negative, as that is not tested.
    /// </summary>
    private static void Put(Canvas c, ArtOutput o, string list, int index, int x, int y)
    {
        if (!o.Lists.TryGetValue(list, out var l) || index >= l.Count || l[index] is not { } name) return;
        foreach (var a in o.Atlases.Values)
            if (a.Contains(name)) { var s = a.Get(name); c.Draw(s.Image, x - s.Px, y - s.Py); return; }
    }

    /// <summary>A kit piece nine-sliced to w × h with its top-left at (x, y), as the game draws it.</summary>
    private static void Sliced(Canvas c, ArtOutput o, string list, int index, int x, int y, int w, int h)
    {
        if (!o.Lists.TryGetValue(list, out var l) || index >= l.Count || l[index] is not { } name) return;
        var img = o.Atlases[Ui.UiArt.AtlasName].Get(name).Image;
        // The border width is looked up by list name, with 6 for lists that have no entry.
        int m = Ui.UiArt.Slices.GetValueOrDefault(list, 6);
        // The cuts of the source and of the target. A piece 24 wide with m = 6 drawn 160 wide is
        // cut at 0, 6, 18, 24 and laid out at 0, 6, 154, 160: the corners keep their size and the
        // 12 middle pixels stretch over 148. Below a width of 2 × m the middle gets no pixels.
        int[] sx = [0, m, img.Width - m, img.Width], dx = [0, m, w - m, w];
        int[] sy = [0, m, img.Height - m, img.Height], dy = [0, m, h - m, h];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                for (int py = dy[row]; py < dy[row + 1]; py++)
                    for (int px = dx[col]; px < dx[col + 1]; px++)
                    {
                        // Nearest pixel of the piece, stretched over its part of the panel.
                        int spanD = dx[col + 1] - dx[col], spanS = sx[col + 1] - sx[col];
                        int spanDy = dy[row + 1] - dy[row], spanSy = sy[row + 1] - sy[row];
                        // Integer division rounds down, so the result stays inside its own band of
                        // the source. In the example above, px = 80 reads 6 + 74 * 12 / 148 = 12.
                        int qx = sx[col] + (px - dx[col]) * spanS / Math.Max(1, spanD);
                        int qy = sy[row] + (py - dy[row]) * spanSy / Math.Max(1, spanDy);
                        c.Blend(x + px, y + py, img.Get(qx, qy));
                    }
    }

    /// <summary>
    /// The sheet holds its digits in runs of ten, and baseIndex is where a run starts: 380 with
    /// base 10 uses sprites 13, 18 and 10, seven pixels apart. The value must not be negative,
    /// because a minus sign would be turned into an index like a digit.
    /// </summary>
    private static void Number(Canvas c, ArtOutput o, int baseIndex, int value, int x, int y)
    {
        string digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < digits.Length; i++) Put(c, o, "Number/mSprNumber", baseIndex + (digits[i] - '0'), x + i * 7, y);
    }

    private static Canvas Title(ArtOutput o)
    {
        // The title's backdrop is a field of wall tiles under the title light (0.8, 0.8, 0.8).
        var c = new Canvas(288, 488);
        // Tiles start up and left of the canvas and run past its far edges, so the backdrop has no
        // bare border. The formula mixes the nine pieces without a random source, so each run
        // looks the same: column 2, row 1 gives 17 % 9 = 8.
        for (int y = 0; y < 21; y++)
            for (int x = 0; x < 12; x++)
                Put(c, o, "Wall/mSprites", (x * 7 + y * 3) % 9, x * 32 - 48 + 32, y * 32 - 16);
        // Darkens what is on the canvas so far, so it must come after the tiles and before the
        // logo and buttons, which keep their full colour.
        for (int i = 0; i < c.Pixels.Length; i++) c.Pixels[i] = Rgba.Multiply(c.Pixels[i], Rgba.Make(150, 150, 160));
        if (o.Lists.TryGetValue("Title/logo", out var l) && l[0] is { } name)
        {
            var s = o.Atlases["ui"].Get(name);
            c.Draw(s.Image, (288 - s.Image.Width) / 2, 90);
        }
        // The game writes the buttons' Japanese labels on the kit's buttons.
        Sliced(c, o, "Kit/button/gold", 0, 64, 236, 160, 34);
        Sliced(c, o, "Kit/button/primary", 2, 64, 282, 160, 30);
        Sliced(c, o, "Kit/button/primary", 0, 64, 322, 160, 30);
        return c;
    }

    private static Canvas Creation(ArtOutput o, Canvas world, LabelFont font)
    {
        var c = new Canvas(288, 488);
        // Takes the dungeon from x = 128 on, then blacks out the bottom 40 rows as a ground for
        // what is painted there later.
        c.Draw(world, 0, 0, 128, 0, 288, 488);
        c.Fill(0, 448, 288, 40, Rgba.Make(0, 0, 0));
        Put(c, o, "WndResource/bg", 0, 0, 0);
        Put(c, o, "IconSprite/cost", 0, 107, 4); Number(c, o, 0, 1250, 130, 10);
        Put(c, o, "IconSprite/cost", 1, 166, 4); Number(c, o, 10, 380, 186, 10);
        Put(c, o, "IconSprite/cost", 2, 225, 4); Number(c, o, 20, 55, 245, 10);
        Put(c, o, "WndResource/system", 0, 4, 24);
        Put(c, o, "WndResource/achievement", 0, 36, 24);
        Put(c, o, "WndResource/mNewSpr", 0, 56, 22);
        // The unit list above the command bar.
        Put(c, o, "WndUnitSelect/mSpritesBg", 0, 0, 336);
        Put(c, o, "WndUnitSelect/mSpritesSelectUnit", 0, 0, 344);
        Put(c, o, "WndUnitSelect/mSpritesSelectUnit", 3, 272, 344);
        // Five unit slots, 50 pixels apart. Within a slot the frame goes first, then the face,
        // cost and element sign on top of it; the costs run from 50 to 150 in steps of 25.
        for (int s = 0; s < 5; s++)
        {
            int x = 18 + 50 * s;
            Put(c, o, "UnitSelect/mSprites", 0, x, 340);
            Put(c, o, "GUI/CharaFace/mFace", s + 1, x + 2, 342);
            Put(c, o, "IconSprite/cost", 0, x - 2, 386);
            Number(c, o, 0, 50 + 25 * s, x + 12, 392);
            Put(c, o, "IconSprite/element", s % 3, x + 38, 342);
        }
        Put(c, o, "GUI/CharaFace/mIcons", 0, 60, 338);
        Put(c, o, "WndMainMenu/mWaku", 0, 0, 400);
        string[] cmds = ["dig", "wall", "summon", "trap", "treasure", "gate"];
        for (int i = 0; i < 6; i++) Put(c, o, "BtnMainMenu/" + cmds[i], i == 2 ? 1 : 0, 4 + i * 47, 406);
        // The two signs sit 30 pixels into the third and fifth command buttons, at x = 128 and
        // 222, so they must follow the loop that paints the buttons and use its spacing of 47.
        Put(c, o, "BtnMainMenu/mIcons", 0, 4 + 2 * 47 + 30, 404);
        Put(c, o, "BtnMainMenu/mIcons", 1, 4 + 4 * 47 + 30, 404);
        // The instruction bar above the list (the game writes its line on it) and a tooltip.
        Sliced(c, o, "Kit/frame", 3, 0, 306, 288, 26);
        Sliced(c, o, "Kit/tooltip", 0, 150, 286, 90, 16);
        _ = font;
        return c;
    }

    private static Canvas Battle(ArtOutput o, Canvas world)
    {
        var c = new Canvas(288, 488);
        // The view starts 128 pixels into the dungeon, which is why the unit positions below are
        // written as cell * 32 - 128. Change one and the other must follow, or the bars drift off
        // their units.
        c.Draw(world, 0, 0, 128, 0, 288, 488);
        c.Fill(0, 448, 288, 40, Rgba.Make(0, 0, 0));
        Put(c, o, "WndResource/bg", 0, 0, 0);
        Put(c, o, "WndResource/mSpeedBase", 0, 150, 22);
        // Picks sprites 0, 3, 4 and 6: each button has a pair, and only the second button shows
        // the other one of its pair.
        for (int i = 0; i < 4; i++) Put(c, o, "WndResource/mSpriteSpeedMenu", i * 2 + (i == 1 ? 1 : 0), 153 + i * 30, 25);
        // HP bars and numbers over units in the sample dungeon (Grimbo at cell (8, 6) → view x 8*32-128 = 128).
        Put(c, o, "HpBar/mHpBarPL", 5, 6 * 32 - 128 + 3, 7 * 32 - 14);
        Put(c, o, "HpBar/mHpBarIcon", 0, 6 * 32 - 128 - 5, 7 * 32 - 13);
        Put(c, o, "HpBar/mHpBarEN", 3, 8 * 32 - 128 + 3, 2 * 32 - 14);
        Number(c, o, 30, 128, 8 * 32 - 128 + 6, 2 * 32 - 24);
        Number(c, o, 130, 256, 9 * 32 - 128 + 4, 3 * 32 - 30);
        Put(c, o, "Battle/warning", 0, 0, 0);
        // Report lines.
        for (int k = 0; k < 3; k++)
        {
            Put(c, o, "WndReportList/mSprBg", 0, 0, 48 + 18 * k);
            Put(c, o, "IconSprite/miniFace", k == 0 ? 40 : k == 1 ? 1 : 51, 2, 48 + 18 * k);
        }
        Put(c, o, "WndMainMenu/mWaku", 0, 0, 400);
        for (int p = 0; p < 4; p++) Put(c, o, "PowerBtn/" + p, p switch { 0 => 0, 1 => 2, 2 => 3, _ => 1 }, 8 + p * 46, 406);
        // Twelve orbs in two rows of six. The first seven use sprite 0, the eighth sprite 3 and
        // the last four sprite 6; the eighth, b = 7, lands at x = 211, y = 424.
        for (int b = 0; b < 12; b++) Put(c, o, "ManaOrb/mSprMana", b < 7 ? 0 : b == 7 ? 3 : 6, 196 + (b % 6) * 15, 408 + (b / 6) * 16);
        // A unit card.
        Put(c, o, "UnitStatusWnd/mSprWndBg", 0, 0, 300);
        Put(c, o, "GUI/CharaFace/mFace", 0, 11, 311);
        Put(c, o, "UnitStatusWnd/mSprCancel", 0, 264, 304);
        // Six buttons in two rows of three, sprites 2 to 4 above and 5 to 7 below, in columns at x
        // = 62, 135 and 208. They come after the card's background, which would otherwise cover
        // them.
        for (int i = 0; i < 3; i++) Put(c, o, "UnitStatusBtn/mBtn_Units", 2 + i, 62 + 73 * i, 329);
        for (int i = 0; i < 3; i++) Put(c, o, "UnitStatusBtn/mBtn_Units", 5 + i, 62 + 73 * i, 349);
        for (int i = 0; i < 3; i++) Put(c, o, "IconSprite/skill", 20 + i * 7, 12 + 90 * i, 371);
        return c;
    }
}
