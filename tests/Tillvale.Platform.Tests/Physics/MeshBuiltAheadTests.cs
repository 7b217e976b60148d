using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Physics;

/// <summary>
/// A scene loaded in the background starts its static mesh colliders' triangles on workers while it is
/// still being built. Once it is active each ground answers rays where it stands then, also one that
/// moved, was scaled, was reshaped or came to ride a rigid body after its triangles were started.
/// </summary>
public class MeshBuiltAheadTests
{
    private const string SceneName = "Grounds";
    private const int Cells = 4;

    [Fact]
    public void AGroundBuiltAheadCollidesWhereItStandsWhenItsSceneBecomesActive()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(SceneName, Build));
        var load = host.Engine.Scenes.LoadAsync(SceneName);
        Assert.True(host.StepUntil(() => load.IsDone), "the scene did not become active");
        host.Step();

        // (ground, where a ray down meets it): the reshaped ground was raised by a metre in its own space.
        (string Ground, Vector3 Meets)[] expected =
        [
            ("still", new(1.5f, 0f, 1.5f)),
            ("moved", new(11.5f, 2f, 1.5f)),
            ("scaled", new(26.5f, 0f, 6.5f)),
            ("reshaped", new(31.5f, 1f, 1.5f)),
            ("carried", new(41.5f, 0f, 1.5f)),
        ];
        var physics = PhysicsWorld.Of(host.Engine);
        foreach (var (ground, meets) in expected)
        {
            Assert.True(physics.Raycast(new Ray(meets + new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit), $"{ground}: the ray misses");
            Assert.Equal(ground, hit.SceneObject.Name);
            Assert.Equal(meets.Y, hit.Point.Y, 3);
        }
        // The moved ground is no longer where its triangles were started.
        Assert.False(physics.Raycast(new Ray(new Vector3(11.5f, 1f, 1.5f), -Vector3.UnitY), out _, 1.5f), "the moved ground is still at its first place");
    }

    private static IEnumerable<float> Build(Engine engine)
    {
        Ground(engine, "still", new(0f, 0f, 0f));
        var moved = Ground(engine, "moved", new(10f, 0f, 0f));
        var scaled = Ground(engine, "scaled", new(20f, 0f, 0f));
        var reshaped = Ground(engine, "reshaped", new(30f, 0f, 0f));
        var carried = Ground(engine, "carried", new(40f, 0f, 0f));
        // The triangles of every ground start on workers after this chunk; the rest of the build runs in
        // the frame the scene becomes active in.
        yield return 1f;

        moved.Transform.Position = new Vector3(10f, 2f, 0f);
        scaled.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var mesh = reshaped.GetComponent<MeshCollider>()!.Mesh!;
        mesh.Positions = mesh.Positions.Select(p => p + Vector3.UnitY).ToArray();
        mesh.MarkChanged();
        var body = carried.AddComponent<RigidBody>();
        body.IsKinematic = true;
    }

    private static SceneObject Ground(Engine engine, string name, Vector3 position)
    {
        var o = engine.Create(name);
        o.Transform.Position = position;
        o.AddComponent<MeshCollider>().Mesh = World.Grid(Cells);
        return o;
    }
}
