using Tillvale.Game.Economy;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.GameFlow;

/// <summary>The market's operations on a farm lot; they change the farm in memory only, never the store.</summary>
public sealed partial class Farm
{
    /// <summary>The farm's title in the current language; the name itself when the table has none.</summary>
    public string LocalizedName(Localization localization) => localization.DisplayName(name);

    /// <summary>Travels to the farm: its scene behind the loading screen.</summary>
    public void LoadFarmScene(Engine engine)
    {
        if (Live(SceneController.instance)) SceneController.instance.LoadFarm(sceneName);
        else engine.Log.Error($"Farm '{name}': no scene controller; cannot travel to {sceneName}.");
    }

    /// <summary>Makes <paramref name="farmerProfile"/> the owner and pays the value from its cash.</summary>
    public void BuyFarm(Profile farmerProfile)
    {
        owner = farmerProfile;
        farmerProfile.cash -= value;
        EconomicManager.Refresh();
    }

    /// <summary>Pays the value to the owner and leaves the farm without one.</summary>
    public void SellFarm()
    {
        if (owner is not null) owner.cash += value;
        EconomicManager.Refresh();
        owner = null;
    }
}
