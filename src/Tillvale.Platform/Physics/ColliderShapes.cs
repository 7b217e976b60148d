using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tillvale.Platform.Physics;

/// <summary>A shape in the physics world that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex shape of a collider, placed (moved, turned, scaled) in its body's frame.</summary>
internal sealed class PlacedShape(RigidBodyShape shape, JVector translation, JMatrix linear, Collider collider)
    : TransformedShape(shape, translation, linear), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>One triangle of a mesh collider, with the index of the mesh triangle it came from.</summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index, Collider collider, int sourceTriangle)
    : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
    public int SourceTriangle { get; } = sourceTriangle;

    /// <summary>
    /// Hits the triangle from its front, edges and corners included, so a ray down a grid line
    /// or through a shared corner meets the mesh instead of slipping between its triangles. Each
    /// edge's side is the sign of d · (p × q) with p and q taken from the ray's origin: the
    /// neighbour sharing the edge computes the exact negative of it, so no rounding can leave a
    /// gap between the two.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var triangle = ref Mesh.Indices[Index];
        var va = Mesh.Vertices[triangle.IndexA];
        var vb = Mesh.Vertices[triangle.IndexB];
        var vc = Mesh.Vertices[triangle.IndexC];
        var a = va - origin;
        var b = vb - origin;
        var c = vc - origin;
        normal = JVector.Zero;
        lambda = float.MaxValue;

        // Seen along the ray, a front face winds so that every edge's side is zero or negative.
        if (JVector.Dot(direction, JVector.Cross(a, b)) > 0f
            || JVector.Dot(direction, JVector.Cross(b, c)) > 0f
            || JVector.Dot(direction, JVector.Cross(c, a)) > 0f)
            return false;

        var face = JVector.Cross(vb - va, vc - va);
        var facing = JVector.Dot(direction, face);
        if (!(facing < 0f)) return false;
        var distance = JVector.Dot(a, face) / facing;
        if (!(distance >= 0f)) return false;

        lambda = distance;
        normal = face * MathF.Sqrt(1f / face.LengthSquared());
        return true;
    }
}

internal static class Placement
{
    /// <summary>Smallest |determinant| of a placement that still describes a solid shape.</summary>
    private const float MinimumDeterminant = 1e-12f;

    /// <summary>The 3 × 3 part of a row-vector matrix as a column-vector Jitter matrix.</summary>
    public static JMatrix Linear(in Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    /// <summary>False for a placement that flattens the shape (a zero scale), which the world cannot use.</summary>
    public static bool IsSolid(in Matrix4x4 m)
    {
        var determinant = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                          - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                          + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return float.IsFinite(determinant) && MathF.Abs(determinant) > MinimumDeterminant;
    }

    /// <summary>A shape given in a collider's own space, placed into its body's frame.</summary>
    public static PlacedShape Place(RigidBodyShape shape, Vector3 localCenter, in Matrix4x4 placement, Collider collider) =>
        new(shape, Vector3.Transform(localCenter, placement), Linear(placement), collider);

    /// <summary>A rigid frame (rotation then translation) as a row-vector matrix.</summary>
    public static Matrix4x4 Frame(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The world-space box around a local box under a row-vector matrix.</summary>
    public static Bounds TransformBounds(Vector3 center, Vector3 extents, in Matrix4x4 m)
    {
        var worldCenter = Vector3.Transform(center, m);
        var worldExtents = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(worldCenter, worldExtents);
    }
}
