using System.Numerics;
using Tillvale.Game.Economy;
using Tillvale.Game.Fields;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Fields;

/// <summary>A farm reached as a player does, with the farm tutorial already behind them, and the player's ways of working its fields.</summary>
internal static class FieldFixture
{
    public const string Pane = "UIGroup/Machine Pane";
    public const string Implements = Pane + "/Field Work/Work/Implements";

    public static HeadlessHost Open(int farm = 0, string? dataFolder = null, bool tutorialDone = true) =>
        FarmFixture.Open(farm, dataFolder, e =>
        {
            if (tutorialDone) e.Prefs.SetInt(FarmTutorial.DoneKey, 1);
        });

    /// <summary>Puts every part of both machines in good order, as a finished repair would.</summary>
    public static void Repaired(HeadlessHost host, float condition = 90f)
    {
        foreach (var machine in new[] { FarmFixture.Manager.tractor!, FarmFixture.Manager.harvester! })
            foreach (var part in machine.tractor.allParts) part.condition = condition;
        host.Step();
    }

    public static FarmFieldScript Field(int index = 0) => FarmFixture.Manager.farmFields[index];

    public static EconomicManager Economy => EconomicManager.instance!;

    /// <summary>Walks to the tractor, wherever it was left, and opens its pane with the action key.</summary>
    public static void OpenTractorPane(HeadlessHost host) => OpenPane(host, FarmFixture.Manager.tractorPosition!);

    public static void OpenPane(HeadlessHost host, Transform machine)
    {
        var player = FarmFixture.Player(host);
        for (var i = 0; i < 3000 && Vector3.Distance(player.Transform.Position, machine.Position) > 6f; i++)
        {
            var to = machine.Position - player.Transform.Position;
            player.Transform.Rotation = Rotations.FromEuler(0f, MathF.Atan2(to.X, to.Z) / Rotations.DegToRad, 0f);
            host.Input.PressKey(Key.W);
            host.Step();
        }
        host.Input.ReleaseKey(Key.W);
        FarmSceneTests.WalkUpTo(host, machine);
        host.PressKey(Key.E);
    }

    public static Button AttachButton(HeadlessHost host, string window) => host.Find<Button>($"{Implements}/{window} Window/Attach");

    /// <summary>From the pane: mounts an implement with its window's button, then drives with the pane's Drive button.</summary>
    public static void AttachAndDrive(HeadlessHost host, string window)
    {
        OpenTractorPane(host);
        Assert.True(host.Shown(Implements), "the machine pane shows no implements");
        var mount = FarmFixture.Manager.tractorPosition!.SceneObject.GetComponent<AttachmentTrigger>()!;
        if (mount.HasAttachment()) host.Click(AttachButton(host, window));
        host.Step();
        if (window != "None") host.Click(AttachButton(host, window));
        host.Click(host.Find<Button>(Pane + "/Buttons/Drive"));
        Refuel(host);
    }

    /// <summary>Fills the tank with the fuel gauge's buy button.</summary>
    public static void Refuel(HeadlessHost host)
    {
        for (var i = 0; i < 10; i++) host.Click(host.Find<Button>("UIGroup/Drive Controls/Fuel Gauge/Buy Fuel"));
    }

    /// <summary>Leaves the machine with the on-screen button.</summary>
    public static void Leave(HeadlessHost host)
    {
        host.Click(host.Find<Button>("UIGroup/Drive Controls/Leave"));
        host.Step(10);
    }

    /// <summary>
    /// Drives the machine through the points with the keys only: W held, A/D steering towards the
    /// next point; stops at the last one and waits for the machine to settle.
    /// </summary>
    public static void DriveThrough(HeadlessHost host, Transform machine, Vector2[] points, float cruise = CruiseSpeed)
    {
        var from = new Vector2(machine.Position.X, machine.Position.Z);
        foreach (var point in points)
        {
            var frames = 0;
            var last = machine.Position;
            var line = point - from;
            var length = line.Length();
            while (frames++ < 3000)
            {
                var at = new Vector2(machine.Position.X, machine.Position.Z);
                // Steers for a point a little ahead on the line between the points, so the machine keeps to the line.
                var along = length > 0f ? Math.Clamp(Vector2.Dot(at - from, line) / length + Lookahead, 0f, length) : 0f;
                var aim = (length > 0f ? from + line * (along / length) : point) - at;
                var to = point - at;
                var forward = new Vector2(machine.Forward.X, machine.Forward.Z);
                var angle = MathF.Atan2(forward.Y * aim.X - forward.X * aim.Y, Vector2.Dot(forward, aim));
                var bearing = MathF.Atan2(forward.Y * to.X - forward.X * to.Y, Vector2.Dot(forward, to));
                // Reached, or passed close by: a point beside the machine is not circled for.
                if (to.Length() < 2f || (to.Length() < 4f && MathF.Abs(bearing) > MathF.PI / 2f)) break;
                var speed = Vector3.Dot(machine.Position - last, machine.Forward) / host.FrameTime;
                last = machine.Position;
                // The throttle stays where the keys leave it: W raises it below the wanted speed, S lowers it above.
                var wanted = MathF.Abs(angle) < 0.8f ? cruise : TurnSpeed;
                Hold(host, Key.W, speed < wanted);
                Hold(host, Key.S, speed > wanted + 0.5f);
                Hold(host, Key.D, angle > SteerDeadZone);
                Hold(host, Key.A, angle < -SteerDeadZone);
                host.Step();
            }
            Assert.True(frames < 3000, $"the machine did not reach {point}; it is at {machine.Position}");
            from = point;
        }
        foreach (var key in new[] { Key.W, Key.A, Key.D }) host.Input.ReleaseKey(key);
        // The throttle stays where it was left above a crawl: S takes it back down, and letting go of S sets it to 0.
        host.Input.PressKey(Key.S);
        host.RunSeconds(1f);
        host.Input.ReleaseKey(Key.S);
        host.Input.PressKey(Key.Space);
        host.Step(60);
        host.Input.ReleaseKey(Key.Space);
        host.Step(2);
    }

    private const float SteerDeadZone = 0.04f;

    /// <summary>Metres a second the autopilot holds, slow enough to take the farm's corners.</summary>
    private const float CruiseSpeed = 4.5f;
    private const float TurnSpeed = 1.5f;
    private const float Lookahead = 4f;

    private static void Hold(HeadlessHost host, Key key, bool held)
    {
        if (held) host.Input.PressKey(key);
        else host.Input.ReleaseKey(key);
    }

    /// <summary>World point (x, z) at the centre of a plot.</summary>
    public static Vector2 PlotPoint(FarmFieldScript field, float column, float row)
    {
        var p = field.Transform.TransformPoint(new Vector3((column + 0.5f) * Game.Art.CropModels.PlotSize, 0f, (row + 0.5f) * Game.Art.CropModels.PlotSize));
        return new Vector2(p.X, p.Z);
    }

    public static IEnumerable<FarmCrop> Plots(FarmFieldScript field) => field.blocks!.Cast<FarmCrop>();
}
