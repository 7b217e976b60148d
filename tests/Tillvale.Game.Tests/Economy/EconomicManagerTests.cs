/*
 * Checks the farmer's purse, stocks and rank as the economy code changes them.
 * EconomyFixture.Start sets up a host with a fresh profile (cash 20000, 5 litres of each paint,
 * 500 of each seed), and the tests adjust that profile before calling the economy. The results are
 * read from the profile, the windows and labels, and the stored preferences.
 */
using Tillvale.Game.GameFlow;

namespace Tillvale.Game.Tests.Economy;

public class EconomicManagerTests
{
    [Theory]
    [InlineData("blue", 100f, true)]
    [InlineData("blue", 99.5f, false)]
    [InlineData("green", 250f, true)]
    public void PaintCostsAHundredForTenLitresOfTheNamedStock(string paint, float cash, bool bought)
    {
        using var host = EconomyFixture.Start();
        var p = EconomyFixture.Profile;
        p.cash = cash;
        EconomyFixture.Economy.BuyPaint(paint);
        var blue = paint == "blue";
        Assert.Equal(bought ? cash - 100f : cash, p.cash);
        Assert.Equal(bought && blue ? 15f : 5f, p.bluePaint);
        Assert.Equal(bought && !blue ? 15f : 5f, p.redPaint);
        Assert.Equal(!bought, EconomyFixture.Economy.noMoneyWindow!.ActiveSelf);
        // Cash was set directly on the profile, yet the stored value must match after a refusal
        // too, so BuyPaint stores the balance either way. A refused TryPurchase on its own does
        // not, as the last test shows.
        Assert.Equal(p.cash, host.Engine.Prefs.GetFloat("FarmerCash"));
    }

    /// <summary>
    /// A purchase adds 100 seeds to one stock and takes 500 from 20000. Barley, which has no stock
    /// of its own, lands in the wheat count.
    /// </summary>
    [Theory]
    [InlineData("corn", 600, 500)]
    [InlineData("wheat", 500, 600)]
    [InlineData("barley", 500, 600)]
    public void SeedCostsFiveHundredAndAnythingButCornIsWheat(string seed, int corn, int wheat)
    {
        using var host = EconomyFixture.Start();
        EconomyFixture.Economy.BuySeeds(seed);
        var p = EconomyFixture.Profile;
        Assert.Equal((corn, wheat, 19500f), (p.cornSeeds, p.defaulfSeeds, p.cash));
    }

    [Fact]
    public void PaintingNeedsAtLeastOneLitreAndGrantsExperienceAndFarmValue()
    {
        using var host = EconomyFixture.Start();
        var economy = EconomyFixture.Economy;
        var p = EconomyFixture.Profile;
        var farm = FarmManager.instance!.farmProfile;
        var value = farm.value;
        economy.choosedPaint = "red";
        // One stroke uses 0.1 litre, leaving 0.95. That is below the one litre needed, so the
        // second call is refused and must grant no experience.
        p.redPaint = 1.05f;
        Assert.True(economy.Paint());
        Assert.Equal(0.95f, p.redPaint, 4);
        Assert.Equal(1, p.rankExp);
        Assert.Equal(value + 10f, farm.value);
        Assert.False(economy.Paint());
        Assert.True(economy.noPaintWindow!.ActiveSelf);
        Assert.Equal(1, p.rankExp);
    }

    /// <summary>
    /// 1999 + 1 reaches 2 * 1000 exactly and that is enough. 998 + 5 passes 1000 by 3, and the 3
    /// are lost rather than carried over.
    /// </summary>
    [Theory]
    [InlineData(2, 1999, 1, 3, 0)]
    [InlineData(1, 998, 5, 2, 0)]
    [InlineData(1, 10, 5, 1, 15)]
    public void TheRankRisesByOneAtRankTimesAThousandAndTheSurplusIsDropped(int rank, int exp, int grant, int newRank, int newExp)
    {
        using var host = EconomyFixture.Start();
        var p = EconomyFixture.Profile;
        (p.rank, p.rankExp) = (rank, exp);
        EconomyFixture.Economy.AddRank(grant);
        Assert.Equal((newRank, newExp), (p.rank, p.rankExp));
        Assert.Equal($"{newExp} / {newRank * 1000}", EconomyFixture.Economy.expToNextRank!.Text);
    }

    [Fact]
    public void ExperienceOutsideAFarmSceneSkipsTheFarmValueWithoutFailing()
    {
        using var host = EconomyFixture.Start(withFarm: false);
        EconomyFixture.Economy.AddRank(3);
        Assert.Equal(3, EconomyFixture.Profile.rankExp);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text.Contains("no farm"));
    }

    [Fact]
    public void PlantingWithoutSeedOpensTheWindowAndRaisesGoToMapOnce()
    {
        using var host = EconomyFixture.Start();
        var economy = EconomyFixture.Economy;
        var raised = 0;
        FarmManager.instance!.goToMap.AddListener(() => raised++);
        // A single seed lets the first Plant succeed; the two refusals after it must raise goToMap
        // once between them.
        EconomyFixture.Profile.cornSeeds = 1;
        economy.choosedPlant = "corn";
        Assert.True(economy.Plant());
        Assert.False(economy.Plant());
        Assert.False(economy.Plant());
        Assert.True(economy.noSeedsWindow!.ActiveSelf);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Tenths are cut, not rounded, so 0.99999994 reads 0.9L: a stroke needs a full litre and the
    /// label must not promise one. A hair under 3 may still read 3L. From ten litres up the label
    /// shows rounded whole litres.
    /// </summary>
    [Theory]
    [InlineData(4.95f, "4.9L")]
    [InlineData(0.99999994f, "0.9L")]
    [InlineData(0.95f, "0.9L")]
    [InlineData(1f, "1L")]
    [InlineData(2.9999998f, "3L")]
    [InlineData(0f, "0L")]
    [InlineData(9.99f, "9.9L")]
    [InlineData(10f, "10L")]
    [InlineData(1234.6f, "1,235L")]
    public void PaintLabelsShowTenthsBelowTenLitresAndNeverReadEnoughWhenAStrokeIsRefused(float litres, string shown)
    {
        using var host = EconomyFixture.Start();
        EconomyFixture.Profile.redPaint = litres;
        EconomyFixture.Economy.UpdatePaintCount();
        Assert.Equal(shown, EconomyFixture.Economy.redPaintCount!.Text);
    }

    [Theory]
    [InlineData(500f, 500f, true, 0f)]
    [InlineData(500f, 500.01f, false, 500f)]
    public void APurchaseMayTakeTheWholeBalanceButNotMore(float cash, float price, bool paid, float left)
    {
        using var host = EconomyFixture.Start();
        var p = EconomyFixture.Profile;
        p.cash = cash;
        Assert.Equal(paid, p.TryPurchase(price));
        Assert.Equal(left, p.cash);
        // A refused purchase stores nothing, so the preferences keep the starting 20000 although
        // the profile holds 500.
        Assert.Equal(paid ? left : 20000f, host.Engine.Prefs.GetFloat("FarmerCash"));
    }
}
