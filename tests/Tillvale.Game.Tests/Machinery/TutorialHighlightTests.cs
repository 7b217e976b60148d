/*
 * Clicks through the repair tutorial and checks which machine parts carry an active outline after
 * each step. A frame is run after each click before the outlines are read again. The expected
 * parts come from the tutorial's own entry constants, so the checks follow if those entries move.
 */
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Machinery;

public class TutorialHighlightTests
{
    /// <summary>
    /// A part without an Outline component and one whose outline is switched off both count as not
    /// outlined. The parts keep their order, and comparing the result with a one-element list
    /// proves that no second part glows.
    /// </summary>
    private static List<SceneObject> Outlined(IEnumerable<SceneObject> parts) =>
        parts.Where(p => p.GetComponent<Outline>() is { IsActiveAndEnabled: true }).ToList();

    [Fact]
    public void ThePartEachTutorialStepTalksAboutIsOutlinedAndNothingIsOnceItEnds()
    {
        using var host = RepairFixture.Open(SceneNames.AgrotechnicNewFarm, tutorialSeen: false);
        var tutorial = host.Engine.FindFirst<RepairTutorial>()!;
        var parts = tutorial.allParts;
        Assert.Equal([parts[RepairTutorial.FirstPartEntry]], Outlined(parts));
        Assert.Equal(TutorialHighlight.Glow, parts[RepairTutorial.FirstPartEntry].GetComponent<Outline>()!.Color);

        // The second step still speaks of the lights; the third, of the shop only.
        host.Click(host.Find<Button>("Repair Tutorial/Step 1/Next"));
        host.Step();
        Assert.Equal([parts[RepairTutorial.FirstPartEntry]], Outlined(parts));
        host.Click(host.Find<Button>("Repair Tutorial/Step 2/Next"));
        host.Step();
        Assert.Empty(Outlined(parts));
        // The fourth step asks for the tool box, and it glows from then on until the tutorial ends.
        host.Click(host.Find<Button>("Repair Tutorial/Step 3/Next"));
        host.Step();
        Assert.Equal([parts[RepairTutorial.SecondPartEntry]], Outlined(parts));
        host.Click(host.Find<Button>("Repair Tutorial/Step 4/Next"));
        host.Step();
        Assert.Equal([parts[RepairTutorial.SecondPartEntry]], Outlined(parts));

        host.Click(host.Find<Button>("Repair Tutorial/Step 5/Next"));
        host.Step();
        Assert.Empty(Outlined(parts));
    }

    [Fact]
    public void WithoutTheTutorialNoPartIsOutlined()
    {
        // By default the fixture opens the scene with the tutorial already seen. The
        // RepairTutorial component is still there, so its part list can be read.
        using var host = RepairFixture.Open(SceneNames.AgrotechnicNewFarm);
        Assert.Empty(Outlined(host.Engine.FindFirst<RepairTutorial>()!.allParts));
    }
}
