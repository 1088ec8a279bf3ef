/*
 * Checks the AI's path maps and a hero's memory of the dungeon on small hand-drawn maps. MapStage
 * builds a walking and a flying AIMap over the drawn rows, and the tests read step counts, sight
 * weights and gate state straight from them. The exploration tests take the hero map from the
 * walking map, set which cells count as known, and then search it for the next cell to visit.
 * Grids are compared as text through MapStage.Draw. Where neighbour order decides the result, the
 * dice are seeded just before the search.
 */
using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Dungeon;

namespace Grimbo.Model.Tests.AI;

/// <summary>
/// xUnit runs classes that name the same collection one after another, which matters here because
/// the dice are seeded through a static call.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class PathMapTests
{
    // Gate A on top; a pit at (5, 1) cuts the short way for walkers.
    static readonly string[] PitMap =
    [
        "##A######",
        "#....o..#",
        "#.####.##",
        "#......##",
    ];

    [Fact]
    public void Gate_maps_go_round_pits_for_walkers_and_over_them_for_flyers()
    {
        var st = new MapStage(PitMap);
        // Walkers must go down the left side and back up on the right: (4, 1) is step 3, but (6,
        // 1), two cells further on, is step 11 ('b').
        Assert.Equal(
            "--0------\n" +
            "-2123-bc-\n" +
            "-3----a--\n" +
            "-456789--\n", MapStage.Draw(st.Walk.StepMap(0), 0, 0, 8, 3));
        // Over the pit (6, 1) is only step 5. The two ways round then meet on the bottom row at
        // (5, 3), whose 8 lies between two 7s.
        Assert.Equal(
            "--0------\n" +
            "-2123456-\n" +
            "-3----6--\n" +
            "-456787--\n", MapStage.Draw(st.Fly.StepMap(0), 0, 0, 8, 3));
        Assert.Equal(5, st.Walk.getStepMap(0, 2, 3));
    }

    [Fact]
    public void A_gate_without_entrance_is_unreached_everywhere_and_bad_gate_indices_clamp()
    {
        var st = new MapStage(PitMap);
        // Only gate A is drawn, so the fill for gate 1 has no cell to start from and its whole map
        // stays at 999.
        foreach (int v in st.Walk.StepMap(1).Cells) Assert.Equal(999, v);
        Assert.Same(st.Walk.StepMap(2), st.Walk.StepMap(7));
        Assert.Same(st.Walk.StepMap(0), st.Walk.StepMap(-1));

        Assert.False(st.Walk.IsGateClose(0));
        // Closing is kept per map and per gate: shutting gate 0 for walkers leaves it open for
        // flyers, and gate 1 stays open too.
        st.Walk.GateClose(0);
        Assert.True(st.Walk.IsGateClose(0));
        Assert.False(st.Fly.IsGateClose(0));
        Assert.False(st.Walk.IsGateClose(1));
    }

    [Fact]
    public void Locked_areas_stop_the_fill()
    {
        var rows = MapFixture.OpenRows(1, 1);
        rows[0] = "#A" + new string('#', 25);
        // The locked area begins at column 6. From the gate at (1, 0) the fill goes one step down
        // and four right, so (5, 1) is 5 and the cell after it is not entered, by flyers either.
        var map = MapFixture.Map(rows, areas: MapFixture.Areas(6, 0, 26, 44, 2));
        var st = new MapStageOn(map);
        Assert.Equal(5, st.Walk.getStepMap(0, 5, 1));
        Assert.Equal(999, st.Walk.getStepMap(0, 6, 1));
        Assert.Equal(999, st.Fly.getStepMap(0, 7, 1));
    }

    [Fact]
    public void Sight_weight_is_two_in_narrow_corridors_and_one_in_the_open()
    {
        var st = new MapStage(PitMap);
        var w = st.Walk.SightWeightMap;
        Assert.Equal(2, w.getMap(1, 2));     // corridor, walls left and right
        Assert.Equal(1, w.getMap(2, 1));     // below the gate: only one closed side
        Assert.Equal(2, w.getMap(5, 1));     // a pit is open to sight, weighed like a corridor
        Assert.Equal(999, w.getMap(0, 0));
        Assert.Equal(999, w.getMap(-1, 0));
        var open = new MapStage(MapFixture.OpenRows(2, 6));
        Assert.Equal(1, open.Walk.SightWeightMap.getMap(5, 4));
        Assert.Equal(1, open.Walk.SightWeightMap.getMap(5, 2));   // wall above only
        Assert.Equal(2, open.Walk.SightWeightMap.getMap(1, 2));   // a corner
    }

    [Fact]
    public void Sight_marks_along_the_walk_and_a_new_look_turns_the_old_sight_known()
    {
        var st = new MapStage(PitMap);
        var h = st.Walk.getHeroMap();
        h.updateSightMap(5, false, 3, 3, 3, 3);
        // In these drawings 1 is in sight, 2 not yet seen and 3 seen earlier. Walls keep their 2.
        Assert.Equal(
            "222222222\n" +
            "222222222\n" +
            "212222122\n" +
            "211111122\n", MapStage.Draw(h, 0, 0, 8, 3));

        // This look crosses the pit at (5, 1). A cell seen both times, such as (6, 2), stays 1,
        // while (1, 1), missed by both looks, stays 2.
        h.updateSightMap(5, false, 6, 1, 6, 1);
        Assert.Equal(
            "222222222\n" +
            "221111112\n" +
            "232222122\n" +
            "233331122\n", MapStage.Draw(h, 0, 0, 8, 3));
    }

    static AIHeroMap KnownCorridor(MapStage st, params (int x, int y)[] unknown)
    {
        // The reset has to come first because it overwrites the whole map. After it only the
        // listed cells can draw a search.
        var h = st.Walk.getHeroMap();
        h.resetMap(AIHeroMap.AIMAP_KNOWN);
        foreach (var (x, y) in unknown) h.setMap(AIHeroMap.AIMAP_UNKNOWN, x, y);
        return h;
    }

    // The shuffled neighbour order decides between equally near targets.
    [Theory]
    [InlineData(0, 8)]   // left first
    [InlineData(1, 12)]  // right first
    [InlineData(2, 12)]  // up (a wall here), then right
    [InlineData(3, 12)]  // down (a wall here), then right
    public void Equally_near_unknown_cells_are_decided_by_the_shuffled_order(int order, int expectedX)
    {
        var st = new MapStage(MapFixture.OpenRows(5, 5));
        var h = KnownCorridor(st, (8, 5), (12, 5));
        // Seeded last, since any roll made between this and the search would change the order
        // picked.
        MapStage.NextDirOrder(order);
        var p = h.searchUnKnownMap(10, 5, false);
        Assert.Equal((expectedX, 5, 2), (p.getX(), p.getY(), p.getStep()));
    }

    [Fact]
    public void The_search_widens_from_16_to_64_steps_and_then_gives_up()
    {
        var st = new MapStage(MapFixture.OpenRows(5, 5));
        var h = KnownCorridor(st, (21, 5));
        var p = h.searchUnKnownMap(1, 5, false);
        Assert.Equal((21, 5, 20), (p.getX(), p.getY(), p.getStep()));

        // The returned map is dropped because it is the one h already refers to; now no unknown
        // cell is left.
        KnownCorridor(st);
        p = h.searchUnKnownMap(1, 5, false);
        Assert.Equal((-1, -1), (p.getX(), p.getY()));

        // A visible player unit is worth a visit too, even on the hero's own cell.
        st.Players.Add((1, 5));
        p = h.searchUnKnownMap(1, 5, false);
        Assert.Equal((1, 5, 0), (p.getX(), p.getY(), p.getStep()));
    }

    [Fact]
    public void The_entrance_search_has_no_distance_limit()
    {
        string full = "#" + new string('.', 25) + "#";
        var st = new MapStage(
            "###########################",
            full,
            "#########################.#",
            full,
            "#.#########################",
            full);
        // The path winds through all three rows: 24 steps right, 2 down, 24 left, 2 down and 24
        // right make 76, past the 64 where the ordinary search stops.
        var h = KnownCorridor(st, (25, 5));
        Assert.Equal(-1, h.searchUnKnownMap(1, 1, false).getX());
        var p = h.searchUnKnownMap_Entrance(1, 1, false);
        Assert.Equal((25, 5, 76), (p.getX(), p.getY(), p.getStep()));
    }
}

/// <summary>The map stage over a ready-made dungeon map (locked areas and the like).</summary>
public sealed class MapStageOn : IAIMapStage
{
    readonly Grimbo.Model.Dungeon.DungeonMap mMap;
    public readonly AIMap Walk;
    public readonly AIMap Fly;

    /// <summary>
    /// The dungeon map is stored before the path maps are made, since they are handed this stage
    /// and reach the map through it. No sight weight maps are created here, unlike in MapStage, so
    /// this stage serves step map tests.
    /// </summary>
    public MapStageOn(Grimbo.Model.Dungeon.DungeonMap map)
    {
        mMap = map;
        Walk = new AIMap(this, false);
        Fly = new AIMap(this, true);
    }

    public Grimbo.Model.Dungeon.DungeonMap getDungeonMap() => mMap;
    public AIMap getAIMap(bool isFlying) => isFlying ? Fly : Walk;
    public bool isSightPlayerAt(int x, int y) => false;
}
