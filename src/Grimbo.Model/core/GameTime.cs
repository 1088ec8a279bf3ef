namespace Grimbo.Model.Core;

/// <summary>
/// The last frame's length. The model reads no clock: the driver hands each frame's real time in
/// through <see cref="SetFrameTime"/> before it steps the game.
/// </summary>
public static class GameTime
{
    static float mDeltaSeconds;

    public static void SetFrameTime(float seconds) => mDeltaSeconds = seconds < 0f ? 0f : seconds;

    public static float DeltaSeconds => mDeltaSeconds;

    /// <summary>How many 1/30 s steps the last frame lasted (a fraction).</summary>
    public static float dFrame() => mDeltaSeconds * 30f;

    /// <summary>A per-step movement scaled to the last frame.</summary>
    public static float dMove(float mov) => mov * 30f * mDeltaSeconds;
}
