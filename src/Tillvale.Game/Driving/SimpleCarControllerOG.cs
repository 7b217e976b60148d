using System.Numerics;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// The farm machines' drive model: the drive controls' throttle and steering become motor torque,
/// brake torque and front steer angles on four physics wheels. No throttle holds the machine on
/// strong brakes; an empty tank refuses throttle. Each frame the visible wheels spin and steer to match.
/// </summary>
public sealed class SimpleCarControllerOG : Component
{
    /// <summary>Steer angle in degrees per unit of steer input.</summary>
    public const float SteerDegrees = 30f;

    /// <summary>The hand brake applies this many times <see cref="maxBrakeTorque"/>.</summary>
    public const float BrakeFactor = 20f;

    public TractorCondition? tractorCondition;
    public Slider? driveSlider;
    public float driveInput;
    public float steerInput;
    public PhysicsWheel? WheelFL;
    public PhysicsWheel? WheelFR;
    public PhysicsWheel? WheelRL;
    public PhysicsWheel? WheelRR;
    public Transform? WheelFLtrans;
    public Transform? WheelFRtrans;
    public Transform? WheelRLtrans;
    public Transform? WheelRRtrans;
    public bool braked;
    public float maxBrakeTorque = 500f;
    public RigidBody? rb;
    public Transform? centreofmass;
    public float maxTorque = 1000f;
    public bool isCombine;

    /// <summary>Throttle from the drive controls; refused with the brakes on when the tank is empty.</summary>
    public void SetDriveInput(float value)
    {
        if (tractorCondition is { } condition && condition.tractor.gas <= 0f)
        {
            if (driveSlider is not null) driveSlider.Value = 0f;
            driveInput = 0f;
            braked = true;
            return;
        }
        driveInput = value;
    }

    /// <summary>Steering from the drive controls; a harvester steers with its rear axle, so its input is reversed.</summary>
    public void SetSteerInput(float value) => steerInput = isCombine ? -value : value;

    public void StopDriving()
    {
        SetDriveInput(0f);
        steerInput = 0f;
    }

    /// <summary>Holds the machine on its brakes while it is braked or the "Jump" button is held.</summary>
    public void HandBrake()
    {
        if (Engine.Input.GetButton(InputState.Jump)) braked = true;
        if (!braked) return;
        var brake = maxBrakeTorque * BrakeFactor;
        foreach (var wheel in (ReadOnlySpan<PhysicsWheel?>)[WheelRL, WheelRR, WheelFL, WheelFR])
            if (wheel is not null) wheel.BrakeTorque = brake;
        foreach (var wheel in (ReadOnlySpan<PhysicsWheel?>)[WheelRL, WheelRR, WheelFL, WheelFR])
            if (wheel is not null) wheel.MotorTorque = 0f;
    }

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
        if (rb is not null && centreofmass is not null) rb.CenterOfMass = centreofmass.LocalPosition;
    }

    protected override void FixedUpdate()
    {
        if (!braked)
            foreach (var wheel in (ReadOnlySpan<PhysicsWheel?>)[WheelFL, WheelFR, WheelRL, WheelRR])
                if (wheel is not null) wheel.BrakeTorque = 0f;
        braked = driveInput == 0f;
        var torque = driveInput * maxTorque;
        foreach (var wheel in (ReadOnlySpan<PhysicsWheel?>)[WheelRR, WheelRL, WheelFR, WheelFL])
            if (wheel is not null) wheel.MotorTorque = torque;
        var steer = steerInput * SteerDegrees;
        if (WheelFL is not null) WheelFL.SteerAngle = steer;
        if (WheelFR is not null) WheelFR.SteerAngle = steer;
    }

    protected override void Update()
    {
        HandBrake();
        var dt = Engine.Time.DeltaTime;
        WheelMeshes.Spin(WheelFLtrans, WheelFL, dt, 1f);
        WheelMeshes.Spin(WheelFRtrans, WheelFR, dt, 1f);
        WheelMeshes.Spin(WheelRLtrans, WheelRL, dt, 1f);
        WheelMeshes.Spin(WheelRRtrans, WheelRR, dt, -1f);
        WheelMeshes.Steer(WheelFLtrans, WheelFL);
        WheelMeshes.Steer(WheelFRtrans, WheelFR);
    }
}

/// <summary>How the drive models turn the visible wheels after their physics wheels.</summary>
internal static class WheelMeshes
{
    /// <summary>Turns a mesh about its own x axis by the wheel's turns in this frame; <paramref name="sense"/> −1 turns a mirrored mesh.</summary>
    public static void Spin(Transform? mesh, PhysicsWheel? wheel, float dt, float sense)
    {
        if (mesh is null || wheel is null) return;
        mesh.Rotate(Vector3.UnitX, dt * (wheel.Rpm / (60f * sense) * 360f));
    }

    /// <summary>Sets a front mesh's yaw to the steer angle, keeping its spin; the −z term undoes a flipped Euler reading.</summary>
    public static void Steer(Transform? mesh, PhysicsWheel? wheel)
    {
        if (mesh is null || wheel is null) return;
        var angles = mesh.LocalEulerAngles;
        mesh.LocalEulerAngles = new Vector3(angles.X, wheel.SteerAngle - angles.Z, angles.Z);
    }

    /// <summary>Puts a mesh object where its physics wheel is, turned as the wheel turns.</summary>
    public static void Follow(Transform? mesh, PhysicsWheel? wheel)
    {
        if (mesh is null || wheel is null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        mesh.SetPositionAndRotation(position, rotation);
    }
}
