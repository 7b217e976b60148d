/*
 * Checks the repair tutorial's effect on the game: which part can be picked at each step, what the
 * shop lists and what the buy step costs. Picking is governed by the "Interactable" tag, which the
 * tutorial moves from part to part and gives back to all of them at its end. The saved state is
 * prepared through beforeStart, since the tutorial changes the scrapped parts as the scene starts.
 */
using Tillvale.Game.Content;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Machinery;

public class TutorialTests
{
    /// <summary>A machine saved before the tutorial: worn, its first part and the tutorial's second part scrapped.</summary>
    private static void ScrappedBefore(Engine engine)
    {
        // The parts come from the game's content because this runs before the scene exists. Each
        // stored key is the model, the kind of value and the part's name joined without a
        // separator.
        var parts = GameContent.Machine(engine, RepairScenes.TutorialModel).allParts;
        foreach (var part in parts) engine.Prefs.SetFloat(RepairScenes.TutorialModel + TractorCondition.ConditionKey + part.name, 40f);
        foreach (var part in new[] { parts[0], parts[RepairTutorial.SecondPartEntry] })
            engine.Prefs.SetInt(RepairScenes.TutorialModel + TractorCondition.InShopKey + part.name, 1);
    }

    [Fact]
    public void TheTutorialWalksThroughItsStepsMovingTheInteractableTagAndIsStoredAtItsStart()
    {
        using var host = RepairFixture.Open(SceneNames.AgrotechnicNewFarm, tutorialSeen: false, beforeStart: ScrappedBefore);
        var tutorial = host.Engine.FindFirst<RepairTutorial>()!;
        var parts = tutorial.allParts;
        Assert.True(parts.Count >= 25);
        var first = parts[RepairTutorial.FirstPartEntry].GetComponent<PartProperty>()!;
        var second = parts[RepairTutorial.SecondPartEntry].GetComponent<PartProperty>()!;
        // The key is already stored while step 1 is showing, so leaving halfway does not bring the
        // tutorial back.
        Assert.Equal(1, host.Engine.Prefs.GetInt(RepairTutorial.TutorialKey));
        Assert.True(host.Shown("Repair Tutorial/Step 1"));
        // The save says the opposite for both: the first part was not scrapped and the second was.
        // The tutorial has to swap them so that one can be bought and the other picked.
        Assert.True(first.part.inShop && !second.part.inShop);
        // The shop lists what is scrapped: the tutorial's part once, after the part scrapped before; the freed part no more.
        var rows = RepairFixture.Shop.partsInShop.Select(r => r.part!).ToList();
        Assert.Equal([parts[0].GetComponent<PartProperty>()!, first], rows);
        Assert.Equal("2", RepairFixture.Shop.shopCounter!.Text);
        Assert.Same(RepairFixture.Shop.shopMaterial, first.GetComponent<Platform.Rendering.MeshRenderer>()!.SharedMaterial);
        Assert.All(parts, p => Assert.Equal(p == first.SceneObject ? "Interactable" : "Untagged", p.Tag));

        // Only the tutorial's part can be picked now.
        host.Tap(RepairFixture.ScreenPointOf(host, parts.Single(p => p.Name == "Hitch").GetComponent<PartProperty>()!));
        Assert.Null(RepairFixture.Inspection.partProperty);
        host.TapPart(first);
        Assert.Same(first, RepairFixture.Inspection.partProperty);
        Assert.True(host.Shown("Repair UI/Part Actions/Buy"));

        host.Click(host.Find<Button>("Repair Tutorial/Step 1/Next"));
        host.Click(host.Find<Button>("Repair Tutorial/Step 2/Next"));
        // During the buy step no part can be picked, which keeps the player to the shop.
        Assert.All(parts, p => Assert.Equal("Untagged", p.Tag));

        // The "buy it" step buys the tutorial's part, not whatever row comes first.
        RepairFixture.Profile.cash = 20000f;
        host.Click(host.Find<Button>("Repair Tutorial/Step 3/Next"));
        Assert.False(first.part.inShop);
        Assert.Equal(100f, first.part.condition);
        // The price is the usual ten times the part's cost, well covered by the 20000 set above.
        Assert.Equal(20000f - first.part.cost * 10, RepairFixture.Profile.cash);
        Assert.Equal([parts[0].GetComponent<PartProperty>()!], RepairFixture.Shop.partsInShop.Select(r => r.part!));
        // After the purchase the view must not be left on the bought part: either the camera is on
        // the whole machine or no part is selected.
        Assert.True(RepairFixture.Inspection.isOGTarget || RepairFixture.Inspection.partProperty is null);

        host.Click(host.Find<Button>("Repair Tutorial/Step 4/Next"));
        Assert.All(parts, p => Assert.Equal(p == second.SceneObject ? "Interactable" : "Untagged", p.Tag));
        host.Click(host.Find<Button>("Repair Tutorial/Step 5/Next"));
        Assert.All(parts, p => Assert.Equal("Interactable", p.Tag));
        Assert.False(host.Shown("Repair Tutorial/Step 5"));
    }

    [Fact]
    public void TheTutorialsBuyStepWithTooLittleCashShowsTheNoMoneyWindowKeepsTheRowAndStillUntags()
    {
        // No earlier scrapping is stored here, so the row count is taken after the tutorial has
        // put its own part in the shop.
        using var host = RepairFixture.Open(SceneNames.AgrotechnicNewFarm, tutorialSeen: false);
        var tutorial = host.Engine.FindFirst<RepairTutorial>()!;
        var rows = RepairFixture.Shop.itemsInShop;
        RepairFixture.Profile.cash = 0f;
        // The tutorial's methods are called directly instead of through the Next buttons. With no
        // cash the purchase fails, but the tags must still come off, or the steps after it would
        // start with the wrong part pickable.
        tutorial.EndTutorial();
        tutorial.FinishPart4();
        host.Step();
        Assert.True(host.Shown("HUD/No money"));
        Assert.Equal(rows, RepairFixture.Shop.itemsInShop);
        Assert.All(tutorial.allParts, p => Assert.Equal("Untagged", p.Tag));
    }

    [Fact]
    public void WithTheTutorialSeenTheSceneStartsWithEveryPartPickable()
    {
        using var host = RepairFixture.Open(SceneNames.AgrotechnicNewFarm);
        Assert.False(host.Shown("Repair Tutorial/Step 1"));
        Assert.All(host.Engine.FindFirst<RepairTutorial>()!.allParts, p => Assert.Equal("Interactable", p.Tag));
    }
}
