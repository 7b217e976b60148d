/*
 * Checks how pointer and key input on a farm's tractor lead to its pane: a drag that starts on it
 * only turns the view, while E beside it opens a pane already filled in. Both tests feed raw input
 * to the headless host and step it by hand, since the result depends on which frame sees which
 * input.
 */
using System.Numerics;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Tests.Restoration;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Driving;

public class MachinePaneTests
{
    private const string Pane = "UIGroup/Machine Pane";

    [Fact]
    public void ALookDragStartedOnTheTractorTurnsTheViewWithoutOpeningItsPane()
    {
        using var host = FarmFixture.Open();
        var tractor = FarmFixture.Manager.tractorPosition!.Position + Vector3.UnitY;
        RestorationFixture.Face(host, tractor);
        var over = RestorationFixture.Eye(host).WorldToScreenPoint(tractor);
        var from = new Vector2(over.X, over.Y);
        var player = FarmFixture.Player(host).Transform;
        var heading = player.Forward;

        // Pressed on the tractor, dragged 260 px to the right over half a second, let go there.
        host.Input.MoveMouse(from);
        host.Input.PressMouse(MouseButton.Left);
        for (var i = 1; i <= 25; i++)
        {
            // Stepping before each move lets a frame see the press at its starting point. The
            // pointer then goes 10.4 px a frame and ends exactly 260 px away.
            host.Step();
            host.Input.MoveMouse(from + new Vector2(260f * i / 25f, 0f));
        }
        host.Step();
        host.Input.ReleaseMouse(MouseButton.Left);
        // Leaves time for a pane to open late before its absence is checked.
        host.Step(25);
        Assert.False(host.Shown(Pane), "a look drag opened the tractor's pane");
        Assert.True(Vector3.Dot(heading, player.Forward) < 0.99f, "the drag did not turn the view");
    }

    [Fact]
    public void ThePaneNamesTheMachineAndItsConditionInTheFrameItOpens()
    {
        using var host = FarmFixture.Open();
        FarmSceneTests.WalkUpTo(host, FarmFixture.Manager.tractorPosition!);
        host.Input.PressKey(Key.E);
        var frames = 0;
        while (!host.Shown(Pane) && frames++ < 5) host.Step();
        // No step may come between this and the label checks, or text filled in a frame late would
        // pass.
        Assert.True(host.Shown(Pane));
        Assert.Equal("T-40 Tractor", host.Find<Label>(Pane + "/Name").Text);
        Assert.EndsWith("%</color>", host.Find<Label>(Pane + "/Condition Pill/Condition").Text);
        host.Input.ReleaseKey(Key.E);
    }
}
