/*
 * Runs farm auctions on the map from the Sell button to a sale or a withdrawal. Bidding starts
 * from the farm's worth, each bid adds to the auction's rate, and once the last wait is over the
 * player may negotiate, accept or close. Tests with exact sums seed the engine's random service
 * just before the auction opens, so that three bids of 800 take 1000 to 3400. AuctionEnded brings
 * a game to that point, and AssertStillOwned checks each way out that must change neither cash nor
 * ownership.
 */
using Tillvale.Game.Market;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Services;
using static Tillvale.Game.Tests.Market.MapFixture;

namespace Tillvale.Game.Tests.Market;

public class AuctionTests : EnglishNumbers
{
    private const string Window = MapFixture.Auction;

    /// <summary>A seed under which the auction draws three bidders who each bid one step of 800.</summary>
    private static int ThreeSmallBids()
    {
        // Tries seeds in turn until one fits. The draws must keep the auction's own order: first
        // the number of bidders, 3 to 8, then for each bidder one or two steps of 800. A change of
        // that order in the auction makes the seed found here useless.
        for (var seed = 0; ; seed++)
        {
            var random = new RandomService(seed);
            if (random.Range(3, 9) == 3 && random.Range(1, 3) == 1 && random.Range(1, 3) == 1 && random.Range(1, 3) == 1) return seed;
        }
    }

    /// <summary>Owns Oak Hollow worth 1000 with 5000 cash, starts its auction with three bids of 800 and lets the bidding run out.</summary>
    private static HeadlessHost AuctionEnded(out FarmAuction auction)
    {
        var host = AtMap(5000f, Owned(OakHollow, 1000f));
        auction = host.Engine.FindFirst<FarmAuction>()!;
        // Seeded after the map is up, so that draws made while loading cannot shift the sequence.
        host.Engine.Random.Seed(ThreeSmallBids());
        host.ClickButton(Card(OakHollow) + "/Sell/Auction");
        // Three waits of 1.5 seconds and a little more, 4.6 in all, so the wait after the last bid
        // is over too.
        host.RunSeconds(3 * FarmAuction.SecondsBetweenBids + 0.1f);
        return host;
    }

    [Fact]
    public void ThreeBidsOf800OnAFarmWorth1000EndAt3400WithTheLastBidderWinning()
    {
        using var host = AtMap(5000f, Owned(OakHollow, 1000f));
        var auction = host.Engine.FindFirst<FarmAuction>()!;
        host.Engine.Random.Seed(ThreeSmallBids());
        host.ClickButton(Card(OakHollow) + "/Sell/Auction");
        Assert.True(host.Shown(Window));
        Assert.Equal("Oak Hollow Farm", host.Text(Window + "/Lot Name"));
        Assert.Equal("Start price: $1,000", host.Text(Window + "/Lot Price"));
        Assert.Same(host.Lot(OakHollow).previewImage!.Texture, host.Find<Image>(Window + "/Lot Photo").Texture);
        Assert.Equal("", host.Text(Window + "/Profit"));
        // The first bid is placed as the window opens: 1000 + 800. The others follow at 1.5 and 3
        // seconds.
        Assert.Equal(1800f, auction.rate);
        Assert.Equal("$1,800", host.Text(Window + "/Bidders/Bidder 1/Price"));
        Assert.Equal("Walt Becker", host.Text(Window + "/Bidders/Bidder 1/Name"));
        Assert.False(host.Shown(Window + "/Bidders/Bidder 2"));
        Assert.False(host.Shown(Window + "/Choices"));

        // One bid every 1.5 seconds, the profit written after each wait.
        host.RunSeconds(1.4f);
        Assert.False(host.Shown(Window + "/Bidders/Bidder 2"));
        host.RunSeconds(0.2f);
        // The profit trails the bids by one: it shows 1800 - 1000 while the second bidder already
        // stands at 2,600.
        Assert.Equal("Profit: $800", host.Text(Window + "/Profit"));
        Assert.Equal("$2,600", host.Text(Window + "/Bidders/Bidder 2/Price"));
        // Brings the total to 4.6 seconds, past the third wait at 4.5, after which the last
        // profit, the winner and the choices appear.
        host.RunSeconds(3f);
        Assert.Equal(3400f, auction.rate);
        Assert.Equal("Profit: $2,400", host.Text(Window + "/Profit"));
        Assert.True(host.Shown(Window + "/Choices"));
        Assert.False(host.Shown(Window + "/Bidders/Bidder 4"));
        Assert.True(host.Shown(Window + "/Bidders/Bidder 3/Winner"));
        Assert.False(host.Shown(Window + "/Bidders/Bidder 2/Winner"));
        Assert.Same(host.Find<Image>(Window + "/Bidders/Bidder 3/Photo").Texture, auction.winner!.Texture);
    }

    [Fact]
    public void EveryAuctionHasThreeToEightBiddersRaisingBy800Or1600()
    {
        for (var seed = 0; seed < 12; seed++)
        {
            using var host = AtMap(5000f, Owned(OakHollow, 1000f));
            var auction = host.Engine.FindFirst<FarmAuction>()!;
            host.Engine.Random.Seed(seed);
            host.ClickButton(Card(OakHollow) + "/Sell/Auction");
            // Long enough for the largest auction, eight bidders, whatever number the seed draws.
            host.RunSeconds(8 * FarmAuction.SecondsBetweenBids + 0.5f);
            var shown = auction.participantsUI.Count(r => r.SceneObject.ActiveSelf);
            Assert.InRange(shown, 3, 8);
            // The least is three bids of 800, or 2400, and the most is eight of 1600, or 12800, on
            // top of the worth of 1000.
            Assert.InRange(auction.rate, 1000f + 2400f, 1000f + 12800f);
            Assert.Equal(0f, (auction.rate - 1000f) % 800f);
            // Rows fill from the first, so the last one shown belongs to the highest bidder.
            Assert.True(auction.participantsUI[shown - 1].anim!.highlight!.ActiveSelf);
        }
    }

    /// <summary>
    /// The cases sit on both sides of each limit. The slider counts in hundreds, so 50 asks for
    /// 5000 and is still accepted: 3400 + 5000 = 8400. From 50.5 the winner refuses and the rate
    /// drops to 0; 80 still gets the milder answer and 80.5 the harsher one.
    /// </summary>
    [Theory]
    [InlineData(50f, "Okey, Deal", 8400f)]
    [InlineData(50.5f, "It's too much", 0f)]
    [InlineData(80f, "It's too much", 0f)]
    [InlineData(80.5f, "You're crazy", 0f)]
    public void TheWinnerAnswersTheBonusAskedFor(float ask, string answer, float rate)
    {
        using var host = AuctionEnded(out var auction);
        host.ClickButton(Window + "/Choices/Negotiate");
        Assert.True(host.Shown(Window + "/Negotiation/Propose"));
        var slider = host.Find<Slider>(Window + "/Negotiation/Bonus");
        host.DragSlider(slider, ask);
        // Makes sure that the drag landed on the very value, or a limit case would test its
        // neighbour.
        Assert.Equal(ask, slider.Value);
        Assert.Equal("$" + (ask * 100f).ToString("N0", System.Globalization.CultureInfo.CurrentCulture), host.Text(Window + "/Negotiation/Amount"));
        host.ClickButton(Window + "/Negotiation/Propose");
        Assert.Equal(answer, host.Text(Window + "/Negotiation/Answer/Text"));
        Assert.Equal(rate, auction.rate);
        Assert.False(host.Shown(Window + "/Negotiation/Propose"));
        Assert.Equal(InterfaceAnimation.Show, auction.anim!.Playing);
    }

    [Fact]
    public void AcceptingADealPaysTheRaisedPriceEndsTheOwnershipAndHidesTheLot()
    {
        using var host = AuctionEnded(out var auction);
        // Two modest asks in a row add up.
        foreach (var ask in new[] { 10f, 20f })
        {
            host.ClickButton(Window + "/Choices/Negotiate");
            host.DragSlider(host.Find<Slider>(Window + "/Negotiation/Bonus"), ask);
            host.ClickButton(Window + "/Negotiation/Propose");
        }
        // 3400 + 1000 + 2000: the second ask is added to the price already raised by the first.
        Assert.Equal(6400f, auction.rate);
        host.ClickButton(Window + "/Choices/Accept");
        var prefs = host.Engine.Prefs;
        Assert.Equal(5000f + 6400f, Cash);
        Assert.Equal(11400f, prefs.GetFloat("FarmerCash"));
        // The default of -1 tells a stored owner of 0 from a missing key. The farm's stored price
        // becomes 90000 in place of the 1000 it was owned at.
        Assert.Equal((0, 90000f), (prefs.GetInt(OakHollow + "owner", -1), prefs.GetFloat(OakHollow)));
        Assert.False(host.Shown("Auction/Block"));
        Assert.False(host.Shown(Card(OakHollow)));
    }

    [Fact]
    public void AcceptingAfterALostNegotiationClosesAndKeepsTheFarm()
    {
        using var host = AuctionEnded(out _);
        host.ClickButton(Window + "/Choices/Negotiate");
        // An ask of 90 is beyond both limits, so the rate is 0 when Accept is pressed. That must
        // count as no sale, not as a sale for nothing.
        host.DragSlider(host.Find<Slider>(Window + "/Negotiation/Bonus"), 90f);
        host.ClickButton(Window + "/Negotiation/Propose");
        host.ClickButton(Window + "/Choices/Accept");
        AssertStillOwned(host);
    }

    [Fact]
    public void ClosingWithoutASaleKeepsTheFarmOwnedAndOnTheMap()
    {
        using var host = AuctionEnded(out _);
        host.ClickButton(Window + "/Choices/Close");
        AssertStillOwned(host);
        Assert.Equal("Owner: Farmer", host.Text(Card(OakHollow) + "/Owner"));

        // A second auction starts afresh.
        host.ClickButton(Card(OakHollow) + "/Sell/Auction");
        Assert.True(host.Shown(Window + "/Bidders/Bidder 1"));
        Assert.False(host.Shown(Window + "/Bidders/Bidder 2"));
        Assert.False(host.Shown(Window + "/Choices"));
    }

    [Fact]
    public void EscapeLeavesTheAuctionAsItsCloseButtonDoesWhetherBiddingOrDone()
    {
        using (var host = AuctionEnded(out _))
        {
            host.PressKey(Key.Escape);
            AssertStillOwned(host);
            // Leaving with Escape must not also leave the game paused.
            Assert.Equal(1f, host.Engine.Time.TimeScale);
        }
        using (var host = AtMap(5000f, Owned(OakHollow, 1000f)))
        {
            host.Engine.Random.Seed(ThreeSmallBids());
            host.ClickButton(Card(OakHollow) + "/Sell/Auction");
            host.RunSeconds(FarmAuction.SecondsBetweenBids + 0.1f);
            host.PressKey(Key.Escape);
            // Waits as long as a whole auction takes, so that bidding which went on after the
            // window closed would show up in the checks.
            host.RunSeconds(3 * FarmAuction.SecondsBetweenBids);
            AssertStillOwned(host);
        }
    }

    /// <summary>
    /// Compares the live cash and the stored values with what AtMap was given, so it fits only
    /// tests that start with 5000 cash and the farm owned at 1000.
    /// </summary>
    private static void AssertStillOwned(HeadlessHost host)
    {
        var prefs = host.Engine.Prefs;
        Assert.False(host.Shown("Auction/Block"));
        Assert.Equal(5000f, Cash);
        Assert.Equal(5000f, prefs.GetFloat("FarmerCash"));
        Assert.Equal((1, 1000f), (prefs.GetInt(OakHollow + "owner"), prefs.GetFloat(OakHollow)));
        Assert.True(host.Shown(Card(OakHollow) + "/Travel"));
    }
}
