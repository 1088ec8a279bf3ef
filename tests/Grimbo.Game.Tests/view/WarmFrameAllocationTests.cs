using System.Numerics;
using Grimbo.Engine.Scene;
using Grimbo.Game.App;
using Grimbo.Game.Tests.Screens;
using Grimbo.Game.Ui;
using Grimbo.Model.Debug;

namespace Grimbo.Game.Tests.View;

/// <summary>Takes every draw of the scene tree and throws it away, as a window would draw it.</summary>
sealed class DiscardingDrawContext : IDrawContext
{
    public int Sprites, Texts;
    public void DrawSprite(Sprite sprite, Vector2 position, Vector2 scale, float rotation, ColorF tint, ColorBlend blend, ColorF blendColor) => Sprites++;
    public void DrawText(TextRenderer text, Vector2 position, Vector2 scale) => Texts++;
}

/// <summary>A log that takes the fight's lines as characters, as the log file does, without making strings of them.</summary>
sealed class CharacterLog : ILogSink
{
    public long Chars;
    public void Write(int msgType, string text) => Chars += text.Length;
    public void Write(int msgType, ReadOnlySpan<char> text) => Chars += text.Length;
}

/// <summary>The fullest shipped battle watched through the whole game and its world presentation, frame by frame.</summary>
public class WarmFrameAllocationTests
{
    sealed record Run(int WarmFrames, int Sprites, long LogChars, List<(int Frame, long Bytes)> Allocating, string? Error);

    // The extra stage's sixth wave: the most heroes at once, three gates, every kind of blow. Frames are
    // counted as the viewer's figures count them: battle frames after the warm-up, up to the battle's end.
    static Run Watch()
    {
        using var game = new GameHarness();
        var log = new CharacterLog();
        DebugLogger.SetSink(log);
        var script = new WatchScript(game.Session.Driver!, game.Session.Systems, 1, 0, 5, 2);
        var world = UiContext.World;
        var draw = new DiscardingDrawContext();
        var allocating = new List<(int, long)>(1000);
        int warm = 0;
        for (int frame = 0; frame < 9000 && script.Phase < WatchScript.PHASE_END; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Frame();
            script.Step();
            world.BuildDrawList();
            world.DrawSorted(draw);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (script.Phase != WatchScript.PHASE_BATTLE || script.Counter < WatchFrame.WARMUP_FRAMES) continue;
            warm++;
            if (bytes > 0) allocating.Add((script.Counter, bytes));
        }
        return new Run(warm, draw.Sprites, log.Chars, allocating, script.Phase == WatchScript.PHASE_END ? script.Error : "the battle did not end");
    }

    [Fact]
    public void Once_the_battle_is_warm_a_whole_frame_allocates_nothing()
    {
        // The process's first battle also pays what any code pays the first time it runs at all; a
        // player's every later battle is what is measured.
        Assert.Null(Watch().Error);
        var run = Watch();
        Assert.Null(run.Error);
        Assert.True(run.WarmFrames > 300, "only " + run.WarmFrames + " warm battle frames");
        Assert.True(run.Sprites > 100 * run.WarmFrames, $"the battle drew {run.Sprites} sprites in {run.WarmFrames} frames");
        Assert.True(run.LogChars > 0, "the fight wrote no log lines");
        Assert.True(run.Allocating.Count == 0,
            $"{run.Allocating.Count} of {run.WarmFrames} warm frames allocated, {run.Allocating.Sum(a => a.Bytes)} bytes; the first: "
            + string.Join(", ", run.Allocating.Take(12).Select(a => $"frame {a.Frame}: {a.Bytes} B")));
    }
}
