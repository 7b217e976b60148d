using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// The parts shop of the repair scene: one row per scrapped part with its price and buy button, the
/// part view's action buttons and prices, the running-repair display and the repair-limit check.
/// </summary>
public sealed class ShopManager : Component
{
    /// <summary>The service price shown is (100 − condition) × this, though the service is free.</summary>
    public const int ServicePriceFactor = 2;

    public const string Dollar = "$";

    public static ShopManager? instance;

    public SceneObject? shopPanel;
    public PartsShopItem? itemPref;
    public Transform? itemsParent;
    public SceneObject? speedUPBtn;
    public SceneObject? serviceBtn;
    public SceneObject? buyThisBtn;
    public SceneObject? sellBtn;
    public SceneObject? attachBtn;
    public RepairTimer? repairTimer;
    public SceneObject? timerTofix;
    public Label? priceForService;
    public Label? priceForBuy;
    public SceneObject? repairLimitMessage;
    public PartProperty? currentPart;
    public Material? shopMaterial;
    public Label? shopCounter;
    public List<PartsShopItem> partsInShop = new();
    public string standartShopImage = "";
    public int itemsInShop;

    /// <summary>The purchase price text: cost × 10, its thousands grouped as the other prices, followed by "$".</summary>
    public static string BuyPriceText(PartProperty part) =>
        Money.Format(part.part.cost * ManualServices.PartPriceFactor);

    protected override void Awake() => instance = this;

    public void AddNewItem(PartProperty part)
    {
        if (itemPref is null)
        {
            Engine.Log.Error("ShopManager: no row template; the part is not listed.");
            return;
        }
        var row = Engine.Copy(itemPref, itemsParent);
        row.SceneObject.SetActive(true);
        row.SetInfo(part);
        partsInShop.Add(row);
        itemsInShop++;
        WriteCounter();
    }

    /// <summary>Removes the last row for a part of that name, then refreshes the display either way.</summary>
    public void DeleteFromShop(GameFlow.Part part)
    {
        var index = partsInShop.FindLastIndex(row => row.part is not null && row.part.part.name == part.name);
        if (index >= 0)
        {
            partsInShop[index].SceneObject.Destroy();
            partsInShop.RemoveAt(index);
            itemsInShop--;
            WriteCounter();
        }
        UpdateUI();
    }

    public void OpenShop()
    {
        if (Inspection() is { } inspection)
        {
            inspection.OffRaycast();
            inspection.raycastActivity = false;
        }
        shopPanel?.SetActive(true);
    }

    public void CloseShop()
    {
        shopPanel?.SetActive(false);
        if (Inspection() is { } inspection) inspection.raycastActivity = true;
    }

    /// <summary>Shows the part view's buttons that fit the part: buy, the running timer, nothing, or service.</summary>
    public void UpdateUI(PartProperty part)
    {
        currentPart = part;
        foreach (var button in new[] { speedUPBtn, serviceBtn, buyThisBtn, timerTofix, sellBtn, attachBtn }) button?.SetActive(false);
        WriteCounter();
        SetText(priceForService, "");
        if (part.part.inShop)
        {
            buyThisBtn?.SetActive(true);
            SetText(priceForBuy, BuyPriceText(part));
            return;
        }
        if (part.part.inProgress)
        {
            if (repairTimer is not null) repairTimer.part = part.part;
            timerTofix?.SetActive(true);
            speedUPBtn?.SetActive(true);
            return;
        }
        if (part.GetCondition() >= PartProperty.AsNew)
        {
            part.Diagnose();
            return;
        }
        SetText(priceForService, Money.Format((PartProperty.AsNew - part.GetCondition()) * ServicePriceFactor));
        serviceBtn?.SetActive(true);
        sellBtn?.SetActive(true);
        attachBtn?.SetActive(true);
    }

    /// <summary>Refreshes the shown condition (part or machine), then the picked part's buttons.</summary>
    public void UpdateUI()
    {
        if (Inspection() is { } inspection)
        {
            if (inspection.partProperty is not null && currentPart is not null) inspection.SetConditionText(currentPart);
            else inspection.UpdateTractorCondition();
        }
        if (currentPart is not null) UpdateUI(currentPart);
    }

    public bool CanAddNewRepairProcess() =>
        Live(SaveTractorCondition.instance) && SaveTractorCondition.instance.tractorCondition is { } machine
        && machine.repairInProgress < machine.repairLimit;

    public void CantAddNew() => repairLimitMessage?.SetActive(true);

    private static ComponentInteraction? Inspection() => Live(SaveTractorCondition.instance) ? SaveTractorCondition.instance.manager : null;

    private void WriteCounter() => SetText(shopCounter, itemsInShop.ToString(CultureInfo.CurrentCulture));

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
