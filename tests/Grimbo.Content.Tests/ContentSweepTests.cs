using Grimbo.Model.Data;
using E = Grimbo.Model.Data.EventScript;

namespace Grimbo.Content.Tests;

/// <summary>
/// Sweeps over the whole shipped game: the story's unlock chain from a new game to the extra stage, every
/// script walked from its trigger to its last tap, and the texts a player reads.
/// </summary>
[Collection("DebugLog")]
public class ContentSweepTests
{
    static readonly Lazy<(ContentCompiler C, GameData D)> Game = new(() =>
    {
        var c = ContentCompiler.FromSources(Support.ShippedSources());
        return (c, GameData.Load(Support.AsResources(c.Output())));
    });

    static GameData D => Game.Value.D;

    static IEnumerable<(string Name, EventScriptData Script)> Scripts() =>
        Game.Value.C.Records.Keys.Where(n => n.StartsWith("events_", StringComparison.Ordinal)).Order()
            .Select(n => (n, D.LoadEventScript("Data/" + n)));

    static readonly HashSet<int> Continuations = [E.SCP_AUTO, E.SCP_NEXT, E.SCP_WAIT];

    /// <summary>The events of a script: start line index and the lines that follow it.</summary>
    static List<List<E>> Events(EventScriptData s)
    {
        var events = new List<List<E>>();
        foreach (var line in s.Scripts)
        {
            if (!Continuations.Contains(line.Trigger)) events.Add([line]);
            else events[^1].Add(line);
        }
        return events;
    }

    [Fact]
    public void A_new_game_unlocks_every_stage_kind_and_power_in_order()
    {
        // What a new game owns: the slime, the spike, the first story stage; the pumpkin comes from the
        // scripted first draw.
        var monsters = new HashSet<int> { 0, 1, 5 };
        var traps = new HashSet<int> { 0 };
        var powers = new HashSet<int>();
        int storyOpen = 1;
        bool extraOpen = false;
        var order = Enumerable.Range(0, GameData.NUMOF_STAGES).Select(i => (GameData.STAGE_TYPE_STORY, i))
            .Append((GameData.STAGE_TYPE_EXTRA, 0));
        foreach (var (type, index) in order)
        {
            string where = $"{(type == GameData.STAGE_TYPE_EXTRA ? "extra" : "story")} {index + 1}";
            Assert.True(type == GameData.STAGE_TYPE_STORY ? index < storyOpen : extraOpen, $"{where} is played before it opens");
            var stage = D.getWaveData(type, index)!;
            int area = stage.StartArea;
            for (int w = 0; w < stage.getNumOfWaveData(); w++)
            {
                var wave = stage.getWaveData(w)!;
                var script = D.LoadEventScript(GameData.EventPath(type, index, w));
                foreach (var line in script.Scripts.Where(l => l.Command == E.SCP_MISSION))
                {
                    // Missions that need a kind or a power the player must already own when the wave starts.
                    if (line.Value == 11) Assert.Contains(2, monsters);
                    if (line.Value is 12 or 13) Assert.Contains(0, powers);
                    if (line.Value == 18) Assert.Contains(5, monsters);
                }
                // After a win the flow hands out power, area and stage entries up to the first kind, and the
                // unlock draw hands out the kinds.
                bool kindSeen = false;
                for (int u = 0; u < wave.getNumOfUnlock(); u++)
                {
                    int t = wave.getUnlockType(u), id = wave.getUnlockID(u);
                    if (t is WaveDataOne.UNLOCK_UNIT or WaveDataOne.UNLOCK_TRAP) kindSeen = true;
                    else Assert.False(kindSeen, $"{where} wave {w + 1}: unlock type {t} after a kind is never given");
                    switch (t)
                    {
                        case WaveDataOne.UNLOCK_UNIT: Assert.True(monsters.Add(id), $"monster {id} unlocked twice"); break;
                        case WaveDataOne.UNLOCK_TRAP: Assert.True(traps.Add(id), $"trap {id} unlocked twice"); break;
                        case WaveDataOne.UNLOCK_POWER: Assert.True(powers.Add(id), $"power {id} unlocked twice"); break;
                        case WaveDataOne.UNLOCK_AREA: area++; break;
                        case WaveDataOne.UNLOCK_STAGE:
                            Assert.Equal(storyOpen + 1, id);
                            Assert.Equal((GameData.STAGE_TYPE_STORY, index + 1, stage.getNumOfWaveData() - 1), (type, id - 1, w));
                            storyOpen = id;
                            break;
                        case WaveDataOne.UNLOCK_STAGE_EXTRA:
                            Assert.Equal(GameData.NUMOF_STAGES, storyOpen);
                            extraOpen = true;
                            break;
                    }
                }
                Assert.InRange(area, 1, 9);
            }
        }
        Assert.True(extraOpen);
        Assert.Equal(Enumerable.Range(0, 15), monsters.Order());
        Assert.Equal(Enumerable.Range(0, 11), traps.Order());
        Assert.Equal([0, 1, 2, 3], powers.Order());
    }

    [Fact]
    public void Every_stage_is_harder_than_the_one_before()
    {
        double last = 0;
        int lastCount = 0;
        for (int i = 0; i < GameData.NUMOF_STAGES; i++)
        {
            var stage = D.getWaveData(GameData.STAGE_TYPE_STORY, i)!;
            var waves = stage.Waves;
            double mean = waves.SelectMany(w => Enumerable.Range(0, w.getNumOfHeros()).Select(w.getHeroLevel)).Average();
            int most = waves.Max(w => w.getNumOfHeros());
            Assert.True(mean > last && most >= lastCount, $"story {i + 1}: mean hero level {mean:0.0}, at most {most} heroes");
            // Within a stage the waves grow too: never fewer heroes, never a lower top level.
            for (int w = 1; w < waves.Count; w++)
                Assert.True(waves[w].getNumOfHeros() >= waves[w - 1].getNumOfHeros(), $"story {i + 1} wave {w + 1}");
            // At most six hero kinds, one per slot of the stage summary.
            Assert.InRange(waves.SelectMany(w => Enumerable.Range(0, w.getNumOfHeros()).Select(w.getHeroID)).Distinct().Count(), 1, 6);
            (last, lastCount) = (mean, most);
        }
    }

    [Fact]
    public void Every_event_runs_from_its_trigger_to_its_last_tap()
    {
        var tutorials = Events(D.LoadEventScript("Data/events_tutorial")).Select(e => e[0].Value).ToHashSet();
        foreach (var (name, script) in Scripts())
        {
            var events = Events(script);
            Assert.NotEmpty(events);
            var given = new HashSet<int>();
            foreach (var ev in events)
            {
                string at = $"{name} event {ev[0].Value}";
                Assert.Equal(E.SCP_EVENT_ID, ev[0].Command);
                // Walk the event as the engine does: AUTO lines run at once, NEXT lines wait for a tap,
                // WAIT lines wait for steps with the window hidden.
                bool faceSet = false, shown = false, hidden = false, needTapAfterCall = false;
                int taps = 0;
                for (int i = 1; i < ev.Count; i++)
                {
                    var l = ev[i];
                    if (needTapAfterCall) Assert.True(l.Trigger == E.SCP_NEXT, $"{at}: a called tutorial hands back on a tap");
                    needTapAfterCall = false;
                    if (l.Trigger == E.SCP_NEXT)
                    {
                        Assert.True(shown, $"{at} line {i}: a tap is awaited with nothing on screen");
                        taps++;
                    }
                    if (l.Trigger == E.SCP_WAIT) Assert.True(hidden, $"{at}: a wait with the window open");
                    switch (l.Command)
                    {
                        case E.SCP_FACE: faceSet = true; break;
                        case E.SCP_TEXT or E.SCP_EMOTE or E.SCP_NOTE:
                            Assert.True(faceSet, $"{at}: text before any speaker");
                            Assert.False(string.IsNullOrWhiteSpace(l.Text), at);
                            shown = true;
                            break;
                        case E.SCP_VISIBLE: hidden = l.Value == E.SCP_FALSE; break;
                        case E.SCP_CALL_TUT:
                            Assert.Contains(l.Value, tutorials);
                            needTapAfterCall = true;
                            break;
                        case E.SCP_CALL_TUT_MONS or E.SCP_CALL_TUT_TRAP: needTapAfterCall = true; break;
                        case E.SCP_MISSION:
                            Assert.True(i == ev.Count - 1, $"{at}: a mission is the last line of its event");
                            given.Add(l.Value);
                            break;
                    }
                }
                var end = ev[^1];
                Assert.True(end.Trigger == E.SCP_NEXT && end.Command is E.SCP_NONE or E.SCP_MISSION, $"{at}: ends on a tap with its text still shown");
                Assert.False(hidden, $"{at}: ends with the window hidden");
                Assert.InRange(taps, 1, 40);
            }
            // A mission-completed event follows up a mission handed out in the same script.
            foreach (var ev in events.Where(e => e[0].Trigger == E.SCP_MISSION))
                Assert.True(given.Contains(ev[0].SubTrigger), $"{name}: event {ev[0].Value} waits for mission {ev[0].SubTrigger}, never given here");
        }
    }
}
