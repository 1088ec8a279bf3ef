/*
 * Exercises the stage engine's battle states, rewards, ranking, powers, occupancy maps and scene
 * changes on small scripted worlds. A test builds a BattleWorld from WaveSpecs, calls NewGame and,
 * where a fight is needed, StartBattle. It then moves time with Steps, which takes a number of
 * fixed steps and optionally a speed, and reads the result from the engine, the dungeon, the
 * progress or the Host and View recorders. A won wave needs 61 steps to reach BATTLE_END: one in
 * which the engine notices the end, then 60 of pause. TestPlacer puts monsters and traps into the
 * dungeon for the ranking test.
 */
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;
using static Grimbo.Model.Battle.StageEngine;

namespace Grimbo.Model.Tests.Battle;

/// <summary>
/// Classes that name the same collection are not run in parallel with each other by xUnit, so state
/// shared between them is not touched by two tests at once.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class StageEngineTests
{
    /// <summary>
    /// Dungeon is both a namespace and a class, hence the full name. Power prices below are
    /// multiples of this constant: thunder takes 1, hellfire 4 and the summoning 6.
    /// </summary>
    const int ManaTime = Grimbo.Model.Dungeon.Dungeon.MANA_TIME;

    /// <summary>
    /// The empty second wave keeps the tested wave from being the stage's last one, which
    /// isStageClear would already report as cleared during the fight.
    /// </summary>
    static BattleWorld Battle(params HeroSpec[] heroes) =>
        new BattleWorld([new WaveSpec { Heroes = heroes }, new WaveSpec()]).NewGame().StartBattle();

    [Fact]
    public void TheLordFallingInTheStepTheLastHeroFallsLosesTheWave()
    {
        var w = Battle(new HeroSpec());
        w.Steps(1);
        Assert.Equal(BATTLE_MAIN, w.Eng.getBattleState());
        w.DefeatAllHeroes();
        // Both end conditions are true before the next step runs, so that single step has to
        // choose, and defeat must win over the cleared wave.
        w.Dungeon.getGrimbo()!.kill();
        w.Steps(1);
        Assert.Equal(BATTLE_GAMEOVER_WAIT, w.Eng.getBattleState());
        Assert.Equal([w.Dungeon.getGrimbo()!], w.Host.Focus);
        // The step that entered the wait does not count here: 59 more leave the state alone and
        // the 60th ends it. The next test enters the wait from the end pause and needs one step
        // fewer.
        w.Steps(59);
        Assert.Equal(BATTLE_GAMEOVER_WAIT, w.Eng.getBattleState());
        w.Steps(1);
        Assert.Equal(BATTLE_GAMEOVER, w.Eng.getBattleState());
        Assert.Equal([false], w.View.Results);
        Assert.Equal(1, w.Host.Pauses);
    }

    [Fact]
    public void TheLordFallingDuringTheEndPauseStillLoses()
    {
        var w = Battle(new HeroSpec());
        w.DefeatAllHeroes();
        // One step enters BATTLE_END_WAIT and nine more pass in it, well before the 30th, at which
        // the end event would be offered.
        w.Steps(10);
        Assert.Equal(BATTLE_END_WAIT, w.Eng.getBattleState());
        w.Dungeon.getGrimbo()!.kill();
        w.Steps(1);
        Assert.Equal(BATTLE_GAMEOVER_WAIT, w.Eng.getBattleState());
        // The step the lord fell in already counts for the defeat pause, and no end event comes.
        Assert.Equal(1, w.Eng.StateCounter);
        // With the counter already at 1, 58 steps bring it to 59 and the next one reaches 60, the
        // length of the defeat pause.
        w.Steps(58);
        Assert.Equal(BATTLE_GAMEOVER_WAIT, w.Eng.getBattleState());
        w.Steps(1);
        Assert.Equal(BATTLE_GAMEOVER, w.Eng.getBattleState());
        Assert.DoesNotContain(w.Host.Triggers, t => t.Trigger == TRIGGER_STAGE_CLEAR);
    }

    // The pauses count fixed steps, whatever the speed; at speed 0 neither the world nor the state moves.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheEndPauseLastsSixtyFixedStepsAtAnySpeedAndOffersTheEndEventOnce(int speed)
    {
        // The late entry time keeps the hero waiting, so its countdown shows how far the world
        // moved: at speed 3 one step takes 3 off mActiveCount.
        var w = Battle(new HeroSpec(Time: 1000));
        var hero = w.Eng.Heroes[0];
        int wait = hero.mActiveCount;
        w.Steps(1, speed);
        Assert.Equal(wait - speed, hero.mActiveCount);

        w.Steps(5, 0);
        Assert.Equal(wait - speed, hero.mActiveCount);

        w.DefeatAllHeroes();
        w.Steps(1, speed);
        Assert.Equal(BATTLE_END_WAIT, w.Eng.getBattleState());
        // Ten steps at speed 0 must leave the counter at the 0 it had on entering the pause;
        // otherwise the counts below would be off by ten.
        w.Steps(10, 0);
        Assert.Equal(0, w.Eng.StateCounter);

        int EndEvents() => w.Host.Triggers.Count(t => t.Trigger == TRIGGER_STAGE_CLEAR);
        // The counter runs to 29 without an event, the 30th step offers it, and 30 more complete
        // the pause of 60. Steps count singly, so speed 3 does not shorten this.
        w.Steps(29, speed);
        Assert.Equal(0, EndEvents());
        w.Steps(1, speed);
        Assert.Equal(1, EndEvents());
        w.Steps(29, speed);
        Assert.Equal(BATTLE_END_WAIT, w.Eng.getBattleState());
        w.Steps(1, speed);
        Assert.Equal(BATTLE_END, w.Eng.getBattleState());
        w.Steps(100, speed);
        Assert.Equal(1, EndEvents());
    }

    /// <summary>
    /// The shortcut offers the event before any step runs, with the hero still waiting. The usual
    /// offer halfway through the pause must then be left out, which the final Single checks after
    /// all 60 steps.
    /// </summary>
    [Fact]
    public void TheDeveloperClearOffersTheEndEventAtOnceAndOnlyOnce()
    {
        var w = Battle(new HeroSpec(Time: 1000));
        w.Eng.debug_StageClear();
        Assert.Equal([(TRIGGER_STAGE_CLEAR, 0)], w.Host.Triggers);
        Assert.Equal(BATTLE_END_WAIT, w.Eng.getBattleState());
        w.Steps(60);
        Assert.Equal(BATTLE_END, w.Eng.getBattleState());
        Assert.Single(w.Host.Triggers);
    }

    [Fact]
    public void AWonWavePaysItsRewardsAndOpensTheResult()
    {
        var w = new BattleWorld([new WaveSpec { Souls = 70, Coins = 40, Gems = 3, Exp = 125, Unlocks = [(WaveDataOne.UNLOCK_POWER, 2)] }, new WaveSpec()])
            .NewGame().StartBattle();
        // A new game may start with amounts of its own, so the rewards are compared as differences
        // from these values.
        int souls = w.Dungeon.Soul, coins = w.Dungeon.Coins, gems = w.Progress.Gems;
        // A wave without heroes ends after the pause.
        w.Steps(61);
        Assert.Equal(BATTLE_END, w.Eng.getBattleState());
        Assert.Equal((souls + 70, coins + 40, gems + 3), (w.Dungeon.Soul, w.Dungeon.Coins, w.Progress.Gems));
        // Unlike souls, coins and gems, experience is not credited when the wave ends. It stays in
        // RewardExp until AcquiresRewardExp pays it out, as the next test does.
        Assert.Equal(125, w.Eng.RewardExp);
        Assert.True(w.Progress.IsUnlockPower(2));
        Assert.Equal([true], w.View.Results);
        Assert.Equal((1, 1), (w.Host.Pauses, w.Host.BattleEnds));
    }

    // Chunks are a fiftieth of the wave's reward (at most what is left); small rewards come at once.
    [Theory]
    [InlineData(125, 63, 2, 1)]
    [InlineData(40, 1, 40, 40)]
    [InlineData(500, 50, 10, 10)]
    public void RewardExperienceIsPaidInChunks(int reward, int chunks, int first, int last)
    {
        var w = new BattleWorld([new WaveSpec { Exp = reward }, new WaveSpec()]).NewGame().StartBattle();
        w.Steps(61);
        var paid = new List<int>();
        int levelUps = 0;
        int before = w.Progress.GetUnitExp(Unit.UNIT_GRIMBO) + 400 * 0;
        // Each call lowers RewardExp by one chunk and returns whether the lord gained a level. For
        // 125 the chunk is 125 / 50 = 2, so 62 calls pay 124 and a 63rd pays the last 1; for 40
        // the division gives 0 and the whole 40 is paid in one call.
        while (w.Eng.RewardExp > 0)
        {
            int left = w.Eng.RewardExp;
            if (w.Eng.AcquiresRewardExp()) levelUps++;
            paid.Add(left - w.Eng.RewardExp);
        }
        Assert.Equal(chunks, paid.Count);
        Assert.Equal((first, last), (paid[0], paid[^1]));
        Assert.Equal(reward, paid.Sum());
        // With nothing left to pay, a further call is allowed and reports no level-up.
        Assert.False(w.Eng.AcquiresRewardExp());
        // The lord's first level needs 400; 500 crosses it once, and 100 stays on the new level.
        Assert.Equal(reward >= 400 ? 1 : 0, levelUps);
        Assert.Equal(before + reward - (reward >= 400 ? 400 : 0), w.Progress.GetUnitExp(Unit.UNIT_GRIMBO));
    }

    [Fact]
    public void UnitsOfOneKindShareARankingEntryAndTiesKeepTheDungeonsOrder()
    {
        var w = new BattleWorld([new WaveSpec()], love: (30, 20, 10, -5)).NewGame();
        var d = w.Dungeon;
        var place = new TestPlacer(w);
        var a = place.Monster(Unit.UNIT_GREENSLIME, 5, 10);
        var b = place.Monster(Unit.UNIT_GREENSLIME, 6, 10);
        var spike = place.Trap(Unit.TRAP_SPIKE, 7, 10);
        var other = place.Monster(2, 8, 10);
        // The two slimes add up to 3 + 4 = 7, the same as the spike trap, which sets up both the
        // merging and the tie.
        a.Achievements = 3;
        b.Achievements = 4;
        spike.Achievements = 7;
        other.Achievements = 1;
        d.getGrimbo()!.Achievements = 0;

        w.Eng.createRankingList();
        Assert.Equal([Unit.UNIT_GREENSLIME, Unit.TRAP_SPIKE, 2, Unit.UNIT_GRIMBO],
            w.Eng.RankingList.Select(u => u.getUnitID()));
        // The merged entry is represented by the slime placed first, and its 7 comes before the
        // trap's 7 because the slime was placed earlier.
        Assert.Equal([a, spike, other, d.getGrimbo()!], w.Eng.RankingList);
        Assert.Equal([7, 7, 1, 0], w.Eng.AchievementsList);

        // Despite its name the call also credits the love: the progress checked at the end holds
        // the returned amounts. It is stored by unit id, with traps apart from monsters, so
        // calling it twice for a display would pay twice.
        Assert.Equal(30, w.Eng.expectLoveReward(1, a));
        Assert.Equal(20, w.Eng.expectLoveReward(2, spike));
        // A negative amount counts as 1 for every rank from the fourth on.
        Assert.Equal(1, w.Eng.expectLoveReward(4, d.getGrimbo()!));
        Assert.Equal(1, w.Eng.expectLoveReward(9, other));
        Assert.Equal((30, 20, 1, 1), (w.Progress.GetUnitLove(Unit.UNIT_GREENSLIME), w.Progress.GetTrapLove(Unit.TRAP_SPIKE),
            w.Progress.GetUnitLove(Unit.UNIT_GRIMBO), w.Progress.GetUnitLove(2)));
    }

    [Fact]
    public void HellfireOnTheTopRowSkipsTheCellsAboveAndRockWithoutShiftingTheTiming()
    {
        var w = Battle(new HeroSpec());
        var hero = w.Eng.Heroes[0];
        // Straight after StartBattle a hero is still waiting; setting the flag puts it in play
        // without stepping, so it stays on the gate cell.
        hero.mIsActive = true;
        // The hero stands in the gate (13, 0): only the gate row's gate cell and the hall below are open.
        w.Dungeon.Mana = 4 * ManaTime;
        // The cell arguments are -1 because the target hero supplies the centre of the blasts.
        w.Eng.useGrimboPower(hero, -1, -1, GrimboPower.POWER_HELLFIRE);
        Assert.Equal(0, w.Dungeon.Mana);
        // Each blast also waits the skill's own attack delay, the same for all of them.
        int own = w.Eng.AttackList[0].Delay;
        // The delay is 5 steps times the place in the diamond order, counting skipped cells too.
        // Cell (13, 1) is offset (0, 1) at place 4, so 20; (12, 1) is offset (-1, 1) at place 10,
        // so 50.
        var blasts = w.Eng.AttackList.Select(a => (a.mPosX / 32, a.mPosY / 32, a.Delay - own)).ToList();
        // Diamond order: (0,0) (1,0) (0,-1) (-1,0) (0,1) (2,0) (1,-1) (0,-2) (-1,-1) (-2,0) (-1,1) (0,2) (1,1).
        Assert.Equal([(13f, 0f, 0), (13f, 1f, 20), (12f, 1f, 50), (13f, 2f, 55), (14f, 1f, 60)], blasts);
    }

    [Fact]
    public void AreaPowersReachTheTargetAndUnitsOverlappingIt()
    {
        var w = Battle(new HeroSpec(), new HeroSpec(), new HeroSpec());
        var (h0, h1, h2) = (w.Eng.Heroes[0], w.Eng.Heroes[1], w.Eng.Heroes[2]);
        foreach (var h in w.Eng.Heroes) h.mIsActive = true;
        h0.setPos(10 * 32, 10 * 32);
        // Shifted by 20 units, less than a 32-unit cell, this hero still overlaps the target's
        // cell, while the one two cells away does not.
        h1.setPos(10 * 32 + 20, 10 * 32);
        h2.setPos(12 * 32, 10 * 32);
        w.Dungeon.Mana = 3 * ManaTime;
        w.Eng.useGrimboPower(h0, -1, -1, GrimboPower.POWER_THUNDER);
        // No step has run since the power was used, so thunder must deal its damage within the
        // call itself.
        Assert.True(h0.mDamage > 0);
        Assert.True(h1.mDamage > 0);
        Assert.Equal(0, h2.mDamage);
        Assert.Equal(2 * ManaTime, w.Dungeon.Mana);
        Assert.Equal([(GrimboPower.POWER_THUNDER, (BattleUnit?)h0)], w.View.Powers);
    }

    [Fact]
    public void SummonedDeathWaitsSixtyStepsOnItsCell()
    {
        var w = Battle(new HeroSpec(Time: 1000));
        w.Dungeon.Mana = 6 * ManaTime;
        // This power is aimed at a cell instead of a unit, so the target is null and (5, 12)
        // becomes the ghost's home.
        w.Eng.useGrimboPower(null, 5, 12, GrimboPower.POWER_SUMMON_DEATH);
        var ghost = w.Dungeon.PlayerUnits[^1];
        Assert.Equal((Unit.UNIT_DEATH, 5, 12, true), (ghost.getUnitID(), ghost.mHomeX, ghost.mHomeY, ghost.IsTemp));
        // isEffected returns the slot of the effect, which is also the index of its counter; a
        // negative result would mean the effect is absent.
        Assert.True(ghost.isEffected(BattleUnit.EFFECT_SUMMON_WAIT) >= 0);
        Assert.Equal(60, ghost.mEffectCounter[ghost.isEffected(BattleUnit.EFFECT_SUMMON_WAIT)]);
        Assert.Contains(ghost, w.View.Added);
        Assert.Equal(0, w.Dungeon.Mana);
    }

    [Fact]
    public void OccupancyIsRebuiltAfterTheUnitsStep()
    {
        var w = Battle(new HeroSpec());
        var hero = w.Eng.Heroes[0];
        var lord = w.Dungeon.getGrimbo()!;
        // StartBattle alone does not fill the maps: the lord already has a position but cannot be
        // looked up until a step has run.
        Assert.Null(w.Eng.getPlayerMap(lord.getMapX(), lord.getMapY()));
        w.Steps(1);
        Assert.Same(lord, w.Eng.getPlayerMap(lord.getMapX(), lord.getMapY()));
        // A waiting hero is not in play yet.
        Assert.Null(w.Eng.getEnemyMap(hero.getMapX(), hero.getMapY()));
        // A cell outside the map gives null instead of throwing, so callers may probe neighbours
        // at the border.
        Assert.Null(w.Eng.getPlayerMap(-1, 0));
        // A hero with the default time enters after 30 steps, so 31 in total are enough for it to
        // be both active and entered in the map.
        w.Steps(30);
        Assert.Same(hero, w.Eng.getEnemyMap(hero.getMapX(), hero.getMapY()));
    }

    [Fact]
    public void TheGateOpensOnlyWhenACorridorReachesTheLord()
    {
        var rows = MapFixtureRows();
        var w = new BattleWorld([new WaveSpec()], map: rows, grimboX: 13, grimboY: 20).NewGame();
        Assert.True(w.Eng.CanOpenDungeon());
        // The corridor is one cell wide, so a single wall cuts it. The answer follows the map
        // directly, with no step between the change and the question.
        w.Dungeon.Map.createWall(13, 10);
        Assert.False(w.Eng.CanOpenDungeon());
        w.Dungeon.onDig(13, 10);
        Assert.True(w.Eng.CanOpenDungeon());
    }

    /// <summary>A gate at (13, 0), a one-cell corridor down column 13 to the lord's room at row 20.</summary>
    static string[] MapFixtureRows()
    {
        // Rock fills the 27 columns first, then the open rows are written over it. The corridor
        // loop also writes row 20, so the room, columns 10 to 16, has to be set after it.
        var rows = new string[DungeonMap.DUNGEON_HEIGHT];
        for (int y = 0; y < rows.Length; y++) rows[y] = new string('#', 27);
        rows[0] = "#############A#############";
        for (int y = 1; y <= 20; y++) rows[y] = "#############.#############";
        rows[20] = "##########.......##########";
        return rows;
    }

    [Fact]
    public void SceneStartsLeaveTheStageOrMoveToTheNextWave()
    {
        var w = new BattleWorld([new WaveSpec { Unlocks = [(WaveDataOne.UNLOCK_AREA, 0)] }, new WaveSpec()]).NewGame().StartBattle();
        // Read before the wave is won, because handing out the area unlock already raises Area;
        // taken later, the difference of 1 would vanish.
        int area = w.Dungeon.Map.Area;
        w.Steps(61);
        Assert.True(w.Eng.getWaveEngine().IsUnlockedArea);
        w.Host.GameMode = GameModes.MODE_CREATION;
        w.Eng.onStartScene(GrimboMain.SCENE_NEXTSTAGE, false);
        Assert.Equal(1, w.Progress.CurrentWave);
        Assert.Equal(area + 1, w.Dungeon.Map.Area);
        Assert.Equal([30], w.View.AreaReports);
        // The battle state stays until the next battle starts.
        Assert.Equal(BATTLE_END, w.Eng.getBattleState());

        // Going to stage select leaves the stage: the current stage becomes the selection id and
        // the dungeon is emptied of player units, the lord included.
        w.Eng.onStartScene(GrimboMain.SCENE_STAGESELECT, true);
        Assert.Equal(Grimbo.Model.Persist.UserData.STAGEID_SELECT, w.Progress.CurrentStage);
        Assert.Equal(0, w.Dungeon.getNumOfPlayerUnits());
    }
}

/// <summary>Places units the way the player does, on a world's dungeon.</summary>
public sealed class TestPlacer(BattleWorld w)
{
    public BattleUnit Monster(int id, int x, int y) => Place(Unit.MONSTER, id, x, y);
    public BattleUnit Trap(int id, int x, int y) => Place(Unit.TRAP, id, x, y);

    BattleUnit Place(int type, int id, int x, int y)
    {
        var d = w.Dungeon;
        // The slot lists offer unlocked kinds, so the unlock has to come before the lists are set
        // up. Traps and monsters have separate unlocks and slots.
        if (type == Unit.TRAP) w.Progress.UnlockTrap(id);
        else w.Progress.UnlockMonster(id);
        d.SetUpMonsterAndTrapList(w.Eng);
        // The slot number depends on what else is unlocked, so it is looked up by unit id on each
        // placement. It stays -1 if the kind is not offered.
        int slot = -1;
        int n = type == Unit.TRAP ? d.NumOfTrapSlot : d.NumOfUnitSlot;
        for (int s = 0; s < n; s++)
            if ((type == Unit.TRAP ? d.getTrapSlot(s) : d.getUnitSlot(s))!.getUnitID() == id) slot = s;
        if (type == Unit.TRAP) d.createTrap(slot, w.Eng);
        else d.createMonster(slot, w.Eng);
        // Creating from a slot only yields a dummy unit; it must be moved to its cell before
        // summon turns it into the placed unit.
        d.setDummyUnitPos(x, y, w.Eng);
        return d.summon()!;
    }
}
