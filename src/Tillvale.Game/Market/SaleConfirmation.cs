using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Market;

/// <summary>Asks before a farm is sold at once, so a stray click cannot sell it.</summary>
public sealed class SaleConfirmation : Component
{
    public SceneObject? window;
    public Label? question;

    private MapInfo? pending;

    /// <summary>Shows the question for <paramref name="lot"/>; nothing is sold yet.</summary>
    public void Ask(MapInfo lot)
    {
        pending = lot;
        if (question is not null)
        {
            var farm = lot.farmProfile;
            question.Text = string.Format(CultureInfo.CurrentCulture, Engine.Localization.Translate("map-sell-question"),
                farm.LocalizedName(Engine.Localization), Money.Format(farm.value));
        }
        window?.SetActive(true);
    }

    public void Confirm()
    {
        var lot = pending;
        Cancel();
        lot?.SellFarm();
    }

    public void Cancel()
    {
        pending = null;
        window?.SetActive(false);
    }
}
