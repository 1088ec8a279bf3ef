using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Debug;

namespace Grimbo.Game.View;

/// <summary>
/// A small picture (the 176 × 64 thumbnail of a save slot): raw 32-bit pixels in the order alpha, red,
/// green, blue, rows from top to bottom. Read and written as a raw file without header in the game's
/// data folder; turned into a sprite with its pivot at the top-left corner.
/// </summary>
public sealed class GameTexture
{
    public const int THUMB_WIDTH = 176;
    public const int THUMB_HEIGHT = 64;

    byte[]? mTex;
    int mWidth, mHeight;
    TextureRef mUploaded;

    public bool HasTexture => mTex != null;
    public int Width => mWidth;
    public int Height => mHeight;
    /// <summary>The raw pixels (ARGB), or none.</summary>
    public byte[]? Pixels => mTex;

    /// <summary>A rectangle of an RGBA picture (rows top to bottom) of the given width.</summary>
    public GameTexture(byte[] rgba, int srcWidth, int srcHeight, int x, int y, int w, int h)
    {
        try
        {
            if (x < 0 || y < 0 || x + w > srcWidth || y + h > srcHeight) throw new ArgumentOutOfRangeException(nameof(x), "capture rectangle outside the picture");
            var argb = new byte[w * h * 4];
            for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                int s = ((y + row) * srcWidth + x + col) * 4, d = (row * w + col) * 4;
                argb[d] = rgba[s + 3];
                argb[d + 1] = rgba[s];
                argb[d + 2] = rgba[s + 1];
                argb[d + 3] = rgba[s + 2];
            }
            mTex = argb; mWidth = w; mHeight = h;
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            DebugLogger.SetDebugMessage("error!! faild capture:" + e.Message, DebugLogger.MSG_ERROR);
            mTex = null;
        }
    }

    /// <summary>Loads a thumbnail file of the given size.</summary>
    public GameTexture(string filename, int w, int h) => LoadImgFile(filename, w, h);

    static string PathOf(string filename) => UiContext.DataFolder + "/" + filename;

    public bool LoadImgFile(string filename, int w, int h)
    {
        DebugLogger.SetDebugMessage("start load tex file:" + filename);
        try
        {
            // A regular file of the picture's size at most: a pipe or a device at the name would never end.
            var bytes = Grimbo.Model.Persist.SafeFile.ReadAll(PathOf(filename), (long)w * h * 4);
            if (bytes.Length != w * h * 4) throw new InvalidDataException($"size {bytes.Length}, expected {w * h * 4}");
            mTex = bytes; mWidth = w; mHeight = h;
            DebugLogger.SetDebugMessage("complete load tex file:" + filename);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            DebugLogger.SetDebugMessage("error!! faild load img file:" + filename + "/" + e.Message, DebugLogger.MSG_ERROR);
            mTex = null;
            return false;
        }
    }

    public void SaveImgFile(string filename)
    {
        DebugLogger.SetDebugMessage("start save tex file:" + filename);
        if (mTex == null) return;
        try
        {
            string path = PathOf(filename);
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, mTex);
            File.Move(tmp, path, true);
            DebugLogger.SetDebugMessage("complete save tex file:" + filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLogger.SetDebugMessage("error!! faild save img file:" + filename + "/" + e.Message, DebugLogger.MSG_ERROR);
        }
    }

    /// <summary>The whole picture as a sprite, pivot at its top-left corner, one pixel per world unit; none without pixels.</summary>
    public Sprite? CreateSprite()
    {
        if (mTex == null) return null;
        try
        {
            var rgba = new byte[mTex.Length];
            for (int i = 0; i < mTex.Length; i += 4)
            {
                rgba[i] = mTex[i + 1];
                rgba[i + 1] = mTex[i + 2];
                rgba[i + 2] = mTex[i + 3];
                rgba[i + 3] = mTex[i];
            }
            if (mUploaded.IsValid) UiContext.Graphics.UnloadTexture(mUploaded);
            mUploaded = UiContext.Graphics.CreateTexture(mWidth, mHeight, rgba);
            if (!mUploaded.IsValid) throw new InvalidOperationException("texture not created");
            return new Sprite("thumbnail", mUploaded, 0, 0, mWidth, mHeight, 0f, 0f);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            DebugLogger.SetDebugMessage("error!! faild create sprite:" + e.Message, DebugLogger.MSG_ERROR);
            mTex = null;
            return null;
        }
    }
}

/// <summary>The camera script: takes the thumbnail from the middle of the view when asked. One instance survives scene loads.</summary>
public class CameraBehaviour : GameBaseBehaviour
{
    static CameraBehaviour? mInstance;
    bool mIsCapturing;
    GameTexture? mCapTex;

    public static CameraBehaviour? get() => mInstance;

    public GameTexture? CaputureImg => mCapTex;
    public bool IsCapturing => mIsCapturing;

    protected override void Awake()
    {
        base.Awake();
        if (mInstance != null && mInstance != this && !mInstance.Object.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        mInstance = this;
        World.DontDestroyOnLoad(Object);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    public void CaptureCameraImg()
    {
        if (mIsCapturing) return;
        mIsCapturing = true;
        UiContext.Graphics.RequestViewCapture(OnCaptured);
    }

    void OnCaptured(byte[] rgba, int w, int h)
    {
        if (!mIsCapturing) return;
        DebugLogger.SetDebugMessage("start capture img");
        var tex = new GameTexture(rgba, w, h, (w - GameTexture.THUMB_WIDTH) / 2, (h - GameTexture.THUMB_HEIGHT) / 2,
            GameTexture.THUMB_WIDTH, GameTexture.THUMB_HEIGHT);
        mCapTex = tex.HasTexture ? tex : null;
        mIsCapturing = false;
        DebugLogger.SetDebugMessage("complete caputure img");
    }
}
