using Tillvale.Game.Economy;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.GameFlow;

/// <summary>
/// Reads the player's profile from the save and writes it back, under keys made of the profile's
/// name and a suffix. A profile with nothing stored gets the starting values of a new player.
/// </summary>
public sealed class SaveSystem : Component
{
    public const float NewPlayerCash = 20000f;
    public const int NewPlayerSeeds = 500;
    public const float NewPlayerPaint = 5f;

    /// <summary>Read as the "Cash" default: getting exactly this back means no game is saved.</summary>
    public const float NoSaveMarker = 0.00234f;

    /// <summary>The highest rank whose rank-up threshold is still a whole number.</summary>
    public const int MaxRank = int.MaxValue / EconomicManager.ExperiencePerRank;

    public const string CashKey = "Cash";
    public const string RankKey = "Rank";
    public const string RankExpKey = "RankExp";
    public const string CornKey = "Corn";
    public const string WheatKey = "Whead";
    public const string RedPaintKey = "RedPaint";
    public const string BluePaintKey = "BluePaint";

    public static SaveSystem? instance;

    public Profile farmerProfile = new();

    protected override void Awake() => instance = this;

    protected override void Start() => Load();

    protected override void OnApplicationQuit() => Save();

    /// <summary>Reads the profile (or gives a new player's values), then refreshes the economy, which saves it.</summary>
    public void Load()
    {
        var prefs = Engine.Prefs;
        var name = farmerProfile.name;
        var cash = prefs.GetFloat(name + CashKey, NoSaveMarker);
        if (BitConverter.SingleToInt32Bits(cash) == BitConverter.SingleToInt32Bits(NoSaveMarker))
        {
            farmerProfile.cash = NewPlayerCash;
            farmerProfile.rank = 1;
            farmerProfile.rankExp = 0;
            farmerProfile.cornSeeds = NewPlayerSeeds;
            farmerProfile.defaulfSeeds = NewPlayerSeeds;
            farmerProfile.redPaint = NewPlayerPaint;
            farmerProfile.bluePaint = NewPlayerPaint;
        }
        else
        {
            // Nothing in play makes cash, stock, rank or experience negative, and the rank-up threshold
            // (rank × 1000) must stay a whole number: a stored value outside that is garbage.
            farmerProfile.cash = CheckedReads.Clamp(cash, 0f, 0f, float.MaxValue);
            farmerProfile.rank = prefs.GetIntInRange(name + RankKey, 0, 0, MaxRank);
            farmerProfile.rankExp = prefs.GetIntInRange(name + RankExpKey, 0, 0, farmerProfile.rank * EconomicManager.ExperiencePerRank);
            farmerProfile.cornSeeds = prefs.GetIntInRange(name + CornKey, 0, 0, int.MaxValue);
            farmerProfile.defaulfSeeds = prefs.GetIntInRange(name + WheatKey, 0, 0, int.MaxValue);
            farmerProfile.redPaint = prefs.GetFloatInRange(name + RedPaintKey, 0f, 0f, float.MaxValue);
            farmerProfile.bluePaint = prefs.GetFloatInRange(name + BluePaintKey, 0f, 0f, float.MaxValue);
        }
        if (Live(EconomicManager.instance)) EconomicManager.instance.UpdateProfileDataUI();
        else
        {
            // Without an economy in the scene nothing would save a new player's values: save here.
            Engine.Log.Warning("SaveSystem: no economy manager in this scene; profile saved directly.");
            Save();
        }
    }

    /// <summary>Writes the seven profile keys (the store flushes them itself).</summary>
    public void Save()
    {
        var prefs = Engine.Prefs;
        var name = farmerProfile.name;
        prefs.SetFloat(name + CashKey, farmerProfile.cash);
        prefs.SetInt(name + RankKey, farmerProfile.rank);
        prefs.SetInt(name + RankExpKey, farmerProfile.rankExp);
        prefs.SetInt(name + CornKey, farmerProfile.cornSeeds);
        prefs.SetInt(name + WheatKey, farmerProfile.defaulfSeeds);
        prefs.SetFloat(name + RedPaintKey, farmerProfile.redPaint);
        prefs.SetFloat(name + BluePaintKey, farmerProfile.bluePaint);
    }
}
