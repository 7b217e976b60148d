/*
 * Times a single fixed physics step over a farm scene built in code. GlobalSetup registers
 * BuildFarm as a scene, loads it in a headless host and runs three simulated seconds. PhysicsStep
 * then keeps advancing that same world, so machine positions and plot counters carry over from
 * call to call. BuildFarm also fills the plots list, which GlobalCleanup sums to report how often
 * the implements entered a plot.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Bench;

/// <summary>
/// One physics step of a farm at work: four fields of 20 × 20 crop plots (1,600 trigger volumes)
/// and two four-wheeled machines driving circles over two of them, each dragging an implement
/// volume through the plots, with a counter on every plot receiving the trigger notices.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 5)]
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int FieldCount = 4;
    private const int PlotsPerSide = 20;
    private const float PlotSpacing = 2f;
    private const float FieldGap = 10f;

    private HeadlessHost? host;
    private PhysicsWorld? physics;
    private readonly List<PlotCounter> plots = new();

    [GlobalSetup]
    public void GlobalSetup()
    {
        host = new HeadlessHost(engine => engine.Scenes.Register("Farm", BuildFarm));
        host.LoadScene("Farm");
        physics = PhysicsWorld.Of(host.Engine);
        // Get the machines rolling before measuring.
        host.RunSeconds(3f);
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        var entered = plots.Sum(p => p.Entered);
        Console.WriteLine($"// {plots.Count} plots, {physics!.BodyCount} bodies, {entered} implement entries into plots so far");
        host!.Dispose();
    }

    [Benchmark(Description = "physics step: 2 machines, 1,600 plot triggers")]
    public void PhysicsStep() => physics!.Step(Time.DefaultFixedDeltaTime);

    private IEnumerable<float> BuildFarm(Engine engine)
    {
        var ground = engine.Create("Ground");
        // Half the box's height below zero, which puts the ground's top surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var fieldSize = PlotsPerSide * PlotSpacing;
        for (var f = 0; f < FieldCount; f++)
        {
            // Lays the fields out two by two. With a field size of 40 and a gap of 10, field 3
            // starts at (50, 0, 50); the origin is a field's corner, not its centre.
            var origin = new Vector3((f % 2) * (fieldSize + FieldGap), 0f, (f / 2) * (fieldSize + FieldGap));
            var field = engine.Create($"Field {f}");
            field.Transform.Position = origin;
            for (var row = 0; row < PlotsPerSide; row++)
                for (var column = 0; column < PlotsPerSide; column++)
                {
                    var plot = engine.Create($"Plot {row},{column}", field.Transform);
                    plot.Tag = "CropGround";
                    // The half step centres each plot in its cell: columns 0 and 19 sit at 1 and
                    // 39, so the plots tile the field from 0 to 40 without gaps.
                    plot.Transform.LocalPosition = new Vector3((column + 0.5f) * PlotSpacing, 0.01f, (row + 0.5f) * PlotSpacing);
                    var box = plot.AddComponent<BoxCollider>();
                    box.Size = new Vector3(PlotSpacing, 0.2f, PlotSpacing);
                    box.IsTrigger = true;
                    plots.Add(plot.AddComponent<PlotCounter>());
                }
            // Yields 0.2, 0.4, 0.6 and 0.8. The machines are added after the last yield, so the
            // scene is complete only once the sequence has been run to its end.
            yield return (f + 1f) / (FieldCount + 1f);
        }

        // Each machine starts over the middle of its field in X and 9 units short of the middle in
        // Z: here (20, 1.2, 11), and (70, 1.2, 11) for the second.
        AddMachine(engine, "Tractor", new Vector3(fieldSize / 2f, 1.2f, fieldSize / 2f - 9f));
        AddMachine(engine, "Harvester", new Vector3(fieldSize * 1.5f + FieldGap, 1.2f, fieldSize / 2f - 9f));
    }

    private static void AddMachine(Engine engine, string name, Vector3 position)
    {
        var root = engine.Create(name);
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 2500f;
        body.Drag = 0.5f;
        body.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 3.6f);

        var implement = engine.Create("Plough", root.Transform);
        implement.Tag = "Plower-Attachment";
        // At the starting height of 1.2 the volume's underside is at 0.45, above the plot tops at
        // 0.11. A level machine has to settle below about 0.86 before its implement meets any
        // plot.
        implement.Transform.LocalPosition = new Vector3(0f, -0.55f, -2.6f);
        var volume = implement.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2.6f, 0.4f, 1f);
        volume.IsTrigger = true;

        foreach (var (x, z) in new[] { (-1.1f, 1.3f), (1.1f, 1.3f), (-1.1f, -1.3f), (1.1f, -1.3f) })
        {
            var wheelObject = engine.Create("Wheel", root.Transform);
            wheelObject.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wheel = wheelObject.AddComponent<PhysicsWheel>();
            wheel.MotorTorque = 600f;
            // Only the front pair steers, while all four wheels drive; the fixed angle is what
            // bends the path into a circle.
            if (z > 0f) wheel.SteerAngle = 15f;
        }
    }

    private sealed class PlotCounter : Component
    {
        public int Entered;

        protected override void OnTriggerEnter(Collider other)
        {
            // The tag must match the one AddMachine gives the implement, so machine bodies are not
            // counted. A plot entered twice counts twice.
            if (other.CompareTag("Plower-Attachment")) Entered++;
        }
    }
}
