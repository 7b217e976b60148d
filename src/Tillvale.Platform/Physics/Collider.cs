using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>A collision shape on a scene object; a trigger reports contacts without pushing back.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
