using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// The first visit's walk through the repair controls: one part is scrapped and made the only one
/// that can be picked, the shop's first row is bought for the player, then a second part is offered.
/// It steers picking by moving the "Interactable" tag; the scene's panels call its steps.
/// </summary>
public sealed class RepairTutorial : Component
{
    public const string TutorialKey = "RepairTutorial";
    public const int FirstPartEntry = 21;
    public const int SecondPartEntry = 24;

    public List<SceneObject> allParts = new();
    public PartProperty? tutorialPart;
    public SceneObject? firstTutorialPanel;

    protected override void Start()
    {
        if (Engine.Prefs.GetInt(TutorialKey, 0) == 0) StartPart1();
    }

    public void StartPart1()
    {
        if (allParts.Count <= SecondPartEntry)
        {
            Engine.Log.Error($"RepairTutorial: needs at least {SecondPartEntry + 1} parts, has {allParts.Count}; no tutorial.");
            return;
        }
        TagAll(SceneObject.Untagged);
        var first = allParts[FirstPartEntry];
        first.Tag = ComponentInteraction.InteractableTag;
        var shop = Live(ShopManager.instance) ? ShopManager.instance : null;
        // The shop's rows follow the flags set here: the scrapped part is listed once, the other one not at all.
        if (first.GetComponent<PartProperty>() is { } scrapped)
        {
            scrapped.part.inShop = true;
            scrapped.SetMaterial();
            if (shop is not null && RowOf(shop, scrapped) is null) shop.AddNewItem(scrapped);
        }
        if (allParts[SecondPartEntry].GetComponent<PartProperty>() is { } second)
        {
            second.part.inShop = false;
            second.SetMaterial();
            if (shop is not null && RowOf(shop, second) is not null) shop.DeleteFromShop(second.part);
        }
        Engine.Prefs.SetInt(TutorialKey, 1);
        firstTutorialPanel?.SetActive(true);
    }

    public void StartPart3() => TagAll(SceneObject.Untagged);

    /// <summary>
    /// Buys the part scrapped in the first step for the player at its normal price (the shop's first row
    /// when that part has none), then returns to the machine.
    /// </summary>
    public void FinishPart4()
    {
        var shop = Live(ShopManager.instance) ? ShopManager.instance : null;
        var row = shop is null ? null : ScrappedPartsRow(shop) ?? shop.partsInShop.FirstOrDefault();
        if (row is not null) row.Buy();
        else Engine.Log.Warning("RepairTutorial: the parts shop is empty; nothing to buy.");
        if (Live(SaveTractorCondition.instance) && SaveTractorCondition.instance.manager is { } inspection)
        {
            inspection.ReturnOGOrbitTarget();
            inspection.UpdateTractorCondition();
        }
        shop?.UpdateUI();
        TagAll(SceneObject.Untagged);
    }

    public void StartPart5()
    {
        TagAll(SceneObject.Untagged);
        if (allParts.Count > SecondPartEntry) allParts[SecondPartEntry].Tag = ComponentInteraction.InteractableTag;
    }

    public void EndTutorial()
    {
        TagAll(ComponentInteraction.InteractableTag);
        Engine.Prefs.SetInt(TutorialKey, 1);
    }

    private PartsShopItem? ScrappedPartsRow(ShopManager shop) =>
        allParts.Count > FirstPartEntry && allParts[FirstPartEntry].GetComponent<PartProperty>() is { } scrapped ? RowOf(shop, scrapped) : null;

    private static PartsShopItem? RowOf(ShopManager shop, PartProperty part) => shop.partsInShop.Find(r => r.part == part);

    private void TagAll(string tag)
    {
        foreach (var part in allParts) part.Tag = tag;
    }
}
