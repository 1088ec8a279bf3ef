/*
 * Pins down how GachaEngine draws: which rarity a random number gives, which kinds each rarity's
 * pool holds, what a draw costs and what it does to the player's progress. Data packs small
 * monster and trap tables by hand where a test needs empty pools, while the other tests run over
 * ShippedFiles.Data. Make pairs an engine with the UserData it charges, so a test rolls on the one
 * and reads gems, levels and plus values from the other. The tests that check frequencies call
 * GameMath.Seed before rolling, so that their ranges are held against one repeatable run of
 * numbers.
 */
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Tests.Data;
using static Grimbo.Model.Meta.GachaEngine;

namespace Grimbo.Model.Tests.Meta;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, and these tests seed
/// their random numbers through the static GameMath.
/// </summary>
[Collection(DebugLogCollection.Name)]
public class GachaEngineTests
{
    /// <summary>Kinds by (rarity, drawable): a data set whose boss pool may be empty, or that has nothing drawable at all.</summary>
    static GameData Data((int Rarity, bool Gacha)[] monsters, (int Rarity, bool Gacha)[] traps)
    {
        // Writes the row count and then one record per kind, in which only the rarity and the
        // drawable flag vary. A kind's ID is its place in the array, so the second trap has ID 1.
        // The fields must keep the order and number that GameData.Load reads.
        static byte[] Table(IEnumerable<(int Rarity, bool Gacha)> kinds)
        {
            var list = kinds.ToList();
            var b = new Bin().I(list.Count);
            foreach (var (r, g) in list)
                b.S("k").I(100, 200, 50, 30, 0, 1, 60, 10, 5, 1)
                    .I(1, 1, 1, 1, 0, 0, 100, r, g ? 1 : 0, 1, 5, 1, 3)
                    .I(0, 0, 0, 0, 0, 0).I(1).S("説明").I(0);
            return b.ToArray();
        }
        var src = new MemoryResourceSource();
        src.Add(GameData.PATH_MONSTER, Table(monsters));
        src.Add(GameData.PATH_TRAP, Table(traps));
        return GameData.Load(src);
    }

    static (GachaEngine Gacha, UserData User) Make(GameData data, int gems = 0, bool tenUnlocked = true)
    {
        // Storage and calendar are new for each call, so no test sees the progress of another.
        var user = new UserData(data, new MemoryStorage(), new FixedCalendar(2026, 12, 23)) { Gems = gems };
        // Without this unlock a single draw gives a fixed unit instead of a random one, so tests
        // of the chances need it.
        if (tenUnlocked) user.UnlockSys(UserData.SYS_UNLOCK_GACHA_10);
        return (new GachaEngine(data, user), user);
    }

    /// <summary>
    /// Monsters and traps are numbered separately, so the type has to pick the table before the ID
    /// means anything: ID 1 can be either.
    /// </summary>
    static int RarityOfResult(GameData d, GachaResult r) =>
        (r.Type == Unit.TRAP ? d.getTrap(r.ID) : d.getMonster(r.ID))!.Rarity;

    // The 1/100 grain: r is 0..99. Boss is r = 0, gold 1..3, silver 4..14, bronze the rest; a
    // rewarded draw turns every bronze into silver.
    [Theory]
    [InlineData(0, Unit.BOSS, Unit.BOSS)]
    [InlineData(1, Unit.GOLD, Unit.GOLD)]
    [InlineData(3, Unit.GOLD, Unit.GOLD)]
    [InlineData(4, Unit.SILVER, Unit.SILVER)]
    [InlineData(14, Unit.SILVER, Unit.SILVER)]
    [InlineData(15, Unit.BRONZE, Unit.SILVER)]
    [InlineData(99, Unit.BRONZE, Unit.SILVER)]
    public void The_rarity_cut_offs(int r, int paid, int rewarded)
    {
        Assert.Equal(paid, RarityOf(GACHA_TYPE.SHOT_1, r));
        Assert.Equal(paid, RarityOf(GACHA_TYPE.SHOT_10, r));
        // At r = 15 a paid draw is bronze and a rewarded one silver; below 15 the two agree, so
        // the reward does not raise the chance of gold or boss.
        Assert.Equal(rewarded, RarityOf(GACHA_TYPE.SHOT_REWARD, r));
    }

    [Fact]
    public void Pools_hold_the_drawable_kinds_of_a_rarity_monsters_first_in_id_order()
    {
        var d = ShippedFiles.Data;
        var (g, _) = Make(d);
        for (int rarity = Unit.BRONZE; rarity <= Unit.BOSS; rarity++)
        {
            // Assert.Equal compares the two sequences element by element, so the order of the pool
            // is tested along with its members.
            var expect = d.Monsters.Where(u => u.Rarity == rarity && u.IsGacha).Select(u => (Unit.MONSTER, u.getUnitID()))
                .Concat(d.Traps.Where(u => u.Rarity == rarity && u.IsGacha).Select(u => (Unit.TRAP, u.getUnitID())));
            Assert.Equal(expect, g.Pool(rarity));
        }
        // The lord and the reaper are never drawn.
        Assert.DoesNotContain(g.Pool(Unit.BOSS).Concat(g.Pool(Unit.GOLD)), p => p == (Unit.MONSTER, Unit.UNIT_DEATH) || p == (Unit.MONSTER, Unit.UNIT_GRIMBO));
    }

    [Fact]
    public void Draw_frequencies_follow_the_rarities_and_rewarded_draws_are_never_bronze()
    {
        var d = ShippedFiles.Data;
        var (g, user) = Make(d, gems: 1_000_000);
        GameMath.Seed(42);
        var paid = new int[6];
        for (int i = 0; i < 1000; i++)
            foreach (var r in g.Roll(GACHA_TYPE.SHOT_10)) paid[RarityOfResult(d, r)]++;
        // The price is taken once per roll of ten, so 1000 rolls are charged and not 10000 draws.
        Assert.Equal(1_000_000 - 1000 * COST_SHOT_10, user.Gems);
        // 10000 draws: 1 %, 3 %, 11 %, 85 %, each within a little of its share.
        Assert.InRange(paid[Unit.BOSS], 60, 140);
        // The expected count is 300 with a standard deviation of about 17, so the range allows
        // roughly four deviations each way; the other ranges are about as wide.
        Assert.InRange(paid[Unit.GOLD], 230, 370);
        Assert.InRange(paid[Unit.SILVER], 980, 1220);
        Assert.InRange(paid[Unit.BRONZE], 8350, 8650);

        var rewarded = new int[6];
        for (int i = 0; i < 2000; i++)
        {
            var r = Assert.Single(g.Roll(GACHA_TYPE.SHOT_REWARD));
            rewarded[RarityOfResult(d, r)]++;
        }
        Assert.Equal(0, rewarded[Unit.BRONZE]);
        // The 85 % of bronze joins the 11 % of silver, so about 96 % of 2000 draws, or 1920, are
        // silver.
        Assert.InRange(rewarded[Unit.SILVER], 1800, 1960);
        // Roll counts rewarded draws but does not stop at the daily limit; a caller has to ask
        // canRollRewardGacha for that.
        Assert.Equal(2000, user.RewardGachaCount);
    }

    [Fact]
    public void Before_the_ten_draw_a_single_draw_always_gives_the_pumpkin()
    {
        // At 50 gems a draw, 120 gems pay for two draws and leave 20, too few for a third.
        var (g, user) = Make(ShippedFiles.Data, gems: 120, tenUnlocked: false);
        var first = Assert.Single(g.Roll(GACHA_TYPE.SHOT_1));
        Assert.Equal((Unit.MONSTER, Unit.UNIT_PUMPKIN, true), (first.Type, first.ID, first.IsNew));
        Assert.Equal((70, 1, 0), (user.Gems, user.GetUnitLV(Unit.UNIT_PUMPKIN), user.GetUnitPlus(Unit.UNIT_PUMPKIN)));
        var second = Assert.Single(g.Roll(GACHA_TYPE.SHOT_1));
        Assert.False(second.IsNew);
        // The pumpkin is silver: a duplicate raises its plus by 3.
        Assert.Equal((20, 3), (user.Gems, user.GetUnitPlus(Unit.UNIT_PUMPKIN)));
        // Twenty gems pay for nothing: the draw is refused and takes nothing.
        Assert.Empty(g.Roll(GACHA_TYPE.SHOT_1));
        Assert.Equal(20, user.Gems);
    }

    [Fact]
    public void A_ten_draw_spends_exactly_its_price_and_an_owned_gold_kind_raises_its_plus_by_five()
    {
        // The gold trap with ID 1 is the only drawable kind, so whatever rarity comes up the
        // result is known and no seed is needed.
        var d = Data([(Unit.GRIMBO, false), (Unit.BRONZE, false)], [(Unit.BRONZE, false), (Unit.GOLD, true)]);
        var (g, user) = Make(d, gems: 500);
        var results = g.Roll(GACHA_TYPE.SHOT_10);
        Assert.Equal(10, results.Count);
        // Holding exactly the price is enough to be allowed the draw.
        Assert.Equal(0, user.Gems);
        // Every draw falls back to the one gold trap: new once, then plus 5 for each of the other nine.
        Assert.All(results, r => Assert.Equal((Unit.TRAP, 1), (r.Type, r.ID)));
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], results.Select(r => r.IsNew));
        // Nine duplicates at 5 each make 45, while the level stays at 1.
        Assert.Equal((1, 45), (user.GetTrapLV(1), user.GetTrapPlus(1)));
    }

    [Fact]
    public void An_empty_rarity_draws_from_the_nearest_one_and_with_nothing_drawable_nobody_pays()
    {
        // Bronze and boss pools are empty: bronze draws (85 %) come from silver, boss draws from gold.
        var d = Data([(Unit.GRIMBO, false), (Unit.SILVER, true), (Unit.GOLD, true)], [(Unit.BRONZE, false)]);
        var (g, user) = Make(d, gems: 50 * 400);
        GameMath.Seed(7);
        var got = new int[6];
        for (int i = 0; i < 400; i++) got[RarityOfResult(d, Assert.Single(g.Roll(GACHA_TYPE.SHOT_1)))]++;
        Assert.Equal(0, user.Gems);
        Assert.Equal(400, got[Unit.SILVER] + got[Unit.GOLD]);
        // Gold collects its own 3 % and the 1 % of the empty boss pool, so about 16 of 400 draws
        // are expected.
        Assert.InRange(got[Unit.GOLD], 6, 32);

        var none = Data([(Unit.GRIMBO, false), (Unit.BRONZE, false)], [(Unit.SILVER, false)]);
        // The gems would cover a ten draw, so the refusal can only come from the empty pools.
        var (empty, poor) = Make(none, gems: 500);
        Assert.NotNull(empty.CheckRoll(GACHA_TYPE.SHOT_10));
        Assert.Empty(empty.Roll(GACHA_TYPE.SHOT_10));
        Assert.Empty(empty.Roll(GACHA_TYPE.SHOT_REWARD));
        Assert.Equal((500, 0), (poor.Gems, poor.RewardGachaCount));
    }

    [Fact]
    public void The_unlock_draw_hands_out_the_beaten_waves_units_and_traps_only()
    {
        var d = ShippedFiles.Data;
        var user = new UserData(d, new MemoryStorage(), new FixedCalendar(2026, 12, 23));
        WaveDataOne? wave = null;
        // The lambda reads the variable at each call, so assigning wave below changes what the
        // next unlock draw gives.
        var g = new GachaEngine(d, user, () => wave);

        // Stage 1, first wave: the thunder power (not a draw) and the zombie.
        wave = d.getWaveData(0, 0)!.getWaveData(0);
        var r = Assert.Single(g.Roll(GACHA_TYPE.SHOT_UNLOCK));
        Assert.Equal((Unit.MONSTER, Unit.UNIT_ZOMBIE, true), (r.Type, r.ID, r.IsNew));
        Assert.Contains(Unit.UNIT_ZOMBIE, user.UnlockUnits);
        Assert.False(g.IsOpenedAll());
        // Opening the returned result changes the engine's own answer, because Roll hands out the
        // same object that the engine keeps.
        r.Open();
        Assert.True(g.IsOpenedAll());
        // Moves on to the next new result, which GetUnlockResult then returns; with one new unit
        // the second call gives false.
        Assert.True(g.NextNewUnlock());
        Assert.Equal(r, g.GetUnlockResult());
        Assert.Equal(d.getMonster(Unit.UNIT_ZOMBIE)!.getName() + "が\n仲間になりました！", g.UnlockText(r));
        Assert.False(g.NextNewUnlock());

        // Stage 2, third wave: an area only: no results, nothing to announce.
        wave = d.getWaveData(0, 1)!.getWaveData(2);
        Assert.Empty(g.Roll(GACHA_TYPE.SHOT_UNLOCK));
        Assert.True(g.IsOpenedAll());
        Assert.False(g.NextNewUnlock());
    }

    [Fact]
    public void The_rewarded_draw_counter_belongs_to_its_day()
    {
        // The last day of the year is used because both month and day numbers fall at the next
        // date, which must still count as a new day.
        var cal = new FixedCalendar(2026, 12, 31);
        var d = ShippedFiles.Data;
        var user = new UserData(d, new MemoryStorage(), cal);
        var g = new GachaEngine(d, user);
        for (int i = 0; i < 3; i++)
        {
            user.checkRewardGachaTime();
            Assert.True(user.canRollRewardGacha());
            g.Roll(GACHA_TYPE.SHOT_REWARD);
        }
        // Three rewarded draws use up the day.
        user.checkRewardGachaTime();
        Assert.False(user.canRollRewardGacha());
        cal.Date = (2027, 1, 1);
        // This call is what resets the count, so it has to come before canRollRewardGacha is
        // asked.
        user.checkRewardGachaTime();
        Assert.True(user.canRollRewardGacha());
        Assert.Equal(0, user.RewardGachaCount);
    }
}
