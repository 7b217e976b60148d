using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tillvale.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; a non-uniform object scale makes it an ellipsoid.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetGeometry(ref radius, Math.Max(0f, value));
    }

    internal override (Vector3 Center, Vector3 Extents)? LocalBounds => (Center, new Vector3(radius));

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> shapes) =>
        shapes.Add(Placement.Place(new SphereShape(radius), Center, placement, this));
}
