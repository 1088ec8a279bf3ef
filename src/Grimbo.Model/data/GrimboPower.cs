namespace Grimbo.Model.Data;

/// <summary>Master record of one of the lord's powers; strength grows with the lord's level.</summary>
public sealed class GrimboPower
{
    public const int POWER_THUNDER = 0;
    public const int POWER_HEALING = 1;
    public const int POWER_HELLFIRE = 2;
    public const int POWER_SUMMON_DEATH = 3;
    public const int POWER_5 = 4;
    public const int POWER_6 = 5;

    // Target kinds.
    public const int TRG_EN = 1;
    public const int TRG_PL = 2;
    public const int TRG_MAP = 3;

    /// <summary>Mana points in one gauge; a power costs <see cref="Cost"/> gauges.</summary>
    public const int MANA_PER_GAUGE = 300;

    readonly int mId;
    readonly string mName;
    readonly int mPower0;
    readonly int mPower1;
    readonly int mTime0;
    readonly int mTime1;
    readonly int mTarget;

    /// <summary>Mana cost in whole gauges.</summary>
    public int Cost { get; }

    public GrimboPower(int id, string name, int cost, int power0, int power1, int time0, int time1, int target)
    {
        mId = id;
        mName = name;
        Cost = cost;
        mPower0 = power0;
        mPower1 = power1;
        mTime0 = time0;
        mTime1 = time1;
        mTarget = target;
    }

    /// <summary>Reads one record: skipped int, name, cost, skipped int, power0, power1, time0, time1, target.</summary>
    public GrimboPower(GameDataStream stream, int id)
    {
        mId = id;
        stream.readInt();
        mName = stream.readString();
        Cost = stream.readInt();
        stream.readInt();
        mPower0 = stream.readInt();
        mPower1 = stream.readInt();
        mTime0 = stream.readInt();
        mTime1 = stream.readInt();
        mTarget = stream.readInt();
    }

    public int getID() => mId;
    public string getName() => mName;
    public int getTarget() => mTarget;
    public int Power0 => mPower0;
    public int Power1 => mPower1;
    public int Time0 => mTime0;
    public int Time1 => mTime1;

    /// <summary>Strength at the lord's level: level 1 gives the base value.</summary>
    public int getPower(int lv) => mPower0 + mPower1 * (lv - 1);

    public int geTime(int lv) => mTime0 + mTime1 * (lv - 1);
}
