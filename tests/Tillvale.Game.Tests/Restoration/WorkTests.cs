/*
 * Works on the barn wall with hammer, paint and replacement through the farm's buttons, and checks
 * the rules the panes keep while doing so. AtBarnWall opens a farm and puts the player in front of
 * the wall; a test then sets the condition it needs, steps a few frames so that the buttons
 * follow, and clicks its way in from Use. The host, the wall and the player's CameraCollision are
 * shared through the returned tuple, so results can be read from the piece, the aiming component
 * or the screen.
 */
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Services;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

public class WorkTests
{
    /// <summary>
    /// The host is handed over open: the caller owns it and disposes it, which the tests do with a
    /// using block around their work.
    /// </summary>
    private static (HeadlessHost Host, Properties Wall, CameraCollision Collision) AtBarnWall()
    {
        var host = FarmFixture.Open();
        var (point, outward) = SideWall(host, "Barn");
        StandFacing(host, point, outward, 3f);
        return (host, PropertiesOf(host, "Barn", "Walls"), Collision(host));
    }

    /// <summary>
    /// Repairing is open below 100, repainting at 99.5 and 100 but not at 49.9, and replacing at
    /// 49.9 but not at 99.5.
    /// </summary>
    [Fact]
    public void TheActionButtonsFollowTheAimedConditionAndTwentyTapsFromNothingMakeItWhole()
    {
        var (host, wall, collision) = AtBarnWall();
        using (host)
        {
            Click(host, Use);
            foreach (var (condition, repair, repaint, replace) in new[] { (99.5f, true, true, false), (100f, false, true, false), (49.9f, true, false, true) })
            {
                wall.condition = condition;
                // The buttons are refreshed by the running frames and not by the assignment, so
                // they would still show the previous case without this.
                host.Step(2);
                Assert.Equal((repair, repaint, replace), (collision.repairBtn!.Interactable, collision.repaintBtn!.Interactable, collision.replaceBtn!.Interactable));
            }
            // Left from the last case, 49.9, which the bar writes with two decimals.
            Assert.Equal("49.90%", collision.conditionBarText!.Text);

            wall.SetCondition(0f, false);
            Click(host, Actions + "Repair");
            // One tap short of whole: 19 taps of 5 make 95, and the repair must still be going on.
            for (var i = 0; i < 19; i++) TapView(host);
            Assert.True(collision.isRepairing);
            Assert.Equal(95f, wall.condition);
            // A click on the pane's own button is not a hammer blow.
            Click(host, Root + "Repair Pane/Done");
            Assert.Equal(95f, wall.condition);
            // Leaving the repair kept its progress, so a single tap after coming back adds the
            // last 5. Reaching 100 ends the repair, puts the hammer away and brings the action
            // pane back with no further click.
            Click(host, Actions + "Repair");
            TapView(host);
            Assert.Equal(100f, wall.condition);
            Assert.False(collision.isRepairing);
            Assert.False(collision.hammer!.SceneObject.ActiveSelf);
            Assert.True(host.Shown(Root + "Action Pane"));
        }
    }

    [Fact]
    public void RunningOutOfPaintMidCoatKeepsTheLastStrokeTheSamePaintGoesOnAndAnotherStartsAgain()
    {
        var (host, wall, collision) = AtBarnWall();
        using (host)
        {
            var profile = PlayerProfile.Instance!.profile;
            // Enough for a little over twenty strokes, so the paint runs out in the middle of the
            // coat.
            profile.bluePaint = 3f;
            // Painting is closed to a badly worn wall, so the wall is made whole first.
            wall.condition = 100f;
            host.Step(2);
            Click(host, Use);
            Click(host, Actions + "Paint");
            host.Click(host.Find<Toggle>(PaintShop + "Paints/blue"));
            Click(host, PaintShop + "Roll On");
            var before = 0f;
            // Rolls until the game itself leaves painting. The limit of 200 is far above what the
            // paint allows and just keeps a failure from running on.
            for (var strokes = 0; collision.repaintMode && strokes < 200; strokes++)
            {
                // Holds the coverage from before the stroke being made; after the loop it is the
                // value before the last one.
                before = wall.GetBlendWeight();
                Strokes(host, 1);
            }
            Assert.False(collision.repaintMode);
            Assert.True(profile.bluePaint < 1f);
            Assert.InRange(wall.GetBlendWeight(), 0.2f, 0.23f);
            // A stroke covers 0.01. The stroke that used up the paint is counted in full, not
            // dropped.
            Assert.Equal(before + 0.01f, wall.GetBlendWeight(), 4);
            Assert.True(host.Shown(Root + "Action Pane"));
            var warning = Game.Economy.EconomicManager.instance!.noPaintWindow!;
            Assert.True(warning.ActiveInHierarchy);
            // The warning is closed by its own button, as the player would, before the panes are
            // used again.
            host.Click(warning.Transform.Find("Card")!.Find("Close")!.SceneObject.GetComponent<Button>()!);
            var coat = wall.GetBlendWeight();

            profile.bluePaint = 20f;
            Click(host, Actions + "Paint");
            host.Click(host.Find<Toggle>(PaintShop + "Paints/blue"));
            Click(host, PaintShop + "Roll On");
            // Choosing the same paint again goes on from the old coat, so the coverage must be
            // unchanged before any new stroke.
            Assert.Equal(coat, wall.GetBlendWeight());
            Strokes(host, 5);
            // Five strokes of 0.01 on top of the kept coat.
            Assert.Equal(coat + 0.05f, wall.GetBlendWeight(), 3);

            Click(host, Root + "Painting/Stop");
            Click(host, Actions + "Paint");
            host.Click(host.Find<Toggle>(PaintShop + "Paints/white"));
            Click(host, PaintShop + "Roll On");
            // Another paint drops the old coverage as soon as rolling starts, with no stroke made
            // yet.
            Assert.Equal(0f, wall.GetBlendWeight());
        }
    }

    [Fact]
    public void AReplacementArrivesOnTheWallClockAfterItsWaitAndTheInstantDeliveryBringsItAtOnce()
    {
        var (host, wall, collision) = AtBarnWall();
        using (host)
        {
            var profile = PlayerProfile.Instance!.profile;
            wall.SetCondition(30f, false);
            // Set before the pane is opened, which shows it: 150 seconds read as 00:02:30.
            wall.replacementDeliveryTime = 150f;
            host.Step(2);
            Click(host, Use);
            Click(host, Actions + "Replace");
            Assert.Equal("Delivery Time: 00:02:30", host.Find<Label>(Root + "Replace Pane/Delivery").Text);
            var cash = profile.cash;
            Click(host, Root + "Replace Pane/Buy/Order");
            Assert.Equal(cash - wall.replacementPrice, profile.cash);
            Assert.True(wall.isReplacing && host.Shown(Root + "Replace Pane/On Its Way"));
            host.Step();
            // At a condition of 30 the wall could otherwise be repaired, so it is the order on its
            // way that closes the button.
            Assert.False(collision.repairBtn!.Interactable);

            // Few frames over a long wait: it arrives at 151 s of wall clock, not before.
            host.Clock.Advance(TimeSpan.FromSeconds(150));
            host.Step(3);
            Assert.True(wall.isReplacing);
            // The wait of 150 seconds is over at second 151, so one second remains although the
            // full wait has gone by.
            Assert.Equal("00:00:01", host.Find<Label>(Root + "Replace Pane/On Its Way/Timer").Text);
            host.Clock.Advance(TimeSpan.FromSeconds(1));
            host.Step(2);
            Assert.False(wall.isReplacing);
            Assert.Equal(100f, wall.condition);
            Assert.True(host.Shown(Root + "Action Pane"));

            // Worn down again to allow a second order on the same wall.
            wall.SetCondition(10f, false);
            host.Step(2);
            Click(host, Actions + "Replace");
            Click(host, Root + "Replace Pane/Buy/Order");
            Assert.True(wall.isReplacing);
            // The clock has not been advanced since the second order, so the arrival is the
            // button's doing.
            Click(host, Root + "Replace Pane/On Its Way/Deliver Now");
            Assert.False(wall.isReplacing);
            Assert.Equal(100f, wall.condition);
        }
    }

    [Fact]
    public void WhilePaintingTheCoverageReadsClearOfTheHintAndTheStopButtonAtEverySizeAndLanguage()
    {
        var (host, wall, _) = AtBarnWall();
        using (host)
        {
            wall.condition = 100f;
            host.Step(2);
            Click(host, Use);
            Click(host, Actions + "Paint");
            Click(host, PaintShop + "Roll On");
            var coverage = host.Find<Label>(Root + "Painting/Coverage");
            var hint = host.Find<Label>(Root + "Painting/Hint");
            var stop = host.Find<Button>(Root + "Painting/Stop");
            // Two languages at four window sizes give eight layouts, as the length of the text and
            // the room for it change separately.
            foreach (var language in new[] { "en", "ru" })
            foreach (var size in new[] { new System.Numerics.Vector2(1280, 720), new(800, 450), new(1024, 768), new(1920, 1080) })
            {
                host.Engine.Localization.CurrentLanguage = language;
                host.Input.ScreenSize = size;
                host.Step(2);
                // The rectangles are read straight after this, so the layout must already match
                // the new language and size.
                Ui.ForceLayout(host.Engine);
                Assert.StartsWith(host.Engine.Localization.Translate("paint-covered") + " ", coverage.Text);
                // An overlap of no width means that the text lies beside the button; for the hint
                // below, no height means that it lies above or under it.
                Assert.True(coverage.ScreenRect.Intersect(stop.ScreenRect).Width <= 0f, $"{language} {size}: Covered under Stop");
                Assert.True(coverage.ScreenRect.Intersect(hint.ScreenRect).Height <= 0f, $"{language} {size}: Covered over the hint");
                // An empty rectangle would pass both overlap checks, so the label must have a
                // width, and its text must fit the width it was given.
                Assert.True(coverage.ScreenRect.Width > 0f && coverage.PreferredWidth() <= coverage.RectTransform.SizeDelta.X, $"{language} {size}: Covered cut");
            }
        }
    }

    [Fact]
    public void ThePaintShopListsThePiecesOwnPaintsOnceAtEachOpening()
    {
        var (host, wall, _) = AtBarnWall();
        using (host)
        {
            wall.condition = 100f;
            host.Step(2);
            Click(host, Use);
            Click(host, Actions + "Paint");
            // Back and a second opening are the point of the test: tiles added to those of the
            // first opening would appear twice in the list.
            Click(host, PaintShop + "Back");
            Click(host, Actions + "Paint");
            host.Step();
            var tiles = host.Engine.Find("UIGroup")!.Transform.Find("Paint Shop")!.Find("Paints")!.Children;
            Assert.Equal(["red", "blue", "white", "green"], tiles.Select(t => t.SceneObject.Name));
            // A paint's id is its place in the list, so an id can be used directly as an index.
            // Reordering the list without changing the ids breaks this.
            Assert.All(ItemDatabase.instance!.structurePaints, p => Assert.Same(p, ItemDatabase.instance.structurePaints[p.id]));
        }
    }

    [Fact]
    public void AReplaceOrSkipWithoutARestorableTargetIsLoggedAndTheGameGoesOn()
    {
        var (host, _, collision) = AtBarnWall();
        using (host)
        {
            var cash = PlayerProfile.Instance!.profile.cash;
            // The ground is put in as target by hand, since the panes would not offer a
            // replacement for it.
            collision.target = host.Engine.Find("Ground");
            collision.Replace();
            collision.ReplaceObject();
            Assert.Equal(cash, PlayerProfile.Instance.profile.cash);
            // Two lines, one from each call, and no money taken by either.
            Assert.Equal(2, host.Engine.Log.Recent.Count(l => l.Text == "The target Ground has no \" \""));
            // Runs on with the odd target still set, to show that the frame updates cope with it
            // as well.
            host.Step(5);

            // An instant delivery asked for where there is no first-person work changes nothing.
            host.Click(host.Find<Button>("HUD/Bar/Back"));
            host.WaitForScene(SceneNames.MapSelection);
            // On the map there is no player standing before a piece; the call must leave the scene
            // as it is.
            ShortcutService.Instance!.CallInstantDelivery();
            host.Step(2);
            Assert.Equal(SceneNames.MapSelection, host.Engine.Scenes.ActiveName);
        }
    }
}
