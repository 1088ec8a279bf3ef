using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>
/// The hero side of one wave: makes every hero of the wave when the battle starts (each waits at its
/// gate for its own entry time), steps them, says when the wave is over, and afterwards hands out the
/// wave's unlock rewards in order. It also lists the later waves that open an area of the dungeon.
/// </summary>
public sealed class WaveEngine
{
    /// <summary>Sub-steps every hero waits on top of its own delay.</summary>
    public const int START_TIME = 30;
    /// <summary>Kept with the wave constants; nothing reads it.</summary>
    public const int BASE_TIME = 120;
    public const int DEBUG_LEVEL = 0;

    readonly GameData mData;
    List<BattleUnit> mEnemyUnits = [];
    List<int> mAreaUnlockedWave = [];
    int mCurrentStageType;
    int mCurrentStage;
    int mCurrentWave;
    int mUnlockStep;

    /// <summary>An area was opened by this wave's rewards; read once at the next scene start.</summary>
    public bool IsUnlockedArea { get; set; }

    public WaveEngine(GameData data) => mData = data;

    public int CurrentStageType => mCurrentStageType;
    public int CurrentStageIndex => mCurrentStage;
    public int CurrentWaveIndex => mCurrentWave;
    public int UnlockStep => mUnlockStep;

    /// <summary>The stage record being played (the index is clamped by the master data).</summary>
    public WaveData? CurrentStage => mData.getWaveData(mCurrentStageType, mCurrentStage);

    /// <summary>The wave record being played.</summary>
    public WaveDataOne? CurrentWave => CurrentStage?.getWaveData(mCurrentWave);
    public WaveDataOne? CurrentWaveData => CurrentWave;

    public IReadOnlyList<BattleUnit> EnemyUnits => mEnemyUnits;

    public void clearWave() => mEnemyUnits.Clear();

    /// <summary>Resets for the stage and wave of the player's progress.</summary>
    public void init(StageEngine eng)
    {
        var progress = eng.UserData;
        mEnemyUnits.Clear();
        mCurrentStageType = progress.CurrentStageType;
        mCurrentStage = progress.CurrentStage;
        mCurrentWave = progress.CurrentWave;
        mUnlockStep = 0;
        IsUnlockedArea = false;
        mAreaUnlockedWave = [];
        if (DebugLogger.IS_DEBUG_MODE && DebugLogger.IS_DEBUG_WAVE) mCurrentStageType = GameData.STAGE_TYPE_DEBUG;

        var stage = CurrentStage;
        if (stage == null) return;
        for (int w = mCurrentWave; w < stage.getNumOfWaveData(); w++)
        {
            var wave = stage.getWaveData(w);
            if (wave != null && wave.getNumOfUnlock() > 0 && wave.getUnlockType(0) == WaveDataOne.UNLOCK_AREA)
                mAreaUnlockedWave.Add(w);
        }
    }

    /// <summary>The heroes of the current wave, all at once, each waiting for its entry time.</summary>
    public void createEnemyWave(StageEngine eng)
    {
        mCurrentWave = eng.UserData.CurrentWave;
        var stage = CurrentStage;
        DebugLogger.SetDebugMessage("CREATE_ENEMY_WAVE: CurrentWave =" + mCurrentWave + " CurrentLevel =" + mCurrentStage);
        mEnemyUnits = [];
        if (stage == null || mCurrentWave >= stage.getNumOfWaveData()) return;
        var wave = stage.getWaveData(mCurrentWave)!;
        for (int i = 0; i < wave.getNumOfHeros(); i++)
        {
            createHero(eng, wave.getHeroID(i), wave.getHeroLevel(i), wave.getGenerateTime(i), wave.getHeroExpRate(i),
                wave.getHeroSoulRate(i), wave.getHeroCoinRate(i), wave.getHeroHomeGate(i), wave.getHeroLove(i), wave.getHeroPlus(i));
        }
    }

    /// <summary>One hero at its gate (the wave data counts gates from 1), entering after <paramref name="time"/> + 30 sub-steps.</summary>
    public BattleUnit createHero(StageEngine eng, int id, int lv, int time, int exp_rate, int soul_rate, int coin_rate,
        int home_gate, int love, int plus)
    {
        int gate = home_gate - 1;
        var map = eng.getDungeon().Map;
        float x = map.getEntranceX(gate) * DungeonMap.CHIPSIZE;
        float y = map.getEntranceY(gate) * DungeonMap.CHIPSIZE;
        var hero = new BattleUnit(Unit.HERO, id, lv, x, y, time + START_TIME, false, eng,
            exp_rate, soul_rate, coin_rate, gate, love, plus);
        mEnemyUnits.Add(hero);
        eng.View.UnitAdded(hero, false);
        DebugLogger.SetDebugMessage($"CREATE HERO: {hero.getName()}");
        return hero;
    }

    /// <summary>One world sub-step of every hero, in list order.</summary>
    public void doOneStep(StageEngine eng)
    {
        for (int i = 0; i < mEnemyUnits.Count; i++) mEnemyUnits[i].doOneFrame(eng);
    }

    /// <summary>Every hero is down or has left (true for a wave without heroes).</summary>
    public bool isBattleEnd()
    {
        foreach (var h in mEnemyUnits)
            if (h.mIsAlive && !h.IsReturn) return false;
        return true;
    }

    /// <summary>The wave of the player's progress is the stage's last (already during its battle).</summary>
    public bool isStageClear(StageEngine eng)
    {
        var stage = CurrentStage;
        return eng.UserData.CurrentWave + 1 >= (stage?.getNumOfWaveData() ?? 0);
    }

    /// <summary>
    /// Hands out the wave's unlock rewards from the current position: powers, areas and stages at once;
    /// it stops at the first unit or trap, which the lottery's unlock roll hands out.
    /// </summary>
    public void NextUnlockStep(StageEngine eng)
    {
        var wave = CurrentWave;
        if (wave == null) return;
        var progress = eng.UserData;
        while (mUnlockStep < wave.getNumOfUnlock())
        {
            int type = wave.getUnlockType(mUnlockStep), id = wave.getUnlockID(mUnlockStep);
            switch (type)
            {
                case WaveDataOne.UNLOCK_UNIT:
                case WaveDataOne.UNLOCK_TRAP:
                    return;
                case WaveDataOne.UNLOCK_POWER:
                    if (progress.CanUnlockPower(id)) progress.UnlockPower(id);
                    break;
                case WaveDataOne.UNLOCK_AREA:
                    eng.getDungeon().Map.UnlockArea();
                    IsUnlockedArea = true;
                    break;
                case WaveDataOne.UNLOCK_STAGE:
                    progress.SetStageUnlock(GameData.STAGE_TYPE_STORY, id - 1, true);
                    break;
                case WaveDataOne.UNLOCK_STAGE_EXTRA:
                    progress.SetStageUnlock(GameData.STAGE_TYPE_EXTRA, id - 1, true);
                    break;
            }
            mUnlockStep++;
        }
    }

    public bool isUnlockableReward() => mUnlockStep < (CurrentWave?.getNumOfUnlock() ?? 0);
    public int getUnlockType() => CurrentWave?.getUnlockType(mUnlockStep) ?? 0;
    public int getUnlockID() => CurrentWave?.getUnlockID(mUnlockStep) ?? 0;

    public int getRewardExp() => CurrentWave?.getRewardExp() ?? 0;
    public int getRewardSoul() => CurrentWave?.getRewardSoul() ?? 0;
    public int getRewardCoins() => CurrentWave?.getRewardCoins() ?? 0;
    public int getRewardGems() => CurrentWave?.getRewardGems() ?? 0;

    public void checkUnlockArea() => IsUnlockedArea = false;

    public int getNumOfAreaUnlockedWave() => mAreaUnlockedWave.Count;
    public int getAreaUnlockedWave(int i) => Safty.check(mAreaUnlockedWave, i);

    public BattleUnit? getEnemyUnit(int i) => Safty.check(mEnemyUnits, i);
    public int getNumOfEnemyUnits() => mEnemyUnits.Count;
}
