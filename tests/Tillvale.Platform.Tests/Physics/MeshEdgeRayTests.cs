/*
 * Casts rays exactly onto edges, diagonals and corners of a flat grid and a closed cube, where
 * rounding could let a ray slip between neighbouring triangles. Ray tables give start, heading and
 * meeting point in the mesh's own space; a test shifts them by the mesh's position, steps the host
 * once and casts. The hit is checked for object, point, distance and normal, and OnTriangle
 * confirms that the reported triangle holds the point. As several triangles can share that point,
 * no particular index is expected.
 */
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Tests.Scenes;

namespace Tillvale.Platform.Tests.Physics;

/// <summary>
/// Rays that run exactly along the edges and through the corners of mesh triangles, where grid-built
/// ground, walls and track surfaces are met by probes at whole-metre positions.
/// </summary>
public class MeshEdgeRayTests
{
    /// <summary>
    /// The ray table relies on this value: the outer corner it aims at is (3, 0, 3), and texture
    /// coordinates are expected as position divided by it.
    /// </summary>
    private const int GridCells = 3;
    /// <summary>
    /// Whole numbers keep the grid's vertices at whole-metre world positions, x 20..23 and z
    /// −7..−4. Being away from the origin, the grid also shows up any mix of world and mesh space.
    /// </summary>
    private static readonly Vector3 GridPosition = new(20f, 0f, -7f);
    /// <summary>
    /// The cube then fills x 4..6, y 0..2 and z 4..6.
    /// </summary>
    private static readonly Vector3 CubeCenter = new(5f, 1f, 5f);

    /// <summary>A closed 2 × 2 × 2 cube around its origin: eight shared corners, two triangles a face, facing out.</summary>
    private static Mesh Cube()
    {
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        // Takes four corners in order around a face and splits it along the diagonal from the
        // first to the third. The order decides which way the face points: the cross product of
        // the first triangle's edges must lead outwards. For the first face below it is (0, 2, 0)
        // × (0, 2, 2) = (4, 0, 0), towards +x.
        void Face(params Vector3[] corners)
        {
            var index = corners.Select(c =>
            {
                // Exact comparison is enough, as corners are whole numbers. Reuse brings the 24
                // corners passed in down to 8 positions, so that faces share vertices.
                var i = positions.IndexOf(c);
                if (i >= 0) return i;
                positions.Add(c);
                return positions.Count - 1;
            }).ToArray();
            triangles.AddRange([index[0], index[1], index[2], index[0], index[2], index[3]]);
        }
        Face(new(1, -1, -1), new(1, 1, -1), new(1, 1, 1), new(1, -1, 1));
        Face(new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1));
        Face(new(-1, 1, -1), new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1));
        Face(new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1));
        Face(new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1));
        Face(new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1), new(1, -1, -1));
        return new Mesh("cube") { Positions = positions.ToArray(), Triangles = triangles.ToArray() };
    }

    /// <summary>
    /// Adds no rigid body, so the mesh stays where it is put.
    /// </summary>
    private static SceneObject AddMesh(HeadlessHost host, string name, Mesh mesh, Vector3 position, bool convex = false, bool trigger = false)
    {
        var o = host.Engine.Create(name);
        o.Transform.Position = position;
        var collider = o.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = convex;
        collider.IsTrigger = trigger;
        return o;
    }

    /// <summary>Whether a point in the mesh's space lies on (or within rounding of) the given triangle.</summary>
    private static bool OnTriangle(Mesh mesh, int triangle, Vector3 point)
    {
        // A negative index names no triangle and would fail in the array lookups below.
        if (triangle < 0) return false;
        var a = mesh.Positions[mesh.Triangles[triangle * 3]];
        var b = mesh.Positions[mesh.Triangles[triangle * 3 + 1]];
        var c = mesh.Positions[mesh.Triangles[triangle * 3 + 2]];
        // Needs a triangle with area, since a zero cross product cannot be normalised.
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (MathF.Abs(Vector3.Dot(point - a, normal)) > 1e-4f) return false;
        // For each edge the cross product points along the normal when the point is on the inner
        // side, and is zero on the edge itself. The small negative limit lets a point on a shared
        // edge count for both triangles. The value grows with the edge's length, so the tolerance
        // in distance is tighter for longer edges.
        foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
            if (Vector3.Dot(Vector3.Cross(to - from, point - from), normal) < -1e-4f) return false;
        return true;
    }

    // Rays onto the grid, in its own space: where they start, where they head, and the point they meet.
    public static TheoryData<string, Vector3, Vector3, Vector3> GridRays => new()
    {
        { "down inside a triangle", new(0.3f, 5f, 0.7f), -Vector3.UnitY, new(0.3f, 0f, 0.7f) },
        { "down onto an edge between cells", new(1f, 5f, 0.5f), -Vector3.UnitY, new(1f, 0f, 0.5f) },
        { "down onto a cell's diagonal", new(0.5f, 5f, 0.5f), -Vector3.UnitY, new(0.5f, 0f, 0.5f) },
        { "down onto a vertex six triangles share", new(1f, 5f, 1f), -Vector3.UnitY, new(1f, 0f, 1f) },
        { "down onto the outer edge", new(0f, 5f, 1.5f), -Vector3.UnitY, new(0f, 0f, 1.5f) },
        { "down onto the outer corner", new(3f, 5f, 3f), -Vector3.UnitY, new(3f, 0f, 3f) },
        { "slanting across an edge", new(-1f, 2f, 1.5f), new(1f, -1f, 0f), new(1f, 0f, 1.5f) },
        { "slanting through a shared vertex", new(0f, 2f, 0f), new(1f, -1f, 1f), new(2f, 0f, 2f) },
        { "slanting onto a diagonal off the grid lines", new(2.25f - 0.6f, 6f, 2.25f - 0.3f), new(0.1f, -1f, 0.05f), new(2.25f, 0f, 2.25f) },
    };

    /// <summary>
    /// Headings are not all of unit length, yet the distance must come out in world units. The ray
    /// from (−1, 2, 1.5) along (1, −1, 0) meets the grid after two headings, and the expected
    /// distance is √8, about 2.83.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridRays))]
    public void RaysAlongGridEdgesAndThroughVerticesHitTheGridWhereTheyMeetIt(string path, Vector3 from, Vector3 heading, Vector3 meets)
    {
        using var host = Hosts.WithEmptyScene();
        var mesh = World.Grid(GridCells);
        var grid = AddMesh(host, "grid", mesh, GridPosition);
        host.Step();
        var ray = new Ray(GridPosition + from, heading);

        Assert.True(host.Physics().Raycast(ray, out var hit), $"{path}: the ray misses the grid");
        Assert.Same(grid, hit.SceneObject);
        Assert.Equal(GridPosition + meets, hit.Point, new VectorTolerance(1e-4f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new VectorTolerance(1e-4f));
        Assert.Equal(Vector3.Distance(from, meets), hit.Distance, 1e-4f);
        // World.Grid spreads u over x and v over z, so meeting the grid at (1, 0, 0.5) gives about
        // (0.333, 0.167).
        Assert.Equal(new Vector2(meets.X, meets.Z) / GridCells, hit.TextureCoord, new VectorTolerance(1e-4f));
        Assert.True(OnTriangle(mesh, hit.TriangleIndex, meets), $"{path}: triangle {hit.TriangleIndex} does not hold the point hit");

        Assert.False(host.Physics().Raycast(new Ray(GridPosition + meets - heading, -heading), out _), $"{path}: the grid's underside is hit");
    }

    // Rays onto the cube's edges and corners, relative to its centre, with the normals either face there may give.
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3[]> CubeRays => new()
    {
        { "down onto a top edge", new(1f, 4f, 0f), -Vector3.UnitY, new(1f, 1f, 0f), [Vector3.UnitY] },
        { "down onto a top corner", new(1f, 4f, 1f), -Vector3.UnitY, new(1f, 1f, 1f), [Vector3.UnitY] },
        { "down onto the top face's diagonal", new(0.5f, 4f, 0.5f), -Vector3.UnitY, new(0.5f, 1f, 0.5f), [Vector3.UnitY] },
        { "up onto a bottom edge", new(-1f, -4f, 0f), Vector3.UnitY, new(-1f, -1f, 0f), [-Vector3.UnitY] },
        { "level along the top face onto the side's top edge", new(4f, 1f, 0f), -Vector3.UnitX, new(1f, 1f, 0f), [Vector3.UnitX] },
        { "level onto an upright edge", new(4f, 0f, 1f), -Vector3.UnitX, new(1f, 0f, 1f), [Vector3.UnitX] },
        { "slanting onto the crease of top and side", new(3f, 3f, 0f), new(-1f, -1f, 0f), new(1f, 1f, 0f), [Vector3.UnitX, Vector3.UnitY] },
        { "slanting onto an upright crease", new(3f, 0f, 3f), new(-1f, 0f, -1f), new(1f, 0f, 1f), [Vector3.UnitX, Vector3.UnitZ] },
        { "slanting onto a corner", new(-3f, -3f, -3f), Vector3.One, new(-1f, -1f, -1f), [-Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ] },
    };

    /// <summary>
    /// Runs each ray against the cube as a plain triangle mesh and as a convex one, each in a new
    /// host so that only one cube is present. Point, distance and triangle must agree with the
    /// table in both cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(CubeRays))]
    public void RaysOntoAClosedMeshsEdgesAndCornersHitItOnAFaceThatMeetsThere(string path, Vector3 from, Vector3 heading, Vector3 meets, Vector3[] normals)
    {
        foreach (var convex in new[] { false, true })
        {
            using var host = Hosts.WithEmptyScene();
            var mesh = Cube();
            var cube = AddMesh(host, "cube", mesh, CubeCenter, convex);
            host.Step();

            Assert.True(host.Physics().Raycast(new Ray(CubeCenter + from, heading), out var hit), $"{path} (convex {convex}): the ray misses the cube");
            Assert.Same(cube, hit.SceneObject);
            Assert.Equal(CubeCenter + meets, hit.Point, new VectorTolerance(1e-4f));
            Assert.Equal(Vector3.Distance(from, meets), hit.Distance, 1e-4f);
            Assert.True(OnTriangle(mesh, hit.TriangleIndex, meets), $"{path} (convex {convex}): triangle {hit.TriangleIndex} does not hold the point hit");
            if (convex)
            {
                // The hull's normal on an edge or corner leans between the faces that meet there.
                Assert.True(Vector3.Dot(hit.Normal, Vector3.Normalize(heading)) < 0f, $"{path}: the hull's normal {hit.Normal} faces away from the ray");
                // A leaning normal would fail the comparison with single face normals below, so
                // the convex case ends here.
                continue;
            }
            // Where a ray slants onto a crease, either face's normal will do. A ray running level
            // with one of the faces may give only the normal of the face it heads into, which is
            // why some table rows list just one.
            Assert.True(normals.Any(n => Vector3.Distance(n, hit.Normal) < 1e-3f), $"{path}: the normal {hit.Normal} is not a face's that meets there");
        }
    }

    /// <summary>
    /// The ray comes down on a vertex that six triangles share. The ground's top lies one unit
    /// below the grid and reaches past it on all sides, so with triggers left out the same ray goes
    /// on to the ground.
    /// </summary>
    [Fact]
    public void ATriggerGridIsHitOnItsEdgesOnlyWhenTriggersAreAskedFor()
    {
        using var host = Hosts.WithEmptyScene();
        AddMesh(host, "marker", World.Grid(GridCells), GridPosition, trigger: true);
        World.Box(host, "ground", GridPosition + new Vector3(1.5f, -1.5f, 1.5f), new Vector3(4f, 1f, 4f));
        host.Step();
        var physics = host.Physics();
        var downOntoVertex = new Ray(GridPosition + new Vector3(1f, 5f, 1f), -Vector3.UnitY);

        Assert.True(physics.Raycast(downOntoVertex, out var withTriggers));
        Assert.Equal("marker", withTriggers.SceneObject.Name);
        Assert.True(physics.Raycast(downOntoVertex, out var solidOnly, hitTriggers: false));
        Assert.Equal("ground", solidOnly.SceneObject.Name);
    }
}
