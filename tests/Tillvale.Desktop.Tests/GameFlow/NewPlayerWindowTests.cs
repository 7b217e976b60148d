/*
 * Plays one route twice: headless in Plan, then in the real window from a script built out of
 * Plan's notes. Plan taps its way forward and asserts that the expected scenes and panes open, so
 * a point is recorded on the screen where it will be clicked. The test turns those points into
 * script lines and gives them to GameProcess with a second save folder, prepared the same way. The
 * window run is then judged by its printed output, its screenshots and its saved keys.
 */
using System.Globalization;
using System.Numerics;
using Tillvale.Desktop.Tests.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>
/// A new player in the real window: a new game, the welcome pages on the map to the first farm and its
/// guide, the guide's repair page over the farmhouse's pane, the daily reward claimed with its bonus on the farm, back to the main menu where Continue now
/// works, and the settings with the reminder switch. Clicks are found by walking the path headless first.
/// </summary>
[Collection(RepairPath.Collection)]
public sealed class NewPlayerWindowTests() : TempFolderTests("new-player")
{
    /// <summary>
    /// Both runs are set to this instant, Plan through the host's clock and the window through the
    /// script's clock line, so the daily reward is judged at the same time in each.
    /// </summary>
    private const string Clock = "2026-03-10T10:00:00.0000000+00:00";
    private const string Welcome = "Start Tutorial/Welcome/Card";
    private const string Calendar = "Daily Reward/Calendar/Card";

    /// <summary>A drag across the view that turns the player round (0.25 degrees a pixel).</summary>
    private static readonly Vector2 TurnFrom = new(1000f, 420f);
    /// <summary>
    /// From x 1000 to x 280 is 720 pixels, so at 0.25 degrees a pixel the turn is 180 degrees; y
    /// stays the same, which keeps the drag purely sideways.
    /// </summary>
    private static readonly Vector2 TurnTo = new(280f, 420f);
    private const float TurnSeconds = 0.6f;

    /// <summary>
    /// Climbs the parents to the root and joins the names with slashes, so a Card under Window
    /// under the root Tutorial gives Tutorial/Window/Card.
    /// </summary>
    private static string PathOf(Tillvale.Platform.Scenes.SceneObject o) =>
        o.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + o.Name : o.Name;

    /// <summary>A player who has passed the gate and never played.</summary>
    private static void Prepare(string data)
    {
        using var host = new HeadlessHost(dataFolder: data);
        host.Engine.Prefs.SetInt("PRIV_v1", 1);
        host.Engine.Prefs.SetInt("TEMS_v1", 1);
        host.Engine.Prefs.Flush();
    }

    /// <summary>Walks the path headless and notes where each click lands, from the top-left.</summary>
    private static List<(string Name, string Point)> Plan(string data)
    {
        using var host = new HeadlessHost(GameScenes.Register, data);
        host.Clock.SetUtc(DateTimeOffset.Parse(Clock, CultureInfo.InvariantCulture).UtcDateTime);
        var clicks = new List<(string, string)>();
        void Click(string name, string path)
        {
            // Layout is forced first because the rectangle read below has to reflect whatever the
            // previous click opened.
            Ui.ForceLayout(host.Engine);
            var names = path.Split('/');
            // Inactive objects are searched too, and the parent check keeps out a nested object
            // that shares the root's name.
            var root = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == names[0] && o.Transform.Parent is null);
            var target = names.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', names[1..]))!;
            var rect = target.SceneObject.GetComponent<Widget>()!.ScreenRect;
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            // The script counts y from the top and Tap counts it from the bottom: on a screen 720
            // high, a centre at y 200 is noted as 200 and tapped at 520. The invariant culture
            // keeps the script's text independent of the locale.
            clicks.Add((name, string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(centre.X)} {MathF.Round(centre.Y)}")));
            host.Tap(new Vector2(centre.X, host.Input.ScreenSize.Y - centre.Y));
            host.Step(5);
        }
        // Needs an active object with exactly this path; a path that matches nothing also gives
        // false.
        bool Shown(string path) => host.Engine.AllObjects(true).Any(o => o.ActiveInHierarchy && PathOf(o) == path);
        void Drag(Vector2 from, Vector2 to)
        {
            WindowPlan.Drag(host, from, to, TurnSeconds);
            host.Step(4);
        }
        void Wait(string scene) => Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == scene, 600), scene + " did not open");

        // No click leads from scene 0 to the main menu, so this start relies on the flags that
        // Prepare saved.
        host.Engine.Scenes.Load(0);
        Wait(SceneNames.MainMenu);
        host.Step(5);
        Assert.False(host.Engine.AllObjects(true).First(o => o.Name == "Continue").GetComponent<Button>()!.Interactable);
        Click("new game", "Main Menu/Menu/New Game");
        Wait(SceneNames.MapSelection);
        host.Step(5);
        Click("next", Welcome + "/Next");
        Click("next", Welcome + "/Next");
        Click("finish", Welcome + "/Finish");
        Wait(SceneNames.Map01);
        host.Step(5);
        Click("got it", "Tutorial/Window/Card/Tutorial Page Start/Got It");
        // Turn round to the farmhouse behind the player and use it: the guide's repair page comes with its pane.
        Drag(TurnFrom, TurnTo);
        // The turn has to come first, as the key acts on the farmhouse only when it is in reach;
        // the asserts below stop the plan before it looks for buttons on panes that never opened.
        host.PressKey(Key.E);
        host.Step(5);
        Assert.True(Shown("UIGroup/Action Pane"), "the farmhouse is not in reach");
        Assert.True(Shown("Tutorial/Window/Card/Tutorial Page Repair"));
        // Read and dismissed, the tip does not come again when the repair ends back at the pane.
        Click("got it repair", "Tutorial/Window/Card/Tutorial Page Repair/Got It");
        Click("repair", "UIGroup/Action Pane/Buttons/Repair");
        Assert.True(Shown("UIGroup/Repair Pane"));
        Assert.False(Shown("Tutorial/Window"));
        Click("done", "UIGroup/Repair Pane/Done");
        Click("close pane", "UIGroup/Action Pane/Buttons/Close");
        Click("daily reward", "UIGroup/Menu Group/Daily Reward");
        Click("claim", Calendar + "/Day 1/Inner/Claim");
        Click("bonus", Calendar + "/Day 1/Inner/Bonus");
        Click("close", Calendar + "/Close");
        Click("main menu", "UIGroup/Menu Group/Main Menu");
        Wait(SceneNames.MainMenu);
        host.Step(5);
        Click("menu reward", "Main Menu/Daily Reward");
        Click("menu close", Calendar + "/Close");
        Click("settings", "Main Menu/Menu/Settings");
        return clicks;
    }

    [Fact]
    public void ANewGameThroughTheWelcomeToTheFirstFarmTheDailyRewardAndContinue()
    {
        // The plan gets its own folder because walking the route changes the save; the window run
        // must also begin with a new game and an unclaimed reward.
        var plan = Path.Combine(Folder, "plan");
        Prepare(plan);
        var clicks = Plan(plan);
        // Picks the nth click recorded under a name, counting from 0, so the second "next" is
        // number 1. A name that Plan did not record throws here, before the game starts.
        string At(string name, int nth = 0) => "click " + clicks.Where(c => c.Name == name).ElementAt(nth).Point;

        var script = Path.Combine(Folder, "new-player.txt");
        // These lines do not check what is on screen, so the waits must be long enough: seconds
        // where a scene opens, a few frames elsewhere. The steps keep Plan's order, because a
        // point is valid only on the screen the earlier clicks lead to.
        File.WriteAllLines(script,
        [
            "clock " + Clock,
            "wait 2",
            $"screenshot {Shot("menu-new")}",
            At("new game"),
            "wait 2",
            $"screenshot {Shot("welcome-1")}",
            At("next"),
            "wait 10 frames",
            At("next", 1),
            "wait 10 frames",
            $"screenshot {Shot("welcome-3")}",
            At("finish"),
            "wait 2.5",
            $"screenshot {Shot("farm-guide")}",
            At("got it"),
            "wait 10 frames",
            string.Create(CultureInfo.InvariantCulture, $"drag {TurnFrom.X} {TurnFrom.Y} {TurnTo.X} {TurnTo.Y} {TurnSeconds}"),
            "wait 5 frames",
            "key press E",
            "wait 10 frames",
            $"screenshot {Shot("repair-tip")}",
            At("got it repair"),
            "wait 10 frames",
            At("repair"),
            "wait 10 frames",
            $"screenshot {Shot("repairing")}",
            At("done"),
            "wait 10 frames",
            At("close pane"),
            "wait 10 frames",
            At("daily reward"),
            "wait 10 frames",
            $"screenshot {Shot("calendar")}",
            At("claim"),
            "wait 10 frames",
            $"screenshot {Shot("claimed")}",
            At("bonus"),
            "wait 10 frames",
            $"screenshot {Shot("bonus")}",
            At("close"),
            "wait 10 frames",
            At("main menu"),
            "wait 2.5",
            $"screenshot {Shot("menu-continue")}",
            At("menu reward"),
            "wait 10 frames",
            $"screenshot {Shot("calendar-waiting")}",
            At("menu close"),
            "wait 10 frames",
            At("settings"),
            "wait 10 frames",
            $"screenshot {Shot("settings")}",
            "quit",
        ]);
        var data = Path.Combine(Folder, "data");
        Prepare(data);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        Assert.Contains("Scene 'Tillvale_Map01' active.", output);
        // The main menu is also active before the farm, so its last mention is compared with the
        // farm's first one to show a return.
        Assert.True(output.LastIndexOf("Scene 'Tillvale_Main-Menu' active.", StringComparison.Ordinal) > output.IndexOf("Scene 'Tillvale_Map01' active.", StringComparison.Ordinal),
            "the farm did not lead back to the main menu");
        Assert.Contains("Sceduling notification to ", output);

        var shots = new[] { "menu-new", "welcome-1", "welcome-3", "farm-guide", "repair-tip", "repairing", "calendar", "claimed", "bonus", "menu-continue", "calendar-waiting", "settings" }
            .ToDictionary(n => n, n => Picture.Load(Shot(n)));
        Assert.All(shots.Values, p => Assert.True(p.DistinctColours() > 300, "a screen is nearly blank"));
        // At least 0.05 percent of the picture must change, so the claim has to show; at most 20
        // percent may, so the rest of the screen has to stay.
        Assert.InRange(shots["calendar"].FractionDifferentFrom(shots["claimed"]), 0.0005, 0.2);
        Assert.InRange(shots["menu-new"].FractionDifferentFrom(shots["menu-continue"]), 0.0005, 1.0);

        var keys = SaveFile.ReadAll(data);
        Assert.Equal(1L, keys["Game played"]);
        Assert.Equal(1L, keys["Small Farmowner"]);
        Assert.Equal(1L, keys["FirstTimeInGame"]);
        Assert.Equal(1L, keys["firstTimeTut"]);
        Assert.Equal(1L, keys["Tutorial Page Repair"]);
        // 20000 plus 500 twice is 21000, so a missing bonus or any other net gain or spending
        // along the route would miss this total.
        Assert.Equal(20000.0 + 2 * 500, keys["FarmerCash"]);
        Assert.Contains("\"day\":1", (string)keys["DR_DATA"]);
        Assert.Contains("svd-ntf-key", keys.Keys);
    }
}
