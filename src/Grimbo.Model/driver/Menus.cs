/*
 * Holds two separate sets of plain int codes whose values overlap: 2 is MENU_WALL in one and
 * SYSMENU_SAVE in the other, and the compiler accepts either where an int is expected. A stored
 * code therefore means something only together with its set.
 */
namespace Grimbo.Model.Driver;

/// <summary>The player's current main-menu command (<c>MenuType</c>).</summary>
public static class MAINMENU
{
    /// <summary>
    /// Zero, so an int field that was never assigned already reads as this value.
    /// </summary>
    public const int MENU_NONE = 0;
    public const int MENU_DIG = 1;
    public const int MENU_WALL = 2;
    public const int MENU_SUMMON = 3;
    public const int MENU_TRAP = 4;
    public const int MENU_TREASURE = 5;
    public const int MENU_OPEN = 6;
    public const int MENU_SYSMENU = 7;
    public const int MENU_GAMESPEED = 8;
    public const int MENU_UNITSELECT = 9;
    public const int MENU_HERO = 10;
    public const int MENU_GRIMBOPOWER = 11;
    public const int MENU_INFO = 12;
    public const int MENU_BATTLE = 13;
    public const int MENU_BACK = 14;
}

/// <summary>The mode handed between the system screens (<c>CurrentSysMenu</c>).</summary>
public static class SYSMENU
{
    public const int SYSMENU_NONE = 0;
    public const int SYSMENU_MENU = 1;
    public const int SYSMENU_SAVE = 2;
    public const int SYSMENU_SAVE_COMPLETE = 3;
    public const int SYSMENU_LOAD = 4;
    public const int SYSMENU_GACHA_MENU = 5;
    public const int SYSMENU_GACHA1 = 6;
    public const int SYSMENU_GACHA10 = 7;
    public const int SYSMENU_GACHA_RESULT = 8;
    public const int SYSMENU_GACHA_UNLOCK = 9;
    public const int SYSMENU_UNLOCK = 10;
    public const int SYSMENU_NEXTSTAGE = 11;
    public const int SYSMENU_STAGE_SUMMARY = 12;
    /// <summary>
    /// Stands apart from the other GACHA codes, 5 to 9, so a range test over those does not cover
    /// it.
    /// </summary>
    public const int SYSMENU_GACHA_REWARD = 13;
}
