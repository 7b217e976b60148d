using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tillvale.Platform.Physics;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> end to end, rounded with
/// <see cref="Radius"/>, along <see cref="Axis"/> of the object's local space.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis axis = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set => SetGeometry(ref radius, Math.Max(0f, value));
    }

    public float Height
    {
        get => height;
        set => SetGeometry(ref height, Math.Max(0f, value));
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set => SetGeometry(ref axis, value);
    }

    private float CylinderLength => Math.Max(0f, height - 2f * radius);

    internal override (Vector3 Center, Vector3 Extents)? LocalBounds
    {
        get
        {
            var half = Math.Max(height / 2f, radius);
            var extents = axis switch
            {
                CapsuleAxis.X => new Vector3(half, radius, radius),
                CapsuleAxis.Z => new Vector3(radius, radius, half),
                _ => new Vector3(radius, half, radius),
            };
            return (Center, extents);
        }
    }

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> shapes)
    {
        // The world's capsule runs along its own y axis: turn it onto the chosen axis first.
        var turn = axis switch
        {
            CapsuleAxis.X => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            CapsuleAxis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        var turned = turn * placement;
        shapes.Add(new PlacedShape(new CapsuleShape(radius, CylinderLength), Vector3.Transform(Center, placement), Placement.Linear(turned), this));
    }
}
