using System.Globalization;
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
/// The way from the main menu into the T-40's repair scene and back, for the window tests: a save to
/// start from, and where each click lands, found by walking the same path headless first.
/// Game managers live in static slots, so the tests that walk it share <see cref="Collection"/> and run one at a time.
/// </summary>
internal static class RepairPath
{
    public const string Collection = "Game scenes in this process";

    public const string Model = "TractorT40";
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
    /// notes where each click lands, from the top-left: "continue", "travel", "machine"; for each part
    /// to service "part NAME", "service NAME" and "machine view NAME", then "shop" and "close"; and "back".
    /// </summary>
    public static Dictionary<string, string> Plan(string data, params string[] serviced)
    {
        using var host = new HeadlessHost(GameScenes.Register, data);
        var clicks = new Dictionary<string, string>();
        host.Engine.Scenes.Load(0);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));
        host.Step(5);
        Click(host, clicks, "continue", "Main Menu/Menu/Continue");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MapSelection, 600));
        host.Step(5);
        Click(host, clicks, "travel", "Farm Map/Farms/Small Farm/Travel");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.Map01, 600));
        host.Step(5);
        Click(host, clicks, "machine", "Farm/Farm/" + Model);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.AgrotechnicT40, 600));
        host.Step(Settle * 2);
        foreach (var name in serviced)
        {
            var part = SaveTractorCondition.instance!.parts.Single(p => p.part.name == name);
            var point = PointOn(host, part);
            clicks["part " + name] = Format(new Vector2(point.X, host.Input.ScreenSize.Y - point.Y));
            host.Tap(point);
            host.Step(Settle);
            Assert.Same(part, SaveTractorCondition.instance!.manager!.partProperty);
            Click(host, clicks, "service " + name, "Repair UI/Part Actions/Service Group/Service");
            Assert.True(part.part.inProgress);
            Click(host, clicks, "machine view " + name, "Repair UI/Part Actions/Machine View");
            host.Step(Settle);
        }
        if (serviced.Length > 0)
        {
            Click(host, clicks, "shop", "Repair UI/Machine Actions/Parts Shop");
            Click(host, clicks, "close", "Repair UI/Parts Shop/Card/Close");
        }
        Click(host, clicks, "back", "HUD/Bar/Back");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.Map01, 600));
        return clicks;
    }

    private static void Click(HeadlessHost host, Dictionary<string, string> clicks, string name, string path)
    {
        Ui.ForceLayout(host.Engine);
        var names = path.Split('/');
        var root = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == names[0] && o.Transform.Parent is null);
        var widget = root.Transform.Find(string.Join('/', names[1..]))!.SceneObject.GetComponent<Button>()!;
        var rect = widget.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        clicks[name] = Format(centre);
        host.Tap(new Vector2(centre.X, host.Input.ScreenSize.Y - centre.Y));
        host.Step(2);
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

    private static string Format(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(p.Y)}");
}
