namespace Grimbo.Model.Data;

/// <summary>Master record of an upgrade (loaded and queryable; no game rule reads it yet).</summary>
public sealed class Upgrade
{
    public const int UPG_UNIT = 1;
    public const int UPG_TRAP = 2;
    public const int UPG_MISC = 3;
    public const int UPG_POWER = 4;

    public const int UPG_UNIT_SLIME = 0;
    public const int UPG_UNIT_ZOMBIE = 1;
    public const int UPG_UNIT_EVILEYES = 2;
    public const int UPG_UNIT_LAMIA = 3;
    public const int UPG_UNIT_PUMPKIN = 4;
    public const int UPG_UNIT_MINOTAUR = 5;
    public const int UPG_UNIT_VAMPIRE = 6;
    public const int UPG_TRAP_SPIKE = 7;
    public const int UPG_POWER_THUNDER = 8;
    public const int UPG_POWER_HEALING = 9;
    public const int UPG_MISC_SOULUP = 10;
    public const int UPG_MISC_GOLDUP = 11;

    readonly int mNumber;
    readonly int mType;
    readonly int mId;
    readonly int mUID;
    readonly int mMaxLv;
    readonly List<int> mCosts = [];
    readonly string mName;
    readonly List<int> mPower = [];
    readonly string mText;

    /// <summary>
    /// Reads one record: skipped int, type, id, uid, maxLv, maxLv costs, name, maxLv powers, text.
    /// A level count larger than the rest of the file could hold is limited (a damaged record).
    /// </summary>
    public Upgrade(GameDataStream stream, int number)
    {
        mNumber = number;
        stream.readInt();
        mType = stream.readInt();
        mId = stream.readInt();
        mUID = stream.readInt();
        mMaxLv = stream.readInt();
        int n = stream.clampCount(mMaxLv);
        for (int i = 0; i < n; i++) mCosts.Add(stream.readInt());
        mName = stream.readString();
        for (int i = 0; i < n; i++) mPower.Add(stream.readInt());
        mText = stream.readString();
    }

    public int getNumber() => mNumber;
    public string getName() => mName;
    public string getText() => mText;
    public int getType() => mType;
    public int getID() => mId;
    public int getMaxLv() => mMaxLv;
    public int getUnitID() => mUID;
    public IReadOnlyList<int> Costs => mCosts;
    public IReadOnlyList<int> Powers => mPower;

    /// <summary>Cost of level <paramref name="i"/> (1-based); 0 for i ≤ 0 or past the last level.</summary>
    public int getCost(int i) => i <= 0 || i > mCosts.Count ? 0 : mCosts[i - 1];

    /// <summary>Value at position <paramref name="i"/>; 0 outside the list.</summary>
    public int getPower(int i) => i < 0 || i >= mPower.Count ? 0 : mPower[i];

    /// <summary>The stat text of the unit upgrades (ids 0 to 7); none for the others.</summary>
    public static string? getPowerUpText1(int id, int lv)
    {
        if (id < 0 || id > 7) return null;
        int v = lv * 10 - 10;
        return "HP+" + v + "% ATK+" + v + "% DEF+" + v + "%";
    }
}
