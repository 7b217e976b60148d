using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// A chase camera with a fixed viewing direction, set 45 degrees off the machine's starting heading:
/// after each frame it eases towards its place behind and above the machine and, when a wall stands
/// between the machine and that place, towards a point half a unit in front of the wall.
/// </summary>
public sealed class CarCamCollision : Component
{
    /// <summary>Height above the machine's origin that the camera looks past and tests occlusion from.</summary>
    public static readonly Vector3 FollowHeight = new(0f, 2f, 0f);

    /// <summary>How far in front of a blocking surface the camera stops.</summary>
    public const float WallGap = 0.5f;

    public const float Smoothing = 4f;

    /// <summary>The chase direction starts this many degrees off the machine's heading.</summary>
    public const float StartYawOffset = 45f;

    public float DistanceAway;
    public float DistanceUp;
    public float smooth = Smoothing;
    public float rotateAround = 70f;
    public Transform? target;
    public int CamOcclusion;
    public float cameraHeight = 55f;
    public float cameraPan;
    public Vector3 camPosition;
    public Vector3 camMask;

    protected override void Start()
    {
        if (target is not null) rotateAround = target.EulerAngles.Y - StartYawOffset;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive) return;
        var follow = target.Position + FollowHeight;
        var view = Vector3.Transform(Vector3.One, Rotations.FromEuler(cameraHeight, rotateAround, cameraPan));
        camPosition = follow + Vector3.UnitY * DistanceUp - view * DistanceAway;
        camMask = camPosition;
        occludeRay(follow);
        smoothCamMethod();
        Transform.LookAt(target.Position);
        if (rotateAround > 360f) rotateAround = 0f;
        else if (rotateAround < 0f) rotateAround += 360f;
    }

    /// <summary>Pulls the heading in front of whatever blocks the line from the follow point to the camera, keeping its height.</summary>
    public void occludeRay(Vector3 targetFollow)
    {
        if (!PhysicsWorld.Of(Engine).Linecast(targetFollow, camMask, out var hit, CamOcclusion, hitTriggers: false)) return;
        camPosition = new Vector3(hit.Point.X + hit.Normal.X * WallGap, camPosition.Y, hit.Point.Z + hit.Normal.Z * WallGap);
    }

    public void smoothCamMethod()
    {
        smooth = Smoothing;
        Transform.Position = Vector3.Lerp(Transform.Position, camPosition, Math.Min(1f, Engine.Time.DeltaTime * smooth));
    }
}
