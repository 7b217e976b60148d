using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>What a camera draws behind everything else.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of the scene's atmosphere.</summary>
    Skybox,

    /// <summary>Plain <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the colours already there, clears only depth.</summary>
    Depth,
}

/// <summary>
/// A perspective camera looking along its object's forward axis. Viewport points run 0..1 from the
/// bottom-left; screen points are pixels from the bottom-left of the window (or of its target).
/// Enabled cameras draw every frame in order of depth, into <see cref="TargetTexture"/> when set;
/// a disabled camera draws only when asked with <see cref="Render"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;
    public Color ClearColor { get; set; } = new(0.55f, 0.72f, 0.9f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws; the window when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Takes every setting of <paramref name="other"/> (view, clipping, layers, clearing, depth, target) and its world placement.</summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        NearClip = other.NearClip;
        FarClip = other.FarClip;
        CullingMask = other.CullingMask;
        ClearColor = other.ClearColor;
        ClearFlags = other.ClearFlags;
        Depth = other.Depth;
        TargetTexture = other.TargetTexture;
        Transform.SetPositionAndRotation(other.Transform.Position, other.Transform.Rotation);
    }

    /// <summary>Draws the camera once into its target (the host does it before the frame's next image).</summary>
    public void Render() => RenderWithShader(null);

    /// <summary>Draws the camera once into its target with every object drawn by <paramref name="replacement"/>.</summary>
    public void RenderWithShader(Shader? replacement)
    {
        if (TargetTexture is null)
        {
            Engine.Log.Warning($"{this}: a camera rendered on request needs a target texture.");
            return;
        }
        Graphics.Of(Engine).Add(new RenderCameraCommand(this, TargetTexture, replacement));
    }

    protected override void OnEnable() => Graphics.Of(Engine).Cameras.Add(this);

    protected override void OnDisable() => Graphics.Of(Engine).Cameras.Remove(this);

    /// <summary>The main camera of the running scenes: the first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main(Engine engine)
    {
        // Asked every frame: the enabled cameras of the running scenes answer at once when one of them is
        // tagged, as is usual; only with several tagged does the scene order decide which is first.
        Camera? tagged = null;
        foreach (var camera in Graphics.Of(engine).Cameras)
        {
            if (camera.SceneObject.Tag != MainCameraTag || !camera.IsActiveAndEnabled) continue;
            if (camera.SceneObject.Scene != engine.Scenes.Active && camera.SceneObject.Scene != engine.Scenes.Persistent) continue;
            if (tagged is not null) return FirstInSceneOrder(engine);
            tagged = camera;
        }
        return tagged;
    }

    private static Camera? FirstInSceneOrder(Engine engine)
    {
        foreach (var o in engine.FindAllWithTag(MainCameraTag))
            if (o.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera) return camera;
        return null;
    }

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect
    {
        get
        {
            var size = PixelSize;
            return size.Y > 0 ? size.X / size.Y : 16f / 9f;
        }
    }

    /// <summary>Size in pixels of what the camera draws into: its target, else the window.</summary>
    public Vector2 PixelSize => TargetTexture is { } target ? new Vector2(target.Width, target.Height) : Engine.Input.ScreenSize;

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = Transform;
        var halfHeight = MathF.Tan(FieldOfView * Rotations.DegToRad / 2f);
        var x = (viewport.X * 2f - 1f) * halfHeight * Aspect;
        var y = (viewport.Y * 2f - 1f) * halfHeight;
        var direction = t.Forward + t.Right * x + t.Up * y;
        var origin = t.Position + direction * NearClip;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(screen));

    /// <summary>Viewport x and y of a world point, with z its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, local.Z);
        var halfHeight = MathF.Tan(FieldOfView * Rotations.DegToRad / 2f);
        var x = local.X / (local.Z * halfHeight * Aspect);
        var y = local.Y / (local.Z * halfHeight);
        return new Vector3((x + 1f) / 2f, (y + 1f) / 2f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(v.X * size.X, v.Y * size.Y, v.Z);
    }

    public Vector2 ScreenToViewport(Vector2 screen)
    {
        var size = PixelSize;
        return new Vector2(size.X > 0 ? screen.X / size.X : 0.5f, size.Y > 0 ? screen.Y / size.Y : 0.5f);
    }
}
