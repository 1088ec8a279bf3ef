using Grimbo.Engine.Host;
using Grimbo.Game.Screens;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Units;

namespace Grimbo.Game.Tests.Screens;

/// <summary>The creation mode's menu, unit list and unit card, and a battle with the gate window and the lord's powers, by taps.</summary>
public class PlayScreenTests
{
    [Fact]
    public void The_menu_switches_commands_shows_their_instructions_and_answers_a_refusal_and_a_confirmation()
    {
        using var game = new GameHarness();
        game.StartStage();
        var main = game.Main;
        Assert.True(game.Until(() => game.Find("menu.dig") is { IsEnabled: true }));
        // The treasure is still locked at the first stage: its button takes no taps.
        Assert.False(game.Button("menu.treasure").IsEnabled);
        game.TapAt(game.Button("menu.treasure").ViewCentre);
        game.Frames(GameHarness.TAP_FRAMES);
        Assert.Equal(MAINMENU.MENU_NONE, main.MenuType);

        game.Tap("menu.dig");
        // The devil has something to say about each first step; read it and go on.
        game.ReadEvents();
        Assert.Equal(MAINMENU.MENU_DIG, main.MenuType);
        Assert.Contains(GrimboMain.MSG_DIG, game.Listing.Texts);
        // A tap on a corridor (nothing to dig there) is refused over the cell, in the model's words.
        var map = game.Session.Stage!.getDungeon().Map;
        var road = game.VisibleCell((x, y) => map.getMap(x, y) == Model.Dungeon.DungeonMap.MAP_ROAD && !map.isPossibleToDig(x, y));
        game.TapAt(game.CellPoint(road.X, road.Y));
        game.Frame();
        Assert.Equal(GrimboMain.MSG_CANNOT_DIG, game.Screens.Find<MessagePopUp>()?.Message);
        // Pressing the command again ends it; Escape ends it too.
        game.Tap("menu.dig");
        Assert.Equal(MAINMENU.MENU_NONE, main.MenuType);
        game.Tap("menu.wall");
        game.ReadEvents();
        game.Key(HostKeys.Escape);
        Assert.Equal(MAINMENU.MENU_NONE, main.MenuType);

        // The gate stays shut while the devil's missions are open: the model asks for them in a pop-up.
        Assert.True(main.Missions!.IsMissionActive());
        game.Tap("menu.gate");
        var pop = game.Screens.Find<ConfirmPopUp>();
        Assert.Equal(GrimboMain.CONFIRM_MISSIONS, pop?.Kind);
        game.Tap("popup.ok");
        Assert.True(game.Until(() => game.Screens.Find<ConfirmPopUp>() == null, 60));
        Assert.Equal(MAINMENU.MENU_NONE, main.MenuType);
    }

    [Fact]
    public void A_chosen_slot_and_a_tapped_unit_open_the_card_that_removes_and_revives()
    {
        using var game = new GameHarness();
        game.StartStage();
        var main = game.Main;
        var dun = game.Session.Stage!.getDungeon();

        game.Tap("menu.summon");
        game.ReadEvents();
        Assert.True(game.Until(() => game.Screens.Find<UnitListScreen>() is { State: 2 }));
        // Short of souls, the slot is refused with the model's reason and the list stays.
        int souls = dun.Soul;
        dun.Soul = 0;
        game.Tap("unitlist.monster.0");
        Assert.Equal(GrimboMain.MSG_NO_SOUL, game.Screens.Find<MessagePopUp>()?.Message);
        Assert.Equal((MAINMENU.MENU_SUMMON, -1), (main.MenuType, main.MenuID));
        dun.Soul = souls;

        // Choosing the slime closes the list and opens its card; a tap on a free cell places it.
        game.Tap("unitlist.monster.0");
        game.Settle();
        Assert.Equal((MAINMENU.MENU_SUMMON, 0), (main.MenuType, main.MenuID));
        Assert.True(game.Until(() => game.Screens.Find<UnitListScreen>() == null, 60));
        var card = game.Screens.Find<UnitCard>()!;
        Assert.Equal(dun.getUnitSlot(0)!.getName(), card.ShownUnit.getName());
        Assert.Contains(card.ShownUnit.getName(), game.Listing.Texts);
        int placed = dun.NumOfUnits;
        var cell = game.VisibleCell((x, y) => dun.isSettable(x, y));
        game.TapAt(game.CellPoint(cell.X, cell.Y));
        game.Frames(3);
        game.ReadEvents();
        Assert.Equal(placed + 1, dun.NumOfUnits);
        // Placed: the list is back for the next one, and the card went with the slot.
        Assert.Equal((MAINMENU.MENU_SUMMON, -1), (main.MenuType, main.MenuID));
        Assert.True(game.Until(() => game.Screens.Find<UnitListScreen>() is { State: 2 } && game.Screens.Find<UnitCard>() == null, 60));
        game.Key(HostKeys.Escape);
        Assert.Equal(MAINMENU.MENU_NONE, main.MenuType);

        // A tap on the placed slime: its card with the remove button; holding a skill shows what it does.
        var slime = dun.PlayerUnits.Last(u => u.getUnitType() == Unit.MONSTER && u.getUnitID() == Unit.UNIT_GREENSLIME);
        game.TapAt(game.UnitPoint(slime));
        game.ReadEvents();
        Assert.True(game.Until(() => game.Screens.Find<UnitCard>() is { State: 2 } c && c.ShownUnit == slime, 60), game.Listing.ToString());
        Assert.Equal(MAINMENU.MENU_UNITSELECT, main.MenuType);
        var skill = game.Button("card.skill.0").ViewCentre;
        game.Finger.Press(skill.X, skill.Y);
        game.Frames(3);
        Assert.Equal(slime.getSkill(0)!.getName(), game.Screens.Find<UnitCard>()!.Description);
        game.Finger.Release();
        game.Frames(3);
        Assert.Null(game.Screens.Find<UnitCard>()!.Description);

        // Let go of it (Escape), then it falls: its card offers the revival, for its price in souls.
        game.Key(HostKeys.Escape);
        Assert.True(game.Until(() => game.Screens.Find<UnitCard>() == null, 60));
        slime.kill();
        game.TapAt(game.UnitPoint(slime));
        game.ReadEvents();
        Assert.True(game.Until(() => game.Find("card.revive") != null, 60), game.Listing.ToString());
        int before = dun.Soul;
        game.Tap("card.revive");
        Assert.Equal(GrimboMain.CONFIRM_REVIVE, game.Screens.Find<ConfirmPopUp>()?.Kind);
        game.Tap("popup.yes");
        Assert.True(slime.mIsAlive);
        Assert.Equal(before - slime.getReviveCost(), dun.Soul);
        Assert.True(game.Until(() => game.Screens.Find<UnitCard>() == null, 60));

        // Chosen again, it is removed after the question.
        game.TapAt(game.UnitPoint(slime));
        game.ReadEvents();
        Assert.True(game.Until(() => game.Find("card.remove") != null, 60), game.Listing.ToString());
        game.Tap("card.remove");
        Assert.Equal(GrimboMain.CONFIRM_REMOVE, game.Screens.Find<ConfirmPopUp>()?.Kind);
        game.Tap("popup.yes");
        game.ReadEvents();
        Assert.Equal(placed, dun.NumOfUnits);
        Assert.True(game.Until(() => game.Screens.Find<UnitCard>() == null, 60));
    }

    [Fact]
    public void The_gate_window_starts_the_battle_where_the_speed_keys_the_pause_menu_and_a_power_work()
    {
        using var game = new GameHarness();
        game.StartStage();
        var main = game.Main;
        var progress = game.Session.Progress!;
        // The devil's missions are not the subject here; the thunder is unlocked as the first wave gives it.
        main.CanOpenGate_Mission = () => true;
        progress.UnlockPower(GrimboPower.POWER_THUNDER);
        // The story of the battle (its pauses for a page) is not the subject either.
        progress.SetSkipEvent(0, 0, true);

        game.Tap("menu.gate");
        Assert.True(game.Until(() => game.Screens.Find<GateScreen>() is { State: 2 }));
        game.Tap("gate.open");
        game.UntilScene(GrimboMain.SCENE_BATTLE);
        game.ReadEvents();
        var stage = game.Session.Stage!;
        var dun = stage.getDungeon();

        // Speed keys and the pause, shown on the resource bar's buttons.
        game.Settle();
        Assert.True(main.Speed > 0, "the battle never ran");
        game.Key(HostKeys.Digit2);
        Assert.Equal(2, main.Speed);
        game.Key(HostKeys.Space);
        Assert.Equal(0, main.Speed);
        game.Key(HostKeys.Space);
        Assert.Equal(2, main.Speed);
        game.Tap("resource.speed.1");
        Assert.Equal(1, main.Speed);
        // The pause menu holds the battle; Escape goes back to it.
        game.Tap("resource.system");
        Assert.True(game.Until(() => game.Screens.Find<BattleMenuScreen>() is { State: 2 }));
        Assert.Equal(0, main.Speed);
        game.Key(HostKeys.Escape);
        Assert.True(game.Until(() => game.Screens.Find<BattleMenuScreen>() == null, 60));
        Assert.Equal(1, main.Speed);

        // A hero comes in: the report says so. The thunder, armed on its button, strikes him.
        Assert.True(game.Until(() => stage.Heroes.Any(h => h.getIsAlive() && game.Session.World.Sprites.ContainsKey(h)), 1800));
        Assert.Contains(game.Screens.Reports.Lines, l => l.LineKind == ReportLine.Kind.Battle);
        dun.Mana = 3 * GrimboPower.MANA_PER_GAUGE;
        game.Tap("power.0");
        Assert.Equal((MAINMENU.MENU_GRIMBOPOWER, GrimboPower.POWER_THUNDER), (main.MenuType, main.MenuID));
        var hero = stage.Heroes.First(h => h.getIsAlive());
        main.focusToUnit(hero);
        game.Frames(40);
        int mana = dun.Mana;
        game.TapAt(game.UnitPoint(hero));
        game.Frames(2);
        Assert.True(dun.Mana < mana, "the thunder was not cast");
    }

    [Theory]
    // Orbs of 300 mana: full once there, empty before they start, one look per 50 between (250 to 299 already full).
    [InlineData(740, 1, 0)]
    [InlineData(740, 2, 0)]
    [InlineData(740, 3, 3)]
    [InlineData(740, 4, 6)]
    [InlineData(275, 1, 0)]
    [InlineData(0, 1, 6)]
    [InlineData(-50, 1, 6)]
    public void A_mana_orb_shows_how_much_of_its_300_is_there(int mana, int orb, int look) => Assert.Equal(look, MainMenuScreen.OrbLook(mana, orb));
}

/// <summary>What a damaged save can put into the screens is shown within bounds, never a crash.</summary>
public class DamagedValueTests
{
    [Fact]
    public void Negative_counters_show_as_zero_and_the_menus_still_work()
    {
        using var game = new GameHarness();
        game.StartStage();
        var dun = game.Session.Stage!.getDungeon();
        dun.Soul = -50;
        dun.Coins = int.MinValue;
        game.Session.Progress!.Gems = -7;
        dun.NumOfUnits = -3;
        game.Frames(3);
        var bar = game.Screens.Find<ResourceBar>()!;
        var numbers = bar.Object.Children.Select(c => c.GetComponent<Grimbo.Game.View.NumberBehaviour>()).Where(n => n != null).ToList();
        Assert.Equal(3, numbers.Count);
        Assert.All(numbers, n => Assert.Equal(0, n!.Number));
        // The unit list opens over the broken purse; its slots are grey and refused with the model's reason.
        game.Tap("menu.summon");
        game.ReadEvents();
        Assert.True(game.Until(() => game.Screens.Find<UnitListScreen>() is { State: 2 }));
        Assert.Contains(game.Listing.Texts, t => t.EndsWith(" 0/" + dun.UnitCapacity, StringComparison.Ordinal));
        game.Tap("unitlist.monster.0");
        Assert.Equal(GrimboMain.MSG_NO_SOUL, game.Screens.Find<MessagePopUp>()?.Message);
    }
}
