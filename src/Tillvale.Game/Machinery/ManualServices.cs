using System.Collections;
using Tillvale.Game.Driving;
using Tillvale.Game.Economy;
using Tillvale.Game.Farmstead;
using Tillvale.Game.Services;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// The part view's actions on the part the orbit camera circles: a timed repair (service), a short
/// replacement, detaching, buying a new part and finishing a running repair at once.
/// </summary>
public sealed class ManualServices : Component
{
    /// <summary>A replacement takes its wait plus this many seconds of wall clock.</summary>
    public const float ReplaceGraceSeconds = 1f;

    public const int PartPriceFactor = 10;

    public const string ReplaceTerm = "repair-replace";
    public const string ReplacingTerm = "repair-replacing";

    public Button? repair;
    public Button? replace;
    public Button? diagnose;
    public Button? service;
    public bool isRepairing;
    public bool isReplacing;
    public ServiceContainer? serviceContainer;
    public float repairPower = 2.5f;
    public float replaceTimer = 3f;

    private readonly HashSet<PartProperty> replacing = new();
    private bool showsReplacing;

    protected override void Awake()
    {
        SceneObject.SetActive(false);
        SetInteractable(repair, false);
        SetInteractable(replace, false);
        isRepairing = false;
        isReplacing = false;
    }

    protected override void OnEnable() => PropertyChange();

    /// <summary>While the part in view is being replaced its Replace button says so and takes no second click.</summary>
    protected override void Update()
    {
        var busy = TargetPart() is { } part && replacing.Contains(part);
        if (busy) SetInteractable(replace, false);
        if (busy == showsReplacing) return;
        showsReplacing = busy;
        if (replace is not null) Screens.Caption(replace).Term = busy ? ReplacingTerm : ReplaceTerm;
        if (!busy) PropertyChange();
    }

    protected override void OnDisable()
    {
        SetInteractable(repair, false);
        SetInteractable(replace, false);
    }

    /// <summary>A diagnosed part above 50 may be repaired or replaced, one below 50 only replaced.</summary>
    public void PropertyChange()
    {
        if (TargetPart() is not { diagnosed: true } property) return;
        var c = property.GetCondition();
        if (c > PartProperty.FairAbove)
        {
            SetInteractable(repair, true);
            SetInteractable(replace, true);
        }
        else if (c < PartProperty.FairAbove)
        {
            SetInteractable(replace, true);
        }
    }

    public void Repair() => isRepairing = true;

    /// <summary>Starts a free timed repair of the target part when a repair slot is free.</summary>
    public void Service()
    {
        if (TargetPart() is not { } property) return;
        var shop = ShopManager.instance;
        if (!Live(shop) || !Live(SaveTractorCondition.instance) || SaveTractorCondition.instance.tractorCondition is not { } machine)
        {
            Engine.Log.Error("ManualServices: no parts shop or machine keeper; no service.");
            return;
        }
        if (!shop.CanAddNewRepairProcess())
        {
            shop.CantAddNew();
            return;
        }
        machine.repairInProgress++;
        property.Diagnose();
        property.part.inProgress = true;
        if (Live(RepairManager.instance)) RepairManager.instance.AddNew(property.part);
        shop.UpdateUI(property);
        property.StartTimerToRepair();
        machine.UpdateRepairInProgressCount();
        if (Live(SoundManager.Instance)) SoundManager.Instance.PlayRepairMechanicSound();
    }

    public void Replace()
    {
        if (TargetPart() is not { } property || !replacing.Add(property)) return;
        StartRoutine(Replacing(property, replaceTimer));
    }

    /// <summary>Replaces a part object at once: as new, and diagnosed. Nothing is saved.</summary>
    public void Replace(SceneObject target)
    {
        if (target.GetComponent<PartProperty>() is not { } property) return;
        property.SetCondition(PartProperty.AsNew);
        property.Diagnose();
        ShowChange(property);
    }

    /// <summary>
    /// Takes the target part off the machine and lists it in the detached-parts window, then goes back to
    /// the machine view: the part view's actions have no part left to act on.
    /// </summary>
    public void Detach()
    {
        if (TargetPart() is not { } property)
        {
            Engine.Log.Warning("ManualServices: the target is not a part; nothing to detach.");
            return;
        }
        serviceContainer?.AddToList(property.SceneObject);
        property.SceneObject.SetActive(false);
        property.part.detached = true;
        serviceContainer?.FilterReplaceWindowButton();
        SaveMachine();
        if (Live(SaveTractorCondition.instance) && SaveTractorCondition.instance.manager is { } inspection) inspection.ReturnOGOrbitTarget();
    }

    /// <summary>Buys a new part for the target at ten times its cost.</summary>
    public void Buy()
    {
        if (TargetPart() is not { } property) return;
        if (!Live(EconomicManager.instance))
        {
            Engine.Log.Error("ManualServices: no economy manager; nothing bought.");
            return;
        }
        var economy = EconomicManager.instance;
        var price = property.part.cost * PartPriceFactor;
        if (!economy.CanBuy(price))
        {
            economy.ShowNoMoneyMessage();
            return;
        }
        economy.playerProfile.cash -= price;
        economy.UpdateProfileDataUI();
        property.SetCondition(PartProperty.AsNew);
        property.part.inShop = false;
        property.SetMaterial();
        ShowChange(property);
        var shop = Live(ShopManager.instance) ? ShopManager.instance : null;
        shop?.UpdateUI();
        var inspection = Live(SaveTractorCondition.instance) ? SaveTractorCondition.instance.manager : null;
        inspection?.ReturnOGOrbitTarget();
        inspection?.UpdateTractorCondition();
        shop?.DeleteFromShop(property.part);
        SaveMachine();
        if (Live(SoundManager.Instance)) SoundManager.Instance.PlayBuySounds();
    }

    public void RepairSkip()
    {
        if (TargetPart() is null) return;
        if (ShortcutService.Instance is { } shortcuts) shortcuts.CallInstantRepair(false);
        else Engine.Log.Error("ManualServices: no shortcut service; no instant repair.");
    }

    public void RepairActionOnSkip()
    {
        if (TargetPart() is { } property) property.part.time = 0;
    }

    private IEnumerator Replacing(PartProperty property, float wait)
    {
        var end = Engine.Clock.Now.AddSeconds(wait + ReplaceGraceSeconds);
        while (Engine.Clock.Now < end)
        {
            isReplacing = true;
            yield return null;
        }
        isReplacing = false;
        replacing.Remove(property);
        property.SetCondition(PartProperty.AsNew);
        property.Diagnose();
        ShowChange(property);
    }

    private PartProperty? TargetPart() =>
        Camera.Main(Engine)?.GetComponent<TractorOrbit>()?.target is { } t && Live(t) ? t.SceneObject.GetComponent<PartProperty>() : null;

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }

    private static void ShowChange(PartProperty property)
    {
        if (Live(SaveTractorCondition.instance)) SaveTractorCondition.instance.ShowChange(property.part);
    }

    private void SaveMachine()
    {
        if (Live(SaveTractorCondition.instance)) SaveTractorCondition.instance.Save();
        else Engine.Log.Warning("ManualServices: no machine keeper; the change is not saved.");
    }
}
