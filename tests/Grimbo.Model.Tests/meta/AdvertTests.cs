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

    [Fact]
    public void The_sponsor_card_finishes_after_five_seconds_and_can_be_skipped_after_two()
    {
        var view = new CardView();
        var ads = new LocalAdverts(view);
        var results = new List<AdvertResult>();
        Assert.True(ads.IsReady());

        ads.Show(results.Add);
        var card = view.Card!;
        card.Tick(1.9f);
        Assert.False(card.CanSkip || card.Skip());
        card.Tick(0.1f);
        Assert.True(card.CanSkip);
        card.Tick(2.9f);
        Assert.Empty(results);
        card.Tick(0.1f);
        Assert.Equal([AdvertResult.Finished], results);
        // A finished card reports nothing more.
        card.Skip();
        card.Tick(1f);
        card.Fail();
        Assert.Single(results);

        ads.Show(results.Add);
        view.Card!.Tick(2.5f);
        Assert.True(view.Card.Skip());
        Assert.Equal(AdvertResult.Skipped, results[^1]);
        Assert.Equal(2, ads.Shows);
    }

    [Fact]
    public void Without_a_view_the_advert_completes_at_once_as_asked()
    {
        var ads = new LocalAdverts();
        AdvertResult? got = null;
        ads.Show(r => got = r);
        Assert.Equal(AdvertResult.Finished, got);
        ads.HeadlessResult = AdvertResult.Skipped;
        ads.Show(r => got = r);
        Assert.Equal(AdvertResult.Skipped, got);
    }
}
