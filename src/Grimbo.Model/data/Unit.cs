using Grimbo.Model.Core;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>
/// Master record of one monster, hero or trap kind, and the base of a unit in play: a battle unit
/// starts as a copy of its kind's record (<see cref="createUnit"/>) and may change its copy.
/// The stat formulas turn base values into those of a unit of a given level, plus and love.
/// </summary>
public class Unit
{
    // Unit types.
    public const int ALL = 0;
    public const int MONSTER = 1;
    public const int HERO = 2;
    public const int TRAP = 3;
    public const int GRIMBO_POWER = 4;

    // Elements.
    public const int ELE_NONE = 0;
    public const int ELE_ATK = 1;
    public const int ELE_MAG = 2;
    public const int ELE_DEF = 3;

    // Attack types.
    public const int ATKTYPE_NONE = 0;
    public const int ATKTYPE_MELEE = 1;
    public const int ATKTYPE_RANGED = 2;
    public const int ATKTYPE_POINT = 3;
    public const int ATKTYPE_AREA = 4;
    public const int ATKTYPE_AREA_CIRCLE = 5;
    public const int ATKTYPE_RANGED_SPLASH = 6;
    public const int ATKTYPE_ROLLING = 7;
    public const int ATKTYPE_LINE_POINT = 8;
    public const int ATKTYPE_HEAL = 9;
    public const int ATKTYPE_ROUND = 10;
    public const int ATKTYPE_AREA_CONTINUE = 11;
    public const int ATKTYPE_LINE_AREA = 12;

    // Rarities.
    public const int BRONZE = 1;
    public const int SILVER = 2;
    public const int GOLD = 3;
    public const int BOSS = 4;
    public const int GRIMBO = 5;

    public const int NUMOF_SKILLS = 3;

    // Monster ids (position in "Data/monster").
    public const int UNIT_GRIMBO = 0;
    public const int UNIT_GREENSLIME = 1;
    public const int UNIT_ZOMBIE = 2;
    public const int UNIT_EVILEYES = 3;
    public const int UNIT_LAMIA = 4;
    public const int UNIT_PUMPKIN = 5;
    public const int UNIT_MINOTAUR = 6;
    public const int UNIT_VAMPIRE = 7;
    public const int UNIT_DEATHKNIGHT = 8;
    public const int UNIT_HONEYSLIME = 9;
    public const int UNIT_SLIMEBETH = 10;
    public const int UNIT_CANDLE = 11;
    public const int UNIT_COCKA = 12;
    public const int UNIT_MUMMY = 13;
    public const int UNIT_LICH = 14;
    public const int UNIT_DEATH = 15;

    // Hero ids (position in "Data/hero").
    public const int HERO_WOLF = 0;
    public const int HERO_CAT = 1;
    public const int HERO_FOX = 2;
    public const int HERO_HORSE = 3;
    public const int HERO_DRYAD = 4;
    public const int HERO_HARPY = 5;
    public const int HERO_BERSERK = 6;
    public const int HERO_BEE = 7;
    public const int HERO_GRIFFON = 8;
    public const int HERO_UNICORN = 9;
    public const int HERO_SIREN = 10;
    public const int HERO_YUSIA = 11;

    // Trap ids (position in "Data/trap").
    public const int TRAP_SPIKE = 0;
    public const int TRAP_MISSILE = 1;
    public const int TRAP_MIMIC = 2;
    public const int TRAP_FREEZE = 3;
    public const int TRAP_GARGOYLE = 4;
    public const int TRAP_SPIDER = 5;
    public const int TRAP_POISON = 6;
    public const int TRAP_ROLLINGSTONE = 7;
    public const int TRAP_DRAGON = 8;
    public const int TRAP_SOULTORCH = 9;
    public const int TRAP_PENDULUM = 10;

    /// <summary>Hit effect shown when a unit of this kind hits.</summary>
    public enum HIT_EFFECT_TYPE
    {
        HIT_NORMAL = 1,
        HIT_KNOCK = 2,
        HIT_LIGHTNING = 3,
        HIT_BLOOD = 4,
    }

    /// <summary>One speech line of a kind.</summary>
    public sealed class UnitSpeech
    {
        public const int SPC_SUMMON = 3001;
        public const int SPC_SELECT = 3002;
        public const int SPC_WAIT = 3003;
        public const int SPC_ENCOUNT = 3004;
        public const int SPC_DEAD = 3005;
        public const int SPC_KILL = 3006;
        public const int SPC_SURPRISE = 3007;
        public const int SPC_RANK_1 = 3008;
        public const int SPC_RANK_2 = 3009;

        public int ID { get; }
        public string Speech { get; }

        public UnitSpeech(int id, string speech)
        {
            ID = id;
            Speech = speech;
        }

        /// <summary>True for the situational lines 3001 to 3006 (not the surprise and ranking lines).</summary>
        public static bool IsSpeechID(int id) => id >= SPC_SUMMON && id <= SPC_KILL;
    }

    protected int mUnitType;
    protected int mUnitID;
    protected string mName = "";
    protected int mCost;
    protected int mHpMax;
    protected int mAtk;
    protected int mDef;
    protected int mSpd;
    protected int mAtkRange;
    protected int mAtkCoolTime;
    protected int mAtkDelay;
    protected int mDmgDelay;
    protected int mAtkType;
    protected bool mIsMovable;
    protected bool mIsTargetable;
    protected bool mIsSight;
    protected int mElement;
    protected int mSubElement;
    protected bool mIsBoss;
    protected int mExpRate;
    protected int mRarity;
    protected bool mIsGacha;
    protected int mHitEffect;
    protected int mSight;
    protected bool mIsLove;
    protected int mFaceID;
    protected List<int> mSkills = [0, 0, 0];
    protected List<int> mSkillLV = [0, 0, 0];
    protected string mText = "";
    protected List<UnitSpeech> mSpeech = [];

    /// <summary>An empty unit, filled later by <see cref="createUnit"/>.</summary>
    public Unit() { }

    /// <summary>Reads one record of a unit table; the type and id come from the table and the position.</summary>
    public Unit(int type, GameDataStream stream, int id)
    {
        mUnitType = type;
        mUnitID = id;
        mName = stream.readString();
        mCost = stream.readInt();
        mHpMax = stream.readInt();
        mAtk = stream.readInt();
        mDef = stream.readInt();
        mSpd = stream.readInt();
        mAtkRange = stream.readInt();
        mAtkCoolTime = stream.readInt();
        mAtkDelay = stream.readInt();
        mDmgDelay = stream.readInt();
        mAtkType = stream.readInt();
        mIsMovable = stream.readFlag();
        mIsTargetable = stream.readFlag();
        mIsSight = stream.readFlag();
        mElement = stream.readInt();
        mSubElement = stream.readInt();
        mIsBoss = stream.readFlag();
        mExpRate = stream.readInt();
        mRarity = stream.readInt();
        mIsGacha = stream.readFlag();
        mHitEffect = stream.readInt();
        mSight = stream.readInt();
        mIsLove = stream.readFlag();
        mFaceID = stream.readInt();
        for (int i = 0; i < NUMOF_SKILLS; i++)
        {
            mSkills[i] = stream.readInt();
            mSkillLV[i] = stream.readInt();
        }
        // Several descriptions may be stored; the last one is the one shown.
        int n = stream.readCount();
        for (int i = 0; i < n; i++) mText = stream.readString();
        int m = stream.readCount();
        for (int i = 0; i < m; i++)
        {
            int sid = stream.readInt();
            mSpeech.Add(new UnitSpeech(sid, stream.readString()));
        }
        DebugLogger.SetDebugMessage("load unit data[" + id + "]:" + mName);
    }

    /// <summary>Copies every field of the kind's master record (type 2 hero, 3 trap, else monster; id clamped).</summary>
    public void createUnit(int type, int id) => createUnit(GameData.get(), type, id);

    public void createUnit(GameData data, int type, int id)
    {
        Unit? src = type switch
        {
            HERO => data.getHero(id),
            TRAP => data.getTrap(id),
            _ => data.getMonster(id),
        };
        if (src == null) return;
        CopyFrom(src);
    }

    /// <summary>Copies the record's values; the lists become new lists, name and text are shared.</summary>
    protected void CopyFrom(Unit src)
    {
        mUnitType = src.mUnitType;
        mUnitID = src.mUnitID;
        mName = src.mName;
        mCost = src.mCost;
        mHpMax = src.mHpMax;
        mAtk = src.mAtk;
        mDef = src.mDef;
        mSpd = src.mSpd;
        mAtkRange = src.mAtkRange;
        mAtkCoolTime = src.mAtkCoolTime;
        mAtkDelay = src.mAtkDelay;
        mDmgDelay = src.mDmgDelay;
        mAtkType = src.mAtkType;
        mIsMovable = src.mIsMovable;
        mIsTargetable = src.mIsTargetable;
        mIsSight = src.mIsSight;
        mElement = src.mElement;
        mSubElement = src.mSubElement;
        mIsBoss = src.mIsBoss;
        mExpRate = src.mExpRate;
        mRarity = src.mRarity;
        mIsGacha = src.mIsGacha;
        mHitEffect = src.mHitEffect;
        mSight = src.mSight;
        mIsLove = src.mIsLove;
        mFaceID = src.mFaceID;
        mSkills = new List<int>(src.mSkills);
        mSkillLV = new List<int>(src.mSkillLV);
        mText = src.mText;
        mSpeech = new List<UnitSpeech>(src.mSpeech);
    }

    // Overridden by the battle unit.
    public virtual int Sight
    {
        get => mSight;
        set => mSight = value;
    }

    public virtual int getAtkType() => mAtkType;
    public virtual int getAtkDelay() => mAtkDelay;
    public virtual int getDmgDelay() => mDmgDelay;

    public int getUnitType() => mUnitType;
    public int getUnitID() => mUnitID;
    public string getName() => mName;
    public bool getIsMovable() => mIsMovable;
    public bool getIsTargetable() => mIsTargetable;
    public bool getIsSight() => mIsSight;
    public string getText() => mText;
    public int getElement() => mElement;
    public int getSubElement() => mSubElement;
    public int FaceID => mFaceID;
    public bool IsBoss => mIsBoss;
    public int HitEffect => mHitEffect;
    public int Rarity => mRarity;
    public bool IsGacha => mIsGacha;
    public bool IsLove => mIsLove;

    public int getCost() => mCost;

    /// <summary>The price does not depend on the level.</summary>
    public int getCost(int lv) => mCost;

    public int getSpd() => mSpd;
    public virtual int getAtkRange() => mAtkRange;
    public int getAtkCoolTime() => mAtkCoolTime;
    public int getExpRate() => mExpRate;

    /// <summary>Base values as stored (level 0, plus 0, love 0).</summary>
    public int BaseHpMax => mHpMax;
    public int BaseAtk => mAtk;
    public int BaseDef => mDef;

    public IReadOnlyList<int> SkillPositions => mSkills;
    public IReadOnlyList<int> SkillLevels => mSkillLV;
    public IReadOnlyList<UnitSpeech> Speeches => mSpeech;

    public int getHpMax(int lv, int plus, int love) => Scale(mHpMax, lv, plus, love);
    public int getAtk(int lv, int plus, int love) => Scale(mAtk, lv, plus, love);
    public int getDef(int lv, int plus, int love) => Scale(mDef, lv, plus, love);

    /// <summary>
    /// Every level adds 2.5 % of the base value, every plus and love point 0.5 %; the grouping of the
    /// sum is fixed so that every platform truncates the same products the same way.
    /// </summary>
    public static int Scale(int baseValue, int lv, int plus, int love)
    {
        double factor = plus * 0.005 + ((lv * 0.025 + 1.0) + love * 0.005);
        return (int)(factor * baseValue);
    }

    /// <summary>The skill record named by a slot (the slot stores a skill-table position; clamped lookup).</summary>
    public Skill? getSkill(int slot) => getSkill(GameData.get(), slot);

    public Skill? getSkill(GameData data, int slot) => data.getSkill(SlotPosition(slot));

    public int getSkillID(int slot) => getSkillID(GameData.get(), slot);

    public int getSkillID(GameData data, int slot) => getSkill(data, slot)?.getID() ?? Skill.SK_NONE;

    public int getSkillLV(int slot) => Safty.check(mSkillLV, slot);

    /// <summary>Skill-table position stored in a slot (slot clamped to 0..2).</summary>
    public int getSkillPosition(int slot) => Safty.check(mSkills, slot);

    int SlotPosition(int slot) => Safty.check(mSkills, slot);

    public static string getElementName(Unit unit) => unit.mElement switch
    {
        ELE_MAG => GameTexts.ELEMENT_MAG,
        ELE_DEF => GameTexts.ELEMENT_DEF,
        _ => GameTexts.ELEMENT_ATK,
    };

    /// <summary>The first speech line with this id, or none.</summary>
    public string? GetSpeech(int id)
    {
        foreach (var s in mSpeech)
            if (s.ID == id) return s.Speech;
        return null;
    }
}
