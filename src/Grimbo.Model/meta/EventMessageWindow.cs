using Grimbo.Model.Data;

namespace Grimbo.Model.Meta;

/// <summary>
/// The message window's rules, kept in the model so that the screen and a headless player tap the
/// same way: which engine it shows, what OK and skip do, and when it closes. The screen only draws
/// <see cref="Shown"/> and calls <see cref="Ok"/> and <see cref="Skip"/>.
/// </summary>
public sealed class EventMessageWindow
{
    /// <summary>Skip presses go through at most this many events at once.</summary>
    public const int MAX_SKIPS = 10;

    readonly Func<EventScriptEngine.eEventType, EventScriptEngine?> mEngines;

    public EventMessageWindow(Func<EventScriptEngine.eEventType, EventScriptEngine?> engines) => mEngines = engines;

    public bool IsOpen { get; private set; }

    /// <summary>The engine that opened the window.</summary>
    public EventScriptEngine? Owner { get; private set; }

    /// <summary>Raised when the window opens (the screen loads it) and when it closes.</summary>
    public event Action<bool>? OpenChanged;

    /// <summary>
    /// The engine whose state the window shows and whose event takes the next tap: a tutorial called
    /// from inside another event first (it lies on top), then the window's own engine while it waits
    /// for a tap, then any other event waiting for one (a tutorial that began while the story was
    /// counting steps), then the window's own engine, then the first running one.
    /// </summary>
    public EventScriptEngine? Shown
    {
        get
        {
            foreach (var t in sOrder)
                if (mEngines(t) is { IsActive: true, IsInterrupt: true } e) return e;
            if (Owner is { IsActive: true, IsWaitingTap: true }) return Owner;
            return FirstWaitingTap() ?? (Owner is { IsActive: true } ? Owner : FirstActive());
        }
    }

    static readonly EventScriptEngine.eEventType[] sOrder =
    [
        EventScriptEngine.eEventType.TUTORIAL,
        EventScriptEngine.eEventType.UNIT_TUT,
        EventScriptEngine.eEventType.TRAP_TUT,
        EventScriptEngine.eEventType.STAGE,
    ];

    EventScriptEngine? FirstActive()
    {
        foreach (var t in sOrder)
            if (mEngines(t) is { IsActive: true } e) return e;
        return null;
    }

    /// <summary>The shown event has hidden the window (its buttons with it).</summary>
    public bool IsHidden => Shown is { Visible: false };

    /// <summary>An engine needs the window; an open window keeps its owner.</summary>
    public void Open(EventScriptEngine engine)
    {
        if (IsOpen) return;
        IsOpen = true;
        Owner = engine;
        OpenChanged?.Invoke(true);
    }

    /// <summary>The window's scene went with a scene change: it is closed without a word.</summary>
    public void Forget()
    {
        IsOpen = false;
        Owner = null;
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Owner = null;
        OpenChanged?.Invoke(false);
    }

    /// <summary>
    /// The OK button: the shown event's next line runs. The window stays while some event still runs
    /// and closes when none does, or when nothing was waiting for a tap (an event counting steps
    /// brings the window back when it next needs one). True when the tap ran a line.
    /// </summary>
    public bool Ok()
    {
        // A window the script has hidden has no buttons to press.
        if (IsHidden) return false;
        // Only an engine that waits for the tap takes it: a tutorial that the tapped line has just
        // called keeps its first page for the next tap.
        var e = Shown is { IsWaitingTap: true } shown ? shown : FirstWaitingTap();
        if (e == null)
        {
            Close();
            return false;
        }
        // Engines that already waited for a tap before this one: when the tap ends the shown event
        // (a tutorial called from the story), the same tap moves the story on, so its old page is
        // not shown twice. A tutorial the tap has just called is not among them.
        var waiting = e.IsInterrupt ? sOrder.Select(mEngines).Where(x => x != e && x is { IsWaitingTap: true }).ToList() : [];
        if (!e.CheckEventTrigger(EventScript.SCP_NEXT) && waiting.FirstOrDefault(x => x!.IsWaitingTap) is { } next)
            next.CheckEventTrigger(EventScript.SCP_NEXT);
        if (FirstActive() == null) Close();
        return true;
    }

    EventScriptEngine? FirstWaitingTap()
    {
        foreach (var t in sOrder)
            if (mEngines(t) is { IsWaitingTap: true } e) return e;
        return null;
    }

    /// <summary>
    /// The skip button: the shown event (a called tutorial before the story that called it, so the
    /// story's save at its end holds what the tutorial gave) and every other running one are skipped,
    /// then the window closes.
    /// </summary>
    public void Skip()
    {
        if (IsHidden) return;
        int calls = 0;
        if (Shown is { } shown)
        {
            shown.SkipOneEvent();
            calls++;
        }
        for (var e = FirstActive(); e != null && calls < MAX_SKIPS; e = FirstActive())
        {
            e.SkipOneEvent();
            calls++;
        }
        Close();
    }

    /// <summary>
    /// Once a step: a window left open when every event has ended by itself (a count that ran out on
    /// the last line) closes, as OK would have closed it; it has nothing left to show.
    /// </summary>
    public void CloseWhenIdle()
    {
        if (IsOpen && FirstActive() == null) Close();
    }

    /// <summary>The window placed the marker the shown event asked for.</summary>
    public void MarkerPlaced() => Shown?.resetMarker();
}
