using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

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
