using System.Numerics;
using Grimbo.Engine.Anim;
using Grimbo.Engine.Host;
using Grimbo.Engine.Input;
using Grimbo.Game.App;
using Grimbo.Game.Screens;
using Grimbo.Game.Tests.Host;
using Grimbo.Game.Tests.View;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Tests.Screens;

/// <summary>
/// The whole game headless, as the window runs it (the same session: systems, world, screens, driver),
/// with a scripted finger and scripted keys: tap a button by its label or id, tap a view point, step
/// frames, and read what the screens show.
/// </summary>
sealed class GameHarness : IDisposable
{
    /// <summary>Frames a tap waits for its button: the press feedback (5/30 s) and a frame to spare.</summary>
    public const int TAP_FRAMES = 8;

    static string DesktopDir => Path.GetDirectoryName(DesktopProgram.AssemblyPath)!;
    static GameData? sData;

    public readonly ScriptedPointer Finger = new();
    public readonly ListLog Log = new();
    public GameSession Session { get; }
    public GrimboMain Main => Session.Main!;
    public ScreenContext Screens => Session.Screens;

    public GameHarness(ScreenOptions? options = null, IStorage? storage = null, ulong seed = 1, IStorageAlerts? alerts = null)
    {
        UiContext.Reset(new MainUiGame(GrimboMain.getMain), Finger);
        DebugLogger.Init();
        DebugLogger.SetSink(Log);
        DebugLogger.setDebugMode(false);
        GameMath.Seed(seed);
        sData ??= GameData.Load(new FolderResourceSource(DesktopDir));
        UiContext.Anims = new AnimLibrary(Path.Combine(DesktopDir, "Art"), new NumberedTextures());
        Session = new GameSession(new SessionOptions
        {
            Data = sData,
            Storage = storage ?? new MemoryStorage(),
            StorageAlerts = alerts ?? NullStorageAlerts.Instance,
            Screens = options ?? new ScreenOptions(),
        });
        Session.Start(288, 488);
    }

    public void Frame()
    {
        GameTime.SetFrameTime(UiFixture.STEP_FRAME);
        Session.Frame(UiFixture.STEP_FRAME);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; false when it never did within <paramref name="max"/> frames.</summary>
    public bool Until(Func<bool> condition, int max = 900)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Steps until the scene has started and its fade-in is over.</summary>
    public void UntilScene(int scene, int max = 900) =>
        Assert.True(Until(() => Main.Scene == scene && Main.SceneState == GrimboMain.STATE_MAIN, max), $"scene {scene} never came (at {Main.Scene})\n{Listing}");

    public UiListing Listing => UiListing.Take(Screens);

    /// <summary>The visible button with this label or id, newest window first.</summary>
    public KitButton? Find(string labelOrId)
    {
        for (int i = Screens.Open.Count - 1; i >= 0; i--)
        {
            var w = Screens.Open[i];
            if (w.Object.IsDestroyed || w.IsClosing) continue;
            foreach (var b in w.Buttons)
                if (ScreenWindow.IsShown(b) && b.Collider?.Enabled != false && (b.MenuId == labelOrId || b.Label == labelOrId)) return b;
        }
        return null;
    }

    public KitButton Button(string labelOrId) => Find(labelOrId) ?? throw new Xunit.Sdk.XunitException($"no button '{labelOrId}' on screen:\n{Listing}");

    /// <summary>Taps the button with this label or id (waiting until its window is open), then steps until the press was delivered.</summary>
    public void Tap(string labelOrId)
    {
        // A button takes a tap once its window is open and its last press has cooled down.
        Assert.True(Until(() => Find(labelOrId) is { } b && b.Group is { State: WndGroupBaseBehaviour.STATE_WAIT } && b.TouchCoolDown == 0f && b.SelectCounter == 0f, 300),
            $"no open button '{labelOrId}':\n{Listing}");
        // Whatever a player taps through, every text on the screens fits its box.
        CheckTexts();
        TapAt(Button(labelOrId).ViewCentre);
        Frames(TAP_FRAMES);
    }

    /// <summary>Fails when a text on the screens needs more lines than its box holds.</summary>
    public void CheckTexts()
    {
        var bad = TextFit.Overflows(UiContext.World);
        Assert.True(bad.Count == 0, "texts overflow their boxes:\n" + string.Join("\n", bad));
    }

    /// <summary>A press and a release one frame later at a view point, through the same pointer the mouse feeds.</summary>
    public void TapAt(Vector2 p)
    {
        Finger.Press(p.X, p.Y);
        Frame();
        Finger.Release();
        Frame();
    }

    /// <summary>The view point at the centre of an object's touch area.</summary>
    public static Vector2 TouchPoint(Grimbo.Engine.Scene.SceneObject o)
    {
        var area = o.GetComponent<Grimbo.Engine.Scene.BoxTouchArea>() ?? throw new InvalidOperationException(o.Name + " has no touch area");
        o.GetWorldTransform(out var pos, out var scale, out _);
        return new Vector2(pos.X + area.Offset.X * scale.X + 144f, 244f - (pos.Y + area.Offset.Y * scale.Y));
    }

    /// <summary>Where a cell of the map is on screen now.</summary>
    public Vector2 CellPoint(int x, int y) => TouchPoint(Session.World.TileAt(x, y)!.Object);

    /// <summary>Where a unit is on screen now.</summary>
    public Vector2 UnitPoint(Grimbo.Model.Units.BattleUnit u) => TouchPoint(Session.World.Sprites[u].Object);

    /// <summary>A cell the map shows between the top row of buttons and the windows at the bottom, for which the test holds.</summary>
    public (int X, int Y) VisibleCell(Func<int, int, bool> test)
    {
        for (int y = 0; y < 45; y++)
            for (int x = 0; x < 27; x++)
            {
                if (Session.World.TileAt(x, y) is not { } t || !t.Object.ActiveInHierarchy || !test(x, y)) continue;
                var p = CellPoint(x, y);
                if (p.X > 20f && p.X < 268f && p.Y > 150f && p.Y < 300f) return (x, y);
            }
        throw new Xunit.Sdk.XunitException("no such cell on screen");
    }

    /// <summary>A key (or the right button) for one frame, then the frames its button needs to act and cool down.</summary>
    public void Key(HostKeys key, bool rightClick = false)
    {
        UiContext.KeysPressed = key;
        UiContext.RightClick = rightClick;
        Frame();
        // The press feedback (5/30 s), then the button's cool-down (another 5/30 s).
        Frames(2 * TAP_FRAMES);
    }

    /// <summary>Taps OK on every page of the message window until it closes (or the limit).</summary>
    public int ReadEvents(int max = 200)
    {
        int pages = 0;
        for (; pages < max && Screens.Find<EventScreen>() != null; pages++)
        {
            if (Find("event.ok") == null)
            {
                Frame();
                continue;
            }
            Tap("event.ok");
        }
        return pages;
    }

    /// <summary>
    /// A new game of a stage's creation mode straight from the title (as the summary's start would), with
    /// the story skipped by its own skip button unless <paramref name="skipStory"/> is false.
    /// </summary>
    public void StartStage(int type = 0, int index = 0, bool skipStory = true)
    {
        UntilScene(GrimboMain.SCENE_TITLE);
        Session.Progress!.StartStage(type, index);
        Main.nextScene(GrimboMain.SCENE_NEWGAME);
        UntilScene(GrimboMain.SCENE_NEWGAME);
        if (!skipStory) return;
        for (int i = 0; i < 20 && Until(() => Find("event.skip") != null, 60); i++) Tap("event.skip");
        Assert.True(Until(() => Screens.Find<EventScreen>() == null, 120), "the story did not end:\n" + Listing);
    }

    /// <summary>Reads every page the story has to say until it has been quiet for <paramref name="quiet"/> frames.</summary>
    public void Settle(int quiet = 30, int max = 1200)
    {
        int calm = 0;
        for (int i = 0; i < max && calm < quiet; i++)
        {
            if (Screens.Find<EventScreen>() != null)
            {
                ReadEvents();
                calm = 0;
                continue;
            }
            Frame();
            calm++;
        }
    }

    public void Dispose()
    {
        Session.Quit();
        DebugLogger.SetSink(null);
        DebugLogger.setDebugMode(false);
    }
}
