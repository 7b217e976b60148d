/*
 * Plays out what becomes of repairs and paint that were not saved when the player leaves the farm.
 * RepairAndPaint produces a changed wall through the real buttons, and the tests then leave by the
 * map button, by the main menu or by closing the host. AssertWorked and AssertWorn read the wall
 * again from the newly loaded farm, so they judge what was stored and not what was still in
 * memory. The restarts share one data folder between hosts.
 */
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

/// <summary>
/// A paint is passed about by one name, which serves both as the toggle's name in the paint shop
/// and as the paintName in the item database.
/// </summary>
public class UnsavedWorkTests
{
    private const string MapButton = "HUD/Bar/Back";
    private const string Question = Root + "Unsaved Work";
    private const string Note = Root + "Not Saved";
    /// <summary>
    /// The number of strokes rolled on per wall. AssertWorked multiplies it by the coverage of one
    /// stroke, so both sides change together.
    /// </summary>
    private const int Coats = 5;

    /// <summary>Walks up to a building's side wall, hammers it whole by taps and rolls a few strokes of a paint on by drags.</summary>
    private static Properties RepairAndPaint(HeadlessHost host, string building, string paint)
    {
        var (point, outward) = SideWall(host, building);
        StandFacing(host, point, outward, 3f);
        var wall = PropertiesOf(host, building, "Walls");
        // Use and the panes behind it act on the aimed piece, so the aim is checked before
        // anything is clicked.
        Assert.Same(wall.SceneObject, Collision(host).target);
        Click(host, Use);
        Click(host, Actions + "Repair");
        // Repairing ends by itself once the wall is whole. A tap adds 5, so 20 are enough even
        // from zero; the limit of 30 keeps a repair that does not end from looping for good.
        for (var taps = 0; Collision(host).isRepairing && taps < 30; taps++) TapView(host);
        Click(host, Actions + "Paint");
        host.Click(host.Find<Toggle>(PaintShop + "Paints/" + paint));
        Click(host, PaintShop + "Roll On");
        Strokes(host, Coats);
        Click(host, Root + "Painting/Stop");
        Assert.True(host.Shown(Root + "Action Pane"));
        Assert.True(wall.condition >= 100f && wall.GetBlendWeight() > 0f);
        return wall;
    }

    /// <summary>
    /// Single throws when no wall paint or more than one has the name, so a changed item list shows
    /// up here. It needs a running game, which fills the database.
    /// </summary>
    private static StructurePaint WallPaint(string name) =>
        ItemDatabase.instance!.structurePaints.Single(p => p.structure == StructurePaint.Structure.wall && p.paintName == name);

    /// <summary>
    /// The wall must be whole, carry the coverage of exactly the strokes made, and have the colour
    /// of its own paint. Coverage is compared to four decimals because it is added up in floats.
    /// </summary>
    private static void AssertWorked(HeadlessHost host, string building, string paint)
    {
        var wall = PropertiesOf(host, building, "Walls");
        var material = wall.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(wall.condition >= 100f, $"{building} is whole");
        Assert.Equal(Coats * CameraCollision.StrokeCoverage, wall.GetBlendWeight(), 4);
        Assert.Equal(WallPaint(paint).color, material.GetColor(Properties.BlendColour));
    }

    /// <summary>
    /// Worn means as on a first start: a condition no higher than the first start's maximum and no
    /// trace of paint.
    /// </summary>
    private static void AssertWorn(HeadlessHost host, string building)
    {
        var wall = PropertiesOf(host, building, "Walls");
        Assert.InRange(wall.condition, 0f, Properties.FirstStartMaximum);
        Assert.Equal(0f, wall.GetBlendWeight());
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "tillvale-unsaved-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The first value is the name of the answer's button on the question card, the second whether
    /// the work should be found again.
    /// </summary>
    [Theory]
    [InlineData("Save And Go", true)]
    [InlineData("Go Without Saving", false)]
    public void LeavingForTheMapWithAChangedPieceAsksFirstAndTheAnswerDecidesWhatTheNextVisitFinds(string answer, bool kept)
    {
        using var host = FarmFixture.Open();
        RepairAndPaint(host, "Barn", "red");

        // Close says the work is not stored yet; the bar's Map then asks instead of leaving.
        Click(host, Actions + "Close");
        Assert.True(host.Shown(Note));
        Assert.Contains("Not saved", host.Find<Label>(Note + "/Text").Text);
        Click(host, MapButton);
        // Five frames give a scene change that was wrongly begun the time to show before the farm
        // is checked.
        host.Step(5);
        Assert.True(host.Shown(Question));
        Assert.Equal(FarmFixture.FarmScenes[0], host.Engine.Scenes.Active.Name);

        Click(host, Question + "/Card/" + answer);
        host.WaitForScene(SceneNames.MapSelection);
        FarmFixture.Travel(host, 0);
        if (kept) AssertWorked(host, "Barn", "red");
        else AssertWorn(host, "Barn");
        // What is stored now has nothing left to ask about.
        Click(host, MapButton);
        // The scene is reached without clicking an answer, so a question raised here would make
        // this wait fail.
        host.WaitForScene(SceneNames.MapSelection);
    }

    /// <summary>
    /// Both ways of declining are tried in turn on the same wall, to show that the first leaves the
    /// second question intact.
    /// </summary>
    [Fact]
    public void StayAndEscapeKeepThePlayerOnTheFarmWithTheWorkStillUnsavedAndStillAskedAbout()
    {
        using var host = FarmFixture.Open();
        var wall = RepairAndPaint(host, "Barn", "red");
        Click(host, Actions + "Close");

        Click(host, MapButton);
        Click(host, Question + "/Card/Stay");
        Assert.False(host.Shown(Question));

        Click(host, MapButton);
        Assert.True(host.Shown(Question));
        host.PressKey(Key.Escape);
        // Pausing could follow a frame later than the closing of the question, so a few frames
        // pass before both are checked.
        host.Step(5);
        Assert.False(host.Shown(Question));
        Assert.False(host.Engine.IsPaused, "Escape answered the question and did not also pause");

        Assert.Equal(FarmFixture.FarmScenes[0], host.Engine.Scenes.Active.Name);
        // The wall found at the start can still be used, because the farm was not left and its
        // objects are the same.
        Assert.True(wall.unsaved && wall.condition >= 100f);
        Click(host, Root + "Menu Group/Main Menu");
        Assert.True(host.Shown(Question), "the main menu asks as the map does");
    }

    [Fact]
    public void SavedWorkLeavesWithoutAQuestionAndWalkingAwayFromUnsavedWorkSaysSo()
    {
        using var host = FarmFixture.Open();
        RepairAndPaint(host, "Barn", "red");

        // Turning away from the piece with its pane up shows the note once, not every frame.
        var (point, outward) = SideWall(host, "Barn");
        // The player stands 3 metres out from the wall, so a point 40 metres out lies behind him
        // and facing it turns him right round.
        Face(host, point + outward * 40f);
        Assert.True(host.Shown(Note));
        // Half a second beyond the note's time. A note raised again in each frame would still be
        // up.
        host.RunSeconds(UnsavedWork.NoteSeconds + 0.5f);
        Assert.False(host.Shown(Note));

        // Save works on the aimed piece, so the player has to face the wall again first.
        StandFacing(host, point, outward, 3f);
        Click(host, Actions + "Save");
        Click(host, Actions + "Close");
        Assert.False(host.Shown(Note));
        Click(host, MapButton);
        host.WaitForScene(SceneNames.MapSelection);
        FarmFixture.Travel(host, 0);
        AssertWorked(host, "Barn", "red");
    }

    [Fact]
    public void SaveAndGoStoresEachPieceWithItsOwnPaintAndQuittingStoresWhatIsLeft()
    {
        var folder = TempFolder();
        try
        {
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                // The two walls are worked on in the order written, and their key suffixes are
                // taken now, while the farm that holds them is still loaded.
                var keys = new[] { (RepairAndPaint(host, "Barn", "blue").KeySuffix(), "blue"), (RepairAndPaint(host, "Farmhouse", "red").KeySuffix(), "red") };
                Click(host, Actions + "Close");
                Click(host, Root + "Menu Group/Main Menu");
                // One answer has to store both walls, not just the farmhouse wall that was worked
                // on last.
                Click(host, Question + "/Card/Save And Go");
                host.WaitForScene(SceneNames.MainMenu);
                var prefs = host.Engine.Prefs;
                // The stored value is the paint's id. Different paints are used so that one wall's
                // paint written under both keys would be noticed.
                foreach (var (key, paint) in keys) Assert.Equal(WallPaint(paint).id, prefs.GetInt(Properties.TexturePrefix + key));
            }
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                AssertWorked(host, "Barn", "blue");
                AssertWorked(host, "Farmhouse", "red");
                // Closing the window has nobody to ask: the changed piece is stored with the rest of the farm.
                RepairAndPaint(host, "Tool Shed", "green");
            }
            // Nothing was saved by hand in the run before, so the green shed can only come from
            // what closing the host stored.
            using (var host = FarmFixture.Open(dataFolder: folder))
                AssertWorked(host, "Tool Shed", "green");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
