using System.Text.Json.Serialization;
using Tillvale.Game.Economy;

namespace Tillvale.Game.GameFlow;

/// <summary>
/// A profile: the player's (cash, stock, rank) or a non-player farm owner's. One shared instance
/// per design asset for the whole run; the player's values reach the save through <see cref="SaveSystem"/>.
/// </summary>
public sealed class Profile
{
    /// <summary>Cash of a freshly authored profile; a new player starts with <see cref="SaveSystem.NewPlayerCash"/>.</summary>
    public const float DefaultCash = 1600f;

    public string name = "";
    public string image = "";
    public string gender = "";
    public float cash = DefaultCash;
    public int rank = 1;
    public int rankExp;
    public float redPaint;
    public float bluePaint;
    public int defaulfSeeds;
    public int cornSeeds;

    /// <summary>Unused by the game: ownership is stored per farm.</summary>
    [JsonIgnore]
    public List<Farm> ownedFarms = new();

    /// <summary>Adds the sale's value to the cash, then refreshes and saves through the economy manager.</summary>
    public void Sell(float value)
    {
        cash += value;
        EconomicManager.Refresh();
    }

    /// <summary>Pays <paramref name="value"/> if the cash covers it (paying the whole balance is allowed).</summary>
    public bool TryPurchase(float value)
    {
        if (cash - value < 0f) return false;
        cash -= value;
        EconomicManager.Refresh();
        return true;
    }
}
