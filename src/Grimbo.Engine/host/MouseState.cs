using System.Numerics;

namespace Grimbo.Engine.Host;

/// <summary>
/// The raw mouse of one frame, in view units. The left button is the touch finger; gestures
/// (tap, hold, drag) are built on top of this by the input layer.
/// </summary>
public readonly record struct MouseState(
    Vector2 Position,
    bool InView,
    bool LeftDown,
    bool LeftPressed,
    bool LeftReleased,
    float Wheel);
