using System.Globalization;
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop.Tests.Machinery;

/// <summary>
/// How a machine looks in the real window before and after a full service: worn paint is aged,
/// serviced paint is the machine's own clean colour, and the tyres stay rubber throughout. Where the tyres
/// and the bonnet are on screen is found headless first, with the same camera.
/// </summary>
public sealed class MachineLookWindowTests() : TempFolderTests("machine-look")
{
    private const string Model = "TractorT40";
    private const float PartCondition = 20f;
    private const int Settle = 120;

    [Fact]
    public void AFullServiceCleansThePaintworkAndLeavesTheTyresRubber()
    {
        var (tyres, hood, service) = Plan();
        var worn = Path.Combine(Folder, "worn.png");
        var serviced = Path.Combine(Folder, "serviced.png");
        var script = Path.Combine(Folder, "service.txt");
        File.WriteAllLines(script, ["wait 6", $"screenshot {worn}", $"click {Format(service)}", "wait 3", $"screenshot {serviced}", "quit"]);
        var data = Path.Combine(Folder, "data");
        Prepare(data);

        var (exit, output) = GameProcess.Run(["--data-dir", data, "--scene", SceneNames.AgrotechnicT40, "--script", script], window: true, TimeSpan.FromMinutes(2));

        Assert.True(exit == 0, output);
        Assert.Equal(100.0, Convert.ToDouble(SaveFile.ReadAll(data)[Model + TractorCondition.ConditionKey + "Hood"], CultureInfo.InvariantCulture));
        var before = Picture.Load(worn);
        var after = Picture.Load(serviced);
        foreach (var point in tyres)
        {
            var (r, g, b) = after.Mean((int)point.X, (int)point.Y, 2);
            Assert.True(MathF.Max(r, MathF.Max(g, b)) < 0.3f, $"a serviced tyre at {point} is not dark rubber: {r:0.00} {g:0.00} {b:0.00}");
            Assert.True(g - MathF.Max(r, b) < 0.06f, $"a serviced tyre at {point} is tinted green: {r:0.00} {g:0.00} {b:0.00}");
        }
        // The serviced bonnet shows the T-40's own blue, brighter than under the worn machine's rust and grime.
        var (hr, hg, hb) = after.Mean((int)hood.X, (int)hood.Y, 3);
        Assert.True(hb > hr + 0.08f, $"the serviced bonnet is not the T-40's blue paint: {hr:0.00} {hg:0.00} {hb:0.00}");
        var (wr, wg, wb) = before.Mean((int)hood.X, (int)hood.Y, 3);
        Assert.True(hb - hr > wb - wr, $"the worn bonnet is as clean a blue as the serviced one: {wr:0.00} {wg:0.00} {wb:0.00}");
    }

    /// <summary>A player who has played before, with the T-40 stored worn and nothing in the shop, and the cash for a full service.</summary>
    private static void Prepare(string data)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        prefs.SetFloat("FarmerCash", ComponentInteraction.FullServicePrice * 2f);
        prefs.SetInt("FarmerRank", 1);
        prefs.SetInt(RepairTutorial.TutorialKey, 1);
        foreach (var p in GameContent.Machine(host.Engine, Model).allParts)
            prefs.SetFloat(Model + TractorCondition.ConditionKey + p.name, PartCondition);
        prefs.Flush();
    }

    /// <summary>Opens the scene headless on a copy of the save: points on the tyres' sidewalls and the bonnet, and the full service button, from the top-left.</summary>
    private (List<Vector2> Tyres, Vector2 Hood, Vector2 Service) Plan()
    {
        var data = Path.Combine(Folder, "plan");
        Prepare(data);
        using var host = new HeadlessHost(GameScenes.Register, data);
        host.Engine.Scenes.Load(SceneNames.AgrotechnicT40);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.AgrotechnicT40 && SaveTractorCondition.instance is not null, 600));
        host.Step(Settle);
        var camera = Camera.Main(host.Engine)!;
        var height = host.Input.ScreenSize.Y;
        var parts = SaveTractorCondition.instance!.parts.ToDictionary(p => p.part.name, p => p.SceneObject);

        var tyres = new List<Vector2>();
        foreach (var name in (string[])["Front Left Wheel", "Front Right Wheel", "Rear Left Wheel", "Rear Right Wheel"])
        {
            var wheel = parts[name];
            var (min, max) = wheel.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            var radius = max.Y;
            var outside = MathF.Sign(wheel.Transform.Position.X) * (max.X + 0.005f);
            for (var i = 0; i < 12; i++)
            {
                // Between the rim and the tread: the tyre's sidewall.
                var angle = MathF.Tau * i / 12f;
                var world = wheel.Transform.Position + new Vector3(outside, MathF.Cos(angle) * radius * 0.74f, MathF.Sin(angle) * radius * 0.74f);
                if (Visible(host, camera, world, wheel) is { } pixel) tyres.Add(new Vector2(pixel.X, height - pixel.Y));
            }
        }
        Assert.True(tyres.Count >= 4, $"only {tyres.Count} points of tyre are in view");

        var hoodObject = parts["Hood"];
        var (hmin, hmax) = hoodObject.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        var hood = Enumerable.Range(1, 9)
            .Select(i => Visible(host, camera, hoodObject.Transform.Position + new Vector3(0f, hmax.Y, hmin.Z + (hmax.Z - hmin.Z) * i / 10f), hoodObject))
            .FirstOrDefault(p => p is not null) ?? throw new InvalidOperationException("the bonnet's top is not in view");

        Ui.ForceLayout(host.Engine);
        var button = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == "Repair UI" && o.Transform.Parent is null)
            .Transform.Find("Machine Actions/Full Service")!.SceneObject.GetComponent<Button>()!;
        var rect = button.ScreenRect;
        return (tyres, new Vector2(hood.X, height - hood.Y), new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
    }

    /// <summary>Where <paramref name="world"/> shows on screen (from the bottom-left), if the first thing there is <paramref name="part"/> and no panel covers it.</summary>
    private static Vector2? Visible(HeadlessHost host, Camera camera, Vector3 world, SceneObject part)
    {
        var screen = camera.WorldToScreenPoint(world);
        var pixel = new Vector2(screen.X, screen.Y);
        var toward = Vector3.Normalize(world - camera.Transform.Position);
        if (!PhysicsWorld.Of(host.Engine).Raycast(camera.ScreenPointToRay(pixel), out var hit) || hit.SceneObject != part) return null;
        if (Vector3.Distance(hit.Point, world) > 0.25f || Vector3.Dot(toward, hit.Point - camera.Transform.Position) <= 0f) return null;
        return Ui.WidgetAt(host.Engine, pixel) is Tillvale.Game.Driving.OrbitTouchField ? pixel : null;
    }

    private static string Format(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(p.Y)}");
}
