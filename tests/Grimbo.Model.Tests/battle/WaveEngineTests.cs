/*
 * Checks how the wave engine makes and releases a wave's heroes, hands out unlocks, lists the
 * waves that open areas and decides that a wave is over. The worlds are BattleWorlds built from
 * WaveSpecs, and the wave engine is reached through getWaveEngine on the stage engine. Tests of
 * entry times and pauses advance the battle with Steps; the others call the wave engine directly
 * on a new game or a freshly started battle. NextWave on the progress selects the wave, so it has
 * to be called before StartBattle or a scene start that should see it.
 */
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Units;
using static Grimbo.Model.Data.WaveDataOne;

namespace Grimbo.Model.Tests.Battle;

[Collection(DebugLogCollection.Name)]
public class WaveEngineTests
{
    [Fact]
    public void HeroesAreMadeAtTheirGateAndEnterAfterTheirTimePlusThirtySubSteps()
    {
        // The first hero has the default time and enters on step 30; the second has time 10 and
        // enters on step 40.
        var w = new BattleWorld([new WaveSpec { Heroes = [new HeroSpec(Id: 3, Lv: 4), new HeroSpec(Time: 10)] }]).NewGame().StartBattle();
        var heroes = w.Eng.Heroes;
        Assert.Equal(2, heroes.Count);
        Assert.Equal(heroes, w.View.Added);
        var h = heroes[0];
        // The gate is cell (13, 0), so at 32 units a cell the hero starts at x = 416, y = 0, even
        // while it is still waiting.
        Assert.Equal((Unit.HERO, 3, 4, 13 * 32f, 0f, false), (h.getUnitType(), h.getUnitID(), h.Level, h.mPosX, h.mPosY, h.getIsPlayerSide()));
        w.Steps(29);
        Assert.False(h.getIsActive());
        w.Steps(1);
        Assert.True(h.getIsActive());
        Assert.False(heroes[1].getIsActive());
        w.Steps(10);
        Assert.True(heroes[1].getIsActive());
    }

    // Powers, areas and stages are handed out at once; the first unit or trap stops the walk for the lottery.
    [Theory]
    [InlineData(new[] { UNLOCK_POWER, 1, UNLOCK_UNIT, 4, UNLOCK_AREA, 0 }, 1, true, false, false)]
    [InlineData(new[] { UNLOCK_AREA, 0, UNLOCK_STAGE, 2 }, 2, false, true, true)]
    [InlineData(new[] { UNLOCK_TRAP, 2, UNLOCK_POWER, 1 }, 0, true, false, false)]
    [InlineData(new[] { 9, 0, UNLOCK_STAGE_EXTRA, 1 }, 2, false, false, false)]
    public void UnlockRewardsStopAtTheFirstUnitOrTrap(int[] unlocks, int step, bool lotteryDue, bool area, bool stage2)
    {
        // Attribute arguments cannot hold tuples, so the cases list kind and value in turn and are
        // paired up here.
        var list = new List<(int, int)>();
        for (int i = 0; i < unlocks.Length; i += 2) list.Add((unlocks[i], unlocks[i + 1]));
        var w = new BattleWorld([new WaveSpec { Unlocks = list.ToArray() }, new WaveSpec()]).NewGame().StartBattle();
        int areaBefore = w.Dungeon.Map.Area;
        var wave = w.Eng.getWaveEngine();
        // In the first case the power is granted and the unit at index 1 stops the walk, so the
        // area behind it stays closed. In the third the trap stops it at index 0, and the power
        // after it is not granted.
        wave.NextUnlockStep(w.Eng);
        Assert.Equal(step, wave.UnlockStep);
        Assert.Equal(lotteryDue, wave.isUnlockableReward());
        Assert.Equal(area, wave.IsUnlockedArea);
        Assert.Equal(areaBefore + (area ? 1 : 0), w.Dungeon.Map.Area);
        // Stage values count from 1 while the progress counts from 0: unlock value 2 opens story
        // stage index 1, and extra value 1 opens index 0.
        Assert.Equal(stage2, w.Progress.IsUnlockStage(GameData.STAGE_TYPE_STORY, 1));
        Assert.Equal(unlocks[0] == UNLOCK_POWER, w.Progress.IsUnlockPower(1));
        // The entry of kind 9 does not stop the walk, so the extra stage behind it is still
        // opened.
        if (unlocks[0] == 9) Assert.True(w.Progress.IsUnlockStage(GameData.STAGE_TYPE_EXTRA, 0));
    }

    [Fact]
    public void TheLastWaveCountsAsTheStagesClearAlreadyDuringItsBattle()
    {
        var w = new BattleWorld([new WaveSpec(), new WaveSpec()]).NewGame();
        Assert.False(w.Eng.isStageClear());
        w.Progress.NextWave();
        w.StartBattle();
        // isStageClear looks at the wave's place in the stage, not at the outcome: it is true
        // while the state is still BATTLE_MAIN. A caller that needs a victory must check the state
        // as well.
        Assert.True(w.Eng.isStageClear());
        Assert.Equal(StageEngine.BATTLE_MAIN, w.Eng.getBattleState());
    }

    [Fact]
    public void OnlyWavesWhoseFirstUnlockIsAnAreaAreListed()
    {
        var w = new BattleWorld([
            new WaveSpec { Unlocks = [(UNLOCK_AREA, 0)] },
            new WaveSpec { Unlocks = [(UNLOCK_POWER, 1), (UNLOCK_AREA, 0)] },
            new WaveSpec(),
            new WaveSpec { Unlocks = [(UNLOCK_AREA, 0), (UNLOCK_UNIT, 2)] },
        ]).NewGame();
        var wave = w.Eng.getWaveEngine();
        Assert.Equal(2, wave.getNumOfAreaUnlockedWave());
        // Waves 0 and 3 qualify; wave 1 has its area in second place and is left out.
        Assert.Equal((0, 3), (wave.getAreaUnlockedWave(0), wave.getAreaUnlockedWave(1)));
        w.Progress.NextWave();
        // Once play has moved to wave 1 and a scene has started, wave 0 drops out and wave 3 alone
        // remains. An index beyond the list, here 5, still gives a listed wave.
        w.Eng.onStartScene(GrimboMain.SCENE_LOADGAME, true);
        Assert.Equal(1, wave.getNumOfAreaUnlockedWave());
        Assert.Equal(3, wave.getAreaUnlockedWave(5));
    }

    [Fact]
    public void AWaveIndexPastTheEndMakesNoHeroesAndTheBattleEndsAfterThePause()
    {
        var w = new BattleWorld([new WaveSpec { Heroes = [new HeroSpec()] }]).NewGame();
        w.Progress.NextWave();
        w.StartBattle();
        Assert.Empty(w.Eng.Heroes);
        // A wave without heroes counts as over from the start, so the battle goes through the
        // normal pause instead of hanging.
        Assert.True(w.Eng.getWaveEngine().isBattleEnd());
        w.Steps(61);
        Assert.Equal(StageEngine.BATTLE_END, w.Eng.getBattleState());
    }

    [Fact]
    public void AWaveEndsWhenEveryHeroIsDownOrHasLeft()
    {
        var w = new BattleWorld([new WaveSpec { Heroes = [new HeroSpec(), new HeroSpec()] }]).NewGame().StartBattle();
        var wave = w.Eng.getWaveEngine();
        // No step has run, so both heroes are still waiting; waiting heroes keep the wave going.
        // One killed and one returned together end it.
        Assert.False(wave.isBattleEnd());
        w.Eng.Heroes[0].kill();
        Assert.False(wave.isBattleEnd());
        w.Eng.Heroes[1].Return();
        Assert.True(wave.isBattleEnd());
    }
}
