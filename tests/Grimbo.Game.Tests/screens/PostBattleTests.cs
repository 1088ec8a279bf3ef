using Grimbo.Game.Screens;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Tests.Screens;

/// <summary>The windows after a battle, tapped through: result, love ranking, draws, announcement, offer, defeat, treasure menu.</summary>
public class PostBattleTests
{
    /// <summary>A wave of the first stage built by the bot and its battle started, its story read on screen.</summary>
    static void ToBattle(GameHarness game, int wave = 0)
    {
        game.StartStage();
        var p = game.Session.Progress!;
        // As after a first clear: the stage's story is skipped, so nothing covers the windows tested here.
        p.SetSkipEvent(0, 0, true);
        for (int w = 0; w < wave; w++) p.NextWave();
        if (wave > 0)
        {
            // A later wave, started in place: the commands its story would have handed out.
            foreach (int sys in (int[])[2, 3, 4, 5]) p.UnlockSys(sys);
            game.Main.nextScene(GrimboMain.SCENE_NEWGAME);
            game.UntilScene(GrimboMain.SCENE_NEWGAME);
        }
        ReadStory(game);
        new SimBot(game.Main, game.Session.Stage!, () => ReadStory(game)).Build();
        ReadStory(game);
        // Into battle as the gate window's yes does (the devil's lessons are not what is tested here).
        game.Main.confirmGate(true);
        game.UntilScene(GrimboMain.SCENE_BATTLE);
        game.Main.SetSpeed(3);
    }

    /// <summary>Reads every page the story has to say, by taps, until it has been quiet for a second.</summary>
    static void ReadStory(GameHarness game)
    {
        for (int i = 0, calm = 0; i < 1200 && calm < 30; i++)
        {
            if (game.Screens.Find<EventScreen>() != null)
            {
                game.ReadEvents(max: 20);
                calm = 0;
                continue;
            }
            game.Frame();
            calm++;
        }
    }

    static void UntilBattleEnds(GameHarness game)
    {
        Assert.True(game.Until(() => game.Main.Flow == PostBattleFlow.Result, 6000), "the battle did not end\n" + game.Listing);
    }

    [Fact]
    public void A_won_wave_pays_its_experience_leads_to_the_draw_and_the_offer_and_the_next_wave()
    {
        using var game = new GameHarness();
        ToBattle(game);
        var p = game.Session.Progress!;
        // A damaged save's experience: the bar shows it as empty, and the payment adds to it as ever.
        p.UnitExp[Unit.UNIT_GRIMBO] = -1000;
        int exp0 = p.GetUnitExp(Unit.UNIT_GRIMBO);
        UntilBattleEnds(game);
        Assert.True(game.Until(() => game.Screens.Find<ResultScreen>() != null, 5));
        var result = game.Screens.Find<ResultScreen>()!;
        Assert.Equal(ScreenTexts.RESULT_WAVE_CLEAR, result.Logo);

        // OK does nothing until the bar starts; then it pays the rest at once, and one more press goes on.
        int reward = game.Session.Stage!.getWaveEngine().getRewardExp();
        Assert.True(game.Until(() => game.Find("result.ok") != null));
        game.TapAt(game.Button("result.ok").ViewCentre);
        Assert.True(result.StepCount < ResultScreen.BAR_START);
        Assert.Equal(reward, game.Session.Stage!.RewardExp);
        Assert.True(game.Until(() => result.StepCount >= ResultScreen.BAR_START + 3));
        Assert.InRange(game.Session.Stage!.RewardExp, 1, reward - 1);
        for (int i = 0; i < 5 && !game.Main.ResultFinished; i++) game.Tap("result.ok");
        Assert.True(game.Main.ResultFinished);
        Assert.Equal(PostBattleFlow.Result, game.Main.Flow);
        Assert.Equal(exp0 + reward, p.GetUnitExp(Unit.UNIT_GRIMBO) + LevelUpSpent(p));
        game.Tap("result.ok");

        // The first wave hands out the zombie: one box, opened by a touch; the announcement, then next.
        Assert.True(game.Until(() => game.Screens.Find<DrawScreen>() is { State: 2 }), game.Listing.ToString());
        var draw = game.Screens.Find<DrawScreen>()!;
        var box = Assert.Single(draw.Boxes);
        Assert.False(game.Button("draw.next").IsEnabled);
        Assert.True(game.Until(() => box.IsWaiting));
        game.TapAt(box.ViewCentre);
        Assert.True(game.Until(() => game.Screens.Find<UnlockScreen>() is { State: 2 }, 200), game.Listing.ToString());
        Assert.Equal(game.Main.Lottery!.UnlockText(box.Result), game.Screens.Find<UnlockScreen>()!.Message);
        Assert.Equal(Unit.UNIT_ZOMBIE, box.Result.ID);
        game.Tap("unlock.ok");
        Assert.True(game.Until(() => game.Screens.Find<UnlockScreen>() == null));
        game.Tap("draw.next");

        // The offer of today's first rewarded draw, declined: the next wave's creation mode.
        Assert.True(game.Until(() => game.Screens.Find<RewardOfferScreen>() is { State: 2 }), game.Listing.ToString());
        Assert.Contains("0/" + Model.Persist.UserData.REWARD_GACHA_PER_DAY, game.Screens.Find<RewardOfferScreen>()!.Today);
        game.Tap("offer.decline");
        game.UntilScene(GrimboMain.SCENE_NEXTSTAGE);
        Assert.Equal(1, p.CurrentWave);
        Assert.Equal(PostBattleFlow.None, game.Main.Flow);
        Assert.DoesNotContain(game.Screens.Open, w => w is IPostBattleWindow && !w.Object.IsDestroyed);
    }

    [Fact]
    public void The_offer_s_sponsor_card_gives_the_box_only_when_seen_to_its_end()
    {
        using var game = new GameHarness();
        ToBattle(game);
        game.Session.Stage!.debug_StageClear();
        UntilBattleEnds(game);
        // Through the result and the first wave's draw to the offer.
        Assert.True(game.Until(() => game.Screens.Find<ResultScreen>()!.StepCount >= ResultScreen.BAR_START));
        while (game.Screens.Find<ResultScreen>() is { IsClosing: false }) game.Tap("result.ok");
        Assert.True(game.Until(() => game.Screens.Find<DrawScreen>() is { State: 2 }));
        var box = game.Screens.Find<DrawScreen>()!.Boxes[0];
        Assert.True(game.Until(() => box.IsWaiting));
        game.TapAt(box.ViewCentre);
        game.Tap("unlock.ok");
        Assert.True(game.Until(() => game.Screens.Find<UnlockScreen>() == null));
        game.Tap("draw.next");
        Assert.True(game.Until(() => game.Screens.Find<RewardOfferScreen>() is { State: 2 }), game.Listing.ToString());

        // Skipped after its two seconds: no box, the offer stays.
        game.Tap("offer.watch");
        var card = game.Screens.Find<SponsorCardScreen>()!;
        Assert.Null(game.Find("sponsor.skip"));
        Assert.True(game.Until(() => game.Find("sponsor.skip") != null, 90));
        Assert.True(card.Card.Elapsed >= Model.Meta.SponsorCard.SKIP_AFTER_SECONDS);
        game.Tap("sponsor.skip");
        Assert.True(game.Until(() => game.Screens.Find<SponsorCardScreen>() == null));
        Assert.Equal(AdvertResult.Skipped, card.Card.Outcome);
        Assert.Equal(PostBattleFlow.RewardOffer, game.Main.Flow);

        // Seen to its end: the rewarded draw's box.
        game.Tap("offer.watch");
        Assert.True(game.Until(() => game.Main.Flow == PostBattleFlow.Draw, 200));
        Assert.Equal(SYSMENU.SYSMENU_GACHA_REWARD, game.Main.CurrentSysMenu);
        Assert.True(game.Until(() => game.Screens.Find<DrawScreen>() is { State: 2 }), game.Listing.ToString());
        Assert.Null(game.Screens.Find<RewardOfferScreen>());
        Assert.Equal(1, game.Session.Progress!.RewardGachaCount);
    }

    /// <summary>Experience the level-ups since the new game spent (the lord's level n + 1 costs (n + 1) × 200).</summary>
    static int LevelUpSpent(Model.Persist.UserData p)
    {
        int spent = 0;
        for (int lv = 1; lv < p.GetUnitLV(Unit.UNIT_GRIMBO); lv++) spent += (lv + 1) * 200;
        return spent;
    }

    [Fact]
    public void The_last_wave_ends_in_the_love_ranking_which_rewards_the_first_three_on_its_own_steps()
    {
        using var game = new GameHarness();
        ToBattle(game, wave: 2);
        var p = game.Session.Progress!;
        // A damaged save's love: shown as none, never a crash.
        p.UnitLove[Unit.UNIT_GRIMBO] = -500;
        game.Session.Stage!.debug_StageClear();
        UntilBattleEnds(game);
        Assert.Equal(ScreenTexts.RESULT_STAGE_CLEAR, game.Screens.Find<ResultScreen>()!.Logo);
        Assert.True(game.Until(() => game.Screens.Find<ResultScreen>()!.StepCount >= ResultScreen.BAR_START));
        while (!game.Main.ResultFinished) game.Tap("result.ok");
        game.Tap("result.ok");

        Assert.True(game.Until(() => game.Screens.Find<LoveScreen>() != null, 60), game.Listing.ToString());
        var love = game.Screens.Find<LoveScreen>()!;
        var ranked = game.Main.LoveRanking.Take(Math.Min(3, game.Main.LoveRanking.Count)).ToList();
        Assert.NotEmpty(ranked);
        Assert.Contains(ScreenTexts.LOVE_TITLE, game.Listing.Top!.Texts);
        Assert.Contains(ranked[0].getName(), game.Listing.Top!.Texts);
        var stage = game.Session.Options.Data.getWaveData(0, 0)!;
        int[] amount = [stage.Love1st, stage.Love2nd, stage.Love3rd];
        // Nothing before step 30; each rank at its own step.
        Assert.True(game.Until(() => love.StepCount >= LoveScreen.AwardSteps[0] - 1));
        Assert.All(love.Given, g => Assert.Equal(-1, g));
        Assert.True(game.Until(() => love.StepCount >= LoveScreen.AwardSteps[^1]));
        for (int r = 0; r < ranked.Count; r++)
            Assert.Equal(ranked[r].getUnitType() is Unit.MONSTER or Unit.TRAP ? amount[r] : 0, love.Given[r]);

        // The last wave unlocks the evil eye: its draw, then the offer.
        game.Tap("love.next");
        Assert.True(game.Until(() => game.Screens.Find<DrawScreen>() is { State: 2 }), game.Listing.ToString());
        Assert.Null(game.Screens.Find<LoveScreen>());
    }

    /// <summary>The defeat's choice → the scene it leads to.</summary>
    public static TheoryData<string, int> Choices => new()
    {
        { "gameover.retry", GrimboMain.SCENE_BATTLE },
        { "gameover.creation", GrimboMain.SCENE_CREATION },
        { "gameover.stageselect", GrimboMain.SCENE_STAGESELECT },
        { "gameover.title", GrimboMain.SCENE_TITLE },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_defeat_shows_its_choices_and_each_asks_before_it_leaves(string choice, int scene)
    {
        using var game = new GameHarness();
        ToBattle(game);
        game.Session.Stage!.debug_GameOver();
        UntilBattleEnds(game);
        var result = game.Screens.Find<ResultScreen>()!;
        Assert.Equal(ScreenTexts.RESULT_DEFEAT, result.Logo);
        Assert.True(game.Until(() => game.Screens.Find<GameOverScreen>() is { State: 2 }, 120), game.Listing.ToString());
        Assert.True(result.StepCount >= ResultScreen.PANEL_IN);
        Assert.Equal(4, game.Listing.Top!.Buttons.Count);
        // Escape does not leave a defeat; "no" keeps the choices.
        game.Key(Grimbo.Engine.Host.HostKeys.Escape);
        game.Tap(choice);
        Assert.True(game.Until(() => game.Screens.Find<ConfirmPopUp>() is { State: 2 }));
        game.Tap(ScreenTexts.NO);
        Assert.True(game.Until(() => game.Screens.Find<ConfirmPopUp>() == null));
        Assert.Equal(PostBattleFlow.GameOver, game.Main.Flow);

        game.Tap(choice);
        game.Tap(ScreenTexts.YES);
        Assert.Equal(scene, game.Main.NextScene);
        Assert.Equal(PostBattleFlow.None, game.Main.Flow);
        game.UntilScene(scene);
    }

    [Fact]
    public void The_treasure_menu_offers_the_paid_draw_the_player_can_afford_and_comes_back_after_it()
    {
        using var game = new GameHarness();
        game.StartStage();
        ReadStory(game);
        var p = game.Session.Progress!;
        p.UnlockSys(Model.Persist.UserData.SYS_UNLOCK_TREASURE);
        Assert.Equal(50, p.Gems);
        game.Main.pressMenuButton(MAINMENU.MENU_TREASURE);
        Assert.True(game.Until(() => game.Screens.Find<GachaMenuScreen>() is { State: 2 }), game.Listing.ToString());
        Assert.Equal(PostBattleFlow.GachaMenu, game.Main.Flow);
        Assert.True(game.Button("gacha.draw1").IsEnabled);
        // Ten draws are locked before the ten-draw is unlocked.
        Assert.False(game.Button("gacha.draw10").IsEnabled);

        game.Tap("gacha.draw1");
        Assert.True(game.Until(() => game.Screens.Find<DrawScreen>() is { State: 2 }), game.Listing.ToString());
        Assert.Null(game.Screens.Find<GachaMenuScreen>());
        Assert.Equal(0, p.Gems);
        var box = Assert.Single(game.Screens.Find<DrawScreen>()!.Boxes);
        // Back waits for the box; a second touch on an opened box does nothing more.
        Assert.False(game.Button("draw.back").IsEnabled);
        Assert.True(game.Until(() => box.IsWaiting));
        game.TapAt(box.ViewCentre);
        Assert.False(box.Open());
        Assert.True(game.Until(() => game.Main.DrawAllOpened, 200));
        Assert.Equal(Unit.UNIT_PUMPKIN, box.Result.ID);
        Assert.Equal(SYSMENU.SYSMENU_GACHA_RESULT, game.Main.CurrentSysMenu);

        game.Tap("draw.back");
        Assert.True(game.Until(() => game.Screens.Find<GachaMenuScreen>() is { State: 2 }), game.Listing.ToString());
        Assert.False(game.Button("gacha.draw1").IsEnabled);
        game.Tap("gacha.back");
        Assert.True(game.Until(() => game.Screens.Find<GachaMenuScreen>() == null));
        Assert.Equal(PostBattleFlow.None, game.Main.Flow);
        Assert.Contains(Unit.UNIT_PUMPKIN, p.UnlockUnits);
    }

    [Fact]
    public void A_ten_draw_shows_its_ten_faces_inside_the_box_area()
    {
        using var game = new GameHarness();
        game.StartStage();
        ReadStory(game);
        var p = game.Session.Progress!;
        p.UnlockSys(Model.Persist.UserData.SYS_UNLOCK_TREASURE);
        p.UnlockSys(Model.Persist.UserData.SYS_UNLOCK_GACHA_10);
        p.Gems = 5000;
        game.Main.pressMenuButton(MAINMENU.MENU_TREASURE);
        game.Tap("gacha.draw10");
        Assert.True(game.Until(() => game.Screens.Find<DrawScreen>() is { State: 2 }), game.Listing.ToString());
        var draw = game.Screens.Find<DrawScreen>()!;
        Assert.Equal(10, draw.Boxes.Count);
        foreach (var box in draw.Boxes)
        {
            Assert.True(game.Until(() => box.IsWaiting, 300));
            game.TapAt(box.ViewCentre);
        }
        Assert.True(game.Until(() => game.Main.DrawAllOpened, 300));
        var area = draw.BoxArea;
        foreach (var box in draw.Boxes)
        {
            var face = box.Face!;
            var sprite = face.Render!.Sprite!;
            var at = face.Object.WorldPosition;
            float left = at.X + 144f - sprite.PivotX, top = 244f - at.Y - sprite.PivotY;
            Assert.True(left >= area.X && left + sprite.Width <= area.X + area.W && top >= area.Y && top + sprite.Height <= area.Y + area.H,
                $"face {box.Index} at ({left}, {top}) size {sprite.Width}x{sprite.Height} outside the box area {area}");
        }
    }
}
