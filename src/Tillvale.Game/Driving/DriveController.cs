using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// A rear-wheel-drive model read straight from the input axes: "Vertical" drives the rear wheels
/// up to a top speed, "Horizontal" steers the front ones and "Jump" brakes all four. The wheel
/// meshes follow their physics wheels each frame.
/// </summary>
public sealed class DriveController : Component
{
    public PhysicsWheel? WheelFL;
    public PhysicsWheel? WheelFR;
    public PhysicsWheel? WheelBL;
    public PhysicsWheel? WheelBR;
    public SceneObject? FL;
    public SceneObject? FR;
    public SceneObject? BL;
    public SceneObject? BR;

    /// <summary>Kilometres per hour; at or above it the rear torque is left as it was.</summary>
    public float topSpeed = 250f;
    public float maxTorque = 200f;
    public float maxSteerAngle = 45f;
    public float currentSpeed;
    public float maxBrakeTorque = 2200f;
    public float Forward;
    public float Turn;
    public float Brake;
    public RigidBody? rb;

    protected override void Start() => rb = GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        var input = Ui.WorldInput(Engine);
        Forward = input.GetAxis(InputState.Vertical);
        Turn = input.GetAxis(InputState.Horizontal);
        // The "Jump" axis of a gamepad, or the Space key held as a full brake.
        Brake = input.GetAxis(InputState.Jump);
        if (Brake == 0f && input.GetButton(InputState.Jump)) Brake = 1f;
        var steer = Turn * maxSteerAngle;
        if (WheelFL is not null) WheelFL.SteerAngle = steer;
        if (WheelFR is not null) WheelFR.SteerAngle = steer;
        currentSpeed = (rb?.Velocity.Length() ?? 0f) * TractorDriveController.KilometresPerHour;
        if (topSpeed > currentSpeed)
        {
            var torque = Forward * maxTorque;
            if (WheelBL is not null) WheelBL.MotorTorque = torque;
            if (WheelBR is not null) WheelBR.MotorTorque = torque;
        }
        var brake = Brake * maxBrakeTorque;
        foreach (var wheel in (ReadOnlySpan<PhysicsWheel?>)[WheelBL, WheelBR, WheelFL, WheelFR])
            if (wheel is not null) wheel.BrakeTorque = brake;
    }

    protected override void Update()
    {
        WheelMeshes.Follow(FL?.Transform, WheelFL);
        WheelMeshes.Follow(BL?.Transform, WheelBL);
        WheelMeshes.Follow(FR?.Transform, WheelFR);
        WheelMeshes.Follow(BR?.Transform, WheelBR);
    }
}
