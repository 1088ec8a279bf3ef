/*
 * Gathers sprites by name and lays them out on one sheet. Add trims a picture and looks for an
 * equal one, so several names may point to one AtlasSprite. Pack gives each distinct picture its
 * place and draws the sheet, and ToJson lists the names with those places. The order is therefore
 * all Adds, then Pack, then ToJson, as positions and sheet reflect only the sprites known when
 * Pack ran.
 */
using System.Text.Json;
using Grimbo.Art.Imaging;

namespace Grimbo.Art.Sprites;

/// <summary>A sprite placed in an atlas: its rectangle and its pivot (pixels from its top-left).</summary>
public sealed record AtlasSprite(string Name, Canvas Image, int Px, int Py)
{
    /// <summary>
    /// Top-left corner on the sheet, set by Pack; 0 until then.
    /// </summary>
    public int X, Y;
}

/// <summary>
/// Collects named sprites, trims them to their visible pixels, shares identical pictures and packs them
/// into one RGBA sheet by shelves.
/// </summary>
public sealed class AtlasBuilder(string name)
{
    public string Name { get; } = name;
    private readonly Dictionary<string, AtlasSprite> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AtlasSprite> _byContent = new(StringComparer.Ordinal);
    private readonly List<AtlasSprite> _unique = [];
    /// <summary>
    /// One entry per name in the order added, shared pictures included, whereas _unique holds each
    /// picture once for packing.
    /// </summary>
    private readonly List<(string Name, AtlasSprite Same)> _order = [];
    public Canvas? Sheet { get; private set; }

    public bool Contains(string sprite) => _byName.ContainsKey(sprite);
    public IEnumerable<string> SpriteNames => _order.Select(o => o.Name);
    public AtlasSprite Get(string sprite) => _byName[sprite];

    /// <summary>Adds a sprite; with <paramref name="trim"/> the empty border is cut and the pivot follows.</summary>
    public void Add(string sprite, Canvas image, int px, int py, bool trim = true)
    {
        if (_byName.ContainsKey(sprite)) throw new InvalidOperationException($"sprite '{sprite}' is added twice to atlas '{Name}'");
        if (trim)
        {
            var (x, y, w, h) = image.OpaqueBounds();
            // Blank pictures are reduced to one transparent pixel with pivot 0, so trimmed blanks
            // all share a single entry.
            if (w == 0) { image = new Canvas(1, 1); px = 0; py = 0; }
            else if (w != image.Width || h != image.Height) { image = image.Crop(x, y, w, h); px -= x; py -= y; }
        }
        string key = ContentKey(image, px, py);
        if (!_byContent.TryGetValue(key, out var same))
        {
            // An untrimmed image is kept by reference, so the caller must not draw on it
            // afterwards; its key would no longer match its pixels.
            same = new AtlasSprite(sprite, image, px, py);
            _byContent[key] = same;
            _unique.Add(same);
        }
        _byName[sprite] = same;
        _order.Add((sprite, same));
    }

    /// <summary>
    /// Size and pivot are part of the key because the shared record carries both: equal pixels with
    /// different pivots stay separate.
    /// </summary>
    private static string ContentKey(Canvas c, int px, int py)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Pixels.AsSpan()));
        return $"{c.Width}x{c.Height}:{px},{py}:{Convert.ToHexString(hash)}";
    }

    public Canvas Pack(int width = 1024)
    {
        const int pad = 1;
        // Tall sprites go first so that those on a shelf have similar heights. The final ordering
        // by name makes the layout independent of the order of the Adds.
        var sorted = _unique.OrderByDescending(s => s.Image.Height).ThenByDescending(s => s.Image.Width).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        width = Math.Max(width, sorted.Count == 0 ? 1 : sorted.Max(s => s.Image.Width) + pad);
        int x = 0, y = 0, shelf = 0;
        foreach (var s in sorted)
        {
            // Starts a new shelf below the tallest sprite of the current one. At width 1024, a 600
            // × 40 sprite leaves x at 601, so one of 500 × 30 moves to (0, 41) and the sheet
            // becomes 71 high.
            if (x + s.Image.Width > width) { x = 0; y += shelf + pad; shelf = 0; }
            s.X = x; s.Y = y;
            x += s.Image.Width + pad;
            shelf = Math.Max(shelf, s.Image.Height);
        }
        int height = Math.Max(1, y + shelf);
        var sheet = new Canvas(width, height);
        foreach (var s in sorted) sheet.Copy(s.Image, s.X, s.Y, 0, 0, s.Image.Width, s.Image.Height);
        Sheet = sheet;
        return sheet;
    }

    public byte[] ToJson()
    {
        if (Sheet is null) throw new InvalidOperationException("pack the atlas first");
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("image", Name + ".png");
            w.WriteStartArray("sprites");
            // Names that share a picture each get an entry, with the same rectangle and pivot.
            foreach (var (n, s) in _order)
            {
                w.WriteStartObject();
                w.WriteString("name", n);
                w.WriteNumber("x", s.X); w.WriteNumber("y", s.Y);
                w.WriteNumber("w", s.Image.Width); w.WriteNumber("h", s.Image.Height);
                w.WriteNumber("px", s.Px); w.WriteNumber("py", s.Py);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
