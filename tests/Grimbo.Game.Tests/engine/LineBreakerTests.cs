using Grimbo.Engine.Text;

namespace Grimbo.Game.Tests.Engine;

public class LineBreakerTests
{
    /// <summary>Full-width characters are 1 wide, Latin ones 0.5: widths below count characters.</summary>
    readonly struct Cells : IGlyphAdvance
    {
        public float Advance(int codepoint) => codepoint < 0x80 ? 0.5f : 1f;
    }

    static string Broken(string text, float width)
    {
        var lines = new LineLayout();
        LineBreaker.Break(text, text.Length, width, new Cells(), lines);
        return string.Join("|", lines.Lines(text));
    }

    [Theory]
    // Closing punctuation and the long-vowel mark never start a line: the character before them goes along.
    [InlineData("あいうえおかきくけ。", 9, "あいうえおかきく|け。")]
    [InlineData("スーパースライム", 3, "スー|パース|ライム")]
    // Small kana stay with the kana before them.
    [InlineData("ダンジョンダンジョン", 3, "ダン|ジョン|ダン|ジョン")]
    // An opening bracket never ends a line; a closing one ends the phrase.
    [InlineData("まずは「掘る」を選ぶ", 4, "まずは|「掘る」|を選ぶ")]
    // A doubled ellipsis is never split, nor a Latin run ("Lv.10").
    [InlineData("あいう……", 4, "あい|う……")]
    [InlineData("Lv.10で習得", 4, "Lv.10で|習得")]
    // A line ends where kana give way to a new word, not inside a word.
    [InlineData("勇者は門から入ってきて魔王様をめざします", 10, "勇者は門から|入ってきて|魔王様をめざします")]
    // Newlines written in the text always break; a trailing one leaves an empty last line.
    [InlineData("一行目\n二行目", 10, "一行目|二行目")]
    [InlineData("一行目\n", 10, "一行目|")]
    // Latin text breaks at spaces, which do not start the next line.
    [InlineData("open the gate now", 3, "open|the|gate|now")]
    // The full-width space after an exclamation does not start a line either.
    [InlineData("魔王様！　やった", 4, "魔王様！|やった")]
    // A character wider than the box still gets a line of its own.
    [InlineData("魔王", 0.5f, "魔|王")]
    public void Breaks_by_the_rules_of_Japanese_lines(string text, float width, string expected)
    {
        Assert.Equal(expected, Broken(text, width));
    }

    [Fact]
    public void No_line_of_a_long_text_breaks_a_rule_at_any_width()
    {
        const string text = "魔王様、たいへんです！勇者が「門」から入ってきて…魔王様をめざしています。ダンジョンを作りかえて、スライムやトゲの罠で迎え撃ちましょう。レベル10で分裂を覚えますよ！";
        for (float w = 4; w <= 30; w++)
        {
            var lines = new LineLayout();
            LineBreaker.Break(text, text.Length, w, new Cells(), lines);
            Assert.Equal(text, string.Concat(lines.Lines(text)));
            for (int l = 0; l < lines.Count; l++)
            {
                string line = lines.Lines(text)[l];
                Assert.True(lines.Width(l) <= w, $"width {w}: '{line}' is {lines.Width(l)} wide");
                if (l > 0) Assert.False(LineBreaker.IsNoStart(line[0]), $"width {w}: '{line}' starts with {line[0]}");
                if (l < lines.Count - 1) Assert.False(LineBreaker.IsNoEnd(line[^1]), $"width {w}: '{line}' ends with {line[^1]}");
            }
        }
    }

    [Fact]
    public void Only_the_first_characters_are_laid_out_when_asked()
    {
        var lines = new LineLayout();
        Assert.Equal(1, LineBreaker.Break("あいう\nえお", 3, 10, new Cells(), lines));
        Assert.Equal((0, 3, 3f), (lines.Start(0), lines.End(0), lines.Width(0)));
    }
}
