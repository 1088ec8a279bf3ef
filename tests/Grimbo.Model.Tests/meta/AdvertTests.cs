/*
 * Checks when an advert reports its result, and that it reports it once. LocalAdverts hands a
 * SponsorCard to its view, the test ticks that card in place of a frame loop, and the callback
 * given to Show collects the outcome. With no view there is no card to tick, and the result
 * arrives during Show itself.
 */
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;

namespace Grimbo.Model.Tests.Meta;

public class AdvertTests
{
    sealed class CardView : ISponsorCardView
    {
        public SponsorCard? Card;
        public void ShowSponsorCard(SponsorCard card) => Card = card;
    }

    /// <summary>Frames of a quarter of a second (exact in binary) for that long.</summary>
    static void Run(SponsorCard card, float seconds)
    {
        // Four ticks make a second, so 1.75 s is exactly 7 ticks and the sums below meet the
        // limits without rounding error.
        for (int i = 0; i < (int)MathF.Round(seconds * 4f); i++) card.Tick(0.25f);
    }

    [Fact]
    public void The_sponsor_card_finishes_after_five_seconds_and_can_be_skipped_after_two()
    {
        var view = new CardView();
        var ads = new LocalAdverts(view);
        var results = new List<AdvertResult>();
        Assert.True(ads.IsReady());

        ads.Show(results.Add);
        var card = view.Card!;
        Run(card, 1.75f);
        Assert.False(card.CanSkip || card.Skip());
        Run(card, 0.25f);
        Assert.True(card.CanSkip);
        // Time on screen so far is 1.75 + 0.25 + 2.75 = 4.75 s, one tick short of the end; the
        // next tick reaches 5 s.
        Run(card, 2.75f);
        Assert.Empty(results);
        Run(card, 0.25f);
        Assert.Equal([AdvertResult.Finished], results);
        // A finished card reports nothing more.
        card.Skip();
        card.Tick(1f);
        card.Fail();
        Assert.Single(results);

        ads.Show(results.Add);
        // A second Show gives the view a fresh card: 2.5 s is past the skip limit but short of the
        // finish.
        Run(view.Card!, 2.5f);
        Assert.True(view.Card!.Skip());
        Assert.Equal(AdvertResult.Skipped, results[^1]);
        Assert.Equal(2, ads.Shows);
    }

    [Fact]
    public void A_stalled_frame_counts_no_more_than_the_frame_loop_lets_a_frame_count()
    {
        var results = new List<AdvertResult>();
        var card = new SponsorCard(results.Add);
        // Thirty seconds lost in one frame: the card has been on screen for one frame, not seen to its end.
        card.Tick(30f);
        // The 30 s are cut to the per-frame maximum, which lies below even the two-second skip
        // limit.
        Assert.Equal(SponsorCard.MAX_FRAME_SECONDS, card.Elapsed);
        Assert.Empty(results);
        Assert.False(card.CanSkip);
    }

    [Fact]
    public void Without_a_view_the_advert_completes_at_once_as_asked()
    {
        var ads = new LocalAdverts();
        AdvertResult? got = null;
        // The callback has run by the time Show returns, so got can be checked on the next line.
        ads.Show(r => got = r);
        Assert.Equal(AdvertResult.Finished, got);
        ads.HeadlessResult = AdvertResult.Skipped;
        ads.Show(r => got = r);
        Assert.Equal(AdvertResult.Skipped, got);
    }
}
