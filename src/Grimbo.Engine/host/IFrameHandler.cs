namespace Grimbo.Engine.Host;

/// <summary>
/// What the window host calls each frame, in this order: <see cref="Update"/>, <see cref="DrawView"/>
/// into the 288 × 488 view target, then <see cref="DrawOverlay"/> at output resolution after the
/// view has been scaled into the window. Everything runs on the main thread.
/// </summary>
public interface IFrameHandler
{
    /// <summary>Once, after the window and its view target exist and before the first frame.</summary>
    void Start(GameWindow window);

    /// <summary>Advances the game by one displayed frame of <paramref name="frameSeconds"/> real time.</summary>
    void Update(float frameSeconds, in MouseState mouse);

    /// <summary>
    /// Draws the world and the screens into the view target (view units, origin top-left, y down);
    /// <paramref name="view"/> is how the target will be scaled into the window for the overlay.
    /// </summary>
    void DrawView(in ViewTransform view);

    /// <summary>
    /// Draws at window resolution on top of the scaled view: text must be drawn here to stay crisp.
    /// <paramref name="view"/> maps view units to window pixels.
    /// </summary>
    void DrawOverlay(in ViewTransform view);

    /// <summary>
    /// Whether the first frame may be drawn with <see cref="DrawDirect"/> instead of the view target and
    /// the overlay: a start shows its first frame sooner so.
    /// </summary>
    bool DrawsFirstFrameDirect => false;

    /// <summary>Draws the whole frame straight into the window at its resolution (pixel art scaled by <paramref name="view"/>, texts on top).</summary>
    void DrawDirect(in ViewTransform view) { }

    /// <summary>The application went to the background (<c>true</c>: minimised) or came back (<c>false</c>).</summary>
    void OnPause(bool paused);

    /// <summary>The quit path: the window is closing (close button, --frames reached, or a quit request).</summary>
    void OnQuit();
}
