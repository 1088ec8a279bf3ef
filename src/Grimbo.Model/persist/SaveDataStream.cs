using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Persist;

/// <summary>
/// The settings file as a stream of little-endian integers. A write collects the bytes and replaces
/// the file in one go on <see cref="close"/>; disposing without closing drops an unfinished write, so
/// a failure part-way never leaves half a file behind.
/// </summary>
public sealed class SaveDataStream : IDisposable
{
    public const string CONFIG_FILE = "config.bytes";

    readonly IStorage mStorage;
    readonly string mName;
    MemoryStream? mWriteBuffer;
    BinaryWriter? mWriter;
    BinaryReader? mReader;

    public SaveDataStream(IStorage storage, string name = CONFIG_FILE)
    {
        mStorage = storage;
        mName = name;
    }

    public string Path => mName;

    public bool openConfigFileToWrite()
    {
        DropWriter();
        mWriteBuffer = new MemoryStream();
        mWriter = new BinaryWriter(mWriteBuffer);
        DebugLogger.SetDebugMessage("openConfigFileToWrite:" + mName);
        return true;
    }

    /// <summary>Opens the whole file for reading; false (logged) when it is missing or cannot be read.</summary>
    public bool openConfigFileToRead()
    {
        mReader?.Dispose();
        mReader = null;
        byte[]? bytes;
        try
        {
            bytes = mStorage.Read(mName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLogger.SetDebugMessage("err:" + mName + ":" + e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
        if (bytes == null)
        {
            DebugLogger.SetDebugMessage("err:" + mName + ":file not found", DebugLogger.MSG_ERROR);
            return false;
        }
        return openConfigFileToRead(bytes);
    }

    /// <summary>Reads from the file's bytes, already read.</summary>
    public bool openConfigFileToRead(byte[] bytes)
    {
        mReader?.Dispose();
        mReader = new BinaryReader(new MemoryStream(bytes, writable: false));
        DebugLogger.SetDebugMessage("openConfigFileToRead:" + mName);
        return true;
    }

    /// <summary>4 bytes, little-endian.</summary>
    public void write(int value) => Writer.Write(value);

    /// <summary>1 byte (the settings file stores its flags as integers instead).</summary>
    public void write(bool value) => Writer.Write(value);

    /// <summary>4 bytes, little-endian; <see cref="EndOfStreamException"/> past the end.</summary>
    public int readInt() => (mReader ?? throw new InvalidOperationException("the settings file is not open for reading")).ReadInt32();

    /// <summary>Finishes a write by replacing the file (throws when the storage refuses) and closes a read.</summary>
    public void close()
    {
        mReader?.Dispose();
        mReader = null;
        if (mWriter == null || mWriteBuffer == null) return;
        mWriter.Flush();
        byte[] bytes = mWriteBuffer.ToArray();
        DropWriter();
        mStorage.Write(mName, bytes);
    }

    public void Dispose()
    {
        mReader?.Dispose();
        mReader = null;
        DropWriter();
    }

    BinaryWriter Writer => mWriter ?? throw new InvalidOperationException("the settings file is not open for writing");

    void DropWriter()
    {
        mWriter?.Dispose();
        mWriter = null;
        mWriteBuffer = null;
    }
}
