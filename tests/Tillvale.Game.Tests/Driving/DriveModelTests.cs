/*
 * Checks the controllers that turn throttle, steering, keys and sticks into motor torque, brake
 * torque and steer angle on a machine's four wheels. Each test takes a yard with one settled
 * machine from OneMachine, sets its inputs, steps the headless host and reads the wheels or the
 * machine's motion back. Some effects arrive a step after their cause, so the exact step counts
 * are part of what is tested. Tests of the other controllers switch the rig's own controller off
 * first, because both would write to the same wheels.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

public class DriveModelTests
{
    private const string Tractor = DriveTestScene.TractorModel;
    private const string Harvester = DriveTestScene.HarvesterModel;

    /// <summary>
    /// The build callback runs while the fixture's constructor loads the scene, so machine is set
    /// by the time the constructor returns. The second of simulation lets the machine settle on its
    /// wheels before anything is measured. The caller owns the yard and has to dispose it.
    /// </summary>
    private static (DriveFixture Yard, MachineRig Machine) OneMachine(string model = Tractor)
    {
        MachineRig? machine = null;
        var yard = new DriveFixture(e => machine = DriveFixture.Machine(e, model, Vector3.Zero));
        yard.Host.RunSeconds(1f);
        return (yard, machine!);
    }

    /// <summary>
    /// Goes through the controller's own wheel references, not the rig's order, which differs on a
    /// harvester. The values are compared exactly, as they are set by the controller and not
    /// simulated.
    /// </summary>
    private static void AssertWheels(SimpleCarControllerOG car, float motor, float brake)
    {
        foreach (var wheel in new[] { car.WheelFL!, car.WheelFR!, car.WheelRL!, car.WheelRR! })
            Assert.Equal((motor, brake), (wheel.MotorTorque, wheel.BrakeTorque));
    }

    [Fact]
    public void ThrottleFreesTheBrakesOneStepLaterAndNoThrottleBrakesAtOnce()
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        var car = machine.Controller;
        car.maxTorque = 1000f;
        car.maxBrakeTorque = 500f;
        // With no throttle a single step sets the brakes. The wheels carry 10000 for a
        // maxBrakeTorque of 500, so the factor between setting and wheel is 20.
        yard.Host.Step();
        Assert.True(car.braked);
        AssertWheels(car, 0f, 10000f);

        // Half of the 1000 maximum gives 500 motor torque in the first step, while the wheels
        // still carry the old 10000 of brake torque. That clears only in the second step, so the
        // two steps are checked one by one.
        car.SetDriveInput(0.5f);
        yard.Host.Step();
        Assert.False(car.braked);
        AssertWheels(car, 500f, 10000f);
        yard.Host.Step();
        AssertWheels(car, 500f, 0f);
        yard.Host.RunSeconds(1f);
        Assert.True(DriveFixture.ForwardSpeed(machine) > 0.5f, "it drives off");

        // Braking has no such delay: the same step takes the motor torque away and puts the full
        // brake torque on.
        car.SetDriveInput(0f);
        yard.Host.Step();
        Assert.True(car.braked);
        AssertWheels(car, 0f, 10000f);
    }

    [Fact]
    public void HoldingSpaceAtFullThrottleKeepsTheMachineOnItsBrakes()
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        var car = machine.Controller;
        var parked = machine.Root.Transform.Position;

        yard.Host.Input.PressKey(Key.Space);
        car.SetDriveInput(1f);
        // Checked after every step, since one frame of motor torque or of freed brakes could be
        // missed by a check at the end.
        for (var frame = 0; frame < 50; frame++)
        {
            yard.Host.Step();
            Assert.True(car.braked);
            AssertWheels(car, 0f, car.maxBrakeTorque * FourWheelDriveModel.BrakeFactor);
        }
        Assert.True(Vector3.Distance(parked, machine.Root.Transform.Position) < 0.02f, "held in place");

        // The throttle is still at 1, so letting go of the key is enough to drive. Two steps are
        // needed because the brake torque clears one step after the motor torque comes on.
        yard.Host.Input.ReleaseKey(Key.Space);
        yard.Host.Step(2);
        AssertWheels(car, car.maxTorque, 0f);
        yard.Host.RunSeconds(1f);
        Assert.True(DriveFixture.ForwardSpeed(machine) > 0.5f);
    }

    /// <summary>
    /// Half steering input gives 15 degrees, so full lock is 30. The harvester's angle has the
    /// opposite sign because its steered axle is at the back: the rear wheels must point left to
    /// swing the nose to the right.
    /// </summary>
    [Theory]
    [InlineData(Tractor, 15f)]
    [InlineData(Harvester, -15f)]
    public void SteeringTurnsTheSteeredWheelsAndTheMachineTurnsTheWayThePlayerSteers(string model, float expectedAngle)
    {
        var (yard, machine) = OneMachine(model);
        using var run = yard;
        var car = machine.Controller;
        Assert.Equal(model == Harvester, car.isCombine);
        // A harvester steers with its rear axle.
        Assert.Same(machine.Wheels[model == Harvester ? 2 : 0], car.WheelFL);

        car.SetSteerInput(0.5f);
        car.SetDriveInput(0.6f);
        yard.Host.RunSeconds(0.5f);
        Assert.Equal(expectedAngle, car.WheelFL!.SteerAngle, 3);
        Assert.Equal(expectedAngle, car.WheelFR!.SteerAngle, 3);
        // WheelRL belongs to the axle that does not steer, whichever end of the machine that is,
        // so its angle stays exactly zero.
        Assert.Equal(0f, car.WheelRL!.SteerAngle);
        // The visible wheel spins and points where its physics wheel does.
        Assert.True(car.WheelFL.Rpm > 1f);
        // Spinning leaves the wheel's own X axis where it is, so that axis shows the steer angle
        // alone. Turned 15 degrees about Y it becomes about (0.97, 0, -0.26), and the arctangent
        // of 0.26 over 0.97 gives 15 back.
        var axle = Vector3.Transform(Vector3.UnitX, car.WheelFLtrans!.LocalRotation);
        Assert.Equal(expectedAngle, MathF.Atan2(-axle.Z, axle.X) * Rotations.RadToDeg, 1f);

        car.SetSteerInput(1f);
        yard.Host.RunSeconds(4f);
        // The machine starts at yaw 0, so a slight turn to the left would read just under 360 and
        // fall outside this range.
        var yaw = machine.Root.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 30f, 300f);
        var heading = machine.Root.Transform.Forward;
        // This heading runs from -180 to 180 with right as positive. A right turn of 200 degrees
        // therefore reads as -160, and the second range lets such a long turn pass.
        Assert.True(MathF.Atan2(heading.X, heading.Z) * Rotations.RadToDeg is > 20f or < -120f, $"turned right, heading {heading}");
    }

    [Fact]
    public void AnEmptyTankPutsTheThrottleBackAndBrakesButStillSteers()
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        var car = machine.Controller;
        var canvas = Widgets.Canvas(yard.Engine, "Drive Controls");
        var throttle = Widgets.Slider(canvas.Transform, "Throttle", -1f, 1f);
        // The listener carries the slider's value to the controller, and driveSlider gives the
        // controller a way back to the slider. Both are needed to see the throttle return to zero
        // on screen and in driveInput.
        throttle.OnValueChanged.AddListener(car.SetDriveInput);
        car.driveSlider = throttle;
        car.tractorCondition!.tractor.SetGas(0f);

        throttle.Value = 0.8f;
        car.SetSteerInput(0.4f);
        yard.Host.RunSeconds(1f);

        Assert.Equal(0f, throttle.Value);
        Assert.Equal(0f, car.driveInput);
        Assert.True(car.braked);
        Assert.True(machine.Body.Velocity.Length() < 0.1f);
        // The steering input of 0.4 times the 30 degrees of full lock gives 12, so steering works
        // without fuel.
        Assert.Equal(12f, car.WheelFL!.SteerAngle, 3);

        // No step runs after this: the slider's listener hands the value on as soon as it is set.
        car.tractorCondition.tractor.SetGas(50f);
        throttle.Value = 0.8f;
        Assert.Equal(0.8f, car.driveInput);
    }

    /// <summary>
    /// The limit of 0.3 is itself kept, while 0.29 falls to zero. The reverse setting of -0.8 goes
    /// to zero although it is large, so the sign counts and not only the size.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, 0f)]
    [InlineData(0.29f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.9f, 0.9f)]
    public void LettingGoOfTheThrottleKeepsOnlyAForwardSettingOfAtLeastThreeTenths(float set, float kept)
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        var throttle = Widgets.Slider(Widgets.Canvas(yard.Engine, "Drive Controls").Transform, "Throttle", -1f, 1f);
        throttle.OnValueChanged.AddListener(machine.Controller.SetDriveInput);
        var reset = throttle.SceneObject.AddComponent<DrivingSliderInput>();

        throttle.Value = set;
        // Called directly in place of a pointer release. The reset has to pass through the
        // slider's listener too, so the controller's driveInput is checked along with the slider.
        reset.ResetSlider();

        Assert.Equal(kept, throttle.Value);
        Assert.Equal(kept, machine.Controller.driveInput);
    }

    [Fact]
    public void TheSteeringSliderCentresAndClosingTheControlsStopsTheDrivenMachine()
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        var car = machine.Controller;
        var canvas = Widgets.Canvas(yard.Engine, "Drive Controls");
        var steering = Widgets.Slider(canvas.Transform, "Steering", -1f, 1f);
        steering.OnValueChanged.AddListener(car.SetSteerInput);
        var throttle = Widgets.Slider(canvas.Transform, "Throttle", -1f, 1f);
        throttle.OnValueChanged.AddListener(car.SetDriveInput);
        var player = yard.Engine.Create("Player");
        // The tag and the driveTarget link the player to the machine, which gives the closing
        // reset a way to the controller that does not depend on the sliders.
        player.Tag = DisabledResetSlider.PlayerTag;
        player.AddComponent<InputController>().driveTarget = machine.Root;

        steering.Value = 0.7f;
        steering.SceneObject.AddComponent<SteeringSliderInput>().ResetSlider();
        Assert.Equal((0f, 0f), (steering.Value, car.steerInput));

        throttle.Value = 0.9f;
        steering.Value = -0.5f;
        yard.Host.RunSeconds(1f);
        // The component sits on the throttle only, and the steering slider is left at -0.5. A
        // steerInput of zero therefore shows that the machine itself was reset, not just the
        // slider.
        throttle.SceneObject.AddComponent<DisabledResetSlider>().ResetSliderAndValue();
        Assert.Equal(0f, throttle.Value);
        Assert.Equal((0f, 0f), (car.driveInput, car.steerInput));
        Assert.Contains(yard.Engine.Log.Recent, l => l.Text == "Throttle Reset value");
        yard.Host.RunSeconds(3f);
        Assert.True(machine.Body.Velocity.Length() < 0.1f, "the machine stopped on its brakes");
    }

    [Fact]
    public void SimpleCarControllerDrivesOnASetThrottleAndSteersFromTheKeyboard()
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        var og = machine.Controller;
        // Switched off before the other controller takes over its wheels, or the two would
        // overwrite each other's torque.
        og.Enabled = false;
        var simple = machine.Root.AddComponent<SimpleCarController>();
        (simple.WheelFL, simple.WheelFR, simple.WheelRL, simple.WheelRR) = (og.WheelFL, og.WheelFR, og.WheelRL, og.WheelRR);
        simple.WheelFLtrans = og.WheelFLtrans;

        // Here the throttle is a plain field. A setting of 0.5 gives the 500 asserted below, so
        // the default maxTorque is 1000.
        simple.driveInput = 0.5f;
        yard.Host.Input.PressKey(Key.A);
        yard.Host.RunSeconds(2f);

        Assert.Equal((-30f, -30f), (simple.WheelFL!.SteerAngle, simple.WheelFR!.SteerAngle));
        Assert.All(machine.Wheels, w => Assert.Equal((500f, 0f), (w.MotorTorque, w.BrakeTorque)));
        Assert.True(DriveFixture.ForwardSpeed(machine) > 0.5f);
        // A turn to the left from yaw 0 counts down from 360, so this range means between 5 and
        // 180 degrees to the left.
        Assert.InRange(machine.Root.Transform.EulerAngles.Y, 180f, 355f);

        simple.driveInput = 0f;
        yard.Host.Step();
        Assert.All(machine.Wheels, w => Assert.Equal((0f, simple.maxBrakeTorque * FourWheelDriveModel.BrakeFactor), (w.MotorTorque, w.BrakeTorque)));
    }

    [Fact]
    public void TheSteadyThrottleOfDriveControllerStopsFollowingTheStickAtTopSpeed()
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        machine.Controller.Enabled = false;
        var drive = machine.Root.AddComponent<DriveController>();
        (drive.WheelFL, drive.WheelFR, drive.WheelBL, drive.WheelBR) = (machine.Wheels[0], machine.Wheels[1], machine.Wheels[2], machine.Wheels[3]);
        drive.maxTorque = 2000f;
        drive.topSpeed = 10f;
        // The rig's controller was braking when it was switched off, and its brake torque stays on
        // the wheels until something writes to them. Without this the machine would start against
        // its brakes.
        foreach (var wheel in machine.Wheels) wheel.BrakeTorque = 0f;
        var input = yard.Host.Input;

        input.SetAxis(InputState.Vertical, 1f);
        input.SetAxis(InputState.Horizontal, -0.5f);
        yard.Host.Step(2);
        // Only the rear pair is driven, each wheel with the full maxTorque. The steering of -0.5
        // gives -22.5 degrees, so full lock is 45 here.
        Assert.Equal((2000f, 2000f, 0f), (drive.WheelBL!.MotorTorque, drive.WheelBR!.MotorTorque, drive.WheelFL!.MotorTorque));
        Assert.Equal(-22.5f, drive.WheelFR!.SteerAngle, 3);
        input.SetAxis(InputState.Horizontal, 0f);
        Assert.True(yard.Host.StepUntil(() => drive.currentSpeed >= drive.topSpeed, 1000), $"reached {drive.currentSpeed} km/h");

        // A quarter stick would give 500, but at top speed the torque is no longer updated and the
        // 2000 from before stays on.
        input.SetAxis(InputState.Vertical, 0.25f);
        yard.Host.Step();
        Assert.Equal(2000f, drive.WheelBL.MotorTorque);

        // The brake brings the speed back under topSpeed, which is what lets the stick count
        // again: 0.25 of 2000 then gives 500.
        input.SetAxis(InputState.Vertical, 0f);
        input.PressKey(Key.Space);
        yard.Host.Step();
        Assert.All(machine.Wheels, w => Assert.Equal(drive.maxBrakeTorque, w.BrakeTorque));
        yard.Host.RunSeconds(1f);
        Assert.True(drive.currentSpeed < drive.topSpeed);
        input.ReleaseKey(Key.Space);
        input.SetAxis(InputState.Vertical, 0.25f);
        yard.Host.Step();
        Assert.Equal(500f, drive.WheelBL.MotorTorque);
    }

    [Fact]
    public void TractorDriveControllerAddsTheOnScreenStickToTheKeyboard()
    {
        var (yard, machine) = OneMachine();
        using var run = yard;
        machine.Controller.Enabled = false;
        var drive = machine.Root.AddComponent<TractorDriveController>();
        // The four settings all differ, so each torque or angle asserted below can come from one
        // setting only.
        drive.maxMotorTorque = 400f;
        drive.maxSteeringAngle = 12f;
        drive.brakeTorque = 9000f;
        drive.decelerationForce = 150f;
        var meshes = new[] { yard.Engine.Create("FL mesh"), yard.Engine.Create("FR mesh"), yard.Engine.Create("RL mesh"), yard.Engine.Create("RR mesh") };
        // The front axle steers without a motor and the rear axle drives without steering, so each
        // role can be checked on its own pair of wheels.
        drive.axleInfos =
        [
            new AxleInfo { leftWheel = machine.Wheels[0], rightWheel = machine.Wheels[1], leftWheelMesh = meshes[0], rightWheelMesh = meshes[1], steering = true },
            new AxleInfo { leftWheel = machine.Wheels[2], rightWheel = machine.Wheels[3], leftWheelMesh = meshes[2], rightWheelMesh = meshes[3], motor = true },
        ];
        var canvas = Widgets.Canvas(yard.Engine, "Stick");
        var stick = Widgets.Joystick(canvas.Transform, "Joystick");
        stick.RectTransform.Place(Vector2.Zero, new Vector2(100, 400), new Vector2(200, 200));
        drive.onScreenStick = stick;
        yard.Host.Step();
        // With no input at all the rear wheels get decelerationForce as brake torque, not the full
        // brakeTorque.
        Assert.All(machine.Wheels[2..], w => Assert.Equal(150f, w.BrakeTorque));

        var input = yard.Host.Input;
        var centre = stick.ScreenRect.Center;
        var screenY = input.ScreenSize.Y;
        // Touches count y from the bottom of the screen and ScreenRect from the top, so y is
        // mirrored. The step before the first move lets the stick take the touch as a press.
        input.BeginTouch(0, new Vector2(centre.X, screenY - centre.Y));
        yard.Host.Step();
        // Five handle ranges is far past the stick's reach, so its direction is held to a length
        // of 1. This sideways push is replaced by the upward one before the result is read.
        input.MoveTouch(0, new Vector2(centre.X + 5 * stick.HandleRange, screenY - centre.Y));
        yard.Host.Step();
        input.MoveTouch(0, new Vector2(centre.X, screenY - centre.Y + 5 * stick.HandleRange));
        input.PressKey(Key.W);
        input.PressKey(Key.D);
        // The stick moves with the interface's pointer events, after this frame's physics step; the next step reads it.
        yard.Host.Step(2);
        Assert.Equal(new Vector2(0f, 1f), stick.Direction);
        // The stick's 1 and the W key's 1 add up to 2 without being clamped, and 2 times 400 gives
        // 800. Steering gets 0 from the stick and 1 from the D key, hence 12 degrees.
        Assert.All(machine.Wheels[2..], w => Assert.Equal((800f, 0f), (w.MotorTorque, w.BrakeTorque)));
        Assert.All(machine.Wheels[..2], w => Assert.Equal(12f, w.SteerAngle, 3));
        Assert.All(machine.Wheels[..2], w => Assert.Equal(0f, w.MotorTorque));
        yard.Host.RunSeconds(1f);
        machine.Wheels[0].GetWorldPose(out var wheelCentre, out _);
        // The meshes take the wheels' pose in the physics step, before the world moves on by one step.
        Assert.True(Vector3.Distance(wheelCentre, meshes[0].Transform.Position) < 0.05f);

        // The stick and W are still held, so the brake has to win over a full throttle.
        input.PressKey(Key.Space);
        yard.Host.Step();
        Assert.All(machine.Wheels[2..], w => Assert.Equal(9000f, w.BrakeTorque));
    }
}
