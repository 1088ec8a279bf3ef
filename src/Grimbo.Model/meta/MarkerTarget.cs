using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Meta;

/// <summary>
/// The screen buttons a tutorial can point at (the operand of <see cref="EventScript.SCP_MARKER_BTN"/>).
/// A main-menu command button is its command's number; the others sit in ranges of their own. The
/// screens find the button of an id; the commands tell the scripts when the player has used it.
/// </summary>
public static class MarkerTarget
{
    /// <summary>No button (the script clears its marker).</summary>
    public const int NONE = -1;

    // Main-menu buttons: the command's number (MENU_DIG 1 ... MENU_OPEN 6).
    public const int DIG = MAINMENU.MENU_DIG;
    public const int WALL = MAINMENU.MENU_WALL;
    public const int SUMMON = MAINMENU.MENU_SUMMON;
    public const int TRAP = MAINMENU.MENU_TRAP;
    public const int TREASURE = MAINMENU.MENU_TREASURE;
    public const int OPEN = MAINMENU.MENU_OPEN;

    /// <summary>The stage-information button of the main menu.</summary>
    public const int STAGE_INFO = MAINMENU.MENU_INFO;

    /// <summary>A lord-power button: POWER + the power's id.</summary>
    public const int POWER = 100;

    /// <summary>A resource-bar button: BAR + its id (0 system, 1 to 3 the speeds, 4 pause).</summary>
    public const int BAR = 200;
    public const int SYSTEM = BAR;
    public const int SPEED_1 = BAR + 1;
    public const int SPEED_2 = BAR + 2;
    public const int SPEED_3 = BAR + 3;
    public const int PAUSE = BAR + 4;

    /// <summary>The mana gauge of the battle menu (its orbs).</summary>
    public const int MANA = 300;

    /// <summary>The treasure menu's buttons: one box, ten boxes.</summary>
    public const int LOTTERY_ONE = 310;
    public const int LOTTERY_TEN = 311;

    /// <summary>A monster's entry in the summon list: LIST_MONSTER + the monster's id.</summary>
    public const int LIST_MONSTER = 400;

    /// <summary>A trap's entry in the trap list: LIST_TRAP + the trap's id.</summary>
    public const int LIST_TRAP = 500;

    /// <summary>
    /// The button a command stands for, or <see cref="NONE"/>: pressing it is what uses a marker on it.
    /// <paramref name="kind"/> is the monster or trap chosen in a list (−1 while the list is open).
    /// </summary>
    public static int OfCommand(int menuType, int menuId, int kind) => menuType switch
    {
        MAINMENU.MENU_SUMMON when menuId >= 0 => kind >= 0 ? LIST_MONSTER + kind : NONE,
        MAINMENU.MENU_TRAP when menuId >= 0 => kind >= 0 ? LIST_TRAP + kind : NONE,
        >= MAINMENU.MENU_DIG and <= MAINMENU.MENU_OPEN => menuType,
        MAINMENU.MENU_GRIMBOPOWER => POWER + menuId,
        _ => NONE,
    };

    /// <summary>A known button id (for the content checker and the screens).</summary>
    public static bool IsValid(int id, int monsters, int traps, int powers) => id switch
    {
        NONE => true,
        >= DIG and <= OPEN => true,
        STAGE_INFO => true,
        >= POWER and < BAR => id - POWER < powers,
        >= BAR and <= PAUSE => true,
        MANA or LOTTERY_ONE or LOTTERY_TEN => true,
        >= LIST_MONSTER and < LIST_TRAP => id - LIST_MONSTER < monsters,
        >= LIST_TRAP and < 600 => id - LIST_TRAP < traps,
        _ => false,
    };
}
