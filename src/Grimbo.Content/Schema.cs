namespace Grimbo.Content;

/// <summary>How one item of a record is stored in a data file.</summary>
public enum FieldKind
{
    /// <summary>An integer.</summary>
    Int,
    /// <summary>An integer read as true when not 0.</summary>
    Flag,
    /// <summary>A string (reserved int, byte length, UTF-8).</summary>
    Str,
    /// <summary>An integer the reader ignores; always written 0.</summary>
    Skip,
    /// <summary>A list of sub-records (count-prefixed, of fixed length, or counted by an earlier field).</summary>
    List,
    /// <summary>The operand of a script line: a string for the text commands, else an integer.</summary>
    Operand,
}

/// <summary>One item of a record layout. <see cref="Name"/> is the field's name in the game code (and in JSON).</summary>
public sealed class Field
{
    public FieldKind Kind { get; }
    public string Name { get; }

    /// <summary>Symbolic names for the value, if any.</summary>
    public NameTable? Names { get; init; }

    /// <summary>For lists: the layout of one item.</summary>
    public RecordSchema? Item { get; init; }

    /// <summary>For lists: a fixed number of items (0 = count-prefixed or counted by <see cref="CountFrom"/>).</summary>
    public int FixedCount { get; init; }

    /// <summary>For lists: the earlier Int field whose value is the item count (no prefix of its own).</summary>
    public string? CountFrom { get; init; }

    /// <summary>For string lists: the loader keeps only the last one.</summary>
    public bool KeepLast { get; init; }

    /// <summary>For lists: the loader keeps the items as parallel lists, one per item field.</summary>
    public bool Parallel { get; init; }

    /// <summary>For count-prefixed lists: the name the loader gives the count (JSON only).</summary>
    public string? CountName { get; init; }

    public Field(FieldKind kind, string name)
    {
        Kind = kind;
        Name = name;
    }
}

/// <summary>The layout of one record kind, in file order.</summary>
public sealed class RecordSchema
{
    public string Name { get; }
    public IReadOnlyList<Field> Fields { get; }

    public RecordSchema(string name, params Field[] fields)
    {
        Name = name;
        Fields = fields;
    }

    public Field? this[string name] => Fields.FirstOrDefault(f => f.Name == name);
}

/// <summary>A data file kind: a table (count + records), a single record, or a fixed grid.</summary>
public sealed class FileKind
{
    public string Name { get; }
    public RecordSchema Record { get; }

    /// <summary>True for a table file (integer count, then the records).</summary>
    public bool IsTable { get; }

    /// <summary>Key the dump command takes (--kind).</summary>
    public string DumpKey { get; }

    public FileKind(string name, string dumpKey, RecordSchema record, bool isTable)
    {
        Name = name;
        DumpKey = dumpKey;
        Record = record;
        IsTable = isTable;
    }
}

/// <summary>The layouts of every data file of the game, in the exact encoding the loaders read.</summary>
public static class Schemas
{
    public const int GRID_W = 27;
    public const int GRID_H = 45;

    static Field I(string n, NameTable? names = null) => new(FieldKind.Int, n) { Names = names };
    static Field F(string n) => new(FieldKind.Flag, n);
    static Field S(string n) => new(FieldKind.Str, n);
    static Field Skip() => new(FieldKind.Skip, "");

    public static readonly RecordSchema Unit = new("unit",
        S("mName"), I("mCost"), I("mHpMax"), I("mAtk"), I("mDef"), I("mSpd"), I("mAtkRange"), I("mAtkCoolTime"),
        I("mAtkDelay"), I("mDmgDelay"), I("mAtkType", Names.AtkTypes), F("mIsMovable"), F("mIsTargetable"),
        F("mIsSight"), I("mElement", Names.Elements), I("mSubElement"), F("IsBoss"), I("mExpRate"),
        I("Rarity", Names.Rarities), F("IsGacha"), I("HitEffect", Names.HitEffects), I("Sight"), F("IsLove"),
        I("mFaceID"),
        new Field(FieldKind.List, "skills") { FixedCount = 3, Parallel = true, Item = new("skill slot", I("mSkills"), I("mSkillLV")) },
        new Field(FieldKind.List, "mText") { KeepLast = true, Item = new("text", S("mText")) },
        new Field(FieldKind.List, "mSpeech") { Item = new("speech", I("ID", Names.Speech), S("Speech")) });

    public static readonly RecordSchema Skill = new("skill",
        Skip(), I("mId", Names.SkillCodes), I("mIcon"), S("mName"), I("mPower"), I("mTime"), I("mRate"), S("mText"));

    public static readonly RecordSchema Effect = new("effect",
        Skip(), I("ID", Names.Effects), I("ImgID"), S("Name"), S("Text"));

    public static readonly RecordSchema Power = new("power",
        Skip(), S("mName"), I("Cost"), Skip(), I("mPower0"), I("mPower1"), I("mTime0"), I("mTime1"), I("mTarget", Names.Targets));

    public static readonly RecordSchema Upgrade = new("upgrade",
        Skip(), I("mType", Names.UpgradeTypes), I("mId", Names.UpgradeIds), I("mUID"), I("mMaxLv"),
        new Field(FieldKind.List, "mCosts") { CountFrom = "mMaxLv", Item = new("cost", I("mCosts")) },
        S("mName"),
        new Field(FieldKind.List, "mPower") { CountFrom = "mMaxLv", Item = new("power", I("mPower")) },
        S("mText"));

    public static readonly RecordSchema Mission = new("mission",
        Skip(), I("mID", Names.Missions), I("mAchievedValue"), S("mText"));

    public static readonly RecordSchema Achievement = new("achievement",
        Skip(), I("SortingOrder"), I("ID", Names.AchieveTypes), I("SubID"), S("Name"), S("Text"), I("AchievedValue"),
        I("RewardID"), I("Reward"), S("AnalyticsName"));

    public static readonly RecordSchema HeroEntry = new("hero entry",
        Skip(), I("mHeroID", Names.Heroes), I("mHeroLevel"), I("mGenerateTime"), I("mHeroExpRate"), I("mHeroSoulRate"),
        I("mHeroCoinRate"), I("mHeroGate"), I("mHeroLove"), I("mHeroPlus"));

    public static readonly RecordSchema Wave = new("wave",
        new Field(FieldKind.List, "heroes") { Parallel = true, CountName = "mNumOfHeros", Item = HeroEntry },
        I("mRewardSouls"), I("mRewardCoins"), I("mRewardGems"), I("mRewardExp"),
        new Field(FieldKind.List, "unlocks") { Parallel = true, Item = new("unlock", I("mUnlockType", Names.UnlockTypes), I("mUnlock")) });

    public static readonly RecordSchema Stage = new("stage",
        I("InitSouls"), I("InitCoins"), S("StageName"), S("StageSummary"), I("StartArea"), I("GrimboPosX"), I("GrimboPosY"),
        new Field(FieldKind.List, "initUnits")
        {
            Parallel = true,
            Item = new("initial unit", I("mInitUnitType", Names.InitUnitTypes), I("mInitUnit"), I("mInitUnitPosX"),
                I("mInitUnitPosY"), I("mInitUnitLV"), F("mInitUnitIsLock")),
        },
        I("Love1st"), I("Love2nd"), I("Love3rd"), I("Love4th"),
        new Field(FieldKind.List, "waves") { Item = Wave });

    public static readonly RecordSchema EventLine = new("event line",
        Skip(), I("mAreaID"), I("mTrigger", Names.Triggers), I("mSubTrigger"), I("mCommand", Names.Commands),
        new Field(FieldKind.Operand, "operand"));

    public static readonly RecordSchema Map = new("map",
        I("MineRate"),
        new Field(FieldKind.List, "cells") { FixedCount = GRID_W * GRID_H, Item = new("cell", I("code")) });

    public static readonly RecordSchema Area = new("area",
        new Field(FieldKind.List, "cells") { FixedCount = GRID_W * GRID_H, Item = new("cell", I("area")) });

    public static readonly FileKind MonsterFile = new("monster", "monster", Unit, true);
    public static readonly FileKind HeroFile = new("hero", "hero", Unit, true);
    public static readonly FileKind TrapFile = new("trap", "trap", Unit, true);
    public static readonly FileKind SkillFile = new("skill", "skill", Skill, true);
    public static readonly FileKind PowerFile = new("grimbopower", "power", Power, true);
    public static readonly FileKind UpgradeFile = new("powerup", "upgrade", Upgrade, true);
    public static readonly FileKind MissionFile = new("mission", "mission", Mission, true);
    public static readonly FileKind EffectFile = new("effects", "effect", Effect, true);
    public static readonly FileKind AchievementFile = new("achievement", "achievement", Achievement, true);
    public static readonly FileKind StageFile = new("wave", "wave", Stage, false);
    public static readonly FileKind EventFile = new("events", "events", EventLine, true);
    public static readonly FileKind MapFile = new("map", "map", Map, false);
    public static readonly FileKind AreaFile = new("map_area", "area", Area, false);

    public static readonly IReadOnlyList<FileKind> All =
    [
        MonsterFile, HeroFile, TrapFile, SkillFile, PowerFile, UpgradeFile, MissionFile, EffectFile,
        AchievementFile, StageFile, EventFile, MapFile, AreaFile,
    ];

    public static FileKind? ByDumpKey(string key) => All.FirstOrDefault(k => k.DumpKey == key);

    /// <summary>The kind of a data file from its resource name ("monster", "wave_3", "events_1_2", "map_ex_1"...).</summary>
    public static FileKind? ByResourceName(string name)
    {
        switch (name)
        {
            case "monster": return MonsterFile;
            case "hero": return HeroFile;
            case "trap": return TrapFile;
            case "skill": return SkillFile;
            case "grimbopower": return PowerFile;
            case "powerup": return UpgradeFile;
            case "mission": return MissionFile;
            case "effects": return EffectFile;
            case "achievement": return AchievementFile;
            case "map_area": return AreaFile;
        }
        if (name.StartsWith("wave_", StringComparison.Ordinal)) return StageFile;
        if (name.StartsWith("map_", StringComparison.Ordinal)) return MapFile;
        if (name.StartsWith("events_", StringComparison.Ordinal)) return EventFile;
        return null;
    }
}
