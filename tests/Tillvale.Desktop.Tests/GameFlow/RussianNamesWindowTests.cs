using System.Globalization;
using System.Numerics;
using Tillvale.Game.Farmstead;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>
/// A player who picks Russian in the farm's settings, in the real window: the farmhouse wall's panes,
/// its replacement and paint shop, the rusty barrel's sale card and the farm map, with the save's keys
/// left as they were. Where to click is found by walking the same path headless first.
/// </summary>
[Collection(Machinery.RepairPath.Collection)]
public sealed class RussianNamesWindowTests() : TempFolderTests("names-window")
{
    private const int Seed = 2;
    private const int RussianRow = 1;

    /// <summary>Screenshots are kept here when set, to be looked at.</summary>
    private static readonly string? KeepShots = Environment.GetEnvironmentVariable("TILLVALE_NAMES_SHOTS");

    private static readonly string[] Shots = ["ru-wall", "ru-replace", "ru-paint-shop", "ru-junk", "ru-map"];

    [Fact]
    public void TheFarmsNamesReadInRussianAndTheSaveKeepsItsKeys()
    {
        var data = Path.Combine(Folder, "data");
        FarmWindowTests.Prepare(data, paint: 30f);
        var (lines, wallKey) = Route();
        var script = Path.Combine(Folder, "names.txt");
        File.WriteAllLines(script, lines.Append("quit"));
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script, "--seed", Seed.ToString(CultureInfo.InvariantCulture)],
            window: true, TimeSpan.FromMinutes(4));
        Assert.True(exit == 0, output);
        if (!string.IsNullOrEmpty(KeepShots))
        {
            Directory.CreateDirectory(KeepShots);
            foreach (var n in Shots) File.Copy(Shot(n), Path.Combine(KeepShots, n + ".png"), overwrite: true);
        }
        Assert.All(Shots, n => Assert.True(Picture.Load(Shot(n)).DistinctColours() > 500, $"{n} is nearly blank"));

        var saved = SaveFile.ReadAll(data);
        Assert.Equal(1L, saved["language"]);
        Assert.InRange(Convert.ToDouble(saved["Condition " + wallKey], CultureInfo.InvariantCulture), 100.0, 105.0);
        Assert.DoesNotContain(saved.Keys, k => k.Any(c => c is >= 'а' and <= 'я' or >= 'А' and <= 'Я'));
    }

    /// <summary>The walk played headless on a copy of the save, written down as the window script of the same walk.</summary>
    private (List<string> Lines, string WallKey) Route()
    {
        var plan = Path.Combine(Folder, "plan");
        FarmWindowTests.Prepare(plan, paint: 30f);
        using var host = new HeadlessHost(GameScenes.Register, plan, Seed);
        var route = new FarmRoute(host, new Dictionary<string, string>());
        route.ToMainMenu();
        route.ToScene("continue", "Main Menu/Menu/Continue", SceneNames.MapSelection);
        route.ToScene("travel", "Farm Map/Farms/Small Farm/Travel", SceneNames.Map01);

        // The settings from the bar: the language list, its second row, done.
        const string card = "HUD/Settings Menu/Settings/Card/";
        route.Click("settings", "HUD/Bar/Settings");
        route.Click("language", card + "Language/Dropdown");
        Ui.ForceLayout(host.Engine);
        var dropdown = host.Engine.FindAll<Dropdown>(includeInactive: false).Single(d => d.SceneObject.Name == "Dropdown" && d.IsExpanded);
        var rect = dropdown.ScreenRect;
        var scale = dropdown.RectTransform.Scale;
        var row = new Vector2(rect.X + rect.Width / 2f, rect.YMax + 2 * Theme.SpaceXs * scale + (RussianRow + 0.5f) * Theme.DropdownRowHeight * scale);
        host.Tap(new Vector2(row.X, host.Input.ScreenSize.Y - row.Y));
        route.Lines.Add("click " + WindowPlan.Format(row));
        route.Wait(0.5f);
        route.Click("done", card + "Done");
        Assert.Equal("ru", host.Engine.Localization.CurrentLanguage);

        // The farmhouse's front wall beside the door: its name, its replacement, its repair and the paint shop.
        var house = host.Engine.Find("Buildings")!.Transform.Find("Farmhouse")!;
        var walls = house.Find("Walls")!.SceneObject;
        var bounds = walls.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        route.Hold(Key.W, 0.7f);
        route.Face(house.TransformPoint(new Vector3(bounds.Min.X * 0.2f, 1.4f, bounds.Max.Z)));
        route.Click("use", "UIGroup/Action Group/Use");
        route.CloseGuide();
        Assert.Equal("Жилой дом · Стены", host.Engine.Find("UIGroup")!.Transform.Find("Status Pane/Name")!.SceneObject.GetComponent<Label>()!.Text);
        route.Shot(Shot("ru-wall"));
        var wall = walls.GetComponent<Properties>()!;
        Assert.True(wall.condition < CameraCollision.ReplaceThreshold, $"the wall at {wall.condition} cannot be replaced");
        route.Click("replace", "UIGroup/Action Pane/Buttons/Replace");
        route.Shot(Shot("ru-replace"));
        route.Click("replace back", "UIGroup/Replace Pane/Back");
        var collision = Camera.Main(host.Engine)!.GetComponent<CameraCollision>()!;
        route.Click("repair", "UIGroup/Action Pane/Buttons/Repair");
        var taps = 0;
        while (collision.isRepairing && taps++ < 25) route.ClickView();
        Assert.False(collision.isRepairing);
        // The window's frames may draw another condition: a few more taps than the plan needed do no harm.
        for (var extra = 0; extra < 3; extra++) route.ClickView();
        route.Click("paint", "UIGroup/Action Pane/Buttons/Paint");
        route.Click("blue", "UIGroup/Paint Shop/Paints/blue");
        route.Shot(Shot("ru-paint-shop"));
        route.Click("shop back", "UIGroup/Paint Shop/Back");
        route.Click("save", "UIGroup/Action Pane/Buttons/Save");
        route.Click("close", "UIGroup/Action Pane/Buttons/Close");
        var wallKey = wall.KeySuffix();

        // Out through the yard to the rusty barrel by the shed, and its sale card.
        var junk = host.Engine.AllObjects(includeInactive: false).First(o => o.Name == "Rusty Barrel");
        foreach (var stop in new Vector2[] { new(-1f, -8f), new(1f, -2f), new(20.5f, -1.5f) }) route.WalkTo(stop);
        route.Face(junk.Transform.Position + new Vector3(0f, 0.5f, 0f));
        route.Click("use junk", "UIGroup/Action Group/Use");
        route.CloseGuide();
        route.Shot(Shot("ru-junk"));
        route.Click("junk close", "UIGroup/Sale Pane/Close");

        route.ToScene("map", "HUD/Bar/Back", SceneNames.MapSelection);
        route.Shot(Shot("ru-map"));
        return (route.Lines, wallKey);
    }
}
