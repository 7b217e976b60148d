using System.Globalization;
using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop.Tests.Machinery;

/// <summary>
/// A machine repair in the real window: from a farm, up to its tractor and into its repair scene, a tap on the hood,
/// a service, the parts shop opened and closed, and back to the farm. Where to click is found by
/// walking the same path headless first, so the script follows the real layout.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class RepairWindowTests : IDisposable
{
    private const string Model = "Tractorstandart";
    private const float WalkSeconds = 2.6f;
    private const string PartName = "Hood";
    private const float PartCondition = 30f;
    private const int Settle = 60;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillvale-repair-window-" + Guid.NewGuid().ToString("N"));

    public RepairWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Shot(string name) => Path.Combine(folder, name + ".png");

    [Fact]
    public void TapAPartStartAServiceOpenAndCloseTheShopAndGoBackToTheFarm()
    {
        var clicks = Plan();
        var script = Path.Combine(folder, "repair.txt");
        File.WriteAllLines(script,
        [
            "wait 2",
            $"click {clicks["continue"]}",
            "wait 2",
            $"click {clicks["travel"]}",
            "wait 2",
            "key down W",
            $"wait {WalkSeconds.ToString(CultureInfo.InvariantCulture)}",
            "key up W",
            "wait 0.5",
            "key press E",
            "wait 1.5",
            $"click {clicks["repair"]}",
            "wait 3",
            $"screenshot {Shot("machine-view")}",
            $"click {clicks["part"]}",
            "wait 1.5",
            $"screenshot {Shot("part-view")}",
            $"click {clicks["service"]}",
            "wait 1",
            $"click {clicks["machine view"]}",
            "wait 1.5",
            $"click {clicks["shop"]}",
            "wait 0.5",
            $"screenshot {Shot("shop")}",
            $"click {clicks["close"]}",
            "wait 0.5",
            $"click {clicks["back"]}",
            "wait 2",
            $"screenshot {Shot("farm")}",
            "quit",
        ]);
        var data = Path.Combine(folder, "data");
        Prepare(data);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        Assert.Contains("Scene 'Tillvale-Agrotechnic' active.", output);
        var farm = output.LastIndexOf("Scene 'Tillvale_Map01' active.", StringComparison.Ordinal);
        Assert.True(farm > output.IndexOf("Scene 'Tillvale-Agrotechnic' active.", StringComparison.Ordinal), "back did not return to the farm");

        var machine = Picture.Load(Shot("machine-view"));
        var part = Picture.Load(Shot("part-view"));
        var shop = Picture.Load(Shot("shop"));
        Assert.All(new[] { machine, part, shop }, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        Assert.InRange(machine.FractionDifferentFrom(part), 0.05, 1.0);
        Assert.True(shop.Near(640, 160, 0.98f, 0.96f, 0.91f), "the shop's card is not open");

        Assert.Equal(1L, SaveFile.ReadAll(data)[Model + TractorCondition.InProgressKey + PartName]);
    }

    /// <summary>A player who has played before, with the T-40 stored in a known state (no part in the shop).</summary>
    private static void Prepare(string data)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        prefs.SetFloat("FarmerCash", 20000f);
        prefs.SetInt("FarmerRank", 1);
        prefs.SetInt(RepairTutorial.TutorialKey, 1);
        foreach (var p in GameContent.Machine(host.Engine, Model).allParts)
            prefs.SetFloat(Model + TractorCondition.ConditionKey + p.name, PartCondition + p.name.Length);
        prefs.Flush();
    }

    /// <summary>Walks the path headless on a copy of the save and notes where each click lands, from the top-left.</summary>
    private Dictionary<string, string> Plan()
    {
        var data = Path.Combine(folder, "plan");
        Prepare(data);
        using var host = new HeadlessHost(GameScenes.Register, data);
        var clicks = new Dictionary<string, string>();
        host.Engine.Scenes.Load(0);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "continue", "Main Menu/Menu/Continue");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MapSelection, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "travel", "Farm Map/Farms/Willow Creek Farm/Travel");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.Map01, 600));
        host.Step(5);
        // Up to the tractor in front of the farmhouse, act on it, and take the pane's repair button.
        host.Input.PressKey(Key.W);
        host.RunSeconds(WalkSeconds);
        host.Input.ReleaseKey(Key.W);
        host.Step(25);
        host.PressKey(Key.E);
        host.Step(60);
        WindowPlan.Click(host, clicks, "repair", "UIGroup/Machine Pane/Buttons/Repair");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.Agrotechnic, 600));
        host.Step(Settle * 2);
        var hood = SaveTractorCondition.instance!.parts.Single(p => p.part.name == PartName);
        var point = PointOn(host, hood);
        clicks["part"] = WindowPlan.Format(new Vector2(point.X, host.Input.ScreenSize.Y - point.Y));
        host.Tap(point);
        host.Step(Settle);
        Assert.Same(hood, SaveTractorCondition.instance!.manager!.partProperty);
        WindowPlan.Click(host, clicks, "service", "Repair UI/Part Actions/Service Group/Service");
        Assert.True(hood.part.inProgress);
        WindowPlan.Click(host, clicks, "machine view", "Repair UI/Part Actions/Machine View");
        host.Step(Settle);
        WindowPlan.Click(host, clicks, "shop", "Repair UI/Machine Actions/Parts Shop");
        WindowPlan.Click(host, clicks, "close", "Repair UI/Parts Shop/Card/Close");
        WindowPlan.Click(host, clicks, "back", "HUD/Bar/Back");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.Map01, 600));
        return clicks;
    }

    private static Vector2 PointOn(HeadlessHost host, PartProperty part)
    {
        var camera = Camera.Main(host.Engine)!;
        var bounds = part.GetComponent<BoxCollider>()!.Bounds;
        for (var i = 0; i < 27; i++)
        {
            var t = new Vector3(i % 3, i / 3 % 3, i / 9) / 2f * 0.6f + new Vector3(0.2f);
            var screen = camera.WorldToScreenPoint(bounds.Min + (bounds.Max - bounds.Min) * t);
            var pixel = new Vector2(screen.X, screen.Y);
            if (PhysicsWorld.Of(host.Engine).Raycast(camera.ScreenPointToRay(pixel), out var hit) && hit.SceneObject == part.SceneObject
                && Ui.WidgetAt(host.Engine, pixel) is Tillvale.Game.Driving.OrbitTouchField)
                return pixel;
        }
        throw new InvalidOperationException("the part is not in view");
    }
}
