using Grimbo.Model.Data;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Meta;

/// <summary>
/// The central game object as an event script sees it: the game speed and mode, the camera target,
/// scene changes, the other script engines, the mission tracker and the message window.
/// </summary>
public interface IEventHost
{
    GameData Data { get; }
    UserData Progress { get; }

    /// <summary>Where the script files are read from.</summary>
    IResourceSource Content { get; }

    /// <summary>World sub-steps per fixed step; 0 pauses the battle simulation.</summary>
    int Speed { get; set; }

    /// <summary>The main-menu command now selected (menu triggers match it).</summary>
    int MenuType { get; }

    /// <summary>1 creation mode, 2 battle mode.</summary>
    int GameMode { get; }

    /// <summary>
    /// The world must stay paused whatever an ending event would restore (the result and lottery
    /// windows after a battle).
    /// </summary>
    bool IsWorldHeld { get; }

    void setFocusMapX(int x);
    void setFocusMapY(int y);
    void resetFocus();

    /// <summary>Asks for a scene change after the usual fade.</summary>
    void nextScene(int scene);

    /// <summary>The engine of a script kind (<see cref="EventScriptEngine.eEventType"/>), or none.</summary>
    EventScriptEngine? GetEventEngine(EventScriptEngine.eEventType type);

    /// <summary>Gives the player the mission with this id (already range-checked).</summary>
    void ActiveMission(int id);

    /// <summary>
    /// The engine needs the message window: opens it if it is closed (it then shows that engine),
    /// leaves it as it is when open.
    /// </summary>
    void OpenEventWindow(EventScriptEngine engine);
}
