using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Desktop.Tests.Machinery;

/// <summary>
/// The way from the main menu to the starter farm, a click on its T-40 and the pane's repair button into the
/// T-40's repair scene and back, for the window tests: a save to start from, and where each click
/// lands, found by walking the same path headless first.
/// Game managers live in static slots, so the tests that walk it share <see cref="Collection"/> and run one at a time.
/// </summary>
internal static class RepairPath
{
    public const string Collection = "Game scenes in this process";

    public const string Model = "TractorT40";

    /// <summary>The farm whose tractor is the T-40.</summary>
    public const string Farm = SceneNames.Map01;
    public const string FarmName = "Small Farm";
    public const string PartName = "Hood";
    private const int Settle = 60;

    /// <summary>
    /// A player who has played before, at <paramref name="rank"/> (as many repairs at once); the T-40 stored
    /// with each part's <paramref name="condition"/>, or not stored at all.
    /// </summary>
    public static void Prepare(string data, Func<string, float>? condition, int rank = 1)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        prefs.SetInt("Small Farmowner", 1);
        prefs.SetFloat("FarmerCash", 20000f);
        prefs.SetInt("FarmerRank", rank);
        prefs.SetInt(RepairTutorial.TutorialKey, 1);
        if (condition is not null)
            foreach (var p in GameContent.Machine(host.Engine, Model).allParts)
                prefs.SetFloat(Model + TractorCondition.ConditionKey + p.name, condition(p.name));
        prefs.Flush();
    }

    /// <summary>
    /// Walks the path headless on <paramref name="data"/> (a save from <see cref="Prepare"/>, used up) and
    /// notes where each click lands, from the top-left: "continue", "travel", "machine" (the T-40 on the
    /// farm), "repair" (its pane's button); for each part
    /// to service "part NAME", "service NAME" and "machine view NAME", then "shop" and "close"; and "back".
    /// </summary>
    public static Dictionary<string, string> Plan(string data, params string[] serviced)
    {
        using var host = new HeadlessHost(GameScenes.Register, data);
        var clicks = new Dictionary<string, string>();
        host.Engine.Scenes.Load(0);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "continue", "Main Menu/Menu/Continue");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MapSelection, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "travel", $"Farm Map/Farms/{FarmName}/Travel");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == Farm, 600));
        host.Step(Settle);
        var machine = PointOn(host, FarmManager.instance!.tractorPosition!.SceneObject.GetComponent<Collider>()!, typeof(Tillvale.Game.Driving.FixedTouchField));
        clicks["machine"] = WindowPlan.Format(new Vector2(machine.X, host.Input.ScreenSize.Y - machine.Y));
        host.Tap(machine);
        host.Step(Settle);
        WindowPlan.Click(host, clicks, "repair", "UIGroup/Machine Pane/Buttons/Repair");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.AgrotechnicT40, 600));
        host.Step(Settle * 2);
        foreach (var name in serviced)
        {
            var part = SaveTractorCondition.instance!.parts.Single(p => p.part.name == name);
            var point = PointOn(host, part.GetComponent<BoxCollider>()!, typeof(Tillvale.Game.Driving.OrbitTouchField));
            clicks["part " + name] = WindowPlan.Format(new Vector2(point.X, host.Input.ScreenSize.Y - point.Y));
            host.Tap(point);
            host.Step(Settle);
            Assert.Same(part, SaveTractorCondition.instance!.manager!.partProperty);
            WindowPlan.Click(host, clicks, "service " + name, "Repair UI/Part Actions/Service Group/Service");
            Assert.True(part.part.inProgress);
            WindowPlan.Click(host, clicks, "machine view " + name, "Repair UI/Part Actions/Machine View");
            host.Step(Settle);
        }
        if (serviced.Length > 0)
        {
            WindowPlan.Click(host, clicks, "shop", "Repair UI/Machine Actions/Parts Shop");
            WindowPlan.Click(host, clicks, "close", "Repair UI/Parts Shop/Card/Close");
        }
        WindowPlan.Click(host, clicks, "back", "HUD/Bar/Back");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == Farm, 600));
        return clicks;
    }

    /// <summary>A screen point (bottom-left origin) where the main camera sees <paramref name="collider"/> first, over an interface panel of type <paramref name="panel"/>.</summary>
    private static Vector2 PointOn(HeadlessHost host, Collider collider, Type panel)
    {
        var camera = Camera.Main(host.Engine)!;
        var bounds = collider.Bounds;
        for (var i = 0; i < 27; i++)
        {
            var t = new Vector3(i % 3, i / 3 % 3, i / 9) / 2f * 0.6f + new Vector3(0.2f);
            var screen = camera.WorldToScreenPoint(bounds.Min + (bounds.Max - bounds.Min) * t);
            var pixel = new Vector2(screen.X, screen.Y);
            if (PhysicsWorld.Of(host.Engine).Raycast(camera.ScreenPointToRay(pixel), out var hit) && hit.Collider == collider
                && Ui.WidgetAt(host.Engine, pixel)?.GetType() == panel)
                return pixel;
        }
        throw new InvalidOperationException($"{collider.SceneObject.Name} is not in view");
    }
}
