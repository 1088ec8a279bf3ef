using Grimbo.Model.AI;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Tests.Data;
using Grimbo.Model.Tests.Units;
using Grimbo.Model.Units;

namespace Grimbo.Model.Tests.AI;

/// <summary>
/// A brain reuses its maps: each search puts back only the cells the last one wrote, and a sight search
/// whose inputs are unchanged since it last found nobody is not walked again. Whatever changed in
/// between, a search must give what a brand-new brain's search gives.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class RepeatedSearchTests
{
    static readonly string?[] Rows =
    [
        null,
        "#.........................#",
        "#.#######.#######.#######.#",
        "#.#######.#######.#######.#",
        "#.........................#",
        "#########.######.##########",
        "#########.######.##########",
        "#########.................#",
    ];

    // Each change is made after a search from (9, 4) that found nobody.
    public static TheoryData<string> Changes() =>
        ["nothing", "a hero steps in", "a hidden spot is dug open", "the sight grows", "the unit moves", "a hero comes and goes"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_search_after_a_change_matches_a_fresh_brain(string change)
    {
        var w = AIWorld.On(Rows, d => d.Set(Unit.MONSTER, 1, new Kind { Sight = 6 }));
        var m = w.Place(Unit.MONSTER, 1, 9, 4);
        var ai = AIWorld.AI(m);
        // A first search with somebody in sight lays a target fill, then a quiet one: both leave cells behind.
        var passer = w.HeroAt(0, 12, 4);
        Assert.True(ai.SightMap.searchEnemy(false));
        passer.mIsAlive = false;
        w.RebuildOccupancy();
        Assert.False(ai.SightMap.searchEnemy(false));

        switch (change)
        {
            case "a hero steps in": w.HeroAt(0, 9, 6); break;
            case "a hidden spot is dug open": w.Map.Dig(10, 5); w.RebuildSightWeightMaps(); break;
            case "the sight grows": m.Sight = 9; break;
            case "the unit moves": m.setPos(10 * 32, 4 * 32); w.RebuildOccupancy(); break;
            case "a hero comes and goes":
                var h = w.HeroAt(0, 7, 4);
                Assert.True(ai.SightMap.searchEnemy(false));
                h.mIsAlive = false;
                w.RebuildOccupancy();
                break;
        }

        var fresh = new AIEngine(m, w);
        ulong seed = 7;
        GameMath.Seed(seed);
        bool found = ai.SightMap.searchEnemy(false);
        GameMath.Seed(seed);
        bool freshFound = fresh.SightMap.searchEnemy(false);
        Assert.Equal(freshFound, found);
        Assert.Same(fresh.SightMap.TargetUnit, ai.SightMap.TargetUnit);
        Assert.Equal(fresh.SightMap.Cells.ToArray(), ai.SightMap.Cells.ToArray());
        Assert.Equal(change == "a hero steps in", found);
    }

    [Fact]
    public void Range_checks_and_routes_put_back_what_the_last_one_wrote()
    {
        var w = AIWorld.On(Rows, d => d.Set(Unit.MONSTER, 1, new Kind { Sight = 6, Range = 3, AtkType = Unit.ATKTYPE_POINT }));
        var m = w.Place(Unit.MONSTER, 1, 9, 4);
        var ai = AIWorld.AI(m);
        ai.isAttackRanged();
        ai.createStepMapForHomePos();
        m.setPos(17 * 32, 7 * 32);
        m.mHomeX = 17;
        m.mHomeY = 7;
        ai.isAttackRanged();
        ai.createStepMapForHomePos();

        var fresh = new AIEngine(m, w);
        fresh.isAttackRanged();
        fresh.createStepMapForHomePos();
        Assert.Equal(fresh.RangeMap.Cells.ToArray(), ai.RangeMap.Cells.ToArray());
        Assert.Equal(fresh.StepMap.Cells.ToArray(), ai.StepMap.Cells.ToArray());
    }
}
