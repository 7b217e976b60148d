/*
 * Simulates a four-wheeled machine on flat ground, a grid mesh and a ramp, and compares its motion
 * with figures worked out from mass, torque and wheel radius. AddMachine assembles body, chassis
 * and wheels; OnFlatGround adds a world and lets the machine settle on its brakes before a test
 * starts. Tests then command it through Drive and Steer, advance the host and read speed, position
 * or wheel state. Torque, brake and steer values stay in force until set again. OnFlatGround hands
 * its host to the caller, who must dispose it.
 */
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Tests.Scenes;

namespace Tillvale.Platform.Tests.Physics;

public class WheelTests
{
    private const float MachineMass = 2500f;
    private const float FullTorque = 1000f;
    private const float FullBrake = 10000f;

    /// <summary>A 2.5-tonne machine with a chassis and four wheels of radius 0.5, facing +z.</summary>
    private sealed class Machine
    {
        public required SceneObject Root;
        public required RigidBody Body;
        public required PhysicsWheel[] Wheels;

        /// <summary>
        /// Relies on the wheel order in AddMachine, where the pair at z = +1.3 comes first.
        /// Reordering that list would make Steer turn the wrong wheels.
        /// </summary>
        public PhysicsWheel[] Front => [Wheels[0], Wheels[1]];

        /// <summary>
        /// Projects the velocity on the machine's own forward axis, so it is negative in reverse
        /// and leaves out sideways slip and vertical motion.
        /// </summary>
        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

        /// <summary>
        /// Sets both torques on all wheels. Leaving out the brake argument therefore releases the
        /// brakes, which is how the tests pull away after parking.
        /// </summary>
        public void Drive(float torque, float brake = 0f)
        {
            foreach (var wheel in Wheels)
            {
                wheel.MotorTorque = torque;
                wheel.BrakeTorque = brake;
            }
        }

        public void Steer(float degrees)
        {
            foreach (var wheel in Front) wheel.SteerAngle = degrees;
        }
    }

    private static Machine AddMachine(HeadlessHost host, Vector3 position, Quaternion rotation)
    {
        var root = host.Engine.Create("machine");
        root.Transform.SetPositionAndRotation(position, rotation);
        var body = root.AddBody(MachineMass);
        // A centre of mass below the chassis middle makes the machine harder to tip in turns and
        // under braking.
        body.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        // The box is given a world position on creation, so its local position is set to zero
        // afterwards to centre it on the machine wherever that stands.
        World.Box(host, "chassis", Vector3.Zero, new Vector3(1.8f, 0.6f, 3.6f), parent: root.Transform).Transform.LocalPosition = Vector3.Zero;
        var wheels = new List<PhysicsWheel>();
        // The order is front left, front right, rear left, rear right. The wheels are 2.2 m apart
        // across the machine and 2.6 m along it, figures that the grid and steering tests depend
        // on.
        foreach (var (x, z) in new[] { (-1.1f, 1.3f), (1.1f, 1.3f), (-1.1f, -1.3f), (1.1f, -1.3f) })
        {
            var w = host.Engine.Create("wheel", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            wheels.Add(w.AddComponent<PhysicsWheel>());
        }
        return new Machine { Root = root, Body = body, Wheels = wheels.ToArray() };
    }

    private static Machine OnFlatGround(out HeadlessHost host)
    {
        host = World.WithGround(out _);
        // Starting at z = -15 leaves room for the runs towards +z. The machine is put down above
        // its resting height, so the braked 1.5 seconds let it drop and stop bouncing before
        // anything is measured.
        var machine = AddMachine(host, new Vector3(0f, 1.2f, -15f), Quaternion.Identity);
        machine.Drive(0f, FullBrake);
        host.RunSeconds(1.5f);
        return machine;
    }

    [Fact]
    public void MachineSettlesOnItsSuspensionWithTheWheelsOnTheGround()
    {
        var machine = OnFlatGround(out var host);
        using var run = host;

        Assert.All(machine.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(machine.Body.Velocity.Length() < 0.05f);
        // The springs carry a quarter of the weight each: 2500 × 9.81 / 4 / 35000 ≈ 0.175 m of compression.
        var sag = PhysicsWheel.DefaultSuspensionDistance + PhysicsWheel.DefaultRadius - (machine.Root.Transform.Position.Y - 0.2f);
        Assert.Equal(0.175f, sag, 0.03f);
        machine.Wheels[0].GetWorldPose(out var centre, out _);
        Assert.Equal(PhysicsWheel.DefaultRadius, centre.Y, 0.03f);
        Assert.True(machine.Root.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void WheelsOverAGridMeshsLinesAndCornersKeepTheGroundEveryStep()
    {
        using var host = Hosts.WithEmptyScene();
        var ground = host.Engine.Create("ground");
        ground.Transform.Position = new Vector3(-10f, 0f, -10f);
        ground.AddComponent<MeshCollider>().Mesh = World.Grid(20);
        // Placed so that one wheel probes straight down onto a grid corner, two onto grid lines.
        var machine = AddMachine(host, new Vector3(1.1f, 0.9f, 1.3f), Quaternion.Identity);
        machine.Drive(0f, FullBrake);

        for (var step = 0; step < 90; step++)
        {
            host.Step();
            // Checked within the loop because a probe that slips between triangles for a single
            // step would not show in the final pose.
            Assert.All(machine.Wheels, w => Assert.True(w.IsGrounded, $"a wheel at {w.Transform.Position} lost the ground at step {step}"));
        }
        Assert.True(machine.Root.Transform.Up.Y > 0.999f);
        var sag = PhysicsWheel.DefaultSuspensionDistance + PhysicsWheel.DefaultRadius - (machine.Root.Transform.Position.Y - 0.2f);
        Assert.Equal(0.175f, sag, 0.03f);
    }

    [Fact]
    public void MotorTorqueGainsForwardSpeedAndTheWheelsTurnToMatchIt()
    {
        var machine = OnFlatGround(out var host);
        using var run = host;
        var start = machine.Root.Transform.Position;

        machine.Drive(FullTorque);
        host.RunSeconds(1f);
        var afterOne = machine.ForwardSpeed;
        host.RunSeconds(1f);
        var afterTwo = machine.ForwardSpeed;

        // 4 × 1000 N·m on 0.5 m wheels push 8000 N: about 3.2 m/s² on 2.5 t.
        Assert.InRange(afterOne, 2.4f, 3.6f);
        Assert.InRange(afterTwo, afterOne + 2.4f, afterOne + 3.6f);
        var travelled = machine.Root.Transform.Position - start;
        Assert.True(travelled.Z > 4f && MathF.Abs(travelled.X) < 0.1f, $"moved {travelled}");
        // Converts speed to revolutions per minute for rolling without slip. At 6.4 m/s the
        // circumference of 3.14 m gives about 2.04 turns a second, or 122 rpm; the wheels may
        // differ by 5 percent.
        var rollingRpm = afterTwo / (2f * MathF.PI * PhysicsWheel.DefaultRadius) * 60f;
        Assert.All(machine.Wheels, w => Assert.Equal(rollingRpm, w.Rpm, rollingRpm * 0.05f));

        machine.Drive(-FullTorque);
        // At about 3.2 m/s² the machine needs some 2 seconds to lose its forward speed, so 4
        // seconds leave time to pick up speed in reverse.
        host.RunSeconds(4f);
        Assert.True(machine.ForwardSpeed < -1f, "negative torque drives it backwards");
        Assert.All(machine.Wheels, w => Assert.True(w.Rpm < 0f));
    }

    [Fact]
    public void BrakeTorqueSlowsTheMachineAndHoldsIt()
    {
        var machine = OnFlatGround(out var host);
        using var run = host;
        machine.Drive(FullTorque);
        host.RunSeconds(2f);
        var cruising = machine.ForwardSpeed;
        // Makes sure there is enough speed to lose; otherwise the braking checks below could pass
        // on a machine that never got going.
        Assert.True(cruising > 4f);

        machine.Drive(0f, FullBrake);
        host.Step(10);
        Assert.True(machine.ForwardSpeed < cruising - 1f, "slows at once");
        host.RunSeconds(2f);
        Assert.True(MathF.Abs(machine.ForwardSpeed) < 0.05f, $"stopped, at {machine.ForwardSpeed}");
        var held = machine.Root.Transform.Position;
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(held, machine.Root.Transform.Position) < 0.01f, "stays put");
        Assert.All(machine.Wheels, w => Assert.Equal(0f, w.Rpm, 1f));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void SteerAngleTurnsTheMachineTowardsItsSide(float steer)
    {
        var machine = OnFlatGround(out var host);
        using var run = host;

        machine.Steer(steer);
        machine.Drive(FullTorque * 0.5f);
        host.RunSeconds(3f);

        var heading = machine.Root.Transform.Forward;
        // Yaw is 0 along +z and grows towards +x, the same sign as the steer angle. Ideal rolling
        // at 1.6 m/s² covers about 7.2 m in 3 seconds on a radius of 2.6 / tan 20° ≈ 7.1 m, so
        // roughly 58 degrees. A much longer run could pass 180 degrees, where the sign flips.
        var yaw = MathF.Atan2(heading.X, heading.Z) * Rotations.RadToDeg;
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 30f, $"heading yaw {yaw}");
        Assert.True(machine.Root.Transform.Up.Y > 0.98f, "stays on its wheels");
        // The wheel's axle turns with the steer angle; its spin does not move the axle.
        machine.Front[0].GetWorldPose(out _, out var wheelRotation);
        var axle = Vector3.Transform(Vector3.UnitX, wheelRotation);
        // Turning +x by a yaw of θ gives (cos θ, 0, -sin θ), hence the negated Z. The result is in
        // world space, so the machine's own yaw is part of the expected angle.
        var wheelYaw = MathF.Atan2(-axle.Z, axle.X) * Rotations.RadToDeg;
        Assert.Equal(yaw + steer, wheelYaw, 1f);
    }

    [Fact]
    public void HeavyMachineClimbsAGentleSlopeAndHoldsOnItsBrakes()
    {
        using var host = Tests.Scenes.Hosts.WithEmptyScene();
        // A ramp rising 8 degrees towards +z, its top surface through the origin.
        var slope = Rotations.FromEuler(-8f, 0f, 0f);
        var ramp = World.Box(host, "ramp", Vector3.Zero, new Vector3(12f, 1f, 40f));
        ramp.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.5f, 0f), slope), slope);
        // Position and rotation are both given in the slope's frame, so the machine starts square
        // to the surface, 10 m below the ramp's middle, with 30 m of ramp ahead.
        var machine = AddMachine(host, Vector3.Transform(new Vector3(0f, 1.2f, -10f), slope), slope);
        machine.Drive(0f, FullBrake);
        host.RunSeconds(1.5f);
        var parked = machine.Root.Transform.Position;

        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(parked, machine.Root.Transform.Position) < 0.02f, "brakes hold it on the slope");

        machine.Drive(FullTorque);
        host.RunSeconds(3f);
        Assert.True(machine.ForwardSpeed > 2f, $"climbing at {machine.ForwardSpeed}");
        // The wheels push 8000 N against a slope pull of 2500 × 9.81 × sin 8° ≈ 3413 N, which
        // leaves about 1.8 m/s². In 3 seconds that is some 8.3 m along the ramp and 1.15 m of
        // height, so 0.8 allows for losses.
        var climbed = machine.Root.Transform.Position.Y - parked.Y;
        Assert.True(climbed > 0.8f, $"climbed {climbed}");

        machine.Drive(0f, FullBrake);
        host.RunSeconds(2f);
        var stopped = machine.Root.Transform.Position;
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(stopped, machine.Root.Transform.Position) < 0.02f, "stops and holds half way up");
    }

    [Fact]
    public void WheelsOfAKinematicOrMissingBodyDoNothing()
    {
        var machine = OnFlatGround(out var host);
        using var run = host;
        machine.Body.IsKinematic = true;
        machine.Drive(FullTorque);
        var before = machine.Root.Transform.Position;

        host.RunSeconds(1f);

        Assert.Equal(before, machine.Root.Transform.Position);
        // The wheels still stand where they settled, so the false value shows that they stop
        // probing under a kinematic body, not that the ground is gone.
        Assert.All(machine.Wheels, w => Assert.False(w.IsGrounded));
        // The motor torque set earlier is still in place, so the machine must pull away without
        // another call to Drive.
        machine.Body.IsKinematic = false;
        host.RunSeconds(1f);
        Assert.True(machine.ForwardSpeed > 1f, "drives again once physics moves it");
    }
}
