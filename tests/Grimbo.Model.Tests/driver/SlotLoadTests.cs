/*
 * Saves a running game to slot 3, leaves for the title scene and loads the slot again, to check
 * what the load restores and what it resets.
 */
using Grimbo.Model.Driver;
using Grimbo.Model.Tests.Battle;
using Grimbo.Model.Tests.Commands;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Driver;

[Collection(DebugLogCollection.Name)]
public class SlotLoadTests
{
    [Fact]
    public void Loading_a_slot_brings_back_its_game_mode_and_starts_the_unit_lists_from_the_top()
    {
        using var rig = new CommandRig(BattleWorld.BuildData([new WaveSpec(), new WaveSpec()]));
        var m = rig.Main;
        int units = rig.Dungeon.getNumOfPlayerUnits();
        Assert.True(rig.Progress.TrySaveGame(3));

        // The title scene drops the mode to MODE_NONE, and the scroll positions are set off zero,
        // so the values checked after loadGame must come from the load itself.
        m.nextScene(GrimboMain.SCENE_TITLE);
        rig.Until(() => m.Scene == GrimboMain.SCENE_TITLE);
        Assert.Equal(GrimboMain.MODE_NONE, m.getGameMode());
        m.UnitSelectScrollPos = 40f;
        m.TrapSelectScrollPos = 25f;

        Assert.True(rig.Progress.loadGame(3));
        Assert.Equal(GrimboMain.MODE_CREATION, m.getGameMode());
        Assert.Equal((0f, 0f), (m.UnitSelectScrollPos, m.TrapSelectScrollPos));
        Assert.Equal(units, rig.Dungeon.getNumOfPlayerUnits());
    }
}
