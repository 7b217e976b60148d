using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tillvale.Desktop.Rendering;
using Tillvale.Game.Driving;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.UI;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using Transform = Tillvale.Platform.Scenes.Transform;

namespace Tillvale.Bench;

/// <summary>
/// Red Barn Acres, the farm with the most plots (three fields, over a thousand), with every plot
/// ripe: the tractor ploughs into its first field and the harvester reaps its third, both at a steady
/// throttle, put back at the field's edge before each iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FieldWorkBench
{
    private HeadlessHost host = null!;
    private (Transform Machine, Vector3 At, Quaternion Turn)[] starts = [];

    /// <summary>False puts both machines on open grass beside the fields, for the cost of the same drive without plots.</summary>
    [Params(true, false)]
    public bool InField { get; set; } = true;

    [GlobalSetup]
    public void Setup() => (host, starts) = Start(InField);

    [IterationSetup]
    public void PutBack() => Reset(host, starts);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of 0.02 s: one physics step with both machines' implements in the plots, and every component's frame.</summary>
    [Benchmark]
    public void Step() => host.Step();

    /// <summary>The physics step alone: bodies, wheels, and the trigger contacts of the implements with the plots.</summary>
    [Benchmark]
    public void PhysicsStep() => PhysicsWorld.Of(host.Engine).Step(0.02f);

    internal static (HeadlessHost, (Transform, Vector3, Quaternion)[]) Start(bool inField = true)
    {
        var host = new HeadlessHost(GameScenes.Register);
        host.Engine.Prefs.SetInt("PRIV_v1", 1);
        host.Engine.Prefs.SetInt("TEMS_v1", 1);
        host.Engine.Prefs.SetInt(FarmTutorial.DoneKey, 1);
        host.Engine.Scenes.Load(0);
        host.Step(200);
        host.LoadScene(SceneNames.Map03);
        host.Step(30);
        var farm = FarmManager.instance!;
        var i = 0;
        foreach (var field in farm.farmFields)
            foreach (var plot in field.blocks!)
            {
                plot.plantType = i++ % 3 == 0 ? FarmCrop.Corn : FarmCrop.Wheat;
                plot.SetCropStage(FarmCrop.CropStages.ripe_dry, false);
            }
        var tractor = farm.tractorPosition!;
        var harvester = farm.harvesterPosition!;
        tractor.SceneObject.GetComponent<AttachmentTrigger>()!.Attach(AttachmentTrigger.Plower);
        harvester.SceneObject.GetComponentInChildren<AttachmentTrigger>()!.Attach(AttachmentTrigger.Harvester);
        var starts = new[] { (tractor, Edge(farm.farmFields[0], 2f, inField)), (harvester, Edge(farm.farmFields[2], 6f, inField)) }
            .Select(s => (s.Item1, s.Item2.At + new Vector3(0f, 0.3f, 0f), s.Item2.Turn)).ToArray();
        Reset(host, starts);
        foreach (var (machine, _, _) in starts) machine.SceneObject.GetComponent<SimpleCarControllerOG>()!.SetDriveInput(Throttle);
        host.Step(60);
        return (host, starts);
    }

    /// <summary>A steady crawl that keeps both machines in their fields through an iteration.</summary>
    public const float Throttle = 0.3f;

    /// <summary>Just inside a field's near edge, facing across it, a few plots along.</summary>
    private static (Vector3 At, Quaternion Turn) Edge(FarmFieldScript field, float column, bool inField)
    {
        var at = field.Transform.TransformPoint(new Vector3(column * 1.5f, 0f, inField ? 2f : -14f));
        return (at with { Y = field.groundHeight?.Invoke(at) ?? at.Y }, field.Transform.Rotation);
    }

    internal static void Reset(HeadlessHost host, (Transform Machine, Vector3 At, Quaternion Turn)[] starts)
    {
        foreach (var (machine, at, turn) in starts)
        {
            machine.SetPositionAndRotation(at, turn);
            if (machine.SceneObject.GetComponent<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
        }
    }
}

/// <summary>
/// Red Barn Acres with every plot ripe, drawn in a 1280 × 720 window from the tractor's follow camera
/// at the edge of its first field, with no frame-rate cap. Needs a display: run it under xvfb-run.
/// The draw calls of a frame are printed once.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RipeFarmWindowBench
{
    private const int Width = 1280;
    private const int Height = 720;

    private HeadlessHost host = null!;
    private RaylibRenderer renderer = null!;
    private (Transform Machine, Vector3 At, Quaternion Turn)[] starts = [];

    [GlobalSetup]
    public void Setup()
    {
        (host, renderer, starts) = Open("ripe farm bench");
        Frame();
        var plots = FarmManager.instance!.farmFields.Sum(f => f.Width * f.Height);
        Console.WriteLine($"// {plots} plots, all ripe: {renderer.DrawCalls} draw calls a frame.");
    }

    /// <summary>The working farm in a window, seen from the tractor's follow camera.</summary>
    internal static (HeadlessHost, RaylibRenderer, (Transform, Vector3, Quaternion)[]) Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        Raylib.SetTargetFPS(0);
        var (host, starts) = FieldWorkBench.Start();
        host.Input.ScreenSize = new Vector2(Width, Height);
        var farm = FarmManager.instance!;
        var input = host.Engine.FindWithTag(FarmScenes.PlayerTag)!.GetComponent<InputController>()!;
        farm.currentMachine = farm.farmProfile.tractorModel;
        input.SetTarget(farm.tractorPosition!.SceneObject);
        host.Engine.FindFirst<UIControl>()!.DriveMode();
        host.Step(30);
        var renderer = new RaylibRenderer(host.Engine.Log);
        host.Engine.Renderer = renderer;
        return (host, renderer, starts);
    }

    [IterationSetup]
    public void PutBack() => FieldWorkBench.Reset(host, starts);

    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        host.Step();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        host.Dispose();
        Raylib.CloseWindow();
    }
}
