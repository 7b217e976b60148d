using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tillvale.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set => SetGeometry(ref size, Vector3.Max(value, Vector3.Zero));
    }

    internal override (Vector3 Center, Vector3 Extents)? LocalBounds => (Center, size / 2f);

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> shapes) =>
        shapes.Add(Placement.Place(new BoxShape(size.X, size.Y, size.Z), Center, placement, this));

    /// <summary>
    /// Each face maps 0..1 across it: seen from outside, u runs to the right and v upwards (on the
    /// top face v runs along +z, on the bottom face along −z).
    /// </summary>
    internal override (Vector2 Uv, int Triangle) SurfaceAt(IColliderShape shape, Ray ray, Vector3 point, Vector3 normal)
    {
        if (!Matrix4x4.Invert(GeometryToWorld, out var toLocal)) return (Vector2.Zero, -1);
        var q = (Vector3.Transform(point, toLocal) - Center) / Vector3.Max(size, new Vector3(1e-6f));
        var a = Vector3.Abs(q);
        Vector2 uv;
        if (a.X >= a.Y && a.X >= a.Z) uv = new Vector2(q.X > 0 ? q.Z : -q.Z, q.Y);
        else if (a.Y >= a.Z) uv = new Vector2(q.X, q.Y > 0 ? q.Z : -q.Z);
        else uv = new Vector2(q.Z > 0 ? -q.X : q.X, q.Y);
        return (Vector2.Clamp(uv + new Vector2(0.5f), Vector2.Zero, Vector2.One), -1);
    }
}
