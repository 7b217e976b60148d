using System.Numerics;
using Tillvale.Game.Fields;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Game.Fields.FarmCrop;
using static Tillvale.Game.Fields.FarmCrop.CropStages;

namespace Tillvale.Game.Tests.Fields;

public class FarmTutorialTests
{
    private const string Canvas = "Farm Tutorial";

    [Fact]
    public void TheFirstWorkingPaneStartsTheTutorialWhosePartsFollowThePracticePlots()
    {
        using var host = FieldFixture.Open(tutorialDone: false);
        FieldFixture.Repaired(host);
        FieldFixture.Economy.playerProfile.defaulfSeeds = 20;
        var tutorial = FarmTutorial.instance!;
        var tractor = FarmFixture.Manager.tractorPosition!;
        FieldFixture.OpenTractorPane(host);
        Assert.True(host.Shown(Canvas + "/Part 1"));
        Assert.Equal(PracticeCount, tutorial.field.Count);
        Assert.Same(FieldFixture.Field().blocks![0, 0], tutorial.field[0]);

        host.Click(host.Find<Button>(Canvas + "/Part 1/Start"));
        Assert.Equal(3, tutorial.tutorialStage);
        Assert.Equal(PlowerTag, tractor.SceneObject.GetComponent<AttachmentTrigger>()!.currentAttachment!.Tag);
        Assert.True(host.Shown("UIGroup/Drive Controls"));
        Assert.True(host.Shown(Canvas + "/Part 3"));

        // The player's passes, one part after another; the tutorial moves on when every plot is done.
        Work(host, tutorial, PlowerTag);
        Assert.Equal(4, tutorial.tutorialStage);
        Assert.True(host.Shown(Canvas + "/Part 4"));
        Assert.True(Vector2.Distance(new(tutorial.tractorPositions.X, tutorial.tractorPositions.Z), new(tractor.LocalPosition.X, tractor.LocalPosition.Z)) < 0.1f);
        host.Click(host.Find<Button>(Canvas + "/Part 4/Sow"));
        Assert.Equal(SeederTag, tractor.SceneObject.GetComponent<AttachmentTrigger>()!.currentAttachment!.Tag);
        Work(host, tutorial, SeederTag);
        Assert.Equal(8, tutorial.tutorialStage);
        Assert.True(host.Shown(Canvas + "/Part 5"));
        host.Click(host.Find<Button>(Canvas + "/Part 5/Spray"));
        Work(host, tutorial, SprayerTag);
        Assert.Equal(10, tutorial.tutorialStage);
        Assert.True(host.Shown(Canvas + "/Part 6"));
        host.Click(host.Find<Button>(Canvas + "/Part 6/Finish"));
        Assert.Equal(1, host.Engine.Prefs.GetInt(FarmTutorial.DoneKey));
        Assert.False(host.Find<Canvas>(Canvas).SceneObject.ActiveSelf);

        // Once done, a working pane no longer starts it.
        host.Click(host.Find<Button>("UIGroup/Drive Controls/Leave"));
        host.Step(10);
        FieldFixture.OpenTractorPane(host);
        Assert.False(host.Find<Canvas>(Canvas).SceneObject.ActiveSelf);
    }

    [Fact]
    public void GettingOutWhileThePloughingIsOpenSwapsItsDrivingTipForTheWayBackInAndGettingInBringsItBack()
    {
        using var host = FieldFixture.Open(tutorialDone: false);
        FieldFixture.Repaired(host);
        FieldFixture.OpenTractorPane(host);
        host.Click(host.Find<Button>(Canvas + "/Part 1/Start"));
        host.Step();
        Assert.True(host.Shown(Canvas + "/Part 3"));
        Assert.False(host.Shown(Canvas + "/Part 3 Out"));

        host.PressKey(Platform.Input.Key.Q);
        host.Step(2);
        Assert.False(host.Shown(Canvas + "/Part 3"), "the driving tip stayed up over the walking view");
        Assert.True(host.Shown(Canvas + "/Part 3 Out"));

        FieldFixture.OpenTractorPane(host);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        host.Step(2);
        Assert.True(host.Shown(Canvas + "/Part 3"));
        Assert.False(host.Shown(Canvas + "/Part 3 Out"));
        Assert.Equal(3, FarmTutorial.instance!.tutorialStage);

        // Skipping from the walking tip ends the tutorial as the driving tip's Skip does.
        host.PressKey(Platform.Input.Key.Q);
        host.Step(2);
        host.Click(host.Find<Button>(Canvas + "/Part 3 Out/Skip"));
        Assert.Equal(1, host.Engine.Prefs.GetInt(FarmTutorial.DoneKey));
        Assert.False(host.Find<Canvas>(Canvas).SceneObject.ActiveSelf);
    }

    private const int PracticeCount = Scenes.FarmScenes.PracticeColumns * Scenes.FarmScenes.PracticeRows;

    /// <summary>Brings a volume with the implement's tag through each practice plot in turn, as the mounted implement would.</summary>
    private static void Work(Platform.Hosting.HeadlessHost host, FarmTutorial tutorial, string tag)
    {
        var tool = host.Engine.Create("Tool");
        tool.Tag = tag;
        tool.AddComponent<Platform.Physics.RigidBody>().IsKinematic = true;
        var box = tool.AddComponent<Platform.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        foreach (var plot in tutorial.field.ToList())
        {
            tool.Transform.Position = plot.Transform.Position + new Vector3(0f, 0.3f, 0f);
            host.Step(2);
        }
        host.Engine.Destroy(tool);
        host.Step(3);
    }

    [Fact]
    public void AnEmptyPlotListAdvancesEachWatchedStageOnItsFirstFrameAndSkipStopsItForGood()
    {
        using var host = FieldFixture.Open(tutorialDone: false);
        var tutorial = FarmTutorial.instance!;
        tutorial.practiceField = null;
        var events = new List<string>();
        tutorial.endPart4.AddListener(() => events.Add("endPart4"));
        tutorial.endLastPart.AddListener(() => events.Add("endLastPart"));
        tutorial.StartPart3();
        host.Step();
        Assert.Equal(4, tutorial.tutorialStage);
        tutorial.StartPart6();
        host.Step();
        Assert.Equal(10, tutorial.tutorialStage);
        Assert.Equal(["endPart4", "endLastPart"], events);

        tutorial.SkipTutorial();
        Assert.Equal(1, host.Engine.Prefs.GetInt(FarmTutorial.DoneKey));
        FieldFixture.Repaired(host);
        FieldFixture.OpenTractorPane(host);
        Assert.False(host.Find<Canvas>(Canvas).SceneObject.ActiveSelf);
    }
}
