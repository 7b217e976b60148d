using System.Numerics;
using Jitter2.Collision.Shapes;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>What a <see cref="CharacterCapsule.Move"/> ran into.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule that a character moves by code: <see cref="Move"/> slides it along walls,
/// climbs ledges up to <see cref="StepOffset"/>, keeps it on the ground walking down slopes and
/// stops it on floors and ceilings. It is not pushed by physics and does not push; it does set off
/// triggers. Disabled, it neither moves nor collides. It ignores the object's rotation and scale.
/// </summary>
public sealed class CharacterCapsule : Collider
{
    public const float DefaultRadius = 0.4f;
    public const float DefaultHeight = 1.8f;
    public const float DefaultStepOffset = 0.3f;
    public const float DefaultSlopeLimit = 45f;
    public const float DefaultSkinWidth = 0.02f;

    /// <summary>Slides along what blocks a move, at most this many times.</summary>
    private const int MaxSlides = 3;

    private const float NegligibleMove = 1e-5f;

    private float radius = DefaultRadius;
    private float height = DefaultHeight;

    public float Radius
    {
        get => radius;
        set => SetGeometry(ref radius, Math.Max(0.01f, value));
    }

    /// <summary>End-to-end height, at least twice the radius.</summary>
    public float Height
    {
        get => height;
        set => SetGeometry(ref height, Math.Max(0f, value));
    }

    /// <summary>Tallest ledge the capsule climbs while walking on the ground.</summary>
    public float StepOffset { get; set; } = DefaultStepOffset;

    /// <summary>Steepest ground, in degrees, that the capsule stays on when walking down.</summary>
    public float SlopeLimit { get; set; } = DefaultSlopeLimit;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = DefaultSkinWidth;

    /// <summary>Whether the last move ended on something below.</summary>
    public bool IsGrounded { get; private set; }

    internal float HalfLength => Math.Max(0f, height / 2f - radius);

    internal override Matrix4x4 GeometryToWorld => Matrix4x4.CreateTranslation(Transform.Position);

    internal override (Vector3 Center, Vector3 Extents)? LocalBounds => (Center, new Vector3(radius, HalfLength + radius, radius));

    internal override bool HasMass => false;

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> shapes) =>
        shapes.Add(Placement.Place(new CapsuleShape(radius, 2f * HalfLength), Center, placement, this));

    internal override void ResetRuntimeState()
    {
        IsGrounded = false;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units) as far as the world allows and reports what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (Entry is not { } entry || !float.IsFinite(motion.X + motion.Y + motion.Z)) return CollisionFlags.None;
        var world = entry.World;
        var from = world.Depenetrate(this, Transform.Position + Center);
        var (center, flags, ground) = MoveFrom(world, from, motion, climb: IsGrounded);
        // A step up that lands on ground too steep to stand on is not taken. Landing on a ledge's
        // edge also gives a steep normal, so the ground straight below decides.
        if (ground is { } n && !Walkable(n) && center.Y > from.Y + NegligibleMove && !WalkableBelow(world, entry, center))
            (center, flags, _) = MoveFrom(world, from, motion, climb: false);

        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Transform.Position = center - Center;
        return flags;
    }

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(SlopeLimit * Rotations.DegToRad);

    private bool WalkableBelow(PhysicsWorld world, BodyEntry entry, Vector3 center) =>
        world.Cast(new Ray(center, -Vector3.UnitY), HalfLength + radius + StepOffset + SkinWidth, PhysicsWorld.AllLayers, hitTriggers: false, entry, out var below)
        && Walkable(below.Normal);

    /// <summary>
    /// One move: lift by the step offset when climbing, slide horizontally, then rise or come down,
    /// snapping to walkable ground within the step offset. Returns the ground normal if it landed.
    /// </summary>
    private (Vector3 Center, CollisionFlags Flags, Vector3? Ground) MoveFrom(PhysicsWorld world, Vector3 center, Vector3 motion, bool climb)
    {
        var horizontal = motion with { Y = 0f };
        var lifted = 0f;
        if (climb && StepOffset > 0f && horizontal.LengthSquared() > NegligibleMove * NegligibleMove)
            lifted = Travel(world, ref center, Vector3.UnitY, StepOffset);

        var flags = Slide(world, ref center, horizontal);

        if (motion.Y > 0f && Travel(world, ref center, Vector3.UnitY, motion.Y) < motion.Y - NegligibleMove)
            flags |= CollisionFlags.Above;

        var fall = lifted + Math.Max(0f, -motion.Y);
        var snap = IsGrounded && motion.Y <= 0f ? StepOffset : 0f;
        Vector3? ground = null;
        if (fall + snap > 0f && world.SweepCapsule(this, center, -Vector3.UnitY, fall + snap + SkinWidth, out var distance, out var normal))
        {
            var advance = Math.Max(0f, distance - SkinWidth);
            if (advance <= fall || Walkable(normal))
            {
                center.Y -= Math.Min(advance, fall + snap);
                flags |= CollisionFlags.Below;
                ground = normal;
            }
            else center.Y -= fall;
        }
        else center.Y -= fall;
        return (center, flags, ground);
    }

    /// <summary>Moves straight along a unit direction until blocked; returns how far it went.</summary>
    private float Travel(PhysicsWorld world, ref Vector3 center, Vector3 direction, float distance)
    {
        var advance = distance;
        if (world.SweepCapsule(this, center, direction, distance + SkinWidth, out var hit, out _))
            advance = Math.Clamp(hit - SkinWidth, 0f, distance);
        center += direction * advance;
        return advance;
    }

    /// <summary>Moves horizontally, sliding along walls instead of stopping at them.</summary>
    private CollisionFlags Slide(PhysicsWorld world, ref Vector3 center, Vector3 motion)
    {
        var flags = CollisionFlags.None;
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = motion.Length();
            if (length < NegligibleMove) break;
            var direction = motion / length;
            if (!world.SweepCapsule(this, center, direction, length + SkinWidth, out var hit, out var normal))
            {
                center += motion;
                break;
            }
            var advance = Math.Clamp(hit - SkinWidth, 0f, length);
            center += direction * advance;
            flags |= CollisionFlags.Sides;
            var wall = normal with { Y = 0f };
            if (wall.LengthSquared() < NegligibleMove) break;
            wall = Vector3.Normalize(wall);
            var rest = direction * (length - advance);
            var into = Vector3.Dot(rest, wall);
            motion = into < 0f ? rest - wall * into : rest;
        }
        return flags;
    }
}
