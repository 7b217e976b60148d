using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>
/// The physics world of one engine, made when the first collider or rigid body wakes. Each
/// physics step it takes placements moved by code from the transforms, applies forces and
/// wheels, advances the bodies, writes their poses back, finds trigger contacts and then
/// delivers trigger and collision notices to both objects. It also answers ray, line and box
/// queries. Bodies leave the world as their components are disabled or destroyed.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    public const int AllLayers = ~0;
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Friction coefficient of every body's surface.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>Solver sub-steps per physics step: the world solves contacts no coarser than 1/100 s.</summary>
    private const int SubstepCount = 2;

    /// <summary>Passes of the wheels' grip per step; four wheels agree within a few.</summary>
    private const int GripPasses = 6;

    /// <summary>Inertia per kilogram of a body without solid colliders: that of a half-unit sphere.</summary>
    private const float FallbackInertiaPerKilogram = 0.1f;

    /// <summary>Smallest summed volume of solid shapes that still gives a body its inertia.</summary>
    private const float MinimumShapeVolume = 1e-9f;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<BodyEntry> statics = new();
    private readonly List<BodyEntry> moving = new();
    private readonly List<PhysicsWheel> wheels = new();
    private readonly List<PhysicsWheel> gripping = new();
    private readonly List<BodyEntry> gravityLent = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<(Collider Collider, BodyEntry? Target)> rehomes = new();
    private int lastColliderId;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            SubstepCount = SubstepCount,
            Gravity = DefaultGravity,
        };
        world.DynamicTree.Filter = MayTouch;
        rayPre = AcceptsProxy;
        rayPost = static result => result.Lambda > 0f;
        sweepPre = AcceptsProxy;
        sweepPost = static result => result.Lambda > 0f;
    }

    /// <summary>Frees the simulation's native-sized buffers when the engine shuts down.</summary>
    public void Dispose() => world.Dispose();

    /// <summary>The engine's physics world, made and installed on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        switch (engine.Physics)
        {
            case PhysicsWorld existing:
                return existing;
            case null:
                var made = new PhysicsWorld(engine);
                engine.Physics = made;
                return made;
            default:
                throw new InvalidOperationException($"The engine already runs another physics simulation ({engine.Physics.GetType().Name}).");
        }
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Number of bodies in the world, static ones included.</summary>
    public int BodyCount => statics.Count + moving.Count;

    /// <summary>Pairs of shapes the broad phase holds as possibly touching.</summary>
    internal int ContactCandidates => world.DynamicTree.HashSetInfo.Count;

    public void Step(float seconds)
    {
        if (!(seconds > 0f)) return;
        SyncFromScene();
        ApplyForces(seconds);
        SimulateWheels(seconds);
        world.Step(seconds, multiThread: false);
        WriteBack();
        FindTriggerContacts();
        DeliverNotices();
    }

    // ---- colliders and bodies joining and leaving ----

    internal void AddCollider(Collider collider)
    {
        if (collider.Entry is not null) return;
        collider.Id = ++lastColliderId;
        if (collider is CharacterCapsule)
        {
            Attach(collider, CreateEntry(BodyKind.Character, null, collider));
            return;
        }
        if (OwnerOf(collider)?.Entry is { } owner)
        {
            Attach(collider, owner);
            return;
        }
        Attach(collider, CreateEntry(BodyKind.Static, null, collider));
        // Its body and shapes were placed from the transform just now, so the next step need not place
        // them again (for a farm's ground of thousands of triangles, that was most of its first step).
        Settle(collider.Transform);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Entry is not { } entry) return;
        QueueExits(collider);
        Detach(collider);
        if (entry.Kind == BodyKind.Rigid) UpdateMass(entry);
        else DestroyEntry(entry);
    }

    internal void AddBody(RigidBody rigid)
    {
        if (rigid.Entry is not null) return;
        var entry = CreateEntry(BodyKind.Rigid, rigid, null);
        rigid.Entry = entry;
        foreach (var collider in rigid.SceneObject.GetComponentsInChildren<Collider>())
            if (collider.Entry is { } current && current != entry && collider is not CharacterCapsule && OwnerOf(collider) == rigid)
                Rehome(collider, entry);
        UpdateMass(entry);
        if (!rigid.IsKinematic)
        {
            var (linear, angular) = rigid.StoredVelocity;
            entry.Body.Velocity = linear;
            entry.Body.AngularVelocity = angular;
        }
    }

    internal void RemoveBody(RigidBody rigid)
    {
        if (rigid.Entry is not { } entry) return;
        if (!rigid.IsKinematic) rigid.StoreVelocity(entry.Body.Velocity, entry.Body.AngularVelocity);
        rigid.Entry = null;
        var carried = entry.Colliders.ToArray();
        foreach (var collider in carried) Detach(collider);
        DestroyEntry(entry);
        // The colliders stay in the world: with the next rigid body up, or static.
        foreach (var collider in carried) Attach(collider, OwnerOf(collider)?.Entry ?? CreateEntry(BodyKind.Static, null, collider));
    }

    internal void AddWheel(PhysicsWheel wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
    }

    internal void RemoveWheel(PhysicsWheel wheel) => wheels.Remove(wheel);

    internal void RebuildCollider(Collider collider)
    {
        if (collider.Entry is not { } entry) return;
        RemoveShapes(collider);
        BuildShapes(collider);
        if (entry.Kind == BodyKind.Rigid) UpdateMass(entry);
    }

    internal void UpdateMass(BodyEntry entry)
    {
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var collider in entry.Colliders)
        {
            if (!collider.HasMass) continue;
            foreach (var shape in collider.Shapes)
            {
                if (shape is not PlacedShape placed) continue;
                placed.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
                inertia = JSymmetricMatrix.Add(in inertia, in shapeInertia);
                volume += shapeVolume;
            }
        }
        var mass = entry.Rigid!.Mass;
        var identity = JSymmetricMatrix.Identity;
        inertia = volume > MinimumShapeVolume
            ? JSymmetricMatrix.Multiply(in inertia, mass / volume)
            : JSymmetricMatrix.Multiply(in identity, mass * FallbackInertiaPerKilogram);
        try
        {
            entry.Body.SetMassInertia(in inertia, mass, false);
        }
        catch (ArgumentException)
        {
            // Flat solid shapes give an inertia that cannot be inverted; a round body's serves.
            inertia = JSymmetricMatrix.Multiply(in identity, mass * FallbackInertiaPerKilogram);
            entry.Body.SetMassInertia(in inertia, mass, false);
        }
    }

    internal void MoveCenterOfMass(BodyEntry entry)
    {
        foreach (var collider in entry.Colliders) RemoveShapes(collider);
        PlaceBody(entry);
        foreach (var collider in entry.Colliders) BuildShapes(collider);
        UpdateMass(entry);
    }

    internal void UpdateMotion(BodyEntry entry)
    {
        var rigid = entry.Rigid!;
        var body = entry.Body;
        body.MotionType = rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rigid.UseGravity;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
    }

    internal static void SetVelocity(BodyEntry entry, Vector3? linear, Vector3? angular)
    {
        if (linear is { } v) entry.Body.Velocity = v;
        if (angular is { } w) entry.Body.AngularVelocity = w;
        if (linear is { } l && l != Vector3.Zero || angular is { } a && a != Vector3.Zero) entry.Body.SetActivationState(true);
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static RigidBody? OwnerOf(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
            foreach (var component in t.SceneObject.Components)
                if (component is RigidBody { Entry: not null } rigid)
                    return rigid;
        return null;
    }

    private BodyEntry CreateEntry(BodyKind kind, RigidBody? rigid, Collider? solo)
    {
        var body = world.CreateRigidBody();
        var entry = new BodyEntry(this, body, kind, rigid, solo);
        body.Tag = entry;
        // Drag is applied here, in units of seconds, not per world step.
        body.Damping = (0f, 0f);
        body.Friction = DefaultFriction;
        switch (kind)
        {
            case BodyKind.Static:
                body.MotionType = MotionType.Static;
                // A new body is awake, and the world refreshes every awake body's bounds each step
                // until it has rested this long: on a farm, a thousand static pieces for its first
                // second. Statics never move by themselves (one moved by code is updated anyway).
                body.DeactivationTime = TimeSpan.Zero;
                break;
            case BodyKind.Character:
                body.MotionType = MotionType.Kinematic;
                body.AffectedByGravity = false;
                break;
            default:
                UpdateMotion(entry);
                break;
        }
        PlaceBody(entry);
        body.BeginCollide += entry.OnBeginCollide;
        var list = entry.IsMoving ? moving : statics;
        entry.Slot = list.Count;
        list.Add(entry);
        return entry;
    }

    private void DestroyEntry(BodyEntry entry)
    {
        world.Remove(entry.Body);
        var list = entry.IsMoving ? moving : statics;
        var last = list[^1];
        list[entry.Slot] = last;
        last.Slot = entry.Slot;
        list.RemoveAt(list.Count - 1);
    }

    private void Attach(Collider collider, BodyEntry entry)
    {
        collider.Entry = entry;
        entry.Colliders.Add(collider);
        BuildShapes(collider);
        if (entry.Kind == BodyKind.Rigid) UpdateMass(entry);
    }

    private void Detach(Collider collider)
    {
        RemoveShapes(collider);
        collider.Entry!.Colliders.Remove(collider);
        collider.Entry = null;
    }

    /// <summary>Moves a collider to another body without ending its contacts; the next step finds them again.</summary>
    private void Rehome(Collider collider, BodyEntry target)
    {
        var old = collider.Entry!;
        Detach(collider);
        if (old.Kind == BodyKind.Rigid) UpdateMass(old);
        else DestroyEntry(old);
        Attach(collider, target);
    }

    private void PlaceBody(BodyEntry entry)
    {
        var (position, rotation) = entry.PoseFromTransform();
        entry.Body.Position = position;
        entry.Body.Orientation = rotation;
    }

    /// <summary>
    /// Starts building, on workers, the triangles of the static mesh colliders of a scene that is still
    /// being built in the background, for the placement each will join the world with when the scene
    /// becomes active; that frame then only adds them to the world.
    /// </summary>
    internal static void BuildAhead(Scene scene)
    {
        foreach (var root in scene.Roots)
            foreach (var collider in root.GetComponentsInChildren<MeshCollider>())
                if (collider.Enabled && !UnderRigidBody(collider))
                {
                    // A static collider's body stands where its object does: see PoseFromTransform.
                    var transform = collider.Transform;
                    Matrix4x4.Invert(Placement.Frame(transform.Position, transform.Rotation), out var toBody);
                    collider.BuildAhead(collider.GeometryToWorld * toBody);
                }
    }

    private static bool UnderRigidBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<RigidBody>() is not null) return true;
        return false;
    }

    /// <summary>The matrix from the collider's geometry space into its body's frame, as the transforms stand.</summary>
    private static Matrix4x4 PlacementOf(Collider collider)
    {
        var (position, rotation) = collider.Entry!.PoseFromTransform();
        Matrix4x4.Invert(Placement.Frame(position, rotation), out var toBody);
        return collider.GeometryToWorld * toBody;
    }

    private void BuildShapes(Collider collider)
    {
        var placement = PlacementOf(collider);
        collider.BuiltPlacement = placement;
        if (collider.LocalBounds is null) return;
        if (!Placement.IsSolid(placement))
        {
            engine.Log.Warning($"{collider}: its object is scaled to nothing, so it does not collide.");
            return;
        }
        try
        {
            collider.BuildShapes(placement, collider.Shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            engine.Log.Error($"{collider}: its shape cannot be built and it does not collide: {e.Message}");
            collider.Shapes.Clear();
            return;
        }
        if (collider.Shapes.Count == 0) return;
        collider.Entry!.Body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var shape in collider.Shapes) shapeOwners[shape.ShapeId] = collider;
    }

    private void RemoveShapes(Collider collider)
    {
        if (collider.Shapes.Count == 0) return;
        foreach (var shape in collider.Shapes) shapeOwners.Remove(shape.ShapeId);
        collider.Entry!.Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        collider.Shapes.Clear();
    }

    // ---- the step ----

    /// <summary>Takes in what code changed since the last step: moved transforms, reparented or edited colliders.</summary>
    private void SyncFromScene()
    {
        foreach (var entry in statics)
        {
            var collider = entry.Solo!;
            if (!collider.Transform.HasChanged && !collider.GeometryOutdated) continue;
            if (OwnerOf(collider) is { } owner)
            {
                rehomes.Add((collider, owner.Entry));
                continue;
            }
            PlaceBody(entry);
            RefreshPlacement(collider);
        }
        foreach (var entry in moving)
        {
            var frameMoved = entry.Frame.HasChanged;
            if (frameMoved)
            {
                PlaceBody(entry);
                Settle(entry.Frame);
            }
            var reshaped = false;
            foreach (var collider in entry.Colliders)
            {
                if (!frameMoved && !collider.Transform.HasChanged && !collider.GeometryOutdated) continue;
                if (entry.Kind == BodyKind.Rigid && OwnerOf(collider)?.Entry is var owner && owner != entry)
                {
                    rehomes.Add((collider, owner));
                    continue;
                }
                reshaped |= RefreshPlacement(collider);
            }
            if (reshaped && entry.Kind == BodyKind.Rigid) UpdateMass(entry);
        }
        if (rehomes.Count == 0) return;
        foreach (var (collider, target) in rehomes)
        {
            if (collider.Entry is null) continue;
            Rehome(collider, target ?? CreateEntry(BodyKind.Static, null, collider));
            Settle(collider.Transform);
        }
        rehomes.Clear();
    }

    /// <summary>Rebuilds a collider's shapes if its placement in the body or its geometry changed; true if it did.</summary>
    private bool RefreshPlacement(Collider collider)
    {
        var changed = collider.GeometryOutdated || !NearlyEqual(PlacementOf(collider), collider.BuiltPlacement);
        if (changed)
        {
            RemoveShapes(collider);
            BuildShapes(collider);
        }
        Settle(collider.Transform);
        return changed;
    }

    private void ApplyForces(float seconds)
    {
        foreach (var entry in moving)
        {
            if (entry.Kind != BodyKind.Rigid) continue;
            var rigid = entry.Rigid!;
            var body = entry.Body;
            if (rigid.IsKinematic)
            {
                rigid.PendingAcceleration = rigid.PendingVelocityChange = Vector3.Zero;
                continue;
            }
            if (rigid.PendingAcceleration != Vector3.Zero || rigid.PendingVelocityChange != Vector3.Zero)
            {
                body.Velocity = (Vector3)body.Velocity + rigid.PendingAcceleration * seconds + rigid.PendingVelocityChange;
                rigid.PendingAcceleration = rigid.PendingVelocityChange = Vector3.Zero;
                body.SetActivationState(true);
            }
            if (!body.IsActive) continue;
            if (rigid.Drag > 0f) body.Velocity = (Vector3)body.Velocity / (1f + rigid.Drag * seconds);
            if (rigid.AngularDrag > 0f) body.AngularVelocity = (Vector3)body.AngularVelocity / (1f + rigid.AngularDrag * seconds);
        }
    }

    /// <summary>
    /// Wheels push their bodies before the world steps: suspension first, then a few passes of grip
    /// over all wheels together so that none is favoured by the order. The grip is solved for the
    /// velocity the body will have after this step's gravity, so brakes hold on a slope.
    /// </summary>
    private void SimulateWheels(float seconds)
    {
        if (wheels.Count == 0) return;
        foreach (var wheel in wheels)
        {
            if (!wheel.Prepare(this, seconds, out var entry)) continue;
            gripping.Add(wheel);
            if (!entry!.Rigid!.UseGravity || gravityLent.Contains(entry)) continue;
            gravityLent.Add(entry);
            entry.Body.Velocity = (Vector3)entry.Body.Velocity + Gravity * seconds;
        }
        for (var pass = 0; pass < GripPasses; pass++)
            foreach (var wheel in gripping) wheel.SolveGrip();
        foreach (var entry in gravityLent) entry.Body.Velocity = (Vector3)entry.Body.Velocity - Gravity * seconds;
        foreach (var wheel in wheels) wheel.Finish(seconds);
        gripping.Clear();
        gravityLent.Clear();
    }

    /// <summary>Writes the poses of moving dynamic bodies back to their transforms.</summary>
    private void WriteBack()
    {
        foreach (var entry in moving)
        {
            if (!entry.IsDynamic || !entry.Body.IsActive) continue;
            Quaternion rotation = entry.Body.Orientation;
            var position = (Vector3)entry.Body.Position - Vector3.Transform(entry.Rigid!.CenterOfMassOffset, rotation);
            entry.Frame.SetPositionAndRotation(position, rotation);
            Settle(entry.Frame);
            foreach (var collider in entry.Colliders) Settle(collider.Transform);
        }
    }

    /// <summary>Marks a transform as read. The world matrix is read first so later changes above it mark it again.</summary>
    private static void Settle(Transform transform)
    {
        _ = transform.LocalToWorld;
        transform.HasChanged = false;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < tolerance && MathF.Abs(a.M12 - b.M12) < tolerance && MathF.Abs(a.M13 - b.M13) < tolerance
               && MathF.Abs(a.M21 - b.M21) < tolerance && MathF.Abs(a.M22 - b.M22) < tolerance && MathF.Abs(a.M23 - b.M23) < tolerance
               && MathF.Abs(a.M31 - b.M31) < tolerance && MathF.Abs(a.M32 - b.M32) < tolerance && MathF.Abs(a.M33 - b.M33) < tolerance
               && MathF.Abs(a.M41 - b.M41) < tolerance && MathF.Abs(a.M42 - b.M42) < tolerance && MathF.Abs(a.M43 - b.M43) < tolerance;
    }

    /// <summary>
    /// Which pairs of shapes the broad phase keeps as candidates for contact. Triggers and character
    /// capsules report contacts or sweep instead, and two static shapes never touch; keeping them out
    /// of the candidate set matters because a farm starts with tens of thousands of such overlaps
    /// (crop triggers lying on the ground), which the narrow phase would otherwise walk every step.
    /// Triggers are found by querying the tree, so they need no candidate pairs.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        Solid(a) && Solid(b) && !(IsStatic(a) && IsStatic(b)) && World.DefaultDynamicTreeFilter(a, b);

    private static bool Solid(IDynamicTreeProxy proxy) =>
        proxy is not IColliderShape { Collider: var collider } || (!collider.IsTrigger && collider is not CharacterCapsule);

    private static bool IsStatic(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
}
