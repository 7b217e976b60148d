using System.Numerics;
using Jitter2.Dynamics;
using Tillvale.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tillvale.Platform.Physics;

internal enum BodyKind
{
    /// <summary>One collider without a rigid body: it never moves by physics.</summary>
    Static,

    /// <summary>A <see cref="RigidBody"/> with the colliders it carries.</summary>
    Rigid,

    /// <summary>A <see cref="CharacterCapsule"/>, moved only by its own sweeps.</summary>
    Character,
}

/// <summary>One body of the physics world and the colliders that make it up.</summary>
internal sealed class BodyEntry(PhysicsWorld world, JBody body, BodyKind kind, RigidBody? rigid, Collider? solo)
{
    public PhysicsWorld World { get; } = world;
    public JBody Body { get; } = body;
    public BodyKind Kind { get; } = kind;
    public RigidBody? Rigid { get; } = rigid;

    /// <summary>The single collider of a static or character body.</summary>
    public Collider? Solo { get; } = solo;

    public List<Collider> Colliders { get; } = new();

    /// <summary>Index in the world's list of static or moving bodies.</summary>
    public int Slot { get; set; }

    public bool IsMoving => Kind != BodyKind.Static;

    public bool IsDynamic => Kind == BodyKind.Rigid && !Rigid!.IsKinematic;

    /// <summary>The transform whose placement the body follows.</summary>
    public Transform Frame => Rigid?.Transform ?? Solo!.Transform;

    /// <summary>Where the body's origin should be according to the transforms: a rigid body's centre of mass, a character's feet, a static collider's object.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseFromTransform()
    {
        var frame = Frame;
        switch (Kind)
        {
            case BodyKind.Rigid:
                var rotation = frame.Rotation;
                return (frame.Position + Vector3.Transform(Rigid!.CenterOfMassOffset, rotation), rotation);
            case BodyKind.Character:
                return (frame.Position, Quaternion.Identity);
            default:
                return (frame.Position, frame.Rotation);
        }
    }

    /// <summary>Both bodies of a new contact raise this; only the first one reports it.</summary>
    public void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) World.ContactBegan(arbiter);
    }
}
