using System.Text;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;

namespace Grimbo.Game.Screens;

/// <summary>
/// What the screens show right now, as words: every open window (oldest first, the top one last) with
/// its visible buttons (label, id, kind, usable or not) and its visible texts. Tests assert on it, and
/// it prints as plain lines for a person to read.
/// </summary>
public sealed record UiListing(IReadOnlyList<UiListing.Window> Windows)
{
    public sealed record ButtonEntry(string Label, string? Id, eBtnType Type, bool Enabled, float X, float Y);

    public sealed record Window(string Name, string? Scene, int State, IReadOnlyList<ButtonEntry> Buttons, IReadOnlyList<string> Texts);

    /// <summary>The newest open window, if any.</summary>
    public Window? Top => Windows.Count == 0 ? null : Windows[^1];

    public IEnumerable<string> Texts => Windows.SelectMany(w => w.Texts);
    public IEnumerable<ButtonEntry> Buttons => Windows.SelectMany(w => w.Buttons);
    public IEnumerable<string> WindowNames => Windows.Select(w => w.Name);

    public static UiListing Take(ScreenContext ctx)
    {
        var windows = new List<Window>();
        foreach (var w in ctx.Open)
        {
            if (w.Object.IsDestroyed || w.IsClosing || !w.Object.ActiveInHierarchy) continue;
            var buttons = new List<ButtonEntry>();
            foreach (var b in w.Buttons)
            {
                if (!ScreenWindow.IsShown(b)) continue;
                var c = b.ViewCentre;
                string label = b.Label.Length > 0 ? b.Label : b.Caption ?? "";
                if (label.Length == 0)
                {
                    // A button without a label of its own is named by what is written on it.
                    var inner = new List<string>();
                    foreach (var ch in b.Object.Children) CollectTexts(ch, inner);
                    label = string.Join(" ", inner);
                }
                buttons.Add(new ButtonEntry(label, b.MenuId, b.BtnType, b.IsEnabled && b.Collider?.Enabled != false, c.X, c.Y));
            }
            var texts = new List<string>();
            CollectTexts(w.Object, texts);
            windows.Add(new Window(w.WindowName, w.SceneName, w.State, buttons, texts));
        }
        return new UiListing(windows);
    }

    static void CollectTexts(SceneObject o, List<string> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        // A button's label is listed with the button.
        if (o.GetComponent<KitButton>() != null && o.Parent != null && o.GetComponent<ScreenWindow>() == null) return;
        var t = o.GetComponent<GameTextBehaviour>();
        if (t?.Renderer is { Enabled: true } && t.OriginalText.Trim().Length > 0) into.Add(t.OriginalText);
        foreach (var c in o.Children) CollectTexts(c, into);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var w in Windows)
        {
            sb.Append("window ").Append(w.Name);
            if (w.Scene != null) sb.Append(" (").Append(w.Scene).Append(')');
            sb.AppendLine();
            foreach (var b in w.Buttons)
            {
                sb.Append("  button ").Append(b.Label.Length > 0 ? "「" + b.Label + "」" : "(picture)");
                if (b.Id != null) sb.Append(" #").Append(b.Id);
                if (!b.Enabled) sb.Append(" [disabled]");
                sb.AppendLine();
            }
            foreach (var t in w.Texts) sb.Append("  text ").AppendLine(t.Replace('\n', ' '));
        }
        return sb.ToString();
    }
}
