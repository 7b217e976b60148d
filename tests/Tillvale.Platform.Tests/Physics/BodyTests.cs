/*
 * Checks how rigid bodies and colliders follow, and are followed by, the transforms of their scene
 * objects. Most tests build a world with ground, add boxes or other shapes, run the host for some
 * frames or seconds and then compare transforms, velocities or the object a downward ray meets.
 * The rays matter because a transform can be right while the physics world still holds the
 * collider at its old place. Positions are compared with tolerances, since a simulated body
 * settles near its exact rest height and not on it.
 */
using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Tests.Scenes;

namespace Tillvale.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The height is that of the object's origin at rest, half the shape's vertical extent. The
    /// capsule is laid along Z by the test, so it rests on its side and its radius counts, not its
    /// length.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "capsule", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void DroppedBodyComesToRestOnTheGroundAtItsHalfHeight(string shape, float restHeight)
    {
        using var host = World.WithGround(out _);
        var o = host.Engine.Create(shape);
        o.Transform.Position = new Vector3(1f, 3f, 2f);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            default: o.AddComponent<CapsuleCollider>().Axis = CapsuleAxis.Z; break;
        }
        var body = o.AddBody(mass: 5f);

        host.RunSeconds(4f);

        Assert.Equal(restHeight, o.Transform.Position.Y, 0.02f);
        // The body may roll or slide a little on landing, but must stay within 0.3 of the point
        // (1, 2) it was dropped over.
        Assert.True(Vector2.Distance(new Vector2(1f, 2f), new Vector2(o.Transform.Position.X, o.Transform.Position.Z)) < 0.3f, $"came down at {o.Transform.Position}");
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }

    [Fact]
    public void ChildCollidersBelongToTheParentsBodyAndCarryIt()
    {
        using var host = World.WithGround(out _);
        var machine = host.Engine.Create("machine");
        machine.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = machine.AddBody(mass: 10f);
        var foot = World.Box(host, "foot", Vector3.Zero, new Vector3(1f, 0.2f, 1f), parent: machine.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);

        host.RunSeconds(3f);

        Assert.Same(body, foot.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // The foot's underside rests on the ground: the machine's origin sits 0.5 + 0.1 above it.
        Assert.Equal(0.6f, machine.Transform.Position.Y, 0.02f);
        // The foot must move with the machine and not fall by itself, so its local offset is
        // unchanged to the last digit.
        Assert.Equal(new Vector3(0f, -0.5f, 0f), foot.Transform.LocalPosition);
    }

    [Fact]
    public void ColliderParentedUnderABodyJoinsItAndLeavesItWhenUnparented()
    {
        using var host = World.WithGround(out _);
        var cart = World.Box(host, "cart", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var cartBody = cart.AddBody(kinematic: true);
        var plough = World.Box(host, "plough", new Vector3(0f, 0.5f, -2f), new Vector3(1f, 0.5f, 1f), trigger: true);
        var ploughCollider = plough.GetComponent<BoxCollider>()!;
        host.Step();
        Assert.Null(ploughCollider.AttachedRigidBody);

        // The plough starts 2 behind the cart. Driven at 2 per second for one second, the cart
        // reaches z = 2 and carries the plough to z = 0, under the ray; the plough is found there
        // although it is a trigger.
        plough.Transform.SetParent(cart.Transform);
        cart.AddComponent<Driver>().Velocity = new Vector3(0f, 0f, 2f);
        host.RunSeconds(1f);
        Assert.Same(cartBody, ploughCollider.AttachedRigidBody);
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit));
        Assert.Same(plough, hit.SceneObject);

        // The cart drives on for another second, but the freed plough must stay at z = 0, where
        // the second ray finds it again.
        plough.Transform.SetParent(null);
        host.RunSeconds(1f);
        Assert.Null(ploughCollider.AttachedRigidBody);
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var left));
        Assert.Same(plough, left.SceneObject);
    }

    [Fact]
    public void StaticCollidersMovedBeforeTheWorldsFirstStepAreFoundWhereTheyWereMovedTo()
    {
        using var host = Hosts.WithEmptyScene();
        var post = World.Box(host, "post", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var yard = host.Engine.Create("yard");
        var ground = host.Engine.Create("ground", yard.Transform);
        ground.AddComponent<MeshCollider>().Mesh = World.Grid(4);
        // Both joined the world where they stood; now, before any step, the post moves and the ground's parent too.
        post.Transform.Position = new Vector3(10f, 0.5f, 0f);
        yard.Transform.Position = new Vector3(20f, -1f, 0f);
        host.Step();

        // Both objects have left the origin, and this scene has no other ground, so a hit here
        // would mean a stale collider.
        Assert.False(host.Physics().Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out _));
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(10f, 5f, 0.2f), -Vector3.UnitY), out var atPost));
        Assert.Same(post, atPost.SceneObject);
        // The ground was moved through its parent only: the ray at x = 22 is 2 along from the
        // yard's new origin, and the hit's height is the yard's −1.
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(22f, 5f, 2f), -Vector3.UnitY), out var onGround));
        Assert.Same(ground, onGround.SceneObject);
        Assert.Equal(-1f, onGround.Point.Y, 3);
    }

    [Fact]
    public void TeleportedTransformMovesTheBodyAndKeepsSimulatingFromThere()
    {
        using var host = World.WithGround(out _);
        var crate = World.Box(host, "crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.AddBody();
        host.RunSeconds(1f);

        crate.Transform.Position = new Vector3(10f, 4f, -3f);
        host.Step();
        Assert.Equal(10f, crate.Transform.Position.X, 0.01f);
        // One step of falling is allowed for, so the height may be slightly below 4 but no longer
        // near the old 0.5.
        Assert.InRange(crate.Transform.Position.Y, 3.9f, 4f);
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(10f, 10f, -3f), -Vector3.UnitY), out var hit));
        Assert.Equal("crate", hit.SceneObject.Name);

        // Coming to rest at x = 10 shows that the simulation went on from the new place and did
        // not pull the crate back.
        host.RunSeconds(3f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
        Assert.Equal(10f, crate.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void KinematicBodyStaysWhereCodePutsItAndPushesDynamicBodiesAside()
    {
        using var host = World.WithGround(out _);
        var pusher = World.Box(host, "pusher", new Vector3(-3f, 0.5f, 0f), Vector3.One);
        var pusherBody = pusher.AddBody(kinematic: true);
        pusher.AddComponent<Driver>().Velocity = new Vector3(2f, 0f, 0f);
        var crate = World.Box(host, "crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.AddBody();
        var crateLog = crate.AddComponent<ContactLog>();
        crateLog.Label = "crate";

        host.RunSeconds(2f);

        // Exactly one entry may equal this text, so the contact is reported once and not again for
        // each frame of pushing.
        Assert.Single(crateLog.Journal, "crate:Collision:pusher");
        // The pusher covers 2 × 2 units from −3 and ends at 1. Its height and zero velocity show
        // that neither gravity nor the crate has acted on it.
        Assert.Equal(1f, pusher.Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 0.001f);
        Assert.Equal(Vector3.Zero, pusherBody.Velocity);
        // With the pusher's front face at 1.5, a crate pushed ahead of it has its centre near 2;
        // 1.4 leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void ForcesChangeVelocityByModeAtTheNextStep()
    {
        using var host = World.WithGround(out _);
        var results = new Dictionary<ForceMode, float>();
        // Each mode gets its own box, 3 apart in Z so that they do not touch, without gravity and
        // high above the ground. The velocity is read straight after the box's first step, so only
        // the one push counts.
        foreach (var mode in Enum.GetValues<ForceMode>())
        {
            var o = World.Box(host, mode.ToString(), new Vector3(0f, 10f, (int)mode * 3f), Vector3.One);
            var body = o.AddBody(mass: 2f);
            body.UseGravity = false;
            body.AddForce(new Vector3(10f, 0f, 0f), mode);
            // The force waits for the step; adding it must not change the velocity at once.
            Assert.Equal(Vector3.Zero, body.Velocity);
            host.Step();
            results[mode] = body.Velocity.X;
        }

        // 10 units on 2 kg over one 0.02 s step.
        Assert.Equal(0.1f, results[ForceMode.Force], 0.001f);
        Assert.Equal(0.2f, results[ForceMode.Acceleration], 0.001f);
        Assert.Equal(5f, results[ForceMode.Impulse], 0.001f);
        Assert.Equal(10f, results[ForceMode.VelocityChange], 0.001f);
    }

    [Fact]
    public void CenterOfMassDecidesWhetherATiltedPostStaysUpOrFalls()
    {
        using var host = World.WithGround(out _);
        // Both posts are 0.6 wide and 3 tall and start at 30°. A post tips over once its centre of
        // mass passes its lower edge. For the plain one, 1.5 above its base, that happens at about
        // 11° (0.3 / 1.5); for the weighted one, 0.1 above its base, at about 72° (0.3 / 0.1).
        var tilt = Rotations.FromEuler(0f, 0f, 30f);
        var weighted = World.Box(host, "weighted", new Vector3(0f, 1.8f, 0f), new Vector3(0.6f, 3f, 0.6f));
        weighted.Transform.Rotation = tilt;
        var weightedBody = weighted.AddBody();
        weightedBody.CenterOfMass = new Vector3(0f, -1.4f, 0f);
        var plain = World.Box(host, "plain", new Vector3(5f, 1.8f, 0f), new Vector3(0.6f, 3f, 0.6f));
        plain.Transform.Rotation = tilt;
        plain.AddBody();

        // The starting values are the opposite ends of the range, so the first frame replaces
        // them.
        var lowest = 1f;
        var highest = 0f;
        for (var frame = 0; frame < 200; frame++)
        {
            host.Step();
            lowest = Math.Min(lowest, weighted.Transform.Up.Y);
            highest = Math.Max(highest, weighted.Transform.Up.Y);
        }

        Assert.Equal(new Vector3(0f, -1.4f, 0f), weightedBody.CenterOfMass);
        // The weighted post rocks through upright and never leans further than it started.
        Assert.True(highest > 0.999f && lowest > 0.86f, $"weighted post leaned between {lowest} and {highest}");
        Assert.True(plain.Transform.Up.Y < 0.2f, $"the plain post falls over, up = {plain.Transform.Up}");
    }

    [Fact]
    public void SleepingBodyWakesUpOnRequest()
    {
        using var host = World.WithGround(out _);
        var crate = World.Box(host, "crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = crate.AddBody();
        // The crate must really have fallen asleep first, otherwise the check after WakeUp would
        // prove nothing.
        Assert.True(host.StepUntil(() => body.IsSleeping, maxFrames: 300));

        body.WakeUp();
        host.Step();
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void CopiesOfATemplateAreSeparateBodies()
    {
        using var host = World.WithGround(out _);
        var template = World.Box(host, "crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        template.AddBody();
        host.Step();

        // The copy falls 4 units away and is then destroyed. The template must have stayed where
        // it was, and the ray where the copy stood must reach the ground, so its collider has gone
        // too.
        var copy = host.Engine.Copy(template, new Vector3(4f, 3f, 0f), Quaternion.Identity);
        host.RunSeconds(2f);
        host.Engine.Destroy(copy);
        host.Step();

        Assert.Equal(0.5f, template.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, template.Transform.Position.X, 0.02f);
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var onTemplate));
        Assert.Same(template, onTemplate.SceneObject);
        Assert.True(host.Physics().Raycast(new Ray(new Vector3(4f, 5f, 0f), -Vector3.UnitY), out var whereCopyWas));
        Assert.Equal("Ground", whereCopyWas.SceneObject.Name);
    }

    [Fact]
    public void NonPositiveMassIsRefused()
    {
        using var host = World.WithGround(out _);
        var body = host.Engine.Create("o").AddComponent<RigidBody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // NaN needs its own check, as comparing it with zero is false either way. After both
        // refusals the mass must still be the default.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        Assert.Equal(RigidBody.DefaultMass, body.Mass);
    }

    [Fact]
    public void StaticColliderMovedByCodeIsMetAtItsNewPlace()
    {
        // Static colliders sleep from the start; moving one by code must still move what rays and
        // bodies meet, both in its first steps and after it has long rested.
        using var host = World.WithGround(out _);
        var shelf = World.Box(host, "shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f));
        host.Step();
        shelf.Transform.Position = new Vector3(5f, 1f, 0f);
        host.Step();
        var physics = host.Physics();
        Assert.True(physics.Raycast(new Ray(new Vector3(5f, 3f, 0f), -Vector3.UnitY), out var hit));
        Assert.Equal("shelf", hit.SceneObject.Name);
        // The ray may well hit the ground here; only hitting the shelf would mean that its old
        // place is still in use.
        Assert.False(physics.Raycast(new Ray(new Vector3(0f, 3f, 0f), -Vector3.UnitY), out var below) && below.SceneObject.Name == "shelf");

        host.RunSeconds(3f);
        shelf.Transform.Position = new Vector3(-5f, 1f, 0f);
        var crate = World.Box(host, "crate", new Vector3(-5f, 2.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        crate.AddBody();
        host.RunSeconds(2f);

        // The shelf's top is at 1.1 and half the crate is 0.25, so it rests at 1.35. Had it missed
        // the shelf, it would lie on the ground at about 0.25.
        Assert.InRange(crate.Transform.Position.Y, 1.3f, 1.4f);
    }
}
