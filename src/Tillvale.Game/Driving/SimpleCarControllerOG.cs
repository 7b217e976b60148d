using System.Numerics;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// The farm machines' drive model: the drive controls' throttle and steering drive the four wheels,
/// no throttle holds the machine on strong brakes, and an empty tank refuses throttle.
/// </summary>
public sealed class SimpleCarControllerOG : FourWheelDriveModel
{
    public TractorCondition? tractorCondition;
    public Slider? driveSlider;
    public float steerInput;
    public bool isCombine;

    protected override float SteerInput => steerInput;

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
