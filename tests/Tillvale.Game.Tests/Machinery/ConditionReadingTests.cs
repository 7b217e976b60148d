/*
 * Gives all parts of the T40 one stored condition, so that the whole machine's figure is that same
 * value. It then compares a single expected string with the repair scene's label, before and after
 * Diagnose All, and with the farm's machine pane.
 */
using Tillvale.Game.Machinery;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Machinery;

/// <summary>The machine's condition reads the same on the farm's pane and in the repair scene: one rounding, and the colour of the figure shown.</summary>
public class ConditionReadingTests
{
    /// <summary>
    /// The colour follows the rounded figure, not the raw one. 50.4 shows as 50 and is poor, while
    /// 50.5 rounds up to 51 and is fair. 75.3 is above 75 but shows as 75, so it stays fair, and
    /// 75.6 becomes 76 and good.
    /// </summary>
    [Theory]
    [InlineData(50.4f, PartProperty.PoorPrefix + "50%</color>")]
    [InlineData(50.5f, PartProperty.FairPrefix + "51%</color>")]
    [InlineData(75.3f, PartProperty.FairPrefix + "75%</color>")]
    [InlineData(75.6f, PartProperty.GoodPrefix + "76%</color>")]
    public void TheFarmPaneAndTheRepairSceneShowOneRoundedFigureInItsOwnColour(float condition, string shown)
    {
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetInt(RepairTutorial.TutorialKey, 1);
            e.Prefs.SetInt("Game played", 1);
            foreach (var part in Content.GameContent.Machine(e, "TractorT40").allParts)
                e.Prefs.SetFloat("TractorT40Condition" + part.name, condition);
        });
        host.EnterRepairFromFarm();
        var inScene = host.Find<Label>("Repair UI/Info/Condition").Text;
        Assert.Equal(shown, inScene);
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Diagnose All"));
        host.Step(5);
        Assert.Equal(shown, host.Find<Label>("Repair UI/Info/Condition").Text);

        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(RepairFixture.T40Farm);
        Farm.FarmSceneTests.WalkUpTo(host, Game.GameFlow.FarmManager.instance!.tractorPosition!);
        host.PressKey(Platform.Input.Key.E);
        Assert.Equal(shown, host.Find<Label>("UIGroup/Machine Pane/Condition Pill/Condition").Text);
    }
}
