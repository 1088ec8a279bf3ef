using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Icons;

/// <summary>
/// The icon lists that picture a digit or a sign (the "IconSprite" template's number and string sets),
/// drawn from the same glyphs as the floating numbers so a window shows them in the game's one hand.
/// Pivots at the top-left, like every other icon.
/// </summary>
public static class IconLists
{
    public const string NumberList = "IconSprite/number";
    public const string StringList = "IconSprite/string";

    /// <summary>Signs of the string set by index, as entries of the number symbols: + − × / : % ↑ ♥.</summary>
    public static readonly int[] Signs = [0, 1, 11, 4, 5, 10, 2, 12];

    public static void Build(ArtOutput o)
    {
        // Digits 0..9 in white, the plain sheet of the floating numbers.
        for (int d = 0; d < 10; d++) Copy(o, "Number/mSprNumber", 30 + d, NumberList, d);
        for (int i = 0; i < Signs.Length; i++) Copy(o, "Number/mSprEtc", Signs[i], StringList, i);
    }

    private static void Copy(ArtOutput o, string fromList, int fromIndex, string list, int index)
    {
        if (!o.Lists.TryGetValue(fromList, out var from) || fromIndex >= from.Count || from[fromIndex] is not { } name)
            throw new InvalidOperationException($"{list}/{index} needs {fromList}/{fromIndex}, which is not made");
        foreach (var a in o.Atlases.Values)
            if (a.Contains(name))
            {
                var s = a.Get(name);
                o.AddListSprite(a.Name, list, index, s.Image, 0, 0, trim: false);
                return;
            }
        throw new InvalidOperationException($"{fromList}/{fromIndex} is in no atlas");
    }
}
