using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The first-person interaction on the farm's main camera: each physics step it aims along the view
/// and keeps the machine it finds within reach as its target, which the orbit camera circles and the
/// drive controls enter. Acting on an aimed machine opens the machine pane.
/// </summary>
public sealed class CameraCollision : Component, IAimedTarget
{
    /// <summary>How far the player reaches, in metres.</summary>
    public const float Reach = 7f;

    /// <summary>The player's own capsule is on this layer, so the aim looks through it.</summary>
    public const string PlayerLayerName = "Player";

    public SceneObject? target;
    public InputController? inputController;
    public UIControl? uiControl;

    private Vector3 eye;

    protected override void Awake() => eye = Transform.LocalPosition;

    /// <summary>Puts the camera back at the player's eyes after the orbit or the follow camera moved it.</summary>
    public void BackToEyes() => Transform.LocalPosition = eye;

    /// <summary>The aimed object's transform, or null when the player aims at nothing.</summary>
    public Transform? GetTargetTransform() => target is { IsAlive: true } t ? t.Transform : null;

    protected override void FixedUpdate()
    {
        if (inputController is not null && inputController.OnOrbitMode()) return;
        target = null;
        var ray = new Ray(Transform.Position, Transform.Forward);
        var mask = Layers.DefaultRaycastMask & ~(1 << Engine.Layers.Define(PlayerLayerName));
        if (!PhysicsWorld.Of(Engine).Raycast(ray, out var hit, Reach, mask, hitTriggers: false)) return;
        target = hit.SceneObject.GetComponentInParent<TractorTrigger>()?.SceneObject;
    }

    /// <summary>A click on the view acts on the machine under the pointer, if one is within this many metres.</summary>
    public const float ClickReach = 25f;

    /// <summary>Acts on the machine shown at <paramref name="screen"/> (pixels, bottom-left origin), as aiming at it and acting would.</summary>
    public void ActOnScreenPoint(Vector2 screen)
    {
        if (GetComponent<Camera>() is not { } camera || inputController is { controller: not (int)InputController.controlType.FirstPerson }) return;
        var mask = Layers.DefaultRaycastMask & ~(1 << Engine.Layers.Define(PlayerLayerName));
        if (!PhysicsWorld.Of(Engine).Raycast(camera.ScreenPointToRay(screen), out var hit, ClickReach, mask, hitTriggers: false)) return;
        if (hit.SceneObject.GetComponentInParent<TractorTrigger>() is not { } machine) return;
        target = machine.SceneObject;
        ActionButton();
    }

    /// <summary>Acts on the aimed object: a machine becomes the one chosen, its pane opens and the camera circles it.</summary>
    public void ActionButton()
    {
        if (target?.GetComponent<TractorTrigger>() is not { } machine) return;
        if (Live(FarmManager.instance)) FarmManager.instance.currentMachine = machine.tractorModel;
        uiControl?.AgrotechnicInteraction(machine.tractorModel);
        inputController?.OrbitController();
    }
}
