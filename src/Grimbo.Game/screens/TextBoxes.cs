using Grimbo.Engine.Text;

namespace Grimbo.Game.Screens;

/// <summary>
/// One text field of a screen: its width in view units, its font size and the lines it has room for.
/// The content's line-fit test breaks every text the game shows at its box's width with the bundled
/// font and fails when one needs more lines than its box has, so a screen that changes a box changes
/// it here.
/// </summary>
public readonly record struct TextBox(string Name, float Width, float FontSize, int Lines)
{
    /// <summary>Height of the box's lines in view units (the renderer's line spacing).</summary>
    public float Height => Lines * FontSize * LineBreaker.LINE_HEIGHT;

    /// <summary>The size to give the text element: its width and the height of its lines.</summary>
    public System.Numerics.Vector2 Area => new(Width, Height);
}

/// <summary>The text boxes of every screen, in view units of the 288 × 488 view.</summary>
public static class TextBoxes
{
    // ---- the event message window ----------------------------------------------------------------

    /// <summary>A spoken line or thought beside the speaker's portrait.</summary>
    public static readonly TextBox EventMessage = new("event message", 190f, 12f, 3);

    /// <summary>A line without a portrait (narration, or no speaker): 32 further left and 50 wider.</summary>
    public static readonly TextBox EventMessageWide = new("event message without portrait", 240f, 12f, 3);

    public static readonly TextBox EventHeader = new("event header", 150f, 12f, 1);
    public static readonly TextBox EventName = new("speaker name", 110f, 12f, 1);

    // ---- pop-ups and messages ----------------------------------------------------------------------

    /// <summary>The instruction line over the command bar (information message).</summary>
    public static readonly TextBox InfoMessage = new("information message", 250f, 12f, 3);

    /// <summary>A refusal pop-up: it grows with its text, up to the width of the view.</summary>
    public static readonly TextBox Refusal = new("refusal pop-up", 270f, 10f, 1);

    /// <summary>A confirmation's question when nothing stands under it.</summary>
    public static readonly TextBox ConfirmQuestion = new("confirmation", 220f, 11f, 3);

    /// <summary>A confirmation's question with a cost line (or a note) under it.</summary>
    public static readonly TextBox ConfirmShort = new("confirmation over a cost", 220f, 11f, 1);

    /// <summary>The cost label, left of the cost's icon.</summary>
    public static readonly TextBox CostLabel = new("cost label", 55f, 11f, 1);

    public static readonly TextBox AchievementText = new("achievement pop-up", 220f, 11f, 1);
    public static readonly TextBox AchievementProgress = new("achievement progress", 150f, 11f, 1);
    public static readonly TextBox AchievementName = new("achievement name", 200f, 12f, 1);

    // ---- the battle report -------------------------------------------------------------------------

    public static readonly TextBox ReportLine = new("report line", 160f, 10f, 1);

    /// <summary>A mission line: the mission's text and its count ("3/3").</summary>
    public static readonly TextBox MissionLine = new("mission line", 160f, 10f, 1);

    // ---- units -------------------------------------------------------------------------------------

    public static readonly TextBox UnitName = new("unit card name", 120f, 12f, 1);
    public static readonly TextBox SkillName = new("unit card skill", 67f, 12f, 1);
    public static readonly TextBox InfoBoxName = new("skill or effect box name", 216f, 12f, 1);
    public static readonly TextBox InfoBoxText = new("skill or effect box text", 216f, 12f, 2);
    public static readonly TextBox DictionaryText = new("dictionary description", 250f, 12f, 2);
    public static readonly TextBox DictionarySkillText = new("dictionary skill text", 230f, 10f, 2);
    public static readonly TextBox PowerName = new("lord power name", 100f, 10f, 1);

    /// <summary>A unit's speech bubble (and its line in the love ranking).</summary>
    public static readonly TextBox Speech = new("speech bubble", 160f, 10f, 1);

    public static readonly TextBox UnlockText = new("unlock announcement", 220f, 12f, 2);

    // ---- stages ------------------------------------------------------------------------------------

    public static readonly TextBox StageTitle = new("stage title", 230f, 12f, 1);
    public static readonly TextBox StageSummary = new("stage summary", 250f, 12f, 3);
    public static readonly TextBox ResourceStageName = new("resource bar stage name", 100f, 10f, 1);
    public static readonly TextBox AreaLockCaption = new("locked area caption", 120f, 10f, 1);

    // ---- system screens ----------------------------------------------------------------------------

    public static readonly TextBox SaveHeader = new("save screen header", 250f, 12f, 1);
    public static readonly TextBox SystemButton = new("system menu button", 120f, 12f, 1);

    /// <summary>Every box, for the checks over all texts.</summary>
    public static IReadOnlyList<TextBox> All { get; } =
    [
        EventMessage, EventMessageWide, EventHeader, EventName, InfoMessage, Refusal, ConfirmQuestion, ConfirmShort,
        CostLabel, AchievementText, AchievementProgress, AchievementName, ReportLine, MissionLine, UnitName, SkillName,
        InfoBoxName, InfoBoxText, DictionaryText, DictionarySkillText, PowerName, Speech, UnlockText, StageTitle,
        StageSummary, ResourceStageName, AreaLockCaption, SaveHeader, SystemButton,
    ];
}
