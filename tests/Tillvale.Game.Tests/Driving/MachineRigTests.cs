/*
 * Checks what MachineRig puts together: a root with body, hull, controller and four physics wheels
 * around a visual model, and the engine sound. Each test builds its objects in the DriveFixture
 * callback, lets the yard run until they are at rest and then inspects them. The callback runs
 * inside the fixture's constructor, so the captured variables are set once it returns. The last
 * test covers a separate component that wakes a sleeping body.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

public class MachineRigTests
{
    [Theory]
    [InlineData("Tractorstandart", false)]
    [InlineData("TractorJD4455", false)]
    [InlineData("Harvester2", true)]
    [InlineData("Harvesterv2.0", true)]
    public void TheRigStandsTheModelOnItsOwnWheelsWithAHullAroundIt(string model, bool harvester)
    {
        MachineRig? rig = null;
        SceneObject? visual = null;
        using var yard = new DriveFixture(e =>
        {
            // The condition goes on the model before Build is called, since the rig's controller
            // is expected to hold that same component afterwards.
            visual = DriveTestScene.TestMachine(e, model);
            visual.AddComponent<TractorCondition>().tractor = Tillvale.Game.Content.GameContent.Machine(e, model);
            // A picking box on a part of the model must not drag on the ground.
            visual.Transform.Find("Parts/" + MachineRig.WheelPartNames[2])!.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 2f);
            // Placed off the origin and turned by 40 degrees, so a mix-up of local and world
            // coordinates would show in the checks below.
            rig = MachineRig.Build(e, model, new Vector3(3f, 0f, 4f), Rotations.FromEuler(0f, 40f, 0f), visual);
        });
        yard.Host.RunSeconds(2f);
        var root = rig!.Root;

        Assert.Equal(model, root.Name);
        Assert.Equal(model, root.GetComponent<TractorTrigger>()!.tractorModel);
        Assert.Equal(TractorTrigger.IsTractor(model), !harvester);
        Assert.Equal(harvester, rig.Controller.isCombine);
        Assert.Same(root.Transform, visual!.Transform.Parent);
        // This includes the picking box added above, which is larger than a wheel needs and would
        // otherwise touch the ground.
        Assert.All(visual.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled));
        Assert.Equal(rig.Handling.mass, rig.Body.Mass);
        Assert.Same(visual.GetComponent<TractorCondition>(), rig.Controller.tractorCondition);

        // At rest on flat ground: level, still, every wheel on the ground and under its mesh.
        Assert.True(root.Transform.Up.Y > 0.999f, $"leans: {root.Transform.Up}");
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 4f), root.Transform.Position) < 0.05f, $"at {root.Transform.Position}");
        for (var i = 0; i < 4; i++)
        {
            var wheel = rig.Wheels[i];
            Assert.True(wheel.IsGrounded, $"wheel {i} in the air");
            wheel.GetWorldPose(out var centre, out _);
            var mesh = visual.Transform.Find("Parts/" + MachineRig.WheelPartNames[i])!;
            Assert.True(Vector3.Distance(mesh.Position, centre) < 0.05f, $"wheel {i} at {centre}, its mesh at {mesh.Position}");
            // The ground's top is at zero, so a wheel standing on it has its centre one radius up,
            // give or take 5 centimetres.
            Assert.Equal(wheel.Radius, centre.Y, 0.05f);
        }

        // The hull covers the whole model but stays clear of the ground.
        var hull = root.GetComponent<BoxCollider>()!.Bounds;
        foreach (var renderer in visual.GetComponentsInChildren<Tillvale.Platform.Rendering.MeshRenderer>())
        {
            // Tests the position of each part, not its full extent, and only in X and Z; the
            // height is left to the check on the underside below.
            var centre = renderer.Transform.Position;
            Assert.True(MathF.Abs(centre.X - hull.Center.X) <= hull.Extents.X + 0.01f && MathF.Abs(centre.Z - hull.Center.Z) <= hull.Extents.Z + 0.01f, $"{renderer.Name} sticks out");
        }
        // The hull's underside may lie up to 0.1 below the set clearance, for the sag of the
        // suspension, and up to 0.3 above it.
        Assert.InRange(hull.Center.Y - hull.Extents.Y, rig.Handling.hullClearance - 0.1f, rig.Handling.hullClearance + 0.3f);
    }

    [Fact]
    public void AModelWithoutWheelsStillStandsOnFourAndTheRigSaysSo()
    {
        MachineRig? rig = null;
        using var yard = new DriveFixture(e =>
        {
            // The model has a body but no Parts child, so none of the wheel names can be found in
            // it.
            var visual = e.Create("Crate Model");
            var body = e.Create("Body", visual.Transform);
            body.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            body.AddComponent<Tillvale.Platform.Rendering.MeshFilter>().Mesh = Tillvale.Game.Art.ProceduralMeshes.Box(new Vector3(2f, 1.6f, 4f));
            body.AddComponent<Tillvale.Platform.Rendering.MeshRenderer>().SharedMaterial = Tillvale.Game.Art.Props.VertexColour();
            rig = MachineRig.Build(e, "TractorT40", Vector3.Zero, Quaternion.Identity, visual);
        });
        yard.Host.RunSeconds(2f);

        // One message for each of the four missing wheels. The physics wheels are made all the
        // same, as the checks below show.
        Assert.Equal(4, yard.Engine.Log.Recent.Count(l => l.Text.Contains("MachineRig: TractorT40 has no")));
        // Without a condition of its own the machine drives without fuel and leaves the save alone.
        Assert.Null(rig!.Controller.tractorCondition);
        Assert.All(rig.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(rig.Root.Transform.Up.Y > 0.99f);
        rig.Controller.SetDriveInput(1f);
        yard.Host.RunSeconds(2f);
        Assert.True(DriveFixture.ForwardSpeed(rig) > 1f);
        // Quitting comes before the keys are read, so that anything saved on the way out would be
        // among them.
        yard.Host.Quit();
        Assert.DoesNotContain(yard.Engine.Prefs.Keys, k => k.StartsWith("TractorT40", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEngineSoundRestartsItsClipOnEachSwitch()
    {
        DriveSoundSwitcher? sound = null;
        using var yard = new DriveFixture(e => sound = MachineRig.EngineSound(e));
        var source = sound!.source!;

        sound.SetDriving();
        Assert.Same(sound.driving, source.Clip);
        Assert.True(source.IsPlaying && source.Loop);
        // Lets the clip play on past its start; with Time still at zero a restart could not be
        // told from no restart.
        yard.Host.RunSeconds(1f);
        var plays = source.PlayCount;
        // Setting the same state again still counts as a switch: one more play, from time zero.
        // The change to the standard clip then adds the second.
        sound.SetDriving();
        Assert.Equal((plays + 1, 0f), (source.PlayCount, source.Time));
        sound.SetStandard();
        Assert.Same(sound.standard, source.Clip);
        Assert.Equal(plays + 2, source.PlayCount);
    }

    [Fact]
    public void HingeWakeupWakesItsBodyOnItsFirstFrame()
    {
        RigidBody? gate = null;
        using var yard = new DriveFixture(e =>
        {
            var o = e.Create("Gate");
            o.Transform.Position = new Vector3(0f, 0.5f, 0f);
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            gate = o.AddComponent<RigidBody>();
            gate.Mass = 40f;
        });
        // The body has to be asleep first, or the check at the end would pass without the
        // component doing anything.
        Assert.True(yard.Host.StepUntil(() => gate!.IsSleeping, 1000), "the gate never came to rest");

        // Added only now, so that its first frame falls in the single step below, while the body
        // sleeps.
        gate!.SceneObject.AddComponent<HingeWakeup>();
        yard.Host.Step();
        Assert.False(gate.IsSleeping);
    }
}
