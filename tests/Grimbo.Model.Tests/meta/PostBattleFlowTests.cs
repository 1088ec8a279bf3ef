/*
 * Plays a new game headless through StagePlayer, without drawing a screen, and checks the chain of
 * windows that follows a battle. AtResult and AtLove bring a fresh player to a known window; the
 * tests then give the window commands on p.Main and read Flow, DrawResults and Progress after each
 * one. Flow moves on only when a window accepts its closing command, so the commands have to come
 * in the order a player would meet the windows. Every test builds its own player and disposes it,
 * so no progress or storage passes from one test to another.
 */
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Tests.Data;

namespace Grimbo.Model.Tests.Meta;

/// <summary>The windows after a battle, driven through the real driver from a new game.</summary>
[Collection(DebugLogCollection.Name)]
public class PostBattleFlowTests
{
    /// <summary>
    /// The seed is fixed unless a caller passes another, so random draws and battles repeat from
    /// run to run.
    /// </summary>
    static StagePlayer NewPlayer(ulong seed = 1) =>
        new(ShippedFiles.Data, new MemoryResourceSource(ShippedFiles.Files), new PlayOptions { Seed = seed, MaxRetries = 10 });

    /// <summary>The first wave's battle, ended at once as won (or lost), up to its result window.</summary>
    static StagePlayer AtResult(bool won)
    {
        // Boot and PrepareBattle answer null on success, so a failed start stops here and not
        // later in a test about windows.
        var p = NewPlayer();
        Assert.Null(p.Boot());
        Assert.Null(p.PrepareBattle());
        if (won) p.Stage.debug_StageClear();
        else p.Stage.debug_GameOver();
        // The debug call only ends the battle; the result window opens in a later frame and has to
        // be waited for. The player is handed over undisposed, so callers hold it in a using.
        Assert.True(p.WaitFor(() => p.Main.Flow == PostBattleFlow.Result));
        return p;
    }

    [Fact]
    public void A_whole_stage_plays_from_a_new_game_through_every_window()
    {
        using var p = NewPlayer();
        var waves = new List<WaveSummary>();
        Assert.Null(p.Play(waves.Add));
        // One summary arrives per wave, and the stage has three.
        Assert.Equal(3, waves.Count);
        Assert.All(waves, w => Assert.Equal("won", w.Outcome));
        // Every mission of the story was done through the player's commands.
        Assert.Equal([11, 4, 3], waves.Select(w => w.Missions));
        // The counts 11, 4 and 3 equal the lengths of the mission lists for stage 0 in
        // ShippedScriptTests.Waves; a change to the story scripts has to be made in both places.
        Assert.All(waves, w => Assert.Equal(0, w.MissionsAssisted));
        Assert.Equal(["declined the rewarded draw", "declined the rewarded draw", "stage clear"], waves.Select(w => w.Next));
        Assert.Equal(3, waves[^1].Love.Count);
        // These are the first wave's windows. Draw appears twice because the unlock window opens
        // out of the draw and leads back to it before the offer.
        Assert.Equal([PostBattleFlow.Result, PostBattleFlow.Draw, PostBattleFlow.Unlock, PostBattleFlow.Draw, PostBattleFlow.RewardOffer], p.Windows.Take(5));
        Assert.Contains(PostBattleFlow.Love, p.Windows);

        var u = p.Progress;
        Assert.True(u.IsClearStage(0, 0) && u.IsUnlockStage(0, 1) && u.IsSkipEvent(0, 0));
        Assert.Equal(GrimboMain.SCENE_STAGESELECT, p.Main.Scene);
        foreach (int id in (int[])[Unit.UNIT_ZOMBIE, Unit.UNIT_PUMPKIN, Unit.UNIT_EVILEYES]) Assert.Contains(id, u.UnlockUnits);
        Assert.Contains(Unit.TRAP_MISSILE, u.UnlockTraps);
        Assert.True(u.IsUnlockPower(GrimboPower.POWER_THUNDER));
        Assert.DoesNotContain(EventScript.NO_TEXT, p.Pages);
        // Three skips against two summaries that name a declined draw: the offer also came after
        // the last wave, whose summary says "stage clear" instead.
        Assert.Equal(3, p.Analytics.Events.Count(e => e == ("OnRewardGacha", "reward_skip", 1)));
        Assert.Contains(p.Analytics.Events, e => e.Event == "OnAchievement");
        Assert.True(p.Storage.Exists("SaveData" + Grimbo.Model.Persist.UserData.AutoSlot));
    }

    [Fact]
    public void The_reward_experience_is_paid_in_chunks_and_nothing_at_level_fifty()
    {
        using (var p = AtResult(won: true))
        {
            var m = p.Main;
            // The game stands still while the result is shown.
            Assert.Equal(0, m.Speed);
            Assert.True(m.ResultHasBar);
            // Closing is refused until the experience has been paid out.
            Assert.False(m.ResultClose());
            int reward = p.Stage.getWaveEngine().getRewardExp();
            int exp0 = p.Progress.GetUnitExp(Unit.UNIT_GRIMBO);
            m.ResultPayChunk();
            // One chunk is a fiftieth of the reward in whole numbers, so a reward of 120 would add
            // 2.
            Assert.Equal(exp0 + reward / 50, p.Progress.GetUnitExp(Unit.UNIT_GRIMBO));
            // Skipping finishes the payment in one call, which is what lets the window close.
            m.ResultSkip();
            Assert.True(m.ResultFinished);
            Assert.True(m.ResultClose());
            // The first wave unlocks the zombie: the unlock draw comes next.
            Assert.Equal(PostBattleFlow.Draw, m.Flow);
            Assert.Equal(SYSMENU.SYSMENU_GACHA_UNLOCK, m.CurrentSysMenu);
        }
        using (var p = AtResult(won: true))
        {
            // The level is raised after the window has opened, so the bar must follow the level at
            // the time it is asked for.
            p.Progress.UnitLV[Unit.UNIT_GRIMBO] = GrimboMain.RESULT_EXP_LEVEL;
            int exp0 = p.Progress.GetUnitExp(Unit.UNIT_GRIMBO);
            Assert.False(p.Main.ResultHasBar);
            Assert.True(p.Main.ResultFinished);
            // The skip is called although nothing is due, to show that it adds no experience at
            // this level either.
            p.Main.ResultSkip();
            Assert.True(p.Main.ResultClose());
            Assert.Equal(exp0, p.Progress.GetUnitExp(Unit.UNIT_GRIMBO));
        }
    }

    [Fact]
    public void The_rewarded_draw_is_offered_while_the_day_allows_and_only_a_watched_advert_pays()
    {
        using var p = AtResult(won: true);
        var m = p.Main;
        m.ResultSkip();
        m.ResultClose();
        for (int i = 0; i < m.DrawResults.Count; i++) m.DrawOpenBox(i);
        // The wave brought one new unlock: the first call presents it, and the second finds none
        // left.
        Assert.NotNull(m.DrawNextNew());
        Assert.Null(m.DrawNextNew());
        Assert.True(m.DrawFinish());
        Assert.Equal(PostBattleFlow.RewardOffer, m.Flow);
        Assert.True(m.RewardOfferCanWatch());

        // A skipped advert leaves the offer open and pays nothing.
        p.Adverts.HeadlessResult = AdvertResult.Skipped;
        // True only says that the advert was started. Whether it paid shows in Flow and
        // RewardGachaCount.
        Assert.True(m.RewardOfferWatch());
        Assert.Equal(PostBattleFlow.RewardOffer, m.Flow);
        Assert.Equal(0, p.Progress.RewardGachaCount);

        p.Adverts.HeadlessResult = AdvertResult.Finished;
        Assert.True(m.RewardOfferWatch());
        Assert.Equal(PostBattleFlow.Draw, m.Flow);
        var r = Assert.Single(m.DrawResults);
        // Traps and monsters are looked up in separate tables, so the type has to pick the table
        // before the ID means anything.
        Assert.NotEqual(Unit.BRONZE, (r.Type == Unit.TRAP ? ShippedFiles.Data.getTrap(r.ID) : ShippedFiles.Data.getMonster(r.ID))!.Rarity);
        Assert.Equal(1, p.Progress.RewardGachaCount);
        Assert.Equal(("OnRewardGacha", "reward_gacha", 1), p.Analytics.Events[^1]);
        // Boxes first, then on to the next wave; the rewarded draw saved the game.
        Assert.False(m.DrawFinish());
        m.DrawOpenBox(0);
        Assert.True(m.DrawFinish());
        Assert.Equal(PostBattleFlow.None, m.Flow);
        Assert.Equal(GrimboMain.SCENE_NEXTSTAGE, m.NextScene);
        Assert.True(p.Storage.Exists("SaveData" + Grimbo.Model.Persist.UserData.AutoSlot));
    }

    [Fact]
    public void With_three_draws_used_today_the_game_goes_on_without_an_offer()
    {
        using var p = AtResult(won: true);
        var m = p.Main;
        // The count is kept together with the day it belongs to, so both are set; the count alone
        // would not say that the draws were used today.
        p.Progress.rewardGachaCount = 3;
        p.Progress.rewardTimeStamp_Y = 2026;
        p.Progress.rewardTimeStamp_M = 1;
        p.Progress.rewardTimeStamp_D = 1;
        m.ResultSkip();
        m.ResultClose();
        for (int i = 0; i < m.DrawResults.Count; i++) m.DrawOpenBox(i);
        // DrawNextNew was not called here, so open boxes are enough to finish and an unlock not
        // yet shown does not hold the draw back.
        Assert.True(m.DrawFinish());
        Assert.Equal(PostBattleFlow.None, m.Flow);
        Assert.Equal(GrimboMain.SCENE_NEXTSTAGE, m.NextScene);
        // The ended battle does not bring its result back while the screen fades to the next wave.
        int windows = p.Windows.Count;
        for (int i = 0; i < 5; i++) p.Frame();
        Assert.Equal(PostBattleFlow.None, m.Flow);
        // The window list only grows, so an equal count also rules out a window that opened and
        // closed between two frames.
        Assert.Equal(windows, p.Windows.Count);
    }

    /// <summary>The stage's last wave won, up to its love ranking.</summary>
    static StagePlayer AtLove()
    {
        var p = NewPlayer();
        Assert.Null(p.Boot());
        // Two steps lead from wave 0 to wave 2, the last of the stage.
        p.Progress.NextWave();
        p.Progress.NextWave();
        // The first wave's story would have unlocked these systems, but the jump above skips it.
        foreach (int sys in (int[])[2, 3, 4, 5]) p.Progress.UnlockSys(sys);
        Assert.Null(p.PrepareBattle());
        p.Stage.debug_StageClear();
        Assert.True(p.WaitFor(() => p.Main.Flow == PostBattleFlow.Result));
        p.Main.ResultSkip();
        Assert.True(p.Main.ResultClose());
        Assert.Equal(PostBattleFlow.Love, p.Main.Flow);
        return p;
    }

    /// <summary>
    /// Traps and monsters keep their love in separate counters, so the same ID can stand for one of
    /// each.
    /// </summary>
    static int LoveOf(StagePlayer p, Grimbo.Model.Units.BattleUnit u) =>
        u.getUnitType() == Unit.TRAP ? p.Progress.GetTrapLove(u.getUnitID()) : p.Progress.GetUnitLove(u.getUnitID());

    [Fact]
    public void The_love_ranking_after_the_last_wave_gives_the_first_three_ranks_once()
    {
        using var p = AtLove();
        var m = p.Main;
        // The ranking may be longer than three, but LoveRanks limits who is paid.
        Assert.True(m.LoveRanking.Count >= 3);
        Assert.Equal(3, m.LoveRanks);

        var stage = ShippedFiles.Data.getWaveData(0, 0)!;
        int[] expect = [stage.Love1st, stage.Love2nd, stage.Love3rd];
        for (int r = 1; r <= 3; r++)
        {
            var u = m.LoveRanking[r - 1];
            int before = u.getUnitType() == Unit.TRAP ? p.Progress.GetTrapLove(u.getUnitID()) : p.Progress.GetUnitLove(u.getUnitID());
            Assert.Equal(expect[r - 1], m.LoveAward(r));
            int after = u.getUnitType() == Unit.TRAP ? p.Progress.GetTrapLove(u.getUnitID()) : p.Progress.GetUnitLove(u.getUnitID());
            // Love stops at 100: 95 with an award of 10 ends at 100, while LoveAward still returns
            // the full 10.
            Assert.Equal(Math.Min(100, before + expect[r - 1]), after);
            // A rank is paid once; asking again returns 0 and adds nothing.
            Assert.Equal(0, m.LoveAward(r));
        }
        // The rest of the ranking gets nothing.
        Assert.Equal(0, m.LoveAward(4));

        // The last wave unlocks the evil eye: its draw comes before the offer.
        Assert.True(m.LoveNext());
        Assert.Equal((PostBattleFlow.Draw, SYSMENU.SYSMENU_GACHA_UNLOCK), (m.Flow, m.CurrentSysMenu));
        Assert.Equal(Unit.UNIT_EVILEYES, Assert.Single(m.DrawResults).ID);
    }

    [Fact]
    public void Next_pressed_before_the_ranking_has_handed_out_its_love_gives_it_all_the_same()
    {
        using var p = AtLove();
        var m = p.Main;
        var ranked = m.LoveRanking.Take(3).ToList();
        // ToList reads the love now. A lazy query would run only after LoveNext and compare the
        // new values with themselves.
        var before = ranked.Select(u => LoveOf(p, u)).ToList();
        var stage = ShippedFiles.Data.getWaveData(0, 0)!;
        int[] amount = [stage.Love1st, stage.Love2nd, stage.Love3rd];
        // Rank 1 is paid by hand, so LoveNext has to pay ranks 2 and 3 without paying rank 1
        // again.
        Assert.Equal(amount[0], m.LoveAward(1));
        Assert.True(m.LoveNext());
        for (int r = 0; r < 3; r++) Assert.Equal(Math.Min(100, before[r] + amount[r]), LoveOf(p, ranked[r]));
    }

    [Fact]
    public void The_treasure_menu_offers_only_the_draws_the_player_can_pay_for()
    {
        using var p = NewPlayer();
        Assert.Null(p.Boot());
        Assert.True(p.WaitFor(() => p.Main.getGameMode() == GrimboMain.MODE_CREATION && p.Main.SceneState == GrimboMain.STATE_MAIN));
        // The opening story has to be tapped away before the menu is used.
        p.TapEvents();
        var m = p.Main;
        m.GachaMenuOpen();
        Assert.Equal(50, p.Progress.Gems);
        Assert.True(m.GachaMenuCanChoose(1));
        // Both halves run, since the first is false: the draw of ten is shown as unavailable and
        // also refused when chosen anyway.
        Assert.False(m.GachaMenuCanChoose(10) || m.GachaMenuChoose(10));
        Assert.True(m.GachaMenuChoose(1));
        // A single draw costs all 50 gems, which is why line after line below treats the player as
        // unable to pay again.
        Assert.Equal((PostBattleFlow.Draw, 0), (m.Flow, p.Progress.Gems));
        // Back only once every box is open; a paid draw has no next button.
        Assert.False(m.DrawBack() || m.DrawFinish());
        m.DrawOpenBox(0);
        m.DrawOpenBox(0);
        Assert.Equal(SYSMENU.SYSMENU_GACHA_RESULT, m.CurrentSysMenu);
        Assert.True(m.DrawBack());
        Assert.False(m.GachaMenuCanChoose(1) || m.GachaMenuChoose(1));
        m.GachaMenuBack();
        Assert.Equal((PostBattleFlow.None, MAINMENU.MENU_NONE, 1), (m.Flow, m.MenuType, m.Speed));
        Assert.Contains(Unit.UNIT_PUMPKIN, p.Progress.UnlockUnits);
    }

    [Fact]
    public void A_lost_battle_offers_a_retry_with_the_resources_it_started_with()
    {
        using var p = AtResult(won: false);
        var m = p.Main;
        Assert.False(m.ResultWon || m.ResultHasBar);
        // A retry is refused while the result is still open; it belongs to the game over window
        // that follows.
        Assert.False(m.GameOverRetry());
        // With no experience to pay, a lost result closes without a skip.
        Assert.True(m.ResultClose());
        Assert.Equal(PostBattleFlow.GameOver, m.Flow);
        var d = p.Stage.getDungeon();
        // Emptied so that the retry has to restore the soul from mRetrySoul and cannot pass on a
        // value left untouched.
        d.Soul = 0;
        Assert.True(m.GameOverRetry());
        Assert.Equal(d.mRetrySoul, d.Soul);
        Assert.True(p.WaitFor(() => m.getGameMode() == GrimboMain.MODE_BATTLE && m.Scene == GrimboMain.SCENE_BATTLE && m.SceneState == GrimboMain.STATE_MAIN));
        Assert.Equal(StageEngine.BATTLE_MAIN, p.Stage.getBattleState());
        Assert.Equal(PostBattleFlow.None, m.Flow);
    }
}
