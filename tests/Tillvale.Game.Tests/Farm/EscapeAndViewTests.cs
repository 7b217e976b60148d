/*
 * Plays Escape and the view key on a running farm and checks which windows stay up, whether the
 * game pauses and which control mode the player is in. Open brings a pane up through the player's
 * own clicks and keys, and PathOf says where to look for it. FirstTimeKey is set before the start:
 * at 0 the farmer's guide is open on arrival, at 1 the tests begin with the player free to walk.
 * Guide pages can still appear later as tips over a pane, and they must be closed before the pane
 * under them.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.UI;
using Tillvale.Platform.Physics;
using Tillvale.Game.Tests.Visuals;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Farm;

/// <summary>Escape over the farm's windows and panes, the view switch (C) with and without something to circle, and the walking hint.</summary>
public class EscapeAndViewTests
{
    public enum Pane { Shop, MachinePane, ActionPane, PaintShop, ReplacePane, RepairHint, SalePane }

    private const string Paused = "HUD/Paused";
    private const string Hint = Root + "Control Group/Hint";
    private const string Note = Root + "Nothing To Circle";
    private const string MachineButtons = Root + "Machine Pane/Buttons/";

    private static InputController Input(HeadlessHost host) => FarmFixture.Player(host).GetComponent<InputController>()!;

    /// <summary>
    /// The discard arm stands for SalePane, so a value added to the enum needs an arm of its own or
    /// it will be looked for at the sale pane's path.
    /// </summary>
    private static string PathOf(Pane pane) => Root + pane switch
    {
        Pane.Shop => "Shop Group",
        Pane.MachinePane => "Machine Pane",
        Pane.ActionPane => "Action Pane",
        Pane.PaintShop => "Paint Shop",
        Pane.ReplacePane => "Replace Pane",
        Pane.RepairHint => "Repair Pane",
        _ => "Sale Pane",
    };

    /// <summary>Opens the pane as a player does: the menu's Shop, E on the tractor, Use on the barn's wall (then its buttons), Use on junk.</summary>
    private static void Open(HeadlessHost host, Pane pane)
    {
        switch (pane)
        {
            case Pane.Shop:
                Click(host, Root + "Menu Group/Shop");
                break;
            case Pane.MachinePane:
                FarmFixture.OpenMachinePane(host);
                break;
            case Pane.SalePane:
                // Name and component are both required, so another object called Tin Pile without
                // an ObjectSale is passed over. Inactive objects are searched as well.
                var junk = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == "Tin Pile" && o.GetComponent<Game.Farmstead.ObjectSale>() is not null);
                var at = junk.Transform.Position + new Vector3(0f, 0.3f, 0f);
                // The outward direction is level and points from the pile towards the world's
                // origin. A pile standing exactly at the origin would leave nothing to normalize.
                StandFacing(host, at, Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z)), 3f);
                Click(host, Use);
                break;
            default:
                // The action pane and the three tool panes behind it share this route: Use on the
                // wall opens the action pane, and the clicks below go one pane further.
                var (point, outward) = SideWall(host, "Barn");
                StandFacing(host, point, outward, 3f);
                Click(host, Use);
                if (pane == Pane.PaintShop)
                {
                    // Paint needs the piece whole: hammer it back first.
                    Click(host, Actions + "Repair");
                    if (host.Shown(OnboardingPath.Guide)) host.CloseGuide();
                    // The cap of 30 swings keeps the loop from running forever if the repair does
                    // not finish; the shown check at the end would then have to catch it.
                    for (var swings = 0; Collision(host).isRepairing && swings < 30; swings++) TapView(host);
                    Click(host, Actions + "Paint");
                }
                if (pane == Pane.ReplacePane) Click(host, Actions + "Replace");
                if (pane == Pane.RepairHint) Click(host, Actions + "Repair");
                break;
        }
        // The first action or sale pane brings its guide page as a tip; it is closed first, the pane after.
        if (host.Shown(OnboardingPath.Guide))
        {
            host.PressKey(Key.Escape);
            Assert.False(host.Shown(OnboardingPath.Guide), "Escape did not close the guide's tip first");
        }
        // Without this check, a pane that failed to open would pass for one that Escape had
        // closed.
        Assert.True(host.Shown(PathOf(pane)), $"the {pane} did not open");
    }

    /// <summary>
    /// The sale pane is tried on farm 1, the others on farm 0.
    /// </summary>
    [Theory]
    [InlineData(Pane.Shop, 0)]
    [InlineData(Pane.MachinePane, 0)]
    [InlineData(Pane.ActionPane, 0)]
    [InlineData(Pane.PaintShop, 0)]
    [InlineData(Pane.ReplacePane, 0)]
    [InlineData(Pane.RepairHint, 0)]
    [InlineData(Pane.SalePane, 1)]
    public void EscapeClosesTheOpenPaneAsItsButtonDoesAndOnlyThenPauses(Pane pane, int farm)
    {
        using var host = FarmFixture.Open(farm, beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        Open(host, pane);

        host.PressKey(Key.Escape);
        Assert.False(host.Shown(PathOf(pane)), $"Escape left the {pane} open");
        Assert.False(host.Shown(Paused), $"Escape paused over the {pane}");
        // A time scale of 1 shows that the game still runs, beyond the pause window merely being
        // hidden.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // Back from a piece's tool pane is its action pane; the rest go back to walking.
        var back = pane is Pane.PaintShop or Pane.ReplacePane or Pane.RepairHint;
        // The comparison works both ways: the action pane must be up after a tool pane and must
        // not be up after the others.
        Assert.Equal(back, host.Shown(PathOf(Pane.ActionPane)));
        if (back)
        {
            // A guide page the player has not closed yet comes back as a tip with the action pane; it closes first.
            if (host.Shown(OnboardingPath.Guide)) host.PressKey(Key.Escape);
            Assert.False(host.Shown(OnboardingPath.Guide), "Escape did not close the guide's tip first");
            host.PressKey(Key.Escape);
            Assert.False(host.Shown(PathOf(Pane.ActionPane)));
            Assert.False(host.Shown(Paused));
        }
        // By now the panes are closed on both routes, so walking must be restored before the next
        // Escape is allowed to pause.
        Assert.Equal((int)InputController.controlType.FirstPerson, Input(host).controller);
        Assert.True(host.Shown(Use));

        host.PressKey(Key.Escape);
        Assert.True(host.Shown(Paused), "Escape with nothing open did not pause");
        // The same key also ends the pause.
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(Paused));
    }

    [Theory]
    [InlineData("UIGroup/Menu Group/Daily Reward", "Daily Reward/Calendar")]
    [InlineData("HUD/Bar/Settings", "HUD/Settings Menu/Settings")]
    public void EscapeClosesTheCalendarAndTheSettingsWithoutPausing(string opener, string window)
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        host.Click(host.Find<Button>(opener));
        Assert.True(host.Shown(window));
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(window));
        Assert.False(host.Shown(Paused));
    }

    [Fact]
    public void TheFarmersGuideClosesOnEscapeWithoutPausing()
    {
        // 0 marks a first visit, which is what puts the guide on screen without any click.
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 0));
        Assert.True(host.Shown(OnboardingPath.Guide));
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(OnboardingPath.Guide));
        Assert.False(host.Shown(Paused));
    }

    [Fact]
    public void EscapeClosesTheTopmostWindowFirst()
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        Open(host, Pane.Shop);
        // The settings open over the shop, so two windows are up and Escape has to choose. One
        // press may close only the settings; the shop needs a second.
        host.Click(host.Find<Button>("HUD/Bar/Settings"));
        const string settings = "HUD/Settings Menu/Settings";
        Assert.True(host.Shown(settings));

        host.PressKey(Key.Escape);
        Assert.False(host.Shown(settings));
        Assert.True(host.Shown(PathOf(Pane.Shop)), "Escape closed the shop under the settings");
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(PathOf(Pane.Shop)));
        Assert.False(host.Shown(Paused));
    }

    [Fact]
    public void CWithNothingAimedAtKeepsThePlayerWalkingSaysSoBrieflyAndLogsOncePerPress()
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        // Just arrived, looking out over the farm: nothing has been aimed at yet.
        Assert.Null(Collision(host).GetTargetTransform());
        // Counts the line rather than looking for it, because the test must tell one report per
        // press from one per frame.
        int Lines() => host.Engine.Log.Recent.Count(l => l.Text == CameraOrbitControl.NoTargetLine);

        host.PressKey(Key.C);
        // Sixty frames give a line logged per frame ample time to show up as more than one.
        host.Step(60);
        Assert.Equal(1, Lines());
        Assert.Equal((int)InputController.controlType.FirstPerson, Input(host).controller);
        // The first five belong to walking and must survive the press; the note is the one thing
        // that C adds, and it must still be up after those sixty frames.
        foreach (var shown in new[] { Use, Root + "Joystick", Root + "Control Group/View", Root + "Menu Group", Root + "Reticle", Note })
            Assert.True(host.Shown(shown), $"{shown} went away on C with nothing aimed at");
        Assert.False(Input(host).cameraOrbitController!.Enabled);

        // Still walking: W moves the player.
        var start = FarmFixture.Player(host).Transform.Position;
        // The mode number alone would not show that the player can move, so a real walk of more
        // than 0.5 is asked for.
        host.Input.PressKey(Key.W);
        host.Step(30);
        host.Input.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(start, FarmFixture.Player(host).Transform.Position) > 0.5f);

        host.PressKey(Key.C);
        host.Step(5);
        Assert.Equal(2, Lines());
        // Turns the note's seconds into frames at 60 a second, with 10 more as a margin. Waiting
        // starts after the second press, which must not keep the note up for good.
        host.Step((int)(ViewButton.NoteSeconds * 60f) + 10);
        Assert.False(host.Shown(Note), "the note stayed up");
    }

    [Fact]
    public void CWithSomethingAimedAtCirclesItAndCAgainWalks()
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        var (point, outward) = SideWall(host, "Barn");
        StandFacing(host, point, outward, 3f);
        // Confirms that the wall is really aimed at; otherwise C would take the other path, with
        // the note, and the checks below would fail for an unclear reason.
        Assert.NotNull(Collision(host).GetTargetTransform());

        host.PressKey(Key.C);
        Assert.True(Input(host).OnOrbitMode());
        Assert.True(Input(host).cameraOrbitController!.Enabled);
        Assert.False(host.Shown(Note));
        host.Step(30);
        // Thirty frames in orbit mode must leave no report of a missing target, neither from the
        // switch nor from the frames after it.
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Text == CameraOrbitControl.NoTargetLine);

        host.PressKey(Key.C);
        Assert.Equal((int)InputController.controlType.FirstPerson, Input(host).controller);
        Assert.True(host.Shown(Use));
    }

    /// <summary>
    /// The two cases press C straight after reversing; the second then opens the throttle again, to
    /// show that a delayed switch does not throw the driver out either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CWhileDrivingNeverLeavesTheMachineEvenAfterReversing(bool thenThrottle)
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        FarmFixture.OpenMachinePane(host);
        Click(host, MachineButtons + "Drive");
        var machine = FarmFixture.Manager.tractorPosition!;
        // Holds a key for the given time at 60 frames a second, then runs one more second with it
        // released, so C is not pressed in the same frame as a driving key is let go.
        void Hold(Key key, float seconds)
        {
            host.Input.PressKey(key);
            host.Step((int)(seconds * 60f));
            host.Input.ReleaseKey(key);
            host.Step(60);
        }
        Hold(Key.W, 2f);
        Hold(Key.S, 3f);

        host.PressKey(Key.C);
        if (thenThrottle) Hold(Key.W, 1.5f);
        host.Step(30);
        Assert.Equal((int)InputController.controlType.Drive, Input(host).controller);
        // The mode could still read Drive with another target, so the machine itself is compared
        // as well.
        Assert.Same(machine.SceneObject, Input(host).driveTarget);
        Assert.True(host.Shown(Root + "Drive Controls"));
        Assert.False(host.Shown(Use));
        // The log is searched too, since a teleport out of the machine might not be visible in the
        // mode or the controls.
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Text.StartsWith("Teleport to:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWalkingHintStepsAsideWhileAPaneCoversTheBottomOfTheScreen()
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        // Being shown is not enough here: the hint's image and its text must both be enabled.
        // Either one switched off counts as not drawn.
        bool HintDrawn() => host.Shown(Hint) && host.Find<Image>(Hint).Enabled && host.Find<Label>(Hint + "/Text").Enabled;
        host.Step();
        Assert.True(HintDrawn());

        FarmFixture.OpenMachinePane(host);
        // The extra frame gives the hint time to react to the pane; the closing clicks below get
        // one for the same reason.
        host.Step();
        Assert.False(HintDrawn(), "the hint peeks out under the machine pane");
        Click(host, MachineButtons + "Close");
        host.Step();
        Assert.True(HintDrawn());

        var (point, outward) = SideWall(host, "Barn");
        StandFacing(host, point, outward, 3f);
        Click(host, Use);
        // The guide's tip is closed first, so that it is the action pane, and not the guide, that
        // the hint gives way to.
        if (host.Shown(OnboardingPath.Guide)) host.CloseGuide();
        host.Step();
        Assert.False(HintDrawn(), "the hint peeks out under the action pane");
        Click(host, Actions + "Close");
        host.Step();
        Assert.True(HintDrawn());
    }
}
