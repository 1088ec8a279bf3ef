/*
 * Checks how timed effects begin, count down and end on a unit, and the skills built on them:
 * zombie bites, curses, hiding traps, rising liches and splitting slimes. A test builds a
 * CombatStage from small records, then drives time through checkEffect alone, one unit's
 * doOneFrame, or the stage's Step, which moves units first and attacks last. Units think with
 * scripted brains, so they attack only when CombatStage.Aim gives them a target. Many checks hang
 * on exact step counts, because an effect of n ticks reaches zero on tick n and leaves on the
 * next.
 */
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using static Grimbo.Model.Units.BattleUnit;

namespace Grimbo.Model.Tests.Combat;

/// <summary>
/// Blows and Dice.Force share one global random source, so these tests must not run in parallel
/// with others that draw from it; the common collection keeps them in turn.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class EffectTests
{
    [Fact]
    public void AnEffectCountsDownToZeroEndsOnTheNextTickAndOnlyARunOutEffectSaysSo()
    {
        var stage = new CombatStage(new WorldData());
        var hero = stage.Hero(0, 5, 5);
        var log = new EventLog();
        hero.UnitEvent = log;
        int changes = 0;
        hero.methodOnEffected = () => changes++;

        hero.setEffect(EFFECT_ATKUP, 3);
        hero.setEffect(EFFECT_DEFUP, 3);
        hero.deleteEffect(EFFECT_DEFUP);
        hero.setEffect(EFFECT_STUN, 1);
        Assert.Equal(3, changes);   // two additions and the stun; the silent removal tells nobody

        // Two ticks take attack up from 3 to 1. The stun goes from 1 to 0 on the first and is
        // removed on the second, where its protection starts at 120 and drops straight to 119.
        for (int i = 0; i < 2; i++) hero.checkEffect(stage.TheDungeon);
        // The stun ran out on the second tick; its protection joined the list in that same walk and ticked at once.
        Assert.Equal([EFFECT_ATKUP, EFFECT_REG_STUN], hero.mEffects);
        Assert.Equal([1, 119], hero.mEffectCounter);
        hero.checkEffect(stage.TheDungeon);
        // At zero the effect is still in the list and in force; only the next tick removes it.
        Assert.Equal(0, hero.getEffectCounter(0));
        hero.checkEffect(stage.TheDungeon);
        Assert.Equal([EFFECT_REG_STUN], hero.mEffects);

        // Defence up is effect 6, and there is no "end 6": deleteEffect removes it without an
        // event.
        Assert.Equal(["effect 5 0 10", "effect 6 0 10", "effect 4 0 10", "end 4", "effect 13 0 10", "end 5"], log.Events);
        Assert.Equal(6, changes);   // + the protection added, + the walk that ended the stun, + the one that ended attack up
    }

    [Fact]
    public void AZombieBiteMakesTheVictimFightAsAZombieUntilTheEffectRunsOut()
    {
        // The victim borrows its fighting stats from the zombie record, so that record has to
        // exist and its values differ from the hero's own in each stat compared below.
        var world = new WorldData()
            .Set(Unit.MONSTER, Unit.UNIT_ZOMBIE, new Kind { AtkType = Unit.ATKTYPE_POINT, Atk = 77, Def = 33, AtkDelay = 3, DmgDelay = 7 })
            .Set(Unit.MONSTER, 1, new Kind { Skills = [(Skill.SK_ZOM, 0)] })
            .Set(Unit.HERO, 0, new Kind { AtkType = Unit.ATKTYPE_RANGED, Range = 3, Atk = 500, Def = 300, Hp = 1000 })
            .Set(Unit.HERO, 1, new Kind { Hp = 1000, Skills = [(Skill.SK_UNDEAD, 0)] })
            .Skill(Skill.SK_ZOM, time: 100, rate: 100);
        var stage = new CombatStage(world);
        var biter = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 6, 5);
        var undead = stage.Hero(1, 6, 6);
        var log = new EventLog();
        hero.UnitEvent = log;

        // The bite skill has rate 100, so no dice need forcing, and the size of the blow is not
        // checked.
        _ = new Damage(1f, biter, hero, Skill.SK_ATTACK, stage);
        _ = new Damage(1f, biter, undead, Skill.SK_ATTACK, stage);

        Assert.True(hero.IsZombied);
        Assert.Equal([EFFECT_ZOMBIE, EFFECT_WAIT], hero.mEffects);
        // Index 1 is the wait, which keeps the fresh zombie from acting for 30 ticks.
        Assert.Equal(30, hero.getEffectCounter(1));
        Assert.True(hero.isEffected_CanNotAct());
        Assert.Equal((Unit.ATKTYPE_POINT, 1, 3, 7, 77, 33),
            (hero.getAtkType(), hero.getAtkRange(), hero.getAtkDelay(), hero.getDmgDelay(), hero.getAtk(stage), hero.getDef()));
        Assert.False(undead.IsZombied);
        Assert.Equal([EFFECT_WAIT], undead.mEffects);   // the undead only loses a moment

        // A hundred ticks bring the counter from 100 to 0 with the zombie state still on; tick 101
        // ends it and the hero's own stats return.
        for (int i = 0; i < 100; i++) hero.checkEffect(stage.TheDungeon);
        Assert.True(hero.IsZombied);
        hero.checkEffect(stage.TheDungeon);
        Assert.False(hero.IsZombied);
        Assert.Equal((Unit.ATKTYPE_RANGED, 3, 500), (hero.getAtkType(), hero.getAtkRange(), hero.getAtk(stage)));
        Assert.Contains("end 8", log.Events);

        // Cured early, it stops being a zombie without any end event.
        hero.setEffect(EFFECT_ZOMBIE, 100);
        // Cleansing has to reset the zombie state along with the effect, or the hero would go on
        // fighting with the zombie's stats.
        hero.deleteBadEffect();
        Assert.False(hero.IsZombied);
    }

    // A curse stops every chance skill; only a sure one (rate 100) still fires.
    [Theory]
    [InlineData(99, false, false)]
    [InlineData(99, true, true)]
    [InlineData(100, false, true)]
    public void ACursedStrikerLosesItsChanceSkills(int rate, bool cleanStriker, bool poisons)
    {
        var world = new WorldData()
            .Set(Unit.MONSTER, 1, new Kind { Skills = [(Skill.SK_POISON, 0)] })
            .Set(Unit.HERO, 0, new Kind { Hp = 1000 })
            .Skill(Skill.SK_POISON, time: 100, rate: rate);
        var stage = new CombatStage(world);
        var striker = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 6, 5);
        // The three rows single out the curse: rate 99 fails under it, works without it, and rate
        // 100 works in spite of it.
        if (!cleanStriker) striker.setEffect(EFFECT_CURSE, 100);
        Dice.Force((5, 2), (100, 0));   // a roll that any uncursed chance meets
        _ = new Damage(1f, striker, hero, Skill.SK_ATTACK, stage);
        // isEffected returns the effect's index in the list, negative when it is absent, so 0
        // counts as affected.
        Assert.Equal(poisons, hero.isEffected(EFFECT_POISON) >= 0);
    }

    /// <summary>
    /// The traps have no attack or damage delay and a cool-down of 10, which keeps the step counts
    /// in the tests short. The hero's 5000 hit points let it outlive the blows. StartBattle comes
    /// after placing, since it resets the placed units for battle.
    /// </summary>
    static CombatStage TrapWorld(int trapId, out BattleUnit trap, out BattleUnit hero)
    {
        var world = new WorldData()
            .Set(Unit.TRAP, trapId, new Kind { AtkDelay = 0, DmgDelay = 0, Cool = 10, Atk = 40 })
            .Set(Unit.HERO, 0, new Kind { Hp = 5000 })
            .Skill(Skill.SK_SURPRISE, time: 30, rate: 100);
        var stage = new CombatStage(world);
        trap = stage.Place(Unit.TRAP, trapId, 5, 5);
        hero = stage.Hero(0, 6, 5);
        stage.StartBattle();
        return stage;
    }

    [Fact]
    public void AMimicHidesSpringsOnTheFirstHeroInReachShowsItselfThenFightsAndHidesAgain()
    {
        var stage = TrapWorld(Unit.TRAP_MIMIC, out var mimic, out var hero);
        stage.Step();
        Assert.Equal(Skill.SK_HIDDEN, mimic.getAttackSkill());
        Assert.False(mimic.getIsTargetable());
        Assert.True(mimic.getIsSight());   // a mimic stays in sight as a chest

        CombatStage.Aim(mimic, hero, DIR_RIGHT);
        // Eleven steps cover the cool-down of 10 and the launch of the surprise attack.
        for (int i = 0; i < 11; i++) stage.Step();
        Assert.Equal(Skill.SK_SURPRISE, mimic.getAttackSkill());
        Assert.Equal(Skill.SK_SURPRISE, stage.Launched[^1].Atk.mSkill);
        Assert.True(mimic.isEffected(EFFECT_METAMORPH) >= 0);

        for (int i = 0; i < 4; i++) stage.Step();
        Assert.True(hero.mDamage > 0);
        // Heroes move before attacks within a step, so a stun that lands in the last of these
        // steps still shows its full 30.
        Assert.Equal(30, hero.getEffectCounter(hero.isEffected(EFFECT_STUN)));   // the surprise stuns

        // With the 4 steps above this makes 60, the last on which the mimic cannot be struck.
        for (int i = 0; i < 56; i++) stage.Step();
        Assert.False(mimic.getIsTargetable());
        stage.Step();
        Assert.True(mimic.getIsTargetable());   // 60 steps of showing itself, then it can be struck
        Assert.Equal(Skill.SK_ATTACK, stage.Launched[^1].Atk.mSkill);

        // Takes the brain out of the attack state that Aim set, so the mimic has nothing to fight
        // and goes back into hiding.
        CombatStage.Brain(mimic).State = 0;
        for (int i = 0; i < 12; i++) stage.Step();
        Assert.Equal(Skill.SK_HIDDEN, mimic.getAttackSkill());
        Assert.False(mimic.getIsTargetable());
    }

    [Fact]
    public void AGargoyleVanishesEntirelyAndItsSpringOnlyShowsItself()
    {
        var stage = TrapWorld(Unit.TRAP_GARGOYLE, out var gargoyle, out var hero);
        stage.Step();
        // Both must be false: unlike the mimic, a hidden gargoyle is out of sight as well.
        Assert.False(gargoyle.getIsTargetable() || gargoyle.getIsSight());

        CombatStage.Aim(gargoyle, hero, DIR_RIGHT);
        for (int i = 0; i < 20; i++) stage.Step();
        Assert.Equal(Skill.SK_SURPRISE, stage.Launched[0].Atk.mSkill);
        Assert.False(stage.Launched[0].Atk.IsAlive);
        Assert.True(gargoyle.getIsSight());
        Assert.False(gargoyle.getIsTargetable());
        Assert.Single(stage.Launched);   // its first real blow waits for the cool-down of the spring
        // The mimic's surprise hurts and stuns, while the gargoyle's leaves the hero untouched.
        Assert.Equal(0, hero.mDamage);
    }

    [Fact]
    public void AHiddenUnitIsRevealedByAHitAndByItsOwnAttack()
    {
        var world = new WorldData()
            .Set(Unit.MONSTER, 1, new Kind { Hp = 500, Skills = [(Skill.SK_HIDING, 0)], AtkDelay = 0 })
            .Set(Unit.HERO, 0, new Kind { AtkType = Unit.ATKTYPE_AREA_CIRCLE, Range = 2, DmgDelay = 0, AtkDelay = 0 });
        var stage = new CombatStage(world);
        var sneak = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 6, 5);
        stage.StartBattle();
        stage.Step();
        Assert.Equal(360, sneak.getEffectCounter(sneak.isEffected(EFFECT_HIDING)));

        CombatStage.Aim(hero, sneak, DIR_LEFT);
        // Launching the attack and walking the attack list by hand gives the sneak no turn of its
        // own, so the hit alone must have revealed it. With both delays at 0, one walk is enough.
        AttackFactory.CreateAttack(hero, Skill.SK_ATTACK, stage);
        stage.StepAttacks();
        Assert.True(sneak.mDamage > 0);
        Assert.True(sneak.isEffected(EFFECT_HIDING) < 0);

        // The hit above ended the hiding, so it is put back to test the second way out.
        sneak.setEffect(EFFECT_HIDING, 360);
        CombatStage.Aim(sneak, hero, DIR_RIGHT);
        // Stops at the first step on which the attack has begun; if ten steps do not bring it, the
        // next check fails.
        for (int i = 0; i < 10 && sneak.getAttackSkill() != Skill.SK_ATTACK; i++) stage.Step();
        Assert.Equal(Skill.SK_ATTACK, sneak.getAttackSkill());
        Assert.True(sneak.isEffected(EFFECT_HIDING) < 0);
    }

    // A lich rises when its wait ends if its record cost / 5 is below the souls (and pays that), else stays down.
    [Theory]
    [InlineData(400, true, 20)]
    [InlineData(500, false, 100)]
    public void ALichRisesAgainWhenTheDungeonCanPay(int cost, bool rises, int soulsAfter)
    {
        var world = new WorldData()
            .Set(Unit.MONSTER, Unit.UNIT_LICH, new Kind { Cost = cost, Hp = 300, Skills = [(Skill.SK_LICH, 0)] })
            .Skill(Skill.SK_LICH, time: 30, rate: 100);
        var stage = new CombatStage(world);
        var lich = stage.Place(Unit.MONSTER, Unit.UNIT_LICH, 5, 5);
        // Set after the lich is placed, so that summoning it cannot alter the balance. Rising
        // costs 400 / 5 = 80 and leaves 20; 500 / 5 = 100 is not below 100, so the lich stays down
        // and nothing is paid.
        stage.TheDungeon.Soul = 100;
        var log = new EventLog();
        lich.UnitEvent = log;

        lich.damaged(stage.TheDungeon.Map, 9999, null, false);
        Assert.False(lich.getIsAlive());
        Assert.Equal([EFFECT_REVIVE_WAIT], lich.mEffects);

        // The wait of 30 reaches zero on frame 30 and ends on frame 31, when the lich rises or
        // stays dead.
        for (int i = 0; i < 31; i++) lich.doOneFrame(stage);
        Assert.Equal(rises, lich.getIsAlive());
        Assert.Equal(soulsAfter, stage.TheDungeon.Soul);
        Assert.Equal(rises ? [EFFECT_REVIVE] : [], lich.mEffects);
        // The blow of 9999 is held at the 300 hit points of the record, and rising clears it.
        Assert.Equal(rises ? 0 : 300, lich.mDamage);
        Assert.Equal(rises, log.Events.Contains("summon True"));
    }

    [Fact]
    public void ASplittingSlimeSendsACopyToAFreeCellBesideIt()
    {
        var world = new WorldData()
            .Set(Unit.MONSTER, 1, new Kind { Hp = 500, Skills = [(Skill.SK_SPLIT, 0)] })
            .Skill(Skill.SK_SPLIT, rate: 100);
        var rows = Grimbo.Model.Tests.Dungeon.MapFixture.OpenRows(1, 40);
        // Only (6, 5) is open beside (5, 5).
        rows[4] = "###########################";
        // Rows are indexed by y and characters by x, so this opens cells (5, 5) and (6, 5), with
        // walls on all other sides.
        rows[5] = "#####..####################";
        rows[6] = "###########################";
        // The map must be replaced before the stage is made, because the constructor builds the
        // dungeon from it.
        world.Stage = world.Stage with { Map = rows };
        var stage = new CombatStage(world);
        var slime = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 8, 8);
        // Normally Step fills the occupancy maps; none has run yet, so they are filled by hand
        // before the split.
        stage.RebuildOccupancy();
        int before = stage.TheDungeon.PlayerUnits.Count;

        _ = new Damage(1f, hero, slime, Skill.SK_ATTACK, stage);

        Assert.Equal(before + 1, stage.TheDungeon.PlayerUnits.Count);
        var copy = stage.TheDungeon.PlayerUnits[^1];
        Assert.Equal((1, true, true), (copy.getUnitID(), copy.IsTemp, copy.IsNeutrality));
        Assert.Equal((6, 5), (copy.getHomeX(), copy.getHomeY()));
        // The copy appears on its parent's spot (5 × 32 = 160) although its home is already the
        // next cell.
        Assert.Equal((160, 160), (copy.getPosX(), copy.getPosY()));
        Assert.Equal([EFFECT_SPLIT_WAIT], copy.mEffects);
        Assert.Equal(copy, Assert.Single(stage.UnitViews));

        // Unable to act, it glides 2 units a step to its new home.
        copy.doOneFrame(stage);
        // Its home lies at x = 192, so the glide of 32 units takes 16 such steps.
        Assert.Equal((162, 160), (copy.getPosX(), copy.getPosY()));
    }
}
