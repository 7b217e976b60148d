using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>
/// Puts its object under physics: the colliders on the object and its children (down to the next
/// rigid body) move as one body, stepped on every physics step, and the body's pose is written back
/// to the transform. Moving the transform from code moves the body (a teleport that keeps its
/// velocity). A kinematic body is moved only by code and pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    public const float DefaultMass = 1f;
    public const float DefaultAngularDrag = 0.05f;

    private float mass = DefaultMass;
    private Vector3 centerOfMass;
    private bool isKinematic;
    private bool useGravity = true;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Set while the body is in a physics world.
    internal BodyEntry? Entry;

    // Velocity changes asked for since the last step, applied at the next one.
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive.");
            mass = value;
            Entry?.World.UpdateMass(Entry);
        }
    }

    /// <summary>Centre of mass in the object's local space; the object's origin unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (centerOfMass == value) return;
            centerOfMass = value;
            Entry?.World.MoveCenterOfMass(Entry);
        }
    }

    /// <summary>Velocity of the centre of mass, world units per second (zero while kinematic).</summary>
    public Vector3 Velocity
    {
        get => Entry is { } e ? (isKinematic ? Vector3.Zero : e.Body.Velocity) : velocity;
        set
        {
            velocity = value;
            if (Entry is { } e && !isKinematic) PhysicsWorld.SetVelocity(e, value, null);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? (isKinematic ? Vector3.Zero : e.Body.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Entry is { } e && !isKinematic) PhysicsWorld.SetVelocity(e, null, value);
        }
    }

    /// <summary>When on, physics no longer moves the body; code moves it through its transform. Switching either way stops it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Entry?.World.UpdateMotion(Entry);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Entry is { } e) e.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = DefaultAngularDrag;

    /// <summary>True while the world has put the body to rest; it wakes on contact, on a push or with <see cref="WakeUp"/>.</summary>
    public bool IsSleeping => Entry is { } e && !isKinematic && !e.Body.IsActive;

    public void WakeUp() => Entry?.Body.SetActivationState(true);

    /// <summary>Pushes the body's centre of mass; the change of velocity takes effect at the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>The centre of mass as an offset in the body's unscaled frame.</summary>
    internal Vector3 CenterOfMassOffset => centerOfMass * Transform.LossyScale;

    /// <summary>Velocities the body had when it left the world or turned kinematic; they seed it when it comes back.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity => (velocity, angularVelocity);

    internal void StoreVelocity(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Engine).AddBody(this);

    protected override void OnDisable() => Entry?.World.RemoveBody(this);

    protected override void OnCopied(Component template)
    {
        Entry = null;
        velocity = angularVelocity = Vector3.Zero;
        PendingAcceleration = PendingVelocityChange = Vector3.Zero;
    }
}
