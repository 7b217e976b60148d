using System.Numerics;
using Jitter2.Collision.Shapes;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. While it is enabled on an active object it takes part in
/// the physics world: it moves with the nearest <see cref="RigidBody"/> on its object or above it,
/// and is static without one. A trigger reports contacts (enter, stay, exit) without pushing back.
/// Its layer and tag are its object's.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    // Set while the collider is in a physics world.
    internal BodyEntry? Entry;
    internal List<RigidBodyShape> Shapes = new();
    internal int Id;
    internal Matrix4x4 BuiltPlacement;

    public bool IsTrigger
    {
        get => isTrigger;
        set => SetGeometry(ref isTrigger, value);
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetGeometry(ref center, value);
    }

    public string Tag => SceneObject.Tag;
    public int Layer => SceneObject.Layer;
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The rigid body that moves this collider; null while it is static or out of the world.</summary>
    public RigidBody? AttachedRigidBody => Entry?.Rigid;

    /// <summary>The world-space box around the shape (a point at the object's position for a collider without geometry).</summary>
    public Bounds Bounds => LocalBounds is { } local
        ? Placement.TransformBounds(local.Center, local.Extents, GeometryToWorld)
        : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Maps the collider's geometry space to the world: the object's placement, unless the shape keeps upright.</summary>
    internal virtual Matrix4x4 GeometryToWorld => Transform.LocalToWorld;

    /// <summary>The box around the geometry in geometry space; null for a collider without geometry.</summary>
    internal virtual (Vector3 Center, Vector3 Extents)? LocalBounds => null;

    /// <summary>Whether the shapes give the body mass (solid, with volume).</summary>
    internal virtual bool HasMass => !IsTrigger;

    /// <summary>True when the geometry changed behind the collider's back (an edited mesh), so its shapes must be rebuilt.</summary>
    internal virtual bool GeometryOutdated => false;

    /// <summary>Adds the shapes of this collider, placed by <paramref name="placement"/> from geometry space into the body's frame.</summary>
    internal virtual void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> shapes) { }

    /// <summary>The texture coordinate at a hit on one of this collider's shapes; zero where the shape has none.</summary>
    internal virtual (Vector2 Uv, int Triangle) SurfaceAt(IColliderShape shape, Ray ray, Vector3 point, Vector3 normal) => (Vector2.Zero, -1);

    /// <summary>Clears state that belongs to one instance in the world (a copy starts fresh).</summary>
    internal virtual void ResetRuntimeState() { }

    /// <summary>Rebuilds the shapes after a change to the geometry.</summary>
    /// <summary>Stores a new shape setting and rebuilds the collider, unless the setting stays as it was.</summary>
    protected void SetGeometry<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Entry?.World.RebuildCollider(this);
    }

    protected sealed override void OnEnable() => PhysicsWorld.Of(Engine).AddCollider(this);

    protected sealed override void OnDisable() => Entry?.World.RemoveCollider(this);

    protected sealed override void OnCopied(Component template)
    {
        Entry = null;
        Shapes = new List<RigidBodyShape>();
        Id = 0;
        ResetRuntimeState();
    }
}
