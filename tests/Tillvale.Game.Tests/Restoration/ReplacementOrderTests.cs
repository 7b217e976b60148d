/*
 * Orders a new farmhouse wall through the farm's own panes and follows that order across a trip to
 * the map, across restarts and through damaged stored values. OrderWall and ReplacePaneOfWall both
 * start from AtFarmhouseWall, which walks the player up so that the buttons act on that wall. A
 * restart is a second host opened on the same data folder, with ClockAt choosing the time it
 * starts at. A freshly loaded farm has its own Properties objects, so the wall must be looked up
 * again after a trip or restart.
 */
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

/// <summary>A paid replacement of a building piece outlives the farm scene and the game.</summary>
public class ReplacementOrderTests
{
    private const string Timer = Root + "Replace Pane/On Its Way/Timer";
    private const string DeliverNow = Root + "Replace Pane/On Its Way/Deliver Now";

    private static Properties AtFarmhouseWall(HeadlessHost host)
    {
        var (point, outward) = SideWall(host, "Farmhouse");
        StandFacing(host, point, outward, 3f);
        var wall = PropertiesOf(host, "Farmhouse", "Walls");
        // The pane buttons work on the aimed target, so a walk that ended facing something else
        // has to fail here and not in a later click.
        Assert.Same(wall.SceneObject, Collision(host).target);
        return wall;
    }

    /// <summary>Orders a replacement of the farmhouse wall through its panes: Use, Replace, Order.</summary>
    private static Properties OrderWall(HeadlessHost host, float deliverySeconds)
    {
        var wall = AtFarmhouseWall(host);
        // A condition of 30 is low enough for the Replace button to be enabled; the two frames
        // stepped below let the buttons catch up with it.
        wall.SetCondition(30f, false);
        wall.replacementDeliveryTime = deliverySeconds;
        host.Step(2);
        Click(host, Use);
        Click(host, Actions + "Replace");
        // Read before the click, so that the assertion below proves the price was taken once.
        var cash = PlayerProfile.Instance!.profile.cash;
        Click(host, Root + "Replace Pane/Buy/Order");
        Assert.Equal(cash - wall.replacementPrice, PlayerProfile.Instance.profile.cash);
        Assert.True(wall.isReplacing && host.Shown(Timer));
        return wall;
    }

    /// <summary>Back at the wall with its replace pane open, as the player opens it.</summary>
    private static Properties ReplacePaneOfWall(HeadlessHost host)
    {
        var wall = AtFarmhouseWall(host);
        Click(host, Use);
        Assert.True(Collision(host).replaceBtn!.Interactable, "the pane of a replacement on its way can be opened");
        Click(host, Actions + "Replace");
        return wall;
    }

    /// <summary>
    /// Leaves by the bar's button and travels back to the first farm, which loads the scene anew.
    /// Nothing here answers the unsaved work question, so call it only when no piece has unsaved
    /// changes.
    /// </summary>
    private static void ByTheMap(HeadlessHost host)
    {
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.MapSelection);
        FarmFixture.Travel(host, 0);
    }

    /// <summary>
    /// Meant for beforeStart: the clock is moved before the game starts, so the first farm load
    /// already judges a stored arrival by the new time.
    /// </summary>
    private static Action<Engine> ClockAt(DateTime utc) => e => ((ManualClock)e.Clock).SetUtc(utc);

    /// <summary>
    /// The fresh Guid keeps parallel or repeated runs out of one another's data; the calling test
    /// deletes the folder.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "tillvale-order-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AnOrderStaysOnItsWayAcrossTheMapAndARestartWithItsCountdownAndDeliverNowAndArrivesWhole()
    {
        var folder = TempFolder();
        try
        {
            // These carry the time, cash and wear out of one host into the checks made in the
            // next.
            DateTime now;
            float cash, worn;
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                OrderWall(host, 150f);
                // Moves the wall clock without running frames; the two steps after it let the game
                // notice.
                host.Clock.Advance(TimeSpan.FromSeconds(50));
                host.Step(2);
                ByTheMap(host);

                worn = ReplacePaneOfWall(host).condition;
                Assert.True(host.Shown(DeliverNow));
                // A wait of 150 seconds ends at second 151, so after 50 seconds 101 are left,
                // which reads 00:01:41.
                Assert.Equal("00:01:41", host.Find<Label>(Timer).Text);
                Assert.Equal("Delivery Time: 00:02:30", host.Find<Label>(Root + "Replace Pane/Delivery").Text);
                // Stored while on its way, the worn piece keeps its order.
                Click(host, Root + "Replace Pane/Back");
                Click(host, Actions + "Save");
                // Taken after the save, as the moment from which the next start counts its 60
                // seconds.
                now = host.Clock.UtcNow;
                cash = PlayerProfile.Instance!.profile.cash;
            }
            // The minute passes while no game is running: 101 seconds less 60 leaves the 41
            // checked below.
            using (var host = FarmFixture.Open(dataFolder: folder, beforeStart: ClockAt(now + TimeSpan.FromSeconds(60))))
            {
                Assert.Equal(cash, PlayerProfile.Instance!.profile.cash);
                var wall = ReplacePaneOfWall(host);
                // The wall is still the worn one while its replacement is on its way, so the
                // restart must not have made it whole or rolled a new condition.
                Assert.Equal(worn, wall.condition);
                Assert.Equal("00:00:41", host.Find<Label>(Timer).Text);
                Click(host, DeliverNow);
                Assert.False(wall.isReplacing);
                Assert.Equal(100f, wall.condition);
                Assert.True(host.Shown(Root + "Action Pane"));
                // The third start uses this same instant. The countdown would still have 41
                // seconds to run, so a whole wall there comes from the delivery and not from time
                // passing.
                now = host.Clock.UtcNow;
            }
            // Not saved after it came: it is still the new piece, and storing it lets the order go.
            using (var host = FarmFixture.Open(dataFolder: folder, beforeStart: ClockAt(now)))
            {
                var wall = AtFarmhouseWall(host);
                Assert.False(wall.isReplacing);
                Assert.Equal(100f, wall.condition);
                Click(host, Use);
                Click(host, Actions + "Save");
                // Looks through the stored keys by prefix, so a leftover order of some other piece
                // would fail the test too.
                Assert.DoesNotContain(host.Engine.Prefs.Keys, k => k.StartsWith(Properties.DeliveryPrefix, StringComparison.Ordinal));
                // The amount is still the one from the first run: neither the early delivery nor
                // the restarts charged again.
                Assert.Equal(cash, PlayerProfile.Instance!.profile.cash);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Covers the arrival found at load time, with no frame of the game running when the wait ends.
    /// </summary>
    [Fact]
    public void AnOrderWhoseTimePassedWhileAwayHasArrivedOnTheNextVisit()
    {
        var folder = TempFolder();
        try
        {
            DateTime ordered;
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                OrderWall(host, 150f);
                ordered = host.Clock.UtcNow;
            }
            // One second past the 150 ordered, the first moment at which the piece counts as
            // arrived.
            using (var host = FarmFixture.Open(dataFolder: folder, beforeStart: ClockAt(ordered + TimeSpan.FromSeconds(151))))
            {
                var wall = AtFarmhouseWall(host);
                Assert.False(wall.isReplacing);
                Assert.Equal(100f, wall.condition);
                // Condition alone could be restored without a new piece, so the mesh is compared
                // as well: it has to be the first variation.
                Assert.Same(wall.objectVariations[0], wall.GetComponent<Platform.Rendering.MeshFilter>()!.Mesh);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Counts exact matches of the warning. The test compares the count before and after a visit,
    /// since earlier rounds have left their own lines in the log.
    /// </summary>
    private static int Told(HeadlessHost host) =>
        host.Engine.Log.Recent.Count(l => l.Text == "Properties: Walls holds a replacement arrival that cannot be read; it is taken as no order.");

    [Fact]
    public void AGarbledStoredArrivalIsLoggedAndTakenAsNoOrder()
    {
        using var host = FarmFixture.Open();
        // The key is built from the wall's own suffix and holds for the later visits, because it
        // names the piece and not the loaded object.
        var key = Properties.DeliveryPrefix + PropertiesOf(host, "Farmhouse", "Walls").KeySuffix();
        // Four ways to be unreadable: text that is no date, a number in place of text, a date
        // without a time zone, and a well-formed date at the very end of the calendar.
        foreach (var write in new Action<Platform.Storage.Prefs>[]
        {
            p => p.SetString(key, "soon"),
            p => p.SetInt(key, 12),
            p => p.SetString(key, "2026-01-01T12:05:00"),
            p => p.SetString(key, "9999-12-31T23:59:59.0000000Z"),
        })
        {
            // Written while the farm is still open; the value is judged when the trip by the map
            // loads the wall again.
            write(host.Engine.Prefs);
            var told = Told(host);
            ByTheMap(host);
            var wall = AtFarmhouseWall(host);
            Assert.False(wall.isReplacing);
            Assert.True(wall.condition <= Properties.FirstStartMaximum, "the wall starts worn as it would without an order");
            // Exactly one more line: the bad value is reported on this visit, and not once per
            // frame.
            Assert.Equal(told + 1, Told(host));
        }
    }
}
