namespace Grimbo.Engine.Scene;

/// <summary>Textures made from pixels, and reading back what the view showed.</summary>
public interface IGraphicsDevice
{
    /// <summary>A texture from RGBA pixels (8 bits per channel, rows top to bottom).</summary>
    TextureRef CreateTexture(int width, int height, byte[] rgba);

    void UnloadTexture(TextureRef texture);

    /// <summary>
    /// After the next drawn frame, renders the scene once more at the view's own size (288 × 488, one
    /// pixel per world unit) and hands its RGBA pixels (rows top to bottom) to the callback.
    /// </summary>
    void RequestViewCapture(Action<byte[], int, int> done);
}

/// <summary>No drawing: textures are numbers, captures are a blank view. For tests and headless runs.</summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    int mNext;
    readonly List<Action<byte[], int, int>> mPending = new();

    public TextureRef CreateTexture(int width, int height, byte[] rgba) => new(++mNext, width, height);

    public void UnloadTexture(TextureRef texture) { }

    public void RequestViewCapture(Action<byte[], int, int> done) => mPending.Add(done);

    /// <summary>Completes the captures asked for, with the given pixels (a blank view by default).</summary>
    public void CompleteCaptures(byte[]? rgba = null)
    {
        rgba ??= new byte[288 * 488 * 4];
        var list = mPending.ToArray();
        mPending.Clear();
        foreach (var a in list) a(rgba, 288, 488);
    }
}
