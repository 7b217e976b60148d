/*
 * Checks the ways a part leaves a machine and comes back: scrapped and bought again in the shop,
 * detached and replaced in the detached parts window, or restored by a full service. Each test
 * opens the T-40 or harvester scene through RepairFixture, sets a part to a known condition, then
 * mostly clicks as a player would. Results are read from the part's data, the labels and, for
 * several steps, the stored prefs, since all of these must agree. Cash is set on the shared
 * profile right before a purchase, to hit the exact price or fall just short of it.
 */
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Machinery;

public class ShopAndDetachTests
{
    [Fact]
    public void BuyingAScrappedPartAtTenTimesItsCostWithExactlyThatCashLeavesNothingAndRemovesItsRow()
    {
        using var host = RepairFixture.Open();
        // CleanPart first takes the part out of the shop, whatever the opening of the scene gave
        // it, so that Scrap starts from a part on the machine.
        var part = RepairFixture.CleanPart("Hood", 30f);
        host.TapPart(part);
        host.Click(host.Find<Button>("Repair UI/Part Actions/Scrap"));
        Assert.True(part.part.inShop);
        host.Step(RepairFixture.SettleFrames);
        // Counted after the scrapping, so the hood's own row is included and buying it must leave
        // rows - 1.
        var rows = RepairFixture.Shop.partsInShop.Count;

        host.Click(host.Find<Button>("Repair UI/Machine Actions/Parts Shop"));
        Assert.True(host.Shown("Repair UI/Parts Shop"));
        Assert.False(RepairFixture.Inspection.raycastActivity);
        // The row added last is the hood's. Its price of $500 is ten times a cost of 50.
        var row = RepairFixture.Shop.partsInShop.Last();
        Assert.Equal("$500", row.price!.Text);

        // One short of the price: the purchase must be refused with the part still in the shop,
        // and the message closed before the next try.
        RepairFixture.Profile.cash = 499f;
        host.Click(row.Transform.Find("Buy")!.SceneObject.GetComponent<Button>()!);
        Assert.True(host.Shown("HUD/No money"));
        Assert.True(part.part.inShop);
        host.Click(host.Find<Button>("HUD/No money/Card/Close"));

        RepairFixture.Profile.cash = 500f;
        host.Click(row.Transform.Find("Buy")!.SceneObject.GetComponent<Button>()!);
        Assert.Equal(0f, RepairFixture.Profile.cash);
        Assert.Equal(100f, part.part.condition);
        Assert.False(part.part.inShop);
        Assert.Equal(rows - 1, RepairFixture.Shop.itemsInShop);
        Assert.Equal((rows - 1).ToString(), RepairFixture.Shop.shopCounter!.Text);
        // Having left the shop, the part must no longer be drawn with the shop's material.
        Assert.NotSame(RepairFixture.Shop.shopMaterial, part.GetComponent<Platform.Rendering.MeshRenderer>()!.SharedMaterial);
        // The purchase is stored at once, both the cash and the condition, without waiting for a
        // scene change or a quit.
        Assert.Equal(0f, host.Engine.Prefs.GetFloat("FarmerCash"));
        Assert.Equal(100f, host.Engine.Prefs.GetFloat("TractorT40ConditionHood"));

        host.Click(host.Find<Button>("Repair UI/Parts Shop/Card/Close"));
        Assert.False(host.Shown("Repair UI/Parts Shop"));
        Assert.True(RepairFixture.Inspection.raycastActivity);
    }

    [Fact]
    public void ADetachedPartIsReplacedAfterItsRandomWaitAttachedAndShownAgainOnTheMachine()
    {
        using var host = RepairFixture.Open();
        var part = RepairFixture.CleanPart("Front Right Wheel", 20f);
        host.TapPart(part);
        host.Click(host.Find<Button>("Repair UI/Part Actions/Detach"));
        // With the diagnosis cleared, the part's row has to read ??? until its replacement is in,
        // which is checked further down.
        part.diagnosed = false;
        Assert.True(part.part.detached);
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.Equal(1, host.Engine.Prefs.GetInt("TractorT40DetachedFront Right Wheel"));
        // Back in the machine view at once: no part actions are left for a part that is off the machine.
        host.Step(RepairFixture.SettleFrames);
        Assert.False(host.Shown("Repair UI/Part Actions"));
        Assert.True(host.Shown("Repair UI/Machine Actions"));
        // The camera is back on the machine's own target, not left on the part that was just
        // hidden.
        Assert.Same(RepairFixture.Inspection.ogOrbitTarget, RepairFixture.Inspection.tractorOrbit!.target);
        Assert.False(part.SceneObject.ActiveSelf);
        var open = host.Find<Button>("Repair UI/Machine Actions/Detached Parts");
        Assert.True(open.Interactable);
        Assert.Equal("1", host.Find<Label>("Repair UI/Machine Actions/Detached Parts/Badge/Text").Text);

        host.Click(open);
        var window = host.Engine.FindFirst<DetachedPartWindow>(includeInactive: true)!;
        var row = window.Rows.Single();
        Assert.Equal("1", window.detachedPartCounter!.Text);
        host.Click(row.GetComponent<Toggle>()!);
        host.Click(host.Find<Button>("Repair UI/Detached Parts/Card/Buttons/Replace"));
        Assert.True(row.isReplacing);
        host.Step();
        // The wait is random, so only the form hh:mm:ss can be checked. The step before it lets
        // the row write its first countdown.
        Assert.Matches(@"^\d\d:\d\d:\d\d$", row.timerLabel!.Text);

        // A refresh rebuilds the rows while the replacement runs: the new row takes over the countdown.
        window.UpdateInfo();
        host.Step();
        var rebuilt = window.Rows.Single();
        Assert.NotSame(row, rebuilt);
        Assert.True(rebuilt.isReplacing);
        Assert.Equal("???", rebuilt.conditionLabel!.Text);
        // Jumps the clock past the random wait in one go instead of running frames for it. The
        // steps after it let the game notice that the time is up.
        host.Clock.Advance(TimeSpan.FromSeconds(502));
        host.Step(2);
        Assert.Equal(100f, part.part.condition);
        // A replaced part's condition is known, so the ??? gives way to the figure and the
        // countdown text is emptied.
        Assert.Equal("<color=lime>100%</color>", rebuilt.conditionLabel.Text);
        Assert.Equal("", rebuilt.timerLabel!.Text);

        host.Click(rebuilt.GetComponent<Toggle>()!);
        host.Click(host.Find<Button>("Repair UI/Detached Parts/Card/Buttons/Attach"));
        Assert.False(host.Shown("Repair UI/Detached Parts"));
        Assert.False(part.part.detached);
        Assert.Empty(RepairFixture.Keeper.serviceContainer!.servicePartList);
        Assert.Equal("0", window.detachedPartCounter.Text);
        // Returning to the machine's target is what the test relies on to have the attached part
        // shown again.
        RepairFixture.Inspection.ReturnOGOrbitTarget();
        Assert.True(part.SceneObject.ActiveSelf);
        host.Step(2);
        Assert.False(open.Interactable);
    }

    [Fact]
    public void AReplacementWhosePartWasAttachedMeanwhileStillBringsItTo100()
    {
        using var host = RepairFixture.Open();
        var part = RepairFixture.CleanPart("Hood", 20f);
        host.TapPart(part);
        host.Click(host.Find<Button>("Repair UI/Part Actions/Detach"));
        host.BackToMachine();
        var window = host.Engine.FindFirst<DetachedPartWindow>(includeInactive: true)!;
        window.OpenWindow();
        host.Step();
        // Rows are fetched from the window at each use, because a refresh replaces the row objects
        // and an older reference would select nothing.
        window.Rows[0].GetComponent<Toggle>()!.IsOn = true;
        window.StartReplacement();
        // Selected once more, so that Attach has a row to act on while the replacement is still
        // running.
        window.Rows[0].GetComponent<Toggle>()!.IsOn = true;
        window.Attach();
        host.Step();
        // No row is left to carry the countdown, so the replacement has to finish without one.
        Assert.Empty(window.Rows);
        host.Clock.Advance(TimeSpan.FromSeconds(502));
        host.Step(2);
        Assert.Equal(100f, part.part.condition);
    }

    [Fact]
    public void AFullServiceFor10000RestoresEveryPartClearsTheShopAndLeavesRepairsToEndWithinASecond()
    {
        using var host = RepairFixture.Open();
        var scrapped = RepairFixture.Part("Radiator");
        // Puts the radiator into the shop by hand: the flag, the row and the material together, as
        // the full service has to undo them all.
        scrapped.part.inShop = true;
        RepairFixture.Shop.AddNewItem(scrapped);
        scrapped.SetMaterial();
        var running = RepairFixture.CleanPart("Hood", 30f);
        host.TapPart(running);
        host.Click(host.Find<Button>("Repair UI/Part Actions/Service Group/Service"));
        host.BackToMachine();
        var rows = RepairFixture.Shop.itemsInShop;

        RepairFixture.Profile.cash = 9999f;
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Full Service"));
        Assert.True(host.Shown("HUD/No money"));
        // A refused full service must leave the parts as they were, not repair them before it
        // looks at the cash.
        Assert.Equal(30f, running.part.condition);
        host.Click(host.Find<Button>("HUD/No money/Card/Close"));

        RepairFixture.Profile.cash = 10000f;
        var fullService = host.Find<Button>("Repair UI/Machine Actions/Full Service");
        Assert.True(fullService.Interactable);
        host.Click(fullService);
        Assert.Equal(0f, RepairFixture.Profile.cash);
        // Nothing is left to service: the button looks it.
        Assert.False(fullService.Interactable);
        Assert.All(RepairFixture.Machine.tractor.allParts, p => Assert.Equal(100f, p.condition));
        Assert.False(scrapped.part.inShop);
        // Proves that there was a row to clear, or the zero below would hold for an empty shop as
        // well.
        Assert.True(rows > 0);
        Assert.Equal(0, RepairFixture.Shop.itemsInShop);
        Assert.Equal("<color=lime>100%</color>", RepairFixture.Inspection.conditionText!.Text);
        Assert.True(RepairFixture.Machine.tractorVariants[0].ActiveSelf);
        Assert.Equal(100f, host.Engine.Prefs.GetFloat("TractorT40ConditionRadiator"));
        // The hood is at 100 already, yet its running service is not cut off at once. It ends by
        // itself within the next 1.1 seconds.
        Assert.True(running.part.inProgress);
        host.RunSeconds(1.1f);
        Assert.False(running.part.inProgress);

        // A machine at 100 is not charged again, and with too little cash nothing is shown.
        RepairFixture.Profile.cash = 10000f;
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Full Service"));
        Assert.Equal(10000f, RepairFixture.Profile.cash);
        RepairFixture.Profile.cash = 10f;
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Full Service"));
        Assert.False(host.Shown("HUD/No money"));
    }

    [Fact]
    public void ShopPricesOfAThousandAndMoreGroupTheirThousandsAsTheFullServiceBadgeDoes()
    {
        using var host = RepairFixture.Open(SceneNames.AgrotechnicHarvester2);
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Parts Shop"));
        var prices = RepairFixture.Shop.partsInShop.Select(r => r.price!.Text).ToList();
        // A price longer than five characters, such as $1,200, makes sure that at least one needs
        // a separator. Otherwise the pattern below could pass on small prices alone.
        Assert.Contains(prices, p => p.Length > 5);
        // At most three digits may stand before a comma or the end, so $1,200 matches and $1200
        // does not.
        Assert.All(prices, p => Assert.Matches(@"^\$\d{1,3}(,\d{3})*$", p));
        Assert.Matches(@"^\$\d{1,3}(,\d{3})*$", host.Find<Label>("Repair UI/Machine Actions/Full Service/Badge/Text").Text);
    }
}
