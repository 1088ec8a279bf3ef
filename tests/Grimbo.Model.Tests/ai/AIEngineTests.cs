/*
 * Drives the units' AI through small hand-made rooms and checks which states it passes through,
 * where the unit ends up and whom it attacks. A test builds an AIWorld from rows of text, places
 * units by cell, and lets Run step the world while it notes the changes of state of one unit. A
 * few tests call the AI's own methods directly, to see a single decision without the rest of the
 * world moving. Cells are 32 pixels wide, so a home or gate at cell x lies at 32 times x. Explored
 * cells are kept in two maps, one for walkers and one for flyers.
 */
using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Dungeon;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.AI;

/// <summary>
/// xUnit does not run test classes of the same collection at the same time.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class AIEngineTests
{
    /// <summary>
    /// MON and STILL share the value 1 but index different kinds: MON is a monster's id, STILL a
    /// hero's. The compiler cannot tell them apart, so the unit type passed beside them decides.
    /// </summary>
    const int HERO = 0, MON = 1, STILL = 1;

    /// <summary>
    /// Rows 0 to 12. Tests overwrite row 0 when they need gates in it; a letter's index in the row
    /// is the gate's column.
    /// </summary>
    static string?[] Room() => MapFixture.OpenRows(1, 12)[..13];

    /// <summary>A room under gate A at (5, 0), with hero 1 a dummy that never acts.</summary>
    static AIWorld RoomWorld(Action<WorldData>? configure = null)
    {
        var rows = Room();
        rows[0] = "#####A#####################";
        return AIWorld.On(rows, d =>
        {
            d.Set(Unit.HERO, STILL, new Kind { AtkType = Unit.ATKTYPE_NONE });
            // Runs after the dummy is set, so a test can override it as well as add kinds.
            configure?.Invoke(d);
        });
    }

    /// <summary>
    /// Steps the whole world, not only u, and returns u's states with repeats in a row left out: 3,
    /// 3, 5, 5, 3 becomes 3, 5, 3. The condition is tested before each step, so one that already
    /// holds gives an empty list. States are read after a step, so one entered and left within a
    /// step does not appear.
    /// </summary>
    static List<int> Run(AIWorld w, BattleUnit u, int steps, Func<bool>? until = null)
    {
        var states = new List<int>();
        var ai = AIWorld.AI(u);
        for (int i = 0; i < steps && !(until?.Invoke() ?? false); i++)
        {
            w.Step();
            if (states.Count == 0 || states[^1] != ai.State) states.Add(ai.State);
        }
        return states;
    }

    /// <summary>
    /// An exact comparison: a unit one pixel off its home cell's corner is not at home.
    /// </summary>
    static bool AtHome(BattleUnit u) => u.mPosX == 32 * u.getHomeX() && u.mPosY == 32 * u.getHomeY();

    [Fact]
    public void A_hero_enters_at_its_gate_and_walks_off_to_explore()
    {
        var w = RoomWorld();
        var h = w.AddHero(HERO);
        var states = Run(w, h, 60);
        var ai = AIWorld.AI(h);
        // On the gate it first looks around (the gate cell itself was the nearest unknown), then sets off.
        int entrance = states.IndexOf(AIEngine.STATE_HERO_ENTRANCE);
        // Also fails when the entrance state never came, since IndexOf then gives -1.
        Assert.InRange(entrance, 0, 1);
        Assert.True(states.IndexOf(AIEngine.STATE_HERO_MOVE) > entrance);
        Assert.NotEqual((5, 0), (h.getMapX(), h.getMapY()));
        // What it saw is shared knowledge for everybody who comes after it.
        Assert.Equal(AIHeroMap.AIMAP_SIGHT, w.Walk.getHeroMap().getMap(h.getMapX(), h.getMapY()));
        // What a walking hero sees goes into the flyers' map too, while the far corner checked
        // next is still unknown after 60 steps.
        Assert.Equal(AIHeroMap.AIMAP_SIGHT, w.Fly.getHeroMap().getMap(h.getMapX(), h.getMapY()));
        Assert.Equal(AIHeroMap.AIMAP_UNKNOWN, w.Walk.getHeroMap().getMap(25, 12));
        Assert.NotEqual(-1, ai.TargetPosX);
    }

    [Fact]
    public void A_hero_chases_a_monster_it_sees_and_stands_to_attack_it()
    {
        var w = RoomWorld();
        // Four cells to the hero's right in the same row, which is why the attack direction must
        // come out as right.
        var m = w.Place(Unit.MONSTER, MON, 9, 6);
        var h = w.HeroAt(HERO, 5, 6);
        var ai = AIWorld.AI(h);
        var states = Run(w, h, 300, () => ai.State == AIEngine.STATE_ATTACKABLE);
        Assert.Equal(AIEngine.STATE_ENCOUNT, states[0]);
        Assert.Equal(AIEngine.STATE_ATTACKABLE, ai.State);
        Assert.Same(m, ai.TargetUnit);
        Assert.Same(m, ai.AttackTarget);
        Assert.Equal(BattleUnit.DIR_RIGHT, ai.AtkDir);
        // Being able to attack is not yet an attack, so more steps are run before the recorded
        // attacks are searched.
        Run(w, h, 120);
        Assert.Contains(w.Attacks, a => a.Unit == h && a.Target == m && a.Dir == BattleUnit.DIR_RIGHT);
    }

    [Fact]
    public void A_hero_whose_morale_is_spent_stops_fighting_walks_to_its_gate_and_leaves()
    {
        var w = RoomWorld();
        var m = w.Place(Unit.MONSTER, MON, 5, 8);
        var h = w.HeroAt(HERO, 5, 7);
        var ai = AIWorld.AI(h);
        Run(w, h, 30, () => ai.State == AIEngine.STATE_ATTACKABLE);
        Assert.Equal(AIEngine.STATE_ATTACKABLE, ai.State);

        h.Moral = 0;
        // A running cool-down would hold the brain back, and the single step below would not yet
        // show the return.
        h.mAtkCoolTimeCounter = 0;
        w.Step();
        Assert.Equal(AIEngine.STATE_HERO_RETURN, ai.State);
        // Taken once the hero has turned back, and compared at the end to prove that it strikes
        // nobody on its way out.
        int attacks = w.Attacks.Count(a => a.Unit == h);
        Run(w, h, 600, () => h.IsReturn);
        Assert.True(h.IsReturn);
        // A hero that has left counts as not alive, so IsReturn is what tells leaving from dying.
        Assert.False(h.getIsAlive());
        Assert.Equal((5, 0), (h.getMapX(), h.getMapY()));
        Assert.Equal(attacks, w.Attacks.Count(a => a.Unit == h));
        Assert.True(m.getIsAlive());
    }

    /// <summary>
    /// Marks every cell known in both maps, which leaves an exploring hero no goal. Call it before
    /// the hero takes its first step.
    /// </summary>
    static void EverythingKnown(AIWorld w)
    {
        w.Walk.getHeroMap().resetMap(AIHeroMap.AIMAP_KNOWN);
        w.Fly.getHeroMap().resetMap(AIHeroMap.AIMAP_KNOWN);
    }

    [Fact]
    public void With_nothing_to_explore_a_hero_backs_off_closes_its_gate_and_moves_to_another()
    {
        var rows = Room();
        // Gate A is in column 5 and gate B in column 13; they are gates 0 and 1 to the AI.
        rows[0] = "#####A#######B#############";
        var w = AIWorld.On(rows);
        EverythingKnown(w);
        var h = w.HeroAt(HERO, 7, 6);
        var ai = AIWorld.AI(h);
        // The hero goes inactive when it passes through the gate, and that ends this run.
        var states = Run(w, h, 400, () => !h.getIsActive());
        Assert.Equal(AIEngine.STATE_HERO_BACK, states[0]);
        Assert.Contains(AIEngine.STATE_HERO_ENTRANCE, states);
        Assert.True(ai.BackCounter > 0);
        // A gate is closed only in the map of those who found nothing behind it: the walkers' map
        // here, while flyers may still use it.
        Assert.True(w.Walk.IsGateClose(0));
        Assert.False(w.Fly.IsGateClose(0));
        Assert.False(h.getIsActive());
        Assert.Equal(1, h.HomeGate);
        // Moving to another gate sets both the home gate and the position at once: gate 1 in
        // column 13 is at x 416, y 0.
        Assert.Equal((13 * 32f, 0f), (h.mPosX, h.mPosY));

        // Gate 1 leads into the same known room: the hero closes it too and, with no gate left, leaves.
        Run(w, h, 400, () => h.IsReturn);
        Assert.True(w.Walk.IsGateClose(1));
        Assert.True(h.IsReturn);
    }

    [Fact]
    public void A_monster_leaves_home_to_chase_a_hero_and_walks_back_when_it_is_gone()
    {
        var w = RoomWorld();
        var m = w.Place(Unit.MONSTER, MON, 10, 6);
        // The dummy stands three cells away and never moves, so the monster has to leave its home
        // to reach it.
        var h = w.HeroAt(STILL, 13, 6);
        var ai = AIWorld.AI(m);
        var states = Run(w, m, 300, () => ai.State == AIEngine.STATE_ATTACKABLE);
        Assert.Equal([AIEngine.STATE_ENCOUNT, AIEngine.STATE_ATTACKABLE], states);
        Assert.False(AtHome(m));

        h.kill();
        // Who stands in which cell is kept apart from the units themselves, so it is rebuilt after
        // the kill and before the AI looks again.
        w.RebuildOccupancy();
        // The attack's cool-down holds the brain first; then out of reach, waiting, and off home in one step.
        states = Run(w, m, 300, () => ai.State == AIEngine.STATE_MON_STAND_WAIT && AtHome(m));
        Assert.Equal([AIEngine.STATE_ATTACKABLE, AIEngine.STATE_MON_MOVE_HOME, AIEngine.STATE_MON_STAND_WAIT], states);
        Assert.True(AtHome(m));
        Assert.Equal(BattleUnit.DIR_DOWN, m.getDir());
    }

    [Fact]
    public void A_monster_nudged_off_its_home_walks_back_and_faces_down()
    {
        var w = RoomWorld();
        var m = w.Place(Unit.MONSTER, MON, 10, 6);
        // One pixel is enough to count as away, and so to send the monster home.
        m.mPosX += 1;
        var ai = AIWorld.AI(m);
        var states = Run(w, m, 60, () => states_done(ai, m));
        Assert.Equal([AIEngine.STATE_MON_MOVE_HOME, AIEngine.STATE_MON_STAND_WAIT], states);
        Assert.True(AtHome(m));
        Assert.Equal(BattleUnit.DIR_DOWN, m.getDir());

        // Tests the old state as well, because waiting alone could also mean that the monster had
        // never set off.
        static bool states_done(AIEngine ai, BattleUnit m) =>
            ai.OldState == AIEngine.STATE_MON_MOVE_HOME && ai.State == AIEngine.STATE_MON_STAND_WAIT;
    }

    // A rolled stone stays where it stopped, in sight but out of reach for ever: heroes pass it by.
    [Fact]
    public void A_rolled_stone_no_longer_draws_heroes()
    {
        var w = RoomWorld(d => d.Set(Unit.TRAP, Unit.TRAP_ROLLINGSTONE,
            new Kind { Movable = false, Targetable = false, AtkType = Unit.ATKTYPE_ROLLING, Range = 6, Sight = 6 }));
        var stone = w.Place(Unit.TRAP, Unit.TRAP_ROLLINGSTONE, 8, 6);
        // Three cells below the stone and within its range of 6, so the stone rolls down.
        w.HeroAt(STILL, 8, 9);
        Run(w, stone, 40, () => stone.IsSpent);
        Assert.True(stone.IsSpent);
        Assert.Contains(w.Attacks, a => a.Unit == stone && a.Dir == BattleUnit.DIR_DOWN);

        var stage = (IAIMapStage)w;
        // A spent stone no longer counts as a player unit in sight. That keeps the hero placed
        // next, three cells from it in the same row, from ever entering the encounter state.
        Assert.False(stage.isSightPlayerAt(8, 6));
        var h = w.HeroAt(HERO, 5, 6);
        var ai = AIWorld.AI(h);
        var states = Run(w, h, 120);
        Assert.DoesNotContain(AIEngine.STATE_ENCOUNT, states);
        Assert.NotSame(stone, ai.TargetUnit);
    }

    [Fact]
    public void A_trap_only_detects_and_never_moves()
    {
        // A range of 1 with the hero three cells off: the trap notices it and can neither strike
        // nor come closer.
        var w = RoomWorld(d => d.Set(Unit.TRAP, 0, new Kind { Movable = false, Range = 1 }));
        var t = w.Place(Unit.TRAP, 0, 10, 6);
        w.HeroAt(STILL, 13, 6);
        var ai = AIWorld.AI(t);
        var states = Run(w, t, 200);
        Assert.Equal([AIEngine.STATE_ENCOUNT], states);
        Assert.True(AtHome(t));

        // A hero standing on a missile trap but off its firing lines: seen, not in reach, and still no move.
        w = RoomWorld(d => d.Set(Unit.TRAP, 0, new Kind { Movable = false, Range = 4, AtkType = Unit.ATKTYPE_RANGED }));
        t = w.Place(Unit.TRAP, 0, 10, 6);
        var h = w.HeroAt(STILL, 10, 6);
        // Ten pixels off in both directions takes the hero out of line with the trap across and
        // down, though it still stands in the trap's cell.
        h.mPosX += 10;
        h.mPosY += 10;
        w.RebuildOccupancy();
        ai = AIWorld.AI(t);
        // The next cell is set to the trap's own, (10, 6), before the run; the trap must still not
        // move.
        ai.NextX = 10;
        ai.NextY = 6;
        Assert.Equal([AIEngine.STATE_ENCOUNT], Run(w, t, 100));
        Assert.True(AtHome(t));
    }

    [Fact]
    public void A_player_unit_whose_target_steps_out_of_reach_waits_again_in_the_same_step()
    {
        var w = RoomWorld();
        var m = w.Place(Unit.MONSTER, MON, 10, 6);
        var h = w.HeroAt(STILL, 11, 6);
        var ai = AIWorld.AI(m);
        Run(w, m, 20, () => ai.State == AIEngine.STATE_ATTACKABLE);
        Assert.Equal(AIEngine.STATE_ATTACKABLE, ai.State);
        Assert.True(AtHome(m));

        // The hero falls to someone else: nobody in reach, nobody in sight, and the monster is home.
        h.kill();
        w.RebuildOccupancy();
        // Calls the brain alone instead of stepping the world, so finding the target gone and
        // going back to waiting must both happen within this one call.
        ai.doOneFrame(w);
        Assert.Equal(AIEngine.STATE_MON_STAND_WAIT, ai.State);
        Assert.Equal(AIEngine.STATE_ATTACKABLE, ai.OldState);
        Assert.Equal(-1, ai.AtkDir);
    }

    [Fact]
    public void The_ghost_flies_straight_at_the_nearest_hero_through_walls()
    {
        // Two rooms split by a wall column at x 10; the ghost is in the left one.
        var rows = Room();
        // Replaces the character at column 10 and keeps the row's length; rows 1 to 12 leave no
        // gap to walk through.
        for (int y = 1; y <= 12; y++) rows[y] = rows[y]![..10] + "#" + rows[y]![11..];
        var w = AIWorld.On(rows, d => d.Set(Unit.HERO, STILL, new Kind { AtkType = Unit.ATKTYPE_NONE }));
        var g = w.Place(Unit.MONSTER, Unit.UNIT_DEATH, 8, 4);
        Assert.True(g.IsGhost);
        w.HeroAt(STILL, 2, 12);
        // About 5.7 cells from the ghost at (8, 4), against 10 cells for the other hero. The
        // nearer one is behind the wall, so choosing it shows that the wall does not count.
        var near = w.HeroAt(STILL, 12, 8);
        var ai = AIWorld.AI(g);
        w.Step();
        Assert.Same(near, ai.TargetUnit);
        Assert.Equal(AIEngine.STATE_ENCOUNT, ai.State);
        Run(w, g, 200, () => ai.State == AIEngine.STATE_ATTACKABLE);
        Assert.Equal(AIEngine.STATE_ATTACKABLE, ai.State);
        // The limit of 38 pixels is a little more than one cell.
        Assert.True(GameMath.Dist(g.getPosX(), g.getPosY(), near.getPosX(), near.getPosY()) <= 38);
        Assert.True(g.getMapX() > 10);   // over the wall
    }

    [Fact]
    public void A_ghost_whose_target_is_due_left_flies_left()
    {
        var w = RoomWorld();
        var g = w.Place(Unit.MONSTER, Unit.UNIT_DEATH, 12, 6);
        var h = w.HeroAt(STILL, 4, 6);
        float x0 = g.mPosX;
        Run(w, g, 10);
        Assert.Same(h, AIWorld.AI(g).TargetUnit);
        Assert.True(g.mPosX < x0);
        // Flying exactly left must not drift: y stays at 192 to the last digit.
        Assert.Equal(6 * 32f, g.mPosY);
        Assert.Equal(BattleUnit.DIR_LEFT, g.getDir());
    }

    [Fact]
    public void Next_step_prefers_down_over_right_on_the_own_map()
    {
        var w = RoomWorld();
        EverythingKnown(w);
        // The only unknown cell is two steps from the hero at (5, 5), by way of (6, 5) or (5, 6).
        // Both ways are equally long, so the order of preference decides.
        w.Walk.getHeroMap().setMap(AIHeroMap.AIMAP_UNKNOWN, 6, 6);
        var ai = AIWorld.AI(w.HeroAt(HERO, 5, 5));
        Assert.True(ai.calcStepMap(w));
        Assert.Equal((6, 6, 2), (ai.TargetPosX, ai.TargetPosY, ai.TargetStep));
        // The hero's own cell holds 999 and not 0, while both neighbours on the way hold 1.
        Assert.Equal(999, ai.getStepMap(5, 5));
        Assert.Equal(1, ai.getStepMap(6, 5));
        Assert.Equal(1, ai.getStepMap(5, 6));
        ai.setState(AIEngine.STATE_HERO_MOVE);
        ai.nextStep();
        Assert.Equal((5, 6), (ai.NextX, ai.NextY));
    }

    [Theory]
    [InlineData(3UL)]
    [InlineData(8UL)]
    [InlineData(21UL)]
    public void On_a_gate_map_with_no_way_down_a_hero_takes_a_random_step(ulong seed)
    {
        var w = RoomWorld();
        var h = w.HeroAt(HERO, 5, 5);
        h.HomeGate = 2;   // there is no third gate: its map is unreached everywhere
        var ai = AIWorld.AI(h);
        ai.NextX = 5;
        ai.NextY = 5;
        // Seeds, draws the number the AI is expected to draw, and seeds again so that nextStep
        // gets the same one. This works only while nextStep's first draw is Rand(4); another roll
        // before it would break the match.
        GameMath.Seed(seed);
        int k = GameMath.Rand(4);
        GameMath.Seed(seed);
        ai.nextStep();
        (int, int)[] steps = [(5, 6), (6, 5), (4, 5), (5, 4)];
        // The order of the table is part of what is tested: 0 is down, 1 right, 2 left and 3 up.
        Assert.Equal(steps[k], (ai.NextX, ai.NextY));
    }

    [Fact]
    public void A_hero_in_sight_of_the_lord_reports_it()
    {
        var rows = Room();
        var w = AIWorld.On(rows, grimboX: 8, grimboY: 6);
        var ai = AIWorld.AI(w.HeroAt(HERO, 5, 6));
        // The search is called directly, with no step taken. The lord stands three cells to the
        // right in an open row, and finding him must set both the flag and the target.
        Assert.True(ai.searchEnemy());
        Assert.True(ai.IsSpottingGrimboSama);
        Assert.Same(w.TheDungeon.getGrimbo(), ai.TargetUnit);
    }
}
