using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Market;

/// <summary>
/// One farm lot on the map: name, owner, conditions, value and picture, with the buttons that fit
/// its ownership (travel and sell for an owned farm, buy for another). Ownership and value are
/// stored under the farm's name.
/// </summary>
public sealed class MapInfo : Component
{
    /// <summary>The value of a farm nothing has been stored for, and of a farm just sold.</summary>
    public const float UnownedValue = 90000f;

    /// <summary>The value of a farm just bought; work on the farm raises it from there.</summary>
    public const float BoughtValue = 1000f;

    public const string OwnerSuffix = "owner";
    public const string NotYourProperty = "Something is wrong. This is NOT your property";

    public SceneObject? panel;
    public Farm farmProfile = new();
    public Profile dummyProfile = new();
    public Label? farmNameText;
    public Label? ownerNameText;
    public Label? buildingConditionText;
    public Label? equipmentConditionText;
    public Label? valueText;
    public Button? teleportButton;
    public SceneObject? sellButton;
    public Button? buyButton;
    public Image? previewImage;
    public FarmAuction? auction;

    private string? ownerKey;

    /// <summary>Built once: the map's name tags ask for the ownership every frame.</summary>
    private string OwnerKey => ownerKey ??= farmProfile.name + OwnerSuffix;

    protected override void OnEnable() => Engine.Localization.LanguageChanged += PopulateData;

    protected override void OnDisable() => Engine.Localization.LanguageChanged -= PopulateData;

    protected override void Start()
    {
        farmProfile.value = Engine.Prefs.GetFloatInRange(farmProfile.name, UnownedValue, 0f, float.MaxValue);
        // The owner lives in memory only: take it from the stored ownership, so the label tells the truth after a restart.
        if (ValidateOwnership()) farmProfile.owner = Player;
        else if (farmProfile.owner is null || farmProfile.owner == Player) farmProfile.owner = dummyProfile;
        PopulateData();
        panel = SceneObject;
    }

    public void PopulateData()
    {
        var localization = Engine.Localization;
        var culture = CultureInfo.CurrentCulture;
        SetText(farmNameText, farmProfile.LocalizedName(localization));
        SetText(ownerNameText, localization.Translate("map-owner") + OwnerName(farmProfile.owner));
        SetText(buildingConditionText, farmProfile.buildingCondition.ToString(culture) + "%");
        SetText(equipmentConditionText, farmProfile.equipmentCondition.ToString(culture) + "%");
        SetText(valueText, Money.Format(farmProfile.value));
        if (previewImage is not null) previewImage.Texture = FarmPictures.Get(farmProfile.spriteImg);
        UpdateOwnership();
    }

    public bool ValidateOwnership() => Engine.Prefs.GetIntInRange(OwnerKey, 0, 0, 1) == 1;

    public void UpdateOwnership()
    {
        var owned = ValidateOwnership();
        buyButton?.SceneObject.SetActive(!owned);
        sellButton?.SetActive(owned);
        teleportButton?.SceneObject.SetActive(owned);
    }

    public void TeleportToFarm() => farmProfile.LoadFarmScene(Engine);

    /// <summary>True when the cash is more than the farm's value: all of it is not enough.</summary>
    public bool CanAfford() => Player is { } player && player.cash > farmProfile.value;

    /// <summary>Buys the farm when the cash is more than its value; otherwise the no-money window.</summary>
    public void BuyFarm()
    {
        var player = Player;
        if (player is null || !CanAfford())
        {
            if (Live(EconomicManager.instance)) EconomicManager.instance.ShowNoMoneyMessage();
            else Engine.Log.Warning("MapInfo: not enough money, and no economy manager to say so.");
            return;
        }
        Engine.Prefs.SetInt(OwnerKey, 1);
        farmProfile.BuyFarm(player);
        farmProfile.value = BoughtValue;
        Engine.Prefs.SetFloat(farmProfile.name, farmProfile.value);
        // The whole panel, not only the buttons: the new owner and price show at once.
        PopulateData();
        Chime();
    }

    /// <summary>Sells the owned farm at its value, saves the profile and reloads the map.</summary>
    public void SellFarm()
    {
        if (!IsMine()) return;
        Engine.Prefs.SetInt(OwnerKey, 0);
        farmProfile.owner = Player;
        farmProfile.SellFarm();
        farmProfile.owner = dummyProfile;
        farmProfile.value = UnownedValue;
        Engine.Prefs.SetFloat(farmProfile.name, farmProfile.value);
        UpdateOwnership();
        Chime();
        LoadMapSelectionScene();
    }

    /// <summary>Sells the owned farm at its value to the lot's other owner and reloads the map.</summary>
    public void SellFarmInstantly()
    {
        if (!IsMine()) return;
        farmProfile.owner = dummyProfile;
        var holder = Engine.FindWithTag(PlayerProfile.HolderTag)?.GetComponent<PlayerProfile>();
        if (holder is not null) holder.profile.cash += farmProfile.value;
        else Engine.Log.Error("MapInfo: no player profile holder; the sale paid nothing.");
        Engine.Prefs.SetInt(OwnerKey, 0);
        farmProfile.value = UnownedValue;
        Engine.Prefs.SetFloat(farmProfile.name, farmProfile.value);
        // Saved with the ownership, so a crash cannot keep the sale and lose its money.
        EconomicManager.Refresh();
        UpdateOwnership();
        LoadMapSelectionScene();
    }

    public void SellFarmOnAuction()
    {
        if (!IsMine()) return;
        farmProfile.owner = dummyProfile;
        if (auction is not null) auction.BeginAuction(this);
        else Engine.Log.Error("MapInfo: no auction on this map.");
    }

    public void LoadMapSelectionScene()
    {
        if (Live(SceneController.instance)) SceneController.instance.LoadFarm(SceneNames.MapSelection);
        else Engine.Log.Error("MapInfo: no scene controller; cannot reload the map.");
    }

    /// <summary>The coin sound of money changing hands.</summary>
    public static void Chime()
    {
        if (Live(SoundManager.Instance)) SoundManager.Instance.PlayBuySounds();
    }

    /// <summary>The owner's name, translated where the table knows it.</summary>
    private string OwnerName(Profile? owner) => owner is null ? "" : Engine.Localization.DisplayName(owner.name);

    private bool IsMine()
    {
        if (ValidateOwnership()) return true;
        Engine.Log.Warning(NotYourProperty);
        return false;
    }

    private static Profile? Player => Live(PlayerProfile.Instance) ? PlayerProfile.Instance.profile : null;

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
