using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private enum NoticeKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

    /// <summary>A contact notice for both colliders' objects, and for the objects of the rigid bodies that carry them.</summary>
    private readonly record struct Notice(NoticeKind Kind, Collider A, Collider B, SceneObject? BodyA, SceneObject? BodyB);

    /// <summary>A pair of colliders, at least one a trigger, that overlapped in the step numbered <see cref="Step"/>.</summary>
    private readonly record struct TriggerPair(Collider A, Collider B, int Step);

    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly List<long> endedPairs = new();
    private readonly List<IDynamicTreeProxy> contactCandidates = new();
    private List<Notice> notices = new();
    private List<Notice> delivering = new();
    private int stepNumber;

    /// <summary>
    /// Finds every trigger overlap that involves a moving body (a body at rest included): enter for
    /// a new pair, stay for a pair seen in the last step, exit for a pair no longer overlapping.
    /// Pairs of two static colliders are never reported.
    /// </summary>
    private void FindTriggerContacts()
    {
        stepNumber++;
        foreach (var entry in moving)
            foreach (var collider in entry.Colliders)
                foreach (var shape in collider.Shapes)
                    FindTriggerContacts(entry, collider, shape);

        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.Step == stepNumber) continue;
            endedPairs.Add(key);
            notices.Add(NoticeFor(NoticeKind.TriggerExit, pair.A, pair.B));
        }
        foreach (var key in endedPairs) triggerPairs.Remove(key);
        endedPairs.Clear();
    }

    private void FindTriggerContacts(BodyEntry entry, Collider collider, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        contactCandidates.Clear();
        world.DynamicTree.Query(contactCandidates, in box);
        foreach (var proxy in contactCandidates)
        {
            if (proxy is not IColliderShape { Collider: var other } || other.Entry == entry) continue;
            if (!collider.IsTrigger && !other.IsTrigger) continue;
            var key = PairKey(collider.Id, other.Id);
            var known = triggerPairs.TryGetValue(key, out var pair);
            if (known && pair.Step == stepNumber) continue;
            if (!Overlap(shape, (RigidBodyShape)proxy)) continue;
            triggerPairs[key] = known ? pair with { Step = stepNumber } : new TriggerPair(collider, other, stepNumber);
            notices.Add(known ? NoticeFor(NoticeKind.TriggerStay, pair.A, pair.B) : NoticeFor(NoticeKind.TriggerEnter, collider, other));
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        JQuaternion orientationA = a.RigidBody.Orientation, orientationB = b.RigidBody.Orientation;
        JVector positionA = a.RigidBody.Position, positionB = b.RigidBody.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>A collider leaving the world ends its trigger contacts; the exits go out after the next step.</summary>
    private void QueueExits(Collider collider)
    {
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.A != collider && pair.B != collider) continue;
            endedPairs.Add(key);
            notices.Add(NoticeFor(NoticeKind.TriggerExit, pair.A, pair.B));
        }
        foreach (var key in endedPairs) triggerPairs.Remove(key);
        endedPairs.Clear();
    }

    /// <summary>Called while the world steps, when two solid shapes start touching.</summary>
    internal void ContactBegan(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (shapeOwners.TryGetValue(key.Key1, out var a) && shapeOwners.TryGetValue(key.Key2, out var b))
            notices.Add(NoticeFor(NoticeKind.CollisionEnter, a, b));
    }

    private static Notice NoticeFor(NoticeKind kind, Collider a, Collider b) =>
        new(kind, a, b, a.Entry?.Rigid?.SceneObject, b.Entry?.Rigid?.SceneObject);

    /// <summary>Delivers this step's notices; notices raised by the receivers wait for the next step.</summary>
    private void DeliverNotices()
    {
        (delivering, notices) = (notices, delivering);
        foreach (var notice in delivering)
        {
            Send(notice.Kind, notice.A.SceneObject, notice.BodyA, notice.B);
            Send(notice.Kind, notice.B.SceneObject, notice.BodyB, notice.A);
        }
        delivering.Clear();
    }

    private void Send(NoticeKind kind, SceneObject to, SceneObject? body, Collider other)
    {
        Send(kind, to, other);
        if (body is not null && body != to) Send(kind, body, other);
    }

    private void Send(NoticeKind kind, SceneObject to, Collider other)
    {
        switch (kind)
        {
            case NoticeKind.TriggerEnter: engine.SendTriggerEnter(to, other); break;
            case NoticeKind.TriggerStay: engine.SendTriggerStay(to, other); break;
            case NoticeKind.TriggerExit: engine.SendTriggerExit(to, other); break;
            default: engine.SendCollisionEnter(to, new Collision(other)); break;
        }
    }
}
