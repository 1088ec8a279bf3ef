/*
 * Checks the static DebugLogger: the ring of recent messages, the text handed to a sink, and the
 * debug switches. A message goes into the ring and, unless it is a ready-made DebugMsg, also to
 * the installed sink, so several tests compare the two sides. Both outlive a test, so those that
 * read the ring call Init first, and those that install a sink take it off again in a finally
 * block.
 */
using Grimbo.Model.Debug;

namespace Grimbo.Model.Tests.Core;

/// <summary>The logger is static: tests that read it must not run in parallel.</summary>
[CollectionDefinition(nameof(DebugLoggerCollection), DisableParallelization = true)]
public sealed class DebugLoggerCollection;

[Collection(nameof(DebugLoggerCollection))]
public class DebugLoggerTests
{
    /// <summary>
    /// Keeps the whole text in order of arrival, stack trace included, so that the tests can look
    /// inside the trace.
    /// </summary>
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
        // 31 messages into a ring of 30 push out exactly one, so m1 is gone and index 0 is the
        // oldest one left.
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
            // A DebugMsg passed in whole is added to the ring alone, which is why the ring holds 4
            // entries and the sink 3.
            DebugLogger.SetDebugMessage(new DebugMsg("list only", DebugLogger.MSG_INFO));

            Assert.Equal(4, DebugLogger.Messages.Count);
            Assert.Equal(3, sink.Lines.Count);
            Assert.Equal("comment", sink.Lines[0].text);
            Assert.Equal("info", sink.Lines[1].text);
            // The trace follows the message after a line break. It must name the calling test but
            // not the logger's own Log frame, or the useful line would be buried.
            Assert.StartsWith("error!! read int:\n", sink.Lines[2].text);
            Assert.Contains(nameof(OnlyErrorsCarryAStackTrace), sink.Lines[2].text);
            Assert.DoesNotContain("DebugLogger.Log", sink.Lines[2].text);
        }
        finally
        {
            DebugLogger.SetSink(null);
        }
    }

    // Interpolated lines are formatted into the ring and mix with plain and ready messages; the ring wraps
    // over all three kinds, and the sink gets the same text.
    [Fact]
    public void InterpolatedMessagesReadAndReachTheSinkLikePlainOnes()
    {
        var sink = new CaptureSink();
        DebugLogger.SetSink(sink);
        try
        {
            DebugLogger.Init();
            var ready = new DebugMsg("ready", DebugLogger.MSG_INFO);
            DebugLogger.SetDebugMessage(ready);
            string name = "スライム";
            for (int i = 1; i <= 40; i++)
            {
                if (i % 3 == 0) DebugLogger.SetDebugMessage("plain " + i);
                else DebugLogger.SetDebugMessage($"{name} to Power dmg:{-i} hp:{i * 1000L}/{i,3}");
            }
            DebugLogger.SetDebugMessage($"error!! {name} {new string('x', 600)}", DebugLogger.MSG_ERROR);

            // 42 messages went in: the ready one, 40 from the loop and the error. The 12 that
            // dropped out are the ready one and i = 1 to 11, so the oldest left is "plain 12".
            var texts = DebugLogger.Messages.Select(m => m.mMsg).ToList();
            Assert.Equal(30, texts.Count);
            Assert.Equal("plain 12", texts[0]);
            Assert.Equal("スライム to Power dmg:-13 hp:13000/ 13", texts[1]);
            Assert.Equal("plain 39", texts[^3]);
            Assert.Equal("スライム to Power dmg:-40 hp:40000/ 40", texts[^2]);
            Assert.Equal("error!! スライム " + new string('x', 600), texts[^1]);   // longer than a buffer
            Assert.Equal(DebugLogger.MSG_ERROR, DebugLogger.Messages[^1].mMsgType);
            // Reading a slot twice must give the same object even for an interpolated line, which
            // slot 5 (i = 17) holds.
            Assert.Same(DebugLogger.Messages[5], DebugLogger.Messages[5]);
            Assert.DoesNotContain(ready, DebugLogger.Messages);

            // All 42 messages but the ready one, which bypasses the sink.
            Assert.Equal(41, sink.Lines.Count);
            Assert.Equal("スライム to Power dmg:-1 hp:1000/  1", sink.Lines[0].text);
            Assert.StartsWith("error!! スライム xxx", sink.Lines[^1].text);
            Assert.Contains(nameof(InterpolatedMessagesReadAndReachTheSinkLikePlainOnes), sink.Lines[^1].text);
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
            // The sink throws on this write, yet the message is still stored and nothing reaches
            // the caller. Trace adds no entry to the ring, hence the single message.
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
        // The mode is static, so the order matters: the later checks read the switches with debug
        // mode off, and the test leaves it off.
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
