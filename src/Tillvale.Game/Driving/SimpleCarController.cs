using Tillvale.Platform.Input;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// A drive model for a machine set up in a scene without the drive controls: the throttle is set by
/// the scene or by other code, the "Horizontal" axis steers, and there is no fuel. Otherwise it
/// brakes and turns its wheel meshes like <see cref="SimpleCarControllerOG"/>.
/// </summary>
public sealed class SimpleCarController : Component
{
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

    public void HandBrake()
    {
        if (Engine.Input.GetButton(InputState.Jump)) braked = true;
        if (!braked) return;
        var brake = maxBrakeTorque * SimpleCarControllerOG.BrakeFactor;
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
        var steer = Engine.Input.GetAxis(InputState.Horizontal) * SimpleCarControllerOG.SteerDegrees;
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
