/*
 * Reads amounts and units from labels on the farm, and follows Escape through the welcome pages
 * and the repair scene. The farm tests mark the first visit as done before the start, so that no
 * guide window interferes. The Escape tests compare what is shown before and after each press: a
 * page or window in front has to be dealt with before the pause may appear.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Tests.Machinery;
using Tillvale.Game.Tests.Visuals;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.UI;

/// <summary>What the player reads in numbers (money everywhere in one form, the paint unit in the chosen language) and Escape outside the farm.</summary>
public class ReadOutTests : Market.EnglishNumbers
{
    private const string Paused = "HUD/Paused";

    [Fact]
    public void EveryMoneyFigureOnTheFarmReadsTheSameWay()
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        PlayerProfile.Instance!.SetCash(20000f);
        host.Step();
        Assert.Equal("$20,000", host.Find<Label>("HUD/Bar/Cash").Text);
        // The farm's value is not a fixed figure, so the expected text is built from the profile:
        // thousands grouped, no decimals.
        Assert.Equal("$" + FarmFixture.Manager.farmProfile.value.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), host.Find<Label>("UIGroup/Control Group/Decor/Value").Text);
        Assert.Equal("$1,000", host.Find<Label>("UIGroup/Control Group/Decor/Decorate/Price").Text);
        host.Click(host.Find<Button>("UIGroup/Menu Group/Shop"));
        Assert.Equal("$100", host.Find<Label>("UIGroup/Shop Group/Red Paint/Price").Text);
        Assert.Equal("$500", host.Find<Label>("UIGroup/Shop Group/Corn/Price").Text);
        Assert.Equal("$10", host.Find<Label>("UIGroup/Drive Controls/Fuel Gauge/Buy Fuel/Price").Text);
    }

    [Fact]
    public void ThePaintUnitFollowsTheChosenLanguage()
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        const string red = "UIGroup/Stock/Paint Stock/Red";
        Assert.Equal("5L", host.Find<Label>(red).Text);
        NameTranslationTests.ChooseLanguage(host, NameTranslationTests.Russian);
        host.Step();
        Assert.Equal("5л", host.Find<Label>(red).Text);
        // Switching back shows that the unit is looked up again on each change and not only
        // translated once.
        NameTranslationTests.ChooseLanguage(host, 0);
        host.Step();
        Assert.Equal("5L", host.Find<Label>(red).Text);
    }

    [Fact]
    public void EscapeOnTheWelcomePagesNeitherPausesTheMapNorSkipsThem()
    {
        using var host = GameHost.AtMainMenu();
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        Assert.True(host.Shown(OnboardingPath.Welcome));
        // Moves on to the second page first, so that a jump back to the start would show as well
        // as a skip to the end.
        host.Click(host.Find<Button>(OnboardingPath.Welcome + "/Card/Next"));
        // Two presses are needed because a pause that toggles would be on after one of them;
        // checking after each press catches it.
        for (var press = 0; press < 2; press++)
        {
            host.PressKey(Key.Escape);
            Assert.False(host.Shown(Paused), "Escape paused the map behind the welcome page");
            Assert.Equal(1f, host.Engine.Time.TimeScale);
            Assert.True(host.Shown(OnboardingPath.Welcome));
            // Pages count from zero, so 1 is the second page.
            Assert.Equal(1, host.Find<PageTurner>(OnboardingPath.Welcome + "/Card").Current);
        }
        // Finishing the tutorial proves that the pages still respond after the ignored presses.
        host.FinishStartTutorial();
    }

    /// <summary>
    /// Both windows follow one rule: the first Escape closes the window without pausing, and only
    /// the second, with nothing left open, pauses.
    /// </summary>
    [Theory]
    [InlineData("Repair UI/Machine Actions/Parts Shop", "Repair UI/Parts Shop")]
    [InlineData("HUD/Bar/Settings", "HUD/Settings Menu/Settings")]
    public void EscapeClosesTheRepairScenesWindowsBeforeItPauses(string opener, string window)
    {
        using var host = RepairFixture.Open();
        host.Click(host.Find<Button>(opener));
        Assert.True(host.Shown(window));
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(window));
        Assert.False(host.Shown(Paused));
        host.PressKey(Key.Escape);
        Assert.True(host.Shown(Paused));
    }
}
