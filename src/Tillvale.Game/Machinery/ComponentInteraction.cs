using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Economy;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// Turns taps in the repair scene into inspection: a tapped part is shown alone and diagnosed, the
/// machine view shows the whole machine. Holds the machine-view operations (full diagnosis, full
/// service) and scrapping, and decides which button pane is shown.
/// </summary>
public sealed class ComponentInteraction : Component
{
    public const string InteractableTag = "Interactable";
    public const float PickLockout = 0.5f;
    public const int FullServicePrice = 10000;

    public Tractor tractor = new();
    public SceneObject? target;
    public Label? partName;
    public Label? conditionText;
    public ServiceContainer? serviceContainer;
    public TractorOrbit? tractorOrbit;
    public Transform? ogOrbitTarget;
    public PartProperty? partProperty;
    public bool isOGTarget;
    public bool raycastActivity = true;
    public float timer = PickLockout;
    public SceneObject? fullServicePanel;
    public SceneObject? partServicePanel;

    /// <summary>The machine view's full-service button: it takes clicks only while the machine is short of new.</summary>
    public Button? fullServiceButton;

    // The name shown follows the language as soon as it changes.
    protected override void OnEnable() => Engine.Localization.LanguageChanged += ShowName;

    protected override void OnDisable() => Engine.Localization.LanguageChanged -= ShowName;

    protected override void Start()
    {
        tractorOrbit = Camera.Main(Engine)?.GetComponent<TractorOrbit>();
        if (tractorOrbit is null)
        {
            Engine.Log.Error("ComponentInteraction: the main camera has no orbit; picking is off.");
            raycastActivity = false;
            return;
        }
        ogOrbitTarget = tractorOrbit.target;
        target = ogOrbitTarget?.SceneObject;
        ReturnOGOrbitTarget();
    }

    protected override void Update()
    {
        if (!raycastActivity) return;
        if (timer >= 0f)
        {
            timer -= Engine.Time.DeltaTime;
            return;
        }
        if (TryGetTap(out var position)) Pick(position);
        isOGTarget = target is null || target == ogOrbitTarget?.SceneObject;
        SetButtonPanes();
    }

    /// <summary>Back to the machine view: every part not detached shows again and the camera circles the pivot.</summary>
    public void ReturnOGOrbitTarget()
    {
        timer = PickLockout;
        partProperty = null;
        raycastActivity = true;
        foreach (var sibling in Siblings())
        {
            if (IsPartDetached(sibling))
            {
                Engine.Log.Info("Skip & Continue to the loop");
                continue;
            }
            sibling.SetActive(true);
        }
        if (ogOrbitTarget is null) return;
        target = ogOrbitTarget.SceneObject;
        if (tractorOrbit is not null) tractorOrbit.target = ogOrbitTarget;
        if (ogOrbitTarget.SceneObject.GetComponent<TractorProperty>() is { } machine)
        {
            if (partName is not null) partName.Text = Engine.Localization.DisplayName(machine.GetName());
            UpdateTractorCondition();
            SetMachineConditionText(machine);
        }
    }

    /// <summary>Refreshes the machine's stored condition, and the machine view's label with it.</summary>
    public void UpdateTractorCondition()
    {
        tractor.SetCondition(tractor.Condition);
        if (partProperty is null && target?.GetComponent<TractorProperty>() is { } machine) SetMachineConditionText(machine);
    }

    public void SetButtonPanes()
    {
        fullServicePanel?.SetActive(isOGTarget);
        partServicePanel?.SetActive(!isOGTarget);
    }

    public void SetConditionText(PartProperty property)
    {
        if (conditionText is not null) conditionText.Text = property.GetConditionString();
    }

    public bool IsPartDetached(SceneObject obj) => serviceContainer is not null && serviceContainer.servicePartList.Contains(obj);

    public void Diagnose()
    {
        if (target?.GetComponent<PartProperty>() is not { } property) return;
        property.Diagnose();
        SetConditionText(property);
    }

    /// <summary>Diagnoses every part of the machine, free of charge; a machine-view operation.</summary>
    public void FullDiagnosis()
    {
        if (target?.GetComponent<TractorProperty>() is not { } machine) return;
        foreach (var sibling in Siblings())
            if (sibling.GetComponent<PartProperty>() is { } property) property.Diagnose();
        UpdateTractorCondition();
        SetMachineConditionText(machine);
    }

    /// <summary>Restores the whole machine for a flat price; a machine at 100 is not charged.</summary>
    public void FullService()
    {
        if (!Live(EconomicManager.instance))
        {
            Engine.Log.Error("ComponentInteraction: no economy manager; no full service.");
            return;
        }
        var economy = EconomicManager.instance;
        var c = tractor.Condition;
        if (economy.playerProfile.cash < FullServicePrice)
        {
            if (c != PartProperty.AsNew) economy.ShowNoMoneyMessage();
            return;
        }
        if (c == PartProperty.AsNew) return;
        if (Live(SoundManager.Instance)) SoundManager.Instance.PlayRepairMechanicSound();
        economy.playerProfile.cash -= FullServicePrice;
        economy.UpdateProfileDataUI();
        var machine = GetComponent<TractorCondition>();
        machine?.SetCondition(PartProperty.AsNew);
        ReturnOGOrbitTarget();
        foreach (var sibling in Siblings())
        {
            if (sibling.GetComponent<PartProperty>() is not { } property) continue;
            var wasInShop = property.part.inShop;
            property.part.condition = PartProperty.AsNew;
            property.part.inShop = false;
            property.part.time = 0;
            property.SetMaterial();
            property.Diagnose();
            if (wasInShop && Live(ShopManager.instance)) ShopManager.instance.DeleteFromShop(property.part);
        }
        machine?.UpdateMaterials();
        UpdateTractorCondition();
        if (target?.GetComponent<TractorProperty>() is { } shown) SetMachineConditionText(shown);
        SaveMachine();
    }

    /// <summary>Scraps the picked part: it goes to the parts shop and has to be bought back.</summary>
    public void Sell()
    {
        if (target?.GetComponent<PartProperty>() is not { } property) return;
        property.part.inShop = true;
        if (Live(ShopManager.instance)) ShopManager.instance.AddNewItem(property);
        property.SetMaterial();
        ReturnOGOrbitTarget();
        SaveMachine();
    }

    public void OnRaycast()
    {
        timer = PickLockout;
        raycastActivity = true;
    }

    public void OffRaycast()
    {
        timer = PickLockout;
        raycastActivity = false;
    }

    /// <summary>All children of the target's parent, switched on or off, the target included.</summary>
    private List<SceneObject> Siblings()
    {
        if (target is null) return [];
        if (target.Transform.Parent is not { } parent) return [target];
        return parent.Children.Select(t => t.SceneObject).ToList();
    }

    private void Pick(Vector2 screenPosition)
    {
        var camera = Camera.Main(Engine);
        if (camera is null) return;
        if (!PhysicsWorld.Of(Engine).Raycast(camera.ScreenPointToRay(screenPosition), out var hit)) return;
        var picked = hit.SceneObject;
        if (!picked.CompareTag(InteractableTag) || picked == target) return;
        target = picked;
        if (tractorOrbit is not null) tractorOrbit.target = picked.Transform;
        foreach (var sibling in Siblings())
            if (sibling != picked) sibling.SetActive(false);
        if (picked.GetComponent<PartProperty>() is not { } property) return;
        partProperty = property;
        property.Diagnose();
        if (Live(ShopManager.instance)) ShopManager.instance.UpdateUI(property);
        SetConditionText(property);
        if (partName is not null) partName.Text = property.part.LocalizedName(Engine.Localization);
    }

    /// <summary>
    /// A tap is a touch or the primary button let go of this frame. One that belongs to the interface
    /// is ignored, unless it was a tap (not a drag) on the orbit's touch field, which lies under the world.
    /// </summary>
    private bool TryGetTap(out Vector2 position)
    {
        var input = Engine.Input;
        int pointer;
        var ended = input.Touches.Where(t => t.Phase == TouchPhase.Ended).ToList();
        if (ended.Count > 0)
        {
            pointer = ended[0].FingerId;
            position = ended[0].Position;
        }
        else if (input.GetMouseButtonUp(0))
        {
            pointer = input.MouseActsAsTouch ? 0 : Ui.MousePointerId;
            position = input.MousePosition;
        }
        else
        {
            position = default;
            return false;
        }
        if (!Ui.IsPointerOverInterface(Engine, pointer)) return true;
        return tractorOrbit?.orbitTouchpad?.GetComponent<OrbitTouchField>() is { } field && field.TappedThisFrame(pointer);
    }

    private void SetMachineConditionText(TractorProperty machine)
    {
        var c = machine.GetCondition();
        if (conditionText is not null)
            conditionText.Text = PartProperty.MachineConditionText(c);
        if (fullServiceButton is not null) fullServiceButton.Interactable = tractor.Condition != PartProperty.AsNew;
    }

    /// <summary>Names what is shown: the picked part, or the machine in the machine view.</summary>
    private void ShowName()
    {
        if (partName is null) return;
        if (partProperty is not null) partName.Text = partProperty.part.LocalizedName(Engine.Localization);
        else if (ogOrbitTarget?.SceneObject.GetComponent<TractorProperty>() is { } machine) partName.Text = Engine.Localization.DisplayName(machine.GetName());
    }

    private void SaveMachine()
    {
        if (Live(SaveTractorCondition.instance)) SaveTractorCondition.instance.Save();
        else Engine.Log.Warning("ComponentInteraction: no machine keeper; the change is not saved.");
    }
}
