using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// The repair scene's camera: it circles its target (the machine's pivot or a picked part) at a
/// distance, turned by dragging the orbit touch field and zoomed by pinching, and glides to a new target.
/// It never dips under the ground nor passes the walls of its room, and with <see cref="frameTargets"/> it comes close enough to a new
/// target to fill a good share of the view, going back to the distance it had when the first target returns.
/// </summary>
public sealed class TractorOrbit : Component
{
    /// <summary>Drag gain per frame, not scaled by frame time.</summary>
    public const float DragGain = 0.02f;

    /// <summary>Distance change per pixel of pinch.</summary>
    public const float ZoomGain = 0.01f;

    /// <summary>The glide towards the orbit position moves this share of the way per second, times frame time.</summary>
    public const float GlideRate = 10f;

    /// <summary>How far above <see cref="groundHeight"/> the camera stays.</summary>
    public const float GroundClearance = 0.5f;

    /// <summary>The share of the view's height a framed target fills.</summary>
    public const float FrameShare = 0.75f;

    /// <summary>How far inside <see cref="roomMin"/> and <see cref="roomMax"/> the camera stays.</summary>
    public const float WallClearance = 0.6f;

    public Transform? target;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distance = 5f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public SceneObject? orbitTouchpad;
    public float x;
    public float y;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 position;

    /// <summary>The floor's height: the camera keeps <see cref="GroundClearance"/> above it. No floor by default.</summary>
    public float groundHeight = float.NegativeInfinity;

    /// <summary>
    /// The inner faces of the room's walls, lowest and highest corner: a wall nearer than the orbit's
    /// distance brings the camera in along its line to the target. An open side is infinite (the default).
    /// </summary>
    public Vector3 roomMin = new(float.NegativeInfinity);
    public Vector3 roomMax = new(float.PositiveInfinity);

    /// <summary>Frame each target other than the first one the camera circled (the machine's pivot).</summary>
    public bool frameTargets;

    private Transform? homeTarget;
    private Transform? seenTarget;
    private float homeDistance;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>The centre of the bounds of a transform's mesh, or its position without one.</summary>
    public static Vector3 CentreOf(Transform transform)
    {
        if (transform.SceneObject.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return transform.Position;
        var (min, max) = mesh.Bounds;
        return transform.TransformPoint((min + max) / 2f);
    }

    protected override void OnEnable() => ReadAngles();

    protected override void Start() => ReadAngles();

    /// <summary>The distance at which the target's bounds fill <see cref="FrameShare"/> of a view <paramref name="fieldOfView"/> degrees high.</summary>
    public static float FramingDistance(Transform target, float fieldOfView)
    {
        if (target.SceneObject.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return 0f;
        var (min, max) = mesh.Bounds;
        var radius = ((max - min) * Vector3.Abs(target.LossyScale)).Length() / 2f;
        return radius / MathF.Tan(FrameShare * fieldOfView * MathF.PI / 360f);
    }

    protected override void Update()
    {
        var field = orbitTouchpad?.GetComponent<OrbitTouchField>();
        if (target != seenTarget) OnNewTarget();
        distance = Math.Clamp(distance - ZoomGain * (field?.zoomDst ?? 0f), distanceMin, distanceMax);
        y = Math.Max(y, LowestPitch());
        rotation = Rotations.FromEuler(y, x, 0f);
        if (target is not null) position = OrbitPosition(CentreOf(target));
        Transform.Rotation = rotation;
        Transform.Position = Vector3.Lerp(Transform.Position, position, Math.Min(1f, Engine.Time.DeltaTime * GlideRate));
        if (field is { Pressed: true }) OrbitCamera(field.TouchDist);
    }

    public void OrbitCamera(Vector2 input)
    {
        x += input.X * xSpeed * DragGain;
        y = Math.Max(ClampAngle(y - input.Y * ySpeed * DragGain, yMinLimit, yMaxLimit), LowestPitch());
        rotation = Rotations.FromEuler(y, x, 0f);
        if (target is not null) position = OrbitPosition(CentreOf(target));
        Transform.Rotation = rotation;
        Transform.Position = position;
    }

    /// <summary>The point <see cref="distance"/> behind <paramref name="centre"/> along the view, or nearer where a wall of the room is in the way.</summary>
    private Vector3 OrbitPosition(Vector3 centre)
    {
        var back = Vector3.Transform(new Vector3(0f, 0f, -1f), rotation);
        var reach = distance;
        for (var axis = 0; axis < 3; axis++)
        {
            var step = back[axis];
            if (step < 0f && float.IsFinite(roomMin[axis])) reach = MathF.Min(reach, (roomMin[axis] + WallClearance - centre[axis]) / step);
            if (step > 0f && float.IsFinite(roomMax[axis])) reach = MathF.Min(reach, (roomMax[axis] - WallClearance - centre[axis]) / step);
        }
        return centre + back * MathF.Max(reach, 0f);
    }

    /// <summary>The lowest pitch that keeps the camera, at its distance from the target's centre, above the ground.</summary>
    private float LowestPitch()
    {
        if (target is null || float.IsNegativeInfinity(groundHeight) || distance <= 0f) return float.NegativeInfinity;
        var rise = (groundHeight + GroundClearance - CentreOf(target).Y) / distance;
        return MathF.Min(MathF.Asin(Math.Clamp(rise, -1f, 1f)) * 180f / MathF.PI, yMaxLimit);
    }

    private void OnNewTarget()
    {
        var before = seenTarget;
        seenTarget = target;
        if (target is null) return;
        if (homeTarget is null)
        {
            homeTarget = target;
            return;
        }
        if (!frameTargets) return;
        if (target == homeTarget)
        {
            distance = homeDistance;
            return;
        }
        if (before == homeTarget) homeDistance = distance;
        var fieldOfView = GetComponent<Camera>()?.FieldOfView ?? 60f;
        distance = Math.Clamp(FramingDistance(target, fieldOfView), distanceMin, distanceMax);
    }

    private void ReadAngles()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }
}
