using System.Globalization;
using System.Numerics;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>
/// A farm in the real window: from the main menu into the starter farm, a walk to the tractor, its pane
/// and orbit view, its repair scene and back, then a drive on throttle and steering, the hand brake,
/// and out of the machine again. Where to click is found by walking the same path headless first.
/// </summary>
[Collection(Machinery.RepairPath.Collection)]
public sealed class FarmWindowTests() : TempFolderTests("farm-window")
{
    private const float WalkSeconds = 2.6f;

    [Fact]
    public void WalkToTheTractorVisitItsRepairSceneDriveItBrakeAndGetOut()
    {
        var clicks = Plan();
        var script = Path.Combine(Folder, "farm.txt");
        var walk = WalkSeconds.ToString(CultureInfo.InvariantCulture);
        File.WriteAllLines(script,
        [
            .. WindowPlan.Arrive(SceneNames.MainMenu, 0.5f),
            $"click {clicks["continue"]}",
            .. WindowPlan.Arrive(SceneNames.MapSelection, 0.5f),
            $"click {clicks["travel"]}",
            .. WindowPlan.Arrive(SceneNames.Map01, 2f),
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
            .. WindowPlan.Arrive(SceneNames.AgrotechnicT40, 2f),
            $"screenshot {Shot("repair-scene")}",
            $"click {clicks["back"]}",
            .. WindowPlan.Arrive(SceneNames.Map01, 2f),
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
        var data = Path.Combine(Folder, "data");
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

    /// <summary>The starter farm's house and the junk out by the machine shed.</summary>
    private const string House = "Farmhouse";
    private const string Junk = "Rusty Barrel";

    /// <summary>From the house out through the yard's gap in the fence, past the tractor, to the barrel.</summary>
    private static readonly Vector2[] JunkWalk = [new(-1f, -8f), new(1f, -2f), new(20.5f, -1.5f)];

    /// <summary>The seed of the restoration run, in the window and in its headless plan alike.</summary>
    private const int RestorationSeed = 7;

    /// <summary>Outline pixels: the aim highlight's warm yellow, which nothing else on the farm shows.</summary>
    private static bool IsOutline(float r, float g, float b) => r > 0.85f && g > 0.7f && b < 0.4f && r - b > 0.5f;

    [Fact]
    public void RestoreTheFarmhouseWallKeepItAfterTheMapSellJunkAndDecorate()
    {
        var data = Path.Combine(Folder, "data");
        Prepare(data, paint: 30f);
        var route = RestorationRoute();
        var script = Path.Combine(Folder, "restore.txt");
        File.WriteAllLines(script, route.Lines.Append("quit"));
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script, "--seed", RestorationSeed.ToString(CultureInfo.InvariantCulture)],
            window: true, TimeSpan.FromMinutes(4));
        Assert.True(exit == 0, output);

        var names = new[] { "arrival", "aimed", "away", "repaired", "paint-shop", "painted", "back", "junk", "sold", "decorated" };
        var shots = names.ToDictionary(n => n, n => Picture.Load(Shot(n)));
        Assert.All(shots.Values, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));

        // The aimed wall is outlined over the picture and the outline goes with the aim; the rest of the picture is the farm, not a mask.
        // The panels at the sides carry a yellow button of their own: only the view between them is counted.
        int Outline(Picture p) => Count(p, IsOutline, ViewLeft, ViewRight);
        Assert.True(Outline(shots["aimed"]) > 1500, $"the aimed wall has only {Outline(shots["aimed"])} outline pixels");
        Assert.True(Outline(shots["away"]) < 50, $"{Outline(shots["away"])} outline pixels once the view turned away");
        Assert.True(Count(shots["aimed"], (r, g, b) => g > r && g > b && g > 0.35f) > 20000, "no grass round the outlined wall");
        // The window's walk ends a few centimetres nearer or farther as its frames fall, and so close to the
        // house the sky is a corner of ~20,000 pixels that such a step changes by a thousand or more.
        Assert.True(Count(shots["aimed"], (r, g, b) => b > r && b > 0.6f) > 8000, "no sky round the outlined wall");

        // Whole, painted blue and stored: in the save, and in the picture after the map and back.
        var saved = SaveFile.ReadAll(data);
        var key = route.WallKey;
        Assert.InRange(Convert.ToDouble(saved["Condition " + key], CultureInfo.InvariantCulture), 100.0, 105.0);
        Assert.True(Convert.ToDouble(saved["Color " + key], CultureInfo.InvariantCulture) > 1.0, "the coat does not cover");
        Assert.Equal(route.BluePaint, Convert.ToInt32(saved["Texture " + key], CultureInfo.InvariantCulture));
        // Blue by hue: the front of the house may stand in shade.
        static bool Blue((float R, float G, float B) c) => c.B > 0.08f && c.B > 1.5f * c.R && c.B > 1.3f * c.G;
        var back = shots["back"].Mean(route.WallPixel.X, route.WallPixel.Y, 6);
        Assert.True(Blue(back), $"the wall is not blue after the map and back {back}");
        var before = shots["aimed"].Mean(route.WallPixel.X, route.WallPixel.Y, 6);
        Assert.False(Blue(before), $"the wall was blue before it was painted {before}");

        // The barrel is sold for good and the first decoration is bought.
        Assert.Equal(1L, saved["Sale obj" + Junk + "Farm01"]);
        Assert.Contains("\"farm1level\":0", (string)saved["DEC-001"], StringComparison.Ordinal);
        Assert.InRange(shots["junk"].FractionDifferentFrom(shots["sold"]), 0.01, 1.0);
        Assert.InRange(shots["sold"].FractionDifferentFrom(shots["decorated"]), 0.05, 1.0);
    }

    /// <summary>The view between the panels down the sides of the farm's interface, in window pixels.</summary>
    private const int ViewLeft = 230;
    private const int ViewRight = 950;

    private static int Count(Picture p, Func<float, float, float, bool> test, int left = 0, int right = int.MaxValue)
    {
        var n = 0;
        for (var y = 0; y < p.Height; y++)
            for (var x = left; x < Math.Min(right, p.Width); x++)
                if (p.Is(x, y, test)) n++;
        return n;
    }

    private sealed record Restoration(List<string> Lines, string WallKey, int BluePaint, (int X, int Y) WallPixel);

    /// <summary>
    /// The restoration walked headless on a copy of the save: to the farmhouse's front wall, its outline,
    /// the hammer, the paint shop, the roller, the save, the map and back, then to the rusty barrel and the
    /// decoration button. It comes back as the window script of the same walk.
    /// </summary>
    private Restoration RestorationRoute()
    {
        var data = Path.Combine(Folder, "plan");
        Prepare(data, paint: 30f);
        using var host = new HeadlessHost(GameScenes.Register, data, RestorationSeed);
        var clicks = new Clicks();
        var route = new FarmRoute(host, clicks);
        route.ToMainMenu();
        route.ToScene("continue", "Main Menu/Menu/Continue", SceneNames.MapSelection);
        route.ToScene("travel", "Farm Map/Farms/Small Farm/Travel", SceneNames.Map01);
        route.Shot(Shot("arrival"));

        // A few steps out from the house, then round to face its front wall beside the door.
        var house = host.Engine.Find("Buildings")!.Transform.Find(House)!;
        var walls = house.Find("Walls")!.SceneObject;
        var bounds = walls.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        var spot = house.TransformPoint(new Vector3(bounds.Min.X * 0.2f, 1.4f, bounds.Max.Z));
        route.Hold(Key.W, 0.7f);
        route.Face(spot);
        var outline = walls.GetComponent<Outline>()!;
        Assert.Equal([outline], Graphics.Of(host.Engine).Outlines);
        route.Shot(Shot("aimed"));
        var eye = Camera.Main(host.Engine)!;
        var seen = eye.WorldToScreenPoint(house.TransformPoint(new Vector3(bounds.Min.X * 0.35f, 1.0f, bounds.Max.Z)));
        var wallPixel = ((int)seen.X, (int)(host.Input.ScreenSize.Y - seen.Y));

        // Turned off the wall to the open ground, the outline goes; back again for the work.
        var aside = eye.Transform.Position + Vector3.Transform(new Vector3(0f, -0.3f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.6f)) * 10f;
        route.Face(aside);
        Assert.Empty(Graphics.Of(host.Engine).Outlines);
        route.Shot(Shot("away"));
        route.Face(spot);
        Assert.Equal([outline], Graphics.Of(host.Engine).Outlines);

        var collision = eye.GetComponent<CameraCollision>()!;
        var wall = walls.GetComponent<Properties>()!;
        Assert.InRange(wall.condition, 0f, 75f);
        route.Click("use", "UIGroup/Action Group/Use");
        route.CloseGuide();
        route.Click("repair", "UIGroup/Action Pane/Buttons/Repair");
        var taps = 0;
        while (collision.isRepairing && taps++ < 25) route.ClickView();
        Assert.False(collision.isRepairing);
        // The window's frames may draw another condition: a few more taps than the plan needed do no harm.
        for (var extra = 0; extra < 3; extra++) route.ClickView();
        Assert.InRange(wall.condition, 100f, 105f);
        route.Shot(Shot("repaired"));

        route.Click("paint", "UIGroup/Action Pane/Buttons/Paint");
        route.Click("blue", "UIGroup/Paint Shop/Paints/blue");
        route.Shot(Shot("paint-shop"));
        route.Click("roll", "UIGroup/Paint Shop/Roll On");
        Assert.True(collision.repaintMode);
        // Back and forth over the wall, so the view ends where it started.
        var strokes = 0;
        while (collision.repaintMode && strokes++ < 4)
        {
            route.Drag(new Vector2(520f, 420f), new Vector2(760f, 420f), 0.9f);
            route.Drag(new Vector2(760f, 420f), new Vector2(520f, 420f), 0.9f);
        }
        Assert.False(collision.repaintMode);
        Assert.True(wall.GetBlendWeight() > 1f);
        route.Wait(0.5f);
        route.Shot(Shot("painted"));
        route.Click("save", "UIGroup/Action Pane/Buttons/Save");
        route.Click("close", "UIGroup/Action Pane/Buttons/Close");
        var key = wall.KeySuffix();
        var blue = ItemDatabase.instance!.currentItem;

        // To the map and back: the wall is as it was left.
        route.ToScene("map", "HUD/Bar/Back", SceneNames.MapSelection);
        route.ToScene("travel again", "Farm Map/Farms/Small Farm/Travel", SceneNames.Map01);
        house = host.Engine.Find("Buildings")!.Transform.Find(House)!;
        route.Face(spot);
        Assert.True(house.Find("Walls")!.SceneObject.GetComponent<Properties>()!.GetBlendWeight() > 1f);
        eye = Camera.Main(host.Engine)!;
        seen = eye.WorldToScreenPoint(house.TransformPoint(new Vector3(bounds.Min.X * 0.35f, 1.0f, bounds.Max.Z)));
        wallPixel = ((int)seen.X, (int)(host.Input.ScreenSize.Y - seen.Y));
        route.Shot(Shot("back"));

        // Out of the yard and across to the rusty barrel by the shed, sold where it lies.
        var junk = host.Engine.AllObjects(includeInactive: false).First(o => o.Name == Junk);
        var target = junk.Transform.Position + new Vector3(0f, 0.5f, 0f);
        foreach (var stop in JunkWalk) route.WalkTo(stop);
        route.Face(target);
        Assert.Same(junk, eye.GetComponent<CameraCollision>()!.target);
        Assert.Equal([junk.GetComponent<Outline>()!], Graphics.Of(host.Engine).Outlines);
        route.Shot(Shot("junk"));
        route.Click("use junk", "UIGroup/Action Group/Use");
        route.CloseGuide();
        route.Click("sell", "UIGroup/Sale Pane/Sell");
        Assert.False(junk.ActiveSelf);
        route.Shot(Shot("sold"));
        route.Click("decorate", "UIGroup/Control Group/Decor/Decorate");
        // Round to the first decoration's place by the house, where it now stands.
        route.Face(host.Engine.Find(FarmsteadObjects.DecorPlacesName)!.Transform.Children.First().Position + new Vector3(0f, 0.5f, 0f));
        route.Wait(0.5f);
        route.Shot(Shot("decorated"));
        return new Restoration(route.Lines, key, blue, wallPixel);
    }

    /// <summary>A player who has played before, on a first visit to the farm.</summary>
    internal static void Prepare(string data, float paint = 0f)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        prefs.SetInt("Small Farmowner", 1);
        // Having played, the player has seen the farm guide.
        prefs.SetInt("firstTimeTut", 1);
        prefs.SetFloat("FarmerCash", 20000f);
        prefs.SetInt("FarmerRank", 1);
        if (paint > 0f)
        {
            prefs.SetFloat("FarmerRedPaint", paint);
            prefs.SetFloat("FarmerBluePaint", paint);
        }
        prefs.Flush();
    }

    private sealed class Clicks : Dictionary<string, string>
    {
        public Vector2 TractorStart { get; set; }
    }

    /// <summary>Walks the path headless on a copy of the save and notes where each click lands, from the top-left.</summary>
    private Clicks Plan()
    {
        var data = Path.Combine(Folder, "plan");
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
