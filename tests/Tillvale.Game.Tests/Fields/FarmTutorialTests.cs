/*
 * Plays the farm tutorial headless, through its buttons, keys and the practice plots, and checks
 * the stage number, the card on show and the stored done key. A working tractor pane starts it;
 * each pass of ploughing, sowing and spraying then waits for the practice plots before the next
 * card comes up. Work stands in for driving: it carries a tagged trigger volume over the plots and
 * leaves a few frames for the tutorial to react. The tractor has to be repaired before its pane
 * can start the tutorial, and the passes must keep their order. The last test calls the parts
 * directly and has no plots at all.
 */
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
        // Set in the tests that go on to sow; the one that stops at ploughing does without it.
        FieldFixture.Economy.playerProfile.defaulfSeeds = 20;
        var tutorial = FarmTutorial.instance!;
        var tractor = FarmFixture.Manager.tractorPosition!;
        FieldFixture.OpenTractorPane(host);
        Assert.True(host.Shown(Canvas + "/Part 1"));
        Assert.Equal(PracticeCount, tutorial.field.Count);
        // The same object, not an equal one: practice is done on the field's own plots, beginning
        // at its first, so the passes change the real field.
        Assert.Same(FieldFixture.Field().blocks![0, 0], tutorial.field[0]);

        host.Click(host.Find<Button>(Canvas + "/Part 1/Start"));
        // Start goes straight to stage 3 with the plough mounted and the driving controls up, so
        // the pane's Drive button is not clicked here.
        Assert.Equal(3, tutorial.tutorialStage);
        Assert.Equal(PlowerTag, tractor.SceneObject.GetComponent<AttachmentTrigger>()!.currentAttachment!.Tag);
        Assert.True(host.Shown("UIGroup/Drive Controls"));
        Assert.True(host.Shown(Canvas + "/Part 3"));

        // The player's passes, one part after another; the tutorial moves on when every plot is done.
        Work(host, tutorial, PlowerTag);
        Assert.Equal(4, tutorial.tutorialStage);
        Assert.True(host.Shown(Canvas + "/Part 4"));
        // The tutorial has noted where the tractor stands. The comparison uses the local position
        // on X and Z, so a difference in height does not count.
        Assert.True(Vector2.Distance(new(tutorial.tractorPositions.X, tutorial.tractorPositions.Z), new(tractor.LocalPosition.X, tractor.LocalPosition.Z)) < 0.1f);
        host.Click(host.Find<Button>(Canvas + "/Part 4/Sow"));
        Assert.Equal(SeederTag, tractor.SceneObject.GetComponent<AttachmentTrigger>()!.currentAttachment!.Tag);
        Work(host, tutorial, SeederTag);
        // Stage and card numbers part here: sowing ends at stage 8 with Part 5 on show, and
        // spraying ends at stage 10 with Part 6.
        Assert.Equal(8, tutorial.tutorialStage);
        Assert.True(host.Shown(Canvas + "/Part 5"));
        host.Click(host.Find<Button>(Canvas + "/Part 5/Spray"));
        Work(host, tutorial, SprayerTag);
        Assert.Equal(10, tutorial.tutorialStage);
        Assert.True(host.Shown(Canvas + "/Part 6"));
        host.Click(host.Find<Button>(Canvas + "/Part 6/Finish"));
        Assert.Equal(1, host.Engine.Prefs.GetInt(FarmTutorial.DoneKey));
        // Checks the canvas object's own switch, so the whole tutorial is off and not just its
        // last card.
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

        // Q gets the player out of the tractor while ploughing is still unfinished.
        host.PressKey(Platform.Input.Key.Q);
        host.Step(2);
        Assert.False(host.Shown(Canvas + "/Part 3"), "the driving tip stayed up over the walking view");
        Assert.True(host.Shown(Canvas + "/Part 3 Out"));

        FieldFixture.OpenTractorPane(host);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        host.Step(2);
        Assert.True(host.Shown(Canvas + "/Part 3"));
        Assert.False(host.Shown(Canvas + "/Part 3 Out"));
        // The trip on foot changes only the tip: the stage is still 3, so ploughing goes on from
        // where it stood.
        Assert.Equal(3, FarmTutorial.instance!.tutorialStage);

        // Skipping from the walking tip ends the tutorial as the driving tip's Skip does.
        host.PressKey(Platform.Input.Key.Q);
        host.Step(2);
        host.Click(host.Find<Button>(Canvas + "/Part 3 Out/Skip"));
        Assert.Equal(1, host.Engine.Prefs.GetInt(FarmTutorial.DoneKey));
        Assert.False(host.Find<Canvas>(Canvas).SceneObject.ActiveSelf);
    }

    [Fact]
    public void APlayerWhoChoseRussianReadsEveryCardInRussianAndEnglishComesBackAtOnce()
    {
        using var host = FieldFixture.Open(tutorialDone: false);
        FieldFixture.Repaired(host);
        FieldFixture.Economy.playerProfile.defaulfSeeds = 20;
        UI.NameTranslationTests.ChooseLanguage(host, UI.NameTranslationTests.Russian);
        var tutorial = FarmTutorial.instance!;
        FieldFixture.OpenTractorPane(host);
        host.Step();
        AssertCardsReadInRussian(host, "Part 1");

        host.Click(host.Find<Button>(Canvas + "/Part 1/Start"));
        host.Step();
        AssertCardsReadInRussian(host, "Part 3");
        // A detour on foot, since the walking tip's card appears only while the player is out of
        // the tractor during ploughing.
        host.PressKey(Platform.Input.Key.Q);
        host.Step(2);
        AssertCardsReadInRussian(host, "Part 3 Out");
        FieldFixture.OpenTractorPane(host);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        host.Step(2);

        Work(host, tutorial, PlowerTag);
        AssertCardsReadInRussian(host, "Part 4");
        host.Click(host.Find<Button>(Canvas + "/Part 4/Sow"));
        Work(host, tutorial, SeederTag);
        AssertCardsReadInRussian(host, "Part 5");
        host.Click(host.Find<Button>(Canvas + "/Part 5/Spray"));
        Work(host, tutorial, SprayerTag);
        AssertCardsReadInRussian(host, "Part 6");

        // Switching back while a card is up changes it at once, to the English text as it always read.
        UI.NameTranslationTests.ChooseLanguage(host, 0);
        host.Step();
        Assert.Equal("Well done. Each spraying grows the crop a stage; ripe plots are harvested with the harvester's header.",
            host.Find<Label>(Canvas + "/Part 6/Text").Text);
        Assert.Equal("Finish", Game.UI.Screens.Caption(host.Find<Button>(Canvas + "/Part 6/Finish")).Text);
    }

    /// <summary>Only <paramref name="card"/> is up, and every text on the tutorial's canvas comes from the table and reads in Russian.</summary>
    private static void AssertCardsReadInRussian(Platform.Hosting.HeadlessHost host, string card)
    {
        Assert.True(host.Shown(Canvas + "/" + card), $"'{card}' is not shown");
        var canvas = host.Find<Canvas>(Canvas).SceneObject;
        // Hidden cards and blank labels are left out, as a blank one could never match the
        // Cyrillic check.
        var shown = canvas.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        // Without this, a canvas with no text on show would pass, as the loop would check nothing.
        Assert.NotEmpty(shown);
        foreach (var label in shown)
        {
            Assert.True(label.Term.Length > 0, $"'{label.Text}' is not from the localization table");
            // One Cyrillic letter is enough here, so the next line looks for English left in a
            // mixed text: "Нажмите Start" passes this check and fails that one.
            Assert.Matches("[а-яА-ЯёЁ]", label.Text);
            Assert.DoesNotMatch("\\b(the|and|to|Skip|Start|Sow|Spray|Finish)\\b", label.Text);
        }
    }

    /// <summary>
    /// Taken from the scene's own constants, so the expected count follows a change in the size of
    /// the practice patch.
    /// </summary>
    private const int PracticeCount = Scenes.FarmScenes.PracticeColumns * Scenes.FarmScenes.PracticeRows;

    /// <summary>Brings a volume with the implement's tag through each practice plot in turn, as the mounted implement would.</summary>
    private static void Work(Platform.Hosting.HeadlessHost host, FarmTutorial tutorial, string tag)
    {
        var tool = host.Engine.Create("Tool");
        tool.Tag = tag;
        // Kinematic, so the volume stays where the loop puts it and does not fall or get pushed.
        tool.AddComponent<Platform.Physics.RigidBody>().IsKinematic = true;
        var box = tool.AddComponent<Platform.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        // Walks a copy, so the loop holds even if the tutorial changes its list as plots are
        // finished.
        foreach (var plot in tutorial.field.ToList())
        {
            // The box is 0.4 high and centred 0.3 up, so it spans 0.1 to 0.5 above the plot's
            // origin.
            tool.Transform.Position = plot.Transform.Position + new Vector3(0f, 0.3f, 0f);
            // The volume has to rest over each plot for some frames, as moving it on at once would
            // give physics no step in which to see the overlap.
            host.Step(2);
        }
        // Removed before the next pass brings its own tool with another tag; the frames after it
        // let the tutorial see the last plot done and move on.
        host.Engine.Destroy(tool);
        host.Step(3);
    }

    [Fact]
    public void AnEmptyPlotListAdvancesEachWatchedStageOnItsFirstFrameAndSkipStopsItForGood()
    {
        using var host = FieldFixture.Open(tutorialDone: false);
        var tutorial = FarmTutorial.instance!;
        // With no practice field there are no plots to wait for, so a watched stage counts as done
        // on its first frame.
        tutorial.practiceField = null;
        var events = new List<string>();
        tutorial.endPart4.AddListener(() => events.Add("endPart4"));
        tutorial.endLastPart.AddListener(() => events.Add("endLastPart"));
        tutorial.StartPart3();
        host.Step();
        Assert.Equal(4, tutorial.tutorialStage);
        // Goes straight to spraying, past the sowing stages; one frame then takes it to 10, as one
        // frame took stage 3 to 4.
        tutorial.StartPart6();
        host.Step();
        Assert.Equal(10, tutorial.tutorialStage);
        // Comparing the whole list checks the order and also that neither event fired twice.
        Assert.Equal(["endPart4", "endLastPart"], events);

        tutorial.SkipTutorial();
        Assert.Equal(1, host.Engine.Prefs.GetInt(FarmTutorial.DoneKey));
        // Repaired only now, so that the pane works and would start a tutorial not yet done; the
        // canvas staying off is then due to the skip.
        FieldFixture.Repaired(host);
        FieldFixture.OpenTractorPane(host);
        Assert.False(host.Find<Canvas>(Canvas).SceneObject.ActiveSelf);
    }
}
