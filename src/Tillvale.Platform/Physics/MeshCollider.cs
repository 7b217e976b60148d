using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Physics;

/// <summary>
/// A collider shaped like a mesh. By default it is the mesh's triangles, hit from their front
/// side only (static scenery and ground); <see cref="Convex"/> makes it the mesh's convex hull,
/// which a moving body can carry. Ray hits report the texture coordinate of the triangle hit.
/// Edits to the mesh (<see cref="Rendering.Mesh.MarkChanged"/>) are picked up at the next physics step.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Triangles with twice their area below this are dropped: the world cannot use them.</summary>
    private const float MinimumDoubleArea = 1e-7f;

    private Mesh? mesh;
    private bool convex;
    private int builtVersion;

    /// <summary>Triangles built on a worker ahead of joining the world, with the mesh version and placement they are for.</summary>
    private (int Version, Matrix4x4 Placement, Task<Triangles> Built)? ahead;

    /// <summary>A mesh's triangles in its body's frame: the world's mesh of them, and the source triangle of each kept one.</summary>
    private sealed record Triangles(TriangleMesh? Mesh, int[] Kept, int Dropped);

    public Mesh? Mesh
    {
        get => mesh;
        set => SetGeometry(ref mesh, value);
    }

    public bool Convex
    {
        get => convex;
        set => SetGeometry(ref convex, value);
    }

    internal override bool HasMass => convex && !IsTrigger;

    internal override bool GeometryOutdated => mesh is not null && mesh.Version != builtVersion;

    internal override (Vector3 Center, Vector3 Extents)? LocalBounds
    {
        get
        {
            if (mesh is not { Positions.Length: > 0 } m) return null;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in m.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return ((min + max) / 2f, (max - min) / 2f);
        }
    }

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> shapes)
    {
        if (mesh is null) return;
        builtVersion = mesh.Version;
        if (convex && mesh.Positions.Length >= 4)
        {
            try
            {
                shapes.Add(new PlacedShape(new PointCloudShape(Place(mesh.Positions, placement)), JVector.Zero, JMatrix.Identity, this));
                return;
            }
            catch (InvalidOperationException)
            {
                // A flat mesh has no hull with volume; its triangles serve instead.
                Engine.Log.Warning($"{this}: the mesh '{mesh.Name}' is flat, so it collides as triangles instead of a convex hull.");
            }
        }
        var made = TakeAhead(placement) ?? MakeTriangles(mesh.Positions, mesh.Triangles, placement);
        if (made.Dropped > 0)
            Engine.Log.Warning($"{this}: {made.Dropped} degenerate or out-of-range triangles of mesh '{mesh.Name}' do not collide.");
        if (made.Mesh is null) return;
        shapes.EnsureCapacity(shapes.Count + made.Kept.Length);
        for (var i = 0; i < made.Kept.Length; i++) shapes.Add(new MeshTriangleShape(made.Mesh, i, this, made.Kept[i]));
    }

    /// <summary>
    /// Starts building the triangles on a worker for the placement the collider is going to join the
    /// world with, while its scene is still being built behind a loading screen; it then joins without
    /// building them. If the mesh or the placement changes meanwhile, they are built as it joins.
    /// </summary>
    internal void BuildAhead(in Matrix4x4 placement)
    {
        if (mesh is null || convex || Entry is not null) return;
        if (ahead is { } pending && pending.Version == mesh.Version && pending.Placement == placement) return;
        var (positions, triangles, at) = (mesh.Positions, mesh.Triangles, placement);
        ahead = (mesh.Version, placement, Task.Run(() => MakeTriangles(positions, triangles, at)));
    }

    internal override void ResetRuntimeState() => ahead = null;

    /// <summary>The triangles built ahead (waiting for the worker if it is not done), if they still fit the mesh and the placement.</summary>
    private Triangles? TakeAhead(in Matrix4x4 placement)
    {
        if (ahead is not { } pending) return null;
        ahead = null;
        if (pending.Version != mesh!.Version || pending.Placement != placement) return null;
        try
        {
            return pending.Built.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // Built from arrays that changed under the worker: built again here from the mesh as it is.
            return null;
        }
    }

    private static JVector[] Place(Vector3[] positions, in Matrix4x4 placement)
    {
        var vertices = new JVector[positions.Length];
        for (var i = 0; i < positions.Length; i++) vertices[i] = Vector3.Transform(positions[i], placement);
        return vertices;
    }

    /// <summary>The mesh's triangles placed in the body's frame, without those the world cannot use. Reads only what it is given.</summary>
    private static Triangles MakeTriangles(Vector3[] positions, int[] triangles, Matrix4x4 placement)
    {
        var vertices = Place(positions, placement);
        var kept = new List<int>(triangles.Length / 3);
        var indices = new List<int>(triangles.Length);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
            Vector3 va = vertices[a], vb = vertices[b], vc = vertices[c];
            if (Vector3.Cross(vb - va, vc - va).Length() < MinimumDoubleArea) continue;
            kept.Add(t / 3);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        var dropped = triangles.Length / 3 - kept.Count;
        if (kept.Count == 0) return new Triangles(null, [], dropped);
        return new Triangles(new TriangleMesh(vertices, indices.ToArray(), ignoreDegenerated: false), kept.ToArray(), dropped);
    }

    internal override (Vector2 Uv, int Triangle) SurfaceAt(IColliderShape shape, Ray ray, Vector3 point, Vector3 normal)
    {
        if (mesh is null || !Matrix4x4.Invert(GeometryToWorld, out var toLocal)) return (Vector2.Zero, -1);
        var localPoint = Vector3.Transform(point, toLocal);
        var triangle = shape is MeshTriangleShape t
            ? t.SourceTriangle
            : NearestTriangle(Vector3.Transform(ray.Origin, toLocal), Vector3.TransformNormal(ray.Direction, toLocal));
        if (triangle < 0) return (Vector2.Zero, -1);

        int ia = mesh.Triangles[triangle * 3], ib = mesh.Triangles[triangle * 3 + 1], ic = mesh.Triangles[triangle * 3 + 2];
        var uvs = mesh.Uvs;
        if (uvs.Length != mesh.Positions.Length) return (Vector2.Zero, triangle);
        var (wa, wb, wc) = Barycentric(localPoint, mesh.Positions[ia], mesh.Positions[ib], mesh.Positions[ic]);
        return (uvs[ia] * wa + uvs[ib] * wb + uvs[ic] * wc, triangle);
    }

    /// <summary>The triangle a local-space ray meets first, from either side; −1 if none.</summary>
    private int NearestTriangle(Vector3 origin, Vector3 direction)
    {
        var positions = mesh!.Positions;
        var triangles = mesh.Triangles;
        var best = -1;
        var bestT = float.PositiveInfinity;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length) continue;
            if (RayTriangle(origin, direction, positions[a], positions[b], positions[c], out var hitT) && hitT < bestT)
            {
                bestT = hitT;
                best = t / 3;
            }
        }
        return best;
    }

    private static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inverse = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u is < 0f or > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inverse;
        return t >= 0f;
    }

    private static (float A, float B, float C) Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 v0 = b - a, v1 = c - a, v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        var denominator = d00 * d11 - d01 * d01;
        if (MathF.Abs(denominator) < 1e-20f) return (1f, 0f, 0f);
        var wb = (d11 * d20 - d01 * d21) / denominator;
        var wc = (d00 * d21 - d01 * d20) / denominator;
        return (1f - wb - wc, wb, wc);
    }
}
