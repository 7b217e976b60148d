using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Game.Driving;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.UI;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using Transform = Tillvale.Platform.Scenes.Transform;

namespace Tillvale.Bench;

/// <summary>
/// Red Barn Acres, the farm with the most plots (three fields, over a thousand): the tractor ploughs
/// the untouched plots of its first field and the harvester reaps the ripe third field, both at full
/// throttle. Before each iteration both are put back at the field's edge and the plots they worked
/// are made as they were; an iteration drives <see cref="StepsPerIteration"/> steps, and the figure
/// is per step. Runs of many steps keep the code measured the optimised code that the game runs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class FieldWorkBench
{
    /// <summary>One second of driving: the machines cross about a dozen rows of plots.</summary>
    public const int StepsPerIteration = 50;

    private HeadlessHost host = null!;
    private (Transform Machine, Vector3 At, Quaternion Turn)[] starts = [];

    /// <summary>False puts both machines on open grass beside the fields, for the cost of the same drive without plots.</summary>
    [Params(true, false)]
    public bool InField { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        (host, starts) = Start(InField, FullThrottle);
        Restore(FarmManager.instance!);
    }

    [IterationSetup]
    public void PutBack()
    {
        Restore(FarmManager.instance!);
        Reset(host, starts);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Frames of 0.02 s: one physics step each with both machines' implements in the plots, and every component's frame.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    public void Step() => host.Step(StepsPerIteration);

    /// <summary>The physics step alone: bodies, wheels, and the trigger contacts of the implements with the plots.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    public void PhysicsStep()
    {
        var physics = PhysicsWorld.Of(host.Engine);
        for (var i = 0; i < StepsPerIteration; i++) physics.Step(Time.DefaultFixedDeltaTime);
    }

    internal static (HeadlessHost, (Transform, Vector3, Quaternion)[]) Start(bool inField = true, float throttle = CrawlThrottle)
    {
        var host = new HeadlessHost(GameScenes.Register);
        host.Engine.Prefs.SetInt("PRIV_v1", 1);
        host.Engine.Prefs.SetInt("TEMS_v1", 1);
        host.Engine.Prefs.SetInt(FarmTutorial.DoneKey, 1);
        // A player working the fields has read the farm's guide pages: no card over the view.
        SceneFrames.ReadGuidePages(host.Engine);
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
        foreach (var (machine, _, _) in starts) machine.SceneObject.GetComponent<SimpleCarControllerOG>()!.SetDriveInput(throttle);
        host.Step(60);
        return (host, starts);
    }

    /// <summary>Full throttle, as a player works a field.</summary>
    public const float FullThrottle = 1f;

    /// <summary>A steady crawl that keeps both machines in view of the window bench's camera.</summary>
    public const float CrawlThrottle = 0.3f;

    /// <summary>The tractor's field untouched for its plough, the harvester's ripe; returns how many plots had changed.</summary>
    internal static int Restore(FarmManager farm)
    {
        var changed = 0;
        var i = 0;
        foreach (var (field, stage) in new[] { (farm.farmFields[0], FarmCrop.CropStages.normal), (farm.farmFields[2], FarmCrop.CropStages.ripe_dry) })
            foreach (var plot in field.blocks!)
            {
                var plant = stage == FarmCrop.CropStages.normal ? FarmCrop.NoPlant : i++ % 3 == 0 ? FarmCrop.Corn : FarmCrop.Wheat;
                if (plot.currentCropStage == stage && plot.plantType == plant) continue;
                changed++;
                plot.plantType = plant;
                plot.SetCropStage(stage, false);
            }
        return changed;
    }

    /// <summary>How far before a field's edge the machines stand for the drive on open grass: the harvester's header reaches no plot in a run.</summary>
    private const float OpenGrassDistance = 24f;

    /// <summary>Just inside a field's near edge, facing across it, a few plots along.</summary>
    private static (Vector3 At, Quaternion Turn) Edge(FarmFieldScript field, float column, bool inField)
    {
        var at = field.Transform.TransformPoint(new Vector3(column * 1.5f, 0f, inField ? 2f : -OpenGrassDistance));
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
    private BenchWindow window = null!;
    private (Transform Machine, Vector3 At, Quaternion Turn)[] starts = [];

    [GlobalSetup]
    public void Setup()
    {
        (window, starts) = Open("ripe farm bench");
        Frame();
        var plots = FarmManager.instance!.farmFields.Sum(f => f.Width * f.Height);
        Console.WriteLine($"// {plots} plots, all ripe: {window.Renderer.DrawCalls} draw calls a frame.");
    }

    /// <summary>The working farm in a window, seen from the tractor's follow camera.</summary>
    internal static (BenchWindow, (Transform, Vector3, Quaternion)[]) Open(string title)
    {
        (Transform, Vector3, Quaternion)[] starts = [];
        var window = BenchWindow.Open(title, () =>
        {
            (var host, starts) = FieldWorkBench.Start();
            // Sized before the first steps, so the interface lays out for the window from the start.
            host.Input.ScreenSize = new Vector2(BenchWindow.Width, BenchWindow.Height);
            var farm = FarmManager.instance!;
            var input = host.Engine.FindWithTag(FarmScenes.PlayerTag)!.GetComponent<InputController>()!;
            farm.currentMachine = farm.farmProfile.tractorModel;
            input.SetTarget(farm.tractorPosition!.SceneObject);
            host.Engine.FindFirst<UIControl>()!.DriveMode();
            host.Step(30);
            return host;
        });
        return (window, starts);
    }

    [IterationSetup]
    public void PutBack() => FieldWorkBench.Reset(window.Host, starts);

    [Benchmark]
    public void Frame() => window.Frame();

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();
}
