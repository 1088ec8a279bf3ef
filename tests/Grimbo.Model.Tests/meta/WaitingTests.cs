using Grimbo.Model.Data;
using Grimbo.Model.Meta;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Meta;

/// <summary>How long the player looks at a screen before acting changes nothing the game decides.</summary>
[Collection(DebugLogCollection.Name)]
public class WaitingTests
{
    static List<WaveSummary> Play(int dawdle, int speed = 1)
    {
        using var p = new StagePlayer(ShippedFiles.Data, new MemoryResourceSource(ShippedFiles.Files),
            new PlayOptions { Seed = 1, Dawdle = dawdle, Speed = speed });
        var waves = new List<WaveSummary>();
        Assert.Null(p.Play(waves.Add));
        return waves;
    }

    [Fact]
    public void Idling_in_the_creation_mode_the_story_and_the_windows_after_a_battle_leaves_every_battle_as_it_was()
    {
        // 300 frames (ten seconds) before the gate, on every page of the story outside the battle and in
        // every window after a battle: the placed units' idle timers run all that time.
        var quick = Play(0);
        var slow = Play(300);
        Assert.Equal(3, quick.Count);
        Assert.All(quick, w => Assert.NotNull(w.StateHash));
        Assert.Equal(quick.Select(w => (w.Outcome, w.Steps, w.StateHash)), slow.Select(w => (w.Outcome, w.Steps, w.StateHash)));
    }

    [Fact]
    public void The_chosen_speed_is_the_speed_every_battle_starts_at()
    {
        var fast = Play(0, speed: 3);
        var normal = Play(0);
        Assert.All(fast, w => Assert.Equal("won", w.Outcome));
        // Three sub-steps a step: the same battles take fewer steps.
        Assert.True(fast.Sum(w => w.Steps) < normal.Sum(w => w.Steps), $"{fast.Sum(w => w.Steps)} steps at speed 3, {normal.Sum(w => w.Steps)} at 1");
    }
}
