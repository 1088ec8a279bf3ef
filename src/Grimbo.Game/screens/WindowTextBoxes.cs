using Grimbo.Engine.Scene;

namespace Grimbo.Game.Screens;

/// <summary>
/// The text boxes of the information, settings, save and credits windows (listed in
/// <see cref="TextBoxes.All"/> with the others), and the inks those windows write in.
/// </summary>
public static class WindowTextBoxes
{
    public static readonly TextBoxes.TextBox Label = new("window.label", 60, 9, 1);
    public static readonly TextBoxes.TextBox Value = new("window.value", 40, 10, 1);
    public static readonly TextBoxes.TextBox Plus = new("window.plus", 30, 9, 1);
    public static readonly TextBoxes.TextBox Info = new("window.info", 240, 10, 1);
    public static readonly TextBoxes.TextBox DictName = new("dictionary.name", 150, 13, 1);
    public static readonly TextBoxes.TextBox SkillName = new("dictionary.skill", 150, 10, 1);
    public static readonly TextBoxes.TextBox ConfigLabel = new("config.label", 120, 11, 1);
    public static readonly TextBoxes.TextBox SlotText = new("saveload.slot", 60, 11, 1);
    public static readonly TextBoxes.TextBox SlotNote = new("saveload.note", 60, 8, 2);
    public static readonly TextBoxes.TextBox CreditHeading = new("credit.heading", 236, 11, 1);
    public static readonly TextBoxes.TextBox CreditLine = new("credit.line", 236, 9, 2);
    public static readonly TextBoxes.TextBox Licence = new("credit.licence", 244, 7, 34);
    public static readonly TextBoxes.TextBox TutorialText = new("event.text.picture", 248, 11, 3);

    public static IReadOnlyList<TextBoxes.TextBox> All { get; } =
    [
        Label, Value, Plus, Info, DictName, SkillName, ConfigLabel,
        SlotText, SlotNote, CreditHeading, CreditLine, Licence, TutorialText,
    ];

    public static readonly ColorF Gold = new(1f, 0.82f, 0.4f, 1f);
    public static readonly ColorF Pale = new(0.75f, 0.85f, 1f, 1f);
    public static readonly ColorF PlusInk = new(0.55f, 1f, 0.55f, 1f);
    public static readonly ColorF SoulInk = new(0.7f, 0.8f, 1f, 1f);
    public static readonly ColorF RibbonInk = new(0.16f, 0.1f, 0.2f, 1f);
    public static readonly ColorF Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly ColorF Present = new(1f, 0.95f, 0.35f, 1f);

    /// <summary>About how wide a line is drawn: a full-width letter takes the font size, others a little over half.</summary>
    public static float Measure(string text, float fontSize)
    {
        float w = 0f;
        foreach (char c in text) w += c >= '\u2E80' ? fontSize : fontSize * 0.55f;
        return w;
    }
}
