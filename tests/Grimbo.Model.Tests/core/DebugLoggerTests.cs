using Grimbo.Model.Debug;

namespace Grimbo.Model.Tests.Core;

/// <summary>The logger is static: tests that read it must not run in parallel.</summary>
[CollectionDefinition(nameof(DebugLoggerCollection), DisableParallelization = true)]
public sealed class DebugLoggerCollection;

[Collection(nameof(DebugLoggerCollection))]
public class DebugLoggerTests
{
    sealed class CaptureSink : ILogSink
    {
        public readonly List<(int type, string text)> Lines = [];
        public void Write(int msgType, string text) => Lines.Add((msgType, text));
    }

    sealed class ThrowingSink : ILogSink
    {
        public void Write(int msgType, string text) => throw new IOException("disk full");
    }

    [Fact]
    public void KeepsTheThirtyMostRecentMessages()
    {
        DebugLogger.Init();
        for (int i = 1; i <= 31; i++) DebugLogger.SetDebugMessage("m" + i);
        Assert.Equal(30, DebugLogger.Messages.Count);
        Assert.Equal("m2", DebugLogger.Messages[0].mMsg);
        Assert.Equal("m31", DebugLogger.Messages[^1].mMsg);
    }

    [Fact]
    public void OnlyErrorsCarryAStackTrace()
    {
        var sink = new CaptureSink();
        DebugLogger.SetSink(sink);
        try
        {
            DebugLogger.Init();
            DebugLogger.SetDebugMessage("comment");
            DebugLogger.SetDebugMessage("info", DebugLogger.MSG_INFO);
            DebugLogger.SetDebugMessage("error!! read int:", DebugLogger.MSG_ERROR);
            DebugLogger.SetDebugMessage(new DebugMsg("list only", DebugLogger.MSG_INFO));

            Assert.Equal(4, DebugLogger.Messages.Count);
            Assert.Equal(3, sink.Lines.Count);
            Assert.Equal("comment", sink.Lines[0].text);
            Assert.Equal("info", sink.Lines[1].text);
            Assert.StartsWith("error!! read int:\n", sink.Lines[2].text);
            Assert.Contains(nameof(OnlyErrorsCarryAStackTrace), sink.Lines[2].text);
            Assert.DoesNotContain("DebugLogger.Log", sink.Lines[2].text);
        }
        finally
        {
            DebugLogger.SetSink(null);
        }
    }

    [Fact]
    public void ABrokenSinkNeverFailsTheCaller()
    {
        DebugLogger.SetSink(new ThrowingSink());
        try
        {
            DebugLogger.Init();
            DebugLogger.SetDebugMessage("still fine", DebugLogger.MSG_ERROR);
            DebugLogger.Trace();
            Assert.Single(DebugLogger.Messages);
        }
        finally
        {
            DebugLogger.SetSink(null);
        }
    }

    [Fact]
    public void SwitchesHoldTheReleaseValues()
    {
        DebugLogger.setDebugMode(true);
        Assert.True(DebugLogger.IS_DEBUG_MODE);
        Assert.True(DebugLogger.IS_DEBUG_AD);
        DebugLogger.setDebugMode(false);
        Assert.False(DebugLogger.IS_DEBUG_MODE);
        Assert.True(DebugLogger.IS_RELEASE_MODE);
        Assert.False(DebugLogger.RENDER_DEBUG_MSG);
        Assert.False(DebugLogger.IS_DEBUG_WAVE);
        Assert.True(DebugLogger.IS_DBUG_TUT_ON);
    }
}
