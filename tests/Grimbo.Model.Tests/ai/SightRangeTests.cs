/*
 * Checks whom a unit notices and whom it can hit, using real units in an AIWorld in battle mode.
 * Each test lays out rows, places heroes and monsters or traps, and asks the unit's AIEngine
 * directly instead of running steps. searchEnemy walks outward over the sight map and sets
 * TargetUnit; isAttackRanged works on the range map and sets AttackTarget and AtkDir. Both look
 * units up in the world's occupancy maps, so these must be rebuilt after a unit is moved by hand.
 */
using Grimbo.Model.AI;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Dungeon;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.AI;

[Collection(DebugLogCollection.Name)]
public class SightRangeTests
{
    /// <summary>
    /// These are unit ids, not unit types; a hero and a monster are told apart by the type passed
    /// beside the id.
    /// </summary>
    const int HERO = 0, MON = 1;

    static AIWorld World(string?[] rows, Kind? hero = null, Kind? monster = null, Action<WorldData>? configure = null) =>
        AIWorld.On(rows, d =>
        {
            // The kinds are set before configure runs, so a test's own callback has the last word
            // on the world data.
            if (hero != null) d.Set(Unit.HERO, HERO, hero);
            if (monster != null) d.Set(Unit.MONSTER, MON, monster);
            configure?.Invoke(d);
        });

    /// <summary>
    /// Cut to 13 rows so that AIWorld.On fills the rest with earth and the lord's pocket further
    /// down stays shut off from the room.
    /// </summary>
    static string[] Room() => MapFixture.OpenRows(1, 12)[..13];

    /// <summary>
    /// Shifts a unit by world units, 32 to a cell, and adds to where it already stands. The rebuild
    /// is needed because the new position may fall in another cell, where searches would otherwise
    /// miss it.
    /// </summary>
    static void Nudge(AIWorld w, BattleUnit u, float dx, float dy)
    {
        u.mPosX += dx;
        u.mPosY += dy;
        w.RebuildOccupancy();
    }

    // Sight 5: every cell of the hero's own row costs 1, so the walk stops 4 cells ahead.
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_hero_sees_four_cells_down_a_straight_corridor(int distance, bool seen)
    {
        var rows = new string?[6];
        rows[5] = "#" + new string('.', 25) + "#";
        var w = World(rows);
        var h = w.HeroAt(HERO, 5, 5);
        var m = w.Place(Unit.MONSTER, MON, 5 + distance, 5);
        var ai = AIWorld.AI(h);
        Assert.Equal(seen, ai.searchEnemy());
        Assert.Equal(seen ? m : null, ai.TargetUnit);
    }

    [Fact]
    public void Off_the_row_a_narrow_corridor_costs_two_of_sight()
    {
        var rows = new string?[10];
        rows[5] = "#" + new string('.', 25) + "#";
        for (int y = 6; y < 10; y++) rows[y] = "#######.";
        var w = World(rows, hero: new Kind { Sight = 7 });
        var ai = AIWorld.AI(w.HeroAt(HERO, 5, 5));
        Assert.False(ai.searchEnemy());
        // The shaft leaves the row at x 7, which costs 2. The first step down costs 1 (3), the
        // next costs 2 (5), and one more would make 7, which is not below a sight of 7, so (7, 8)
        // stays blank.
        Assert.Equal(
            "43210123456\n" +
            "------3----\n" +
            "------5----\n" +
            "-----------\n", MapStage.Draw(ai.SightMap, 1, 5, 11, 8));
    }

    [Fact]
    public void A_hiding_unit_is_not_seen_until_the_effect_ends()
    {
        var w = World(Room());
        var ai = AIWorld.AI(w.HeroAt(HERO, 5, 5));
        var m = w.Place(Unit.MONSTER, MON, 5, 7);
        // The occupancy is not rebuilt after this, so the unit is still on the map and the search
        // itself has to pass over it.
        m.setEffect(BattleUnit.EFFECT_HIDING, 100);
        Assert.False(ai.searchEnemy());
        m.deleteEffect(BattleUnit.EFFECT_HIDING);
        // Nothing has moved since the failed search, so this also shows that the end of the effect
        // alone is enough to make the search look again.
        Assert.True(ai.searchEnemy());
        Assert.Same(m, ai.TargetUnit);
        // After a find the map is the distance from the target, for the chase.
        Assert.Equal(0, ai.SightMap.getMap(5, 7));
        Assert.Equal(2, ai.SightMap.getMap(5, 5));
    }

    // Whatever order the walk takes, the nearer hero wins.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_nearest_opponent_by_straight_distance_is_the_target(int order)
    {
        var w = World(Room(), monster: new Kind { Sight = 9 });
        var m = w.Place(Unit.MONSTER, MON, 10, 5);
        // Two cells away in a straight line, against about 2.24 (one across, two down) for the
        // other hero.
        var near = w.HeroAt(HERO, 12, 5);
        w.HeroAt(HERO, 11, 7);
        // Seeded after the units are placed, so that the setup cannot use up the roll meant for
        // the search.
        MapStage.NextDirOrder(order);
        var ai = AIWorld.AI(m);
        Assert.True(ai.searchEnemy());
        Assert.Same(near, ai.TargetUnit);
    }

    [Fact]
    public void A_healer_tends_the_hurt_friend_and_ignores_the_healthy_one()
    {
        var w = World(Room(), monster: new Kind { AtkType = Unit.ATKTYPE_HEAL, Range = 2 });
        var healer = w.Place(Unit.MONSTER, MON, 10, 5);
        w.FakeProgress.UnlockedMonsters.Add(2);
        w.Place(Unit.MONSTER, 2, 11, 5);
        var hurt = w.Place(Unit.MONSTER, 2, 10, 7);
        // The damage is all that sets this unit apart from the healthy one of the same kind. It
        // stands two cells off, while the healthy friend and the hero are both only one cell away,
        // so nearness alone would pick wrongly.
        hurt.mDamage = 10;
        w.HeroAt(HERO, 9, 5);
        var ai = AIWorld.AI(healer);
        Assert.True(ai.isAttackRanged());
        Assert.Same(hurt, ai.AttackTarget);
        Assert.Equal(BattleUnit.DIR_DOWN, ai.AtkDir);
        Assert.True(ai.searchEnemy());
        Assert.Same(hurt, ai.TargetUnit);
    }

    // A straight-line shot only takes a unit less than 8 world units off its line.
    [Theory]
    [InlineData(7, true)]
    [InlineData(10, false)]
    public void A_ranged_attacker_needs_its_target_nearly_in_line(int offset, bool inReach)
    {
        var w = World(Room(), hero: new Kind { AtkType = Unit.ATKTYPE_RANGED, Range = 3 });
        var ai = AIWorld.AI(w.HeroAt(HERO, 5, 5));
        var m = w.Place(Unit.MONSTER, MON, 5, 3);
        // Both offsets are well under half a cell, so it is the distance from the line that
        // decides, not the range of 3.
        Nudge(w, m, offset, 0);
        Assert.Equal(inReach, ai.isAttackRanged());
        // A unit off the line is not taken at all, so the target is null. Compare
        // Reach_limits_by_range, where the target is kept although it is too far away.
        Assert.Equal(inReach ? m : null, ai.AttackTarget);
        Assert.Equal(inReach ? BattleUnit.DIR_UP : -1, ai.AtkDir);
    }

    // An L-shaped corridor (row 5 to x 10, then down), with a wall cell at (3, 5).
    [Theory]
    [InlineData(Unit.ATKTYPE_POINT, 9, 10, 6, true)]    // around the corner
    [InlineData(Unit.ATKTYPE_RANGED, 9, 10, 6, false)]  // straight lines only
    [InlineData(Unit.ATKTYPE_RANGED, 9, 7, 5, true)]
    [InlineData(Unit.ATKTYPE_RANGED, 4, 2, 5, false)]   // behind the wall
    [InlineData(Unit.ATKTYPE_POINT, 4, 2, 5, false)]
    public void Lines_stop_at_walls_and_point_attacks_reach_round_corners(int type, int hx, int tx, int ty, bool inReach)
    {
        // Each target is exactly two cells from the hero if walls are ignored, which is the full
        // range. Every miss therefore comes from the wall or the corner and not from distance.
        var rows = new string?[10];
        rows[5] = "#..#.......";
        for (int y = 6; y < 10; y++) rows[y] = "##########.";
        var w = World(rows, hero: new Kind { AtkType = type, Range = 2 });
        var ai = AIWorld.AI(w.HeroAt(HERO, hx, 5));
        var m = w.Place(Unit.MONSTER, MON, tx, ty);
        Assert.Equal(inReach, ai.isAttackRanged());
        if (inReach) Assert.Same(m, ai.AttackTarget);
    }

    [Fact]
    public void A_clairvoyant_shoots_through_walls()
    {
        // The same row, positions and range as the blocked shot from x 4 to x 2 in the test above;
        // the skill is the only difference.
        var rows = new string?[10];
        rows[5] = "#..#.......";
        var w = World(rows, hero: new Kind { AtkType = Unit.ATKTYPE_RANGED, Range = 2, Skills = [(Skill.SK_CLAIRVOYANCE, 0)] });
        var ai = AIWorld.AI(w.HeroAt(HERO, 4, 5));
        var m = w.Place(Unit.MONSTER, MON, 2, 5);
        Assert.True(ai.isAttackRanged());
        Assert.Same(m, ai.AttackTarget);
        Assert.Equal(BattleUnit.DIR_LEFT, ai.AtkDir);
    }

    // Reach after the search: 16 world units at range 0, 38 at range 1, 32 per cell beyond.
    [Theory]
    [InlineData(0, 16, 0, true)]
    [InlineData(0, 17, 0, false)]
    [InlineData(1, 38, 0, true)]
    [InlineData(1, 38, 1, false)]   // 38.01
    [InlineData(2, 64, 0, true)]
    [InlineData(2, 65, 0, false)]
    public void Reach_limits_by_range(int range, int dx, int dy, bool inReach)
    {
        var w = World(Room(), monster: new Kind { Range = range });
        var ai = AIWorld.AI(w.Place(Unit.MONSTER, MON, 5, 5));
        // The hero starts on the monster's own cell, so the nudge is the exact offset that gets
        // measured.
        var h = w.HeroAt(HERO, 5, 5);
        Nudge(w, h, dx, dy);
        Assert.Equal(inReach, ai.isAttackRanged());
        Assert.Same(h, ai.AttackTarget);   // found even when beyond reach
        // A target alone does not mean it can be hit: the return value and a direction other than
        // -1 tell that.
        Assert.Equal(inReach ? BattleUnit.DIR_RIGHT : -1, ai.AtkDir);
    }

    [Fact]
    public void Equal_offsets_attack_vertically()
    {
        var w = World(Room());
        var ai = AIWorld.AI(w.Place(Unit.MONSTER, MON, 5, 5));
        var h = w.HeroAt(HERO, 5, 5);
        Nudge(w, h, 20, 20);
        Assert.True(ai.isAttackRanged());
        // With equal offsets on both axes the vertical one wins, and its sign chooses between down
        // and up.
        Assert.Equal(BattleUnit.DIR_DOWN, ai.AtkDir);
        // Nudges add up, so this takes the hero from +20 to -20 on both axes.
        Nudge(w, h, -40, -40);
        Assert.True(ai.isAttackRanged());
        Assert.Equal(BattleUnit.DIR_UP, ai.AtkDir);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_hidden_floor_trap_ignores_flyers(bool flying, bool inReach)
    {
        // Trap 5 is a creature trap: deciding to hide makes it invisible and untargetable.
        var w = World(Room(), hero: new Kind { Skills = flying ? [(Skill.SK_FLYING, 0)] : [] },
            configure: d => d.Set(Unit.TRAP, 5, new Kind { AtkType = Unit.ATKTYPE_AREA, Range = 0 }));
        var trap = w.Place(Unit.TRAP, 5, 5, 5);
        trap.useAttackSkill(Skill.SK_HIDDEN);
        Assert.False(trap.getIsSight());
        // Adding the hero also rebuilds the occupancy, which drops the now invisible trap from the
        // player map. The hero shares the trap's cell, as the trap's range of 0 demands.
        w.HeroAt(HERO, 5, 5);
        Assert.Equal(inReach, AIWorld.AI(trap).isAttackRanged());
    }

    [Fact]
    public void The_selection_display_lays_out_reach_and_sight_without_taking_targets()
    {
        var w = World(Room(), monster: new Kind { AtkType = Unit.ATKTYPE_RANGED, Range = 2, Sight = 3 });
        var m = w.Place(Unit.MONSTER, MON, 5, 5);
        // An opponent right next to the monster, which a real search would take as its target. It
        // does not block the layout either: (5, 7) behind it still gets its 2.
        w.HeroAt(HERO, 5, 6);
        var ai = AIWorld.AI(m);
        ai.createDisplayMaps();
        Assert.Null(ai.RangeMap.AttackTarget);
        Assert.Equal(-1, ai.RangeMap.AttackDir);
        Assert.Null(ai.SightMap.TargetUnit);
        // A ranged attacker reaches along four straight lines, so the diagonal cells stay blank
        // even at distance 2.
        Assert.Equal(
            "--2--\n" +
            "--1--\n" +
            "21012\n" +
            "--1--\n" +
            "--2--\n", MapStage.Draw(ai.RangeMap, 3, 3, 7, 7));
        // Sight spreads round corners as well, giving a diamond. Only costs below the sight of 3
        // are laid out, so 2 is the highest number.
        Assert.Equal(
            "--2--\n" +
            "-212-\n" +
            "21012\n" +
            "-212-\n" +
            "--2--\n", MapStage.Draw(ai.SightMap, 3, 3, 7, 7));
    }
}
