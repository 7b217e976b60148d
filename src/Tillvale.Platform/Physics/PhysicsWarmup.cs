using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>
/// Steps a small throwaway physics scene on a worker thread: a ground of a few thousand triangles,
/// static boxes and capsules, a trigger, a walker's capsule and a body on four wheels falling onto the
/// ground. The physics code runs cold the first time a scene's colliders join a world and its first
/// step runs (the runtime compiles it then, at its slowest); after this, a scene's first frame finds
/// it compiled, and the code it runs most already optimised. Nothing of it outlives the run.
/// </summary>
public static class PhysicsWarmup
{
    private const string SceneName = "Physics Warm-up";

    /// <summary>Cells along each side of the warm-up ground: 2 × 36² triangles, the size of a farm's ground.</summary>
    private const int GroundCells = 36;

    private const float GroundCell = 2f;

    /// <summary>Physics steps a round: enough for the most used code to be called past the runtime's count for optimising it.</summary>
    private const int Steps = 60;

    private const int Rounds = 6;

    /// <summary>Longer than the runtime waits, after compiling, before it counts calls.</summary>
    private static readonly TimeSpan RoundPause = TimeSpan.FromMilliseconds(250);

    private const float RayHeight = 20f;
    private const float RayLength = 50f;
    private const float WalkSpeed = 3f;

    private static readonly Lazy<Task> Ran = new(() => Task.Run(Run));

    /// <summary>Starts the warm-up once for the process (later calls return the same task).</summary>
    public static Task Start() => Ran.Value;

    /// <summary>
    /// The scene in an engine of its own (whose temporary save folder goes with it), built and stepped
    /// in rounds with a pause between: the runtime counts a method's calls for optimising it only once
    /// it has compiled nothing new for a moment, so the later rounds are the ones that get it optimised.
    /// </summary>
    private static void Run()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(SceneName, Build));
        for (var round = 0; round < Rounds; round++)
        {
            if (round > 0) Thread.Sleep(RoundPause);
            host.Engine.Scenes.Load(SceneName);
            host.Step(Steps);
            var world = PhysicsWorld.Of(host.Engine);
            for (var i = 0; i < GroundCells; i++)
                world.Raycast(new Ray(new Vector3(i - GroundCells / 2f, RayHeight, i * 0.5f), -Vector3.UnitY), out _, RayLength);
        }
    }

    private static IEnumerable<float> Build(Engine engine)
    {
        var ground = engine.Create("Ground");
        ground.AddComponent<MeshCollider>().Mesh = Grid();

        for (var i = 0; i < 12; i++)
        {
            var box = engine.Create("Box");
            box.Transform.Position = new Vector3(i * 3f - 18f, 1f, 10f);
            box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            var post = engine.Create("Post");
            post.Transform.Position = new Vector3(i * 3f - 18f, 1.2f, -10f);
            post.AddComponent<CapsuleCollider>().Height = 2.4f;
        }
        var trigger = engine.Create("Trigger");
        trigger.AddComponent<BoxCollider>().IsTrigger = true;

        var walker = engine.Create("Walker");
        walker.Transform.Position = new Vector3(5f, 1f, 5f);
        walker.AddComponent<CharacterCapsule>();
        walker.AddComponent<Mover>();

        var machine = engine.Create("Machine");
        machine.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = machine.AddComponent<RigidBody>();
        body.Mass = 2000f;
        machine.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3.5f);
        foreach (var (x, z) in new[] { (-1f, 1.4f), (1f, 1.4f), (-1f, -1.4f), (1f, -1.4f) })
        {
            var o = engine.Create("Wheel", machine.Transform);
            o.Transform.LocalPosition = new Vector3(x, -0.4f, z);
            var wheel = o.AddComponent<PhysicsWheel>();
            wheel.MotorTorque = 200f;
        }
        yield return 1f;
    }

    /// <summary>A gently rolling ground of triangles, as a farm's ground is.</summary>
    private static Mesh Grid()
    {
        var n = GroundCells;
        var positions = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
            {
                var px = (x - n / 2f) * GroundCell;
                var pz = (z - n / 2f) * GroundCell;
                positions[z * (n + 1) + x] = new Vector3(px, MathF.Sin(px * 0.2f) * MathF.Cos(pz * 0.2f), pz);
            }
        var triangles = new int[n * n * 6];
        var t = 0;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var i = z * (n + 1) + x;
                var j = i + n + 1;
                triangles[t++] = i;
                triangles[t++] = j;
                triangles[t++] = i + 1;
                triangles[t++] = i + 1;
                triangles[t++] = j;
                triangles[t++] = j + 1;
            }
        return new Mesh("physics warm-up ground") { Positions = positions, Triangles = triangles };
    }

    /// <summary>Walks the capsule in a circle, as a player walks.</summary>
    private sealed class Mover : Component
    {
        protected override void FixedUpdate()
        {
            var capsule = GetComponent<CharacterCapsule>();
            var angle = Engine.Time.FixedStepCount * Engine.Time.FixedDeltaTime;
            capsule?.Move(new Vector3(MathF.Cos(angle), -0.5f, MathF.Sin(angle)) * Engine.Time.FixedDeltaTime * WalkSpeed);
        }
    }
}
