using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>
/// How the first-person walker turns: each frame the body turns about the vertical by the look
/// delta's x times <see cref="XSensitivity"/> and the camera about its horizontal axis by −(y times
/// <see cref="YSensitivity"/>), in degrees, with the camera's pitch kept within the limits.
/// </summary>
public sealed class WalkerLook
{
    public const float DefaultSensitivity = 0.2f;
    public const float DefaultMinimumPitch = -80f;
    public const float DefaultMaximumPitch = 80f;
    public const float DefaultSmoothTime = 15f;

    /// <summary>This frame's look input (a drag in pixels, say); the walker uses it once and clears it.</summary>
    public Vector2 LookDelta { get; set; }

    public float XSensitivity { get; set; } = DefaultSensitivity;
    public float YSensitivity { get; set; } = DefaultSensitivity;

    /// <summary>Pitch limits in degrees; negative looks up.</summary>
    public float MinimumPitch { get; set; } = DefaultMinimumPitch;
    public float MaximumPitch { get; set; } = DefaultMaximumPitch;

    /// <summary>When on, turning eases towards the input at <see cref="SmoothTime"/> per second instead of following it at once.</summary>
    public bool Smooth { get; set; }
    public float SmoothTime { get; set; } = DefaultSmoothTime;

    internal WalkerLook Clone() => (WalkerLook)MemberwiseClone();
}

/// <summary>
/// Walks its object on the <see cref="CharacterCapsule"/> beside it: each physics step it moves
/// by the 2D move input (x sideways, y forward, from <see cref="MoveInput"/> when the game sets
/// one, else the "Horizontal" and "Vertical" axes) at <see cref="WalkSpeed"/>, slides along walls,
/// steps up small ledges and falls with gravity; the axes are read through <see cref="WorldInput"/>, so it
/// stands while a window covers the world. Each frame it turns body and camera from
/// <see cref="Look"/>. It stands still while the capsule is disabled.
/// </summary>
public sealed class FirstPersonWalker : Component
{
    public const float DefaultWalkSpeed = 3f;

    private float verticalSpeed;
    private float pitch;
    private Vector2 smoothedLook;

    public float WalkSpeed { get; set; } = DefaultWalkSpeed;

    public WalkerLook Look { get; private set; } = new();

    /// <summary>A move vector in −1..1 from an on-screen control; null reads the "Horizontal" and "Vertical" axes.</summary>
    public Vector2? MoveInput { get; set; }

    /// <summary>The camera the walker pitches; the first camera among the object's children unless set.</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>The camera's pitch in degrees, within the look's limits.</summary>
    public float Pitch => pitch;

    protected override void Start()
    {
        CameraTransform ??= SceneObject.GetComponentInChildren<Camera>()?.Transform;
        if (CameraTransform is { } camera)
        {
            var x = camera.LocalEulerAngles.X;
            pitch = Math.Clamp(x > 180f ? x - 360f : x, Look.MinimumPitch, Look.MaximumPitch);
        }
    }

    protected override void Update()
    {
        var delta = Look.LookDelta;
        Look.LookDelta = Vector2.Zero;
        if (Look.Smooth) delta = smoothedLook = Vector2.Lerp(smoothedLook, delta, Math.Clamp(Look.SmoothTime * Engine.Time.DeltaTime, 0f, 1f));

        var yaw = delta.X * Look.XSensitivity;
        if (yaw != 0f) Transform.Rotate(Vector3.UnitY, yaw, Space.World);
        pitch = Math.Clamp(pitch - delta.Y * Look.YSensitivity, Look.MinimumPitch, Look.MaximumPitch);
        if (CameraTransform is { } camera && camera != Transform) camera.LocalRotation = Rotations.FromEuler(pitch, 0f, 0f);
    }

    protected override void FixedUpdate()
    {
        if (GetComponent<CharacterCapsule>() is not { IsActiveAndEnabled: true } capsule) return;
        var keys = Ui.WorldInput(Engine);
        var input = MoveInput ?? new Vector2(keys.GetAxis(InputState.Horizontal), keys.GetAxis(InputState.Vertical));
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);

        var forward = Flat(Transform.Forward);
        var right = Flat(Transform.Right);
        var walk = (right * input.X + forward * input.Y) * WalkSpeed;

        var dt = Engine.Time.DeltaTime;
        if (capsule.IsGrounded && verticalSpeed < 0f) verticalSpeed = 0f;
        verticalSpeed += PhysicsWorld.Of(Engine).Gravity.Y * dt;
        var flags = capsule.Move((walk + Vector3.UnitY * verticalSpeed) * dt);
        if ((flags & CollisionFlags.Below) != 0 && verticalSpeed < 0f) verticalSpeed = 0f;
        if ((flags & CollisionFlags.Above) != 0 && verticalSpeed > 0f) verticalSpeed = 0f;
    }

    protected override void OnCopied(Component template)
    {
        Look = ((FirstPersonWalker)template).Look.Clone();
        verticalSpeed = 0f;
        smoothedLook = Vector2.Zero;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
