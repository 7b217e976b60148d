using System.Globalization;
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Services;
using Tillvale.Game.UI;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Shop;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The first-person work on the farm's main camera. Each physics step it aims along the centre of
/// the view and keeps what it hits within reach as its target, with the target's condition on the
/// read-out and the action buttons that fit it. The interface's buttons then act on the target:
/// a machine opens its pane; a restorable object is hammered, repainted stroke by stroke, replaced
/// or stored; a junk object is sold.
/// </summary>
public sealed class CameraCollision : Component, IAimedTarget
{
    /// <summary>How far the player reaches, in metres.</summary>
    public const float Reach = 7f;

    /// <summary>The player's own capsule is on this layer, so the aim looks through it.</summary>
    public const string PlayerLayerName = "Player";

    public const string InteractableTag = "Interactable";
    public const string PerformAction = ToolSwing.PerformAction;

    /// <summary>Coverage added by one paint stroke.</summary>
    public const float StrokeCoverage = 0.01f;

    public const float RepaintThreshold = 99f;
    public const float ReplaceThreshold = 50f;

    /// <summary>Seconds a replacement takes beyond its delivery time.</summary>
    public const float DeliveryMargin = 1f;

    /// <summary>The camera eases back to the eyes by this share per second.</summary>
    public const float EyeEasing = 10f;

    public const float AimedAlpha = 1f;
    public const float IdleAlpha = 0.5f;

    public float distance = Reach;
    public float repairPower = 5f;
    public UIControl? uiControl;
    public UIControl? uiControll;
    public Slider? conditionBar;
    public Label? conditionBarText;
    public Button? repairBtn;
    public Button? replaceBtn;
    public Button? repaintBtn;
    public Button? inspectBtn;
    public Button? saleableBtn;
    public Image? reticle;
    public SceneObject? actionPane;
    public Camera? cam;
    public bool isRepairing;
    public bool repaintMode;
    public SceneObject? target;
    public Properties? propertiesEl;
    public bool interact;
    public ToolSwing? hammer;
    public ToolSwing? roller;
    public InputController? inputController;

    /// <summary>Says that the aimed piece is out of reach.</summary>
    public WorkNote? walkCloserNote;

    /// <summary>True while a replacement of the target is on its way.</summary>
    public bool isReplacing => target?.GetComponent<Properties>() is { isReplacing: true };

    private Vector3 eye;

    protected override void Awake() => eye = Transform.LocalPosition;

    protected override void Start()
    {
        cam = Camera.Main(Engine) ?? GetComponent<Camera>();
        isRepairing = false;
        repaintMode = false;
    }

    /// <summary>Puts the camera back at the player's eyes after the orbit or the follow camera moved it.</summary>
    public void BackToEyes() => Transform.LocalPosition = eye;

    /// <summary>The target's transform, or null without one.</summary>
    public Transform? GetTargetTransform() => target is { IsAlive: true } t ? t.Transform : null;

    public SceneObject? GetCurrentTarget() => target;

    private int AimMask => Layers.DefaultRaycastMask & ~(1 << Engine.Layers.Define(PlayerLayerName));

    protected override void FixedUpdate()
    {
        if (inputController is not null && inputController.OnOrbitMode())
        {
            Interaction(target, false);
            return;
        }
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, eye, Math.Min(1f, Engine.Time.FixedDeltaTime * EyeEasing));
        var camera = cam ?? GetComponent<Camera>();
        var ray = camera is not null ? camera.ViewportPointToRay(new Vector2(0.5f, 0.5f)) : new Ray(Transform.Position, Transform.Forward);
        if (PhysicsWorld.Of(Engine).Raycast(ray, out var hit, distance, AimMask, hitTriggers: false))
        {
            var aimed = Owner(hit.SceneObject);
            interact = aimed.CompareTag(InteractableTag);
            Interaction(aimed, false);
        }
        else interact = false;
        if (inspectBtn is not null) inspectBtn.Interactable = interact;
        if (reticle is not null) reticle.Color = reticle.Color.WithAlpha(interact ? AimedAlpha : IdleAlpha);
    }

    /// <summary>The object a collider belongs to: the nearest of it and its parents that the work acts on.</summary>
    private static SceneObject Owner(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Properties>() is not null || o.GetComponent<ObjectSale>() is not null
                || o.GetComponent<TractorTrigger>() is not null || o.GetComponent<CustomEvent>() is not null)
                return o;
        }
        return hit;
    }

    /// <summary>Makes <paramref name="aimed"/> the target and shows its condition and the buttons that fit it.</summary>
    public void Interaction(SceneObject? aimed, bool interactable)
    {
        target = aimed;
        if (aimed?.GetComponent<Properties>() is not { } p) return;
        if (conditionBar is not null)
        {
            conditionBar.Value = p.condition;
            if (conditionBarText is not null) conditionBarText.Text = conditionBar.Value.ToString("F2", CultureInfo.CurrentCulture) + "%";
        }
        SetInteractable(repaintBtn, p.condition > RepaintThreshold);
        SetInteractable(repairBtn, p.condition < 100f);
        // A replacement on its way keeps its pane reachable, for its countdown and the instant delivery.
        SetInteractable(replaceBtn, p.condition < ReplaceThreshold || p.isReplacing);
        if (!p.isReplacing) return;
        SetInteractable(repairBtn, false);
        SetInteractable(repaintBtn, false);
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null) button.Interactable = on;
    }

    /// <summary>A click on the view acts on the machine under the pointer, if one is within this many metres.</summary>
    public const float ClickReach = 25f;

    /// <summary>Acts on the machine shown at <paramref name="screen"/> (pixels, bottom-left origin), as aiming at it and acting would.</summary>
    public void ActOnScreenPoint(Vector2 screen)
    {
        if (GetComponent<Camera>() is not { } camera || inputController is { controller: not (int)InputController.controlType.FirstPerson }) return;
        if (!PhysicsWorld.Of(Engine).Raycast(camera.ScreenPointToRay(screen), out var hit, ClickReach, AimMask, hitTriggers: false)) return;
        if (hit.SceneObject.GetComponentInParent<TractorTrigger>() is not { } machine) return;
        target = machine.SceneObject;
        Act();
    }

    /// <summary>Use (or E): acts on the target, unless the view rests on an outlined piece beyond reach, which only says so.</summary>
    public void ActionButton()
    {
        if (AimedBeyondReach())
        {
            walkCloserNote?.Show();
            return;
        }
        Act();
    }

    /// <summary>True when the centre of the view rests on a piece that is outlined from afar but out of reach.</summary>
    private bool AimedBeyondReach()
    {
        if (inputController is not null && inputController.OnOrbitMode() || (cam ?? GetComponent<Camera>()) is not { } camera) return false;
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        if (!PhysicsWorld.Of(Engine).Raycast(ray, out var hit, RayCasterOutline.Range, AimMask, hitTriggers: false) || hit.Distance <= distance) return false;
        return hit.SceneObject.GetComponent<Properties>() is not null || hit.SceneObject.GetComponent<ObjectSale>() is not null;
    }

    /// <summary>Opens what fits the target: the action pane of a restorable object, the sale pane of junk, the machine pane, a scene event.</summary>
    private void Act()
    {
        if (target is not { IsAlive: true, ActiveInHierarchy: true })
        {
            actionPane?.SetActive(false);
            saleableBtn?.SceneObject.SetActive(false);
            interact = false;
            return;
        }
        if (target.GetComponent<Properties>() is { } p)
        {
            uiControl?.StatusPane();
            uiControl?.ActionPane(false);
            propertiesEl = p;
        }
        if (target.GetComponent<ObjectSale>() is not null)
        {
            uiControl?.StatusPane();
            uiControl?.ItemSalePane(false);
            saleableBtn?.SceneObject.SetActive(true);
        }
        if (target.GetComponent<TractorTrigger>() is { } machine)
        {
            if (Live(FarmManager.instance)) FarmManager.instance.currentMachine = machine.tractorModel;
            uiControl?.AgrotechnicInteraction(machine.tractorModel);
            inputController?.OrbitController();
        }
        target.GetComponent<CustomEvent>()?.InvokeEvent();
    }

    public void Repair() => isRepairing = true;

    public void OffRepair() => isRepairing = false;

    public void OffRepaint() => repaintMode = false;

    /// <summary>Enters repaint mode with the chosen paint; the same paint as before goes on from the coverage already there.</summary>
    public void Repaint()
    {
        if (propertiesEl is null) return;
        var paint = ShopController.GetStructurePaint();
        var texture = ItemDatabase.TextureOf(paint);
        var colour = paint?.color ?? Color.White;
        var material = propertiesEl.GetComponent<MeshRenderer>()?.Material;
        if (material is not null && (material.GetTexture(Properties.BlendTex) != texture || material.GetColor(Properties.BlendColour) != colour))
            propertiesEl.SetBlendPaint(0f);
        repaintMode = true;
        Engine.Log.Info("Initiate Repainting Procedure");
    }

    /// <summary>Prepares the paint shop to list the paints of the target's structure type.</summary>
    public void SetPaintShop()
    {
        if (target?.GetComponent<Properties>() is not { } p) return;
        ShopController.SetStructureType(p.structureType);
        Engine.Log.Info("Set Structure Type to: " + p.structureType);
        Engine.Log.Info("Current Structure Type: " + ShopController.GetStructureType());
    }

    /// <summary>Buys a replacement of a target below half condition, unless one is on its way; it arrives after its delivery time.</summary>
    public void Replace()
    {
        if (target?.GetComponent<Properties>() is not { } p)
        {
            LogMissing();
            return;
        }
        if (p.condition >= ReplaceThreshold || p.isReplacing) return;
        if (Live(SoundManager.Instance)) SoundManager.Instance.PlayBuySounds();
        if (!Live(PlayerProfile.Instance) || !PlayerProfile.Instance.profile.TryPurchase(p.replacementPrice)) return;
        p.OrderReplacement(TimeSpan.FromSeconds(p.replacementDeliveryTime + DeliveryMargin));
    }

    /// <summary>Asks the shortcut service to deliver the target's replacement at once.</summary>
    public void ReplaceSkip()
    {
        if (ShortcutService.Instance is not { } service)
        {
            LogMissing();
            return;
        }
        service.CallInstantDelivery();
    }

    public void SkipDeliveryAction() => ReplaceObject();

    /// <summary>Marks the target's running replacement to finish at its next step.</summary>
    public void ReplaceObject()
    {
        if (target?.GetComponent<Properties>() is not { } p)
        {
            LogMissing();
            return;
        }
        p.timerSkipped = true;
    }

    /// <summary>Sells the junk target and adds what it fetched to the player's cash.</summary>
    public void SellItem()
    {
        if (target?.GetComponent<ObjectSale>() is not { } junk || !Live(PlayerProfile.Instance)) return;
        PlayerProfile.Instance.profile.Sell(junk.GetCost());
        if (Live(SoundManager.Instance)) SoundManager.Instance.CollectTrashSound();
        interact = false;
    }

    /// <summary>Stores the chosen restorable object: the only way its state is stored.</summary>
    public void SavePropertyStatus() => propertiesEl?.SaveProperty();

    /// <summary>Back to the action pane after a repair or a coat.</summary>
    public void ActionPaneTrigger()
    {
        if (uiControl is null) return;
        uiControl.ActionPane(true);
        uiControl.ControlGroup(true);
        uiControl.AddOrbitMode();
    }

    protected override void Update()
    {
        hammer?.SceneObject.SetActive(isRepairing);
        roller?.SceneObject.SetActive(repaintMode);
        if (isRepairing) PerformRepairOperation();
        if (repaintMode) RepaintProcess();
    }

    /// <summary>A tap hammers the chosen object back up by the repair power, up to whole.</summary>
    private void PerformRepairOperation()
    {
        if (propertiesEl is null || Tap() is not { } at || Camera.Main(Engine) is not { } main) return;
        if (!PhysicsWorld.Of(Engine).Raycast(main.ScreenPointToRay(at), out _, float.PositiveInfinity, AimMask, hitTriggers: false)) return;
        propertiesEl.condition += repairPower;
        propertiesEl.unsaved = true;
        propertiesEl.SetCondition(propertiesEl.condition, true);
        if (hammer is not null) hammer.SetTrigger(PerformAction);
        else Engine.Log.Error("Hammer is null");
        if (propertiesEl.condition < 100f) return;
        isRepairing = false;
        ActionPaneTrigger();
    }

    /// <summary>Each stroke rolls a little more of the chosen paint on, against the paint stock, until the coat covers.</summary>
    private void RepaintProcess()
    {
        var paint = ShopController.GetStructurePaint();
        if (propertiesEl is null || ItemDatabase.TextureOf(paint) is not { } texture || paint is null) return;
        propertiesEl.SetDstTexture(texture);
        propertiesEl.SetDstColor(paint.color, true);
        if (!Stroke()) return;
        if (propertiesEl.GetBlendWeight() < 1f)
        {
            if (Live(SoundManager.Instance)) SoundManager.Instance.PlayPaintSounds();
            if (roller is not null) roller.SetTrigger(PerformAction);
            else Engine.Log.Error("Roller is null");
            propertiesEl.AddBlendPaint(StrokeCoverage);
            propertiesEl.unsaved = true;
            if (Live(ItemDatabase.instance)) propertiesEl.paintIndex = ItemDatabase.instance.currentItem;
            if (!Live(EconomicManager.instance) || !EconomicManager.instance.Paint())
            {
                var ui = uiControll ?? uiControl;
                ui?.ActionPane(true);
                ui?.ControlGroup(true);
                ui?.AddOrbitMode();
                repaintMode = false;
            }
        }
        if (propertiesEl.GetBlendWeight() <= 1f) return;
        repaintMode = false;
        propertiesEl.SetSrcTexture(propertiesEl.dstTexture);
        propertiesEl.SetSrcColor(propertiesEl.dstColor);
        ActionPaneTrigger();
    }

    /// <summary>Where a tap went down this frame, outside the interface: a finger's first touch, or else the mouse button.</summary>
    private Vector2? Tap()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            return touch.Phase == TouchPhase.Began && !OverInterface(touch.FingerId) ? touch.Position : null;
        }
        return input.GetMouseButtonDown(0) && !OverInterface(0) ? input.MousePosition : null;
    }

    /// <summary>A paint stroke this frame: a finger dragging, or else the mouse button going down, outside the interface.</summary>
    private bool Stroke()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            return touch.Phase == TouchPhase.Moved && !OverInterface(touch.FingerId);
        }
        return input.GetMouseButtonDown(0) && !OverInterface(0);
    }

    private bool OverInterface(int pointer) => Ui.IsPointerOverInterface(Engine, pointer);

    /// <summary>A replace or skip without a restorable target (or without the shortcut service) is logged and skipped; the game goes on.</summary>
    private void LogMissing() => Engine.Log.Warning("The target " + (target?.Name ?? "") + " has no \" \"");
}
