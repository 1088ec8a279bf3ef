using System.Numerics;
using Grimbo.Engine.Host;
using Grimbo.Game.Screens;
using Grimbo.Game.Ui;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Game.App.Autoplay;

/// <summary>
/// Walks through every screen of the game in a fixed state and takes a picture of each, from the
/// title to the love ranking after a stage's last wave. It drives the real game with the autoplayer's
/// finger (fixed frames, every deed a tap on screen); where playing there would take long, the state
/// is set up through the game's own operations (a tutorial called up, a wave skipped to, a battle
/// ended), but what is pictured is always the real screen. Same seed, same pictures.
/// </summary>
public sealed class ScreenTour
{
    /// <summary>One picture: its file name (without .png) and what it shows.</summary>
    public sealed record Shot(string Name, string Shows, bool DebugOnly = false);

    /// <summary>Every picture of the tour, in the order it takes them.</summary>
    public static readonly IReadOnlyList<Shot> Shots =
    [
        new("title", "the title"),
        new("settings", "the settings"),
        new("credits", "the credits"),
        new("credits-licence", "the font's licence in the credits"),
        new("stage-list", "the stage list"),
        new("summary", "a stage's summary"),
        new("event-window", "the story: a page with the speaker's portrait"),
        new("tutorial-picture", "a tutorial's picture"),
        new("tutorial-demo", "a unit's tutorial: the unit walks and attacks"),
        new("creation-unit-list", "the creation mode with the unit list open"),
        new("unit-card", "a unit's card"),
        new("dictionary", "the unit dictionary"),
        new("confirmation", "a question before removing a unit"),
        new("refusal", "a refusal over the cell"),
        new("stage-info", "the stage information"),
        new("achievements", "the achievements"),
        new("system-menu", "the system menu"),
        new("save-list", "the save list", DebugOnly: true),
        new("save-confirm", "the question before saving into a slot", DebugOnly: true),
        new("load-list", "the load list", DebugOnly: true),
        new("load-confirm", "the question before loading a slot", DebugOnly: true),
        new("report-lines", "the battle report's lines"),
        new("battle-powers", "the battle: the thunder strikes"),
        new("battle-menu", "the battle menu"),
        new("defeat", "a lost battle: the defeat's choices"),
        new("result", "the result: the experience bar fills"),
        new("love-ranking", "the love ranking after the stage"),
        new("unlock", "a new kind joins"),
        new("draw", "a treasure box opened"),
        new("reward-offer", "the offer of one more box"),
        new("sponsor-card", "the sponsor card"),
        new("event-plain", "the story: a page the narrator tells, without a portrait"),
    ];

    /// <summary>Frames a screen is given to come up before the tour says it cannot reach it.</summary>
    const int REACH_FRAMES = 600;

    readonly IFrameDriver mFrames;
    readonly Autoplayer mHand;
    readonly string mDir;
    readonly bool mDebug;
    readonly Action<string> mPrint;
    readonly HashSet<string> mTaken = [];
    string mNext = "title";
    string? mComponentError;

    public ScreenTour(IFrameDriver frames, string dir, bool debug, Action<string> print)
    {
        mFrames = frames;
        mDir = dir;
        mDebug = debug;
        mPrint = print;
        // The autoplayer's finger and eyes: taps where a button is drawn, once it takes presses.
        mHand = new Autoplayer(frames, GameData.STAGE_TYPE_STORY, 0, _ => { });
    }

    ScreenReader Reader => mHand.Reader;
    ScreenContext Screens => Reader.Screens;
    GrimboMain Main => Reader.Main;
    StageEngine Stage => mFrames.Session.Stage ?? throw new AutoplayFailure("no stage is running");
    UserData Progress => mFrames.Session.Progress ?? throw new AutoplayFailure("no progress is loaded");

    /// <summary>The pictures this run takes (the save and load screens only with the developer's buttons).</summary>
    public IEnumerable<Shot> Planned => Shots.Where(s => mDebug || !s.DebugOnly);

    /// <summary>Takes every picture; the exit code (0 all taken, 1 a screen could not be reached).</summary>
    public int Run()
    {
        var world = UiContext.World;
        var previous = world.OnComponentError;
        world.OnComponentError = (c, e) =>
        {
            previous?.Invoke(c, e);
            mComponentError ??= $"exception in {c.GetType().Name}: {e.Message}";
        };
        // The player's screens are pictured as a player sees them: the developer's buttons only for the save and load screens.
        Screens.Options.DebugButtons = false;
        try
        {
            Directory.CreateDirectory(mDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            mPrint($"tour failed: the folder {mDir} cannot be made: {e.Message}");
            world.OnComponentError = previous;
            return 1;
        }
        try
        {
            TitleScreens();
            StageChoice();
            Story();
            Creation();
            Battle();
            LastWave();
            PlainPage();
            foreach (var s in Planned)
                if (!mTaken.Contains(s.Name)) throw new AutoplayFailure($"the tour went past {s.Name} without taking it");
            mPrint($"tour done shots={mTaken.Count}");
            return 0;
        }
        catch (Exception e) when (e is AutoplayFailure or IOException or UnauthorizedAccessException)
        {
            mPrint($"tour failed: cannot reach {mNext} ({Describe(mNext)}): {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            mPrint($"tour failed: cannot reach {mNext} ({Describe(mNext)}): exception {e}");
            return 1;
        }
        finally
        {
            world.OnComponentError = previous;
        }
    }

    static string Describe(string name) => Shots.FirstOrDefault(s => s.Name == name)?.Shows ?? name;

    // ---- the title's windows -------------------------------------------------------------------

    void TitleScreens()
    {
        Going("title");
        Reach(() => Main.Scene == GrimboMain.SCENE_TITLE && Main.SceneState == GrimboMain.STATE_MAIN && Ready("title.start"));
        Take();

        Going("settings");
        Tap("title.config");
        ReachWindow<ConfigScreen>();
        Take();
        Tap("config.close");
        mHand.WaitGone<ConfigScreen>();

        Going("credits");
        Tap("title.credit");
        ReachWindow<CreditScreen>();
        Take();
        Going("credits-licence");
        Tap("credit.licence");
        Reach(() => Screens.Find<CreditScreen>() is { Page: 0 } && Ready("credit.close"));
        Take();
        // Close goes back from the licence to the credits, then out.
        Tap("credit.close");
        Tap("credit.close");
        mHand.WaitGone<CreditScreen>();
    }

    void StageChoice()
    {
        Going("stage-list");
        Reach(() => Ready("title.start"));
        Tap("title.start");
        Reach(() => Main.Scene == GrimboMain.SCENE_STAGESELECT && Main.SceneState == GrimboMain.STATE_MAIN && Ready("stagelist.stage.0"));
        Take();

        Going("summary");
        Tap("stagelist.stage.0");
        ReachWindow<SummaryScreen>();
        Take();
        Tap("summary.start");
    }

    // ---- the story -------------------------------------------------------------------------------

    /// <summary>The first story's first page, with the speaker's portrait; the rest is skipped.</summary>
    void Story()
    {
        Going("event-window");
        ShownPage();
        Take();
        SkipStory();
        Reach(() => Main.getGameMode() == GrimboMain.MODE_CREATION && Main.SceneState == GrimboMain.STATE_MAIN && Screens.Find<EventScreen>() == null);
    }

    /// <summary>The rest of the story is skipped, as a player who has read it before would.</summary>
    void SkipStory()
    {
        for (int i = 0; i < 60 && Screens.Find<EventScreen>() != null; i++)
        {
            if (Reader.Find("event.skip") is { } skip && ScreenReader.IsReady(skip)) mHand.TapAt(skip, "event.skip");
            else mHand.Idle();
        }
        mHand.ReadEvents();
    }

    /// <summary>
    /// A page the narrator tells, without a portrait: the seventh story's battle opens with one. The career
    /// is moved on to that stage, its dungeon built by the bot, and the gate opened.
    /// </summary>
    void PlainPage()
    {
        Going("event-plain");
        Reach(() => Main.SceneState == GrimboMain.STATE_MAIN && Main.Flow == PostBattleFlow.None, 1800);
        Progress.StartStage(GameData.STAGE_TYPE_STORY, 6);
        Main.nextScene(GrimboMain.SCENE_NEWGAME);
        Reach(() => Main.Scene == GrimboMain.SCENE_NEWGAME && Main.SceneState == GrimboMain.STATE_MAIN, 1800);
        SkipStory();
        new SimBot(Main, Stage, mHand.ReadEvents).Build();
        mHand.ReadEvents();
        mHand.LeaveCommand();
        Tap("menu.gate");
        Reach(() => Ready("gate.open"));
        Tap("gate.open");
        Reach(() => Screens.Find<EventScreen>() != null && Main.EventWindow.Shown?.FaceID == -1, 900);
        ShownPage();
        Take();
    }

    /// <summary>The message window once its page is up and wholly shown (a tap on the page shows the rest at once).</summary>
    EventScreen ShownPage()
    {
        // A unit's tutorial writes its page beside the unit, not in the message box.
        Reach(() => Screens.Find<EventScreen>() is { State: WndGroupBaseBehaviour.STATE_WAIT, IsPageShown: true } ev
                    && (ev.Message.Length > 0 || !string.IsNullOrEmpty(ev.DemoPage)) && Ready("event.ok"));
        var ev = Screens.Find<EventScreen>()!;
        if (ev.IsRevealing)
        {
            // On the text, away from the buttons.
            mHand.Finger.Tap(new Vector2(ev.Rect.X + 120f, ev.Rect.Y + 50f));
            Reach(() => !ev.IsRevealing);
        }
        mHand.Idle(2);
        return ev;
    }

    // ---- the creation mode -------------------------------------------------------------------------

    void Creation()
    {
        Going("tutorial-picture");
        // The area topic's tutorial, called up as the story would call it: its picture.
        Main.Tutorial!.CheckEventTrigger(EventScript.SCP_CALL_TUT, 3);
        Reach(() => Screens.Find<EventScreen>() is { ShownMode: EventScreen.Mode.Picture });
        ShownPage();
        Take();
        mHand.ReadEvents();

        Going("tutorial-demo");
        // The zombie's tutorial: the zombie on its floor, caught as it attacks.
        Main.UnitTutorial!.CheckEventTrigger(EventScript.SCP_UNIT_TUTORIAL, 2);
        Reach(() => Screens.Find<EventScreen>() is { ShownMode: EventScreen.Mode.Demo });
        var demo = ShownPage();
        Reach(() => demo.DemoUnit?.AnimName == "attack_f");
        mHand.Idle(6);
        Take();
        mHand.ReadEvents();
        Reach(() => Screens.Find<EventScreen>() == null);

        // The dungeon the headless bot builds for this wave, by the game's own commands.
        var bot = new SimBot(Main, Stage, mHand.ReadEvents);
        bot.Build();
        mHand.ReadEvents();
        mHand.LeaveCommand();
        mHand.Settle();

        Going("creation-unit-list");
        Tap("menu.summon");
        ReachWindow<UnitListScreen>();
        mHand.ReadEvents();
        mHand.Settle();
        Quiet();
        Take();
        mHand.LeaveCommand();
        mHand.WaitGone<UnitListScreen>();
        mHand.Settle();

        Going("unit-card");
        var unit = Stage.getDungeon().PlayerUnits
            .Where(u => u.mIsAlive && !u.getIsDummy() && !u.IsTemp && u.getUnitType() == Unit.MONSTER && u.getUnitID() != Unit.UNIT_GRIMBO)
            .OrderBy(u => u.getMapY()).ThenBy(u => u.getMapX()).FirstOrDefault()
            ?? throw new AutoplayFailure("the bot placed no monster to look at");
        if (!mHand.TapUnit(unit)) throw new AutoplayFailure($"{unit.getName()} cannot be touched on screen");
        ReachWindow<UnitCard>();
        mHand.ReadEvents();
        Quiet();
        Take();

        Going("dictionary");
        Tap("card.face");
        ReachWindow<DictionaryScreen>();
        Take();
        Tap("dictionary.close");
        mHand.WaitGone<DictionaryScreen>();

        Going("confirmation");
        Tap("card.remove");
        ReachWindow<ConfirmPopUp>();
        Quiet();
        Take();
        Tap("popup.no");
        mHand.WaitGone<ConfirmPopUp>();
        mHand.LeaveCommand();
        mHand.Settle();

        Going("refusal");
        Tap("menu.dig");
        mHand.ReadEvents();
        var (x, y) = CorridorCell();
        Quiet();
        if (!mHand.TapCell(x, y)) throw new AutoplayFailure($"cell ({x}, {y}) cannot be touched on screen");
        Reach(() => Screens.Find<MessagePopUp>() is { State: WndGroupBaseBehaviour.STATE_WAIT });
        Take();
        mHand.LeaveCommand();
        Reach(() => Screens.Find<MessagePopUp>() == null);

        Going("stage-info");
        Tap("menu.stageinfo");
        ReachWindow<StageInfoScreen>();
        mHand.ReadEvents();
        mHand.Settle();
        Take();
        Tap("stageinfo.back");
        mHand.WaitGone<StageInfoScreen>();

        Going("achievements");
        Tap("resource.achievement");
        ReachWindow<AchievementScreen>();
        Take();
        Tap("achievement.back");
        mHand.WaitGone<AchievementScreen>();

        Going("system-menu");
        Tap("resource.system");
        ReachWindow<SysMenuScreen>();
        Take();
        Tap("sysmenu.close");
        mHand.WaitGone<SysMenuScreen>();

        if (mDebug) SaveAndLoad();
    }

    /// <summary>
    /// The developer's save and load screens of the system menu, in the developer's play mode for the
    /// while: a save into the first slot, then the question before loading it.
    /// </summary>
    void SaveAndLoad()
    {
        Screens.Options.DebugButtons = true;
        Model.Debug.DebugLogger.setDebugMode(true);
        try
        {
            Going("save-list");
            Tap("resource.system");
            ReachWindow<SysMenuScreen>();
            Tap("sysmenu.save");
            ReachWindow<SaveLoadScreen>();
            Take();
            Going("save-confirm");
            Tap("saveload.slot.0");
            ReachWindow<SaveLoadPopUp>();
            Take();
            Tap("saveload.ok");
            Reach(() => Screens.Find<SaveLoadPopUp>() == null && Ready("saveload.back"));
            Tap("saveload.back");
            mHand.WaitGone<SaveLoadScreen>();

            Going("load-list");
            ReachWindow<SysMenuScreen>();
            Tap("sysmenu.load");
            ReachWindow<SaveLoadScreen>();
            Take();
            Going("load-confirm");
            Tap("saveload.slot.0");
            ReachWindow<SaveLoadPopUp>();
            Take();
            Tap("saveload.cancel");
            Reach(() => Screens.Find<SaveLoadPopUp>() == null && Ready("saveload.back"));
            Tap("saveload.back");
            mHand.WaitGone<SaveLoadScreen>();
            ReachWindow<SysMenuScreen>();
            Tap("sysmenu.close");
            mHand.WaitGone<SysMenuScreen>();
        }
        finally
        {
            Screens.Options.DebugButtons = false;
            Model.Debug.DebugLogger.setDebugMode(false);
        }
    }

    /// <summary>A corridor cell on screen with nobody on it, away from the bars: digging there is refused.</summary>
    (int X, int Y) CorridorCell()
    {
        var d = Stage.getDungeon();
        var taken = d.PlayerUnits.Select(u => (u.getMapX(), u.getMapY())).ToHashSet();
        for (int y = 0; y < Model.Dungeon.DungeonMap.DUNGEON_HEIGHT; y++)
            for (int x = 0; x < Model.Dungeon.DungeonMap.DUNGEON_WIDTH; x++)
            {
                if (d.Map.getMap(x, y) != Model.Dungeon.DungeonMap.MAP_ROAD || d.Map.isPossibleToDig(x, y) || taken.Contains((x, y))) continue;
                if (View.WorldView.Current?.TileAt(x, y) is not { } tile || !tile.Object.ActiveInHierarchy) continue;
                if (tile.Object.GetComponent<Engine.Scene.BoxTouchArea>() is not { } area) continue;
                var at = ScreenReader.ViewOf(area);
                if (at.X > 40f && at.X < 248f && at.Y > 160f && at.Y < 320f && ScreenReader.HitAt(at) == area) return (x, y);
            }
        throw new AutoplayFailure("no corridor cell is free on screen");
    }

    // ---- the battle --------------------------------------------------------------------------------

    /// <summary>The gate opened by its button and its question, and the battle sped up to the fastest.</summary>
    void OpenGateAtTopSpeed()
    {
        Tap("menu.gate");
        mHand.ReadEvents();
        Reach(() => Ready("gate.open"));
        Tap("gate.open");
        Reach(() => Main.getGameMode() == GrimboMain.MODE_BATTLE && Main.SceneState == GrimboMain.STATE_MAIN);
        mHand.ReadEvents();
        Tap("resource.speed.3");
    }

    void Battle()
    {
        Going("report-lines");
        // The thunder, which the skipped story would have handed over in this battle.
        Progress.UnlockPower(GrimboPower.POWER_THUNDER);
        OpenGateAtTopSpeed();
        // The heroes come in: the report tells of them.
        Reach(() => Screens.Reports.Lines.Count(l => !l.Object.IsDestroyed && l.Object.ActiveInHierarchy) >= 2, 1800);
        mHand.Idle(10);
        Take();

        Going("battle-powers");
        mHand.ReadEvents();
        Tap("power." + GrimboPower.POWER_THUNDER);
        // The thunder on the first hero that walks into the middle of the view, clear of the bars.
        bool struck = false;
        for (int i = 0; i < 1800 && !struck; i++)
        {
            mHand.ReadEvents();
            foreach (var h in Stage.Heroes)
            {
                if (!h.getIsAlive() || !Stage.getDungeon().Map.isWalkable(h.getMapX(), h.getMapY(), false)) continue;
                if (View.WorldView.Current?.Sprites.TryGetValue(h, out var sprite) != true
                    || sprite!.Object.GetComponent<Engine.Scene.BoxTouchArea>() is not { } area) continue;
                var at = ScreenReader.ViewOf(area);
                if (at.X < 60f || at.X > 228f || at.Y < 180f || at.Y > 380f) continue;
                // At the first speed the bolt stays long enough to be seen.
                if (Main.Speed != 1)
                {
                    Tap("resource.speed.1");
                    break;
                }
                int mana = Stage.getDungeon().Mana;
                if (mHand.TapUnit(h, drag: false) && Stage.getDungeon().Mana < mana)
                {
                    struck = true;
                    break;
                }
            }
            if (!struck) mHand.Idle();
        }
        if (!struck) throw new AutoplayFailure("no hero came where the thunder could strike it");
        Take(settle: 0);

        Going("battle-menu");
        Tap("resource.system");
        ReachWindow<BattleMenuScreen>();
        Take();
        Tap("battlemenu.resume");
        mHand.WaitGone<BattleMenuScreen>();

        Going("defeat");
        // The lord falls: the defeat's choices.
        Stage.debug_GameOver();
        ReachWindow<GameOverScreen>(1800);
        mHand.Settle();
        Take();
        // Back to building; then on to the stage's last wave.
        Tap("gameover.creation");
        ReachWindow<ConfirmPopUp>();
        Tap("popup.yes");
        Reach(() => Main.getGameMode() == GrimboMain.MODE_CREATION && Main.SceneState == GrimboMain.STATE_MAIN && Main.Flow == PostBattleFlow.None, 1800);
        mHand.ReadEvents();
    }

    // ---- the stage's last wave and what comes after it -----------------------------------------------

    void LastWave()
    {
        Going("result");
        var p = Progress;
        // As after a first clear: the stage's story is not told again.
        p.SetSkipEvent(GameData.STAGE_TYPE_STORY, 0, true);
        int waves = mFrames.Session.Options.Data.getWaveData(GameData.STAGE_TYPE_STORY, 0)?.getNumOfWaveData() ?? 1;
        while (p.CurrentWave < waves - 1) p.NextWave();
        Main.nextScene(GrimboMain.SCENE_NEWGAME);
        Reach(() => Main.Scene == GrimboMain.SCENE_NEWGAME && Main.SceneState == GrimboMain.STATE_MAIN, 1800);
        mHand.ReadEvents();
        new SimBot(Main, Stage, mHand.ReadEvents).Build();
        mHand.ReadEvents();
        mHand.LeaveCommand();
        OpenGateAtTopSpeed();
        // A while of fighting, so that the ranking has deeds to rank; then the wave is won.
        for (int i = 0; i < 300; i++)
        {
            mHand.ReadEvents();
            if (Stage.getBattleState() is StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER) break;
            mHand.Idle();
        }
        if (Stage.getBattleState() is not (StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER)) Stage.debug_StageClear();
        ReachWindow<ResultScreen>(1800);
        var result = Screens.Find<ResultScreen>()!;
        Reach(() => result.StepCount >= ResultScreen.BAR_START + 12);
        Take();
        for (int i = 0; i < 8 && !Main.ResultFinished; i++) Tap("result.ok");
        Tap("result.ok");

        Going("love-ranking");
        ReachWindow<LoveScreen>();
        var love = Screens.Find<LoveScreen>()!;
        Reach(() => love.StepCount >= LoveScreen.AwardSteps[^1] + 10);
        Take();
        Tap("love.next");

        Going("unlock");
        ReachWindow<DrawScreen>(900);
        var draw = Screens.Find<DrawScreen>()!;
        foreach (var box in draw.Boxes)
        {
            Reach(() => box.IsWaiting || Screens.Find<UnlockScreen>() != null);
            if (Screens.Find<UnlockScreen>() != null) break;
            mHand.Finger.Tap(box.ViewCentre);
            mHand.Idle(Autoplayer.TAP_FRAMES);
        }
        ReachWindow<UnlockScreen>(900);
        Take();
        Tap("unlock.ok");
        mHand.WaitGone<UnlockScreen>();

        Going("draw");
        Reach(() => Main.DrawAllOpened && Screens.Find<UnlockScreen>() == null && Ready("draw.next"), 900);
        mHand.Settle();
        Take();
        Tap("draw.next");

        Going("reward-offer");
        ReachWindow<RewardOfferScreen>(900);
        Take();

        Going("sponsor-card");
        Tap("offer.watch");
        ReachWindow<SponsorCardScreen>();
        mHand.Idle(30);
        Take();
        Reach(() => Ready("sponsor.skip"), 300);
        Tap("sponsor.skip");
        mHand.WaitGone<SponsorCardScreen>();
        Reach(() => Ready("offer.decline"));
        Tap("offer.decline");
        Reach(() => Main.Flow == PostBattleFlow.None && Main.SceneState == GrimboMain.STATE_MAIN, 1800);
    }

    // ---- the finger and the camera ---------------------------------------------------------------

    void Going(string name) => mNext = name;

    bool Ready(string id) => Reader.Find(id) is { } b && ScreenReader.IsReady(b);

    void Tap(string id)
    {
        if (!mHand.TapButton(id)) throw new AutoplayFailure($"no button {id} to tap: {Reader.Describe()}");
    }

    /// <summary>Frames until the condition holds; the tour cannot go on when it never does.</summary>
    void Reach(Func<bool> shown, int max = REACH_FRAMES)
    {
        for (int i = 0; i < max; i++)
        {
            Check();
            if (shown()) return;
            mHand.Idle();
        }
        Check();
        if (!shown()) throw new AutoplayFailure($"it did not come within {max} frames: {Reader.Describe()}");
    }

    /// <summary>The window is open and has finished opening.</summary>
    void ReachWindow<T>(int max = REACH_FRAMES) where T : ScreenWindow =>
        Reach(() => Screens.Find<T>() is { State: WndGroupBaseBehaviour.STATE_WAIT, IsClosing: false }, max);

    /// <summary>
    /// A moment when no unit is talking: units placed together talk together, and a picture full of
    /// their bubbles hides the screen it is meant to show.
    /// </summary>
    void Quiet() => Reach(() => !View.SpeechPopUpBehaviour.RecycleList.Any(b => !b.Object.IsDestroyed && b.Object.ActiveInHierarchy), 450);

    void Check()
    {
        if (mComponentError != null) throw new AutoplayFailure(mComponentError);
    }

    void Take(int settle = 2) => Take(mNext, settle);

    /// <summary>The pointer leaves the view (no hover, no tooltip), the screen is still a moment, and the next frame is written.</summary>
    void Take(string name, int settle = 2)
    {
        mNext = name;
        if (Shots.FirstOrDefault(s => s.Name == name) is not { } shot) throw new InvalidOperationException("no such picture " + name);
        if (shot.DebugOnly && !mDebug) return;
        mHand.Finger.MoveTo(new Vector2(-1f, -1f));
        mHand.Idle(settle);
        Check();
        string path = Path.Combine(mDir, name + ".png");
        if (!mFrames.Picture(path)) throw new AutoplayFailure($"the picture {path} could not be written");
        mTaken.Add(name);
        Model.Debug.DebugLogger.SetDebugMessage($"tour: {name} at frame {mFrames.Frames}", Model.Debug.DebugLogger.MSG_INFO);
        mPrint($"tour shot {name} {path}");
    }
}
