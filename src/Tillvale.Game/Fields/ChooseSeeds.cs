/*
 * Passes the crop choice to sowing through EconomicManager.choosedPlant, which FarmCrop adopts
 * when it sows a plot that has no plant yet; each enabling picks anew and replaces an earlier
 * choice.
 */
using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Fields;

/// <summary>The seed choice: opening it shows both stocks and picks the crop with more seed (wheat on a tie).</summary>
public sealed class ChooseSeeds : Component
{
    public SceneObject? cornBlock;
    public SceneObject? wheatBlock;
    public Label? cornCount;
    public Label? wheatCount;

    protected override void OnEnable()
    {
        if (!Live(EconomicManager.instance)) return;
        var profile = EconomicManager.instance.playerProfile;
        if (cornCount is not null) cornCount.Text = profile.cornSeeds.ToString(CultureInfo.CurrentCulture);
        if (wheatCount is not null) wheatCount.Text = profile.defaulfSeeds.ToString(CultureInfo.CurrentCulture);
        Choose(profile.defaulfSeeds < profile.cornSeeds ? FarmCrop.Corn : FarmCrop.Wheat);
    }

    public void Choose(string type)
    {
        // Any text but exactly "corn" counts as wheat, so only these two names are stored.
        var corn = type == FarmCrop.Corn;
        if (Live(EconomicManager.instance)) EconomicManager.instance.choosedPlant = corn ? FarmCrop.Corn : FarmCrop.Wheat;
        // The blocks are crossed: corn activates wheatBlock and hides cornBlock, even when no
        // manager is live.
        wheatBlock?.SetActive(corn);
        cornBlock?.SetActive(!corn);
    }
}
