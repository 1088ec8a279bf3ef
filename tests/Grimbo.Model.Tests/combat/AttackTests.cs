/*
 * Checks how attacks are created, move, find targets and deal damage, one attack type after
 * another. World fills a WorldData with a striker and a sturdy dummy hero and wraps it in a
 * CombatStage; Launch aims a unit and has AttackFactory create its attack. Run then steps the
 * attacks, and Hits counts the damage records on a unit. Positions are in units of 32 to a cell,
 * and delays and lifespans are in steps. An attack has two stages: it is active while it searches
 * or flies, and stays alive until the damage entries it has collected are dealt.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Dungeon;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using static Grimbo.Model.Units.BattleUnit;

namespace Grimbo.Model.Tests.Combat;

/// <summary>
/// The taunt test reseeds the static GameMath generator, which other tests draw from as well, so
/// these classes must not run in parallel.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class AttackTests
{
    // An instant striker: no start delay, damage on the step after the touch.
    static Kind Striker(int type, int range = 1) =>
        new() { AtkType = type, Range = range, AtkDelay = 0, DmgDelay = 0, Atk = 40, Hp = 500 };

    /// <summary>
    /// The large Hp lets the dummy survive repeated blows, so hits can be counted without a death
    /// interfering.
    /// </summary>
    static readonly Kind Dummy = new() { Hp = 10000, Def = 10 };

    /// <summary>
    /// Monster 1 and hero 0 are set here, after a test has prepared its own world, so extra kinds
    /// in that world need other ids.
    /// </summary>
    static CombatStage World(Kind monster, string[]? map = null, WorldData? world = null)
    {
        world ??= new WorldData();
        world.Set(Unit.MONSTER, 1, monster).Set(Unit.HERO, 0, Dummy);
        if (map != null) world.Stage = world.Stage with { Map = map };
        return new CombatStage(world);
    }

    static Attack Launch(CombatStage stage, BattleUnit unit, BattleUnit? target, int dir, int skill = Skill.SK_ATTACK)
    {
        // Aiming has to come first: the factory gets no target or direction of its own and takes
        // them from the unit.
        CombatStage.Aim(unit, target, dir);
        // Returns the first blow alone; tests of units that strike several times call CreateAttack
        // themselves.
        return AttackFactory.CreateAttack(unit, skill, stage)[0];
    }

    /// <summary>
    /// Counts damage events, not their size, so a unit hit twice by mistake shows up as 2.
    /// </summary>
    static int Hits(CombatStage stage, BattleUnit u) => stage.Damages.Count(d => d.Unit == u);

    static void Run(CombatStage stage, int steps)
    {
        for (int i = 0; i < steps; i++) stage.StepAttacks();
    }

    [Fact]
    public void AMeleeBlowTravelsFourUnitsAStepHitsTheNextCellOnItsFourthMoveAndGivesUpAfterTwelve()
    {
        var stage = World(Striker(Unit.ATKTYPE_MELEE));
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 6, 5);
        var atk = Launch(stage, m, hero, DIR_RIGHT);
        // A plain attack carries -1 as its skill, which tells it apart from skill blows.
        Assert.Equal((30, 1f, -1), (atk.Lifespan, atk.mDmgRate, atk.mSkill));

        // From x = 160 three moves of 4 reach 172, short of the hero at 192; the fourth reaches
        // 176, half a cell away, and touches.
        Run(stage, 3);
        Assert.False(atk.IsHit);
        Run(stage, 1);
        Assert.True(atk.IsHit);
        Assert.Equal(0, hero.mDamage);   // the damage comes a step later
        Run(stage, 1);
        Assert.True(hero.mDamage > 0);
        Assert.False(atk.IsAlive);

        var miss = Launch(stage, m, null, DIR_LEFT);
        int active = 0;
        while (miss.IsActive)
        {
            stage.StepAttacks();
            active++;
        }
        // Without a target the blow makes 13 moves of 4, which is 52 units, and stops well before
        // its lifespan of 30 runs out.
        Assert.Equal(13, active);
        Assert.Equal(5 * 32 - 52, miss.getPosX());
    }

    [Fact]
    public void DoubleAndQuadrupleAttacksAreHalfRateBlowsWithTheirOwnStartDelays()
    {
        // The four-fold striker stands three rows lower and aims at nobody, so its blows do not
        // add to the hero's count.
        var world = new WorldData().Set(Unit.MONSTER, 2, Striker(Unit.ATKTYPE_MELEE) with { Skills = [(Skill.SK_QUADATK, 0)] });
        var stage = World(Striker(Unit.ATKTYPE_MELEE) with { Skills = [(Skill.SK_DATK, 0)] }, world: world);
        var twin = stage.Place(Unit.MONSTER, 1, 5, 5);
        var quad = stage.Place(Unit.MONSTER, 2, 5, 8);
        var hero = stage.Hero(0, 6, 5);

        CombatStage.Aim(twin, hero, DIR_RIGHT);
        var two = AttackFactory.CreateAttack(twin, Skill.SK_ATTACK, stage);
        CombatStage.Aim(quad, null, DIR_RIGHT);
        var four = AttackFactory.CreateAttack(quad, Skill.SK_ATTACK, stage);

        // The first two delays belong to the double striker and the other four to the quadruple
        // one.
        Assert.Equal([0, 12, 6, 26, 46, 66], stage.Launched.Select(l => l.Delay));
        Assert.All(two.Concat(four), a => Assert.Equal(0.5f, a.mDmgRate));
        Assert.Equal(stage.AttackList, two.Concat(four));   // pushed in launch order

        // The same target is hit once by each blow, the second 12 steps after the first.
        Run(stage, 5);
        Assert.Equal(1, Hits(stage, hero));
        Run(stage, 11);
        Assert.Equal(1, Hits(stage, hero));
        Run(stage, 1);
        Assert.Equal(2, Hits(stage, hero));

        // A skill attack is a single full blow even for a double striker.
        stage.Launched.Clear();
        AttackFactory.CreateAttack(twin, Skill.SK_SURPRISE, stage);
        Assert.Equal((0, 1f), (stage.Launched.Single().Delay, stage.Launched.Single().Atk.mDmgRate));
    }

    [Fact]
    public void ARangedShotFliesSixteenStepsPerCellOfRange()
    {
        var stage = World(Striker(Unit.ATKTYPE_RANGED, 3));
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var far = stage.Hero(0, 5, 8);
        var beyond = stage.Hero(0, 5, 10);
        var atk = Launch(stage, m, far, DIR_DOWN);
        // Range 3 gives 3 × 16 = 48. The run below is 40 steps, so a dead shot there means the hit
        // ended it, not its age.
        Assert.Equal(48, atk.Lifespan);
        Run(stage, 40);
        Assert.Equal(1, Hits(stage, far));
        Assert.Equal(0, Hits(stage, beyond));
        Assert.False(atk.IsAlive);
    }

    [Fact]
    public void APointAttackLandsOnItsTargetAfterBothDelaysAndOnlyIfTheTargetStillStands()
    {
        var stage = World(Striker(Unit.ATKTYPE_POINT, 6) with { AtkDelay = 10, DmgDelay = 5 });
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 9, 9);
        var atk = Launch(stage, m, hero, DIR_DOWN);
        // The attack does not travel: it is created on the target's position and already counts as
        // a hit, and the rest is waiting out the delays.
        Assert.Equal((hero.getPosX(), hero.getPosY(), true), (atk.getPosX(), atk.getPosY(), atk.IsHit));
        // The damage is due after 10 + 5 = 15 steps, so 14 must still leave the hero unhurt.
        Run(stage, 14);
        Assert.Equal(0, hero.mDamage);
        Run(stage, 1);
        Assert.True(hero.mDamage > 0);

        var gone = stage.Hero(0, 9, 10);
        var second = Launch(stage, m, gone, DIR_DOWN);
        // The target leaves after the launch but before the damage is due, so the entry must be
        // dropped when its time comes.
        gone.Return();
        Run(stage, 20);
        Assert.Equal(0, gone.mDamage);
        Assert.False(second.IsAlive);

        // With no target there is nothing to wait for after the start delay, and the attack is
        // gone one step after those 10.
        var none = Launch(stage, m, null, DIR_DOWN);
        Assert.Empty(none.DmgList);
        Run(stage, 11);
        Assert.False(none.IsAlive);
    }

    [Fact]
    public void AnAreaStrikeHitsEveryoneOnItsCellAtOnce()
    {
        // With range 0 the strike covers its own cell; the neighbour's box only shares an edge
        // with it and is spared.
        var stage = World(Striker(Unit.ATKTYPE_AREA, 0));
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var a = stage.Hero(0, 5, 5);
        var b = stage.Hero(0, 5, 5);
        var next = stage.Hero(0, 6, 5);
        var atk = Launch(stage, m, a, DIR_DOWN);
        Run(stage, 3);
        Assert.Equal((1, 1, 0), (Hits(stage, a), Hits(stage, b), Hits(stage, next)));
        Assert.False(atk.IsAlive);
    }

    [Fact]
    public void ACircleHitsEveryOpponentInReachOneAfterAnotherTwoStepsApart()
    {
        var stage = World(Striker(Unit.ATKTYPE_AREA_CIRCLE, 2) with { DmgDelay = 3 });
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var near = stage.Hero(0, 6, 5);
        var down = stage.Hero(0, 5, 3);      // 64 away: inside 32 × 2 + 16
        var far = stage.Hero(0, 5, 8);       // 96 away
        var dead = stage.Hero(0, 4, 5);
        dead.kill();
        var atk = Launch(stage, m, near, DIR_DOWN);
        // Targets are collected at launch, with the damage delay of 3 for the first and 2 more for
        // the next. The dead hero is left out although it stands within reach.
        Assert.Equal([(3, near), (5, down)], atk.DmgList.Select(e => (e.Delay, e.Target)));
        // No longer active, yet it must keep being stepped: the collected entries still have to be
        // dealt.
        Assert.False(atk.IsActive);
        Run(stage, 3);
        Assert.Equal((1, 0), (Hits(stage, near), Hits(stage, down)));
        Run(stage, 2);
        Assert.Equal((1, 1, 0), (Hits(stage, near), Hits(stage, down), Hits(stage, far)));
    }

    [Fact]
    public void ARollingStoneRollsUntilTheCellAheadIsBlockedAndHitsEveryoneOnItsWayOnce()
    {
        var rows = MapFixture.OpenRows(1, 40);
        // Columns 1 to 9 are open and column 10 is rock, with both heroes inside the open stretch.
        rows[5] = "#.........#################";
        var stage = World(Striker(Unit.ATKTYPE_ROLLING), rows);
        var m = stage.Place(Unit.MONSTER, 1, 2, 5);
        var a = stage.Hero(0, 4, 5);
        var b = stage.Hero(0, 8, 5);
        var atk = Launch(stage, m, a, DIR_RIGHT);
        Assert.Equal(Attack.LIFESPAN_MAX, atk.Lifespan);
        int steps = 0;
        // The limit of 1000 makes a stone that fails to stop end in a failed check instead of an
        // endless loop.
        while (atk.IsAlive && steps < 1000)
        {
            stage.StepAttacks();
            steps++;
        }
        Assert.Equal((1, 1), (Hits(stage, a), Hits(stage, b)));
        // It stopped on the last open cell (9) and rolled one last move into the wall's edge.
        Assert.Equal(9 * 32 + 4, atk.getPosX());
    }

    [Fact]
    public void ABeamPiercesEveryoneInLineUntilAWall()
    {
        var rows = MapFixture.OpenRows(1, 40);
        // The wall is at column 14. The third hero stands in the open at column 17, so it can be
        // spared by the wall alone.
        rows[5] = "#.............#...........#";
        var stage = World(Striker(Unit.ATKTYPE_LINE_POINT) with { DmgDelay = 2 }, rows);
        var m = stage.Place(Unit.MONSTER, 1, 2, 5);
        var a = stage.Hero(0, 6, 5);
        var b = stage.Hero(0, 11, 5);
        var behind = stage.Hero(0, 17, 5);
        var atk = Launch(stage, m, a, DIR_RIGHT);
        Run(stage, 200);
        Assert.Equal((1, 1, 0), (Hits(stage, a), Hits(stage, b), Hits(stage, behind)));
        Assert.False(atk.IsAlive);
    }

    [Fact]
    public void ARoundBlowHitsTheEightCellsAroundTheStriker()
    {
        // The striker is at (5, 5): (6, 5) and the diagonal (4, 4) are neighbours, while (7, 5) is
        // two cells off. The range of 1 comes from Striker.
        var stage = World(Striker(Unit.ATKTYPE_ROUND));
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var side = stage.Hero(0, 6, 5);
        var corner = stage.Hero(0, 4, 4);
        var two = stage.Hero(0, 7, 5);
        Launch(stage, m, side, DIR_DOWN);
        Run(stage, 3);
        Assert.Equal((1, 1, 0), (Hits(stage, side), Hits(stage, corner), Hits(stage, two)));
    }

    // The strip is 32 × range long from the striker's cell edge; a unit whose box only touches its far end counts.
    [Theory]
    [InlineData(DIR_UP, 0, -3, true)]
    [InlineData(DIR_UP, 0, -5, false)]
    [InlineData(DIR_DOWN, 0, 3, true)]
    [InlineData(DIR_DOWN, 0, 5, false)]
    [InlineData(DIR_LEFT, -3, 0, true)]
    [InlineData(DIR_RIGHT, 3, 0, true)]
    [InlineData(DIR_RIGHT, 5, 0, false)]
    [InlineData(DIR_RIGHT, 0, 2, false)]
    public void ALineAreaCoversAStripInTheFacingDirection(int dir, int dx, int dy, bool hit)
    {
        var stage = World(Striker(Unit.ATKTYPE_LINE_AREA, 3));
        var m = stage.Place(Unit.MONSTER, 1, 10, 10);
        var hero = stage.Hero(0, 10 + dx, 10 + dy);
        // The hero is the aimed target even in the cases that expect no hit: the facing direction
        // alone decides what the strip covers. In the last case it stands two cells below a
        // striker facing right and is missed.
        Launch(stage, m, hero, dir);
        // Longer than the strip's lifespan of 20 steps, so all its searches are over and a second
        // hit would show.
        Run(stage, 25);
        Assert.Equal(hit ? 1 : 0, Hits(stage, hero));
    }

    [Fact]
    public void ALineAreaLooksAgainEveryFiveStepsForTwentySteps()
    {
        var stage = World(Striker(Unit.ATKTYPE_LINE_AREA, 2));
        var m = stage.Place(Unit.MONSTER, 1, 10, 10);
        var early = stage.Hero(0, 10, 11);
        var late = stage.Hero(0, 20, 20);
        var atk = Launch(stage, m, early, DIR_DOWN);
        Assert.Equal((20, 5), (atk.Lifespan, atk.AreaAtkCount));
        Run(stage, 12);
        // Twelve steps in, the first searches are past, so a later one has to find this hero. The
        // first hero is inside the strip throughout and must still be hurt just once.
        late.setPos(10 * 32, 12 * 32);   // walks in
        Run(stage, 12);
        Assert.Equal((1, 1), (Hits(stage, early), Hits(stage, late)));
        Assert.False(atk.IsAlive);
    }

    [Fact]
    public void TheLordsFireBurnsSixTimesAndHurtsEachHeroOnce()
    {
        var world = new WorldData { Powers = [("雷", 2, 100, 10), ("癒し", 2, 40, 5), ("業火", 2, 30, 0)] };
        var stage = World(Striker(Unit.ATKTYPE_MELEE), world: world);
        var first = stage.Hero(0, 8, 8);
        var later = stage.Hero(0, 20, 20);
        var fire = AttackFactory.CreateAttack(GrimboPower.POWER_HELLFIRE, 8 * 32, 8 * 32, 10, stage);
        // The fire waits 26 steps, then burns for 360 and searches again every 60, which gives 360
        // / 60 = 6 searches. Damage follows a search after 8 steps.
        Assert.Equal((Unit.ATKTYPE_AREA_CONTINUE, 60, 360, 26, 8), (fire.AttackType, fire.AreaAtkCount, fire.Lifespan, fire.Delay, fire.DmgDelay));
        Assert.Null(fire.Attacker);

        // The delays alone take 26 + 8 = 34 steps, and the damage falls on the 35th. It equals the
        // 30 of the third power entry, although the dummy has a defence of 10.
        Run(stage, 26 + 8);
        Assert.Equal(0, first.mDamage);
        Run(stage, 1);
        Assert.Equal(30, first.mDamage);

        // Moved in after the first search, so the damage can only come from one of the later ones.
        later.setPos(8 * 32, 8 * 32);
        // The first search has already happened. The loop adds one at each remaining lifespan of
        // 300, 240, 180, 120 and 60, making 6.
        int searches = 1;
        while (fire.IsActive)
        {
            if (fire.Lifespan % 60 == 0) searches++;
            stage.StepAttacks();
        }
        // The fire stops being active before its last damage delay has run out, so it needs these
        // steps to finish.
        Run(stage, 10);
        Assert.Equal(6, searches);
        Assert.Equal((30, 30), (first.mDamage, later.mDamage));
        Assert.False(fire.IsAlive);
    }

    [Fact]
    public void ATauntingUnitDrawsASingleBlowTouchingSeveral()
    {
        var world = new WorldData()
            .Set(Unit.HERO, 1, Dummy with { Skills = [(Skill.SK_TAUNT, 0)] })
            .Skill(Skill.SK_TAUNT, rate: 100);
        var stage = World(Striker(Unit.ATKTYPE_MELEE), world: world);
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var plain = stage.Hero(0, 6, 5);
        var taunter = stage.Hero(1, 6, 5);
        // Several seeds are tried because a blow touching two units could otherwise pick the
        // taunter by luck. Six steps cover the four moves and the damage step of one blow.
        for (ulong seed = 1; seed <= 8; seed++)
        {
            Grimbo.Model.Core.GameMath.Seed(seed);
            Launch(stage, m, plain, DIR_RIGHT);
            Run(stage, 6);
        }
        Assert.Equal((0, 8), (Hits(stage, plain), Hits(stage, taunter)));
    }

    [Fact]
    public void AHealingBlowSeeksTheStrikersOwnSide()
    {
        var world = new WorldData().Set(Unit.HERO, 4, new Kind { AtkType = Unit.ATKTYPE_HEAL, AtkDelay = 0, DmgDelay = 0, Atk = 80 });
        var stage = World(Striker(Unit.ATKTYPE_MELEE), world: world);
        var healer = stage.Hero(4, 5, 5);
        var friend = stage.Hero(0, 8, 8);
        // mDamage holds the damage taken, so healing lowers it; the friend needs some for the
        // effect to show.
        friend.mDamage = 100;
        var atk = Launch(stage, healer, friend, DIR_DOWN);
        Assert.Equal(Unit.ATKTYPE_HEAL, atk.AttackType);
        Run(stage, 2);
        // The amount healed varies between 18 and 22 for an Atk of 80, so a range is checked
        // instead of one value.
        Assert.InRange(friend.mDamage, 100 - 22, 100 - 18);
    }

    [Fact]
    public void AThunderFollowsAPlainBlowTwelveUnitsAheadAndTheHeroBladeIsABeam()
    {
        var world = new WorldData()
            .Set(Unit.HERO, 11, new Kind { Skills = [(Skill.SK_EXCALIBUR, 0)] })
            .Skill(Skill.SK_RAIGEKI, rate: 100);
        var stage = World(Striker(Unit.ATKTYPE_MELEE) with { Skills = [(Skill.SK_RAIGEKI, 0)] }, world: world);
        var m = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 6, 5);
        Launch(stage, m, hero, DIR_RIGHT);
        // The melee blow deals its damage on step 5, and that hit adds the thunder to the end of
        // the attack list. The rate of 100 spares the test from depending on a seed.
        Run(stage, 5);
        var thunder = stage.AttackList[^1];
        Assert.Equal((Skill.SK_RAIGEKI, Unit.ATKTYPE_AREA, 24, 5 * 32 + 12), (thunder.mSkill, thunder.AttackType, thunder.Delay, thunder.getPosX()));
        // The thunder waits 24 steps before it strikes, so 26 are enough for the second hit.
        Run(stage, 26);
        Assert.Equal(2, Hits(stage, hero));
        Assert.Equal(2, stage.Launched.Count);   // the thunder's own hit brings no further thunder

        var brave = stage.Hero(11, 8, 8);
        // The skill decides the attack's form here: with no target given, it still becomes a beam
        // along the facing direction.
        var beam = Launch(stage, brave, null, DIR_UP, Skill.SK_EXCALIBUR);
        Assert.Equal((Unit.ATKTYPE_LINE_POINT, 24, Attack.LIFESPAN_MAX + 30), (beam.AttackType, beam.Delay, beam.Lifespan));
    }

    [Fact]
    public void AHorsemansSkillBlowBecomesASlowPiercingShot()
    {
        var world = new WorldData().Set(Unit.HERO, Unit.HERO_HORSE, new Kind { AtkType = Unit.ATKTYPE_MELEE, AtkDelay = 4 });
        var stage = World(Striker(Unit.ATKTYPE_MELEE), world: world);
        var horse = stage.Hero(Unit.HERO_HORSE, 5, 5);
        var atk = Launch(stage, horse, null, DIR_DOWN, Skill.SK_SURPRISE);
        // The skill turns the melee kind into a ranged attack that hits an area, and its delay of
        // 42 replaces the quick start that the kind's own 4 would suggest.
        Assert.Equal((Unit.ATKTYPE_RANGED, true, 42), (atk.AttackType, atk.IsAreaAtk, atk.Delay));
    }
}
