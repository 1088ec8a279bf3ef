using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Grimbo.Model.Debug;

/// <summary>
/// The one logging facility: keeps the 30 most recent messages in memory and writes every message
/// to the platform log. Also holds the run-time debug mode and the fixed build switches.
/// Logging never fails its caller.
/// </summary>
/// <remarks>
/// A battle logs every hit, so an interpolated message is written straight into a reused character
/// buffer of the recent-message ring: no string is made unless the platform log wants one or someone
/// reads <see cref="Messages"/>. Tests log from several threads at once, so the ring is locked.
/// </remarks>
public static class DebugLogger
{
    public const int MSG_COMMENT = 0;
    public const int MSG_INFO = 1;
    public const int MSG_ERROR = 2;

    /// <summary>How many recent messages are kept.</summary>
    public const int MAX_MESSAGES = 30;

    /// <summary>Font size of the on-screen rendering (never switched on in this build).</summary>
    public const int DEBUG_FONT_SIZE = 10;

    // Characters a fresh message buffer holds; a longer message grows its buffer once.
    const int BUFFER_CHARS = 256;

    /// <summary>One place of the ring: a formatted buffer, a string, or a ready message.</summary>
    sealed class Slot
    {
        public char[]? Buf;
        public int Len;
        public string? Text;
        public int Type;
        public DebugMsg? Msg;
    }

    static readonly Lock sGate = new();
    static readonly Slot[] sRing = NewRing();
    static int sFirst;
    static int sCount;
    // Buffers not in the ring, for the next interpolated messages (one each while they are formatted).
    // Made at start, one for every place of the ring and a few being formatted, so that the first
    // lines of a busy fight make none.
    static readonly Stack<char[]> sSpare = NewSpares();

    static Stack<char[]> NewSpares()
    {
        var spare = new Stack<char[]>(2 * MAX_MESSAGES);
        for (int i = 0; i < MAX_MESSAGES + 4; i++) spare.Push(new char[BUFFER_CHARS]);
        return spare;
    }
    static readonly RecentMessages sMessages = new();

    static bool mIsDebugMode;
    static readonly bool mRenderDebugMsg = false;
    static readonly bool mRenderDebugMap = true;
    static readonly bool mIsDebugSave = true;
    static ILogSink mSink = NullLogSink.Instance;

    // Build switches. The other subsystems are written for exactly these values.
    public static bool IS_RELEASE_MODE => true;
    public static bool IS_CAMERA_OFF => false;
    public static bool IS_UI_ON => true;
    public static bool IS_DEBUG_WAVE => false;
    public static bool IS_DBUG_EVENT_ON => true;
    public static bool IS_DBUG_TUT_ON => true;
    public static bool IS_DBUG_UI => true;
    public static bool IS_DEBUG_AD => mIsDebugMode;
    public static bool RENDER_DEBUG_MSG => mRenderDebugMsg;
    public static bool RENDER_DEBUG_MAP => mRenderDebugMap;
    public static bool IS_DBUG_SAVE => mIsDebugSave;
    public static bool IS_DEBUG_MODE => mIsDebugMode;

    /// <summary>The recent messages, oldest first (a live view: later messages push the oldest out).</summary>
    public static IReadOnlyList<DebugMsg> Messages => sMessages;

    /// <summary>Routes log lines to the platform (the desktop's log file, a test's capture).</summary>
    public static void SetSink(ILogSink? sink) => mSink = sink ?? NullLogSink.Instance;

    public static ILogSink Sink => mSink;

    /// <summary>Starts with an empty message list.</summary>
    public static void Init()
    {
        lock (sGate)
        {
            foreach (var s in sRing) Clear(s);
            sFirst = 0;
            sCount = 0;
        }
    }

    public static void SetDebugMessage(string msg) => SetDebugMessage(msg, MSG_COMMENT);

    public static void SetDebugMessage(string msg, int type)
    {
        lock (sGate)
        {
            var s = Next();
            s.Text = msg;
            s.Type = type;
        }
        Log(msg, type, type == MSG_ERROR);
    }

    /// <summary>
    /// An interpolated message, formatted into the ring without making a string
    /// (<c>SetDebugMessage($"{name} dmg:{dmg}")</c>).
    /// </summary>
    public static void SetDebugMessage(ref DebugLogHandler msg) => SetDebugMessage(ref msg, MSG_COMMENT);

    public static void SetDebugMessage(ref DebugLogHandler msg, int type)
    {
        var (buf, len) = msg.Take();
        if (buf == null) return;
        lock (sGate)
        {
            var s = Next();
            s.Buf = buf;
            s.Len = len;
            s.Type = type;
        }
        if (mSink is NullLogSink) return;
        if (type == MSG_ERROR)
        {
            Log(new string(buf, 0, len), type, true);
            return;
        }
        try
        {
            mSink.Write(type, new ReadOnlySpan<char>(buf, 0, len));
        }
        catch (Exception)
        {
            // A broken log must never break the game.
        }
    }

    /// <summary>Appends a ready message to the list only.</summary>
    public static void SetDebugMessage(DebugMsg msg)
    {
        lock (sGate) Next().Msg = msg;
    }

    public static void Log(string msg, bool isTrace) => Log(msg, MSG_COMMENT, isTrace);

    static void Log(string msg, int type, bool isTrace)
    {
        if (mSink is NullLogSink) return;
        try
        {
            if (isTrace) msg = msg + "\n" + StackText(2);
            mSink.Write(type, msg);
        }
        catch (Exception)
        {
            // A broken log must never break the game.
        }
    }

    /// <summary>Writes the current stack trace alone.</summary>
    public static void Trace() => Log(StackText(1), MSG_COMMENT, false);

    static string StackText(int skipFrames) => new StackTrace(skipFrames + 1, false).ToString().TrimEnd();

    public static void setDebugMode(bool flg) => mIsDebugMode = flg;

    /// <summary>On-screen debug text: off in this build, so these draw nothing.</summary>
    public static void RenderDebugMessage() { }
    public static void RenderDebugInfo(string msg, float x, float y) { }
    public static void RenderDebugInfo(string msg, float x, float y, uint color) { }

    // ---- the ring ---------------------------------------------------------------------------

    static Slot[] NewRing()
    {
        var ring = new Slot[MAX_MESSAGES];
        for (int i = 0; i < ring.Length; i++) ring[i] = new Slot();
        return ring;
    }

    // The place for a new message, emptied: the next free one, else the oldest. Called under the lock.
    static Slot Next()
    {
        Slot s;
        if (sCount < MAX_MESSAGES)
        {
            s = sRing[(sFirst + sCount) % MAX_MESSAGES];
            sCount++;
        }
        else
        {
            s = sRing[sFirst];
            sFirst = (sFirst + 1) % MAX_MESSAGES;
        }
        Clear(s);
        return s;
    }

    static void Clear(Slot s)
    {
        if (s.Buf != null) sSpare.Push(s.Buf);
        s.Buf = null;
        s.Len = 0;
        s.Text = null;
        s.Msg = null;
        s.Type = MSG_COMMENT;
    }

    internal static char[] RentBuffer(int atLeast)
    {
        lock (sGate)
        {
            if (sSpare.TryPop(out var b))
            {
                if (b.Length >= atLeast) return b;
            }
        }
        return new char[Math.Max(BUFFER_CHARS, atLeast)];
    }

    static DebugMsg At(int index)
    {
        lock (sGate)
        {
            if ((uint)index >= (uint)sCount) throw new ArgumentOutOfRangeException(nameof(index));
            var s = sRing[(sFirst + index) % MAX_MESSAGES];
            return s.Msg ??= new DebugMsg(s.Text ?? new string(s.Buf!, 0, s.Len), s.Type);
        }
    }

    sealed class RecentMessages : IReadOnlyList<DebugMsg>
    {
        public DebugMsg this[int index] => At(index);

        public int Count
        {
            get
            {
                lock (sGate) return sCount;
            }
        }

        public IEnumerator<DebugMsg> GetEnumerator()
        {
            DebugMsg[] copy;
            lock (sGate)
            {
                copy = new DebugMsg[sCount];
                for (int i = 0; i < copy.Length; i++) copy[i] = At(i);
            }
            return ((IEnumerable<DebugMsg>)copy).GetEnumerator();
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>
/// Formats an interpolated log message into a buffer of the logger's ring. Whole numbers and strings are
/// copied in place; other values fall back to their text.
/// </summary>
[InterpolatedStringHandler]
public ref struct DebugLogHandler
{
    char[]? mBuf;
    int mLen;

    public DebugLogHandler(int literalLength, int formattedCount)
    {
        mBuf = DebugLogger.RentBuffer(literalLength + 11 * formattedCount);
        mLen = 0;
    }

    public void AppendLiteral(string s) => Append(s.AsSpan());

    public void AppendFormatted(string? s) => Append(s.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> s) => Append(s);

    public void AppendFormatted(int value)
    {
        if (mBuf == null) return;
        int n;
        while (!value.TryFormat(Free, out n)) Grow(16);
        mLen += n;
    }

    public void AppendFormatted(long value)
    {
        if (mBuf == null) return;
        int n;
        while (!value.TryFormat(Free, out n)) Grow(24);
        mLen += n;
    }

    public void AppendFormatted<T>(T value) => Append((value?.ToString()).AsSpan());

    public void AppendFormatted<T>(T value, string? format) =>
        Append((value is IFormattable f ? f.ToString(format, null) : value?.ToString()).AsSpan());

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        string s = (value is IFormattable f ? f.ToString(format, null) : value?.ToString()) ?? "";
        Append((alignment < 0 ? s.PadRight(-alignment) : s.PadLeft(alignment)).AsSpan());
    }

    Span<char> Free => mBuf.AsSpan(mLen);

    void Append(ReadOnlySpan<char> s)
    {
        if (mBuf == null) return;
        if (mLen + s.Length > mBuf.Length) Grow(s.Length);
        s.CopyTo(mBuf.AsSpan(mLen));
        mLen += s.Length;
    }

    void Grow(int more)
    {
        if (mBuf == null) return;
        var b = new char[Math.Max(mBuf.Length * 2, mLen + more)];
        mBuf.AsSpan(0, mLen).CopyTo(b);
        mBuf = b;
    }

    /// <summary>The formatted text, handed over once.</summary>
    internal (char[]? buf, int len) Take()
    {
        var r = (mBuf, mLen);
        mBuf = null;
        mLen = 0;
        return r;
    }
}
