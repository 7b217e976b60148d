using System.Globalization;
using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>
/// A farm in the real window: from the main menu into the starter farm, a walk to the tractor, its pane
/// and orbit view, its repair scene and back, then a drive on throttle and steering, the hand brake,
/// and out of the machine again. Where to click is found by walking the same path headless first.
/// </summary>
[Collection(Machinery.RepairPath.Collection)]
public sealed class FarmWindowTests : IDisposable
{
    private const float WalkSeconds = 2.6f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillvale-farm-window-" + Guid.NewGuid().ToString("N"));

    public FarmWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Shot(string name) => Path.Combine(folder, name + ".png");

    [Fact]
    public void WalkToTheTractorVisitItsRepairSceneDriveItBrakeAndGetOut()
    {
        var clicks = Plan();
        var script = Path.Combine(folder, "farm.txt");
        var walk = WalkSeconds.ToString(CultureInfo.InvariantCulture);
        File.WriteAllLines(script,
        [
            "wait 2",
            $"click {clicks["continue"]}",
            "wait 2",
            $"click {clicks["travel"]}",
            "wait 3",
            $"screenshot {Shot("first-person")}",
            "key down W",
            $"wait {walk}",
            "key up W",
            "wait 0.5",
            "key press E",
            "wait 1.5",
            $"screenshot {Shot("machine-pane")}",
            "drag 900 330 700 330 0.6",
            "wait 0.5",
            $"screenshot {Shot("orbit")}",
            $"click {clicks["repair"]}",
            "wait 3",
            $"screenshot {Shot("repair-scene")}",
            $"click {clicks["back"]}",
            "wait 3",
            "key press E",
            "wait 1.5",
            $"click {clicks["drive"]}",
            "wait 1",
            "key down W",
            "wait 1.5",
            "key down D",
            "wait 1.2",
            "key up D",
            "wait 1",
            "key up W",
            "wait 0.4",
            $"screenshot {Shot("driving")}",
            "key down Space",
            "wait 1",
            "key up Space",
            "key press Q",
            "wait 1.5",
            $"screenshot {Shot("got-out")}",
            "quit",
        ]);
        var data = Path.Combine(folder, "data");
        Prepare(data);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        var repair = output.IndexOf($"Scene '{SceneNames.AgrotechnicT40}' active.", StringComparison.Ordinal);
        Assert.True(repair > 0, "the repair scene did not open");
        Assert.True(output.LastIndexOf("Scene 'Tillvale_Map01' active.", StringComparison.Ordinal) > repair, "back did not return to the farm");

        var shots = new[] { "first-person", "machine-pane", "orbit", "repair-scene", "driving", "got-out" }.Select(n => Picture.Load(Shot(n))).ToList();
        Assert.All(shots, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        var (firstPerson, pane, orbit, _, driving, gotOut) = (shots[0], shots[1], shots[2], shots[3], shots[4], shots[5]);
        Assert.True(pane.Near(330, 612, 0.98f, 0.96f, 0.91f), "the machine pane is not open");
        Assert.InRange(pane.FractionDifferentFrom(orbit), 0.05, 1.0);
        Assert.InRange(firstPerson.FractionDifferentFrom(driving), 0.2, 1.0);
        Assert.InRange(driving.FractionDifferentFrom(gotOut), 0.05, 1.0);

        // The quit saved the farm: the tractor was driven away from where it stood.
        var saved = SaveFile.ReadAll(data);
        var place = ((string)saved["Farm01tractorPosition"]).Split('/').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(Vector2.Distance(new Vector2(place[0], place[2]), clicks.TractorStart) > 3f, $"the tractor stayed at {string.Join('/', place)}");
    }

    /// <summary>A player who has played before, on a first visit to the farm.</summary>
    private static void Prepare(string data)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        prefs.SetInt("Small Farmowner", 1);
        prefs.SetFloat("FarmerCash", 20000f);
        prefs.SetInt("FarmerRank", 1);
        prefs.Flush();
    }

    private sealed class Clicks : Dictionary<string, string>
    {
        public Vector2 TractorStart { get; set; }
    }

    /// <summary>Walks the path headless on a copy of the save and notes where each click lands, from the top-left.</summary>
    private Clicks Plan()
    {
        var data = Path.Combine(folder, "plan");
        Prepare(data);
        using var host = new HeadlessHost(GameScenes.Register, data);
        var clicks = new Clicks();
        host.Engine.Scenes.Load(0);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "continue", "Main Menu/Menu/Continue");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MapSelection, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "travel", "Farm Map/Farms/Small Farm/Travel");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.Map01, 600));
        host.Step(60);
        var start = FarmManager.instance!.tractorPosInStart;
        clicks.TractorStart = new Vector2(start.X, start.Z);
        Walk(host);
        host.PressKey(Key.E);
        host.Step(60);
        WindowPlan.Click(host, clicks, "repair", "UIGroup/Machine Pane/Buttons/Repair");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.AgrotechnicT40, 600));
        host.Step(60);
        WindowPlan.Click(host, clicks, "back", "HUD/Bar/Back");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.Map01, 600));
        host.Step(60);
        host.PressKey(Key.E);
        host.Step(60);
        WindowPlan.Click(host, clicks, "drive", "UIGroup/Machine Pane/Buttons/Drive");
        return clicks;
    }

    private static void Walk(HeadlessHost host)
    {
        host.Input.PressKey(Key.W);
        host.RunSeconds(WalkSeconds);
        host.Input.ReleaseKey(Key.W);
        host.Step(25);
    }
}
