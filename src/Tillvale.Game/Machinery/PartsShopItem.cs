/*
 * Fills one shop row from a scrapped part and carries out its purchase. ShopManager.AddNewItem
 * copies the row template and calls SetInfo; until then Buy does nothing. Buy makes its checks
 * before it changes anything, then takes the money, updates the part, refreshes the scene and the
 * shop's rows, and saves the machine.
 */
using Tillvale.Game.Economy;
using Tillvale.Game.Farmstead;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>One row of the parts shop: a scrapped part with its name, icon, price and buy button.</summary>
public sealed class PartsShopItem : Component
{
    public PartProperty? part;
    public Label? name;
    public Label? price;
    public Image? icon;

    public void SetInfo(PartProperty partInfo)
    {
        part = partInfo;
        if (name is not null) name.Text = partInfo.part.LocalizedName(Engine.Localization);
        if (price is not null) price.Text = ShopManager.BuyPriceText(partInfo);
        if (icon is not null)
        {
            // The part's own picture comes first, then the shop's default; if both are empty, Get
            // returns null and the icon has no texture.
            var sprite = partInfo.part.previewSprite.Length > 0 ? partInfo.part.previewSprite
                : Live(ShopManager.instance) ? ShopManager.instance.standartShopImage : "";
            icon.Texture = PartIcons.Get(sprite);
        }
    }

    /// <summary>Buys the row's part at ten times its cost: it arrives at once, as new.</summary>
    public void Buy()
    {
        if (part is null) return;
        if (!Live(EconomicManager.instance))
        {
            Engine.Log.Error("PartsShopItem: no economy manager; nothing bought.");
            return;
        }
        var economy = EconomicManager.instance;
        // The same product as in BuyPriceText, so the sum charged matches the price shown.
        var cost = part.part.cost * ManualServices.PartPriceFactor;
        if (!economy.CanBuy(cost))
        {
            economy.ShowNoMoneyMessage();
            return;
        }
        economy.playerProfile.cash -= cost;
        part.SetCondition(PartProperty.AsNew);
        // Cleared before SetMaterial and ShowChange because both depend on it: while it is set,
        // SetMaterial picks the shop material and SetBlendColor skips the tint.
        part.part.inShop = false;
        part.SetMaterial();
        var keeper = Live(SaveTractorCondition.instance) ? SaveTractorCondition.instance : null;
        keeper?.ShowChange(part.part);
        keeper?.manager?.ReturnOGOrbitTarget();
        keeper?.manager?.UpdateTractorCondition();
        economy.UpdateProfileDataUI();
        if (Live(ShopManager.instance))
        {
            ShopManager.instance.DeleteFromShop(part.part);
            ShopManager.instance.UpdateUI();
        }
        keeper?.tractorCondition?.SaveData();
        if (Live(SoundManager.Instance)) SoundManager.Instance.PlayBuySounds();
    }
}
