/*
 * Maps the names used in content to the game's integer codes and back. NameTable holds one set in
 * two dictionaries, and Names keeps the sets as static tables that parsers and writers share. A
 * table is open or closed: an open one also accepts numbers it does not list. Static fields are
 * set in the order they are written, so MarkerTargets, which is built from Powers, Monsters and
 * Traps, must stay below those three.
 */
using Grimbo.Model.Data;

namespace Grimbo.Content;

/// <summary>
/// A set of symbolic names for integer codes (kind names, attack types, script codes...). Content may
/// write either the name or the number; the decompiler writes the name when there is one.
/// </summary>
public sealed class NameTable
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: FACE is a command, face is not.
    /// </summary>
    readonly Dictionary<string, int> mByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds one name per value, the one Format writes.
    /// </summary>
    readonly Dictionary<int, string> mByValue = [];

    /// <summary>
    /// Says what the names stand for; it is put into error messages, as in "unknown mission 'X'".
    /// </summary>
    public string What { get; }

    /// <summary>When true, only the listed values are valid (numbers included).</summary>
    public bool Closed { get; }

    /// <summary>
    /// Two names may share a value: both are read, and the first one listed is written. A name
    /// listed twice keeps its last value for reading.
    /// </summary>
    public NameTable(string what, bool closed, params (string Name, int Value)[] entries)
    {
        What = what;
        Closed = closed;
        foreach (var (n, v) in entries)
        {
            mByName[n] = v;
            mByValue.TryAdd(v, n);
        }
    }

    /// <summary>Names in order 0, 1, 2...</summary>
    public static NameTable Sequence(string what, params string[] names) =>
        new(what, true, names.Select((n, i) => (n, i)).ToArray());

    /// <summary>
    /// Tries the name first, then a whole number with an optional sign. In the closed rarity table
    /// "GOLD" and "3" both give 3 and "9" is refused; in the open speech table "3010" passes though
    /// it has no name. After a refusal the value may still hold the number, so only the result
    /// tells whether to use it.
    /// </summary>
    public bool TryParse(string text, out int value)
    {
        if (mByName.TryGetValue(text, out value)) return true;
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value))
            return !Closed || mByValue.ContainsKey(value);
        return false;
    }

    /// <summary>
    /// Asks whether the value has a name, whether the table is open or closed.
    /// </summary>
    public bool Contains(int value) => mByValue.ContainsKey(value);

    /// <summary>
    /// A value without a name is written as its number, which an open table reads back: trigger 950
    /// becomes "950".
    /// </summary>
    public string Format(int value) => mByValue.TryGetValue(value, out var n) ? n : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts distinct values, so a second name for the same value does not add to it.
    /// </summary>
    public int Count => mByValue.Count;

    public IEnumerable<string> AllNames => mByName.Keys;

    /// <summary>
    /// A short list for error messages: at most 12 names, followed by "..." when there are more, as
    /// with the commands.
    /// </summary>
    public string Hint()
    {
        var names = mByName.Keys.Take(12).ToList();
        return string.Join(", ", names) + (mByName.Count > 12 ? ", ..." : "");
    }
}

/// <summary>Every name the content may use, fixed by the game's code.</summary>
public static class Names
{
    /// <summary>
    /// The position is the code: GRIMBO is 0, ZOMBIE 2, DEATH 15. Putting a name in the middle
    /// shifts the codes after it, and with them the UNIT_ entries of MarkerTargets; a new name
    /// belongs at the end.
    /// </summary>
    public static readonly NameTable Monsters = NameTable.Sequence("monster",
        "GRIMBO", "GREENSLIME", "ZOMBIE", "EVILEYES", "LAMIA", "PUMPKIN", "MINOTAUR", "VAMPIRE",
        "DEATHKNIGHT", "HONEYSLIME", "SLIMEBETH", "CANDLE", "COCKA", "MUMMY", "LICH", "DEATH");

    /// <summary>
    /// Codes 0 to 11 by position, counted separately from the monsters.
    /// </summary>
    public static readonly NameTable Heroes = NameTable.Sequence("hero",
        "WOLF", "CAT", "FOX", "HORSE", "DRYAD", "HARPY", "BERSERK", "BEE", "GRIFFON", "UNICORN", "SIREN", "YUSIA");

    /// <summary>
    /// Codes 0 to 10 by position; the TRAP_ entries of MarkerTargets are offsets made from them.
    /// </summary>
    public static readonly NameTable Traps = NameTable.Sequence("trap",
        "SPIKE", "MISSILE", "MIMIC", "FREEZE", "GARGOYLE", "SPIDER", "POISON", "ROLLINGSTONE", "DRAGON", "SOULTORCH", "PENDULUM");

    /// <summary>
    /// Codes 0 to 5 by position, also used as offsets for the POWER_ entries of MarkerTargets.
    /// </summary>
    public static readonly NameTable Powers = NameTable.Sequence("power",
        "THUNDER", "HEALING", "HELLFIRE", "SUMMON_DEATH", "POWER_5", "POWER_6");

    /// <summary>
    /// Codes 0 to 21 by position. Event scripts use them twice: as sub-trigger of the trigger
    /// MISSION and as operand of the command MISSION.
    /// </summary>
    public static readonly NameTable Missions = NameTable.Sequence("mission",
        "SELECT_DIG", "DIG", "SELECT_WALL", "WALL", "SELECT_SUMMON", "SUMMON_SLIME", "SELECT_TRAP", "SET_SPIKE",
        "SUMMON_SLIME2", "MOVE_GRIMBO", "SELECT_OPEN", "SUMMON_ZOMBIE", "SELECT_THUNDER", "USE_THUNDER", "SELECT_INFO",
        "SELECT_TREASURE", "SELECT_OPEN2", "GACHA_1", "SUMMON_PUMPKIN", "SELECT_INFO_2", "SELECT_INFO_3", "SELECT_LAMIA");

    /// <summary>
    /// Names count only within their own table: FREEZE is 1 here and 3 among the traps, ZOMBIE is 8
    /// here and 2 among the monsters.
    /// </summary>
    public static readonly NameTable Effects = NameTable.Sequence("effect",
        "NONE", "FREEZE", "METAMORPH", "NULL", "STUN", "ATKUP", "DEFUP", "SPDUP", "ZOMBIE", "ATKDOWN", "DEFDOWN",
        "SPDDOWN", "POISON", "REG_STUN", "DAZE", "REG_DAZE", "WAIT", "SPLIT_WAIT", "SUMMON_WAIT", "MORALUP",
        "MORALDOWN", "HIDING", "PETRIFIED", "CURSE", "BLEEDING", "REVIVE_WAIT", "REVIVE");

    /// <summary>
    /// Built from the game's own skill list, so a skill added there gets its name here without an
    /// edit. The first three characters of each name are cut off, so each must have at least three.
    /// </summary>
    public static readonly NameTable SkillCodes = new("skill code", true,
        Skill.Codes.Select(c => (c.Name[3..], c.Code)).ToArray());

    /// <summary>
    /// Codes 0 to 12 by position, with NONE as 0.
    /// </summary>
    public static readonly NameTable AtkTypes = NameTable.Sequence("attack type",
        "NONE", "MELEE", "RANGED", "POINT", "AREA", "AREA_CIRCLE", "RANGED_SPLASH", "ROLLING", "LINE_POINT",
        "HEAL", "ROUND", "AREA_CONTINUE", "LINE_AREA");

    public static readonly NameTable Elements = NameTable.Sequence("element", "NONE", "ATK", "MAG", "DEF");

    /// <summary>
    /// Numbered from 1, which is why the values are spelled out instead of using Sequence. The
    /// table is closed, so 0 is refused.
    /// </summary>
    public static readonly NameTable Rarities = new("rarity", true,
        ("BRONZE", 1), ("SILVER", 2), ("GOLD", 3), ("BOSS", 4), ("GRIMBO", 5));

    public static readonly NameTable HitEffects = new("hit effect", true,
        ("NORMAL", 1), ("KNOCK", 2), ("LIGHTNING", 3), ("BLOOD", 4));

    public static readonly NameTable Targets = new("power target", true, ("EN", 1), ("PL", 2), ("MAP", 3));

    /// <summary>
    /// These numbers differ from UpgradeTypes: a trap is 3 here and 2 there, a power 2 here and 4
    /// there.
    /// </summary>
    public static readonly NameTable UnlockTypes = new("unlock type", true,
        ("UNIT", 1), ("POWER", 2), ("TRAP", 3), ("AREA", 4), ("STAGE", 5), ("STAGE_EXTRA", 6));

    /// <summary>
    /// Uses the same numbers as UnlockTypes for units and traps; 2 is not listed and is refused.
    /// </summary>
    public static readonly NameTable InitUnitTypes = new("unit type", true, ("MONSTER", 1), ("TRAP", 3));

    public static readonly NameTable AchieveTypes = new("achievement type", true,
        ("STAGE_CLEAR", 1), ("LOVE_MONSTER", 2), ("LOVE_TRAP", 3), ("STAGE_CLEAR_EX", 4));

    /// <summary>
    /// Open, so a type without a name can still be written as a number.
    /// </summary>
    public static readonly NameTable UpgradeTypes = new("upgrade type", false,
        ("UNIT", 1), ("TRAP", 2), ("MISC", 3), ("POWER", 4));

    /// <summary>
    /// Codes 0 to 11 by position. The prefix is part of the name: POWER_THUNDER is 8 here, while
    /// THUNDER is 0 among the powers.
    /// </summary>
    public static readonly NameTable UpgradeIds = NameTable.Sequence("upgrade id",
        "UNIT_SLIME", "UNIT_ZOMBIE", "UNIT_EVILEYES", "UNIT_LAMIA", "UNIT_PUMPKIN", "UNIT_MINOTAUR", "UNIT_VAMPIRE",
        "TRAP_SPIKE", "POWER_THUNDER", "POWER_HEALING", "MISC_SOULUP", "MISC_GOLDUP");

    /// <summary>
    /// These names are lower case and must be written so in the content.
    /// </summary>
    public static readonly NameTable Speech = new("speech", false,
        ("summon", 3001), ("select", 3002), ("wait", 3003), ("encount", 3004), ("dead", 3005),
        ("kill", 3006), ("surprise", 3007), ("rank1", 3008), ("rank2", 3009));

    /// <summary>
    /// Open, so a script may use a trigger number without a name. MISSION has the same number, 805,
    /// as the command of that name.
    /// </summary>
    public static readonly NameTable Triggers = new("trigger", false,
        ("START_CREATION", 901), ("AUTO", 902), ("NEXT", 903), ("SELECT", 904), ("MENU", 905),
        ("START_BATTLE", 906), ("WAIT", 907), ("UNIT_TUTORIAL", 908), ("CLOSE_MENU", 909),
        ("CHARGED_POWER", 910), ("BATTLE_END", 911), ("TUTORIAL", 912), ("TRAP_TUTORIAL", 913),
        ("MISSION", 805));

    /// <summary>
    /// Closed, unlike the triggers: a command number that is not listed is an error, since the
    /// command decides how the operand is read.
    /// </summary>
    public static readonly NameTable Commands = new("command", true,
        ("EVENT_ID", 600), ("NONE", 800), ("FACE", 801), ("TEXT", 802), ("HEADER", 803), ("TUT_IMG", 804),
        ("MISSION", 805), ("VISIBLE", 806), ("UNIT_IMG", 807), ("UNLOCK", 808), ("SPEED", 809), ("EMOTE", 810),
        ("NOTE", 811), ("SYSUNLOCK", 812), ("SCROLL_X", 813), ("SCROLL_Y", 814), ("RESET_FOCUS", 815),
        ("UNLOCK_POWER", 816), ("CREATE_ANIMOBJ", 817), ("PUSH_ANIMOBJ_ANIM", 818), ("CALL_TUT", 819),
        ("MARKER_X", 820), ("MARKER_Y", 821), ("SCENE_BATTLE", 822), ("CALL_TUT_MONS", 823),
        ("CALL_TUT_TRAP", 824), ("SETANIM_TRG", 825), ("SETANIM", 826), ("TUT_BG", 827), ("MARKER_BTN", 828));

    /// <summary>
    /// Script flags are 701 and 702, not 1 and 0, so they cannot be swapped with the yes and no of
    /// TextUtil.
    /// </summary>
    public static readonly NameTable Flags = new("flag", false, ("TRUE", 701), ("FALSE", 702));

    /// <summary>
    /// The screen buttons MARKER_BTN points at: the main-menu commands, the stage information, the lord
    /// powers (POWER_THUNDER ...), the resource bar (SYSTEM, SPEED_1..3, PAUSE), the mana gauge, the treasure
    /// menu's draws (LOTTERY_ONE, LOTTERY_TEN) and the
    /// entries of the unit lists (UNIT_GREENSLIME ..., TRAP_SPIKE ...); NONE clears the marker.
    /// </summary>
    public static readonly NameTable MarkerTargets = new("button", true,
        new[]
        {
            ("NONE", Grimbo.Model.Meta.MarkerTarget.NONE), ("DIG", Grimbo.Model.Meta.MarkerTarget.DIG),
            ("WALL", Grimbo.Model.Meta.MarkerTarget.WALL), ("SUMMON", Grimbo.Model.Meta.MarkerTarget.SUMMON),
            ("TRAP", Grimbo.Model.Meta.MarkerTarget.TRAP), ("TREASURE", Grimbo.Model.Meta.MarkerTarget.TREASURE),
            ("OPEN", Grimbo.Model.Meta.MarkerTarget.OPEN), ("STAGE_INFO", Grimbo.Model.Meta.MarkerTarget.STAGE_INFO),
            ("SYSTEM", Grimbo.Model.Meta.MarkerTarget.SYSTEM), ("SPEED_1", Grimbo.Model.Meta.MarkerTarget.SPEED_1),
            ("SPEED_2", Grimbo.Model.Meta.MarkerTarget.SPEED_2), ("SPEED_3", Grimbo.Model.Meta.MarkerTarget.SPEED_3),
            ("PAUSE", Grimbo.Model.Meta.MarkerTarget.PAUSE), ("MANA", Grimbo.Model.Meta.MarkerTarget.MANA),
            ("LOTTERY_ONE", Grimbo.Model.Meta.MarkerTarget.LOTTERY_ONE), ("LOTTERY_TEN", Grimbo.Model.Meta.MarkerTarget.LOTTERY_TEN),
        }
        .Concat(Powers.AllNames.Select(n => ("POWER_" + Strip(n), Grimbo.Model.Meta.MarkerTarget.POWER + Value(Powers, n))))
        .Concat(Monsters.AllNames.Select(n => ("UNIT_" + n, Grimbo.Model.Meta.MarkerTarget.LIST_MONSTER + Value(Monsters, n))))
        .Concat(Traps.AllNames.Select(n => ("TRAP_" + n, Grimbo.Model.Meta.MarkerTarget.LIST_TRAP + Value(Traps, n))))
        .ToArray());

    /// <summary>
    /// Looks up a code while MarkerTargets is being built. The names come from the same table, so
    /// the -1 is not reached there.
    /// </summary>
    static int Value(NameTable t, string name) => t.TryParse(name, out int v) ? v : -1;

    // POWER_5 and POWER_6 keep their names (POWER_POWER_5 would read badly).
    static string Strip(string power) => power.StartsWith("POWER_", StringComparison.Ordinal) ? power[6..] : power;

    /// <summary>
    /// Open, so flags beyond the six named ones can be given by number; the table does not check
    /// them against NUMOF_SYSUNLOCK.
    /// </summary>
    public static readonly NameTable SysUnlocks = new("system unlock", false,
        ("TREASURE", 0), ("GACHA_10", 1), ("DIG", 2), ("WALL", 3), ("SUMMON", 4), ("TRAP", 5));

    /// <summary>Menu types sent with the menu triggers.</summary>
    public static readonly NameTable Menus = new("menu", false,
        ("NONE", 0), ("DIG", 1), ("WALL", 2), ("SUMMON", 3), ("TRAP", 4), ("TREASURE", 5), ("OPEN", 6),
        ("UNIT", 9), ("POWER", 11), ("INFO", 12), ("BATTLE", 13));

    /// <summary>Number of system-unlock flags the player progress keeps.</summary>
    public const int NUMOF_SYSUNLOCK = 30;
}
