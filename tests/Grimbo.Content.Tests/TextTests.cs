/*
 * Gathers the player's texts from the compiled content, from constants and templates, and from
 * string literals in the source code, then checks their wording and their size. The wording test
 * passes the code's texts to the shipped glossary, while the content's own texts are checked
 * during compilation. For the size test, Placed walks the compiled records and pairs each text
 * with a box and a place, handing scripts to PlacedEventTexts and fixed texts to PlacedCodeTexts.
 * Lines then counts the broken lines with the bundled font. The compiled content and the font are
 * loaded lazily, once, and shared by the tests.
 */
using System.Text.RegularExpressions;
using Grimbo.Engine.Text;
using Grimbo.Game.Screens;
using Grimbo.Model.Data;
using Grimbo.Model.Persist;
using E = Grimbo.Model.Data.EventScript;

namespace Grimbo.Content.Tests;

/// <summary>
/// Every text the player reads, from the content and from the code: in the glossary's words, and
/// short enough for its box when broken into lines with the bundled font.
/// </summary>
[Collection("DebugLog")]
public partial class TextTests
{
    /// <summary>
    /// Lazy also keeps an exception thrown by the compile, so each test that uses the value would
    /// then fail with the same one.
    /// </summary>
    static readonly Lazy<ContentCompiler> Compiled = new(() => ContentCompiler.FromSources(Support.ShippedSources()));

    /// <summary>
    /// ContentDir is the "content" folder directly under the repository root, so its parent is the
    /// root.
    /// </summary>
    static string RepoRoot() => Path.GetDirectoryName(Support.ContentDir())!;

    static readonly Lazy<TrueTypeMetrics> Font = new(() =>
        TrueTypeMetrics.Load(Path.Combine(RepoRoot(), "assets", "fonts", "VL-Gothic-Regular.ttf")));

    /// <summary>
    /// An avoided word in the content is itself a compile error, so asserting that there are no
    /// errors also covers the content's texts. The callers then only have to check the texts of the
    /// code.
    /// </summary>
    static Glossary ShippedGlossary()
    {
        var c = Compiled.Value;
        Assert.True(c.Glossary != null, "content/glossary.tsv is missing");
        Assert.Empty(c.Diag.Errors.Select(e => e.ToString()));
        return c.Glossary!;
    }

    /// <summary>
    /// Heroes are left out because the templates filled with these names are about monsters and
    /// traps.
    /// </summary>
    static IEnumerable<string> KindNames(ContentCompiler c) =>
        new[] { "monster", "trap" }.SelectMany(f => c.Records[f]).Select(r => r.Str("mName"));

    // ---- the glossary ------------------------------------------------------------------------

    static readonly Regex StringLiteral = new("\"(?:[^\"\\\\\\n]|\\\\.)*\"", RegexOptions.Compiled);
    /// <summary>
    /// One kana or ideograph is enough to count a literal as Japanese. Literals with only Latin
    /// letters, digits or brackets such as 「」 are passed over.
    /// </summary>
    static readonly Regex Japanese = new("[\\p{IsHiragana}\\p{IsKatakana}\\p{IsCJKUnifiedIdeographs}]", RegexOptions.Compiled);

    /// <summary>The Japanese string literals of the model and the presentation (comments left out), with their place.</summary>
    static IEnumerable<(string Text, string Where)> CodeLiterals()
    {
        foreach (var project in new[] { "Grimbo.Model", "Grimbo.Game" })
        {
            var root = Path.Combine(RepoRoot(), "src", project);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                // Folders named obj hold build output, whose .cs files are not the project's own
                // text.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                var lines = File.ReadAllLines(file);
                for (int n = 0; n < lines.Length; n++)
                {
                    string line = lines[n];
                    // The first "//" on the line counts as the start of a comment. In Say("勇者");
                    // // "冒険者" the first literal begins at index 4, before the comment at 11, and
                    // is kept; the second begins at 14 and is dropped.
                    int comment = line.IndexOf("//", StringComparison.Ordinal);
                    // Matching goes line by line, so the place is exact. The quotes are cut off
                    // and escapes such as \n become real characters, which gives the glossary the
                    // text as it is shown.
                    foreach (Match m in StringLiteral.Matches(line))
                        if ((comment < 0 || m.Index < comment) && Japanese.IsMatch(m.Value))
                            yield return (Regex.Unescape(m.Value[1..^1]), $"{Path.GetRelativePath(RepoRoot(), file)}:{n + 1}");
                }
            }
        }
    }

    [Fact]
    public void The_code_speaks_the_glossary_s_words()
    {
        var g = ShippedGlossary();
        // The templates are filled with each monster and trap name, so an avoided word is also
        // found in a name or where a name meets the words around it.
        var texts = GameTexts.Samples().Select(t => (Text: t, Where: "GameTexts"))
            .Concat(KindNames(Compiled.Value).SelectMany(n => new[] { GameTexts.UnlockMonster(n), GameTexts.RemoveQuestion(n) })
                .Select(t => (Text: t, Where: "GameTexts template")))
            .Concat(CodeLiterals())
            .ToList();
        // Without this check a scan that found no literals would let the test pass on the other
        // texts alone.
        Assert.Contains(texts, t => t.Where.Contains("GameTexts.cs", StringComparison.Ordinal)); // the scan reads the code
        // All offences are collected before the assertion, so one run lists every word to change,
        // each once per place and text.
        var bad = texts.SelectMany(t => g.Offences(t.Text).Select(o => $"{t.Where}: '{o.Word}' in 「{t.Text}」: write {o.Term}")).Distinct().ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void The_glossary_catches_what_it_lists_and_spares_the_game_s_own_words()
    {
        var diag = new Diagnostics();
        // Columns are parted by tabs and avoided words by "|". A leading "=" makes the word match
        // only when it is the whole text.
        var g = Glossary.Parse(Support.Src("glossary.tsv", "term\tavoid\tnote\n勇者\t冒険者\t\n財宝のマス\t宝のマス|財宝の間\t\n死神\t=デス\t\n", diag));
        Assert.False(diag.HasErrors);
        Assert.Equal([("冒険者", "勇者")], g.Offences("新たな冒険者が来た"));
        // The term itself may hold an avoided word; a name matches only as a whole.
        Assert.Empty(g.Offences("財宝のマスで倒れた勇者"));
        // 宝のマス also stands inside the proper term 財宝のマス, which passed just above. Here 財 is not in
        // front of it, so the same four characters are an offence.
        Assert.Equal([("宝のマス", "財宝のマス")], g.Offences("宝のマスに誘う"));
        // デスナイト holds デス but is not equal to it, so the "=" entry leaves it alone.
        Assert.Empty(g.Offences("デスナイト"));
        Assert.Equal([("デス", "死神")], g.Offences("デス"));

        // A content text with an avoided word fails the build at its line.
        var sources = Support.ShippedSources();
        // ShippedSources reads the files anew on each call, so this edit does not reach the shared
        // compile. The test relies on the sentence standing in the script: if it is reworded
        // there, Replace changes nothing and the assertion below fails, so both must change
        // together.
        sources["events/events_3_2.txt"] = sources["events/events_3_2.txt"].Replace("財宝のマスがありますよ", "財宝の間がありますよ", StringComparison.Ordinal);
        var c = ContentCompiler.FromSources(sources);
        Assert.Contains(c.Diag.Errors, e => e.ToString().Contains("events_3_2.txt(7,", StringComparison.Ordinal) && e.ToString().Contains("財宝のマス", StringComparison.Ordinal));
    }

    // ---- the line fit ------------------------------------------------------------------------

    /// <summary>Every text of the content and the code, with the box (or boxes) it is shown in.</summary>
    static IEnumerable<(string Text, TextBoxes.TextBox Box, string Where)> Placed()
    {
        // Records are walked in ordinal order of their names, so a list of failures keeps the same
        // order from run to run.
        var c = Compiled.Value;
        foreach (var (name, records) in c.Records.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            var kind = Schemas.ByResourceName(name);
            // Scripts need their own walk because the box of a line depends on the speaker set by
            // the lines before it.
            if (kind == Schemas.EventFile)
            {
                foreach (var p in PlacedEventTexts(name, records)) yield return p;
                continue;
            }
            foreach (var r in records)
            {
                // The place is the source file and line, not the compiled resource, so a failure
                // leads straight to the text to edit.
                string at = $"{c.SourcePaths[name]}({r.Line})";
                if (kind == Schemas.MonsterFile || kind == Schemas.HeroFile || kind == Schemas.TrapFile)
                {
                    yield return (r.Str("mName"), TextBoxes.CardName, at);
                    // Heroes have no unlock message; traps and monsters each have their own
                    // wording, which is measured with the name filled in.
                    if (kind != Schemas.HeroFile)
                        yield return (kind == Schemas.TrapFile ? GameTexts.UnlockTrap(r.Str("mName")) : GameTexts.UnlockMonster(r.Str("mName")), TextBoxes.UnlockText, at);
                    // Descriptions and speeches are nested rows with their own line numbers, so
                    // the place uses those instead of the unit's.
                    foreach (var t in r.List("mText")) yield return (t.Str("mText"), TextBoxes.UnitDescription, $"{c.SourcePaths[name]}({t.Line})");
                    foreach (var s in r.List("mSpeech")) yield return (s.Str("Speech"), TextBoxes.Speech, $"{c.SourcePaths[name]}({s.Line})");
                }
                else if (name == "skill")
                {
                    // The entry named なし ("none") is skipped whole, its text included.
                    if (r.Str("mName") == "なし") continue;
                    // A skill's name and its text are each shown in two boxes, so each is yielded
                    // twice and must fit both.
                    yield return (r.Str("mName"), TextBoxes.CardSkill, at);
                    yield return (r.Str("mName"), TextBoxes.SkillInfoName, at);
                    yield return (r.Str("mText"), TextBoxes.SkillInfoText, at);
                    yield return (r.Str("mText"), TextBoxes.DictionarySkillText, at);
                }
                else if (name == "effects")
                {
                    yield return (r.Str("Name"), TextBoxes.SkillInfoName, at);
                    yield return (r.Str("Text"), TextBoxes.SkillInfoText, at);
                }
                else if (name == "grimbopower") yield return (r.Str("mName"), TextBoxes.PowerName, at);
                else if (name == "mission")
                {
                    // A counted mission is measured at its full count, where the counter has the
                    // most digits: a value of 20 adds " 20/20", while a value of 1 adds nothing.
                    int v = r.Int("mAchievedValue");
                    yield return (r.Str("mText") + (v > 1 ? $" {v}/{v}" : ""), TextBoxes.ReportMission, at);
                }
                else if (name == "achievement")
                {
                    yield return (r.Str("Name"), TextBoxes.AchievementName, at);
                    yield return (r.Str("Text"), TextBoxes.AchievementText, at);
                    // The reward message takes the place of the description in the same box, so it
                    // is measured there with the achievement's name filled in.
                    yield return (GameTexts.RewardCollected(r.Str("Name")), TextBoxes.AchievementText, at);
                    yield return (GameTexts.AchievementProgress(r.Int("AchievedValue"), r.Int("AchievedValue")), TextBoxes.AchievementProgress, at);
                }
                else if (kind == Schemas.StageFile)
                {
                    // The title is measured with 9 as a sample one-digit stage number.
                    yield return (GameTexts.StoryStageTitle(9, r.Str("StageName")), TextBoxes.StageTitle, at);
                    yield return (r.Str("StageName"), TextBoxes.StageName, at);
                    yield return (r.Str("StageSummary"), TextBoxes.SummaryText, at);
                }
            }
        }
        foreach (var p in PlacedCodeTexts(c)) yield return p;
    }

    /// <summary>A script's texts in the window as it shows them: a spoken line in 「」 (both in the text) beside the portrait, a thought in （）, narration and speaker-less lines wider.</summary>
    static IEnumerable<(string Text, TextBoxes.TextBox Box, string Where)> PlacedEventTexts(string name, List<DataNode> lines)
    {
        var c = Compiled.Value;
        // The speaker carries over from line to line until another SCP_FACE. It starts at 0, so
        // text before the first SCP_FACE is measured in the narrower box beside the portrait.
        int face = 0;
        foreach (var l in lines)
        {
            int trigger = l.Int("mTrigger"), command = l.Int("mCommand");
            // A trigger other than these three starts a new run of the script, so the last speaker
            // is forgotten. Without the reset, a -1 from an earlier run would let the next run's
            // text be measured in the wide box.
            if (trigger is not (E.SCP_AUTO or E.SCP_NEXT or E.SCP_WAIT)) face = 0;
            string at = $"{c.SourcePaths[name]}({l.Line})";
            switch (command)
            {
                case E.SCP_FACE:
                    // The operand is kept even when it gives no name, because -1 decides the box
                    // of the lines that follow.
                    face = l.Int("mValue");
                    if (SpeakerName(face) is { } speaker) yield return (speaker, TextBoxes.EventName, at);
                    break;
                case E.SCP_HEADER: yield return (l.Str("mText"), TextBoxes.EventHeader, at); break;
                case E.SCP_NOTE: yield return (l.Str("mText"), TextBoxes.EventTextWide, at); break;
                // The guard applies to both commands, and this case must stay above the next two,
                // which would otherwise take speaker-less lines as well.
                case E.SCP_TEXT or E.SCP_EMOTE when face == -1: yield return (l.Str("mText"), TextBoxes.EventTextWide, at); break;
                // The brackets take up width too, so they are added before measuring.
                case E.SCP_TEXT: yield return ("「" + l.Str("mText") + "」", TextBoxes.EventText, at); break;
                case E.SCP_EMOTE: yield return ("（" + l.Str("mText") + "）", TextBoxes.EventText, at); break;
            }
        }
    }

    /// <summary>The name the window shows for a speaker operand (none for no speaker).</summary>
    static string? SpeakerName(int face)
    {
        var c = Compiled.Value;
        // An ID is the row's position in its table. One outside the table gives null, and the
        // caller then yields no name.
        string? Name(string file, int id) => id >= 0 && id < c.Records[file].Count ? c.Records[file][id].Str("mName") : null;
        // The arms are tried from the top, so 98 and 99 must come before the monster arm and 200
        // before 100. For example, 203 is trap 3, 105 is hero 5 and 7 is monster 7.
        return face switch
        {
            -1 => null,
            98 => GameTexts.NAME_UNKNOWN,
            99 => GameTexts.NAME_DEVIL,
            >= 200 => Name("trap", face - 200),
            >= 100 => Name("hero", face - 100),
            _ => Name("monster", face),
        };
    }

    /// <summary>The box of every fixed text of the code (a new text must be given its box here).</summary>
    static readonly Dictionary<string, TextBoxes.TextBox?> CodeBoxes = new()
    {
        [nameof(GameTexts.MSG_DIG)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_WALL)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_SUMMON)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_TRAP)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_PLACE_MONSTER)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_PLACE_TRAP)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_MOVE)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_REVIVE_HINT)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_REPAIR_HINT)] = TextBoxes.InfoMessage,
        [nameof(GameTexts.MSG_FULL_MONSTER)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.MSG_FULL_TRAP)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.MSG_BOSS)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.MSG_NO_SOUL)] = TextBoxes.PopUpText,
        [nameof(GameTexts.MSG_NO_COINS)] = TextBoxes.PopUpText,
        [nameof(GameTexts.MSG_CANNOT_DIG)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.MSG_CANNOT_WALL)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.MSG_NEAR_ENTRANCE)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.MSG_CANNOT_PLACE)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.MSG_LOCKED)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.LABEL_REVIVE_COST)] = TextBoxes.PopUpCostLabel,
        [nameof(GameTexts.LABEL_REPAIR_COST)] = TextBoxes.PopUpCostLabel,
        [nameof(GameTexts.CONFIRM_UNREACHABLE)] = TextBoxes.PopUpText,
        [nameof(GameTexts.CONFIRM_TITLE)] = TextBoxes.PopUpText,
        [nameof(GameTexts.CONFIRM_STAGESELECT)] = TextBoxes.PopUpText,
        [nameof(GameTexts.NOTE_STAGESELECT)] = TextBoxes.PopUpNote,
        [nameof(GameTexts.CONFIRM_RETRY)] = TextBoxes.PopUpText,
        [nameof(GameTexts.CONFIRM_CREATION)] = TextBoxes.PopUpText,
        [nameof(GameTexts.CONFIRM_MISSIONS)] = TextBoxes.PopUpText,
        [nameof(GameTexts.REPORT_HERO_ENTRY)] = TextBoxes.ReportLine,
        [nameof(GameTexts.REPORT_HERO_RETURN)] = TextBoxes.ReportLine,
        [nameof(GameTexts.REPORT_AREA_OPENED)] = TextBoxes.ReportLine,
        [nameof(GameTexts.REPORT_AUTOSAVE)] = TextBoxes.ReportLine,
        [nameof(GameTexts.EVENT_HEADER)] = TextBoxes.EventHeader,
        [nameof(GameTexts.NAME_DEVIL)] = TextBoxes.EventName,
        [nameof(GameTexts.NAME_UNKNOWN)] = TextBoxes.EventName,
        [nameof(GameTexts.BTN_TO_TITLE)] = TextBoxes.Button,
        [nameof(GameTexts.SAVE_CHOOSE)] = TextBoxes.WindowTitle,
        [nameof(GameTexts.LOAD_CHOOSE)] = TextBoxes.WindowTitle,
        [nameof(GameTexts.SAVE_CONFIRM)] = TextBoxes.PopUpText,
        [nameof(GameTexts.LOAD_CONFIRM)] = TextBoxes.PopUpText,
        [nameof(GameTexts.LOAD_FAILED)] = TextBoxes.MessagePopUp,
        [nameof(GameTexts.ACHIEVE_REWARD_LABEL)] = TextBoxes.PopUpCostLabel,
        [nameof(GameTexts.ELEMENT_ATK)] = TextBoxes.CardElement,
        [nameof(GameTexts.ELEMENT_MAG)] = TextBoxes.CardElement,
        [nameof(GameTexts.ELEMENT_DEF)] = TextBoxes.CardElement,
        // Parts of the templates below, measured whole there.
        [nameof(GameTexts.CONFIRM_REVIVE_MONSTER)] = null,
        [nameof(GameTexts.CONFIRM_REPAIR_TRAP)] = null,
        [nameof(GameTexts.CONFIRM_REMOVE)] = null,
        [nameof(GameTexts.NOTE_REMOVE_MONSTER)] = TextBoxes.PopUpNote,
        [nameof(GameTexts.NOTE_REMOVE_TRAP)] = TextBoxes.PopUpNote,
    };

    /// <summary>
    /// Yields the constants of GameTexts, then the templates filled with sample numbers or with
    /// real names from the content.
    /// </summary>
    static IEnumerable<(string Text, TextBoxes.TextBox Box, string Where)> PlacedCodeTexts(ContentCompiler c)
    {
        // Reflection finds the public string constants, so a new one is picked up without a change
        // here. It must then have an entry in CodeBoxes: a missing entry fails the test, while a
        // null entry skips a text that is measured as part of a template.
        foreach (var f in typeof(GameTexts).GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string)))
        {
            Assert.True(CodeBoxes.TryGetValue(f.Name, out var box), $"GameTexts.{f.Name} has no box in {nameof(CodeBoxes)}");
            if (box is { } b) yield return ((string)f.GetRawConstantValue()!, b, "GameTexts." + f.Name);
        }
        // The templates are methods, which the search for constants does not find, so each is
        // called by hand. 99 stands for a two-digit level.
        yield return (GameTexts.LevelUp(99), TextBoxes.ReportLine, "GameTexts.LevelUp");
        // These messages live outside GameTexts and are listed by name, so a new one in UserData
        // is measured only once it is added here.
        foreach (var (text, name) in new[] { (UserData.MSG_SAVE_FAILED, "MSG_SAVE_FAILED"), (UserData.MSG_CONFIG_FAILED, "MSG_CONFIG_FAILED"), (UserData.MSG_KEY_UNUSABLE, "MSG_KEY_UNUSABLE"), (UserData.MSG_SLOT_DAMAGED, "MSG_SLOT_DAMAGED") })
            yield return (text, TextBoxes.StorageAlert, "UserData." + name);
        yield return (GameTexts.SkillLearnedAt(99), TextBoxes.CardSkillLock, "GameTexts.SkillLearnedAt");
        yield return (GameTexts.AreaLockCaption(9), TextBoxes.AreaLockCaption, "GameTexts.AreaLockCaption");
        foreach (var r in c.Records["monster"])
        {
            // The flag picks the wording: true for reviving a monster, false for repairing a trap.
            // Each name is tried, since the length of the name decides where the lines break.
            yield return (GameTexts.ReviveQuestion(r.Str("mName"), true), TextBoxes.PopUpText, "GameTexts.ReviveQuestion " + r.Str("mName"));
            yield return (GameTexts.RemoveQuestion(r.Str("mName")), TextBoxes.PopUpText, "GameTexts.RemoveQuestion " + r.Str("mName"));
        }
        foreach (var r in c.Records["trap"])
        {
            yield return (GameTexts.ReviveQuestion(r.Str("mName"), false), TextBoxes.PopUpText, "GameTexts.ReviveQuestion " + r.Str("mName"));
            yield return (GameTexts.RemoveQuestion(r.Str("mName")), TextBoxes.PopUpText, "GameTexts.RemoveQuestion " + r.Str("mName"));
        }
    }

    /// <summary>
    /// The width and the font size both come from the box, so the same text can give different
    /// counts in different boxes.
    /// </summary>
    static int Lines(string text, TextBoxes.TextBox box) => LineBreaker.CountLines(text, box.Width, Font.Value.At(box.FontSize));

    [Fact]
    public void Every_text_fits_its_box_in_the_bundled_font()
    {
        var placed = Placed().ToList();
        // A walk that found few texts would pass without proving much, so a lower bound is set on
        // their number.
        Assert.True(placed.Count > 500, "the walk found " + placed.Count + " texts");
        var tooLong = new List<string>();
        foreach (var (text, box, where) in placed)
        {
            int n = Lines(text, box);
            // A text that fills its box exactly passes; only a line beyond the box's limit is
            // reported.
            if (n > box.Lines)
            {
                // The text is broken a second time, now keeping the lines, so the message can show
                // where the breaks fall.
                var layout = new LineLayout();
                var m = Font.Value.At(box.FontSize);
                LineBreaker.Break(text, text.Length, box.Width, m, layout);
                tooLong.Add($"{where}: {n} lines in the {box.Name} ({box.Lines}): {string.Join(" / ", layout.Lines(text))}");
            }
        }
        // Failures are gathered over the whole walk, so one run shows all the texts to shorten.
        Assert.True(tooLong.Count == 0, string.Join("\n", tooLong));
    }

    [Fact]
    public void The_font_is_measured_as_the_renderer_bakes_it()
    {
        // VL Gothic: full-width characters are 1000 of its 1270 units from ascent to descent, Latin ones half.
        Assert.Equal(12f * 1000 / 1270, Font.Value.Advance('魔', 12), 3);
        // The results are compared to three decimals: at size 12 a full-width character is about
        // 9.449 wide and a Latin one about 4.724.
        Assert.Equal(12f * 500 / 1270, Font.Value.Advance('a', 12), 3);
        // A character the font lacks is drawn (and measured) as "?".
        Assert.Equal(Font.Value.Advance('?', 12), Font.Value.Advance(0xA000, 12));
        // A box of three lines takes a text of three phrases and refuses a fourth.
        var box = new TextBoxes.TextBox("test", 110f, 12f, 3);
        // The longest phrase has 11 full-width characters, about 103.9 wide at size 12, and so
        // stays on one line within 110. Only the written line breaks count here, which makes the
        // next text, with one more of them, four lines.
        Assert.Equal(3, Lines("魔王様、たいへんです！\n勇者がやってきます！\n迎え撃ちましょう！", box));
        Assert.Equal(4, Lines("魔王様、たいへんです！\n勇者がやってきます！\n門を開けて、\n迎え撃ちましょう！", box));
    }

    [Fact]
    public void No_page_names_the_lord_twice()
    {
        // A page is one script line whose command shows text, a note or a thought. The lord may be
        // named again on the next page, but 魔王様 may stand only once within a single one.
        var twice = Compiled.Value.Records
            .Where(r => Schemas.ByResourceName(r.Key) == Schemas.EventFile)
            .SelectMany(r => r.Value.Where(l => l.Int("mCommand") is E.SCP_TEXT or E.SCP_NOTE or E.SCP_EMOTE)
                .Select(l => (r.Key, l.Line, Text: l.Str("mText"))))
            .Where(t => Regex.Matches(t.Text, "魔王様").Count > 1)
            .Select(t => $"{t.Key}({t.Line}): {t.Text}").ToList();
        Assert.True(twice.Count == 0, string.Join("\n", twice));
    }
}
