/*
 * Checks how a single BattleUnit behaves in a dungeon: entering, moving, attacking, taking damage,
 * paying rewards, effects, skills and saving. A test describes kinds, skills and map in a
 * WorldData, has a TestStage built from it, puts units on it and then runs doOneFrame or calls one
 * method directly. The results are read from the unit and from what the stage and its helpers
 * record, such as ReportLines, Attacks, Numbers, FakeProgress.Exp and an EventLog. FakeProgress
 * also supplies the levels of the player's kinds, which a test can change.
 */
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Units;
using static Grimbo.Model.Units.BattleUnit;

namespace Grimbo.Model.Tests.Units;

// Units draw from the shared random source and write the shared log.
[Collection(DebugLogCollection.Name)]
public class BattleUnitTests
{
    /// <summary>
    /// GameMode is set after NewGame, so the tests run in battle mode whatever NewGame leaves
    /// there. Without a world the stage gets a default WorldData.
    /// </summary>
    static TestStage Battle(WorldData? world = null)
    {
        var stage = new TestStage(world ?? new WorldData());
        stage.NewGame();
        stage.GameMode = GameModes.MODE_BATTLE;
        return stage;
    }

    /// <summary>
    /// Builds a hero that is still outside, at column 13 of the top row. It enters within the step
    /// that uses up the count, so a count of 1 means the very next doOneFrame.
    /// </summary>
    static BattleUnit WaitingHero(TestStage stage, int count)
    {
        var h = new BattleUnit(Unit.HERO, 0, 1, 13 * 32, 0, count, false, stage, 100, 100, 100, 0, 0, 0);
        stage.HeroList.Add(h);
        return h;
    }

    [Fact]
    public void AHeroWithCountOneEntersAnnouncesItselfAndUsesItsEntrySkillsInTheFirstStep()
    {
        var world = new WorldData()
            .Set(Unit.HERO, 0, new Kind { Skills = [(Skill.SK_MORAL_UP, 0)], Speech = [(3001, "行くぞ！")] })
            .Skill(Skill.SK_MORAL_UP, time: 300, rate: 100);
        var stage = Battle(world);
        var hero = WaitingHero(stage, 1);
        var log = new EventLog();
        hero.UnitEvent = log;
        Assert.False(hero.getIsActive());

        hero.doOneFrame(stage);

        Assert.True(hero.getIsAlive());
        Assert.False(hero.IsHero_Entry);
        Assert.Equal([(GameTexts.REPORT_HERO_ENTRY, ReportSound.SE_INFO)], stage.ReportLines);
        Assert.Equal(["speech 行くぞ！ 0 30", "effect 19 0 10"], log.Events);
        Assert.Equal(1, hero.mTimeCounter);   // the rest of the step ran too
    }

    [Fact]
    public void AWaitingHeroDoesNothingUntilItsCountRunsOut()
    {
        var stage = Battle();
        var hero = WaitingHero(stage, 3);
        // Set before the hero enters to show what the wait holds back: the timer stays at 10
        // through two steps and drops to 9 in the third, in which the hero enters and then runs a
        // normal step.
        hero.setEffect(EFFECT_ATKUP, 10);
        hero.doOneFrame(stage);
        hero.doOneFrame(stage);
        Assert.False(hero.getIsActive());
        Assert.Equal(10, hero.getEffectCounter(0));   // no effect timer ran
        Assert.Equal(MORAL_BASE, hero.Moral);
        Assert.Empty(stage.ReportLines);
        hero.doOneFrame(stage);
        Assert.True(hero.getIsActive());
        Assert.Equal(9, hero.getEffectCounter(0));
        Assert.Single(stage.ReportLines);
    }

    [Fact]
    public void AHeroAtAClosedGateSwitchesBeforeItEnters()
    {
        // DefaultMap is shared, so the array is copied before a row is replaced; writing to it
        // directly would change the map of other tests. The letters put gates 0, 1 and 2 at
        // columns 3, 13 and 23.
        var rows = (string[])StageSpec.DefaultMap.Clone();
        rows[0] = "###A#########B#########C###";
        var stage = Battle(new WorldData { Stage = new StageSpec { Map = rows } });
        stage.ClosedGates.Add((false, 0));
        stage.ClosedGates.Add((false, 1));
        var hero = WaitingHero(stage, 1);
        // The count runs out in this step, but the hero stands at gate 1, which is closed like
        // gate 0. It moves to gate 2 and waits another 30 steps instead of entering.
        hero.doOneFrame(stage);
        Assert.Equal((2, 30, false), (hero.HomeGate, hero.mActiveCount, hero.getIsActive()));
        Assert.Equal((23 * 32, 0), (hero.getPosX(), hero.getPosY()));
    }

    [Fact]
    public void SwitchGateTakesTheNextOpenGateOrSendsTheHeroHome()
    {
        var rows = (string[])StageSpec.DefaultMap.Clone();
        rows[0] = "###A###################C###";   // no gate 1
        var stage = Battle(new WorldData { Stage = new StageSpec { Map = rows } });
        var hero = stage.Hero(0, 3, 1);
        hero.SwitchGate(stage);
        Assert.Equal((2, 30), (hero.HomeGate, hero.mActiveCount));
        Assert.Equal(23 * 32f, hero.mPosX);

        stage.ClosedGates.Add((false, 0));
        hero.SwitchGate(stage);   // gate 2 is its own now, gate 0 closed, gate 1 missing
        Assert.True(hero.IsReturn);
        Assert.True(hero.getIsDead());
        Assert.Equal((GameTexts.REPORT_HERO_RETURN, ReportSound.SE_INFO), stage.ReportLines[^1]);
    }

    // Cool time 60: skill 43 of power 20 takes 20 %, speed down adds 20 % (truncated).
    [Theory]
    [InlineData(false, false, 60)]
    [InlineData(true, false, 72)]
    [InlineData(false, true, 48)]
    [InlineData(true, true, 57)]
    public void CoolTimeUnderSpeedDownAndAcceleration(bool slowed, bool accelerate, int expected)
    {
        var world = new WorldData().Skill(Skill.SK_ACCELERATE, power: 20);
        if (accelerate) world.Set(Unit.MONSTER, 1, new Kind { Cool = 60, Skills = [(Skill.SK_ACCELERATE, 1)] });
        else world.Set(Unit.MONSTER, 1, new Kind { Cool = 60 });
        var stage = Battle(world);
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        if (slowed) u.setEffect(EFFECT_SPDDOWN, 1000);
        Assert.Equal(expected, u.getCoolTime());
    }

    [Fact]
    public void UnderSpeedDownTheAttackCounterSkipsEveryThirdStep()
    {
        var stage = Battle();
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        u.setEffect(EFFECT_SPDDOWN, 1000);
        u.mAtkCoolTimeCounter = 50;
        // 30 steps under the effect take off 20; once it is deleted, another 30 steps take off the
        // remaining 30.
        for (int i = 0; i < 30; i++) u.doOneFrame(stage);
        Assert.Equal(50 - 20, u.AtkCoolTimeCounter);
        u.deleteEffect(EFFECT_SPDDOWN);
        for (int i = 0; i < 30; i++) u.doOneFrame(stage);
        Assert.Equal(0, u.AtkCoolTimeCounter);
    }

    [Fact]
    public void AnAttackDecisionLaunchesTheAttackAndStartsTheCoolDown()
    {
        var stage = Battle();
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        var ai = (ScriptedAI)u.getAIEngine()!;
        u.doOneFrame(stage);
        Assert.Empty(stage.Attacks);   // nothing in reach
        // With State at 13 and a direction set, the unit attacks in the same step. After that step
        // the full cool time of 60 is still on the counter; one step later it is 59, and no second
        // attack has been launched.
        ai.State = 13;
        ai.AttackDir = DIR_LEFT;
        u.doOneFrame(stage);
        Assert.Equal([(u, Skill.SK_ATTACK)], stage.Attacks);
        Assert.Equal((STATE_ATTACK, DIR_LEFT, 60, -1), (u.getState(), u.getDir(), u.AtkCoolTimeCounter, u.getAttackSkill()));
        u.doOneFrame(stage);
        Assert.Single(stage.Attacks);
        Assert.Equal(59, u.AtkCoolTimeCounter);
    }

    [Fact]
    public void InCreationModeUnitsNeitherThinkNorAttack()
    {
        var stage = Battle();
        stage.GameMode = GameModes.MODE_CREATION;
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        var ai = (ScriptedAI)u.getAIEngine()!;
        ai.State = 13;
        for (int i = 0; i < 10; i++) u.doOneFrame(stage);
        Assert.Equal(0, ai.Steps);
        Assert.Empty(stage.Attacks);
    }

    [Fact]
    public void MovementSnapsBackOntoTheGrid()
    {
        var stage = Battle();
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        u.mPosX = 31.5f;
        // At 3 the counter lets the unit snap. The step of 1.6 goes from 31.5 to 33.1, past the
        // cell at 32, so the position is set to 32 and the counter goes back to 0.
        u.mFitCheckX = 3;
        u.move(1, 0, DIR_RIGHT);
        Assert.Equal((32f, 0, STATE_MOVE, DIR_RIGHT), (u.mPosX, u.mFitCheckX, u.getState(), u.getDir()));

        // For the next three calls no snapping happens even on a cell position.
        u.mPosX = 62.5f;
        // Starting from 0, these calls count up to 3. The first already passes 64, yet the unit
        // walks on to 67.3. Without this pause a unit leaving a cell would be pulled back, as its
        // first step ends within one step of it.
        for (int i = 0; i < 3; i++) u.move(1, 0, DIR_RIGHT);
        Assert.Equal(62.5f + 4.8f, u.mPosX, 3);
        Assert.Equal(3, u.mFitCheckX);
        // Then it snaps once it is within one step of a cell, and keeps its counter while it is not.
        u.mPosX = 60f;
        u.move(1, 0, DIR_RIGHT);
        Assert.Equal(61.6f, u.mPosX, 3);
        Assert.Equal(3, u.mFitCheckX);
        u.mPosX = 62.5f;
        u.move(1, 0, DIR_RIGHT);
        Assert.Equal((64f, 0), (u.mPosX, u.mFitCheckX));
    }

    [Theory]
    [InlineData(0.8f)]   // slowed
    [InlineData(1.6f)]
    [InlineData(2.0f)]
    [InlineData(3.2f)]
    public void AUnitThatCountsAsOnTheNextCellStandsExactlyOnIt(float speed)
    {
        // Wherever on the map and whichever way it walks, a unit is only ever taken as standing on
        // a cell (the moment the AI turns) when it is exactly there.
        var stage = Battle();
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        u.mMoveSpd = speed;
        (int dx, int dy, int dir)[] ways = [(1, 0, DIR_RIGHT), (-1, 0, DIR_LEFT), (0, 1, DIR_DOWN), (0, -1, DIR_UP)];
        for (int cy = 1; cy < DungeonMap.DUNGEON_HEIGHT - 1; cy++)
            for (int cx = 1; cx < DungeonMap.DUNGEON_WIDTH - 1; cx++)
                foreach (var (dx, dy, dir) in ways)
                {
                    u.setPos(32 * cx, 32 * cy);
                    // Each walk begins as if from a cell just reached, with both counters at 0; a
                    // value left from the walk before would let the unit snap too early.
                    u.mFitCheckX = u.mFitCheckY = 0;
                    int steps = 0;
                    // The move comes before the test because the unit already stands on a cell.
                    // Even at 0.8 the next cell takes 40 steps, so the limit of 100 just stops a
                    // walk that does not arrive.
                    do { u.move(dx, dy, dir); steps++; } while (!(u.IsOnGrid && u.getMapX() == cx + dx && u.getMapY() == cy + dy) && steps < 100);
                    // The comparison has no tolerance. Speeds such as 1.6 have no exact binary
                    // form and their sums drift, so only the snap can make this hold.
                    Assert.True((32f * (cx + dx), 32f * (cy + dy)) == (u.mPosX, u.mPosY),
                        $"from ({cx},{cy}) by ({dx},{dy}) at {speed}: ({u.mPosX},{u.mPosY})");
                }
    }

    [Fact]
    public void SpeedComesFromSkillsAndSlowsUnderSpeedDown()
    {
        var world = new WorldData()
            .Set(Unit.MONSTER, 1, new Kind { Skills = [(Skill.SK_HASTE, 1)] })
            .Set(Unit.MONSTER, 2, new Kind { Skills = [(Skill.SK_HASTE, 1), (Skill.SK_HIGHSPEED, 1)] });
        var stage = Battle(world);
        var fast = stage.Place(Unit.MONSTER, 1, 5, 5);
        var fastest = stage.Place(Unit.MONSTER, 2, 7, 5);
        Assert.Equal((2.0f, 3.2f), (fast.mMoveSpd, fastest.mMoveSpd));
        fast.setEffect(EFFECT_SPDDOWN, 100);
        fast.move(0, 1, DIR_DOWN);
        Assert.Equal(5 * 32 + 0.8f, fast.mPosY, 4);
    }

    [Fact]
    public void ADefeatedHeroPaysOnceAndFurtherHitsChangeNothing()
    {
        var world = new WorldData().Set(Unit.HERO, 0, new Kind { Cost = 100, Hp = 100 });
        var stage = Battle(world);
        var d = stage.TheDungeon;
        var slime = stage.Place(Unit.MONSTER, 1, 5, 5);
        var hero = stage.Hero(0, 8, 8);
        // Leaves 30 HP, measured from getHpMax() so that the test does not rest on a maximum of
        // 100. The hit of 50 is more than is left: the damage stops at the maximum, but the return
        // value and the slime's Achievements show the full 50.
        hero.mDamage = hero.getHpMax() - 30;
        int souls = d.Soul, coins = d.Coins;

        Assert.Equal(50, hero.damaged(d.Map, 50, slime, false));
        Assert.Equal(hero.getHpMax(), hero.mDamage);
        Assert.True(hero.getIsDead());
        Assert.Equal((souls + 50, coins + 50), (d.Soul, d.Coins));
        Assert.Equal(50, slime.Achievements);
        Assert.Single(stage.FakeProgress.Exp);

        // A second hit on the dead hero still returns 50, but must not pay, count or give
        // experience again, and starts no hit stop.
        Assert.Equal(50, hero.damaged(d.Map, 50, slime, true));
        Assert.Equal((souls + 50, coins + 50, 50, 0), (d.Soul, d.Coins, slime.Achievements, hero.mHitStop));
        Assert.Single(stage.FakeProgress.Exp);
        Assert.Equal([(11, 50, 15), (12, 50, 30)], stage.Numbers);
    }

    [Fact]
    public void AHeroThatNeverEnteredIsNotDefeatedAndPaysNothing()
    {
        var stage = Battle();
        var hero = WaitingHero(stage, 100);
        int souls = stage.TheDungeon.Soul;
        hero.damaged(stage.TheDungeon.Map, 9999, null, false);
        Assert.True(hero.mIsAlive);
        Assert.Equal(souls, stage.TheDungeon.Soul);
    }

    // Hero of cost 100, soul and coin rate 100: 50 each, 1.2 times on a soul-binding or treasure cell.
    [Theory]
    [InlineData(DungeonMap.MAP_SUB_NONE, 50, 50)]
    [InlineData(DungeonMap.MAP_SUB_FIX_KONBAKU, 60, 50)]
    [InlineData(DungeonMap.MAP_SUB_KONBAKU_C, 60, 50)]
    [InlineData(DungeonMap.MAP_SUB_TREASURE, 50, 60)]
    [InlineData(DungeonMap.MAP_SUB_FIX_TREASURE, 50, 60)]
    public void ZonesUnderADefeatedHeroRaiseItsReward(int sub, int souls, int coins)
    {
        var world = new WorldData().Set(Unit.HERO, 0, new Kind { Cost = 100 });
        var stage = Battle(world);
        var d = stage.TheDungeon;
        // The zone has to lie on the cell where the hero falls. It raises one amount to 50 × 1.2 =
        // 60 and leaves the other at 50, and this works without a killer.
        d.Map.mSubMap.setMap(sub, 8, 8);
        var hero = stage.Hero(0, 8, 8);
        int s0 = d.Soul, c0 = d.Coins;
        hero.damaged(d.Map, 9999, null, false);
        Assert.Equal((souls, coins), (d.Soul - s0, d.Coins - c0));
    }

    [Fact]
    public void SoulSkillsOfTheKillerAddTheirShare()
    {
        var world = new WorldData()
            .Set(Unit.HERO, 0, new Kind { Cost = 100 })
            .Set(Unit.MONSTER, 5, new Kind { Skills = [(Skill.SK_HALOWEEN, 1), (Skill.SK_SOULTRAP, 1)] })
            .Skill(Skill.SK_HALOWEEN, power: 50).Skill(Skill.SK_SOULTRAP, power: 10);
        var stage = Battle(world);
        var d = stage.TheDungeon;
        var pumpkin = stage.Place(Unit.MONSTER, 5, 5, 5);
        int s0 = d.Soul;
        stage.Hero(0, 8, 8).damaged(d.Map, 9999, pumpkin, false);
        // Both shares are taken from the base of 50: 50 % makes 25 and 10 % makes 5. Taken one on
        // top of the other they would give more than 80.
        Assert.Equal(50 + 25 + 5, d.Soul - s0);
        Assert.Equal([(11, 50, 15), (12, 50, 30), (11, 50, 45), (11, 50, 45)], stage.Numbers);
    }

    [Fact]
    public void HealingEarnsExperienceOnlyForWhatWasHealed()
    {
        var world = new WorldData().Set(Unit.MONSTER, 9, new Kind { ExpRate = 10, AtkType = Unit.ATKTYPE_HEAL });
        var stage = Battle(world);
        var healer = stage.Place(Unit.MONSTER, 9, 5, 5);
        var hurt = stage.Place(Unit.MONSTER, 1, 6, 5);
        hurt.mDamage = 10;
        // Healing is damage with a minus sign. Just 10 of the 40 points are needed, so the damage
        // ends at 0 and not at −30; experience counts those 10, whereas Achievements takes the
        // full 40.
        hurt.damaged(stage.TheDungeon.Map, -40, healer, false);
        Assert.Equal(0, hurt.mDamage);
        // acquiresExp_Heal(10, 40): 2 × 10 × 10 / 40 = 5.
        Assert.Equal([(Unit.MONSTER, 9, 5)], stage.FakeProgress.Exp);
        Assert.Equal(40, healer.Achievements);
    }

    // acquiresExp with rate 10: the level difference is held within −9 .. 20; below 100 the gain is 1.
    [Theory]
    [InlineData(250, 26, 60)]
    [InlineData(250, 21, 60)]
    [InlineData(99, 26, 1)]
    [InlineData(200, 1, 20)]
    [InlineData(200, -20, 2)]
    public void ExperienceForAHit(int targetCost, int targetLevel, int gain)
    {
        var world = new WorldData().Set(Unit.MONSTER, 1, new Kind { ExpRate = 10 });
        var stage = Battle(world);
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        // The rows agree with cost ÷ 100 (truncated) × 10 × (10 + difference) ÷ 10 for a unit of
        // level 1. Cost 250 at level 26 has a difference of 25, held at 20: 2 × 10 × 30 ÷ 10 = 60.
        // Level −20 is held at −9 and gives 2.
        u.acquiresExp(targetLevel, targetCost);
        Assert.Equal([(Unit.MONSTER, 1, gain)], stage.FakeProgress.Exp);
    }

    // Skill of rate 30: × 1.5 at love 100, × 1.25 from 50 to 99, × 1 below 50; curse blocks it.
    [Theory]
    [InlineData(100, 30, false, 45f)]
    [InlineData(99, 30, false, 37.5f)]
    [InlineData(50, 30, false, 37.5f)]
    [InlineData(49, 30, false, 30f)]
    [InlineData(100, 30, true, -1f)]
    [InlineData(0, 100, true, 100f)]
    public void SkillChanceDependsOnLoveAndCurse(int love, int rate, bool cursed, float threshold)
    {
        var world = new WorldData().Set(Unit.MONSTER, 1, new Kind { Skills = [(Skill.SK_UPGRADE, 1)] })
            .Skill(Skill.SK_UPGRADE, rate: rate);
        var stage = Battle(world);
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        u.Love = love;
        if (cursed) u.setEffect(EFFECT_CURSE, 100);
        for (ulong seed = 0; seed < 60; seed++)
        {
            // The roll is drawn first and the generator's state put back, so checkSkill draws the
            // same number. The threshold itself still passes: at rate 30 a roll of 30 succeeds. No
            // roll reaches −1, while a rate of 100 works even under the curse.
            GameMath.Seed(seed);
            ulong state = GameMath.Random.State;
            int roll = GameMath.Rand(100);
            GameMath.Random.State = state;
            Assert.Equal(roll <= threshold, u.checkSkill(Skill.SK_UPGRADE));
        }
        Assert.False(u.checkSkill(Skill.SK_HASTE));   // not known
    }

    [Fact]
    public void SkillsAreKnownFromTheirSlotLevel()
    {
        var world = new WorldData().Set(Unit.MONSTER, 1, new Kind { Skills = [(Skill.SK_RANGED, 3)], Range = 2 });
        var stage = Battle(world);
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        Assert.False(u.isLearningSkill(Skill.SK_RANGED));
        Assert.Equal(2, u.getAtkRange());
        // The level is looked up in the progress when asked, so a unit already placed learns the
        // skill without being built again. Its range goes from 2 to 3, and as a zombie it falls to
        // 1 despite the skill.
        stage.FakeProgress.UnitLV[1] = 3;
        Assert.True(u.isLearningSkill(Skill.SK_RANGED));
        Assert.True(u.isSkillActive(0));
        Assert.Equal(3, u.getAtkRange());
        u.setEffect(EFFECT_ZOMBIE, 100);
        Assert.Equal(1, u.getAtkRange());
    }

    [Fact]
    public void AReadyPlacedUnitKeepsItsOwnLevelButCountsTheKindsEnhancements()
    {
        var world = new WorldData { Stage = new StageSpec { InitUnits = [(Unit.MONSTER, 2, 5, 20, 4)] } }
            .Set(Unit.MONSTER, 2, new Kind { Hp = 1000 });
        // Built by hand and not through Battle(), which would run NewGame at once: the kind's
        // level and plus have to be in the progress before the ready units are placed.
        var stage = new TestStage(world);
        stage.FakeProgress.UnitLV[2] = 9;
        stage.FakeProgress.UnitPlus[2] = 10;
        stage.NewGame();
        var zombie = stage.TheDungeon.getPlayerUnit(1)!;
        Assert.True(zombie.IsNeutrality);
        Assert.Equal((4, 10, 1150), (zombie.Level, zombie.Plus, zombie.getHpMax()));   // 1000 × (1 + 4 × 0.025 + 10 × 0.005)
    }

    [Fact]
    public void AttackAndDefenceMultipliers()
    {
        var world = new WorldData()
            .Set(Unit.MONSTER, 1, new Kind { Atk = 100, Def = 100, Hp = 100 })
            .Set(Unit.MONSTER, 3, new Kind { Skills = [(Skill.SK_AURA, 1)] })
            .Set(Unit.MONSTER, 6, new Kind { Atk = 100, Hp = 100, Skills = [(Skill.SK_BERSERK, 0)] });
        var stage = Battle(world);
        // Level 0 keeps level bonuses out, so the record's 100 comes through unchanged. Kind 6
        // still knows its skill, as its slot asks for level 0.
        stage.FakeProgress.UnitLV[1] = 0;
        stage.FakeProgress.UnitLV[6] = 0;
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        Assert.Equal((100, 100), (u.getAtk(stage), u.getDef()));

        u.addAtkBuf(0.7f);   // held at 0.5
        u.setEffect(EFFECT_ATKUP, 100);
        u.setEffect(EFFECT_MORALUP, 100);
        Assert.Equal(200, u.getAtk(stage));
        Assert.Equal(120, u.getDef());   // morale up counts for defence too, attack up does not
        u.addDefBuf(2f);
        Assert.Equal(20, u.getDef());    // held at 1.0: 1 − 1 + 0.2

        // Every unit of the side that knows the aura adds 0.1, the unit itself included.
        stage.Place(Unit.MONSTER, 3, 7, 5);
        stage.Place(Unit.MONSTER, 3, 9, 5);
        Assert.Equal(219, u.getAtk(stage));   // 2.2 in single precision is 2.1999998

        // Berserk grows below half of the record's HP.
        var minotaur = stage.Place(Unit.MONSTER, 6, 11, 5);
        minotaur.mDamage = 70;
        Assert.Equal(140, minotaur.getAtk(stage));   // 1 + (1 − 0.3 − 0.5) + two auras
    }

    [Fact]
    public void TheSightWidensWhileAlerted()
    {
        var stage = Battle();
        var hero = stage.Hero(0, 8, 8);
        Assert.Equal(5, hero.Sight);
        hero.damaged(stage.TheDungeon.Map, 1, null, false);
        Assert.Equal((9, 120, 15, 60), (hero.Sight, hero.WarnCount, hero.getHitCounter(), hero.HpBarCounter));
    }

    [Fact]
    public void ALevelUpIsReportedAndShown()
    {
        var stage = Battle();
        var u = stage.Place(Unit.MONSTER, 1, 5, 5);
        var log = new EventLog();
        u.UnitEvent = log;
        stage.FakeProgress.PendingLevelUps[(Unit.MONSTER, 1)] = 1;
        u.doOneFrame(stage);
        u.doOneFrame(stage);
        Assert.Equal([("レベルが2に上がった！", ReportSound.SE_LEVELUP)], stage.ReportLines);
        Assert.Equal(["levelup"], log.Events);
        Assert.Equal(2, u.Level);
    }

    [Fact]
    public void PoisonHurtsAtTheStartHalfWayAndTheEnd()
    {
        var world = new WorldData().Set(Unit.HERO, 0, new Kind { Hp = 1000 });
        var stage = Battle(world);
        var hero = stage.Hero(0, 8, 8);
        hero.setEffect(EFFECT_POISON, 360);
        var log = new EventLog();
        hero.UnitEvent = log;
        // Calling checkEffect directly leaves out the rest of a step. The 60 damage is three times
        // 20, and going on past the timer of 360 shows that nothing more is taken after the end.
        for (int i = 0; i < 400; i++) hero.checkEffect(stage.TheDungeon);
        Assert.Equal(60, hero.mDamage);
        Assert.Equal(["end 12"], log.Events);
        Assert.Equal(0, hero.NumOfEffectes);
    }

    [Fact]
    public void AnEndedStunProtectsAgainstTheNextOne()
    {
        var stage = Battle();
        var hero = stage.Hero(0, 8, 8);
        hero.setEffect(EFFECT_STUN, 30);
        hero.setEffect(EFFECT_STUN, 60);   // refreshes
        Assert.Equal(60, hero.getEffectCounter(hero.isEffected(EFFECT_STUN)));
        // One call more than the timer of 60 lets the stun run out. What remains is the
        // protection, and the next stun is then not taken on at all.
        for (int i = 0; i <= 60; i++) hero.checkEffect(stage.TheDungeon);
        Assert.Equal([EFFECT_REG_STUN], hero.mEffects);
        hero.setEffect(EFFECT_STUN, 60);
        Assert.Equal(-1, hero.isEffected(EFFECT_STUN));
    }

    [Fact]
    public void LifeCycleAndSpeech()
    {
        var world = new WorldData().Set(Unit.MONSTER, 1, new Kind { Speech = [(3001, "ぷるん"), (3002, "なに？"), (3003, "ひま")] });
        var stage = Battle(world);
        var d = stage.TheDungeon;
        // createMonster takes a position in this list and not a kind id, so the list has to be set
        // up first. Position 0 is kind 1 here, as the speech shows.
        d.SetUpMonsterAndTrapList(stage);
        var u = d.createMonster(0, 5, 5, stage)!;
        var log = new EventLog();
        u.UnitEvent = log;
        Assert.True(u.getIsDummy());
        d.summon();
        Assert.False(u.getIsDummy());
        // Of these two lines just the first reaches the log: one spoken straight after it is
        // dropped.
        u.Speech(3002);
        u.Speech(3003);
        u.kill();
        Assert.True(u.getIsDead());
        u.Revive();
        Assert.True(u.getIsAlive());
        Assert.Equal(["summon False", "speech ぷるん 0 30", "speech なに？ 15 5", "summon True"], log.Events);

        // setHomePos moves the unit at once, to 9 × 32 = 288. canselMove can bring it back to 5 ×
        // 32 = 160 because the old home was stored first.
        u.setOldHomePos();
        u.setHomePos(9, 9);
        Assert.Equal((288, 288), (u.getPosX(), u.getPosY()));
        u.canselMove();
        Assert.Equal((5, 5, 160), (u.getHomeX(), u.getHomeY(), u.getPosX()));
    }

    [Fact]
    public void AUnitKeepsItsStoredValuesThroughSaveAndLoad()
    {
        var stage = Battle();
        var u = stage.Place(Unit.TRAP, 0, 6, 7);
        u.Achievements = 321;
        u.addAtkBuf(0.25f);
        u.addDefBuf(0.5f);
        u.mDamage = 10;
        var pack = new UnitSaveDataPack();
        u.save(pack);
        Assert.Equal((Unit.TRAP, 0, 192, 224, 6, 7, false), (pack.mUnitType, pack.mUnitID, pack.mPosX, pack.mPosY, pack.mHomeX, pack.mHomeY, pack.mIsNeut));

        // load builds a new unit on the given stage, already alive and no dummy. Homes are stored
        // in cells and positions in pixels: 6 × 32 = 192 and 7 × 32 = 224.
        var back = BattleUnit.load(pack, stage);
        Assert.Equal((6, 7, 192f, 224f, 321, 0.25f, 0.5f), (back.getHomeX(), back.getHomeY(), back.mPosX, back.mPosY, back.Achievements, back.AtkBuf, back.DefBuf));
        Assert.True(back.getIsAlive());
        Assert.False(back.getIsDummy());
        Assert.Equal(0, back.mDamage);   // damage is not stored
    }
}
