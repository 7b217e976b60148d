/*
 * Drives both machines of the test-drive scene with held keys and checks speed, lean, braking
 * distance, climbing and contact with the wall. DriveTest loads the scene and finds its driver;
 * Tab hands the keys to the second machine, and each test then places the machine where it needs
 * room. The results come out of the physics, so they are checked against ranges. Lean is read from
 * the Y of the machine's up vector, where 1 is upright and 0.95 is about 18 degrees.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;

namespace Tillvale.Game.Tests.Driving;

/// <summary>How the machines feel on the test-drive ground, driven from the keyboard as a player drives them.</summary>
public class HandlingTests
{
    /// <summary>
    /// The second of simulation lets the machines settle before the driver is used. The caller has
    /// to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, DriveTestScene.TestDriver Driver) DriveTest()
    {
        var host = new HeadlessHost(DriveTestScene.Register);
        host.LoadScene(DriveTestScene.SceneName);
        host.RunSeconds(1f);
        return (host, host.Engine.FindFirst<DriveTestScene.TestDriver>()!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AMachineGathersSpeedSlowlyTurnsOnItsWheelsAndBrakesToAStop(int machine)
    {
        var (host, driver) = DriveTest();
        using var run = host;
        // Tab comes before Current is read, because it changes which machine Current gives.
        if (machine == 1) host.PressKey(Key.Tab);
        var car = driver.Current!;
        // A clear run across the yard, the other machine parked out of the way.
        driver.machines[1 - machine].Root.Transform.Position = new Vector3(20f, 0f, -20f);
        car.Transform.Position = new Vector3(-15f, 0f, -22f);
        host.RunSeconds(1f);
        var body = car.rb!;
        var input = host.Input;
        // Counts only motion along the nose, so a sideways slide adds nothing and backing up is
        // negative.
        float Speed() => Vector3.Dot(body.Velocity, car.Transform.Forward);

        input.PressKey(Key.W);
        host.RunSeconds(1f);
        Assert.InRange(Speed(), 0.8f, 2.5f);
        host.RunSeconds(7f);
        var top = Speed();
        Assert.InRange(top, 4.5f, 9f);

        // Full lock at speed, away from the ramp: the machine circles on its wheels and does not tip.
        input.PressKey(Key.A);
        // Starts at upright and keeps the worst lean of all the steps, as a machine could tip and
        // come back between two checks.
        var lowest = 1f;
        var startYaw = car.Transform.EulerAngles.Y;
        for (var frame = 0; frame < 250; frame++)
        {
            host.Step();
            lowest = MathF.Min(lowest, car.Transform.Up.Y);
        }
        Assert.True(lowest > 0.95f, $"leaned to {lowest}");
        // The third argument is a tolerance: the yaw has to end more than 10 degrees from where it
        // began.
        Assert.NotEqual(startYaw, car.Transform.EulerAngles.Y, 10f);
        input.ReleaseKey(Key.A);
        host.RunSeconds(2f);

        // Letting go of the throttle brakes: not at once, but within a few metres.
        input.ReleaseKey(Key.W);
        var from = car.Transform.Position;
        var before = Speed();
        // After a quarter of a second more than 30 percent of the speed must be left; from 6 m/s,
        // for example, more than 1.8.
        host.RunSeconds(0.25f);
        Assert.True(before > 3f && Speed() > before * 0.3f, $"a heavy machine does not stop dead: {before} m/s, then {Speed()}");
        host.RunSeconds(3f);
        Assert.True(body.Velocity.Length() < 0.2f, $"stopped, at {body.Velocity.Length()}");
        Assert.InRange(Vector3.Distance(from, car.Transform.Position), 0.5f, 12f);
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void OnTheHillsAMachineCirclesAtFullLockWithoutTippingAndBacksUp(int machine)
    {
        var (host, driver) = DriveTest();
        using var run = host;
        if (machine == 1) host.PressKey(Key.Tab);
        var car = driver.Current!;
        var hills = new Vector3(50f, 0f, 10f);
        // Set 0.3 above the ground at that point, so the machine drops onto the slope and does not
        // start inside it.
        car.Transform.Position = hills with { Y = DriveTestScene.GroundHeight(hills.X, hills.Z) + 0.3f };
        host.RunSeconds(1f);
        var input = host.Input;

        input.PressKey(Key.W);
        host.RunSeconds(4f);
        var lowest = 1f;
        // The throttle stays down through both turns, so the machine goes from one lock to the
        // other at speed, and one lowest value covers both.
        foreach (var (key, frames) in new[] { (Key.D, 750), (Key.A, 500) })
        {
            input.PressKey(key);
            for (var frame = 0; frame < frames; frame++)
            {
                host.Step();
                lowest = MathF.Min(lowest, car.Transform.Up.Y);
            }
            input.ReleaseKey(key);
        }
        Assert.True(lowest > 0.95f, $"leaned to {lowest}");
        Assert.True(car.rb!.Velocity.Length() > 2f, "it kept going");

        input.ReleaseKey(Key.W);
        input.PressKey(Key.S);
        // The time has to cover both losing the forward speed and gathering speed in reverse.
        host.RunSeconds(4f);
        Assert.True(Vector3.Dot(car.rb.Velocity, car.Transform.Forward) < -2f, "it backs up");
    }

    [Fact]
    public void TheTractorClimbsTheRampAndTheHarvesterStopsAtTheWall()
    {
        var (host, driver) = DriveTest();
        using var run = host;
        var tractor = driver.machines[0].Controller;
        var harvester = driver.machines[1].Controller;
        // In line with the ramp and 6 metres before its near edge, which leaves a short run-up.
        tractor.Transform.Position = new Vector3(DriveTestScene.RampCentre.X, 0f, DriveTestScene.RampCentre.Z - DriveTestScene.RampSize.Z / 2f - 6f);
        host.RunSeconds(1f);

        host.Input.PressKey(Key.W);
        var highest = 0f;
        // The condition is evaluated as the host steps, so it also records the highest point
        // reached. The goal lies 3 metres short of the ramp's far edge.
        Assert.True(host.StepUntil(() =>
        {
            highest = MathF.Max(highest, tractor.Transform.Position.Y);
            return tractor.Transform.Position.Z > DriveTestScene.RampCentre.Z + DriveTestScene.RampSize.Z / 2f - 3f;
        }, 1500), $"the tractor got stuck at {tractor.Transform.Position}");
        // The height gained along the sloped length: 12 metres at 10 degrees, for example, would
        // rise about 2.1.
        var rampTop = MathF.Sin(DriveTestScene.RampSlope * MathF.PI / 180f) * DriveTestScene.RampSize.Z;
        Assert.True(highest > 0.7f * rampTop, $"climbed to {highest} of {rampTop}");
        Assert.True(tractor.Transform.Up.Y > 0.95f);
        host.Input.ReleaseKey(Key.W);

        // W is let go before the switch and pressed again after it, so the key press goes to the
        // harvester.
        host.PressKey(Key.Tab);
        host.Input.PressKey(Key.W);
        host.RunSeconds(12f);
        var wallFace = DriveTestScene.WallCentre.Z - DriveTestScene.WallSize.Z / 2f;
        var hull = harvester.GetComponent<Tillvale.Platform.Physics.BoxCollider>()!;
        // The harvester still faces along Z, so its front is the hull's centre offset plus half
        // its length. It has to stop within a metre of the wall and at most 5 centimetres into it.
        var front = harvester.Transform.Position.Z + hull.Center.Z + hull.Size.Z / 2f;
        Assert.InRange(front, wallFace - 1f, wallFace + 0.05f);
        Assert.True(harvester.Transform.Up.Y > 0.95f, "pushing against the wall does not tip it");
    }
}
