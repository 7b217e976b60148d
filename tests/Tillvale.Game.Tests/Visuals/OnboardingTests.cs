/*
 * Follows a new player from the welcome pages to the farm's guide, whose pages appear when a pane
 * is first shown and are remembered as read in the preferences. Some tests play the real scenes;
 * others build a bare scene with two empty panes through Fixture and open them with ShowPane, so
 * that the guide is tested alone. ToFirstPane brings the player to a pane on the real farm for the
 * tests about the tip beside it. A page's preference stays 0 while the page is merely shown and
 * becomes 1 once it is dismissed, and that difference runs through these tests.
 */
using System.Numerics;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Visuals;

public class OnboardingTests
{
    private const string Continue = "Main Menu/Menu/Continue";
    private const string FixtureScene = "Guide Fixture";

    [Fact]
    public void ANewGameMeetsTheStartTutorialOnTheMapFinishesOnTheFirstFarmAndThenContinueWorks()
    {
        using var host = GameHost.AtMainMenu();
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        Assert.True(host.Shown(OnboardingPath.Welcome));
        Assert.False(host.Shown("Farm Map"));
        // The first page has nothing before it, and Finish is kept for the last page, so the
        // player can neither go back nor leave early from here.
        Assert.False(host.Find<Button>(OnboardingPath.Welcome + "/Card/Back").Interactable);
        Assert.False(host.Shown(OnboardingPath.Welcome + "/Card/Finish"));
        var prefs = host.Engine.Prefs;
        // Starting a new game alone records no progress; the three values change only once the
        // tutorial is finished.
        Assert.Equal((0, 0, 0), (prefs.GetInt("Small Farmowner"), prefs.GetInt("Game played"), prefs.GetInt("FirstTimeInGame")));

        host.FinishStartTutorial();
        Assert.Equal((1, 1, 1), (prefs.GetInt("Small Farmowner"), prefs.GetInt("Game played"), prefs.GetInt("FirstTimeInGame")));
        // The first farm opens its guide at the start page, once.
        Assert.True(host.Shown(OnboardingPath.Guide + "/Card/" + Onboarding.StartPage));
        // Two separate records: the first says that the guide has opened on its own, the second
        // that the start page was read, which has not happened yet.
        Assert.Equal((1, 0), (prefs.GetInt("firstTimeTut"), prefs.GetInt(Onboarding.StartPage)));
        // Escape closes the guide as its button does, without pausing the farm, and the page counts as read.
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(OnboardingPath.Guide));
        Assert.Equal(1, prefs.GetInt(Onboarding.StartPage));
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        host.Click(host.Find<Button>("UIGroup/Menu Group/Main Menu"));
        host.WaitForScene(SceneNames.MainMenu);
        Assert.True(host.Find<Button>(Continue).Interactable);

        host.Click(host.Find<Button>(Continue));
        host.WaitForScene(SceneNames.MapSelection);
        Assert.False(host.Shown(OnboardingPath.Welcome));
        Assert.True(host.Shown("Farm Map"));
        host.Click(host.Find<Button>("Farm Map/Farms/Small Farm/Travel"));
        host.WaitForScene(SceneNames.Map01);
        // The start page was read on the first visit, so returning to the same farm opens no
        // guide.
        Assert.False(host.Shown(OnboardingPath.Guide));
    }

    [Fact]
    public void TheWelcomePagesTurnBackAndForth()
    {
        using var host = GameHost.AtMainMenu();
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        var card = OnboardingPath.Welcome + "/Card";
        host.Click(host.Find<Button>(card + "/Next"));
        host.Click(host.Find<Button>(card + "/Next"));
        // There are three pages: two clicks on Next lead from page 1 to page 3, where Next
        // disappears.
        Assert.Equal((false, true, false), (host.Shown(card + "/Page 1"), host.Shown(card + "/Page 3"), host.Shown(card + "/Next")));
        host.Click(host.Find<Button>(card + "/Back"));
        Assert.True(host.Shown(card + "/Page 2"));
        Assert.True(host.Shown(card + "/Next"));
        Assert.Equal(SceneNames.MapSelection, host.Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// Builds the scene for the guide alone. Both panes are switched off before the guide is
    /// attached, so that their pages wait for ShowPane and only the start page opens by itself.
    /// </summary>
    private static IEnumerable<float> GuideFixture(Engine engine)
    {
        var panes = Widgets.Canvas(engine, "Panes");
        var sale = Widgets.Rect(panes.Transform, "Sale Pane").SceneObject;
        var repair = Widgets.Rect(panes.Transform, "Repair Pane").SceneObject;
        sale.SetActive(false);
        repair.SetActive(false);
        Onboarding.AddTo(engine, sale, repair);
        yield return 1f;
    }

    /// <summary>
    /// Hosts given the same folder share their stored preferences, which lets a test imitate a
    /// second run of the game. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Fixture(string? folder = null)
    {
        var host = new HeadlessHost(e => e.Scenes.Register(FixtureScene, GuideFixture), folder);
        host.LoadScene(FixtureScene);
        return host;
    }

    private static void ShowPane(HeadlessHost host, string pane)
    {
        var o = host.Find<RectTransform>("Panes/" + pane).SceneObject;
        // Switching off first makes the next line a real change even if the pane is already
        // active; otherwise showing it a second time would trigger nothing.
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
    }

    [Fact]
    public void APageShownASecondTimeHidesItselfAndTheWindowAtOnce()
    {
        using var host = Fixture();
        // The start page opens with the scene and has to be closed before a pane's page can be
        // looked at.
        host.CloseGuide();
        ShowPane(host, "Sale Pane");
        Assert.True(host.Shown(OnboardingPath.Guide + "/Card/" + Onboarding.SalePage));
        Assert.Equal(0, host.Engine.Prefs.GetInt(Onboarding.SalePage));
        host.CloseGuide();
        Assert.Equal(1, host.Engine.Prefs.GetInt(Onboarding.SalePage));
        // The pane is shown again with its page already read: the window must not stay open empty,
        // and the page object itself must be off, not just hidden by its parent.
        ShowPane(host, "Sale Pane");
        Assert.False(host.Shown(OnboardingPath.Guide));
        Assert.False(host.Find<RectTransform>(OnboardingPath.Guide + "/Card/" + Onboarding.SalePage).SceneObject.ActiveSelf);
        // Only the sale page was read, so the repair page must still open the window.
        ShowPane(host, "Repair Pane");
        Assert.True(host.Shown(OnboardingPath.Guide + "/Card/" + Onboarding.RepairPage));
    }

    [Fact]
    public void TwoPagesWithOneNameShareOneKey()
    {
        using var host = Fixture();
        host.CloseGuide();
        // A page is remembered under the name of its object. Giving the repair page the sale
        // page's name makes them share one record, so reading one marks the other as read too.
        TutorialManager.instance!.repairTut!.Name = Onboarding.SalePage;
        ShowPane(host, "Sale Pane");
        host.Click(host.Find<Button>(OnboardingPath.Guide + "/Card/" + Onboarding.SalePage + "/Got It"));
        ShowPane(host, "Repair Pane");
        Assert.False(host.Shown(OnboardingPath.Guide));
        Assert.False(TutorialManager.instance!.repairTut!.ActiveSelf);
    }

    [Fact]
    public void TheWindowOpensOnTheFirstRunOnlyEvenIfClosedAtOnceAndASecondManagerRemovesItself()
    {
        // A folder with a unique name keeps the stored values of this test apart from those of
        // other runs.
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Fixture(folder))
            {
                Assert.True(host.Shown(OnboardingPath.Guide + "/Card/" + Onboarding.StartPage));
                host.CloseGuide();
                // Loading the scene again in the same run must not open the guide, although its
                // page was closed at once.
                host.LoadScene(FixtureScene);
                Assert.False(host.Shown(OnboardingPath.Guide));
                var first = TutorialManager.instance;
                // The manager is a single shared instance: a later one has to remove its own
                // object and leave the first in place.
                host.Engine.Create("Second").AddComponent<TutorialManager>();
                host.Step();
                Assert.Same(first, TutorialManager.instance);
                Assert.Null(host.Engine.Find("Second"));
            }
            // The first host is disposed by now, so this one can know about the earlier run only
            // from what the folder holds.
            using (var host = Fixture(folder))
                Assert.False(host.Shown(OnboardingPath.Guide));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void FirstTimeTutorialRaisesItsEventEachTimeItsObjectIsShown()
    {
        using var host = new HeadlessHost();
        var pane = host.Engine.Create("Pane");
        var trigger = pane.AddComponent<FirstTimeTutorial>();
        var raised = 0;
        trigger.customEvent.AddListener(() => raised++);
        // One step lets the component start before the two rounds of hiding and showing, which
        // alone account for the expected count of 2.
        host.Step();
        for (var i = 0; i < 2; i++)
        {
            pane.SetActive(false);
            pane.SetActive(true);
        }
        Assert.Equal(2, raised);
    }

    /// <summary>Walks up to the barn's side wall or the first farm's tin pile and presses Use, which opens its pane.</summary>
    private static (HeadlessHost Host, string Pane, string Page, string Act) ToFirstPane(bool junk, bool firstVisit = false)
    {
        var host = FarmFixture.Open(junk ? 1 : 0, beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, firstVisit ? 0 : 1));
        if (junk)
        {
            var tin = host.Engine.AllObjects(includeInactive: true).Single(o => o.Name == "Tin Pile" && o.GetComponent<ObjectSale>() is not null);
            var at = tin.Transform.Position + new Vector3(0f, 0.3f, 0f);
            // The direction runs level from the pile towards the middle of the map: a pile at (3,
            // 0, 4) gives (-0.6, 0, -0.8). It has no meaning for a pile exactly at the origin.
            StandFacing(host, at, Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z)), 3f);
        }
        else
        {
            var (point, outward) = SideWall(host, "Barn");
            StandFacing(host, point, outward, 3f);
        }
        // On a first visit the start page is open over the farm, so Use is given by its key
        // instead of a click on the button.
        if (firstVisit) host.PressKey(Key.E);
        else Click(host, Use);
        // The names returned belong together: the pane, the guide page it brings and the button
        // that acts in it. The caller must dispose the host.
        return junk
            ? (host, Root + "Sale Pane", Onboarding.SalePage, Root + "Sale Pane/Sell")
            : (host, Root + "Action Pane", Onboarding.RepairPage, Actions + "Repair");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstWorkPaneBringsItsPageAsATipClearOfTheButtonsItTalksAboutAndActingClosesIt(bool junk)
    {
        var (host, pane, page, act) = ToFirstPane(junk);
        using (host)
        {
            Assert.True(host.Shown(pane));
            Assert.True(host.Shown($"{OnboardingPath.Guide}/Card/{page}"));
            // Showing the page does not count as reading it.
            Assert.Equal(0, host.Engine.Prefs.GetInt(page));
            Ui.ForceLayout(host.Engine);
            var card = host.Find<RectTransform>(OnboardingPath.Guide + "/Card").ScreenRect;
            foreach (var other in new[] { pane, Root + "Status Pane" })
            {
                var overlap = card.Intersect(host.Find<RectTransform>(other).ScreenRect);
                // Two rectangles overlap only when their intersection has both width and height,
                // so panels that merely touch are accepted.
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"the guide {card} covers {other}");
            }
            var scrim = host.Find<Image>(OnboardingPath.Guide);
            // As a tip the guide's background is transparent and lets clicks through; otherwise
            // the pane's buttons could not be used while it shows.
            Assert.Equal((0f, false), (scrim.Color.A, scrim.RaycastTarget));

            // The player reads it and clicks the pane's button at once; the tip goes with its pane.
            var cash = PlayerProfile.Instance!.profile.cash;
            Click(host, act);
            Assert.False(host.Shown(pane));
            Assert.False(host.Shown(OnboardingPath.Guide));
            // Selling the pile adds 35 to the cash noted before the click; acting on the wall
            // opens the repair pane instead.
            if (junk) Assert.Equal(cash + 35f, PlayerProfile.Instance!.profile.cash);
            else Assert.True(host.Shown(Root + "Repair Pane"));
            // Once closed, the window is a window of its own again.
            Assert.Equal((Theme.Scrim, true), (scrim.Color, scrim.RaycastTarget));
            // The page went away with its pane and was never dismissed, so it is still unread and
            // will come again.
            Assert.Equal(0, host.Engine.Prefs.GetInt(page));
        }
    }

    [Fact]
    public void UnderTheTipOverAPaneThePlayerStillWalks()
    {
        var (host, _, page, _) = ToFirstPane(junk: false);
        using (host)
        {
            Assert.True(host.Shown($"{OnboardingPath.Guide}/Card/{page}"));
            var start = FarmFixture.Player(host).Transform.Position;
            host.Input.PressKey(Key.S);
            host.Step(30);
            host.Input.ReleaseKey(Key.S);
            // Half a unit over 30 frames is enough to tell a real walk from the player merely
            // settling in place.
            Assert.True(Vector3.Distance(start, FarmFixture.Player(host).Transform.Position) > 0.5f, "the tip stopped the walk");
        }
    }

    /// <summary>
    /// Separates two ways for a page to go: closed along with its pane it stays unread and returns,
    /// while dismissed with its own button it is recorded and stays away.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APageClosedUnreadWithItsPaneComesAgainAndOnceDismissedNeverAgain(bool junk)
    {
        var (host, pane, page, _) = ToFirstPane(junk);
        using (host)
        {
            var tip = $"{OnboardingPath.Guide}/Card/{page}";
            var close = junk ? Root + "Sale Pane/Close" : Actions + "Close";
            // Use again before reading it, then the pane closed under it: the page is not lost.
            host.PressKey(Key.E);
            Assert.True(host.Shown(pane) && host.Shown(tip));
            Click(host, close);
            Assert.False(host.Shown(OnboardingPath.Guide));
            Click(host, Use);
            Assert.True(host.Shown(pane) && host.Shown(tip));
            Assert.Equal(0, host.Engine.Prefs.GetInt(page));

            // From here on the page is dismissed properly; the pane must stay open, because
            // closing a tip is not closing what it explains.
            host.CloseGuide();
            Assert.Equal(1, host.Engine.Prefs.GetInt(page));
            Assert.True(host.Shown(pane));
            Click(host, close);
            Click(host, Use);
            Assert.True(host.Shown(pane));
            Assert.False(host.Shown(OnboardingPath.Guide));
            // The sale pane has no further step, while the wall's pane can also be left for the
            // repair pane and come back to. That return shows it again and must not bring the page
            // either.
            if (junk) return;
            Click(host, Actions + "Repair");
            Click(host, Root + "Repair Pane/Done");
            Assert.True(host.Shown(pane));
            Assert.False(host.Shown(OnboardingPath.Guide));
        }
    }

    /// <summary>
    /// The start page fills the role of a window in front: Use must neither open the pane nor mark
    /// its page as read, so nothing is lost when the player tries again later.
    /// </summary>
    [Fact]
    public void UseBehindTheStartPageOpensNothingAndThePaneBringsItsPageOnceTheStartPageIsRead()
    {
        var (host, pane, page, _) = ToFirstPane(junk: false, firstVisit: true);
        using (host)
        {
            Assert.False(host.Shown(pane));
            Assert.True(host.Shown($"{OnboardingPath.Guide}/Card/{Onboarding.StartPage}"));
            Assert.Equal(0, host.Engine.Prefs.GetInt(page));
            host.CloseGuide();
            Click(host, Use);
            Assert.True(host.Shown(pane));
            Assert.True(host.Shown($"{OnboardingPath.Guide}/Card/{page}"));
            // The guide changes its role here, from a window that blocks the farm to a tip that
            // lets clicks pass to the pane.
            Assert.False(host.Find<Image>(OnboardingPath.Guide).RaycastTarget);
        }
    }
}
