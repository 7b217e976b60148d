/*
 * Tests the physics world's queries: raycasts, linecasts, box overlaps and collider bounds. Each
 * query test places a few shapes at round coordinates so that hits, distances and texture
 * coordinates can be worked out by hand, then steps the host once before asking. Camera tests
 * build their rays from viewport or screen points. VectorTolerance, at the end, lets the
 * assertions accept rounding in points, normals and texture coordinates.
 */
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Tests.Scenes;

namespace Tillvale.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>A 4 × 4 quad in the x-y plane facing −z, spanning x −1..3 and y −3..1, with u along x and v along y.</summary>
    private static Mesh Quad() => new("quad")
    {
        Positions = [new(-1f, -3f, 0f), new(-1f, 1f, 0f), new(3f, 1f, 0f), new(3f, -3f, 0f)],
        Uvs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>
    /// The tag is what lets a test find this camera through Camera.Main. Its transform is left as
    /// created; the tests count on it standing at the origin and looking along +z.
    /// </summary>
    private static Camera AddCamera(HeadlessHost host)
    {
        var o = host.Engine.Create("camera");
        o.Tag = Camera.MainCameraTag;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Ball and sign both lie on the camera's axis, the ball in front. The mask has to take the
    /// ball out of the search altogether, not just reject it as the nearest hit, or the sign behind
    /// would not be found.
    /// </summary>
    [Fact]
    public void RayThroughTheViewportCentreHitsTheNearerObjectAndAMaskLooksPastIt()
    {
        using var host = Hosts.WithEmptyScene();
        var props = host.Engine.Layers.Define("Props");
        var camera = AddCamera(host);
        var ball = host.Engine.Create("ball");
        ball.Transform.Position = new Vector3(0f, 0f, 3f);
        ball.Layer = props;
        ball.AddComponent<SphereCollider>();
        var sign = host.Engine.Create("sign");
        sign.Transform.Position = new Vector3(0f, 0f, 6f);
        sign.AddComponent<MeshCollider>().Mesh = Quad();
        host.Step();
        var physics = host.Physics();
        var centre = Camera.Main(host.Engine)!.ViewportPointToRay(new Vector2(0.5f, 0.5f));

        Assert.True(physics.Raycast(centre, out var first));
        Assert.Same(ball, first.SceneObject);
        // The sphere's radius is not set; the expected point shows a default of 0.5, as 3 − 0.5 =
        // 2.5.
        Assert.Equal(new Vector3(0f, 0f, 2.5f), first.Point, new VectorTolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, first.Normal, new VectorTolerance(1e-3f));
        // The camera's ray starts on the near plane, so the distance is shorter than the hit's z
        // by the near clip.
        Assert.Equal(2.5f - camera.NearClip, first.Distance, 1e-3f);

        var everythingButProps = ~host.Engine.Layers.GetMask("Props");
        Assert.True(physics.Raycast(centre, out var behind, layerMask: everythingButProps));
        Assert.Same(sign, behind.SceneObject);
        // The axis meets the quad at x = 0, y = 0, so u = (0 + 1) / 4 and v = (0 + 3) / 4. The
        // point lies above the diagonal y = x − 2, which puts it in triangle 0.
        Assert.Equal(new Vector2(0.25f, 0.75f), behind.TextureCoord, new VectorTolerance(1e-3f));
        Assert.Equal(0, behind.TriangleIndex);

        Assert.False(physics.Raycast(centre, out _, maxDistance: 5f, layerMask: everythingButProps));
        // A mask of zero selects no layer, so even the ball in the ray's path is passed over.
        Assert.False(physics.Raycast(centre, out _, layerMask: 0));
    }

    [Fact]
    public void ScreenPointRayReportsTheTextureCoordinateWhereItHitsAndQuadsAreOneSided()
    {
        using var host = Hosts.WithEmptyScene();
        var camera = AddCamera(host);
        var sign = host.Engine.Create("sign");
        sign.Transform.Position = new Vector3(0f, 0f, 6f);
        sign.AddComponent<MeshCollider>().Mesh = Quad();
        host.Step();
        var physics = host.Physics();

        // Aim at the quad's corner region x = 2, y = −2 through the matching screen pixel.
        var screen = camera.WorldToScreenPoint(new Vector3(2f, -2f, 6f));
        // Only x and y of the projected point make up the pixel. The ray back through it must meet
        // the quad at (2, −2), where u = 3 / 4 and v = 1 / 4, below the diagonal and so in
        // triangle 1.
        Assert.True(physics.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        Assert.Equal(new Vector2(0.75f, 0.25f), hit.TextureCoord, new VectorTolerance(2e-3f));
        Assert.Equal(1, hit.TriangleIndex);

        // This ray crosses the quad's plane at (0, 0), well inside its outline, so only the
        // direction it comes from can make it miss.
        Assert.False(physics.Raycast(new Ray(new Vector3(0f, 0f, 10f), -Vector3.UnitZ), out _), "the back of the quad is not hit");
    }

    /// <summary>
    /// Coordinates run 0..1 across each face. On the front, x = 0.5 and y = −0.5 in a box reaching
    /// from −1 to 1 give (0.75, 0.25). On the top, v follows z: 5.5 is 0.5 past the centre, giving
    /// 0.75.
    /// </summary>
    [Fact]
    public void BoxFacesGiveTextureCoordinatesAcrossThem()
    {
        using var host = Hosts.WithEmptyScene();
        World.Box(host, "crate", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        host.Step();

        Assert.True(host.Physics().Raycast(new Ray(new Vector3(0.5f, -0.5f, 0f), Vector3.UnitZ), out var front));
        Assert.Equal(new Vector2(0.75f, 0.25f), front.TextureCoord, new VectorTolerance(1e-3f));
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(0.5f, 5f, 5.5f), -Vector3.UnitY), out var top));
        Assert.Equal(new Vector2(0.75f, 0.75f), top.TextureCoord, new VectorTolerance(1e-3f));
    }

    /// <summary>
    /// The ray starts at the room's centre and leaves through its far side at z = 1, which must not
    /// count as a hit. The next shape along it is the trigger, then the solid wall.
    /// </summary>
    [Fact]
    public void RayStartingInsideAColliderIgnoresItAndTriggersCanBeLeftOut()
    {
        using var host = Hosts.WithEmptyScene();
        World.Box(host, "room", Vector3.Zero, new Vector3(2f, 2f, 2f));
        World.Box(host, "mist", new Vector3(0f, 0f, 4f), Vector3.One, trigger: true);
        World.Box(host, "wall", new Vector3(0f, 0f, 8f), Vector3.One);
        host.Step();
        var physics = host.Physics();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(physics.Raycast(ray, out var withTriggers));
        Assert.Equal("mist", withTriggers.SceneObject.Name);
        Assert.True(physics.Raycast(ray, out var solidOnly, hitTriggers: false));
        Assert.Equal("wall", solidOnly.SceneObject.Name);
    }

    /// <summary>
    /// The wall is 0.2 thick around z = 5, so its near face is at 4.9. The second line ends at 4.8,
    /// just before it, and the third runs at y = 3 over a top at y = 2. A line from a point to
    /// itself finds nothing and must not fail.
    /// </summary>
    [Fact]
    public void LinecastFindsWhatLiesBetweenTwoPointsOnly()
    {
        using var host = Hosts.WithEmptyScene();
        World.Box(host, "wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f));
        host.Step();
        var physics = host.Physics();

        Assert.True(physics.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), out var hit));
        Assert.Equal("wall", hit.SceneObject.Name);
        Assert.Equal(new Vector3(0f, 1f, 4.9f), hit.Point, new VectorTolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorTolerance(1e-3f));

        Assert.False(physics.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 4.8f), out _), "stops short of the wall");
        Assert.False(physics.Linecast(new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, 10f), out _), "passes over it");
        Assert.False(physics.Linecast(Vector3.One, Vector3.One, out _), "a line of no length");
    }

    [Fact]
    public void BoxOverlapFindsExactlyTheCollidersInsideIt()
    {
        using var host = Hosts.WithEmptyScene();
        var crop = host.Engine.Layers.Define("Crop-Ground");
        // A 5 × 5 grid of unit-spaced small plots, and a few things around them.
        for (var x = 0; x < 5; x++)
            for (var z = 0; z < 5; z++)
                World.Box(host, $"plot {x},{z}", new Vector3(x, 0f, z), new Vector3(0.5f, 0.1f, 0.5f), trigger: true).Layer = crop;
        var ball = host.Engine.Create("ball");
        ball.Transform.Position = new Vector3(3.05f, 0f, 3.05f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        // Lies at y = 2, above the first query's upper limit of 1, so it stays out of the plot
        // results.
        var turned = World.Box(host, "turned", new Vector3(1f, 2f, 1f), new Vector3(2f, 0.2f, 0.2f));
        turned.Transform.Rotation = Rotations.FromEuler(0f, 45f, 0f);
        host.Step();
        var physics = host.Physics();

        // Box x, z in 0.5..2.5 (plots 1 and 2 each way touch it), y −1..1.
        var found = physics.OverlapBox(new Vector3(1.5f, 0f, 1.5f), new Vector3(1f, 1f, 1f)).Select(c => c.Name).Order().ToList();
        Assert.Equal(["plot 1,1", "plot 1,2", "plot 2,1", "plot 2,2"], found);

        // The sphere's bounding box reaches into this box's corner, the sphere itself does not.
        Assert.DoesNotContain(physics.OverlapBox(new Vector3(2.55f, 0f, 2.55f), new Vector3(0.2f, 0.2f, 0.2f)), c => c.Name == "ball");

        // This overload fills the caller's list and returns the number found. The three calls
        // share one list.
        var results = new List<Collider>();
        Assert.Equal(1, physics.OverlapBox(new Vector3(1f, 2f, 1f), new Vector3(0.05f, 0.05f, 0.05f), results));
        Assert.Same(turned, results[0].SceneObject);
        // A layer is an index, so it has to be shifted into a bit to form a mask. Only plots lie
        // in this box: they are all on the crop layer and all triggers, so either filter alone
        // must leave nothing.
        Assert.Equal(0, physics.OverlapBox(new Vector3(1.5f, 0f, 1.5f), Vector3.One, results, layerMask: ~(1 << crop)));
        Assert.Equal(0, physics.OverlapBox(new Vector3(1.5f, 0f, 1.5f), Vector3.One, results, hitTriggers: false));
    }

    /// <summary>
    /// Scale applies along the box's own axes before it turns: size (2, 1, 4) becomes (4, 1, 4),
    /// and the quarter turn swaps x and z, giving half sizes (2, 0.5, 2). Scaling after the turn
    /// would give (4, 0.5, 1) instead. No step is run, so the bounds must follow the transform at
    /// once.
    /// </summary>
    [Fact]
    public void ColliderBoundsAreTheWorldBoxAroundTheShape()
    {
        using var host = Hosts.WithEmptyScene();
        var o = World.Box(host, "seeder", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 4f));
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        o.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);

        var bounds = o.GetComponent<BoxCollider>()!.Bounds;

        Assert.Equal(new Vector3(1f, 2f, 3f), bounds.Center, new VectorTolerance(1e-4f));
        Assert.Equal(new Vector3(2f, 0.5f, 2f), bounds.Extents, new VectorTolerance(1e-4f));
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>, IEqualityComparer<Vector2>
{
    /// <summary>
    /// Measures the length of the difference, limit included. With a tolerance of 0.001, offsets of
    /// 0.0008 in both x and y make about 0.00113 and count as unequal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and nearly equal ones would hash
    /// differently, so a constant leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
    public int GetHashCode(Vector2 v) => 0;
}
