/*
 * Checks the sound manager against a silent device that records what it is asked to play, and the
 * letter-by-letter text that depends on the state of its window. Sound and TextInWindow build the
 * two set-ups, each on a new fixture. Sound effects wait in a queue that frames count down, and
 * text is shown by frames too, so the tests advance the fixture and then look at the device or the
 * renderer.
 */
using System.Numerics;
using Grimbo.Engine.Audio;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using static Grimbo.Game.Ui.WndGroupBaseBehaviour;

namespace Grimbo.Game.Tests.Ui;

public class SoundAndTextTests
{
    static (UiFixture, SoundManagerBehaviour, SilentAudioDevice) Sound()
    {
        var fx = new UiFixture();
        var snd = UiContext.Instantiate("Prefab/SoundManager")!.GetComponent<SoundManagerBehaviour>()!;
        var dev = new SilentAudioDevice();
        snd.LoadClips(dev, "Sound");
        return (fx, snd, dev);
    }

    [Fact]
    public void Queued_effects_merge_when_identical_and_sound_on_their_due_frame()
    {
        var (fx, snd, dev) = Sound();
        // A delay is counted down before it is tested, so delays 0 and 1 both sound on frame 1 and
        // delay 3 on frame 3.
        snd.pushSoundTask(eSE.SE_DAMAGE, 0);
        snd.pushSoundTask(eSE.SE_DAMAGE, 0);   // same effect, same delay: merged
        snd.pushSoundTask(eSE.SE_DAMAGE, 3);
        snd.pushSoundTask(eSE.SE_NONE, 0);     // ignored
        snd.pushSoundTask(eSE.SE_DIG, 1);
        Assert.Equal(3, snd.Tasks.Count);
        var heard = new List<string>();
        for (int f = 1; f <= 4; f++)
        {
            fx.Frame();
            heard.Add(f + ":" + string.Join(",", dev.OneShots.Select(c => c.Name)));
            // Clearing the record makes the next entry list its own frame's sounds alone.
            dev.OneShots.Clear();
        }
        Assert.Equal(new[] { "1:SE_DAMAGE,SE_DIG", "2:", "3:SE_DAMAGE", "4:" }, heard);
        Assert.Empty(snd.Tasks);
        // a second manager gives way to the first
        var second = UiContext.Instantiate("Prefab/SoundManager")!;
        Assert.True(second.IsDestroyed);
        Assert.Same(snd, SoundManagerBehaviour.get());
    }

    [Fact]
    public void Music_does_not_restart_when_current_and_volumes_come_from_the_settings()
    {
        var (fx, snd, dev) = Sound();
        fx.Game.BGM_Vol = 10;
        fx.Game.SE_Vol = 0;
        fx.Frame();
        // Volume settings are divided by 30, so 10 gives one third; the frame before this passes
        // them on to the device.
        Assert.Equal((1f / 3f, 0f), (dev.MusicVolume, dev.EffectVolume));
        snd.PlayBGM(eBGM.BGM_TITLE);
        snd.PlayBGM(eBGM.BGM_TITLE);
        Assert.Equal((1, "BGM_TITLE", true), (dev.MusicStarts, dev.Music!.Value.Name, dev.MusicLoops));
        // A jingle plays once without looping and leaves CurrentBGM at the title tune, although
        // the device is now playing something else.
        snd.PlayJingle(eBGM.BGM_WIN);
        Assert.Equal(("BGM_WIN", false, eBGM.BGM_TITLE), (dev.Music!.Value.Name, dev.MusicLoops, snd.CurrentBGM));
        snd.PlayBGM(eBGM.BGM_NONE);
        Assert.Null(dev.Music);
    }

    static (UiFixture, WndGroupBaseBehaviour, GameTextBehaviour) TextInWindow(string text, GROUP_EFFECT fin)
    {
        var fx = new UiFixture();
        var wo = UiContext.Instantiate("GUI/WndGroupBase")!;
        var w = wo.GetComponent<WndGroupBaseBehaviour>()!;
        w.SetUpWndGroup(WNDGRP_SPEECH, Vector3.Zero, fin, GROUP_EFFECT.FADE);
        var canvas = UiContext.Instantiate("GUI/GameCanvas")!.GetComponent<GameCanvasBehaviour>()!;
        // The window is set up first, as the canvas joins it; the 300 given here is the draw order
        // its text ends up with.
        canvas.SetUp(Vector3.Zero, w, wo, 300);
        var t = canvas.createText(text, 12, new Vector2(-100, 50), new Vector2(200, 60))!;
        return (fx, w, t);
    }

    [Fact]
    public void A_thirty_character_reveal_is_complete_after_fifty_eight_thirtieths_of_an_open_window()
    {
        var text = new string('あ', 30);
        var (fx, w, t) = TextInWindow(text, GROUP_EFFECT.NONE);
        t.IsEscapement = true;
        t.Text = text;
        // Reading Text gives the part revealed so far, not the string that was written.
        Assert.Equal("", t.Text);
        // Both counts fit one character every two frames with one in advance: 57 / 2 rounded down,
        // plus 1, is 29, and 58 / 2 + 1 is 30.
        fx.Frames(57);
        Assert.Equal(29, t.Text.Length);
        Assert.False(t.IsFinishedEscapement);
        fx.Frame();
        Assert.Equal(text, t.Text);
        Assert.True(t.IsFinishedEscapement);

        t.Text = "もう一度";  // writing starts the reveal over
        Assert.Equal(("", false), (t.Text, t.IsFinishedEscapement));
        t.FinishEscapment();
        fx.Frame();
        Assert.Equal("もう一度", t.Text);
        Assert.Equal(300, t.Renderer!.EffectiveOrder);
        Assert.Equal(UiTemplates.LAYER_BUTTON, SortingLayers.NameOf(t.Renderer.EffectiveLayer));
    }

    [Fact]
    public void Text_stays_hidden_until_its_window_opens_and_never_reveals_while_it_opens()
    {
        var (fx, w, t) = TextInWindow("ようこそ", GROUP_EFFECT.POPUP);
        t.IsEscapement = true;
        t.Text = "ようこそ";
        Assert.Equal((0f, 0f), (t.Renderer!.Color.a, t.Renderer.OutlineColor.a));
        // Seven of the fourteen entry steps give half opacity, yet no letter has appeared: the
        // reveal starts once the window is waiting.
        fx.Steps(7);
        Assert.Equal(0.5f, t.Renderer.Color.a, 2);
        Assert.Equal("", t.Text);
        fx.Steps(7);
        Assert.Equal(STATE_WAIT, w.State);
        Assert.Equal((1f, 1f), (t.Renderer.Color.a, t.Renderer.OutlineColor.a));
        fx.Frames(10);
        Assert.Equal("ようこそ", t.Text);
        // The object sits at the centre of the box: −100 + 200 / 2 = 0 and 50 − 60 / 2 = 20.
        Assert.Equal(new Vector3(0, 20, 0), t.Object.LocalPosition); // top-left (−100, 50) of a 200 × 60 box
    }
}
