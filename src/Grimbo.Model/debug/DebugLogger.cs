using System.Diagnostics;

namespace Grimbo.Model.Debug;

/// <summary>
/// The one logging facility: keeps the 30 most recent messages in memory and writes every message
/// to the platform log. Also holds the run-time debug mode and the fixed build switches.
/// Logging never fails its caller.
/// </summary>
public static class DebugLogger
{
    public const int MSG_COMMENT = 0;
    public const int MSG_INFO = 1;
    public const int MSG_ERROR = 2;

    /// <summary>How many recent messages are kept.</summary>
    public const int MAX_MESSAGES = 30;

    /// <summary>Font size of the on-screen rendering (never switched on in this build).</summary>
    public const int DEBUG_FONT_SIZE = 10;

    static List<DebugMsg> mList = new(MAX_MESSAGES + 1);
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

    /// <summary>The recent messages, oldest first.</summary>
    public static IReadOnlyList<DebugMsg> Messages => mList;

    /// <summary>Routes log lines to the platform (the desktop's log file, a test's capture).</summary>
    public static void SetSink(ILogSink? sink) => mSink = sink ?? NullLogSink.Instance;

    public static ILogSink Sink => mSink;

    /// <summary>Starts with an empty message list.</summary>
    public static void Init() => mList = new List<DebugMsg>(MAX_MESSAGES + 1);

    public static void SetDebugMessage(string msg) => SetDebugMessage(msg, MSG_COMMENT);

    public static void SetDebugMessage(string msg, int type)
    {
        SetDebugMessage(new DebugMsg(msg, type));
        Log(msg, type, type == MSG_ERROR);
    }

    /// <summary>Appends a ready message to the list only.</summary>
    public static void SetDebugMessage(DebugMsg msg)
    {
        mList.Add(msg);
        if (mList.Count > MAX_MESSAGES) mList.RemoveAt(0);
    }

    public static void Log(string msg, bool isTrace) => Log(msg, MSG_COMMENT, isTrace);

    static void Log(string msg, int type, bool isTrace)
    {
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
}
