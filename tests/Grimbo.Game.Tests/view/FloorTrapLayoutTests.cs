using Grimbo.Engine.Anim;
using Grimbo.Engine.Scene;
using Grimbo.Game.App;
using Grimbo.Game.Tests.Screens;
using Grimbo.Game.Ui;
using Grimbo.Game.View;

namespace Grimbo.Game.Tests.View;

/// <summary>
/// Flat traps are readable wherever they lie: the wall top of the row below covers the lower half of a
/// cell, so a plate there is lifted onto the floor that shows.
/// </summary>
public class FloorTrapLayoutTests
{
    [Fact]
    public void Flat_traps_over_a_wall_are_lifted_clear_of_its_top_and_drawn_in_front_of_the_wall_above()
    {
        using var game = new GameHarness(seed: 1);
        // The first stage's bot dungeon: spikes in the one-cell corridors, at their corners and in a column.
        var script = new WatchScript(game.Session.Driver!, game.Session.Systems, 0, 0, 0, 1);
        for (int i = 0; i < 30000 && script.Phase < WatchScript.PHASE_SHOW && script.Error == null; i++)
        {
            game.Frame();
            script.Step();
        }
        Assert.Null(script.Error);
        game.Frames(2);

        var world = game.Session.World;
        var map = world.Map!;
        var draw = UiContext.World;
        draw.BuildDrawList();
        var order = new Dictionary<Renderer, int>();
        for (int i = 0; i < draw.DrawCount; i++) order[draw.GetDrawn(i)] = i;
        int Last(WallBehaviour tile) => tile.Object.Components.OfType<Renderer>().Concat(tile.Overlays).Max(r => order.GetValueOrDefault(r, -1));

        var seen = new HashSet<string>();
        foreach (var (u, sprite) in world.Sprites)
        {
            if (!sprite.IsFloorTrap) continue;
            int x = u.getMapX(), y = u.getMapY();
            // Where the plate's centre is drawn, in game units (the spike's plate is 30 high about its centre).
            float centre = 244f - sprite.Object.LocalPosition.Y;
            bool wallBelow = map.isWall(x, y + 1), wallAbove = map.isWall(x, y - 1);
            bool unitAbove = world.Sprites.Keys.Any(o => o != u && o.getIsActive() && o.getMapX() == x && o.getMapY() == y - 1);
            if (!wallBelow)
            {
                seen.Add("open below");
                Assert.Equal(32f * y + 16f, centre);
                continue;
            }
            if (unitAbove)
            {
                // A unit of ours keeps the cell above; the lower plate takes the cut.
                seen.Add("under a unit");
                Assert.Equal(32f * y + 16f, centre);
                continue;
            }
            // The wall below starts 16 units into the cell: the whole plate ends above it.
            Assert.True(centre + 15f <= 32f * y + 16f, $"the trap at ({x},{y}) reaches into the wall top below");
            var anim = sprite.Instance!;
            if (wallAbove)
            {
                seen.Add("one-cell corridor");
                Assert.True(order[anim] > Last(world.TileAt(x, y - 1)!), $"the wall above covers the trap at ({x},{y})");
            }
            else seen.Add("open above");
            Assert.True(order[anim] < Last(world.TileAt(x, y + 1)!), $"the trap at ({x},{y}) is drawn over the wall below");
        }
        Assert.Contains("one-cell corridor", seen);
        Assert.Contains("open below", seen);
    }
}
