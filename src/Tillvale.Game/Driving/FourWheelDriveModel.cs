using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// What the two four-wheel drive models share: throttle becomes motor torque on all four wheels,
/// no throttle holds the machine on strong brakes from the next frame, the "Jump" button is the hand
/// brake, the front wheels steer, and each frame the wheel meshes spin and steer to match.
/// </summary>
public abstract class FourWheelDriveModel : Component
{
    /// <summary>Steer angle in degrees per unit of steer input.</summary>
    public const float SteerDegrees = 30f;

    /// <summary>The brakes apply this many times <see cref="maxBrakeTorque"/>.</summary>
    public const float BrakeFactor = 20f;

    public PhysicsWheel? WheelFL;
    public PhysicsWheel? WheelFR;
    public PhysicsWheel? WheelRL;
    public PhysicsWheel? WheelRR;
    public Transform? WheelFLtrans;
    public Transform? WheelFRtrans;
    public Transform? WheelRLtrans;
    public Transform? WheelRRtrans;
    public float driveInput;
    public bool braked;
    public float maxBrakeTorque = 500f;
    public RigidBody? rb;
    public Transform? centreofmass;
    public float maxTorque = 1000f;

    /// <summary>
    /// Fastest the machine may turn at speed, degrees per second: the steer angle is held to what
    /// turns it this fast at its current speed, so the same steering that turns it sharply at a
    /// crawl only corrects its line at full speed. 0 leaves the steering unlimited.
    /// </summary>
    public float maxTurnRate;

    /// <summary>This physics step's steering, −1..1.</summary>
    protected abstract float SteerInput { get; }

    /// <summary>Holds the machine on its brakes while it is braked or the "Jump" button is held.</summary>
    public void HandBrake()
    {
        if (Ui.WorldInput(Engine).GetButton(InputState.Jump)) braked = true;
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
        var steer = LimitAtSpeed(SteerInput * SteerDegrees);
        if (WheelFL is not null) WheelFL.SteerAngle = steer;
        if (WheelFR is not null) WheelFR.SteerAngle = steer;
    }

    /// <summary>The steer angle within what turns the machine at <see cref="maxTurnRate"/> at its speed.</summary>
    private float LimitAtSpeed(float steer)
    {
        if (maxTurnRate <= 0f || rb is null || WheelFL is null || WheelRL is null) return steer;
        var speed = MathF.Abs(Vector3.Dot(rb.Velocity, Transform.Forward));
        var wheelbase = MathF.Abs(Vector3.Dot(WheelFL.Transform.Position - WheelRL.Transform.Position, Transform.Forward));
        // Turning on its wheels, a machine turns at speed × tan(steer) / wheelbase.
        var limit = MathF.Atan2(wheelbase * maxTurnRate * Rotations.DegToRad, speed) / Rotations.DegToRad;
        return Math.Clamp(steer, -limit, limit);
    }

    protected override void Update()
    {
        HandBrake();
        var dt = Engine.Time.DeltaTime;
        WheelMeshes.Spin(WheelFLtrans, WheelFL, dt, 1f);
        WheelMeshes.Spin(WheelFRtrans, WheelFR, dt, 1f);
        WheelMeshes.Spin(WheelRLtrans, WheelRL, dt, 1f);
        // The rear-right mesh is a mirrored copy: it turns the other way.
        WheelMeshes.Spin(WheelRRtrans, WheelRR, dt, -1f);
        WheelMeshes.Steer(WheelFLtrans, WheelFL);
        WheelMeshes.Steer(WheelFRtrans, WheelFR);
    }
}
