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
