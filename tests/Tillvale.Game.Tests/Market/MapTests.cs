/*
 * Drives the farm map by clicks, keys and a few direct calls, then compares what the cards and
 * panels show, the cash held in the running profile and the values in the stored preferences. Each
 * test opens its own host through AtMap, which writes the preferences first and then walks from
 * the main menu to the map, so ownership and prices must be stored before the start. Buying and
 * selling go through a question panel, while the direct calls on a lot skip it. A sale rebuilds
 * the map, so the old lot is kept until its replacement appears.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Market;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using static Tillvale.Game.Tests.Market.MapFixture;

namespace Tillvale.Game.Tests.Market;

/// <summary>
/// The base class sets en-US for the length of a test and puts the old culture back on disposal.
/// xUnit creates a new instance for each case, so the expected "$90,000" does not depend on the
/// machine's number format.
/// </summary>
public class MapTests : EnglishNumbers
{
    /// <summary>
    /// Both question panels have the same inner layout, so the tests append "/Card/Question",
    /// "/Card/Confirm" or "/Card/Cancel" to either path.
    /// </summary>
    private const string ConfirmSale = "Auction/Confirm Sale";
    private const string ConfirmPurchase = "Auction/Confirm Purchase";

    [Fact]
    public void AFarmNeverStoredIsOfferedAt90000WithItsPictureOwnerAndConditions()
    {
        using var host = AtMap(20000f);
        var card = Card(OakHollow);
        Assert.Equal("$90,000", host.Text(card + "/Value"));
        Assert.Equal("Oak Hollow Farm", host.Text(card + "/Name"));
        Assert.Equal("Owner: Marta Green", host.Text(card + "/Owner"));
        Assert.Equal(("45%", "40%"), (host.Text(card + "/Buildings/Percent"), host.Text(card + "/Equipment/Percent")));
        Assert.True(host.Shown(card + "/Buy"));
        Assert.False(host.Shown(card + "/Travel"));
        Assert.False(host.Shown(card + "/Sell"));
        Assert.NotNull(host.Find<Image>(card + "/Picture").Texture);
        // Showing a card must not write ownership: AtMap stored only the game flag, cash and rank,
        // and the owner key is still absent after the map has been drawn.
        Assert.False(host.Engine.Prefs.HasKey(OakHollow + "owner"));
    }

    [Fact]
    public void EachFarmHasItsOwnPicture()
    {
        using var host = AtMap(20000f);
        var pictures = host.Engine.FindAll<MapInfo>().Select(m => (Platform.Rendering.Texture)m.previewImage!.Texture!).ToList();
        // Four farms give six pairs; the inner loop starts at i + 1, so no picture is compared
        // with itself or twice with another.
        Assert.Equal(4, pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
            {
                var a = pictures[i].Pixels;
                var b = pictures[j].Pixels;
                var different = 0;
                // Counts differing elements at the same index, which relies on the pictures having
                // equal pixel array lengths. More than a quarter must differ, so a small retouch
                // of a shared picture does not pass.
                for (var k = 0; k < a.Length; k++) if (a[k] != b[k]) different++;
                Assert.True(different > a.Length / 4, $"farms {i} and {j} look alike");
            }
    }

    /// <summary>
    /// The comparison is strict: 90000 in hand against a price of 90000 is refused, while 100000
    /// buys and leaves 10000.
    /// </summary>
    [Theory]
    [InlineData(90000f, false, 90000f)]
    [InlineData(100000f, true, 10000f)]
    public void BuyingNeedsMoreCashThanTheValue(float cash, bool bought, float cashAfter)
    {
        using var host = AtMap(cash);
        var card = Card(OakHollow);
        host.ClickButton(card + "/Buy");
        // Enough cash: the price is asked about first; too little: the warning at once, with no question.
        Assert.Equal(bought, host.Shown(ConfirmPurchase));
        if (bought)
        {
            Assert.Equal("Buy Oak Hollow Farm for $90,000?", host.Text(ConfirmPurchase + "/Card/Question"));
            // Opening the question takes no money; the price is charged on confirmation.
            Assert.Equal(cash, Cash);
            host.ClickButton(ConfirmPurchase + "/Card/Confirm");
            Assert.False(host.Shown(ConfirmPurchase));
        }
        // The running profile and the stored cash are read separately, since a purchase must reach
        // both at once and not wait for a later save.
        var prefs = host.Engine.Prefs;
        Assert.Equal(cashAfter, Cash);
        Assert.Equal(cashAfter, prefs.GetFloat("FarmerCash"));
        Assert.Equal(!bought, host.Shown("HUD/No money"));
        Assert.Equal(bought ? 1 : 0, prefs.GetInt(OakHollow + "owner"));
        Assert.Equal(bought, host.Shown(card + "/Travel"));
        Assert.Equal(bought, host.Shown(card + "/Sell"));
        Assert.Equal(!bought, host.Shown(card + "/Buy"));
        if (!bought)
        {
            // A refused purchase leaves no value under the farm's name, so the lot still counts as
            // never stored.
            Assert.False(prefs.HasKey(OakHollow));
            // The warning sits over the cards: its button takes the click.
            host.ClickButton("HUD/No money/Card/Close");
            Assert.False(host.Shown("HUD/No money"));
            return;
        }
        // The stored worth after buying is 1000, not the 90000 paid. It sits under the bare farm
        // name, while ownership uses that name plus "owner".
        Assert.Equal(1000f, prefs.GetFloat(OakHollow));
        Assert.Equal("Owner: Farmer", host.Text(card + "/Owner"));

        // After the next load of the map the bought farm shows its new value.
        host.ClickButton("HUD/Bar/Back");
        host.WaitForScene(SceneNames.MainMenu);
        host.ClickButton("Main Menu/Menu/Continue");
        host.WaitForScene(SceneNames.MapSelection);
        Assert.Equal("$1,000", host.Text(card + "/Value"));
        Assert.True(host.Shown(card + "/Travel"));
    }

    /// <summary>
    /// Both ways out of the question must act alike. Escape has to be used up by the question, or
    /// the same key press would also bring up the pause panel.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void APurchaseNotConfirmedTakesNothingAndPausesNothing(string how)
    {
        using var host = AtMap(100000f);
        var card = Card(OakHollow);
        host.ClickButton(card + "/Buy");
        Assert.True(host.Shown(ConfirmPurchase));
        if (how == "click") host.ClickButton(ConfirmPurchase + "/Card/Cancel");
        else host.PressKey(Key.Escape);
        Assert.False(host.Shown(ConfirmPurchase));
        Assert.False(host.Shown("HUD/Paused"));
        Assert.Equal((100000f, 0), (Cash, host.Engine.Prefs.GetInt(OakHollow + "owner")));
        Assert.True(host.Shown(card + "/Buy"));
        // Asked again, it buys as a first confirmation would.
        host.ClickButton(card + "/Buy");
        host.ClickButton(ConfirmPurchase + "/Card/Confirm");
        Assert.Equal((10000f, 1), (Cash, host.Engine.Prefs.GetInt(OakHollow + "owner")));
    }

    [Fact]
    public void SellingNowPaysTheValueShowsTheBuyButtonAndReloadsTheMap()
    {
        using var host = AtMap(5000f, Owned(OakHollow, 1520f));
        var card = Card(OakHollow);
        Assert.Equal("$1,520", host.Text(card + "/Value"));
        // Taken before the sale because WaitForReload recognises the rebuilt map by this very
        // component being destroyed.
        var lot = host.Lot(OakHollow);

        // The sale is asked about first; keeping the farm changes nothing.
        host.ClickButton(card + "/Sell/Sell Now");
        Assert.True(host.Shown(ConfirmSale));
        Assert.Equal("Sell Oak Hollow Farm now for $1,520?", host.Text(ConfirmSale + "/Card/Question"));
        host.ClickButton(ConfirmSale + "/Card/Cancel");
        Assert.False(host.Shown(ConfirmSale));
        Assert.Equal((5000f, 1), (Cash, host.Engine.Prefs.GetInt(OakHollow + "owner")));
        // Escape keeps it too, and pauses nothing.
        host.ClickButton(card + "/Sell/Sell Now");
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(ConfirmSale));
        // A time scale of 1 shows that the game still runs at normal speed after Escape.
        Assert.Equal((5000f, 1, 1f), (Cash, host.Engine.Prefs.GetInt(OakHollow + "owner"), host.Engine.Time.TimeScale));

        host.ClickButton(card + "/Sell/Sell Now");
        host.ClickButton(ConfirmSale + "/Card/Confirm");
        // 5000 in hand plus the farm's 1520 gives 6520, first in the profile and then in the
        // store.
        Assert.Equal(6520f, Cash);
        Assert.Equal(6520f, host.Engine.Prefs.GetFloat("FarmerCash"));
        // The fallback of -1 tells a stored 0 from a missing key: the sale must write "not owned",
        // not just drop the entry.
        Assert.Equal(0, host.Engine.Prefs.GetInt(OakHollow + "owner", -1));
        // The worth returns to the 90000 at which a never stored farm is offered, so a resold farm
        // cannot be bought back at its old 1520.
        Assert.Equal(90000f, host.Engine.Prefs.GetFloat(OakHollow));
        host.WaitForReload(lot);
        Assert.True(host.Shown(card + "/Buy"));
        Assert.False(host.Shown(card + "/Travel"));
        Assert.Equal("$90,000", host.Text(card + "/Value"));
        Assert.Equal("Owner: Marta Green", host.Text(card + "/Owner"));
    }

    [Fact]
    public void TheInstantSalePaysTheProfileHolderAndSavesWithTheOwnership()
    {
        using var host = AtMap(5000f, Owned(OakHollow, 2500f));
        var lot = host.Lot(OakHollow);
        // Called on the lot itself, so no question comes between the call and the payment of 2500
        // on top of 5000.
        lot.SellFarmInstantly();
        Assert.Equal(7500f, Cash);
        // Stored together with the ownership, so no quit or crash can keep the sale without its money.
        Assert.Equal(7500f, host.Engine.Prefs.GetFloat("FarmerCash"));
        // Read before the reload is awaited, which shows that ownership and worth are already
        // stored when the call returns.
        Assert.Equal((0, 90000f), (host.Engine.Prefs.GetInt(OakHollow + "owner", -1), host.Engine.Prefs.GetFloat(OakHollow)));
        host.WaitForReload(lot);
        Assert.True(host.Shown(Card(OakHollow) + "/Buy"));
    }

    /// <summary>
    /// The names are looked up by reflection, so renaming one of these methods on MapInfo compiles
    /// but makes its case fail at run time.
    /// </summary>
    [Theory]
    [InlineData("SellFarm")]
    [InlineData("SellFarmInstantly")]
    [InlineData("SellFarmOnAuction")]
    public void ASaleOfAFarmThatIsNotOwnedOnlyLogs(string sale)
    {
        using var host = AtMap(5000f);
        var lot = host.Lot(OakHollow);
        var prefs = host.Engine.Prefs;
        // A copy of the key set taken beforehand; comparing it later reveals a key added or
        // removed, though not a changed value.
        var keys = prefs.Keys.ToHashSet();
        typeof(MapInfo).GetMethod(sale)!.Invoke(lot, null);
        // Gives a reload or the auction window a few frames to appear, so the checks below do not
        // pass merely by looking too early.
        host.Step(5);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Something is wrong. This is NOT your property");
        Assert.Equal(5000f, Cash);
        Assert.Equal(keys, prefs.Keys.ToHashSet());
        Assert.False(host.Shown(Auction));
        Assert.False(lot.IsDestroyed);
    }

    /// <summary>
    /// The amounts cover zero, rounding to whole dollars (1234.6 reads "$1,235") and the thousands
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(0f, "$0")]
    [InlineData(1234.6f, "$1,235")]
    [InlineData(20000f, "$20,000")]
    public void TheHeaderShowsTheCashInTheMoneyFormatAndTheRank(float cash, string shown)
    {
        using var host = AtMap(cash, rank: 3);
        Assert.Equal(shown, host.Text("HUD/Bar/Cash"));
        Assert.Equal("Rank #3", host.Text("HUD/Bar/Rank"));
        // Cash is set straight on the profile with no other call, so the header has to pick up the
        // new amount by itself within one step.
        PlayerProfile.Instance!.profile.cash = 500f;
        host.Step();
        Assert.Equal("$500", host.Text("HUD/Bar/Cash"));
    }

    /// <summary>
    /// The key is the farm name "Small Farm" joined to "owner" without a space. It is spelled out
    /// here so that a change in how keys are built fails against the stored form.
    /// </summary>
    [Fact]
    public void TheStarterFarmIsOwnedUnderSmallFarmownerAndTravelLeadsToItsScene()
    {
        using var host = AtMap(5000f, e => e.Prefs.SetInt("Small Farmowner", 1));
        var card = Card(Starter);
        Assert.Equal("Willow Creek Farm", host.Text(card + "/Name"));
        Assert.Equal("Owner: Farmer", host.Text(card + "/Owner"));
        host.ClickButton(card + "/Travel");
        host.WaitForScene(SceneNames.Map01);
        // The farm scene knows the farm by its storage name, not by the "Willow Creek Farm" shown
        // on the card.
        Assert.Equal(Starter, FarmManager.instance!.farmProfile.name);
    }

    /// <summary>
    /// The language changes while the map is open, so the cards must rewrite their texts in place
    /// within a step, without a reload.
    /// </summary>
    [Fact]
    public void TheLotCardsFollowAChangeOfLanguage()
    {
        using var host = AtMap(5000f);
        host.Engine.Localization.CurrentLanguage = "ru";
        host.Step();
        Assert.Equal("Ферма «Дубовая лощина»", host.Text(Card(OakHollow) + "/Name"));
        Assert.Equal("Владелец: Марта Грин", host.Text(Card(OakHollow) + "/Owner"));
    }
}
