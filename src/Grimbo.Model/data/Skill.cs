/*
 * Holds the skill codes as constants, a name-to-code list of them, and the read-only record that
 * gives one skill its numbers and texts. A record is filled once, from explicit values or from a
 * data stream in stored field order, and is then only read through getters. Units don't store
 * skill codes: a unit's slot holds a position in the skill table, the record is looked up by that
 * position, and getID then yields the code to compare with these constants. Position and code are
 * therefore separate numbers and must not be swapped.
 */
namespace Grimbo.Model.Data;

/// <summary>Master record of a skill. The skill code (<see cref="getID"/>) chooses the behaviour; power, time and rate tune it.</summary>
public sealed class Skill
{
    /// <summary>
    /// The two negative codes lie below SK_NONE, so code that indexes an array by skill code must
    /// shift or exclude them. In the Codes list the shift is 2: SK_HIDDEN is at index 0, SK_NONE at
    /// index 2 and SK_TREASURE (87) at index 89.
    /// </summary>
    public const int SK_HIDDEN = -2;
    public const int SK_ATTACK = -1;
    /// <summary>
    /// Also the fallback of Unit.getSkillID when the lookup returns no record, so callers can
    /// compare codes without a null check.
    /// </summary>
    public const int SK_NONE = 0;
    /// <summary>
    /// From here the codes rise by one up to 87. They are matched against the code stored in skill
    /// records, so renumbering a constant means changing the data with it. As compile-time
    /// constants they are also copied into assemblies that use them, which must be rebuilt after a
    /// change.
    /// </summary>
    public const int SK_SLIME = 1;
    public const int SK_ACID = 2;
    public const int SK_SPLIT = 3;
    public const int SK_STUN = 4;
    public const int SK_DATK = 5;
    public const int SK_ZOM = 6;
    public const int SK_WEAK = 7;
    public const int SK_DAZE = 8;
    public const int SK_AURA = 9;
    public const int SK_THEIF = 10;
    public const int SK_FREEZE = 11;
    public const int SK_SLOW = 12;
    public const int SK_FLYING = 13;
    public const int SK_SURPRISE = 14;
    public const int SK_GARGOYLE = 15;
    public const int SK_SOULSTEAL = 16;
    public const int SK_DEATHBRINGER = 17;
    public const int SK_BLOOD = 18;
    public const int SK_WNDRANCE = 19;
    public const int SK_POISON = 20;
    public const int SK_VAMP = 21;
    public const int SK_CRI = 22;
    public const int SK_UNDEAD = 23;
    public const int SK_MDEF = 24;
    public const int SK_BASH = 25;
    public const int SK_CURSE = 26;
    public const int SK_CHASE = 27;
    public const int SK_BLOCK = 28;
    /// <summary>
    /// Distinct from SK_HEALING (69); the two names are easy to mix up, and the compiler accepts
    /// either.
    /// </summary>
    public const int SK_HEAL = 29;
    public const int SK_RCAST = 30;
    public const int SK_RANGED = 31;
    public const int SK_GRIMBO = 32;
    public const int SK_EVILEYES = 33;
    /// <summary>
    /// A separate code from SK_POISON (20), just as SK_TRAP_BLEEDING (55) is separate from
    /// SK_BLEEDING (74); a test for one does not match the other.
    /// </summary>
    public const int SK_TRAP_POISON = 34;
    public const int SK_STONESKIN = 35;
    public const int SK_REPIR = 36;
    public const int SK_BOOST_COIN = 37;
    public const int SK_SURPRIZE_STUN = 38;
    public const int SK_ROLLINGSTONE = 39;
    public const int SK_HONEY = 40;
    public const int SK_FEAR = 41;
    public const int SK_CLAIRVOYANCE = 42;
    public const int SK_ACCELERATE = 43;
    public const int SK_HASTE = 44;
    public const int SK_RAIGEKI = 45;
    public const int SK_HIDING = 46;
    public const int SK_QUADATK = 47;
    public const int SK_BERSERK = 48;
    public const int SK_BANDAGE = 49;
    public const int SK_CHEERING = 50;
    public const int SK_PETRIFIED = 51;
    public const int SK_ROCK_SMASH = 52;
    public const int SK_HALOWEEN = 53;
    public const int SK_KNOCKDOWN = 54;
    public const int SK_TRAP_BLEEDING = 55;
    public const int SK_PREDATOR = 56;
    public const int SK_TAUNT = 57;
    public const int SK_TRICK = 58;
    public const int SK_GREED = 59;
    public const int SK_UPGRADE = 60;
    public const int SK_CUNNING = 61;
    public const int SK_DESPERATE = 62;
    public const int SK_MORAL_UP = 63;
    public const int SK_RAPTOR = 64;
    public const int SK_WARLIKE = 65;
    public const int SK_GUTS = 66;
    public const int SK_ARMBREAK = 67;
    public const int SK_UNICORN = 68;
    public const int SK_HEALING = 69;
    public const int SK_AVENGE = 70;
    public const int SK_MAG_UP = 71;
    public const int SK_YGGDRASILL = 72;
    public const int SK_MISTLETOE = 73;
    public const int SK_BLEEDING = 74;
    public const int SK_HOLYSONG = 75;
    public const int SK_BLESSING = 76;
    public const int SK_EXCALIBUR = 77;
    public const int SK_BRAVE = 78;
    public const int SK_REDSPARK = 79;
    public const int SK_INVISIBLE = 80;
    public const int SK_HIGHSPEED = 81;
    public const int SK_LICH = 82;
    public const int SK_SOULTRAP = 83;
    public const int SK_SOULBURST = 84;
    public const int SK_DRAGON = 85;
    public const int SK_INTIMIDATION = 86;
    /// <summary>
    /// Highest code. A skill added after it also needs an entry at the end of Codes, since that
    /// list is written by hand and does not pick up new constants.
    /// </summary>
    public const int SK_TREASURE = 87;

    /// <summary>Every skill code with its constant name, in code order.</summary>
    public static readonly IReadOnlyList<(string Name, int Code)> Codes =
    [
        ("SK_HIDDEN", SK_HIDDEN),
        ("SK_ATTACK", SK_ATTACK),
        ("SK_NONE", SK_NONE),
        ("SK_SLIME", SK_SLIME),
        ("SK_ACID", SK_ACID),
        ("SK_SPLIT", SK_SPLIT),
        ("SK_STUN", SK_STUN),
        ("SK_DATK", SK_DATK),
        ("SK_ZOM", SK_ZOM),
        ("SK_WEAK", SK_WEAK),
        ("SK_DAZE", SK_DAZE),
        ("SK_AURA", SK_AURA),
        ("SK_THEIF", SK_THEIF),
        ("SK_FREEZE", SK_FREEZE),
        ("SK_SLOW", SK_SLOW),
        ("SK_FLYING", SK_FLYING),
        ("SK_SURPRISE", SK_SURPRISE),
        ("SK_GARGOYLE", SK_GARGOYLE),
        ("SK_SOULSTEAL", SK_SOULSTEAL),
        ("SK_DEATHBRINGER", SK_DEATHBRINGER),
        ("SK_BLOOD", SK_BLOOD),
        ("SK_WNDRANCE", SK_WNDRANCE),
        ("SK_POISON", SK_POISON),
        ("SK_VAMP", SK_VAMP),
        ("SK_CRI", SK_CRI),
        ("SK_UNDEAD", SK_UNDEAD),
        ("SK_MDEF", SK_MDEF),
        ("SK_BASH", SK_BASH),
        ("SK_CURSE", SK_CURSE),
        ("SK_CHASE", SK_CHASE),
        ("SK_BLOCK", SK_BLOCK),
        ("SK_HEAL", SK_HEAL),
        ("SK_RCAST", SK_RCAST),
        ("SK_RANGED", SK_RANGED),
        ("SK_GRIMBO", SK_GRIMBO),
        ("SK_EVILEYES", SK_EVILEYES),
        ("SK_TRAP_POISON", SK_TRAP_POISON),
        ("SK_STONESKIN", SK_STONESKIN),
        ("SK_REPIR", SK_REPIR),
        ("SK_BOOST_COIN", SK_BOOST_COIN),
        ("SK_SURPRIZE_STUN", SK_SURPRIZE_STUN),
        ("SK_ROLLINGSTONE", SK_ROLLINGSTONE),
        ("SK_HONEY", SK_HONEY),
        ("SK_FEAR", SK_FEAR),
        ("SK_CLAIRVOYANCE", SK_CLAIRVOYANCE),
        ("SK_ACCELERATE", SK_ACCELERATE),
        ("SK_HASTE", SK_HASTE),
        ("SK_RAIGEKI", SK_RAIGEKI),
        ("SK_HIDING", SK_HIDING),
        ("SK_QUADATK", SK_QUADATK),
        ("SK_BERSERK", SK_BERSERK),
        ("SK_BANDAGE", SK_BANDAGE),
        ("SK_CHEERING", SK_CHEERING),
        ("SK_PETRIFIED", SK_PETRIFIED),
        ("SK_ROCK_SMASH", SK_ROCK_SMASH),
        ("SK_HALOWEEN", SK_HALOWEEN),
        ("SK_KNOCKDOWN", SK_KNOCKDOWN),
        ("SK_TRAP_BLEEDING", SK_TRAP_BLEEDING),
        ("SK_PREDATOR", SK_PREDATOR),
        ("SK_TAUNT", SK_TAUNT),
        ("SK_TRICK", SK_TRICK),
        ("SK_GREED", SK_GREED),
        ("SK_UPGRADE", SK_UPGRADE),
        ("SK_CUNNING", SK_CUNNING),
        ("SK_DESPERATE", SK_DESPERATE),
        ("SK_MORAL_UP", SK_MORAL_UP),
        ("SK_RAPTOR", SK_RAPTOR),
        ("SK_WARLIKE", SK_WARLIKE),
        ("SK_GUTS", SK_GUTS),
        ("SK_ARMBREAK", SK_ARMBREAK),
        ("SK_UNICORN", SK_UNICORN),
        ("SK_HEALING", SK_HEALING),
        ("SK_AVENGE", SK_AVENGE),
        ("SK_MAG_UP", SK_MAG_UP),
        ("SK_YGGDRASILL", SK_YGGDRASILL),
        ("SK_MISTLETOE", SK_MISTLETOE),
        ("SK_BLEEDING", SK_BLEEDING),
        ("SK_HOLYSONG", SK_HOLYSONG),
        ("SK_BLESSING", SK_BLESSING),
        ("SK_EXCALIBUR", SK_EXCALIBUR),
        ("SK_BRAVE", SK_BRAVE),
        ("SK_REDSPARK", SK_REDSPARK),
        ("SK_INVISIBLE", SK_INVISIBLE),
        ("SK_HIGHSPEED", SK_HIGHSPEED),
        ("SK_LICH", SK_LICH),
        ("SK_SOULTRAP", SK_SOULTRAP),
        ("SK_SOULBURST", SK_SOULBURST),
        ("SK_DRAGON", SK_DRAGON),
        ("SK_INTIMIDATION", SK_INTIMIDATION),
        ("SK_TREASURE", SK_TREASURE),
    ];

    /// <summary>
    /// The skill code, not the record's place in the skill table.
    /// </summary>
    readonly int mId;
    readonly int mIcon;
    readonly string mName;
    readonly int mPower;
    readonly int mTime;
    readonly int mRate;
    readonly string mText;

    /// <summary>
    /// Values are stored unchecked. Power, time and rate are neighbouring ints, as are id and icon,
    /// so swapped arguments compile without complaint; keep to this order.
    /// </summary>
    public Skill(int id, int icon, string name, int power, int time, int rate, string text)
    {
        mId = id;
        mIcon = icon;
        mName = name;
        mPower = power;
        mTime = time;
        mRate = rate;
        mText = text;
    }

    /// <summary>Reads one record: skipped int, code, icon, name, power, time (steps), rate, description.</summary>
    public Skill(GameDataStream stream)
    {
        // Read only to step over the leading int. Dropping this line would put that int into the
        // code and shift the fields after it.
        stream.readInt();
        // The code comes from the record itself, whereas GrimboPower is handed its id by the
        // caller. It is not checked against the constants, so a code with no constant loads as it
        // is.
        mId = stream.readInt();
        mIcon = stream.readInt();
        mName = stream.readString();
        // Power, time and rate are told apart only by their order in the stream, so these three
        // reads must match the order in which the data was written.
        mPower = stream.readInt();
        mTime = stream.readInt();
        mRate = stream.readInt();
        // The description closes the record; reading it leaves the stream just past this skill,
        // where a following record would begin.
        mText = stream.readString();
    }

    /// <summary>
    /// Use this to decide which behaviour applies; to find the record again in the skill table, use
    /// the position from Unit.getSkillPosition.
    /// </summary>
    public int getID() => mId;
    public int getIcon() => mIcon;
    public string getName() => mName;
    public string getText() => mText;
    /// <summary>
    /// One fixed value per record: unlike GrimboPower.getPower, it takes no level. The level of a
    /// unit's skill is kept in the unit's slot (Unit.getSkillLV), so any scaling by level is up to
    /// the caller.
    /// </summary>
    public int getPower() => mPower;
    public int getTime() => mTime;
    public int getRate() => mRate;
}
