/*
 * Opens the repair scene and measures its panels before and after player actions: the repairs list
 * growing by a row, the part bar when a service starts, and the colour legend. RectOf supplies the
 * rectangles, and the tests compare them with each other more than with fixed numbers. The last
 * test reads label texts instead, switching the language through the settings dropdown while a
 * machine, and then a part, is named.
 */
using System.Numerics;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Machinery;

/// <summary>How the repair scene's panels sit as the player works: sized to what they hold, buttons that stay put.</summary>
public class RepairLayoutTests
{
    /// <summary>
    /// Forces a layout pass before reading, so the rectangle reflects changes made since the last
    /// one.
    /// </summary>
    private static Rect RectOf(Platform.Hosting.HeadlessHost host, string path)
    {
        Ui.ForceLayout(host.Engine);
        return host.Find<Widget>(path).ScreenRect;
    }

    [Fact]
    public void TheRepairsListIsAHeadingAloneUntilARepairRunsAndThenGrowsByARow()
    {
        using var host = RepairFixture.Open();
        host.Step();
        var empty = RectOf(host, "Repair UI/Repairs");
        Assert.True(empty.Height < 80f, $"an empty list is {empty.Height} high");

        host.TapPart(RepairFixture.CleanPart("Hood", 30f));
        host.Click(host.Find<Button>("Repair UI/Part Actions/Service Group/Service"));
        host.Step(2);
        var one = RectOf(host, "Repair UI/Repairs");
        // One row adds its own height plus one SpaceM gap; the last argument compares to one
        // decimal place.
        Assert.Equal(empty.Height + Scenes.RepairScenes.RowHeight + Theme.SpaceM, one.Height, 1);
        // The row fits inside the panel.
        var row = RepairFixture.Repairs.partsRepairInProgress.Single().GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(row.Y >= one.Y && row.Y + row.Height <= one.Y + one.Height, $"row {row} outside panel {one}");
    }

    [Fact]
    public void ThePartBarKeepsEachButtonsPlaceSoAClickOnServiceNeverLandsOnFinishNow()
    {
        using var host = RepairFixture.Open();
        host.TapPart(RepairFixture.CleanPart("Hood", 30f));
        var bar = RectOf(host, "Repair UI/Part Actions");
        var machineView = RectOf(host, "Repair UI/Part Actions/Machine View");
        var service = host.Find<Button>("Repair UI/Part Actions/Service Group/Service");
        var serviceAt = RectOf(host, "Repair UI/Part Actions/Service Group/Service");
        host.Click(service);
        host.Step(2);
        Assert.True(host.Shown("Repair UI/Part Actions/Finish Now"));
        // Only the left edge of the bar is held fixed, while Machine View must keep its whole
        // rectangle.
        Assert.Equal(bar.X, RectOf(host, "Repair UI/Part Actions").X);
        Assert.Equal(machineView, RectOf(host, "Repair UI/Part Actions/Machine View"));

        // A second click where Service was finds no button that spends money.
        var centre = new Vector2(serviceAt.X + serviceAt.Width / 2f, host.Input.ScreenSize.Y - (serviceAt.Y + serviceAt.Height / 2f));
        // The widget hit may be a child of a button, so its ancestors are checked by name too.
        // With no widget at the point the loop does not run, and the cash comparison below still
        // covers the tap.
        for (var t = Ui.WidgetAt(host.Engine, centre)?.Transform; t is not null; t = t.Parent)
            Assert.NotEqual("Finish Now", t.SceneObject.Name);
        var cash = RepairFixture.Profile.cash;
        host.Tap(centre);
        Assert.Equal(cash, RepairFixture.Profile.cash);
    }

    [Fact]
    public void DiagnoseAllShowsTheKeyToItsColours()
    {
        using var host = RepairFixture.Open();
        Assert.False(host.Shown("Repair UI/Legend"));
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Diagnose All"));
        host.Step(2);
        Assert.True(host.Shown("Repair UI/Legend"));
        Assert.Equal(PartProperty.GoodColour, host.Find<Image>("Repair UI/Legend/Swatch 1").Color);
        Assert.Equal("over 75%", host.Find<Label>("Repair UI/Legend/Row 1").Text);
        // The key sits clear of the bottom bar and the repairs list.
        var legend = RectOf(host, "Repair UI/Legend");
        // Two rectangles are clear of each other when their intersection has no width or no
        // height, so touching edges pass.
        foreach (var other in new[] { "Repair UI/Machine Actions", "Repair UI/Repairs" })
            Assert.True(legend.Intersect(RectOf(host, other)).Width <= 0f || legend.Intersect(RectOf(host, other)).Height <= 0f, other);
    }

    [Fact]
    public void TheMachinesNameAndTheRepairCountFollowANewLanguageAtOnce()
    {
        using var host = RepairFixture.Open();
        var name = host.Find<Label>("Repair UI/Info/Part Name");
        var count = host.Find<Label>("Repair UI/Repairs/Count");
        var (englishName, englishCount) = (name.Text, count.Text);
        host.Click(host.Find<Button>("HUD/Bar/Settings"));
        // Value 1 selects Russian and 0 English; the step after each change lets the labels catch
        // up before they are read.
        host.Engine.FindFirst<Game.UI.SettingsMenu>(includeInactive: true)!.ddLang!.Value = 1;
        host.Step();
        Assert.NotEqual(englishName, name.Text);
        // Any one Cyrillic letter is enough, so the test does not depend on the exact translation.
        Assert.Matches("[а-яА-Я]", name.Text);
        Assert.StartsWith(RepairManager.RussianDescription, count.Text);
        host.Click(host.Find<Button>("HUD/Settings Menu/Settings/Card/Done"));

        // With a part picked, the same label shows the part's name, so the switch back to English
        // checks that text as well. The settings menu is closed first because ScreenPointOf
        // accepts only points where the orbit field is the topmost widget.
        host.TapPart(RepairFixture.CleanPart("Hood", 40f));
        var partName = name.Text;
        host.Engine.FindFirst<Game.UI.SettingsMenu>(includeInactive: true)!.ddLang!.Value = 0;
        host.Step();
        Assert.NotEqual(partName, name.Text);
        Assert.StartsWith(RepairManager.EnglishDescription, count.Text);
    }
}
