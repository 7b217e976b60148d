/*
 * Runs a purchase, a trip and an auction sale in a separate game process and judges them by what
 * that process leaves behind: its output, its save and five screenshots. Prepare writes the same
 * starting save into two folders, one used up by Plan's headless walk and one for the windowed
 * run. Plan presses the buttons as it goes and returns their positions by name; the test looks
 * those names up to write the script, so they must match on both sides. Both walks must keep the
 * same order, because a button can be pressed only after the step before has brought it up.
 */
using System.Globalization;
using System.Numerics;
using Tillvale.Desktop.Tests.Machinery;
using Tillvale.Game.Market;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop.Tests.Market;

/// <summary>
/// The farms market in the real window: from the starter farm to the map, a farm bought, a trip to
/// it and back, and its sale through the auction with a bonus agreed. Where to click is found by
/// walking the same path headless first, so the script follows the real layout.
/// </summary>
[Collection(RepairPath.Collection)]
public sealed class MarketWindowTests() : TempFolderTests("market-window")
{
    /// <summary>
    /// Serves both as the object name in the map's button paths and as the save key: the bare name
    /// holds the price, the name plus "owner" the ownership flag.
    /// </summary>
    private const string Bought = "Oak Hollow Farm";
    private const float StartCash = 120000f;
    /// <summary>
    /// In slider units, each worth $100 in the cash check: 30 gives the $3,000 bonus.
    /// </summary>
    private const float Bonus = 30f;

    /// <summary>Seconds for the longest bidding (eight bids) to run out, with some to spare.</summary>
    private const float BiddingSeconds = 8 * FarmAuction.SecondsBetweenBids + 1.5f;

    [Fact]
    public void BuyAFarmTravelThereAndBackThenSellItThroughTheAuctionWithABonus()
    {
        var clicks = Plan();
        var script = Path.Combine(Folder, "market.txt");
        File.WriteAllLines(script,
        [
            .. WindowPlan.Arrive(SceneNames.MainMenu, 0.5f),
            $"click {clicks["continue"]}",
            .. WindowPlan.Arrive(SceneNames.MapSelection, 0.5f),
            $"click {clicks["travel home"]}",
            .. WindowPlan.Arrive(SceneNames.Map01),
            $"click {clicks["to map"]}",
            .. WindowPlan.Arrive(SceneNames.MapSelection, 1.5f),
            $"screenshot {Shot("map")}",
            $"click {clicks["buy"]}",
            "wait 0.5",
            $"click {clicks["confirm buy"]}",
            "wait 0.5",
            $"screenshot {Shot("lot")}",
            $"click {clicks["travel"]}",
            .. WindowPlan.Arrive(SceneNames.Map02),
            $"click {clicks["to map"]}",
            .. WindowPlan.Arrive(SceneNames.MapSelection, 1.5f),
            $"click {clicks["auction"]}",
            "wait 2.2",
            $"screenshot {Shot("auction")}",
            $"wait {BiddingSeconds.ToString(CultureInfo.InvariantCulture)}",
            $"click {clicks["negotiate"]}",
            "wait 0.5",
            $"drag {clicks["slider from"]} {clicks["slider to"]} 0.5",
            "wait 0.3",
            $"click {clicks["propose"]}",
            "wait 0.6",
            $"screenshot {Shot("deal")}",
            $"click {clicks["accept"]}",
            "wait 0.6",
            $"screenshot {Shot("sold")}",
            "quit",
        ]);
        // A fresh save, since the headless walk has already bought and sold the farm in its own
        // folder.
        var data = Path.Combine(Folder, "data");
        Prepare(data);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        // The save ends the same whether or not the trip was made, so the log has to show that the
        // bought farm's scene opened.
        Assert.Contains("Scene 'Tillvale_Map02' active.", output);

        var keys = SaveFile.ReadAll(data);
        Assert.Equal(0L, keys[Bought + "owner"]);
        Assert.Equal(90000.0, keys[Bought]);
        // Bought at 90,000, sold for its value of 1,000, at least three bids of 800 and the $3,000 bonus.
        var cash = (double)keys["FarmerCash"];
        // The number of bids varies, so the cash is held to a range: 36,400 with 2,400 in bids, up
        // to 46,800 with 12,800.
        Assert.InRange(cash, StartCash - 90000 + 1000 + 2400 + Bonus * 100, StartCash - 90000 + 1000 + 12800 + Bonus * 100);

        var shots = new[] { "map", "lot", "auction", "deal", "sold" }.Select(n => Picture.Load(Shot(n))).ToArray();
        Assert.All(shots, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        // Buying changes only a little of the map screen, but it must change something; the
        // auction then has to alter at least a fifth of the picture.
        Assert.InRange(shots[0].FractionDifferentFrom(shots[1]), 0.0005, 0.2);
        Assert.InRange(shots[1].FractionDifferentFrom(shots[2]), 0.2, 1.0);
        Assert.True(shots[2].Near(640, 60, 0.98f, 0.96f, 0.91f), "the auction window is not open");
    }

    /// <summary>A returning player who owns the starter farm and has the cash for another.</summary>
    private static void Prepare(string data)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        prefs.SetInt("Small Farmowner", 1);
        prefs.SetInt("firstTimeTut", 1);
        prefs.SetFloat("Small Farm", 1000f);
        prefs.SetFloat("FarmerCash", StartCash);
        prefs.SetInt("FarmerRank", 2);
        // Written out before the host is disposed, so the next host or process to open the folder
        // finds these values.
        prefs.Flush();
    }

    /// <summary>Walks the path headless on a copy of the save and notes where each click lands, from the top-left.</summary>
    private Dictionary<string, string> Plan()
    {
        var data = Path.Combine(Folder, "plan");
        Prepare(data);
        using var host = new HeadlessHost(GameScenes.Register, data);
        var clicks = new Dictionary<string, string>();
        host.Engine.Scenes.Load(0);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));
        host.Step(5);
        Click(host, clicks, "continue", "Main Menu/Menu/Continue");
        WaitFor(host, SceneNames.MapSelection);
        Click(host, clicks, "travel home", "Farm Map/Farms/Small Farm/Travel");
        WaitFor(host, SceneNames.Map01);
        Click(host, clicks, "to map", "HUD/Bar/Back");
        WaitFor(host, SceneNames.MapSelection);
        Click(host, clicks, "buy", $"Farm Map/Farms/{Bought}/Buy");
        // The taps really buy the farm here, which is what lets the walk go on to travel there and
        // auction it.
        Click(host, clicks, "confirm buy", "Auction/Confirm Purchase/Card/Confirm");
        Click(host, clicks, "travel", $"Farm Map/Farms/{Bought}/Travel");
        WaitFor(host, SceneNames.Map02);
        // Overwrites the position noted on the starter farm, so the script uses this one in both
        // scenes and relies on the Back button being in the same place.
        Click(host, clicks, "to map", "HUD/Bar/Back");
        WaitFor(host, SceneNames.MapSelection);
        Click(host, clicks, "auction", $"Farm Map/Farms/{Bought}/Sell/Auction");
        // Negotiate is pressed once the bidding has run out, so the longest case is waited for
        // here as in the script.
        host.RunSeconds(BiddingSeconds);
        const string window = "Auction/Block/Window";
        Click(host, clicks, "negotiate", window + "/Choices/Negotiate");
        Ui.ForceLayout(host.Engine);
        // The slider is measured but not dragged: the headless sale goes through at whatever bonus
        // it already shows, and only the positions matter.
        var slider = Find<Slider>(host, window + "/Negotiation/Bonus").ScreenRect;
        // One pixel inside the left edge, so the press lands on the slider and not on its border.
        clicks["slider from"] = Format(new Vector2(slider.X + 1f, slider.Center.Y));
        // The drag ends at the bonus's share of the width, Bonus / NegotiationMax, which takes the
        // slider's scale to start at zero.
        clicks["slider to"] = Format(new Vector2(slider.X + slider.Width * Bonus / MapScene.NegotiationMax, slider.Center.Y));
        Click(host, clicks, "propose", window + "/Negotiation/Propose");
        Click(host, clicks, "accept", window + "/Choices/Accept");
        return clicks;
    }

    /// <summary>
    /// Fails with the scene's name if it is not active within 600 steps, then gives it five more
    /// before anything in it is pressed.
    /// </summary>
    private static void WaitFor(HeadlessHost host, string scene)
    {
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == scene, 600), $"{scene} did not open");
        host.Step(5);
    }

    /// <summary>
    /// The first name must be a root object and the rest is the path below it: "HUD/Bar/Back" looks
    /// for "Bar/Back" under the root "HUD". Inactive roots count too, and a wrong path throws
    /// instead of returning null.
    /// </summary>
    private static T Find<T>(HeadlessHost host, string path) where T : class
    {
        var names = path.Split('/');
        var root = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == names[0] && o.Transform.Parent is null);
        return root.Transform.Find(string.Join('/', names[1..]))!.SceneObject.GetComponent<T>()!;
    }

    private static void Click(HeadlessHost host, Dictionary<string, string> clicks, string name, string path)
    {
        // Brings the layout up to date first, since the rectangle is read straight after and may
        // belong to a panel that has just opened.
        Ui.ForceLayout(host.Engine);
        var rect = Find<Button>(host, path).ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        clicks[name] = Format(centre);
        // The script counts y from the top but Tap counts from the bottom, so y is flipped: 60 on
        // a screen 720 high becomes 660.
        host.Tap(new Vector2(centre.X, host.Input.ScreenSize.Y - centre.Y));
        host.Step(2);
    }

    /// <summary>
    /// Whole pixels parted by a space, as the script's click and drag take them, whatever the
    /// machine's culture: (640.2, 59.8) becomes "640 60".
    /// </summary>
    private static string Format(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(p.Y)}");
}
