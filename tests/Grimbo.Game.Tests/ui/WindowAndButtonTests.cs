/*
 * Checks windows, the buttons and sprites that join them, and scrolling lists, by driving a
 * simulated finger and a counted number of steps. OpenWindow makes a recording Screen, and Tap
 * spends one frame on the press and one on the release. A window goes from its entry effect to
 * waiting and then to its exit effect or to inactive, and its members take opacity and
 * touchability from it. Step counts in the tests are exact, so the two frames of a Tap must be
 * counted with the rest.
 */
using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using static Grimbo.Game.Ui.WndGroupBaseBehaviour;

namespace Grimbo.Game.Tests.Ui;

public class WindowAndButtonTests
{
    sealed class Screen : WndGroupBaseBehaviour
    {
        public readonly List<eBtnType> Pressed = new();
        /// <summary>
        /// Records the presses the window lets through, so an empty list means that it dropped them
        /// or that none arrived.
        /// </summary>
        public override void onBtnDown(BtnBehaviour btn) => Pressed.Add(btn.BtnType);
    }

    static Screen OpenWindow(UiFixture fx, float delay, GROUP_EFFECT fin, GROUP_EFFECT fout)
    {
        var o = fx.World.CreateObject("Wnd");
        o.AddComponent<SpriteRenderer>();
        var w = o.AddComponent<Screen>();
        // The home position is (0, 100, 0); the effects move the window relative to it, and the
        // positions asserted in the tests are offsets from it.
        w.SetUpWndGroup(WNDGRP_YN_POPUP, delay, new Vector3(0, 100, 0), fin, fout);
        return w;
    }

    static void Tap(UiFixture fx, float x, float y)
    {
        // Press and release need a frame each, because a button reacts on the release and has to
        // have seen the press first.
        fx.Finger.Press(x, y); fx.Frame(UiFixture.STEP_FRAME);
        fx.Finger.Release(); fx.Frame(UiFixture.STEP_FRAME);
    }

    [Fact]
    public void Button_delivers_five_thirtieths_after_the_tap_and_cools_down_as_long_again()
    {
        var fx = new UiFixture();
        var recv = new Receiver();
        var btn = fx.Button(100, 100, 100, 40, recv);
        var sound = fx.World.CreateObject("snd").AddComponent<SoundManagerBehaviour>();
        Tap(fx, 120, 110);
        // the release frame pressed it: enlarged about its centre
        Assert.Equal(new Vector2(1.2f, 1.2f), btn.Object.LocalScale);
        // Position is the top-left corner, so growing a 100 × 40 button by 0.2 adds 20 × 8 and the
        // corner moves by half of that, left and up.
        Assert.Equal(btn.mPos + new Vector3(-10f, 4f, 0f), btn.Object.LocalPosition);
        Assert.Empty(recv.Got);
        fx.Frames(3);
        Assert.Empty(recv.Got);
        fx.Frame(); // 5/30 s after the press frame
        Assert.Single(recv.Got);
        Assert.Equal(Vector2.One, btn.Object.LocalScale);
        Assert.Equal(btn.mPos, btn.Object.LocalPosition);

        Tap(fx, 120, 110); // still cooling down: no feedback, no sound, no delivery
        fx.Frames(10);
        Assert.Single(recv.Got);
        Assert.Equal(0f, btn.TouchCoolDown);
        Tap(fx, 120, 110);
        fx.Frames(6);
        Assert.Equal(2, recv.Got.Count);
        // Two sounds for three taps: the one made during the cooldown was silent.
        Assert.Equal(2, ((Grimbo.Engine.Audio.SilentAudioDevice)sound.Device).OneShots.Count);

        btn.ReactToTouch = false;
        Tap(fx, 120, 110);
        fx.Frames(10);
        Assert.Equal(2, recv.Got.Count);
    }

    [Fact]
    public void Popup_with_a_delay_waits_pops_down_and_then_accepts_presses()
    {
        var fx = new UiFixture();
        // Ten steps of delay and fourteen of entry make 24. The counter gains 0.5 a step and runs
        // from 0 to 7 during the entry.
        var w = OpenWindow(fx, 10, GROUP_EFFECT.POPUP, GROUP_EFFECT.FADE);
        var btn = fx.Button(100, 100, 50, 30, w, group: w);
        Assert.Equal(0f, btn.Render!.Color.a); // made under a window still opening: invisible
        fx.Steps(10);
        Assert.Equal((STATE_START, 0f), (w.State, w.Counter));
        // The popup starts 7 × 4 = 28 units above its home at 100.
        Assert.Equal(new Vector3(0, 128, 0), w.Object.LocalPosition);
        Assert.Equal(0f, btn.Render.Color.a);
        Tap(fx, 110, 110); // pressed during the entry and delivered before it ends: the window drops it
        // The tap has used two steps, so these five bring the entry to its seventh: the counter is
        // 3.5, the offset 3.5 × 4 = 14 and the opacity 3.5 / 7.
        fx.Steps(5);
        Assert.Equal(new Vector3(0, 100 + (7 - 3.5f) * 4, 0), w.Object.LocalPosition);
        Assert.Equal(0.5f, btn.Render.Color.a, 2);
        fx.Steps(6);
        Assert.Equal(STATE_START, w.State);
        fx.Steps(1); // the 24th step
        Assert.Equal(STATE_WAIT, w.State);
        Assert.Equal(new Vector3(0, 100, 0), w.Object.LocalPosition);
        Assert.Equal(1f, btn.Render.Color.a);
        // The button did take the early tap, but its window was still opening when it was
        // delivered.
        Assert.Empty(w.Pressed);
        fx.Steps(5);
        Tap(fx, 110, 110);
        fx.Steps(6);
        Assert.Equal(new[] { eBtnType.BTN_OK }, w.Pressed);
    }

    [Fact]
    public void Closing_during_the_entry_fades_out_from_full_and_destroys_the_window_fourteen_steps_later()
    {
        var fx = new UiFixture();
        var w = OpenWindow(fx, 0, GROUP_EFFECT.FADE, GROUP_EFFECT.SLIDEDOWN);
        var child = fx.Button(100, 100, 50, 30, null, group: w);
        // Joining the group makes the button fade with the window; being its child as well makes
        // it go when the window is destroyed.
        child.Object.SetParent(w.Object);
        fx.Steps(3);
        // Three steps in, the entry has reached 1.5 of 7. Closing does not carry on from there but
        // starts the exit count at 0.
        w.groupClose();
        fx.Steps(1);
        Assert.Equal((STATE_END, 0.5f), (w.State, w.Counter));
        // One step gives a counter of 0.5, so the opacity is (7 − 0.5) / 7, and the slide has
        // moved 0.5 × 12 = 6 units down.
        Assert.Equal(6.5f / 7f, child.Render!.Color.a, 3); // restarted from full alpha
        Assert.Equal(new Vector3(0, 100 - 6, 0), w.Object.LocalPosition);
        // These bring the exit to 13 steps, one short of the end, where the window must still
        // exist.
        fx.Steps(12);
        Assert.False(w.Object.IsDestroyed);
        fx.Steps(1);
        Assert.True(w.Object.IsDestroyed);
        Assert.True(child.Object.IsDestroyed);
    }

    [Fact]
    public void An_inactive_window_hides_its_sprites_and_its_buttons_cannot_be_touched()
    {
        var fx = new UiFixture();
        var w = OpenWindow(fx, 0, GROUP_EFFECT.NONE, GROUP_EFFECT.NONE);
        // With no entry effect the window is waiting as soon as it is set up, without a step.
        Assert.Equal(STATE_WAIT, w.State);
        var btn = fx.Button(100, 100, 50, 30, w, group: w);
        fx.Steps(1);
        w.setInActive(GROUP_EFFECT.SIDEOUT);
        fx.Steps(14);
        Assert.Equal(STATE_INACTIVE, w.State);
        // After the full count of 7 the window stands 7 × 12 = 84 units to the left of its home.
        Assert.Equal(new Vector3(-84, 100, 0), w.Object.LocalPosition);
        Assert.False(btn.Render!.Enabled);
        Assert.False(btn.Collider!.Enabled);
        Tap(fx, 110, 110);
        fx.Steps(6);
        Assert.Empty(w.Pressed);
        w.setActive(GROUP_EFFECT.SIDEIN);
        fx.Steps(1);
        // Sprites and touch areas come back on the first step of the return, while the window is
        // still sliding; it reaches home on the fourteenth.
        Assert.True(btn.Render.Enabled && btn.Collider.Enabled);
        fx.Steps(13);
        Assert.Equal((STATE_WAIT, new Vector3(0, 100, 0)), (w.State, w.Object.LocalPosition));
    }

    [Fact]
    public void A_window_with_a_touch_area_swallows_taps_without_reacting_to_them()
    {
        var fx = new UiFixture();
        var sound = fx.World.CreateObject("snd").AddComponent<SoundManagerBehaviour>();
        var recv = new Receiver();
        // A lower z is nearer to the finger: the window at −10 lies in front of this button at −5
        // and its area covers it.
        var behind = fx.Button(100, 100, 50, 30, recv, z: -5f);
        var o = UiContext.Instantiate("GUI/WndGroupBase")!;
        o.AddComponent<BoxTouchArea>().Size = new Vector2(600, 600);
        var w = o.GetComponent<WndGroupBaseBehaviour>()!;
        w.SetUpWndGroup(WNDGRP_YN_POPUP, new Vector3(0, 0, -10), GROUP_EFFECT.NONE, GROUP_EFFECT.NONE);
        fx.Frame();
        Tap(fx, 110, 110);
        // The window itself is the touched object, which is why the tap gets no further.
        Assert.Same(o, fx.Input.GetTouchedObj());
        Assert.Equal(Vector2.One, o.LocalScale); // no press feedback
        fx.Frames(6);
        Assert.Empty(((Grimbo.Engine.Audio.SilentAudioDevice)sound.Device).OneShots);
        Assert.Empty(recv.Got);
        _ = behind;
    }

    [Fact]
    public void A_template_sprite_joined_to_an_opening_window_fades_in_to_its_own_colour()
    {
        var fx = new UiFixture();
        var w = OpenWindow(fx, 0, GROUP_EFFECT.FADE, GROUP_EFFECT.FADE);
        var o = fx.World.CreateObject("Badge", w.Object);
        o.AddComponent(new SpriteRenderer { Color = new ColorF(1f, 0.5f, 0.25f, 0.8f) });
        var badge = o.AddComponent<OneSpriteBehaviour>();
        // Joining hides the sprite at once, but its own colour is remembered as the target of the
        // fade.
        badge.SetUp(w); // the screen joins it before its first frame
        Assert.Equal(0f, badge.Render!.Color.a);
        fx.Steps(7);
        // The window's opacity multiplies the sprite's own: 0.8 × 3.5 / 7 = 0.4.
        Assert.Equal(0.4f, badge.Render.Color.a, 3);
        fx.Steps(8);
        Assert.Equal(STATE_WAIT, w.State);
        Assert.Equal(new ColorF(1f, 0.5f, 0.25f, 0.8f), badge.Render.Color);
    }

    [Fact]
    public void A_debug_only_template_object_leaves_a_release_build_with_its_subtree()
    {
        var fx = new UiFixture();
        Assert.True(Grimbo.Model.Debug.DebugLogger.IS_RELEASE_MODE);
        var before = fx.World.CreateObject("DebugMapA");
        var childA = fx.World.CreateObject("Cell", before);
        // Here the flag is set before the component is attached, below only afterwards. Both must
        // remove the object at once, since no frame runs before the asserts.
        before.AddComponent(new OneSpriteBehaviour { IsDebugObj = true });
        var after = fx.World.CreateObject("DebugMapB");
        var childB = fx.World.CreateObject("Cell", after);
        after.AddComponent<OneSpriteBehaviour>().IsDebugObj = true;
        Assert.True(before.IsDestroyed && childA.IsDestroyed);
        Assert.True(after.IsDestroyed && childB.IsDestroyed);
    }

    [Fact]
    public void Closing_by_tag_reaches_every_window_with_it()
    {
        var fx = new UiFixture();
        var a = OpenWindow(fx, 0, GROUP_EFFECT.NONE, GROUP_EFFECT.NONE);
        var b = OpenWindow(fx, 0, GROUP_EFFECT.NONE, GROUP_EFFECT.NONE);
        var c = OpenWindow(fx, 0, GROUP_EFFECT.NONE, GROUP_EFFECT.NONE);
        a.Object.Tag = b.Object.Tag = "InfoMsg";
        closeGroupWidthTag("InfoMsg");
        // No step has run since the call, so the state changes immediately; the third window has
        // no such tag and keeps waiting.
        Assert.Equal((STATE_END, STATE_END, STATE_WAIT), (a.State, b.State, c.State));
    }

    /// <summary>
    /// Both maxima fit 52 units a slot less 260: 4 × 52 − 260 = −52 and 7 × 52 − 260 = 104. A
    /// negative maximum means the slots do not fill the list, so it stays at 0 however far the
    /// finger goes.
    /// </summary>
    [Theory]
    // slots → scroll max, and where a long drag to the left ends
    [InlineData(4, -52f, 0f)]
    [InlineData(7, 104f, -104f)]
    public void Unit_list_drags_within_its_range(int slots, float max, float end)
    {
        var fx = new UiFixture();
        fx.Game.UnitSlotCount = slots;
        var list = UiContext.Instantiate("GUI/ScrollLayer")!.GetComponent<ScrollLayerBehaviour>()!;
        list.SetUp(ScrollLayerBehaviour.SCROLL_MODE.SCROLL_UNITSELECT, new Vector3(-100, -200, -9), null);
        Assert.Equal(max, list.ScrollMax);
        fx.Frame();
        fx.Finger.Press(100, 460); fx.Frame();
        // The finger travels 300 units to the left, well past the 104 allowed, so the end value
        // comes from the limit and not from the drag.
        for (int x = 90; x >= -200; x -= 10) { fx.Finger.Move(x, 460); fx.Frame(); }
        fx.Finger.Release(); fx.Frame();
        Assert.Equal(end, list.Scroll);
        // The position is also written to the game, where it outlives the list object.
        Assert.Equal(end, fx.Game.UnitSelectScrollPos);
        Assert.Equal(-100 + end, list.Object.LocalPosition.X);
    }

    [Fact]
    public void Releasing_on_a_list_button_after_a_drag_does_not_press_it_but_a_short_tap_does()
    {
        var fx = new UiFixture();
        fx.Game.UnitSlotCount = 10;
        var list = UiContext.Instantiate("GUI/ScrollLayer")!.GetComponent<ScrollLayerBehaviour>()!;
        list.SetUp(ScrollLayerBehaviour.SCROLL_MODE.SCROLL_UNITSELECT, new Vector3(-140, -150, -1), null);
        var recv = new Receiver();
        var btn = fx.Button(10, 400, 48, 60, recv, z: -9f);
        btn.Object.SetParent(list.Object);
        // Set after the parent, so it counts from the list: the depth is −1 − 8 = −9.
        btn.Pos = new Vector3(4, -2, -8); // local to the list, in front of it
        fx.Frame();

        fx.Finger.Press(30, 420); fx.Frame();
        fx.Finger.Move(60, 420); fx.Frame();
        // The release is one unit from the press, so the end points look like a tap; the movement
        // in between is what has to cancel it.
        fx.Finger.Move(31, 420); fx.Frame(); // back over the button, but the list took the press
        fx.Finger.Release(); fx.Frame();
        fx.Frames(8);
        Assert.Empty(recv.Got);

        fx.Finger.Press(30, 420); fx.Frame();
        fx.Finger.Release(); fx.Frame();
        fx.Frames(8);
        Assert.Single(recv.Got);
    }

    [Fact]
    public void Stage_list_with_twelve_entries_opens_at_its_end_and_auto_scroll_steps_by_ten()
    {
        var fx = new UiFixture();
        fx.Game.StageListCount = 12;
        var list = UiContext.Instantiate("GUI/ScrollLayer")!.GetComponent<ScrollLayerBehaviour>()!;
        list.SetUp(ScrollLayerBehaviour.SCROLL_MODE.SCROLL_STAGESELECT, Vector3.Zero, null);
        Assert.Equal(-192f, list.Scroll);
        list.setAutoScroll(-10f); // would leave the range: ignored
        Assert.Equal(0f, list.AutoScroll);
        // The amount is relative and is used up at ten a frame: six frames take −192 to −132.
        list.setAutoScroll(60f);
        fx.Frames(6);
        Assert.Equal(-132f, list.Scroll);
        Assert.Equal(132f, list.Object.LocalPosition.Y); // a vertical list sits at home.y − Scroll
    }
}
