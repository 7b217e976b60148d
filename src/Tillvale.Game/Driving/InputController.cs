using System.Collections;
using System.Globalization;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Driving;

/// <summary>
/// The farm player's control modes: first person (walking), orbit (circling the aimed object) and
/// drive (a machine through its drive model). It burns and sells the driven machine's fuel and puts
/// the player back at a machine stand on leaving it.
/// </summary>
public sealed class InputController : Component
{
    /// <summary>The control modes, stored as ints.</summary>
    public enum controlType
    {
        Orbit = 0,
        FirstPerson = 1,
        Drive = 2,
    }

    /// <summary>Fuel used per frame at full throttle, either way: 0.1 × 0.1.</summary>
    public const float BurnPerFrame = 0.1f * 0.1f;

    /// <summary>Seconds the walker stays off after a teleport.</summary>
    public const float TeleportBuffer = 0.1f;

    public FirstPersonWalker? fpController;
    public CameraOrbitControl? cameraOrbitController;
    public CameraCollision? cameraCollision;
    public CameraFollowController? cameraDriveFollow;
    public SimpleCarControllerOG? carController;
    public Slider? gasBar;
    public int controller = (int)controlType.FirstPerson;
    public SceneObject? driveTarget;
    public SimpleCarControllerOG? dScript;
    public Transform? tractorPos;
    public Transform? harvesterPos;

    protected override void Update()
    {
        if (driveTarget is null) return;
        dScript = driveTarget.GetComponent<SimpleCarControllerOG>();
        if (dScript is null || dScript.braked) return;
        if (dScript.tractorCondition?.tractor is not { } machine) return;
        if (machine.gas <= 0f)
        {
            if (dScript.driveSlider is not null) dScript.driveSlider.Value = 0f;
            return;
        }
        machine.gas -= Math.Abs(dScript.driveInput) * BurnPerFrame;
        machine.SetGas(machine.gas);
        if (gasBar is not null) gasBar.Value = machine.gas;
    }

    public void OrbitController()
    {
        controller = (int)controlType.Orbit;
        WalkerGroup(false);
        SetEnabled(cameraDriveFollow, false);
        SetEnabled(cameraOrbitController, true);
    }

    public void FPController()
    {
        controller = (int)controlType.FirstPerson;
        SetEnabled(cameraOrbitController, false);
        SetEnabled(cameraDriveFollow, false);
        WalkerGroup(true);
        SetEnabled(cameraCollision, true);
        cameraCollision?.BackToEyes();
        Engine.FindFirst<DriveSoundSwitcher>()?.SetStandard();
    }

    public void DriveController()
    {
        DriveMode();
        SetEnabled(cameraDriveFollow, true);
    }

    /// <summary>Drive mode on the machine the player aims at, with the engine's driving sound.</summary>
    public void DriveControllerTarget(CameraCollision target)
    {
        DriveMode();
        if (target.target is not { } machine)
        {
            Engine.Log.Warning("InputController: nothing aimed at to drive.");
            SetEnabled(cameraDriveFollow, true);
            return;
        }
        Bind(machine);
        Engine.FindFirst<DriveSoundSwitcher>()?.SetDriving();
    }

    /// <summary>Drive mode on <paramref name="target"/>; the engine sound stays as it is.</summary>
    public void SetTarget(SceneObject target)
    {
        DriveMode();
        Bind(target);
    }

    public void SwitchController()
    {
        switch ((controlType)controller)
        {
            case controlType.Orbit:
                FPController();
                Engine.Log.Info("Switched to FP Mode");
                break;
            case controlType.FirstPerson:
                OrbitController();
                Engine.Log.Info("Switched to Orbit");
                break;
            default:
                DriveController();
                Engine.Log.Info("Switched to Drive Mode");
                break;
        }
    }

    public bool OnOrbitMode() => controller == (int)controlType.Orbit;

    public void SetDriveInputToTarget(float value) => Target()?.SetDriveInput(value);

    public void SetSteerInputToTarget(float value) => Target()?.SetSteerInput(value);

    /// <summary>Buys <paramref name="value"/> units of fuel for as many dollars; the full price is paid even when the tank fills before.</summary>
    public void AddGasToTarget(float value)
    {
        if (!Live(PlayerProfile.Instance) || Target()?.tractorCondition?.tractor is not { } machine) return;
        if (!PlayerProfile.Instance.profile.TryPurchase(value)) return;
        machine.SetGas(machine.gas + value);
        if (gasBar is not null) gasBar.Value = machine.gas;
    }

    /// <summary>Stops the machine and puts the player at the stand of the machine chosen last; the walker comes back 0.1 s later.</summary>
    public void Teleport()
    {
        if (driveTarget is not null)
        {
            SetDriveInputToTarget(0f);
            SetSteerInputToTarget(0f);
        }
        SetEnabled(fpController, false);
        var model = Live(FarmManager.instance) ? FarmManager.instance.currentMachine : "";
        var stand = TractorTrigger.IsTractor(model) ? tractorPos : harvesterPos;
        if (stand is not null) Transform.Position = stand.Position;
        Engine.Log.Info("Teleport to: " + Transform.Position.ToString("F2", CultureInfo.CurrentCulture));
        StartRoutine(TickBuffer());
    }

    public IEnumerator TickBuffer()
    {
        yield return Wait.Seconds(TeleportBuffer);
        SetEnabled(fpController, true);
    }

    /// <summary>The drive model of the machine being driven, looked up afresh.</summary>
    private SimpleCarControllerOG? Target()
    {
        dScript = driveTarget?.GetComponent<SimpleCarControllerOG>();
        return dScript;
    }

    private void DriveMode()
    {
        controller = (int)controlType.Drive;
        WalkerGroup(false);
        SetEnabled(cameraOrbitController, false);
        SetEnabled(cameraCollision, false);
    }

    private void Bind(SceneObject machine)
    {
        carController = machine.GetComponent<SimpleCarControllerOG>();
        SetEnabled(cameraDriveFollow, true);
        if (cameraDriveFollow is not null)
        {
            cameraDriveFollow.objectToFollow = machine.Transform;
            // A harvester stands far taller than a tractor: the camera trails each at its own distance.
            if (machine.GetComponent<TractorTrigger>() is { } trigger)
                cameraDriveFollow.offset = MachineRig.FollowOffsetOf(MachineRig.HandlingOf(Engine, trigger.tractorModel));
        }
        driveTarget = machine;
        if (gasBar is not null && carController?.tractorCondition?.tractor is { } record) gasBar.Value = record.gas;
    }

    private void WalkerGroup(bool on)
    {
        SetEnabled(fpController, on);
        SetEnabled(GetComponent<CharacterCapsule>(), on);
        SetEnabled(GetComponent<PositionChecker>(), on);
    }

    private static void SetEnabled(Component? component, bool on)
    {
        if (component is not null) component.Enabled = on;
    }
}
