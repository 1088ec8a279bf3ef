/*
 * Runs the complete game driver without a screen for the command tests, and records what the
 * commands would have shown. The constructor builds the systems over in-memory storage and a fixed
 * date, then runs frames until the creation scene is ready. Tests then act through Main and
 * advance time with Frames, Until or StartBattle. User and game data are registered globally, so a
 * rig must be disposed before another test builds its own.
 */
using Grimbo.Model.Battle;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.Commands;

/// <summary>What the commands showed, in order.</summary>
public sealed class RecordingCommandView : ICommandView
{
    public readonly List<string> Infos = [];
    public readonly List<(string Text, int X, int Y)> Refusals = [];
    public readonly List<int> Confirms = [];
    public readonly List<BattleUnit> Cards = [];
    public void InfoMessage(string text, float gameX, float gameY) => Infos.Add(text);
    public void OpenUnitInfo(BattleUnit unit) => Cards.Add(unit);
    public void Refusal(string text, int x, int y) => Refusals.Add((text, x, y));
    public void OpenConfirm(int kind, BattleUnit? unit) => Confirms.Add(kind);
}

/// <summary>
/// The whole driver over test master data, brought to the creation mode of story stage 0 with the
/// building systems unlocked, and stepped frame by frame as the desktop does.
/// </summary>
public sealed class CommandRig : IDisposable
{
    public MetaSystems Systems { get; }
    public HeadlessSceneHost Scenes { get; } = new();
    public GameManagerBehaviour Driver { get; }
    public GrimboMain Main { get; }
    public RecordingCommandView View { get; } = new();

    public CommandRig(GameData data)
    {
        GameMath.Seed(1);
        Systems = new MetaSystems(data, new MemoryStorage(), new FixedCalendar(2026, 1, 1));
        Driver = GameManagerBehaviour.Create(new DriverPorts { Systems = Systems, Scenes = Scenes }, 288, 488);
        Main = Driver.Main!;
        // Attached before the first frame runs, so no message of the commands is missed.
        Main.CommandView = View;
        GameTime.SetFrameTime(1f / 30f);
        Until(() => Main.Scene == GrimboMain.SCENE_TITLE);
        // The stage and the unlocks are set while still on the title, so the creation scene starts
        // with them in place.
        Progress.StartStage(GameData.STAGE_TYPE_STORY, 0);
        foreach (int s in (int[])[UserData.SYS_UNLOCK_DIG, UserData.SYS_UNLOCK_WALL, UserData.SYS_UNLOCK_SUMMON, UserData.SYS_UNLOCK_TRAP])
            Progress.UnlockSys(s);
        Main.nextScene(GrimboMain.SCENE_NEWGAME);
        Until(() => Main.Scene == GrimboMain.SCENE_NEWGAME && Main.SceneState == GrimboMain.STATE_MAIN);
    }

    public UserData Progress => Systems.Progress!;
    public StageEngine Eng => Systems.Stage!;
    public Grimbo.Model.Dungeon.Dungeon Dungeon => Eng.getDungeon();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Driver.Update(1f / 30f);
    }

    public void Until(Func<bool> done)
    {
        // Tests the condition before each frame, so one already met costs none. The limit of 1000
        // frames, about 33 seconds of game time, turns a scene that never comes into a failure
        // instead of a hang. The condition runs once more in the assert, so it must be free of
        // side effects.
        for (int i = 0; i < 1000 && !done(); i++) Driver.Update(1f / 30f);
        Assert.True(done(), "the driver never got there");
    }

    /// <summary>Opens the gate and waits for the battle scene.</summary>
    public void StartBattle()
    {
        Main.setMenu(MAINMENU.MENU_BATTLE, 0);
        Until(() => Main.Scene == GrimboMain.SCENE_BATTLE && Main.getGameMode() == GrimboMain.MODE_BATTLE);
    }

    public void Dispose()
    {
        // The driver is shut down before the data it works on is unregistered.
        Driver.Shutdown();
        UserData.Register(null);
        GameData.Register(null);
    }
}
