using Grimbo.Engine.Host;

namespace Grimbo.Engine.Input;

/// <summary>The window's mouse as the finger: the host's mouse of each frame, in view units.</summary>
public sealed class HostPointer : IPointerSource
{
    PointerFrame mFrame;

    /// <summary>Takes this frame's mouse; call before the gestures are read.</summary>
    public void Feed(in MouseState mouse) => mFrame = new PointerFrame
    {
        Pressed = mouse.LeftPressed && mouse.InView,
        Released = mouse.LeftReleased,
        Down = mouse.LeftDown,
        Position = mouse.Position,
        Wheel = mouse.InView ? mouse.Wheel : 0f,
        InView = mouse.InView,
    };

    public PointerFrame Read()
    {
        var f = mFrame;
        // A frame is read once: a second read in the same frame sees no new edges.
        mFrame.Pressed = mFrame.Released = false;
        mFrame.Wheel = 0f;
        return f;
    }
}
