using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// The repair scene's camera: it circles its target (the machine's pivot or a picked part) at a
/// distance, turned by dragging the orbit touch field and zoomed by pinching, and glides to a new target.
/// </summary>
public sealed class TractorOrbit : Component
{
    /// <summary>Drag gain per frame, not scaled by frame time.</summary>
    public const float DragGain = 0.02f;

    /// <summary>Distance change per pixel of pinch.</summary>
    public const float ZoomGain = 0.01f;

    /// <summary>The glide towards the orbit position moves this share of the way per second, times frame time.</summary>
    public const float GlideRate = 10f;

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

    protected override void Update()
    {
        var field = orbitTouchpad?.GetComponent<OrbitTouchField>();
        distance = Math.Clamp(distance - ZoomGain * (field?.zoomDst ?? 0f), distanceMin, distanceMax);
        rotation = Rotations.FromEuler(y, x, 0f);
        if (target is not null) position = CentreOf(target) + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        Transform.Rotation = rotation;
        Transform.Position = Vector3.Lerp(Transform.Position, position, Math.Min(1f, Engine.Time.DeltaTime * GlideRate));
        if (field is { Pressed: true }) OrbitCamera(field.TouchDist);
    }

    public void OrbitCamera(Vector2 input)
    {
        x += input.X * xSpeed * DragGain;
        y = ClampAngle(y - input.Y * ySpeed * DragGain, yMinLimit, yMaxLimit);
        rotation = Rotations.FromEuler(y, x, 0f);
        if (target is not null) position = CentreOf(target) + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        Transform.Rotation = rotation;
        Transform.Position = position;
    }

    private void ReadAngles()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }
}
