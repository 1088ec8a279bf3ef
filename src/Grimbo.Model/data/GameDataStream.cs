using System.Buffers.Binary;
using System.Text;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>A string in a data file that does not fit inside the file (or has a negative length).</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message) : base(message) { }
}

/// <summary>
/// Reads one data file: 4-byte little-endian integers, flags as integers, and strings stored as
/// (reserved int, byte length, UTF-8 bytes). Integer reads past the end give 0 and log, so a short
/// file still loads as records padded with zeros; a string that does not fit is a failure.
/// </summary>
public sealed class GameDataStream
{
    static readonly Encoding Utf8 = new UTF8Encoding(false, false);

    readonly IResourceSource mSource;
    byte[] mData = [];
    int mCount;

    public GameDataStream() : this(ResourceSource.Current) { }

    public GameDataStream(IResourceSource source) => mSource = source;

    /// <summary>Reads from bytes already in memory.</summary>
    public GameDataStream(byte[] data)
    {
        mSource = EmptyResourceSource.Instance;
        mData = data;
    }

    /// <summary>Read position in bytes.</summary>
    public int Position => mCount;

    public int Length => mData.Length;

    /// <summary>True when every byte has been read.</summary>
    public bool AtEnd => mCount >= mData.Length;

    /// <param name="optional">
    /// A file that many stages do without (a wave's story script): its absence is logged as information,
    /// not as an error. A file that is there but cannot be read is an error either way.
    /// </param>
    public bool loadStream(string path, bool optional = false)
    {
        byte[]? data;
        try
        {
            data = mSource.Load(path);
        }
        catch (Exception e)
        {
            DebugLogger.SetDebugMessage("file not found :" + path + " " + e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
        if (data == null)
        {
            DebugLogger.SetDebugMessage("file not found :" + path, optional ? DebugLogger.MSG_INFO : DebugLogger.MSG_ERROR);
            return false;
        }
        mData = data;
        mCount = 0;
        return true;
    }

    public int readInt()
    {
        int value;
        if ((long)mCount + 4 > mData.Length)
        {
            DebugLogger.SetDebugMessage("error!! read int:" + mCount, DebugLogger.MSG_ERROR);
            value = 0;
        }
        else
        {
            value = BinaryPrimitives.ReadInt32LittleEndian(mData.AsSpan(mCount, 4));
        }
        mCount += 4;
        return value;
    }

    public bool readFlag() => readInt() != 0;

    /// <summary>Reads a count of items that follow.</summary>
    public int readCount() => clampCount(readInt());

    /// <summary>
    /// A count of items that follow, limited to what the rest of the file could hold (every item takes
    /// at least 4 bytes): a damaged count cannot make a loader spin through billions of empty records.
    /// A count that fits is returned as it is, so a short file still reads as records padded with zeros.
    /// </summary>
    public int clampCount(int n)
    {
        if (n <= 0) return 0;
        long remaining = Math.Max(0, (long)mData.Length - mCount) / 4;
        if (n <= remaining) return n;
        DebugLogger.SetDebugMessage("error!! bad count:" + n + " at " + (mCount - 4), DebugLogger.MSG_ERROR);
        return (int)remaining;
    }

    /// <summary>Reads a string; throws <see cref="GameDataException"/> (after logging) when it does not fit.</summary>
    public string readString()
    {
        readInt();
        int n = readInt();
        if (n < 0 || mCount < 0 || (long)mCount + n > mData.Length)
        {
            var msg = $"string of {n} bytes at {mCount} does not fit in {mData.Length} bytes";
            DebugLogger.SetDebugMessage("readString:" + msg, DebugLogger.MSG_ERROR);
            throw new GameDataException(msg);
        }
        var s = Utf8.GetString(mData, mCount, n);
        mCount += n;
        return s;
    }
}
