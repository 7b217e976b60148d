using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// A machine's condition: rolls a first state for a machine never saved, loads and saves its
/// parts under per-machine keys, shows its wear on its materials and variants, and counts the
/// repairs running against the repair limit.
/// </summary>
public sealed class TractorCondition : Component
{
    public const string ActiveSlotsKey = "ActiveSlots";
    public const string ConditionKey = "Condition";
    public const string DetachedKey = "Detached";
    public const string InShopKey = "InShop";
    public const string InProgressKey = "InProgress";
    public const string TimerKey = "Timer";

    /// <summary>A part never saved gets a whole condition in this range (inclusive).</summary>
    public const int FirstConditionMin = 5;
    public const int FirstConditionMax = 44;

    /// <summary>At most this many parts go to the shop on a first visit.</summary>
    public const int FirstVisitShopLimit = 3;

    /// <summary>A first-visit part goes to the shop when a draw from 0..49 is above 40.</summary>
    public const int ShopDrawRange = 50;
    public const int ShopDrawAbove = 40;

    /// <summary>A repair takes 100 − condition seconds, so no more than this are ever left.</summary>
    public const int MaxRepairSeconds = (int)PartProperty.AsNew;

    /// <summary>Above this condition the good-looking variant shows.</summary>
    public const float GoodVariantAbove = 50f;

    public Tractor tractor = new();
    public SceneObject[] tractorVariants = [];
    public Material[] tractorMaterials = [];
    public ServiceContainer? serviceContainer;
    public int repairInProgress;
    public int repairLimit;

    protected override void Awake() => Init();

    protected override void OnApplicationQuit() => SaveData();

    /// <summary>Takes the player's rank as the repair limit, then refreshes the wear look.</summary>
    public void Init()
    {
        if (Live(EconomicManager.instance)) repairLimit = EconomicManager.instance.playerProfile.rank;
        else Engine.Log.Warning($"TractorCondition: no economy manager; the repair limit of {tractor.tractorName} stays {repairLimit}.");
        UpdateMaterials();
    }

    /// <summary>Wear shows as "_BlendWeight" = 1 − (c/100)²; above 50 the good variant, otherwise the worn one.</summary>
    public void UpdateMaterials()
    {
        var c = tractor.Condition;
        var ratio = c / 100f;
        foreach (var material in tractorMaterials) material.SetFloat(PartProperty.BlendWeightProperty, 1f - ratio * ratio);
        if (tractorVariants.Length < 2) return;
        var good = c > GoodVariantAbove;
        tractorVariants[0].SetActive(good);
        tractorVariants[1].SetActive(!good);
    }

    public void UpdateRepairInProgressCount() => repairInProgress = tractor.allParts.Count(p => p.inProgress);

    /// <summary>
    /// Reads the machine's stored state, or rolls a first state for parts with none. A part whose
    /// countdown runs in this run, or ended since the machine was last saved, keeps its condition,
    /// seconds and repair flag from memory: those are newer than the store. The repairs in progress
    /// are counted from the parts, not taken from "ActiveSlots", so a count saved above the repairs
    /// really running cannot hold a slot for good.
    /// </summary>
    public void LoadData()
    {
        var prefs = Engine.Prefs;
        var random = Engine.Random;
        var name = tractor.tractorName;
        var putInShop = 0;
        foreach (var part in tractor.allParts)
        {
            // A condition outside 0..100 is clamped into it, one that is not a number reads as nothing stored.
            var stored = prefs.GetFloatInRange(name + ConditionKey + part.name, 0f, 0f, PartProperty.AsNew);
            if (stored != 0f)
            {
                part.detached = prefs.GetBool(name + DetachedKey + part.name);
                part.inShop = prefs.GetBool(name + InShopKey + part.name);
                if (ExampleL.HasNewerState(part)) continue;
                part.condition = stored;
                part.inProgress = prefs.GetBool(name + InProgressKey + part.name);
                part.time = prefs.GetIntInRange(name + TimerKey + part.name, 0, 0, MaxRepairSeconds);
                continue;
            }
            part.condition = random.Range(FirstConditionMin, FirstConditionMax + 1);
            part.detached = false;
            // A part not drawn for the shop is not in it, whatever an earlier roll left in memory.
            part.inShop = putInShop < FirstVisitShopLimit && random.Range(0, ShopDrawRange) > ShopDrawAbove;
            if (part.inShop) putInShop++;
            part.inProgress = false;
            part.time = 0;
        }
        UpdateRepairInProgressCount();
    }

    public void SaveData()
    {
        var prefs = Engine.Prefs;
        var name = tractor.tractorName;
        UpdateRepairInProgressCount();
        prefs.SetInt(name + ActiveSlotsKey, repairInProgress);
        foreach (var part in tractor.allParts)
        {
            prefs.SetFloat(name + ConditionKey + part.name, part.condition);
            prefs.SetBool(name + DetachedKey + part.name, part.detached);
            prefs.SetBool(name + InShopKey + part.name, part.inShop);
            prefs.SetBool(name + InProgressKey + part.name, part.inProgress);
            prefs.SetInt(name + TimerKey + part.name, part.time);
            ExampleL.NoteSaved(part);
        }
    }

    /// <summary>Stores a cached machine condition; the next read of <see cref="Tractor.Condition"/> recomputes it.</summary>
    public void SetCondition(float condition) => tractor.SetCondition(condition);

    public float GetCondition() => tractor.Condition;
}
