using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>One axle of a <see cref="TractorDriveController"/>: its two wheels, their meshes, and whether it drives and steers.</summary>
public sealed class AxleInfo
{
    public PhysicsWheel? leftWheel;
    public PhysicsWheel? rightWheel;
    public SceneObject? leftWheelMesh;
    public SceneObject? rightWheelMesh;
    public bool motor;
    public bool steering;
}
