using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// The drive camera: each physics step it eases to a place fixed in the driven machine's own frame
/// (x right, y up, z forward; negative z is behind) and turns smoothly to look at the machine.
/// </summary>
public sealed class CameraFollowController : Component
{
    public Transform? objectToFollow;
    public Vector3 offset;
    public float followSpeed = 10f;
    public float lookSpeed = 10f;

    public void SetTarget(Transform? target) => objectToFollow = target;

    protected override void FixedUpdate()
    {
        if (objectToFollow is null || !objectToFollow.SceneObject.IsAlive) return;
        var dt = Engine.Time.DeltaTime;
        var target = objectToFollow.Position;
        var toTarget = target - Transform.Position;
        if (toTarget.LengthSquared() > 1e-8f)
        {
            var desired = Rotations.LookRotation(toTarget, Vector3.UnitY);
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, desired, Math.Min(1f, lookSpeed * dt));
        }
        var goal = target + objectToFollow.Forward * offset.Z + objectToFollow.Right * offset.X + objectToFollow.Up * offset.Y;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Math.Min(1f, followSpeed * dt));
    }
}
