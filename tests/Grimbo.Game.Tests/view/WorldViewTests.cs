/*
 * Checks the small rules of the battle's presentation: where digits stand, which bar entry or
 * animation is picked, and how long numbers and speech bubbles live. Many tests call a static
 * formula directly; the others create objects on a UiFixture and advance it by steps, after
 * registering the templates the objects are built from. The pools are static, so the number tests
 * empty theirs first and the bubble test that builds a WorldView resets it at the end. One test
 * instead starts the real desktop program on a virtual screen and reads its output and screenshot.
 */
using System.Text.RegularExpressions;
using Grimbo.Game.Tests.Host;
using Grimbo.Game.Ui;
using Grimbo.Game.View;
using Grimbo.Model.Units;

namespace Grimbo.Game.Tests.View;


public class NumberAndBarTests
{
    [Fact]
    public void A_three_digit_damage_number_is_centred_on_the_unit()
    {
        float s = 7f;
        // Digits are counted from 1 at the left. Three digits at a step of 7 take 21, so the row
        // starts at -10.5, half of that, and each next digit stands 7 further right.
        float[] xs = new[] { 1, 2, 3 }.Select(h => NumberBehaviour.DigitX(NumberBehaviour.NUM_DAMAGE, h, 3, s)).ToArray();
        Assert.Equal([-10.5f, -3.5f, 3.5f], xs);
        // Right-aligned kinds end with the units digit at 0; left-aligned ones start one step in.
        Assert.Equal(0f, NumberBehaviour.DigitX(NumberBehaviour.NUM_WHITE, 3, 3, s));
        Assert.Equal(7f, NumberBehaviour.DigitX(NumberBehaviour.NUM_SOUL_L, 1, 3, s));
    }

    /// <summary>
    /// The ends are kept apart from the middle: 1 of 100 already shows entry 1, not the empty 0,
    /// while 99 of 100 shows 6 and only the full 100 here shows 8.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(1, 100, 1)]
    [InlineData(99, 100, 6)]
    [InlineData(100, 100, 8)]
    [InlineData(50, 100, 4)]
    public void The_hp_bar_shows_the_share_left(int hp, int max, int entry) => Assert.Equal(entry, HpBarBehaviour.BarIndex(hp, max));

    [Fact]
    public void The_pulse_is_a_triangle_over_48_steps()
    {
        // The fraction is dropped first, so 24.9 counts as 24, the top. From there the level is 48
        // less the step: 25 gives 23 and 47 gives 1.
        Assert.Equal(0, MonsterBehaviour.PulseLevel(0f));
        Assert.Equal(24, MonsterBehaviour.PulseLevel(24.9f));
        Assert.Equal(23, MonsterBehaviour.PulseLevel(25f));
        Assert.Equal(1, MonsterBehaviour.PulseLevel(47f));
    }

    [Fact]
    public void Floating_numbers_are_reused_and_the_pool_does_not_grow_over_a_long_battle()
    {
        var f = new UiFixture();
        WorldTemplates.RegisterAll(UiContext.Templates);
        // The list is static and may hold numbers from an earlier test, which would spoil both the
        // count and the reuse checked here.
        NumberBehaviour.InitRecycleList();
        var unit = new BattleUnit { mPosX = 100f, mPosY = 200f };
        // One number every three frames for a minute: each lives 20 steps, so at most seven are alive at once.
        for (int frame = 0; frame < 1800; frame++)
        {
            // The frame number doubles as the value shown, so the pooled objects are refilled with
            // one to four digits.
            if (frame % 3 == 0) Assert.NotNull(NumberBehaviour.CreateDamage(NumberBehaviour.NUM_DAMAGE, frame, 0, 1f, unit, null));
            f.Frame();
        }
        Assert.InRange(NumberBehaviour.RecycleList.Count, 6, 8);
        // A unit far left of the view gets no number at all.
        Assert.Null(NumberBehaviour.CreateDamage(NumberBehaviour.NUM_DAMAGE, 5, 0, 1f, new BattleUnit { mPosX = -82f, mPosY = 200f }, null));
        // Zero shows one digit; the rising number fades out and goes inactive at step 20.
        var n = NumberBehaviour.CreateDamage(NumberBehaviour.NUM_DAMAGE, 0, 15, 1f, unit, null)!;
        Assert.Equal(0, n.Number);
        // A single digit is centred too: half its step of 7 to the left.
        Assert.Equal(-3.5f, n.Slot(1)!.Object.LocalPosition.X);
        // The number was made with a delay of 15, so its digit is still hidden after 14 steps and
        // visible after 16. Its 20 steps of life follow the delay, which puts the end near step
        // 35, within the 38 taken here.
        f.Steps(14);
        Assert.False(n.Slot(1)!.Enabled);
        f.Steps(2);
        Assert.True(n.Slot(1)!.Enabled);
        f.Steps(22);
        Assert.False(n.IsActive);
    }

    [Fact]
    public void An_experience_number_writes_its_word_as_text_and_fades_it_with_the_digits()
    {
        var f = new UiFixture();
        WorldTemplates.RegisterAll(UiContext.Templates);
        NumberBehaviour.InitRecycleList();
        var n = NumberBehaviour.CreateDamage(NumberBehaviour.NUM_EXP, 120, 0, 1f, new BattleUnit { mPosX = 100f, mPosY = 200f }, null)!;
        // Single throws unless exactly one child carries a text renderer, so this also proves that
        // the word is one text object.
        var label = n.Object.Children.Select(c => c.GetComponent<Grimbo.Engine.Scene.TextRenderer>()).Single(t => t != null)!;
        Assert.Equal(Grimbo.Game.Screens.ScreenTexts.NUMBER_EXP, label.Text);
        Assert.True(label.Enabled);
        Assert.Null(n.Slot(6)!.Sprite);
        // The word ends left of the first digit.
        Assert.True(label.Object.LocalPosition.X + label.RectSize.X / 2f <= n.Slot(3)!.Object.LocalPosition.X);
        // After 15 of its 20 steps the word must be partly transparent, neither full nor gone.
        // Eight more steps take the number past its end.
        f.Steps(15);
        Assert.InRange(label.Color.a, 0.01f, 0.99f);
        f.Steps(8);
        Assert.False(n.IsActive);
        // Reused for a damage number, the pooled number shows no word.
        var d = NumberBehaviour.CreateDamage(NumberBehaviour.NUM_DAMAGE, 7, 0, 1f, new BattleUnit { mPosX = 100f, mPosY = 200f }, null)!;
        // The pool was emptied at the start, so the finished number is the only one to reuse. The
        // word is hidden by switching its object off, which the next use must not forget.
        Assert.Same(n, d);
        Assert.False(label.Object.ActiveSelf);
    }

    [Fact]
    public void The_candle_fire_lands_on_a_moving_target_in_its_17th_step()
    {
        // The missile starts at (0, 0) for a target at (100, 100), and each call passes the
        // target's present place.
        var m = new AttackEffectBehaviour.AttackEffect_Missile(0, 0, 100, 100, 0);
        for (int i = 1; i <= 16; i++)
        {
            m.doOneFrame(100 + i, 100);
            Assert.True(m.IsActive);
        }
        // The target jumps from 116 to 120 for the last step. The missile must end on exactly that
        // point, so the landing uses the position passed in this call and not an earlier aim.
        m.doOneFrame(120, 100);
        Assert.False(m.IsActive);
        Assert.Equal((120.0, 100.0), (m.currentPointX, m.currentPointY));
    }

    /// <summary>
    /// The suffix does not follow one rule for all ids: facing up gives shot_f for id 1 but
    /// attack_ef_b for id 21. A change to the facing code has to keep these cases apart.
    /// </summary>
    [Theory]
    [InlineData(1, BattleUnit.DIR_UP, "shot_f")]
    [InlineData(1, BattleUnit.DIR_DOWN, "shot_b")]
    [InlineData(21, BattleUnit.DIR_UP, "attack_ef_b")]
    [InlineData(11, BattleUnit.DIR_LEFT, "move_l")]
    [InlineData(2, BattleUnit.DIR_RIGHT, "effect1")]
    public void Attack_effects_start_by_the_attackers_facing(int id, int dir, string anim) =>
        Assert.Equal(anim, AttackEffectBehaviour.StartAnimOf(id, dir));

    [Fact]
    public void Draw_delays_follow_the_effect_and_the_attack_delay()
    {
        // Id 2 waits 41 steps here. For id 1 the sum is written out by its parts, one step plus
        // the second and third arguments, 11 in all.
        Assert.Equal(41, AttackEffectBehaviour.DrawDelayOf(2, 0, 9));
        Assert.Equal(1 + 1 + 9, AttackEffectBehaviour.DrawDelayOf(1, 1, 9));
        // The siren's wave can come out at or below zero: it is then never shown.
        Assert.True(AttackEffectBehaviour.DrawDelayOf(19, 0, 20) <= 0);
    }

    /// <summary>
    /// An id means nothing without its type: id 0 is Monster_Grimbo under type 1 and Trap_Spike
    /// under type 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Monster_Grimbo")]
    [InlineData(1, 1, "Monster_GreenSlime")]
    [InlineData(1, 15, "Monster_Death")]
    [InlineData(3, 0, "Trap_Spike")]
    [InlineData(3, 10, "Trap_Pendulum")]
    [InlineData(2, 6, "Hero_Berserker")]
    [InlineData(2, 11, "Hero_Yusia")]
    public void Each_kind_has_its_animation_set(int type, int id, string set) => Assert.Equal(set, MonsterBehaviour.AnimSetOf(type, id));
}

public class BattleViewerTests
{
    [SkippableFact]
    public void The_viewer_plays_a_battle_with_the_world_on_screen_and_prints_its_frame_figures()
    {
        // Looked up before anything is created, so a machine without the tool skips the test and
        // leaves no folder behind.
        string? xvfb = DesktopProgram.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed");
        // Holds both the screenshot and the saves, so the run does not touch a player's own save
        // folder.
        string dir = Directory.CreateTempSubdirectory("grimbo-watch-").FullName;
        try
        {
            string png = Path.Combine(dir, "watch.png");
            // The -a option lets xvfb-run pick a free display number, so parallel runs do not
            // collide, and -s passes the screen size on to the virtual server. The arguments after
            // that belong to the game.
            var r = DesktopProgram.Run(xvfb!,
                ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Dotnet, DesktopProgram.AssemblyPath,
                 "--watch", "0:0", "--wave", "0", "--speed", "2", "--seed", "1", "--frames", "420", "--stats",
                 "--screenshot", png, "--save-dir", dir],
                TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            // Trim takes off the closing newline, without which the last piece of the split would
            // be empty. Only the form of the figures is checked, since times differ between
            // machines.
            string last = r.StdOut.Trim().Split('\n').Last();
            Assert.Matches(new Regex(@"^frame-stats frames=\d+ median_ms=[\d.]+ p99_ms=[\d.]+ alloc_bytes_per_frame=\d+$"), last);
            var image = PngImage.Load(png);
            // Tiles, candles and units: a picture of many colours, not a backdrop.
            var colours = new HashSet<(byte, byte, byte, byte)>();
            // Every third pixel both ways, about a ninth of the picture, is enough to count
            // colours.
            for (int y = 0; y < image.Height; y += 3)
                for (int x = 0; x < image.Width; x += 3)
                    colours.Add(image[x, y]);
            Assert.True(colours.Count > 300, $"only {colours.Count} colours on screen");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class SpeechBubbleTests
{
    [Fact]
    public void A_bubble_waits_its_delay_pops_up_stays_ninety_steps_in_all_and_fades()
    {
        var f = new UiFixture();
        WorldTemplates.RegisterAll(UiContext.Templates);
        var unit = f.World.CreateObject("unit");
        // No WorldView exists in this test, and the closed bubble is destroyed at the end. The
        // next test builds one and gets its bubble back for reuse.
        var b = SpeechPopUpBehaviour.createSpeechPopUp("魔王め、覚悟しろ！", 0, unit, 15)!;
        Assert.Equal("魔王め、覚悟しろ！", b.Text);
        // Centred above the unit: half the text's width (plus the margin) to the left.
        Assert.Equal(-(SpeechPopUpBehaviour.TextWidth(b.Text) + 10f) / 2f, b.Home.X);
        // The delay counts within the ninety steps: the checks fall at steps 15, 29, 30, 89 and
        // 90, and the bubble is gone by step 105.
        f.Steps(15);
        Assert.Equal(WndGroupBaseBehaviour.STATE_START, b.State);
        Assert.Equal(0f, b.Backdrop!.Color.a);
        f.Steps(14);
        Assert.Equal(WndGroupBaseBehaviour.STATE_WAIT, b.State);
        f.Steps(1);
        Assert.Equal(0.5f, b.Backdrop.Color.a, 3);
        f.Steps(59);
        Assert.Equal(WndGroupBaseBehaviour.STATE_WAIT, b.State);
        f.Steps(1);
        Assert.Equal(WndGroupBaseBehaviour.STATE_END, b.State);
        f.Steps(15);
        Assert.True(b.Object.IsDestroyed);
    }

    [Fact]
    public void In_the_world_a_closed_bubble_is_put_away_and_the_next_line_reuses_it()
    {
        var f = new UiFixture();
        WorldTemplates.RegisterAll(UiContext.Templates);
        UiContext.Game = new MainUiGame(Model.Driver.GrimboMain.getMain);
        var roots = new WorldRoots(f.World, UiContext.Game);
        // Built only for what its constructor sets up; the tests of reuse below depend on it.
        _ = new WorldView(roots, Model.Driver.GrimboMain.getMain);
        try
        {
            var first = f.World.CreateObject("unit");
            var b = SpeechPopUpBehaviour.createSpeechPopUp("魔王め、覚悟しろ！", 0, first, 0)!;
            // Twenty steps beyond the lifespan leave time for the fade before the bubble is looked
            // at.
            f.Steps(SpeechPopUpBehaviour.LIFESPAN + 20);
            Assert.False(b.Object.IsDestroyed);
            Assert.False(b.Object.ActiveSelf);
            // Its unit may go meanwhile: the bubble no longer hangs under it.
            first.Destroy();
            f.Steps(1);
            var second = f.World.CreateObject("unit");
            var again = SpeechPopUpBehaviour.createSpeechPopUp("ひるむな！", 0, second, 0);
            Assert.Same(b, again);
            Assert.Same(second, b.Object.Parent);
            Assert.True(b.Object.ActiveSelf);
            // Everything the first line left behind must be set anew: text, place for the new
            // width, state and transparency. A value forgotten on reuse would show up in one of
            // these checks.
            Assert.Equal("ひるむな！", b.Text);
            Assert.Equal(-(SpeechPopUpBehaviour.TextWidth("ひるむな！") + 10f) / 2f, b.Home.X);
            Assert.Equal(WndGroupBaseBehaviour.STATE_START, b.State);
            Assert.Equal(0f, b.Backdrop!.Color.a);
            // A line shown while another is up gets a bubble of its own.
            Assert.NotSame(b, SpeechPopUpBehaviour.createSpeechPopUp("まだだ！", 0, second, 0));
            // The list counts bubbles on screen as well as those put away.
            Assert.Equal(2, SpeechPopUpBehaviour.RecycleList.Count);
        }
        finally
        {
            WorldView.Reset();
        }
    }
}
