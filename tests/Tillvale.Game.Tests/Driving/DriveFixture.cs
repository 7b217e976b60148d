using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Game.Driving;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

/// <summary>A flat yard (top at y = 0) with whatever the test builds on it, running headless one physics step per frame.</summary>
internal sealed class DriveFixture : IDisposable
{
    public const string SceneName = "Drive Fixture";
    public const float GroundSize = 300f;

    public DriveFixture(Action<Engine> build)
    {
        Host = new HeadlessHost(engine => engine.Scenes.Register(SceneName, e =>
        {
            var ground = e.Create("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(GroundSize, 1f, GroundSize);
            build(e);
            return [];
        }));
        Host.LoadScene(SceneName);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    /// <summary>A machine of the model on its rig, with its repair-scene model and the machine's condition (and so its tank).</summary>
    public static MachineRig Machine(Engine engine, string model, Vector3 position, float yaw = 0f)
    {
        var visual = DriveTestScene.TestMachine(engine, model);
        visual.AddComponent<TractorCondition>().tractor = GameContent.Machine(engine, model);
        return MachineRig.Build(engine, model, position, Rotations.FromEuler(0f, yaw, 0f), visual);
    }

    public static SceneObject Wall(Engine engine, string name, Vector3 centre, Vector3 size)
    {
        var wall = engine.Create(name);
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>Speed along the machine's own forward axis, metres per second.</summary>
    public static float ForwardSpeed(MachineRig machine) => Vector3.Dot(machine.Body.Velocity, machine.Root.Transform.Forward);

    public void Dispose() => Host.Dispose();
}
