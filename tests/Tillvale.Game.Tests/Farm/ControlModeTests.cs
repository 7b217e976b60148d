/*
 * Covers the player's three control modes, 0 for orbit, 1 for walking and 2 for driving, and the
 * machines they operate. ControlModeTests enters driving as a player does, by walking up, acting
 * and pressing Drive, then checks which components are on, how fuel is burnt and bought, and how
 * the player gets out again. FarmDrivingTests sets the target directly and drives both machines on
 * all four farms to check the physics. The tests read FarmFixture.Manager, so a farm must have
 * been opened first.
 */
using Tillvale.Game.Driving;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;

namespace Tillvale.Game.Tests.Farm;

public class ControlModeTests
{
    private static InputController Input(HeadlessHost host) => FarmFixture.Player(host).GetComponent<InputController>()!;

    /// <summary>
    /// The drag ends exactly where it began, so comparing the press and release points could not
    /// tell it from a click. Only the movement in between can.
    /// </summary>
    [Fact]
    public void AClickOnTheTractorInViewOpensItsPaneButALookAroundLetGoOverItDoesNot()
    {
        using var host = FarmFixture.Open();
        var tractor = FarmFixture.Manager.tractorPosition!.Position + new System.Numerics.Vector3(0f, 1f, 0f);
        Restoration.RestorationFixture.Face(host, tractor);
        var eye = Restoration.RestorationFixture.Eye(host);
        var over = eye.WorldToScreenPoint(tractor);
        var at = new System.Numerics.Vector2(over.X, over.Y);

        // Out to the side and back: the view turns and comes back, and the press is let go over the tractor.
        host.Input.MoveMouse(at);
        host.Input.PressMouse(MouseButton.Left);
        foreach (var dx in new[] { 60f, 120f, 180f, 120f, 60f, 0f })
        {
            // A frame runs before each move, so the drag is seen as separate steps and not as one
            // jump back to the start.
            host.Step();
            host.Input.MoveMouse(at + new System.Numerics.Vector2(dx, 0f));
        }
        host.Step();
        host.Input.ReleaseMouse(MouseButton.Left);
        host.Step(5);
        Assert.False(host.Shown("UIGroup/Machine Pane"), "a look around opened the tractor's pane");

        // The screen point is worked out again because the view may not have come back exactly to
        // where it was.
        over = eye.WorldToScreenPoint(tractor);
        host.Tap(new System.Numerics.Vector2(over.X, over.Y));
        host.Step(5);
        Assert.True(host.Shown("UIGroup/Machine Pane"));
    }

    /// <summary>Walks to the tractor, acts on it and presses Drive, as a player does.</summary>
    private static InputController Drive(HeadlessHost host)
    {
        FarmSceneTests.WalkUpTo(host, FarmFixture.Manager.tractorPosition!);
        host.PressKey(Key.E);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        return Input(host);
    }

    /// <summary>
    /// Gathers the enabled flags in a fixed order, so one tuple comparison checks a whole mode:
    /// walker, capsule, checker, orbit camera, camera collision, follow camera.
    /// </summary>
    private static (bool Walker, bool Capsule, bool Checker, bool Orbit, bool Collision, bool Follow) States(InputController c) => (
        c.fpController!.Enabled, c.GetComponent<CharacterCapsule>()!.Enabled, c.GetComponent<PositionChecker>()!.Enabled,
        c.cameraOrbitController!.Enabled, c.cameraCollision!.Enabled, c.cameraDriveFollow!.Enabled);

    /// <summary>
    /// Calls the switches one after another on the same controller, so each check also proves that
    /// the flags left by the previous mode were undone.
    /// </summary>
    [Fact]
    public void EveryModeSwitchSetsTheModeAndItsComponentsAndSwitchControllerTogglesOrStaysInDrive()
    {
        using var host = FarmFixture.Open();
        var c = Input(host);
        Assert.Equal(1, c.controller);
        c.OrbitController();
        Assert.Equal((0, (false, false, false, true, true, false)), (c.controller, States(c)));
        Assert.True(c.OnOrbitMode());
        c.FPController();
        Assert.Equal((1, (true, true, true, false, true, false)), (c.controller, States(c)));
        // From walking the toggle goes to orbit and from orbit back to walking. While driving it
        // stays in mode 2, as checked further down.
        c.SwitchController();
        Assert.Equal(0, c.controller);
        c.SwitchController();
        Assert.Equal(1, c.controller);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Switched to Orbit");
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Switched to FP Mode");

        var sound = host.Engine.FindFirst<DriveSoundSwitcher>()!;
        var driving = Drive(host);
        // Driving turns off everything but the follow camera, camera collision included, which
        // both other modes keep on.
        Assert.Equal((2, (false, false, false, false, false, true)), (c.controller, States(c)));
        Assert.Same(sound.driving, sound.source!.Clip);
        Assert.Equal(FarmFixture.Manager.tractorPosition!.SceneObject, c.driveTarget);
        Assert.Same(c.driveTarget!.GetComponent<SimpleCarControllerOG>(), c.carController);
        Assert.Equal(c.driveTarget.Transform, c.cameraDriveFollow!.objectToFollow);
        Assert.Equal(FarmFixture.Manager.tractor!.tractor.gas, c.gasBar!.Value);
        c.SwitchController();
        Assert.Equal(2, c.controller);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Switched to Drive Mode");
        // SetTarget alone changes which machine is meant. DriveController is then called while
        // already driving and must leave the same flags.
        c.SetTarget(FarmFixture.Manager.harvesterPosition!.SceneObject);
        Assert.Equal(FarmFixture.Manager.harvesterPosition.SceneObject, c.driveTarget);
        c.DriveController();
        Assert.Equal((2, (false, false, false, false, false, true)), (c.controller, States(c)));
        Assert.Same(driving, c);
        c.FPController();
        Assert.Same(sound.standard, sound.source!.Clip);
    }

    /// <summary>
    /// Fuel is burnt by the size of the throttle and not its sign, so reversing costs as much as
    /// going forward.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FullThrottleEitherWayBurnsAHundredthAFrameAndTheBarFollows(float throttle)
    {
        using var host = FarmFixture.Open();
        var c = Drive(host);
        var machine = FarmFixture.Manager.tractor!.tractor;
        machine.SetGas(50f);
        host.Find<Slider>("UIGroup/Drive Controls/Throttle").Value = throttle;
        // Two frames pass before the first reading, so the new throttle is in effect when the ten
        // measured frames begin.
        host.Step(2);
        var before = machine.gas;
        host.Step(10);
        Assert.Equal(before - 10 * InputController.BurnPerFrame, machine.gas, 3);
        Assert.Equal(machine.gas, c.gasBar!.Value);
    }

    /// <summary>
    /// A unit costs 1 in cash. With 90 in the tank, 30 units fill it only to 100 but still cost 30,
    /// and with 5 in cash neither tank nor balance changes.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 1000f, 100f, 970f)]
    [InlineData(50f, 10f, 1000f, 60f, 990f)]
    [InlineData(50f, 10f, 5f, 50f, 5f)]
    public void BuyingFuelChargesInFullEvenWhenTheTankFillsAndTooLittleCashChangesNothing(float gas, float units, float cash, float gasAfter, float cashAfter)
    {
        using var host = FarmFixture.Open();
        var c = Drive(host);
        var machine = FarmFixture.Manager.tractor!.tractor;
        machine.SetGas(gas);
        var profile = PlayerProfile.Instance!.profile;
        profile.cash = cash;
        c.AddGasToTarget(units);
        Assert.Equal((gasAfter, cashAfter), (machine.gas, profile.cash));
        // The gauge is compared only when fuel was added, since SetGas was called on the machine
        // directly and a refused purchase need not refresh the bar.
        if (gas != gasAfter) Assert.Equal(gasAfter, c.gasBar!.Value);
    }

    [Fact]
    public void TheFuelButtonBuysTenAndAnEmptyTankForcesTheThrottleBackAndBrakes()
    {
        using var host = FarmFixture.Open();
        Drive(host);
        var machine = FarmFixture.Manager.tractor!.tractor;
        var cash = PlayerProfile.Instance!.profile.cash;
        machine.SetGas(40f);
        host.Click(host.Find<Button>("UIGroup/Drive Controls/Fuel Gauge/Buy Fuel"));
        Assert.Equal((50f, cash - 10f), (machine.gas, PlayerProfile.Instance.profile.cash));

        // With the tank empty, one frame is enough to pull the slider back from 0.8 to 0, clear
        // the drive input and set the brake.
        machine.SetGas(0f);
        var throttle = host.Find<Slider>("UIGroup/Drive Controls/Throttle");
        throttle.Value = 0.8f;
        host.Step();
        var model = FarmFixture.Manager.tractorPosition!.SceneObject.GetComponent<SimpleCarControllerOG>()!;
        Assert.Equal(0f, throttle.Value);
        Assert.Equal(0f, model.driveInput);
        Assert.True(model.braked);
    }

    /// <summary>
    /// The offset is in height and distance behind the machine. The harvester gets the camera
    /// higher and further back than the tractor.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, -8f)]
    [InlineData(true, 5.5f, -13f)]
    public void TheFollowCameraTrailsEachMachineAtItsOwnDistance(bool harvester, float height, float behind)
    {
        using var host = FarmFixture.Open();
        FarmFixture.OpenMachinePane(host, harvester);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        var follow = Input(host).cameraDriveFollow!;
        Assert.True(follow.Enabled);
        Assert.Equal(new System.Numerics.Vector3(0f, height, behind), follow.offset);
    }

    /// <summary>
    /// Both tractor models share one stand, so the choice goes by kind of machine and not by exact
    /// model name.
    /// </summary>
    [Theory]
    [InlineData("Harvester2", false)]
    [InlineData("Tractor", true)]
    [InlineData("TractorT40", true)]
    public void TeleportPutsThePlayerAtTheChosenMachinesStandAndTheWalkerIsOffForATenthOfASecond(string model, bool tractor)
    {
        using var host = FarmFixture.Open();
        var c = Drive(host);
        FarmFixture.Manager.currentMachine = model;
        c.Teleport();
        var stand = tractor ? c.tractorPos! : c.harvesterPos!;
        Assert.Equal(stand.Position, c.Transform.Position);
        Assert.False(c.fpController!.Enabled);
        // The walker is still off after four frames and on again after six. Orbit mode, which
        // itself turns the walker off, is entered in between to show that the delayed switch
        // happens regardless.
        host.Step(4);
        Assert.False(c.fpController.Enabled);
        c.OrbitController();
        host.Step(2);
        Assert.True(c.fpController.Enabled);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text.StartsWith("Teleport to: "));
    }

    [Fact]
    public void LeavingTheMachineStopsItPutsThePlayerAtItsStandAndBackOnFoot()
    {
        using var host = FarmFixture.Open();
        var c = Drive(host);
        var throttle = host.Find<Slider>("UIGroup/Drive Controls/Throttle");
        host.Input.PressKey(Key.W);
        // Holding the key for a second builds the throttle up gradually, so there is real drive
        // input for leaving the machine to clear.
        host.RunSeconds(1f);
        host.Input.ReleaseKey(Key.W);
        Assert.True(throttle.Value >= 0.3f);
        var model = c.driveTarget!.GetComponent<SimpleCarControllerOG>()!;
        Assert.True(model.driveInput > 0f);
        host.PressKey(Key.Q);
        Assert.Equal(0f, model.driveInput);
        Assert.Equal(0f, throttle.Value);
        Assert.Equal(1, c.controller);
        var stand = c.tractorPos!.Position;
        // Only the distance on the ground is compared, because the height may differ from the
        // stand's once the player is on foot.
        Assert.True(new System.Numerics.Vector2(stand.X - c.Transform.Position.X, stand.Z - c.Transform.Position.Z).Length() < 0.05f);
        Assert.True(host.Shown("UIGroup/Joystick"));
        Assert.False(host.Shown("UIGroup/Drive Controls"));
    }
}

/// <summary>
/// Runs on the real farm terrain, where a change to suspension, steering or ground shape shows up
/// as a machine that tips, sticks or will not stop.
/// </summary>
public class FarmDrivingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BothMachinesDriveRoundAFullLockTurnOnTheFarmWithoutTippingAndBrakeToAStop(int farm)
    {
        using var host = FarmFixture.Open(farm);
        var input = FarmFixture.Player(host).GetComponent<InputController>()!;
        var ui = host.Engine.FindFirst<Game.UI.UIControl>()!;
        foreach (var machine in new[] { FarmFixture.Manager.tractorPosition!, FarmFixture.Manager.harvesterPosition! })
        {
            var start = machine.Position;
            input.SetTarget(machine.SceneObject);
            ui.DriveMode();
            host.Find<Slider>("UIGroup/Drive Controls/Throttle").Value = 1f;
            var travelled = 0f;
            var last = machine.Position;
            // The dot product of the machine's up axis with the world's is the cosine of its lean.
            // It starts at 1 for upright, and the limit of 0.8 is about 37 degrees.
            var lowest = 1f;
            for (var i = 0; i < 300; i++)
            {
                // The first 100 frames run straight, so the machine has gathered speed when the
                // steering goes to full lock.
                if (i == 100) host.Find<Slider>("UIGroup/Drive Controls/Steering").Value = 1f;
                host.Step();
                // Sums the path frame by frame, because a machine turning in a circle can end near
                // its start and the straight distance would look like no movement.
                travelled += System.Numerics.Vector3.Distance(last, machine.Position);
                last = machine.Position;
                lowest = MathF.Min(lowest, System.Numerics.Vector3.Dot(machine.Up, System.Numerics.Vector3.UnitY));
            }
            Assert.True(lowest > 0.8f, $"{machine.SceneObject.Name} leaned to {lowest}");
            Assert.True(travelled > 8f, $"{machine.SceneObject.Name} went only {travelled} m from {start}");
            // Releasing the throttle is all the test does to stop the machine. It then has three
            // seconds to fall below 0.3.
            host.Find<Slider>("UIGroup/Drive Controls/Throttle").Value = 0f;
            host.Find<Slider>("UIGroup/Drive Controls/Steering").Value = 0f;
            host.RunSeconds(3f);
            Assert.True(machine.SceneObject.GetComponent<RigidBody>()!.Velocity.Length() < 0.3f, $"{machine.SceneObject.Name} did not stop");
        }
    }
}
