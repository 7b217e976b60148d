/*
 * Checks the object pool and the two spawners, for cubes and for props. Each test passes a build
 * action to Scene, which registers it as a scene and loads it, so the objects exist by the time
 * Scene returns. The pool tests then compare the copies handed out with the queue held by the
 * pooler, whose order decides which copy is reused next.
 */
using System.Numerics;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Fields;

public class PoolTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it; the scene lives as long as the host does.
    /// </summary>
    private static HeadlessHost Scene(Action<Engine> build)
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Pool Test", engine =>
        {
            build(engine);
            return [1f];
        }));
        host.LoadScene("Pool Test");
        return host;
    }

    [Fact]
    public void APoolOfThreeHandsOutItsOldestCopyAgainOnTheFourthCallAndWarnsForAnUnknownTag()
    {
        // Assigned inside the build action, so it is usable once Scene has returned.
        ObjectPooler pooler = null!;
        using var host = Scene(engine =>
        {
            var parent = engine.Create("Props");
            // Given a parent on purpose: the copies are expected under the same parent as their
            // template.
            var template = engine.Create("Crate", parent.Transform);
            pooler = engine.Create("Pooler").AddComponent<ObjectPooler>();
            pooler.pools.Add(new Pool { tag = "Crate", prefab = template, size = 3 });
        });
        // With three copies, calls 0 to 2 use each one once and call 3 gets the first again, moved
        // to x = 3.
        var handed = Enumerable.Range(0, 4).Select(i => pooler.SpawnFromPool("Crate", new Vector3(i, 0f, 0f), Quaternion.Identity)!).ToList();
        Assert.Same(handed[0], handed[3]);
        Assert.Equal(3, handed.Distinct().Count());
        Assert.Equal(new Vector3(3f, 0f, 0f), handed[3].Transform.Position);
        Assert.All(handed, o => Assert.True(o.ActiveSelf && o.Transform.Parent!.SceneObject.Name == "Props"));
        Assert.Null(pooler.SpawnFromPool("Barrel", Vector3.Zero, Quaternion.Identity));
        // Asked twice, because the warning is expected for each failed call and not just the
        // first.
        Assert.Null(pooler.SpawnFromPool("Barrel", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, host.Engine.Log.Recent.Count(l => l.Text == "Pool with tag Barrel doesn't exist"));
    }

    [Fact]
    public void TheCubeSpawnerSceneSpawnsACubeAndASphereEachStepAndAReusedCubeGetsNoNewPush()
    {
        ObjectPooler pooler = null!;
        using var host = Scene(engine =>
        {
            pooler = engine.Create("Pooler").AddComponent<ObjectPooler>();
            foreach (var tag in new[] { CubeSpawner.CubeTag, CubeSpawner.SphereTag })
            {
                var template = engine.Create(tag);
                // Triggers, so copies spawned on one spot do not push each other apart.
                template.AddComponent<BoxCollider>().IsTrigger = true;
                template.AddComponent<RigidBody>();
                template.AddComponent<Cube>().upForce = 200f;
                template.SetActive(false);
                // Two copies of each are few enough to be used up within the first steps, so that
                // reuse begins almost at once.
                pooler.pools.Add(new Pool { tag = tag, prefab = template, size = 2 });
            }
            engine.Create("Spawner").AddComponent<CubeSpawner>().Transform.Position = new Vector3(0f, 5f, 0f);
        });
        host.Step();
        var cubes = pooler.poolDictionary[CubeSpawner.CubeTag].ToList();
        Assert.All(cubes, c => Assert.True(c.ActiveSelf));
        Assert.All(pooler.poolDictionary[CubeSpawner.SphereTag], c => Assert.True(c.ActiveSelf));
        // Each cube got its one push when it first woke; now it is handed out again without one.
        var body = cubes[0].GetComponent<RigidBody>()!;
        // Clears what is left of the first push, so any upward speed seen later must be new.
        body.Velocity = Vector3.Zero;
        // Two steps with one cube each go through the whole pool of two, so this cube is handed
        // out again. Gravity alone can only take its speed downwards.
        host.Step(2);
        Assert.True(body.Velocity.Y <= 0f, $"the reused cube was pushed again: {body.Velocity}");
    }

    [Fact]
    public void APropSpawnerWithTwoRoundsOfThreeTemplatesMakesSixSpawnsInItsBox()
    {
        SceneObject point = null!;
        using var host = Scene(engine =>
        {
            point = engine.Create("Spawn Area");
            point.Transform.Position = new Vector3(10f, 0f, 10f);
            // Centred on (10, 10) and scaled to 4 by 6, the box spans x from 8 to 12 and z from 7
            // to 13, the ranges checked below.
            point.Transform.LocalScale = new Vector3(4f, 1f, 6f);
            point.AddComponent<BoxCollider>();
            var spawner = engine.Create("Spawner").AddComponent<PropSpawner>();
            // Each round spawns every template once: 2 rounds of 3 make 6.
            spawner.iteration = 2;
            spawner.props = [engine.Create("Rock"), engine.Create("Log"), engine.Create("Bush")];
            spawner.spawnPoints = [point];
        });
        // The spawned props are found as children of the spawn point, which has no others.
        var spawned = point.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(6, spawned.Count);
        Assert.All(spawned, s =>
        {
            Assert.Equal("spawn", s.Name);
            Assert.InRange(s.Transform.Position.X, 8f, 12f);
            Assert.InRange(s.Transform.Position.Z, 7f, 13f);
        });
    }
}
