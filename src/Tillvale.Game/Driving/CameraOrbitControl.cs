using System.Globalization;
using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// The farm's orbit camera: switched on, it takes the object the first-person view aims at, levels
/// itself and glides to a place beside it; dragging the orbit touch field then circles the object.
/// The distance is set once, from the pinch, each time the camera is switched on.
/// </summary>
public sealed class CameraOrbitControl : Component
{
    /// <summary>The placement stands this much higher than the orbit sphere.</summary>
    public const float PlacementLift = 1f;

    /// <summary>Logged (as an error) when the camera has nothing to circle: once each time it is asked to.</summary>
    public const string NoTargetLine = "Таргета нет. Ничего не делаем";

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

    private bool toldNoTarget;

    public static float ClampAngle(float angle, float min, float max) => TractorOrbit.ClampAngle(angle, min, max);

    /// <summary>The centre of the target's mesh bounds, or of its collider's when it has no mesh, or its position.</summary>
    public static Vector3 CentreOf(Transform transform)
    {
        if (transform.SceneObject.GetComponent<MeshRenderer>()?.Mesh is not null) return TractorOrbit.CentreOf(transform);
        return transform.SceneObject.GetComponent<Collider>() is { } collider ? collider.Bounds.Center : transform.Position;
    }

    private OrbitTouchField? Field => orbitTouchpad?.GetComponent<OrbitTouchField>();

    protected override void Start() => ReadAngles();

    protected override void OnEnable()
    {
        ReadAngles();
        var log = Engine.Log;
        log.Error("Задаем таргет");
        target = GetComponent<IAimedTarget>()?.GetTargetTransform();
        toldNoTarget = false;
        if (target is null)
        {
            log.Info("Таргета нет");
            return;
        }
        log.Info(string.Create(CultureInfo.CurrentCulture, $"Таргет задан: {target.SceneObject.Name} {target.Position}"));
        ZoomCamera();
    }

    protected override void Update()
    {
        if (target is null)
        {
            // Once, not every frame: the line would fill the log in seconds.
            if (!toldNoTarget) Engine.Log.Error(NoTargetLine);
            toldNoTarget = true;
            return;
        }
        Glide();
        if (Field is not { Pressed: true } field) return;
        OrbitCamera(field.TouchDist);
        Engine.Log.Info(string.Create(CultureInfo.CurrentCulture, $"Меняем орбиту: {rotation}"));
        Engine.Log.Info(string.Create(CultureInfo.CurrentCulture, $"Новая позиция: {position}"));
    }

    /// <summary>Levels the camera beside the target at the pinched distance and starts the glide there.</summary>
    public void ZoomCamera()
    {
        if (target is null) return;
        var field = Field;
        if (field is not null) field.Pressed = false;
        var log = Engine.Log;
        distance = Math.Clamp(distance - TractorOrbit.ZoomGain * (field?.zoomDst ?? 0f), distanceMin, distanceMax);
        log.Info(string.Create(CultureInfo.CurrentCulture, $"Задаем дистанцию: {distance}"));
        rotation = Rotations.FromEuler(0f, x, 0f);
        log.Info(string.Create(CultureInfo.CurrentCulture, $"Задаем угол поворота: {rotation}"));
        position = CentreOf(target) + Vector3.Transform(new Vector3(0f, PlacementLift, -distance), rotation);
        log.Info(string.Create(CultureInfo.CurrentCulture, $"Новая позиция: {position}"));
        Transform.Rotation = rotation;
        Glide();
    }

    public void OrbitCamera(Vector2 input)
    {
        x += input.X * xSpeed * TractorOrbit.DragGain;
        y = ClampAngle(y - input.Y * ySpeed * TractorOrbit.DragGain, yMinLimit, yMaxLimit);
        rotation = Rotations.FromEuler(y, x, 0f);
        if (target is not null) position = CentreOf(target) + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        Transform.Rotation = rotation;
        Transform.Position = position;
    }

    private void Glide() =>
        Transform.Position = Vector3.Lerp(Transform.Position, position, Math.Min(1f, Engine.Time.DeltaTime * TractorOrbit.GlideRate));

    private void ReadAngles()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }
}
