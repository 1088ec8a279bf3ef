using Grimbo.Engine.Scene;
using Grimbo.Engine.Text;
using Grimbo.Game.Tests.Host;
using Grimbo.Game.Ui;

namespace Grimbo.Game.Tests.Screens;

/// <summary>
/// Measures every text on the screens with the bundled font, as the window lays it out: a text that needs
/// more lines than its box holds (a button's label more than one) spills over what lies around it.
/// </summary>
static class TextFit
{
    static readonly Lazy<TrueTypeMetrics> Font = new(() => TrueTypeMetrics.Load(
        Path.Combine(Path.GetDirectoryName(DesktopProgram.AssemblyPath)!, "assets", "fonts", "VL-Gothic-Regular.ttf")));

    /// <summary>What overflows on the screens now, one line each (text, box, lines).</summary>
    public static List<string> Overflows(SceneWorld world)
    {
        var bad = new List<string>();
        foreach (var root in world.Roots) Walk(root, bad);
        return bad;
    }

    static void Walk(SceneObject o, List<string> bad)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<TextRenderer>() is { Enabled: true } t && t.Text.Length > 0)
        {
            o.GetWorldTransform(out _, out var scale, out _);
            float size = t.FontSize * MathF.Abs(scale.Y), w = t.RectSize.X * MathF.Abs(scale.X), h = t.RectSize.Y * MathF.Abs(scale.Y);
            float lineH = size * LineBreaker.LINE_HEIGHT + t.LineSpacing;
            int lines = LineBreaker.CountLines(t.Text, w + 0.5f, Font.Value.At(size));
            bool label = o.Parent?.GetComponent<KitButton>() != null;
            int room = label ? 1 : Math.Max(1, (int)((h + 1f) / lineH));
            if (lines > room)
                bad.Add($"「{t.Text.Replace("\n", "/")}」 needs {lines} lines in {(label ? "the label of" : "a box of")} {w:0} × {h:0} at size {size:0.#} ({room} line(s)), under {Where(o)}");
        }
        foreach (var c in o.Children) Walk(c, bad);
    }

    static string Where(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o.Parent; p != null && names.Count < 4; p = p.Parent) names.Add(p.Name);
        return string.Join(" < ", names);
    }
}
