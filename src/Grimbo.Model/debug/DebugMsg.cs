/*
 * Pairs a message's text with its type; DebugLogger builds and keeps one when a logged entry is
 * first read.
 */
namespace Grimbo.Model.Debug;

/// <summary>One logged message.</summary>
public sealed class DebugMsg
{
    public string mMsg;
    public int mMsgType;

    public DebugMsg(string msg, int type)
    {
        mMsg = msg;
        mMsgType = type;
    }

    public override string ToString() => $"[{mMsgType}] {mMsg}";
}
