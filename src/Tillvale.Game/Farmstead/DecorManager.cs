using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// Dresses a farm up level by level: each bought level switches on the next decoration. The levels
/// of all four farms are kept in one record in the store.
/// </summary>
public sealed class DecorManager : Component
{
    public const string DECORKEY = "DEC-001";
    public const float LevelPrice = 1000f;
    public const float ValuePerLevel = 500f;

    public SceneObject[] decorLeveledObjects = [];
    public SceneObject? UpgradeButton;
    public Label? txtFarmValue;

    private DecorLevels? saved;
    private float shownValue = float.NaN;

    /// <summary>The levels of the four farms; setting them writes them to the store at once.</summary>
    public DecorLevels? SavedDecorInfo
    {
        get => saved;
        set
        {
            saved = value;
            if (value is null) return;
            Engine.Prefs.SetString(DECORKEY, Json.Write(value));
            Engine.Prefs.Flush();
        }
    }

    protected override void Awake()
    {
        if (saved is null) SavedDecorInfo = Stored();
        InitiateDecor();
        ShouldShowUI();
    }

    protected override void Start() => ShowFarmValue();

    /// <summary>The value label follows the farm's value, which painting raises too.</summary>
    protected override void Update()
    {
        if (Live(FarmManager.instance) && FarmManager.instance.farmProfile.value != shownValue) ShowFarmValue();
    }

    /// <summary>The stored record, or a fresh one (nothing bought) when there is none or it cannot be read.</summary>
    private DecorLevels Stored()
    {
        if (!Engine.Prefs.HasKey(DECORKEY)) return new DecorLevels();
        if (Json.TryRead<DecorLevels>(Engine.Prefs.GetString(DECORKEY, ""), out var levels) && levels is not null) return levels;
        Engine.Log.Error($"DecorManager: the stored decor levels under {DECORKEY} cannot be read; every farm starts without decoration.");
        return new DecorLevels();
    }

    /// <summary>Shows the bought levels of this farm.</summary>
    public void InitiateDecor()
    {
        if (Level() is not { } level) return;
        ShowUpTo(Clamped(level));
    }

    /// <summary>Hides the upgrade button once no level is left to buy.</summary>
    public void ShouldShowUI()
    {
        if (UpgradeButton is null) return;
        var top = decorLeveledObjects.Length - 1;
        if (Level() is { } level) { if (Clamped(level) >= top) UpgradeButton.SetActive(false); }
        else if (decorLeveledObjects.Length == 0) UpgradeButton.SetActive(false);
    }

    /// <summary>Buys the next level for 1000, worth 500 of farm value; nothing is charged when no level is left to buy.</summary>
    public void UnlockLevel()
    {
        if (!Live(PlayerProfile.Instance) || PlayerProfile.Instance.GetCash() < LevelPrice || saved is null) return;
        if (Level() is not { } level || Clamped(level + 1) == Clamped(level)) return;
        var k = Clamped(level + 1);
        SetLevel(k);
        Engine.Log.Error("level = " + k);
        ShowUpTo(k);
        PlayerProfile.Instance.SetCash(PlayerProfile.Instance.GetCash() - LevelPrice);
        if (Live(FarmManager.instance)) FarmManager.instance.farmProfile.value += ValuePerLevel;
        ShowFarmValue();
        // The cash read-out follows the purchase at once.
        EconomicManager.Refresh();
        ShouldShowUI();
        SavedDecorInfo = saved;
    }

    /// <summary>Deletes the record of every farm's levels.</summary>
    public void DeleteSavedRecord()
    {
        Engine.Prefs.DeleteKey(DECORKEY);
        Engine.Prefs.Flush();
    }

    private void ShowFarmValue()
    {
        if (txtFarmValue is null || !Live(FarmManager.instance)) return;
        shownValue = FarmManager.instance.farmProfile.value;
        txtFarmValue.Text = Money.Format(shownValue);
    }

    private int Clamped(int level) => Math.Clamp(level, -1, decorLeveledObjects.Length - 1);

    private void ShowUpTo(int k)
    {
        for (var i = 0; i <= k && i < decorLeveledObjects.Length; i++) decorLeveledObjects[i].SetActive(true);
    }

    /// <summary>This farm's level, or none outside the four farm scenes.</summary>
    private int? Level() => (saved, Engine.Scenes.ActiveName) switch
    {
        ({ } s, SceneNames.Map01) => s.farm1level,
        ({ } s, SceneNames.Map02) => s.farm2level,
        ({ } s, SceneNames.Map03) => s.farm3level,
        ({ } s, SceneNames.Map04) => s.farm4level,
        _ => null,
    };

    private void SetLevel(int level)
    {
        switch (Engine.Scenes.ActiveName)
        {
            case SceneNames.Map01: saved!.farm1level = level; break;
            case SceneNames.Map02: saved!.farm2level = level; break;
            case SceneNames.Map03: saved!.farm3level = level; break;
            case SceneNames.Map04: saved!.farm4level = level; break;
        }
    }
}
