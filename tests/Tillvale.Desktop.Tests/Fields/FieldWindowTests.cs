using System.Numerics;
using Tillvale.Game.Economy;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Desktop.Tests.Fields;

/// <summary>
/// Field work in the real window. On the Small Farm the farm tutorial fits the plough, the seeder and
/// the sprayer in turn and the player drives each over the practice plots; on Red Barn Acres the
/// harvester fits its header and drives into a field left growing, its ripe middle reaped.
/// Where to click is found by walking the same path headless first.
/// </summary>
[Collection(Machinery.RepairPath.Collection)]
public sealed class FieldWindowTests() : TempFolderTests("field-window")
{
    private const float WalkSeconds = 2.6f;

    /// <summary>Screenshots are kept here when set, to be looked at.</summary>
    private static readonly string? KeepShots = Environment.GetEnvironmentVariable("TILLVALE_FIELD_SHOTS");

    private void Keep(IEnumerable<string> names)
    {
        if (string.IsNullOrEmpty(KeepShots)) return;
        Directory.CreateDirectory(KeepShots);
        foreach (var n in names) File.Copy(Shot(n), Path.Combine(KeepShots, n + ".png"), overwrite: true);
    }

    /// <summary>A pass: the throttle up for a while, then S to bring it back and the hand brake.</summary>
    private static IEnumerable<string> Pass(float seconds, string? midShot, float shotAfter) =>
    [
        "key down W", $"wait {shotAfter.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        .. midShot is null ? Array.Empty<string>() : [$"screenshot {midShot}"],
        $"wait {(seconds - shotAfter).ToString(System.Globalization.CultureInfo.InvariantCulture)}", "key up W",
        "key down S", "wait 0.8", "key up S", "key down Space", "wait 0.8", "key up Space",
    ];

    [Fact]
    public void TheTutorialPloughsSowsAndSpraysThePracticePlotsAndTheyGrow()
    {
        var data = Path.Combine(Folder, "data");
        Prepare(data, willowCreek: true);
        var clicks = PlanTutorial(Path.Combine(Folder, "plan"));
        var script = Path.Combine(Folder, "tutorial.txt");
        File.WriteAllLines(script,
        [
            .. ToTheFarm(clicks, SceneNames.Map01),
            "key down W", $"wait {WalkSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "key up W", "wait 0.5",
            "key press E", "wait 1.5", $"screenshot {Shot("tutorial-pane")}",
            $"click {clicks["start"]}", "wait 1.5", $"screenshot {Shot("plough-ready")}",
            .. Pass(5f, Shot("ploughing"), 2.6f),
            "wait 1", $"click {clicks["sow"]}", "wait 1.5", $"screenshot {Shot("ploughed-ahead")}",
            .. Pass(5f, Shot("sowing"), 2.6f),
            "wait 1", $"click {clicks["spray"]}", "wait 1.5", $"screenshot {Shot("sown-ahead")}",
            .. Pass(5f, Shot("spraying"), 2.6f),
            "wait 1", $"screenshot {Shot("tutorial-done")}",
            "wait 10", $"click {clicks["finish"]}", "wait 0.5",
            "quit",
        ]);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        string[] names = ["tutorial-pane", "plough-ready", "ploughing", "ploughed-ahead", "sowing", "sown-ahead", "spraying", "tutorial-done"];
        Keep(names);
        var shots = names.ToDictionary(n => n, n => Picture.Load(Shot(n)));
        Assert.All(shots.Values, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        Assert.True(shots["ploughing"].FractionDifferentFrom(shots["plough-ready"]) > 0.05, "the tractor did not move over the plots");
        Assert.True(shots["ploughed-ahead"].FractionDifferentFrom(shots["plough-ready"]) > 0.02, "the ploughed plots look as before");
        Assert.True(shots["sown-ahead"].FractionDifferentFrom(shots["ploughed-ahead"]) > 0.01, "the sown plots look as the ploughed ones");

        // The quit stored the practice plots: ploughed, sown, sprayed and, ten seconds on, tillering.
        var saved = SaveFile.ReadAll(data);
        var field = ((string)saved["Farm01Field1"]).Split('/');
        Assert.All(new[] { 0, 1, 2, 17, 18, 19 }, i => Assert.Equal("4|wheat", field[i]));
        Assert.Equal(1L, Convert.ToInt64(saved[FarmTutorial.DoneKey]));
    }

    [Fact]
    public void TheHarvesterFitsItsHeaderAndReapsTheRipeMiddleOfAGrowingField()
    {
        var data = Path.Combine(Folder, "data");
        Prepare(data, willowCreek: false);
        var clicks = PlanHarvest(Path.Combine(Folder, "plan"));
        var script = Path.Combine(Folder, "harvest.txt");
        File.WriteAllLines(script,
        [
            .. ToTheFarm(clicks, SceneNames.Map03),
            $"click {clicks["harvester"]}", "wait 1.5", $"screenshot {Shot("harvester-pane")}",
            $"click {clicks["header"]}", "wait 0.5", $"click {clicks["drive"]}", "wait 1.5", $"screenshot {Shot("header-on")}",
            .. Pass(9f, Shot("field-ahead"), 5f),
            "wait 0.5", $"screenshot {Shot("harvested")}",
            "quit",
        ]);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        string[] names = ["harvester-pane", "header-on", "field-ahead", "harvested"];
        Keep(names);
        var shots = names.ToDictionary(n => n, n => Picture.Load(Shot(n)));
        Assert.All(shots.Values, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        var saved = SaveFile.ReadAll(data);
        var field = ((string)saved["Farm03Field3"]).Split('/');
        Assert.Contains(field, e => e == "0|0");
        Assert.True(Convert.ToDouble(saved["FarmerCash"]) > StartCash, "the harvest paid nothing");
    }

    /// <summary>
    /// On Red Barn Acres the tractor, left east of the growing field, drives west across its columns
    /// (heading and ripe corn, ripe and heading wheat, into the stem extension) and backs out along
    /// its own lane, turning a little at the end: beside the cab the driver sees the lane its wheels
    /// laid flat through the standing crop.
    /// </summary>
    [Fact]
    public void TheTractorsWheelsLeaveTracksAndFlattenTheGrownCropsTheyCross()
    {
        var data = Path.Combine(Folder, "data");
        PrepareTracks(data);
        var clicks = PlanTracks(Path.Combine(Folder, "plan"));
        var script = Path.Combine(Folder, "tracks.txt");
        File.WriteAllLines(script,
        [
            .. ToTheFarm(clicks, SceneNames.Map03),
            $"click {clicks["tractor"]}", "wait 1.5", $"click {clicks["drive"]}", "wait 1.5", $"screenshot {Shot("crop-before")}",
            .. Across(Shot("tractor-in-crop")),
            $"screenshot {Shot("lane-ahead")}",
            "quit",
        ]);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        string[] names = ["crop-before", "tractor-in-crop", "lane-ahead"];
        Keep(names);
        var shots = names.ToDictionary(n => n, n => Picture.Load(Shot(n)));
        Assert.All(shots.Values, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        // Back where it started, the driver sees the same field with a lane laid flat through it.
        Assert.True(shots["lane-ahead"].FractionDifferentFrom(shots["crop-before"]) > 0.02, "the crossed crop looks as before");
    }

    /// <summary>
    /// Red Barn Acres' third field holds a look a column: the grounds and every growth look of wheat
    /// and of corn. Standing back from its north row the player sees each column's plot there in its own
    /// colour: grounds brown (untouched stubble paler, wet soil darker), growing plants green and
    /// showing green over their soil, heading yellow-green, ripe crops golden, wet plants darker.
    /// </summary>
    [Fact]
    public void EachLookOfTheFieldShowsInItsOwnColour()
    {
        var data = Path.Combine(Folder, "data");
        var (clicks, points) = PlanLooks(data);
        var script = Path.Combine(Folder, "looks.txt");
        File.WriteAllLines(script, [.. ToTheFarm(clicks, SceneNames.Map03), $"screenshot {Shot("looks")}", "quit"]);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        Keep(["looks"]);
        var picture = Picture.Load(Shot("looks"));
        var seen = points.ToDictionary(p => p.Key, p => picture.Mean((int)p.Value.X, (int)p.Value.Y, SampleRadius));
        static float Luma((float R, float G, float B) c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        static bool Brown((float R, float G, float B) c) => c.R > c.G && c.G > c.B;
        static bool Green((float R, float G, float B) c) => c.G > c.R && c.G > c.B + 0.05f;
        static bool Golden((float R, float G, float B) c) => c.R > c.G && c.G > c.B && c.R - c.B > 0.25f;
        static float Greening((float R, float G, float B) c) => c.G - c.R;
        string Report() => string.Join("; ", seen.Select(s => $"{s.Key} {s.Value.R:F2} {s.Value.G:F2} {s.Value.B:F2}"));
        Assert.All(["untouched", "worked", "sown", "sown wet"], g => Assert.True(Brown(seen[g]), $"{g} is not brown: {Report()}"));
        Assert.True(Luma(seen["untouched"]) > Luma(seen["worked"]), Report());
        Assert.True(Luma(seen["sown wet"]) < Luma(seen["sown"]) - 0.05f, Report());
        foreach (var crop in new[] { "wheat", "corn" })
        {
            // Young plants are sparse tufts over their soil: they show as green the soil has not.
            foreach (var look in new[] { "tillering", "tillering wet" })
                Assert.True(Greening(seen[$"{crop} {look}"]) > Greening(seen["worked"]) + 0.04f, $"{crop} {look} shows no green over its soil: {Report()}");
            Assert.True(Green(seen[$"{crop} stem extension"]), $"{crop} stem extension is not green: {Report()}");
            Assert.True(Luma(seen[$"{crop} tillering wet"]) < Luma(seen[$"{crop} tillering"]), Report());
            var heading = seen[$"{crop} heading"];
            Assert.True(heading.G > heading.B + 0.1f && heading.R > heading.B + 0.1f, $"{crop} heading is not yellow-green: {Report()}");
            Assert.True(Golden(seen[$"{crop} ripe"]), $"{crop} ripe is not golden: {Report()}");
        }
    }

    /// <summary>The looks of the third field by column, as stored stage and plant; the columns past them stay untouched.</summary>
    private static readonly (string Name, int Stage, string Plant)[] Looks =
    [
        ("untouched", 0, "0"), ("worked", 1, "0"), ("sown", 2, "wheat"), ("sown wet", 3, "wheat"),
        ("wheat tillering", 4, "wheat"), ("wheat tillering wet", 5, "wheat"), ("wheat stem extension", 6, "wheat"), ("wheat heading", 8, "wheat"), ("wheat ripe", 10, "wheat"),
        ("corn tillering", 4, "corn"), ("corn tillering wet", 5, "corn"), ("corn stem extension", 6, "corn"), ("corn heading", 8, "corn"), ("corn ripe", 10, "corn"),
    ];

    /// <summary>Each look's colour is the mean of the pixels this near its point.</summary>
    private const int SampleRadius = 4;

    /// <summary>How far from the middle of the field's north row the player stands, metres.</summary>
    private const float LooksDistance = 16f;

    /// <summary>Where each look is sampled: this share of the plants' height above its nearest plot, or the ground's middle where nothing grows.</summary>
    private const float PlantSampleHeight = 0.4f;

    private static (Dictionary<string, string> Clicks, Dictionary<string, Vector2> Points) PlanLooks(string data)
    {
        Prepare(data, willowCreek: false);
        const int width = 20, height = 14;
        var entries = new List<string>();
        for (var c = 0; c < width; c++)
            for (var r = 0; r < height; r++)
                entries.Add(c < Looks.Length ? $"{Looks[c].Stage}|{Looks[c].Plant}" : "0|0");
        using (var prep = new HeadlessHost(dataFolder: data))
        {
            prep.Engine.Prefs.SetString("Farm03Field3", string.Join('/', entries));
            prep.Engine.Prefs.Flush();
        }
        var (host, clicks) = ToTheFarm(data, willowCreek: false, prepare: false);
        using var _ = host;
        var field = FarmManager.instance!.farmFields[2];
        var back = field.Height - 1;
        var middle = field.blocks![Looks.Length / 2, back].Transform.Position;
        // The player arrives facing the way it faces on every arrival; it stands back from the middle
        // of the field's north row along that way, so the row runs across its view, nothing between.
        var player = host.Engine.FindWithTag(FarmScenes.PlayerTag)!.Transform;
        var at = middle - player.Forward * LooksDistance;
        player.Position = at with { Y = field.groundHeight!(at) + FarmScenes.StandHeight };
        host.Step(30);
        // The window's player stands there too: the farm stores the place it is left at.
        host.Engine.Prefs.SetVector3("Farm03playerPosition", player.Position);
        host.Engine.Prefs.Flush();
        var camera = Camera.Main(host.Engine)!;
        var points = new Dictionary<string, Vector2>();
        for (var c = 0; c < Looks.Length; c++)
        {
            var plot = field.blocks[c, back];
            var crop = plot.crops[0];
            var lift = crop.Enabled ? crop.Mesh!.Bounds.Max.Y * PlantSampleHeight : FarmScenes.PlotGroundLift;
            var screen = camera.WorldToScreenPoint(plot.Transform.Position + new Vector3(0f, lift, 0f));
            Assert.True(screen.Z > 0f && screen.X > 4f && screen.X < 1276f && screen.Y > 4f && screen.Y < 716f, $"{Looks[c].Name} is not in view: {screen}");
            points[Looks[c].Name] = new Vector2(screen.X, host.Input.ScreenSize.Y - screen.Y);
        }
        return (clicks, points);
    }

    /// <summary>Where the tractor is left: east of Red Barn Acres' third field, level with its middle rows; it faces west.</summary>
    private static readonly Vector3 TractorEastOfTheField = new(27f, 0f, 50.5f);

    /// <summary>The lower of the two rows of plots the tractor's wheels run along.</summary>
    private const int LaneRow = 5;

    private const float AcrossSeconds = 8f;
    private const float BackSeconds = 12f;

    /// <summary>The last seconds of backing out are steered, so the tractor ends turned from its lane and the driver sees it.</summary>
    private const float SwingSeconds = 0.6f;

    /// <summary>Throttle up across the field, a screenshot among the plants, then S held to back out along the lane and the hand brake.</summary>
    private static IEnumerable<string> Across(string shot) =>
    [
        "key down W", "wait 4", $"screenshot {shot}", $"wait {(AcrossSeconds - 4f).ToString(System.Globalization.CultureInfo.InvariantCulture)}", "key up W",
        "key down S", $"wait {(BackSeconds - SwingSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        "key down A", $"wait {SwingSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "key up A", "key up S",
        "key down Space", "wait 1.5", "key up Space", "wait 0.5",
    ];

    private static void PrepareTracks(string data)
    {
        Prepare(data, willowCreek: false);
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetVector3("Farm03tractorPosition", TractorEastOfTheField + new Vector3(0f, 1f, 0f));
        // The player stands a few steps behind the tractor, looking on past it.
        prefs.SetVector3("Farm03playerPosition", TractorEastOfTheField + new Vector3(-4f, FarmScenes.StandHeight, 5f));
        prefs.Flush();
    }

    private static Dictionary<string, string> PlanTracks(string data)
    {
        PrepareTracks(data);
        var (host, clicks) = ToTheFarm(data, willowCreek: false, prepare: false);
        using var _ = host;
        var tractor = FarmManager.instance!.tractorPosition!;
        ClickMachine(host, clicks, "tractor", tractor, 1.5f);
        WindowPlan.Click(host, clicks, "drive", "UIGroup/Machine Pane/Buttons/Drive");
        host.Step(30);
        host.Input.PressKey(Key.W);
        host.RunSeconds(AcrossSeconds);
        host.Input.ReleaseKey(Key.W);
        host.Input.PressKey(Key.S);
        host.RunSeconds(BackSeconds - SwingSeconds);
        host.Input.PressKey(Key.A);
        host.RunSeconds(SwingSeconds);
        host.Input.ReleaseKey(Key.A);
        host.Input.ReleaseKey(Key.S);
        host.Input.PressKey(Key.Space);
        host.RunSeconds(1.5f);
        host.Input.ReleaseKey(Key.Space);
        // The wheels ran along rows 5 and 6, from the heading corn at the east edge into the stem extension.
        var field = FarmManager.instance.farmFields[2];
        var lane = Enumerable.Range(4, field.Width - 4).SelectMany(c => new[] { field.blocks![c, LaneRow], field.blocks[c, LaneRow + 1] }).ToList();
        Assert.True(lane.Count(p => p.flattened) >= lane.Count - 2, $"{lane.Count(p => p.flattened)} of {lane.Count} plots of the lane flattened; the tractor is at {tractor.Position}");
        Assert.Contains(lane, p => p.flattened && p.plantType == FarmCrop.Corn);
        var flat = field.blocks!.Cast<FarmCrop>().Where(p => p.flattened).ToList();
        Assert.All(flat, p => Assert.Contains(p, lane));
        Assert.All(flat, p => Assert.True(p.currentCropStage >= FarmCrop.CropStages.extend_dry, $"{p.currentCropStage} flattened"));
        Assert.True(tractor.Position.X > field.Transform.Position.X + field.Width * Game.Art.CropModels.PlotSize, $"the tractor did not back out of the field: {tractor.Position}");
        return clicks;
    }

    private const float StartCash = 20000f;

    /// <summary>Red Barn Acres' third field, column by column: untouched, tillering, stem extension, heading, ripe wheat in the middle, ripe corn, heading corn.</summary>
    private static string GrowingField(int width, int height)
    {
        var entries = new List<string>();
        for (var c = 0; c < width; c++)
        {
            var (stage, plant) = c switch
            {
                < 2 => (0, "0"),
                < 4 => (4, "wheat"),
                < 6 => (6, "wheat"),
                < 8 => (8, "wheat"),
                < 14 => (10, "wheat"),
                < 16 => (10, "corn"),
                _ => (8, "corn"),
            };
            for (var r = 0; r < height; r++) entries.Add($"{stage}|{plant}");
        }
        return string.Join('/', entries);
    }

    /// <summary>A player who has played before, with both machines of the farm in working order and seed in stock; on Red Barn Acres a field left growing.</summary>
    private static void Prepare(string data, bool willowCreek)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        // Having played, the player has seen the farm guide.
        prefs.SetInt("firstTimeTut", 1);
        prefs.SetFloat("FarmerCash", StartCash);
        prefs.SetInt("FarmerRank", 1);
        prefs.SetInt("FarmerWhead", 200);
        prefs.SetInt(FarmTutorial.DoneKey, willowCreek ? 0 : 1);
        prefs.SetInt((willowCreek ? "Small Farm" : "Red Barn Acres") + "owner", 1);
        var farm = Game.Content.GameContent.Farm(host.Engine, willowCreek ? "farms/farm01" : "farms/farm03");
        foreach (var model in new[] { farm.tractorModel, farm.harvesterModel })
        {
            var machine = Game.Content.GameContent.Machine(host.Engine, model);
            foreach (var part in machine.allParts) prefs.SetFloat(machine.tractorName + "Condition" + part.name, 95f);
        }
        if (!willowCreek)
        {
            prefs.SetString("Farm03Field3", GrowingField(20, 14));
            // Back on the farm, a few steps behind the harvester.
            prefs.SetVector3("Farm03playerPosition", new Vector3(-1f, FarmScenes.StandHeight, 27f));
        }
        prefs.Flush();
    }

    /// <summary>The window's way from the main menu to the farm the plan went to.</summary>
    private static string[] ToTheFarm(Dictionary<string, string> clicks, string farm) =>
    [
        .. WindowPlan.Arrive(SceneNames.MainMenu, 0.5f), $"click {clicks["continue"]}",
        .. WindowPlan.Arrive(SceneNames.MapSelection, 0.5f), $"click {clicks["travel"]}",
        .. WindowPlan.Arrive(farm, 2f),
    ];

    private static (HeadlessHost Host, Dictionary<string, string> Clicks) ToTheFarm(string data, bool willowCreek, bool prepare = true)
    {
        if (prepare) Prepare(data, willowCreek);
        var host = new HeadlessHost(GameScenes.Register, data);
        var clicks = new Dictionary<string, string>();
        host.Engine.Scenes.Load(0);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "continue", "Main Menu/Menu/Continue");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MapSelection, 600));
        host.Step(5);
        WindowPlan.Click(host, clicks, "travel", $"Farm Map/Farms/{(willowCreek ? "Small Farm" : "Red Barn Acres")}/Travel");
        var scene = willowCreek ? SceneNames.Map01 : SceneNames.Map03;
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == scene, 600));
        host.Step(60);
        return (host, clicks);
    }

    private static Dictionary<string, string> PlanTutorial(string data)
    {
        var (host, clicks) = ToTheFarm(data, willowCreek: true);
        using var _ = host;
        host.Input.PressKey(Key.W);
        host.RunSeconds(WalkSeconds);
        host.Input.ReleaseKey(Key.W);
        host.Step(25);
        host.PressKey(Key.E);
        host.Step(30);
        WindowPlan.Click(host, clicks, "start", "Farm Tutorial/Part 1/Start");
        Drive(host);
        WindowPlan.Click(host, clicks, "sow", "Farm Tutorial/Part 4/Sow");
        Drive(host);
        WindowPlan.Click(host, clicks, "spray", "Farm Tutorial/Part 5/Spray");
        Drive(host);
        WindowPlan.Click(host, clicks, "finish", "Farm Tutorial/Part 6/Finish");
        return clicks;
    }

    private static void Drive(HeadlessHost host)
    {
        host.Input.PressKey(Key.W);
        host.RunSeconds(5f);
        host.Input.ReleaseKey(Key.W);
        host.Input.PressKey(Key.S);
        host.RunSeconds(0.8f);
        host.Input.ReleaseKey(Key.S);
        host.Step(60);
    }

    /// <summary>Clicks a machine in view, a little above its origin, to open its pane.</summary>
    private static void ClickMachine(HeadlessHost host, Dictionary<string, string> clicks, string name, Platform.Scenes.Transform machine, float above)
    {
        var screen = Camera.Main(host.Engine)!.WorldToScreenPoint(machine.Position + new Vector3(0f, above, 0f));
        Assert.True(screen.Z > 0f && screen.X > 0f && screen.X < 1280f && screen.Y > 0f && screen.Y < 720f, $"the {name} is not in view: {screen}");
        clicks[name] = WindowPlan.Format(new Vector2(screen.X, host.Input.ScreenSize.Y - screen.Y));
        host.Tap(new Vector2(screen.X, screen.Y));
        host.Step(30);
    }

    private static Dictionary<string, string> PlanHarvest(string data)
    {
        var (host, clicks) = ToTheFarm(data, willowCreek: false);
        using var _ = host;
        ClickMachine(host, clicks, "harvester", FarmManager.instance!.harvesterPosition!, 2f);
        Assert.Equal("Harvester3", FarmManager.instance.currentMachine);
        WindowPlan.Click(host, clicks, "header", "UIGroup/Machine Pane/Field Work/Work/Header/Header Window/Attach");
        WindowPlan.Click(host, clicks, "drive", "UIGroup/Machine Pane/Buttons/Drive");
        return clicks;
    }
}
