using Tillvale.Game.Farmstead;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>
/// After every frame tick, outlines the junk or restorable object straight ahead of the main
/// camera. Those objects switch their outlines off in their own frame ticks, so exactly the aimed
/// object glows and the glow follows the aim.
/// </summary>
public sealed class RayCasterOutline : Component
{
    /// <summary>How far ahead an object is outlined.</summary>
    public const float Range = 50f;

    protected override void LateUpdate()
    {
        if (Camera.Main(Engine) is not { } main) return;
        var mask = Layers.DefaultRaycastMask & ~(1 << Engine.Layers.Define(CameraCollision.PlayerLayerName));
        var ray = new Ray(main.Transform.Position, main.Transform.Forward);
        if (!PhysicsWorld.Of(Engine).Raycast(ray, out var hit, Range, mask, hitTriggers: false)) return;
        var o = hit.SceneObject;
        var outline = o.GetComponent<ObjectSale>() is { } junk ? junk.outline : o.GetComponent<Properties>()?.outline;
        if (outline is not null) outline.Enabled = true;
    }
}
