using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Visuals;

/// <summary>The new player's way through the onboarding, clicked as the player would.</summary>
internal static class OnboardingPath
{
    public const string Welcome = "Start Tutorial/Welcome";
    public const string Guide = "Tutorial/Window";

    /// <summary>On the map of a new game: reads the welcome pages to the end and goes to the first farm.</summary>
    public static void FinishStartTutorial(this HeadlessHost host)
    {
        Assert.True(host.Shown(Welcome), "the start tutorial is not showing");
        while (host.Shown(Welcome + "/Card/Next")) host.Click(host.Find<Button>(Welcome + "/Card/Next"));
        host.Click(host.Find<Button>(Welcome + "/Card/Finish"));
        host.WaitForScene(SceneNames.Map01);
    }

    /// <summary>Closes the farm's guide window with the page that shows.</summary>
    public static void CloseGuide(this HeadlessHost host)
    {
        var page = new[] { "Tutorial Page Start", "Tutorial Page Sale", "Tutorial Page Repair" }.First(p => host.Shown($"{Guide}/Card/{p}"));
        host.Click(host.Find<Button>($"{Guide}/Card/{page}/Got It"));
    }
}
