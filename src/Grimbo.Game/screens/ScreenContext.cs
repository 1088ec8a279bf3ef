using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Game.Screens;

/// <summary>How the screens are shown in this run.</summary>
public sealed record ScreenOptions
{
    /// <summary>The developer's buttons of the title and the main menu show (<c>--debug</c>).</summary>
    public bool DebugButtons { get; set; }
    /// <summary>The desktop window's size and full screen, for the settings window; none where there is no window to size.</summary>
    public App.DesktopSettings? Display { get; init; }
    /// <summary>Opens the font licence for the credits, where the platform has a browser.</summary>
    public App.IBrowserOpener Browser { get; init; } = App.NoBrowser.Instance;
}

/// <summary>
/// What every screen is handed: the running game, the run's options, the open windows in the order
/// they opened (the last one is on top), and the presentation services the screens share (the
/// pop-ups, the report list). Passed to each screen instead of read from globals.
/// </summary>
public sealed class ScreenContext
{
    readonly Func<GrimboMain?> mMain;
    // Room for the busiest battle's windows (the play screens, a dozen report lines, pop-ups) from the start.
    readonly List<ScreenWindow> mOpen = new(64);

    public ScreenContext(Func<GrimboMain?> main, ScreenOptions? options = null)
    {
        mMain = main;
        Options = options ?? new ScreenOptions();
        Commands = new ScreenCommandView(this);
        Meta = new ScreenMetaView(this);
        Reports = new ReportList(this);
    }

    public GrimboMain? Main => mMain();
    public ScreenOptions Options { get; }
    public StageEngine? Stage => Main?.StageEngine as StageEngine;
    public UserData? Progress => Main?.UserData as UserData;
    public GameData Data => GameData.get();

    /// <summary>The pop-ups the commands open (<see cref="ICommandView"/>).</summary>
    public ScreenCommandView Commands { get; }
    /// <summary>The battle report lines (<see cref="IBattleReport"/>), the missions' lines and the notices.</summary>
    public ReportList Reports { get; }
    /// <summary>The meta features' view (<see cref="IMetaView"/>): mission lines, notices, the post-battle windows.</summary>
    public ScreenMetaView Meta { get; }

    /// <summary>Open windows, oldest first.</summary>
    public IReadOnlyList<ScreenWindow> Open => mOpen;

    /// <summary>The window on top: one that stands above the others (the story), else the newest that is still open.</summary>
    public ScreenWindow? Top
    {
        get
        {
            ScreenWindow? newest = null;
            for (int i = mOpen.Count - 1; i >= 0; i--)
            {
                var w = mOpen[i];
                if (w.Object.IsDestroyed || w.IsClosing) continue;
                if (w.StandsAbove) return w;
                newest ??= w;
            }
            return newest;
        }
    }

    /// <summary>The first open window of a type (the newest when several are open).</summary>
    public T? Find<T>() where T : ScreenWindow
    {
        for (int i = mOpen.Count - 1; i >= 0; i--)
            if (mOpen[i] is T t && !t.Object.IsDestroyed) return t;
        return null;
    }

    /// <summary>Where the last button press happened (view units): a refusal without a cell pops up there.</summary>
    public Vector2 LastPressAt { get; private set; } = new(144f, 300f);

    internal void Opened(ScreenWindow w) => mOpen.Add(w);
    internal void Closed(ScreenWindow w) => mOpen.Remove(w);

    internal void NotePress(KitButton b)
    {
        var c = b.ViewCentre;
        LastPressAt = new Vector2(c.X, c.Y - b.Height / 2f);
    }

    /// <summary>
    /// This frame's keys: Escape and the right button back out of the top window that has a back
    /// (a modal window keeps them to itself); the other keys press the button that carries them in the
    /// top-most window that has one.
    /// </summary>
    public void HandleKeys(HostKeys keys, bool rightClick)
    {
        if (keys == HostKeys.None && !rightClick) return;
        if (rightClick || (keys & HostKeys.Escape) != 0) Dispatch(static (w, _) => w.OnBack(), HostKeys.Escape);
        foreach (var k in sKeys)
            if ((keys & k) != 0) Dispatch(static (w, key) => w.OnKey(key), k);
    }

    static readonly HostKeys[] sKeys = [HostKeys.Space, HostKeys.Digit1, HostKeys.Digit2, HostKeys.Digit3, HostKeys.Enter];

    void Dispatch(Func<ScreenWindow, HostKeys, bool> handle, HostKeys key)
    {
        // Windows that stand above the others (the story) first, then the rest, newest first.
        for (int pass = 0; pass < 2; pass++)
            for (int i = mOpen.Count - 1; i >= 0; i--)
            {
                var w = mOpen[i];
                if (w.Object.IsDestroyed || (w.StandsAbove != (pass == 0))) continue;
                if (handle(w, key)) return;
            }
    }
}

/// <summary>Hands each frame's keys and right clicks to the screens (on the persistent driver object).</summary>
public sealed class ScreenInput(ScreenContext ctx) : Component
{
    protected override void Update(float dt)
    {
        ctx.HandleKeys(UiContext.KeysPressed, UiContext.RightClick);
        // A frame's keys are handled once.
        UiContext.KeysPressed = HostKeys.None;
        UiContext.RightClick = false;
    }
}
