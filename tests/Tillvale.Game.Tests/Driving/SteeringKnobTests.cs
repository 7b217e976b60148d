/*
 * Checks that the steering slider and the car model agree, whichever of the two the player moves.
 * Drive takes the player into a machine through its pane and returns that machine's controller;
 * the tests then hold a key or drag the knob and compare both values. The slider runs from 0 to 1
 * and the steering from -1 to 1, so a centred knob at 0.5 means a steering of 0.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Driving;

/// <summary>The steering slider's knob (drawn at its normalized value) shows the steering both ways, from the keys and from a drag.</summary>
public class SteeringKnobTests
{
    private const string Steering = "UIGroup/Drive Controls/Steering";

    private static SimpleCarControllerOG Drive(HeadlessHost host)
    {
        FarmFixture.OpenMachinePane(host);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        // The controller is read from the player's driveTarget, so this only works after the Drive
        // button has been clicked.
        return FarmFixture.Player(host).GetComponent<InputController>()!.driveTarget!.GetComponent<SimpleCarControllerOG>()!;
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void HoldingASteeringKeyMovesTheKnobToThatSideAndLettingGoCentresIt(Key key, float side)
    {
        using var host = FarmFixture.Open();
        var model = Drive(host);
        var knob = host.Find<Slider>(Steering);
        host.Input.PressKey(key);
        host.RunSeconds(1f);
        Assert.Equal(side, model.steerInput);
        // Full left, -1, gives 0 and full right, 1, gives 1.
        Assert.Equal((side + 1f) / 2f, knob.NormalizedValue);
        host.Input.ReleaseKey(key);
        host.Step();
        Assert.Equal(0.5f, knob.NormalizedValue);
        Assert.Equal(0f, model.steerInput);
    }

    [Fact]
    public void TheKnobFollowsThePointerBothWaysWhileDraggedAndCentresWhenLetGo()
    {
        using var host = FarmFixture.Open();
        var model = Drive(host);
        var knob = host.Find<Slider>(Steering);
        // The track's rectangle is read before any further frame, so the layout has to be brought
        // up to date first.
        Ui.ForceLayout(host.Engine);
        var track = knob.ScreenRect;
        // The host's pointer counts up from the bottom of the screen, the interface's rects down from the top.
        var y = host.Input.ScreenSize.Y - track.Center.Y;
        Vector2 At(float fraction) => new(track.X + track.Width * fraction, y);

        host.Input.MoveMouse(At(0.5f));
        host.Input.PressMouse(MouseButton.Left);
        host.Step();
        // The order goes right, back and across the centre to the left, so a knob that follows in
        // one direction only would fail.
        foreach (var fraction in new[] { 0.6f, 0.75f, 0.9f, 0.7f, 0.4f, 0.2f, 0.05f })
        {
            host.Input.MoveMouse(At(fraction));
            host.Step();
            Assert.Equal(fraction, knob.NormalizedValue, 0.01f);
            // The steering range is twice as wide as the knob's, so the tolerance doubles too;
            // 0.75 gives 0.5.
            Assert.Equal(fraction * 2f - 1f, model.steerInput, 0.02f);
        }
        host.Input.ReleaseMouse(MouseButton.Left);
        host.Step();
        Assert.Equal(0.5f, knob.NormalizedValue);
        Assert.Equal(0f, model.steerInput);
    }
}
