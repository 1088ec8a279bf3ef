using Grimbo.Model.Core;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>
/// One stage: starting resources, name and summary, the lord's cell, the units placed before the
/// player acts, the love awards of the stage ranking, and its waves in play order.
/// A missing file gives an empty stage.
/// </summary>
public sealed class WaveData
{
    readonly List<WaveDataOne> mWaves = [];
    readonly List<int> mInitUnitType = [];
    readonly List<int> mInitUnit = [];
    readonly List<int> mInitUnitPosX = [];
    readonly List<int> mInitUnitPosY = [];
    readonly List<int> mInitUnitLV = [];
    readonly List<bool> mInitUnitIsLock = [];

    public string Path { get; }

    /// <summary>False when the file did not exist.</summary>
    public bool Exists { get; }

    public int InitSouls { get; }
    public int InitCoins { get; }
    public string StageName { get; } = "";
    public string StageSummary { get; } = "";
    public int StartArea { get; }
    public int GrimboPosX { get; }
    public int GrimboPosY { get; }
    public int Love1st { get; }
    public int Love2nd { get; }
    public int Love3rd { get; }
    public int Love4th { get; }

    /// <summary>Average hero level over all waves (truncated); 0 without heroes.</summary>
    public int StageLV { get; }

    /// <summary>Sum of the waves' gem rewards.</summary>
    public int RewardGem { get; }

    public WaveData(string path) : this(path, ResourceSource.Current) { }

    /// <summary>Loads and parses one stage file. A string that does not fit throws <see cref="GameDataException"/>.</summary>
    public WaveData(string path, IResourceSource source)
    {
        Path = path;
        DebugLogger.SetDebugMessage("read wave data:" + path);
        var stream = new GameDataStream(source);
        if (!stream.loadStream(path)) return;
        Exists = true;
        InitSouls = stream.readInt();
        InitCoins = stream.readInt();
        StageName = stream.readString();
        StageSummary = stream.readString();
        StartArea = stream.readInt();
        GrimboPosX = stream.readInt();
        GrimboPosY = stream.readInt();
        int n = stream.readCount();
        for (int i = 0; i < n; i++)
        {
            mInitUnitType.Add(stream.readInt());
            mInitUnit.Add(stream.readInt());
            mInitUnitPosX.Add(stream.readInt());
            mInitUnitPosY.Add(stream.readInt());
            mInitUnitLV.Add(stream.readInt());
            mInitUnitIsLock.Add(stream.readFlag());
        }
        Love1st = stream.readInt();
        Love2nd = stream.readInt();
        Love3rd = stream.readInt();
        Love4th = stream.readInt();
        int w = stream.readCount();
        int levelSum = 0, heroCount = 0, gems = 0;
        for (int i = 0; i < w; i++)
        {
            var wave = new WaveDataOne(stream);
            mWaves.Add(wave);
            for (int h = 0; h < wave.getNumOfHeros(); h++)
            {
                levelSum += wave.getHeroLevel(h);
                heroCount++;
            }
            gems += wave.getRewardGems();
        }
        StageLV = heroCount > 0 ? levelSum / heroCount : 0;
        RewardGem = gems;
        DebugLogger.SetDebugMessage("complete read wave data:" + path);
    }

    /// <summary>The wave at <paramref name="i"/> (clamped; a stage without waves has none).</summary>
    public WaveDataOne? getWaveData(int i) => Safty.check(mWaves, i);

    public int getNumOfWaveData() => mWaves.Count;
    public IReadOnlyList<WaveDataOne> Waves => mWaves;

    public int NumOfInitUnit => mInitUnit.Count;
    public int getInitUnit(int i) => Safty.check(mInitUnit, i);
    public int getInitUnitType(int i) => Safty.check(mInitUnitType, i);
    public int getInitUnitPosX(int i) => Safty.check(mInitUnitPosX, i);
    public int getInitUnitPosY(int i) => Safty.check(mInitUnitPosY, i);
    public int getInitUnitLV(int i) => Safty.check(mInitUnitLV, i);
    public bool getInitUnitIsLock(int i) => Safty.check(mInitUnitIsLock, i);
}
