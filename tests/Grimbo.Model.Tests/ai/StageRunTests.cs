/*
 * Plays whole hero waves step by step with the AI in control and checks what comes of it: heroes
 * keep to open cells, reach the lord and meet the monsters in their way. StageRunTests uses a
 * hand-drawn maze; RunMaze seeds GameMath, builds MazeWorld, steps it and condenses the run into a
 * RunLog for the tests to judge. ShippedStageRunTests makes the same kind of run on the shipped
 * stages and asserts while stepping. The random source is static, so a run seeds it before
 * building its world, and the common collection keeps these classes from running side by side.
 */
using System.Text;
using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.AI;

/// <summary>Whole waves of heroes through a stage map against placed monsters, with nothing but the AI deciding.</summary>
[Collection(DebugLogCollection.Name)]
public class StageRunTests
{
    /// <summary>
    /// Kind ids count separately for heroes and monsters, so FLYER and SLIME can both be 1. Monster
    /// 0 is the lord.
    /// </summary>
    const int WALKER = 0, FLYER = 1, SLIME = 1;

    // A gate on top, a dead end to the left, a pit shaft (13, 9..10) that only flyers cross,
    // the walkers' detour on the right, and the lord's hall at the bottom.
    public static readonly string[] Maze =
    [
        "#############A#############",
        "#############.#############",
        "#######...........#########",
        "#######.#########.#########",
        "#######.#########.#########",
        "#######.###...###.#########",
        "#######.###.#.###......####",
        "#######.....#.###.###.#####",
        "#############.....#...#####",
        "#############o#####.#######",
        "#############o#####.#######",
        "#############.#####.#######",
        "#############.......#######",
        "#############.#############",
        "#############.#############",
        "##########.......##########",
        "##########.......##########",
        "##########.......##########",
    ];

    public const int GrimboX = 13, GrimboY = 17;

    public static AIWorld MazeWorld()
    {
        var w = AIWorld.On(Maze, d =>
        {
            d.Set(Unit.MONSTER, 0, new Kind { Name = "グリンボ", Hp = 100000, Def = 0 });
            d.Set(Unit.MONSTER, SLIME, new Kind { Name = "スライム", Hp = 60, Atk = 10, Def = 0 });
            d.Set(Unit.HERO, WALKER, new Kind { Name = "戦士", Hp = 5000, Atk = 300, Cool = 20 });
            d.Set(Unit.HERO, FLYER, new Kind { Name = "天馬騎士", Hp = 5000, Atk = 300, Cool = 20, Skills = [(Skill.SK_FLYING, 0)] });
        }, GrimboX, GrimboY);
        // Hits must take effect for slimes to die, which RunMaze counts. The allocation test
        // switches this off again.
        w.ApplyHits = true;
        // One slime in the left passage, one beside the pit shaft on the walkers' detour, one in
        // the hall near the lord.
        w.Place(Unit.MONSTER, SLIME, 7, 5);
        w.Place(Unit.MONSTER, SLIME, 19, 10);
        w.Place(Unit.MONSTER, SLIME, 11, 16);
        w.AddHero(WALKER, count: 1);
        w.AddHero(FLYER, count: 40);
        w.AddHero(WALKER, count: 200);
        return w;
    }

    /// <summary>
    /// Faults carries a text for each blocked corner, so a failing Assert.Empty shows step, hero
    /// and place.
    /// </summary>
    sealed record RunLog(string Trace, bool LordAttacked, List<string> Faults, bool FlyerOverPit, int SlimesDown);

    /// <summary>
    /// Seeding comes before the world is built, so draws made while building it repeat as well.
    /// </summary>
    static RunLog RunMaze(ulong seed, int steps, bool slowed = false)
    {
        GameMath.Seed(seed);
        var w = MazeWorld();
        // Caught in webs the whole way: slowed heroes step 0.8, a fraction of the band a cell spans.
        if (slowed) foreach (var h in w.HeroList) h.setEffect(BattleUnit.EFFECT_SPDDOWN, 100000);
        var grimbo = w.TheDungeon.getGrimbo()!;
        var trace = new StringBuilder();
        var faults = new List<string>();
        bool flyerOverPit = false;
        for (int i = 0; i < steps; i++)
        {
            w.Step();
            for (int k = 0; k < w.HeroList.Count; k++)
            {
                var h = w.HeroList[k];
                if (!h.getIsAlive()) continue;
                // Every cell the hero's body overlaps must be open to it.
                int x0 = (int)MathF.Floor(h.mPosX / 32), x1 = (int)MathF.Ceiling(h.mPosX / 32);
                // Positions are in pixels, 32 to a cell. At mPosX = 40 the body spans columns 1
                // and 2 (40 / 32 = 1.25); at 64 both ends are column 2 and the corners coincide.
                int y0 = (int)MathF.Floor(h.mPosY / 32), y1 = (int)MathF.Ceiling(h.mPosY / 32);
                foreach (var (cx, cy) in new[] { (x0, y0), (x1, y0), (x0, y1), (x1, y1) })
                {
                    if (!w.Map.isWalkable(cx, cy, h.IsFlying)) faults.Add($"step {i}: hero {k} on ({cx},{cy}) at ({h.mPosX},{h.mPosY})");
                    if (h.IsFlying && w.Map.isHole(cx, cy)) flyerOverPit = true;
                }
                // A sample of every tenth step, with position and AI state, is enough to tell two
                // runs apart.
                if (i % 10 == 0) trace.Append($"{i}:{k}:{h.mPosX:0.###},{h.mPosY:0.###},{AIWorld.AI(h).State};");
            }
        }
        bool lordAttacked = w.Attacks.Exists(a => !a.Unit.getIsPlayerSide() && a.Target == grimbo);
        int down = 0;
        foreach (var u in w.TheDungeon.PlayerUnits)
            if (u.getUnitID() == SLIME && !u.getIsAlive()) down++;
        return new RunLog(trace.ToString(), lordAttacked, faults, flyerOverPit, down);
    }

    [Fact]
    public void Heroes_find_their_way_to_the_lord_through_the_corridors_and_never_through_walls_or_pits()
    {
        var run = RunMaze(12345, 4000);
        Assert.Empty(run.Faults);
        Assert.True(run.LordAttacked);
        Assert.True(run.FlyerOverPit);
        Assert.True(run.SlimesDown >= 2, "monsters in their way are fought: " + run.SlimesDown);
    }

    /// <summary>
    /// Slowed heroes get 6000 steps instead of 4000 to cover the same way.
    /// </summary>
    [Theory]
    [InlineData(12345UL)]
    [InlineData(4242UL)]
    public void Slowed_heroes_keep_their_bodies_out_of_the_walls_at_every_turn(ulong seed)
    {
        var run = RunMaze(seed, 6000, slowed: true);
        Assert.Empty(run.Faults);
        Assert.True(run.LordAttacked);
    }

    [Fact]
    public void A_seeded_run_plays_out_the_same_every_time()
    {
        var a = RunMaze(777, 1500);
        var b = RunMaze(777, 1500);
        Assert.Equal(a.Trace, b.Trace);
        // A different seed must change the trace; otherwise the equality above would also hold for
        // a run that ignores the seed.
        Assert.NotEqual(a.Trace, RunMaze(778, 1500).Trace);
    }

    [Fact]
    public void Once_warmed_up_the_brains_step_without_allocating()
    {
        GameMath.Seed(5);
        var w = MazeWorld();
        w.ApplyHits = false;   // a hit writes a log line; the fight itself is not what is measured here
        // Room is reserved up front, because a list that outgrows its array allocates a new one
        // and would spoil the count.
        w.Attacks.Capacity = 10000;
        for (int i = 0; i < 600; i++) w.Step();
        // The counter covers this thread alone. The 600 steps before it let first-time allocations
        // happen outside the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1500; i++) w.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // With no hero left there would be no brains stepping, and the zero would prove nothing.
        Assert.Contains(w.HeroList, h => h.getIsAlive());
    }
}

/// <summary>The first wave of every shipped stage, played out on its compiled map by the AI alone.</summary>
[Collection(DebugLogCollection.Name)]
public class ShippedStageRunTests
{
    public static TheoryData<int, int> Stages() => Grimbo.Model.Tests.Dungeon.ShippedStageTests.Stages();

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_first_wave_walks_the_corridors_of_the_stage_map_to_the_lord(int type, int index)
    {
        GameMath.Seed(99);
        var data = Grimbo.Model.Tests.Dungeon.ShippedContent.Data;
        var w = new AIWorld(data, type, index);
        w.StartBattle();
        w.ApplyHits = true;
        var wave = data.getWaveData(type, index)!.getWaveData(0)!;
        for (int i = 0; i < wave.getNumOfHeros(); i++)
        {
            int gate = wave.getHeroHomeGate(i) - 1;   // waves count gates from 1
            var h = new BattleUnit(Unit.HERO, wave.getHeroID(i), wave.getHeroLevel(i),
                w.Map.getEntranceX(gate) * 32, w.Map.getEntranceY(gate) * 32,
                wave.getGenerateTime(i) + 1, false, w, 100, 100, 100, gate, 0, 0);
            w.HeroList.Add(h);
        }
        Assert.NotEmpty(w.HeroList);
        var lord = w.TheDungeon.getGrimbo()!;
        // Two slimes guard the way in, on the walkers' route a few cells before the lord.
        var gateMap = w.Walk.StepMap(w.HeroList[0].HomeGate);
        // The gate's step map gives the walking distance to the lord's cell; 999 stands for
        // unreachable.
        int lordStep = gateMap.getMap(lord.getHomeX(), lord.getHomeY());
        Assert.True(lordStep < 999, "the lord cannot be reached from the first hero's gate");
        var guards = new List<BattleUnit>();
        // Guards go on the first settable cells found from the top whose step count is 2 to 4 less
        // than the lord's: for 40, that is 36, 37 or 38. One guard is enough to go on, two end the
        // search.
        for (int y = 1; y < 44 && guards.Count < 2; y++)
            for (int x = 1; x < 26 && guards.Count < 2; x++)
                if (gateMap.getMap(x, y) is int d && d >= lordStep - 4 && d < lordStep - 1 && w.TheDungeon.isSettable(x, y))
                    guards.Add(w.Place(Unit.MONSTER, Unit.UNIT_GREENSLIME, x, y));
        Assert.NotEmpty(guards);
        // The lord cannot fall here: only how the heroes get to him is watched.
        int reached = -1;
        for (int step = 0; step < 12000 && reached < 0; step++)
        {
            w.Step();
            lord.mDamage = 0;
            foreach (var h in w.HeroList)
            {
                if (!h.getIsAlive()) continue;
                int x0 = (int)MathF.Floor(h.mPosX / 32), x1 = (int)MathF.Ceiling(h.mPosX / 32);
                int y0 = (int)MathF.Floor(h.mPosY / 32), y1 = (int)MathF.Ceiling(h.mPosY / 32);
                Assert.True(w.Map.isWalkable(x0, y0, h.IsFlying) && w.Map.isWalkable(x1, y1, h.IsFlying)
                    && w.Map.isWalkable(x0, y1, h.IsFlying) && w.Map.isWalkable(x1, y0, h.IsFlying),
                    $"step {step}: hero {h.getUnitID()} at ({h.mPosX},{h.mPosY})");
            }
            // The first attack on the lord ends the run; reached stays -1 if the step limit comes
            // first.
            if (w.Attacks.Exists(a => a.Target == lord)) reached = step;
        }
        // The fight must go both ways: a guard strikes a hero, and a guard is struck.
        Assert.Contains(w.Attacks, a => guards.Contains(a.Unit) && !a.Target!.getIsPlayerSide());
        Assert.Contains(w.Attacks, a => a.Target != null && guards.Contains(a.Target));
        Assert.True(reached >= 0, "nobody reached the lord; heroes: " + string.Join(", ",
            w.HeroList.Select(h => $"{h.getUnitID()}@({h.getMapX()},{h.getMapY()}) {AIWorld.AI(h).StateName} alive {h.getIsAlive()}")));
    }
}
