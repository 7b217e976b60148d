using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The first-person interaction on the farm's main camera: it knows the object the player aims at,
/// which the orbit camera circles and the drive controls enter.
/// </summary>
public sealed class CameraCollision : Component
{
    public SceneObject? target;

    /// <summary>The aimed object's transform, or null when the player aims at nothing.</summary>
    public Transform? GetTargetTransform() => target is { IsAlive: true } t ? t.Transform : null;
}
