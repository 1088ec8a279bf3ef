using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Icons;

/// <summary>
/// The program's icon: the emblem of art/icon/ in the sizes a window, a desktop entry and a Windows
/// shortcut ask for, written as Icon/grimbo-N.png and Icon/grimbo.ico (PNG images inside).
/// </summary>
public static class AppIcon
{
    /// <summary>Each size and how it is made: drawn at 16 or 32 and enlarged by a whole step.</summary>
    public static readonly (int Size, int Drawn)[] Sizes = [(16, 16), (24, 24), (32, 32), (48, 16), (64, 32), (128, 32), (256, 32)];

    /// <summary>The sizes the .ico carries.</summary>
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    public const string Folder = "Icon";

    /// <summary>The icon at every size, by size.</summary>
    public static SortedDictionary<int, Canvas> Build(string sourceDir, Palette palette)
    {
        var drawn = new Dictionary<int, Canvas>();
        foreach (int n in new[] { 16, 32 })
        {
            string rel = $"icon/icon{n}.shape";
            var p = ShapeProgram.Parse("art/" + rel, File.ReadAllText(Path.Combine(sourceDir, rel)), palette);
            if (p.Width != n || p.Height != n) throw new ArtSourceException(p.File, 1, $"the icon must be {n} × {n}");
            var c = p.Render("badge", null, palette);
            c.Draw(p.Render("lord", null, palette), 0, 0);
            drawn[n] = c;
        }
        // 24: the small emblem with a pixel of room, for the sizes a panel uses.
        var s24 = new Canvas(24, 24);
        s24.Draw(drawn[16], 4, 4);
        var icons = new SortedDictionary<int, Canvas>();
        foreach (var (size, from) in Sizes)
            icons[size] = size == 24 ? s24 : drawn[from].Scale(size / from);
        return icons;
    }

    public static void Write(SortedDictionary<int, Canvas> icons, string outDir)
    {
        string dir = Path.Combine(outDir, Folder);
        Directory.CreateDirectory(dir);
        var pngs = new SortedDictionary<int, byte[]>();
        foreach (var (size, c) in icons)
        {
            pngs[size] = Png.Encode(c);
            File.WriteAllBytes(Path.Combine(dir, $"grimbo-{size}.png"), pngs[size]);
        }
        File.WriteAllBytes(Path.Combine(dir, "grimbo.ico"), Ico(IcoSizes.Where(pngs.ContainsKey).Select(n => (n, pngs[n]))));
    }

    /// <summary>An .ico of PNG images: a 6-byte header, a 16-byte entry per image, then the images.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);              // reserved
        w.Write((ushort)1);              // an icon
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));   // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);            // no palette
            w.Write((byte)0);            // reserved
            w.Write((ushort)1);          // colour planes
            w.Write((ushort)32);         // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }
}
