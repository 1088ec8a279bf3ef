namespace Grimbo.Game.Screens;

/// <summary>
/// Every text box the screens draw: its width in view units, its font size (view units) and the lines it
/// holds. The layouts take their boxes from here, and the text check measures the messages against them
/// with the real font, so a message that would overflow its box is found before a player sees it.
/// </summary>
public static class TextBoxes
{
    /// <summary>A box: lines wrap at <see cref="Width"/>; <see cref="Height"/> holds <see cref="Lines"/> lines.</summary>
    public sealed record TextBox(string Name, float Width, float FontSize, int Lines)
    {
        /// <summary>The font's line height (the baked font's 1.15 of its size).</summary>
        public float LineHeight => FontSize * 1.15f;
        public float Height => MathF.Ceiling(Lines * LineHeight + 2f);
    }

    // ---- title, stage list, summary
    public static readonly TextBox TitleSubtitle = new("title.subtitle", 240, 12, 1);
    public static readonly TextBox TitleButton = new("title.button", 150, 12, 1);
    public static readonly TextBox TitleVersion = new("title.version", 140, 8, 1);
    public static readonly TextBox WindowTitle = new("window.title", 200, 12, 1);
    public static readonly TextBox StageTitle = new("stagelist.title", 180, 11, 1);
    public static readonly TextBox StageLevel = new("stagelist.level", 60, 9, 1);
    public static readonly TextBox SummaryName = new("summary.name", 200, 13, 1);
    public static readonly TextBox SummaryNumber = new("summary.number", 80, 11, 1);
    public static readonly TextBox SummaryText = new("summary.text", 232, 10, 3);
    public static readonly TextBox SummaryHeroes = new("summary.heroes", 236, 10, 1);
    public static readonly TextBox CheckLabel = new("check.label", 200, 10, 1);

    // ---- buttons
    public static readonly TextBox Button = new("button", 90, 11, 1);
    public static readonly TextBox ButtonSmall = new("button.small", 60, 9, 1);
    public static readonly TextBox MenuButton = new("menu.button", 44, 8, 1);
    public static readonly TextBox Badge = new("badge", 14, 7, 1);

    // ---- pop-ups and messages
    public static readonly TextBox PopUpText = new("popup.text", 220, 11, 3);
    public static readonly TextBox PopUpNote = new("popup.note", 220, 9, 2);
    public static readonly TextBox PopUpCostLabel = new("popup.costlabel", 70, 10, 1);
    public static readonly TextBox MessagePopUp = new("msgpopup.text", 250, 10, 1);
    public static readonly TextBox InfoMessage = new("infomsg.text", 264, 11, 1);
    /// <summary>The notice that the progress could not be kept, in the info message's strip.</summary>
    public static readonly TextBox StorageAlert = new("storagealert.text", 268, 11, 2);

    // ---- event window
    public static readonly TextBox EventHeader = new("event.header", 110, 10, 1);
    public static readonly TextBox EventName = new("event.name", 60, 8, 1);
    public static readonly TextBox EventText = new("event.text", 196, 11, 4);
    public static readonly TextBox EventTextWide = new("event.text.plain", 248, 11, 4);

    // ---- play screens
    public static readonly TextBox StageName = new("resource.stagename", 96, 9, 1);
    public static readonly TextBox Capacity = new("unitlist.capacity", 64, 9, 1);
    public static readonly TextBox SpeedKey = new("resource.speedkey", 28, 7, 1);
    public static readonly TextBox ReportLine = new("report.line", 160, 10, 1);
    public static readonly TextBox ReportMission = new("report.mission", 226, 10, 1);
    public static readonly TextBox CardName = new("card.name", 120, 12, 1);
    public static readonly TextBox CardValue = new("card.value", 36, 9, 1);
    public static readonly TextBox CardElement = new("card.element", 44, 9, 1);
    public static readonly TextBox CardSkill = new("card.skill", 62, 9, 1);
    public static readonly TextBox CardSkillLock = new("card.skill.lock", 62, 8, 1);
    public static readonly TextBox SkillInfoName = new("skillinfo.name", 216, 11, 1);
    public static readonly TextBox SkillInfoText = new("skillinfo.text", 252, 10, 2);
    public static readonly TextBox MenuText = new("menu.text", 220, 11, 2);

    // ---- windows still to come (sizes from their layouts in the design; the text check measures them already)
    public static readonly TextBox UnitDescription = new("dictionary.text", 250, 12, 2);
    public static readonly TextBox DictionarySkillText = new("dictionary.skilltext", 230, 10, 2);
    public static readonly TextBox PowerName = new("power.name", 100, 10, 1);
    public static readonly TextBox Speech = new("speech.text", 160, 10, 1);
    public static readonly TextBox UnlockText = new("unlock.text", 220, 12, 2);
    public static readonly TextBox AchievementName = new("achievement.name", 200, 12, 1);
    public static readonly TextBox AchievementText = new("achievement.text", 220, 11, 1);
    public static readonly TextBox AchievementProgress = new("achievement.progress", 150, 11, 1);
    public static readonly TextBox AreaLockCaption = new("arealock.caption", 120, 10, 1);

    // ---- after a battle
    public static readonly TextBox ResultLogo = new("result.logo", 180, 16, 1);
    public static readonly TextBox ResultLabel = new("result.label", 110, 10, 1);
    public static readonly TextBox ResultNote = new("result.note", 196, 10, 1);
    public static readonly TextBox ResultLevelUp = new("result.levelup", 100, 11, 1);
    public static readonly TextBox LoveNote = new("love.note", 240, 10, 1);
    public static readonly TextBox LoveRank = new("love.rank", 30, 12, 1);
    public static readonly TextBox LoveName = new("love.name", 120, 11, 1);
    public static readonly TextBox LoveSmall = new("love.small", 40, 8, 1);
    public static readonly TextBox GachaNote = new("gacha.note", 224, 10, 2);
    public static readonly TextBox GachaName = new("gacha.name", 100, 9, 1);
    public static readonly TextBox GachaNameSmall = new("gacha.name.small", 54, 7, 2);
    public static readonly TextBox SponsorHeadline = new("sponsor.headline", 200, 16, 1);
    public static readonly TextBox SponsorText = new("sponsor.text", 200, 11, 3);
    public static readonly TextBox SponsorSmall = new("sponsor.small", 200, 9, 1);

    /// <summary>Every box, for the text check.</summary>
    public static IReadOnlyList<TextBox> All { get; } =
    [
        TitleSubtitle, TitleButton, TitleVersion, WindowTitle, StageTitle, StageLevel, SummaryName, SummaryNumber, SummaryText, SummaryHeroes,
        CheckLabel, Button, ButtonSmall, MenuButton, Badge, PopUpText, PopUpNote, PopUpCostLabel, MessagePopUp, InfoMessage, StorageAlert,
        EventHeader, EventName, EventText, EventTextWide, StageName, Capacity, SpeedKey, ReportLine, ReportMission,
        CardName, CardValue, CardElement, CardSkill, CardSkillLock, SkillInfoName, SkillInfoText, MenuText,
        UnitDescription, DictionarySkillText, PowerName, Speech, UnlockText, AchievementName, AchievementText,
        AchievementProgress, AreaLockCaption,
        ResultLogo, ResultLabel, ResultNote, ResultLevelUp, LoveNote, LoveRank, LoveName, LoveSmall, GachaNote, GachaName, GachaNameSmall,
        SponsorHeadline, SponsorText, SponsorSmall,
        .. WindowTextBoxes.All,
    ];
}
