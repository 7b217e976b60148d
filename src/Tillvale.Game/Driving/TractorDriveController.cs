using System.Globalization;
using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// A per-axle drive model: the on-screen stick and the keyboard's "Vertical" and "Horizontal"
/// axes, added together, drive and steer the axles that are set to; an idle driven axle rolls
/// out on its deceleration brake, and Space holds every axle on the full brake.
/// </summary>
public sealed class TractorDriveController : Component
{
    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float KilometresPerHour = 3.6f;

    public List<AxleInfo> axleInfos = new();
    public float maxMotorTorque;
    public float maxSteeringAngle;
    public float brakeTorque;
    public float decelerationForce;

    /// <summary>The on-screen stick; null leaves only the input axes.</summary>
    public Joystick? onScreenStick;

    protected override void FixedUpdate()
    {
        var input = Ui.WorldInput(Engine);
        var stick = onScreenStick?.Direction ?? Vector2.Zero;
        var motor = maxMotorTorque * (stick.Y + input.GetAxis(InputState.Vertical));
        var steering = maxSteeringAngle * (stick.X + input.GetAxis(InputState.Horizontal));
        var speed = (GetComponent<RigidBody>()?.Velocity.Length() ?? 0f) * KilometresPerHour;
        Engine.Log.Info(string.Create(CultureInfo.CurrentCulture, $"Motor: {motor} Steering: {steering} km/hr : {speed}"));
        var handBrake = input.GetKey(Key.Space);
        foreach (var axle in axleInfos)
        {
            foreach (var wheel in (ReadOnlySpan<PhysicsWheel?>)[axle.leftWheel, axle.rightWheel])
            {
                if (wheel is null) continue;
                if (axle.steering) wheel.SteerAngle = steering;
                if (axle.motor)
                {
                    if (motor == 0f) wheel.BrakeTorque = decelerationForce;
                    else
                    {
                        wheel.BrakeTorque = 0f;
                        wheel.MotorTorque = motor;
                    }
                }
                if (handBrake) wheel.BrakeTorque = brakeTorque;
            }
            WheelMeshes.Follow(axle.leftWheelMesh?.Transform, axle.leftWheel);
            WheelMeshes.Follow(axle.rightWheelMesh?.Transform, axle.rightWheel);
        }
    }
}
