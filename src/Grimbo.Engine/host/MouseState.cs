using System.Numerics;

namespace Grimbo.Engine.Host;

/// <summary>
/// The raw mouse of one frame, in view units. The left button is the touch finger; gestures
/// (tap, hold, drag) are built on top of this by the input layer. The right button and the few keys
/// the game answers (<see cref="Keys"/>) ride along: a right click backs out as a cancel button would.
/// </summary>
public readonly record struct MouseState(
    Vector2 Position,
    bool InView,
    bool LeftDown,
    bool LeftPressed,
    bool LeftReleased,
    float Wheel)
{
    /// <summary>The right button went down in this frame.</summary>
    public bool RightPressed { get; init; }

    /// <summary>The game's keys that went down in this frame.</summary>
    public HostKeys Keys { get; init; }
}

/// <summary>The keys the game answers, as flags of the frame they went down in.</summary>
[Flags]
public enum HostKeys
{
    None = 0,
    /// <summary>Backs out of the current command or closes the top window.</summary>
    Escape = 1,
    /// <summary>Pauses and resumes the battle.</summary>
    Space = 2,
    Digit1 = 4,
    Digit2 = 8,
    Digit3 = 16,
    /// <summary>The default button of the top window (OK, next).</summary>
    Enter = 32,
}
