using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How many times a character capsule is pushed out of what it overlaps before it moves.</summary>
    private const int DepenetrationPasses = 4;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly List<IDynamicTreeProxy> queryCandidates = new();

    // What the query running now accepts; queries run one at a time on the main thread.
    private int queryMask;
    private bool queryTriggers;
    private BodyEntry? queryIgnored;

    /// <summary>
    /// The first collider along a ray within <paramref name="maxDistance"/> whose object's layer is
    /// in <paramref name="layerMask"/>. A ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = true) =>
        Cast(ray, maxDistance, layerMask, hitTriggers, null, out hit);

    /// <summary>The first collider on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = true)
    {
        var line = end - start;
        var length = line.Length();
        if (!(length > 0f))
        {
            hit = default;
            return false;
        }
        return Cast(new Ray(start, line), length, layerMask, hitTriggers, null, out hit);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders whose shapes touch or lie inside the
    /// axis-aligned box, each once, and returns how many there are.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        results.Clear();
        var extents = Vector3.Abs(halfExtents);
        var box = new JBoundingBox(center - extents, center + extents);
        queryCandidates.Clear();
        world.DynamicTree.Query(queryCandidates, in box);
        SetQuery(layerMask, hitTriggers, null);
        var support = SupportPrimitives.CreateBox(extents);
        var orientation = JQuaternion.Identity;
        JVector position = center;
        foreach (var proxy in queryCandidates)
        {
            if (!AcceptsProxy(proxy)) continue;
            var collider = ((IColliderShape)proxy).Collider;
            if (results.Contains(collider)) continue;
            var shape = (RigidBodyShape)proxy;
            JQuaternion shapeOrientation = shape.RigidBody.Orientation;
            JVector shapePosition = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(in support, in shape, in orientation, in shapeOrientation, in position, in shapePosition))
                results.Add(collider);
        }
        return results.Count;
    }

    /// <inheritdoc cref="OverlapBox(Vector3, Vector3, List{Collider}, int, bool)"/>
    public List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var results = new List<Collider>();
        OverlapBox(center, halfExtents, results, layerMask, hitTriggers);
        return results;
    }

    /// <summary>A ray cast that can leave out one body (a machine's wheels must not see the machine).</summary>
    internal bool Cast(Ray ray, float maxDistance, int layerMask, bool hitTriggers, BodyEntry? ignored, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || ray.Direction == Vector3.Zero) return false;
        SetQuery(layerMask, hitTriggers, ignored);
        if (!world.DynamicTree.RayCast(ray.Origin, ray.Direction, maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            || proxy is not IColliderShape shape)
            return false;
        var point = ray.GetPoint(lambda);
        var surfaceNormal = Vector3.Normalize(normal);
        var (uv, triangle) = shape.Collider.SurfaceAt(shape, ray, point, surfaceNormal);
        hit = new RaycastHit(shape.Collider, point, surfaceNormal, lambda, uv, triangle);
        return true;
    }

    /// <summary>
    /// Sweeps an upright capsule centred at <paramref name="center"/> along a unit direction against
    /// solid colliders other than its own; on a hit gives the distance travelled and the surface normal.
    /// </summary>
    internal bool SweepCapsule(CharacterCapsule capsule, Vector3 center, Vector3 direction, float distance, out float hitDistance, out Vector3 surfaceNormal)
    {
        hitDistance = distance;
        surfaceNormal = Vector3.Zero;
        SetQuery(AllLayers, hitTriggers: false, capsule.Entry);
        var orientation = JQuaternion.Identity;
        JVector position = center;
        JVector sweep = direction;
        if (!world.DynamicTree.SweepCastCapsule(capsule.Radius, capsule.HalfLength, in orientation, in position, in sweep, distance,
                sweepPre, sweepPost, out _, out _, out _, out var normal, out var lambda))
            return false;
        hitDistance = lambda;
        // The sweep's normal points from the capsule into what it hit.
        Vector3 n = normal;
        surfaceNormal = n == Vector3.Zero ? -direction : -Vector3.Normalize(n);
        return true;
    }

    /// <summary>Pushes an upright capsule out of the solid colliders it overlaps; returns its new centre.</summary>
    internal Vector3 Depenetrate(CharacterCapsule capsule, Vector3 center)
    {
        var support = SupportPrimitives.CreateCapsule(capsule.Radius, capsule.HalfLength);
        var orientation = JQuaternion.Identity;
        for (var pass = 0; pass < DepenetrationPasses; pass++)
        {
            var reach = new Vector3(capsule.Radius + capsule.SkinWidth, capsule.HalfLength + capsule.Radius + capsule.SkinWidth, capsule.Radius + capsule.SkinWidth);
            var box = new JBoundingBox(center - reach, center + reach);
            queryCandidates.Clear();
            world.DynamicTree.Query(queryCandidates, in box);
            SetQuery(AllLayers, hitTriggers: false, capsule.Entry);
            var pushed = false;
            foreach (var proxy in queryCandidates)
            {
                if (!AcceptsProxy(proxy)) continue;
                var shape = (RigidBodyShape)proxy;
                JQuaternion shapeOrientation = shape.RigidBody.Orientation;
                JVector shapePosition = shape.RigidBody.Position;
                JVector position = center;
                if (!NarrowPhase.Collision(in support, in shape, in orientation, in shapeOrientation, in position, in shapePosition,
                        out _, out _, out var normal, out var penetration) || !(penetration > 0f))
                    continue;
                // The normal points from the capsule into the shape: back out along it.
                center -= (Vector3)normal * (penetration + capsule.SkinWidth);
                pushed = true;
            }
            if (!pushed) break;
        }
        return center;
    }

    private void SetQuery(int layerMask, bool hitTriggers, BodyEntry? ignored)
    {
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        queryIgnored = ignored;
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var collider }
        && collider.Entry != queryIgnored
        && (queryTriggers || !collider.IsTrigger)
        && (uint)collider.SceneObject.Layer < Layers.Count
        && (queryMask & (1 << collider.SceneObject.Layer)) != 0;
}
