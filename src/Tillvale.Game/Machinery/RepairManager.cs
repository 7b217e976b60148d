using System.Globalization;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>The list of repairs in progress, one row per part, with the count against the repair limit.</summary>
public sealed class RepairManager : Component
{
    public const string EnglishDescription = "Parts in repair ";
    public const string RussianDescription = "Запчасти в ремонте ";
    public const string RussianLanguage = "ru";

    public static RepairManager? instance;

    public List<RepairInProgressPanel> partsRepairInProgress = new();
    public RepairInProgressPanel? pref;
    public Transform? parent;
    public Label? inProgressCountText;
    public string standartSprite = "";

    protected override void Awake()
    {
        if (!Live(instance)) instance = this;
    }

    // The count's words follow the language as soon as it changes.
    protected override void OnEnable() => Engine.Localization.LanguageChanged += UpdateUI;

    protected override void OnDisable() => Engine.Localization.LanguageChanged -= UpdateUI;

    /// <summary>In a farm scene the farm loads its machines and their running repairs; in a repair scene its machine is loaded again.</summary>
    protected override void Start()
    {
        if (Live(FarmManager.instance))
        {
            FarmManager.instance.LoadAgrotechnicData();
            UpdateUI();
            return;
        }
        if (Live(SaveTractorCondition.instance) && SaveTractorCondition.instance.tractorCondition is { } machine)
            machine.LoadData();
        UpdateUI();
    }

    public void AddNew(Part part)
    {
        UpdateUI();
        if (pref is null)
        {
            Engine.Log.Error("RepairManager: no row template; the repair is not listed.");
            return;
        }
        var row = Engine.Copy(pref, parent);
        row.SceneObject.SetActive(true);
        row.SetInfo(part);
        if (row.img is { Texture: null } image) image.Texture = PartIcons.Get(standartSprite);
        partsRepairInProgress.Add(row);
    }

    /// <summary>The count text: repairs running over the limit, for the repair scene's machine or a farm's machines that have repairs running.</summary>
    public void UpdateUI()
    {
        if (Live(SaveTractorCondition.instance) && SaveTractorCondition.instance.tractorCondition is { } machine)
        {
            SetCount(machine.repairInProgress, machine.repairLimit);
            return;
        }
        if (!Live(FarmManager.instance)) return;
        // Each machine has its own slots: the farm counts the repairs listed against the slots of the
        // machines they run on, so a machine's count reads as it does in its repair scene.
        var farm = FarmManager.instance;
        var running = 0;
        var limit = 0;
        foreach (var held in (ReadOnlySpan<TractorCondition?>)[farm.tractor, farm.harvester])
        {
            if (held is not { repairInProgress: > 0 }) continue;
            running += held.repairInProgress;
            limit += held.repairLimit;
        }
        SetCount(running, limit);
        if (running == 0) SceneObject.SetActive(false);
    }

    public string GetCurrentDescription() =>
        Engine.Localization.CurrentLanguage == RussianLanguage ? RussianDescription : EnglishDescription;

    private void SetCount(int running, int limit)
    {
        if (inProgressCountText is null) return;
        inProgressCountText.Text = GetCurrentDescription() + running.ToString(CultureInfo.CurrentCulture) + "/" + limit.ToString(CultureInfo.CurrentCulture);
    }
}
