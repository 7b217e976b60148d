/*
 * Checks which contact notices objects receive, and in what order, when boxes cross triggers or
 * land on solid ground. A test builds its scene through World, puts ContactLog components on the
 * objects of interest before time runs, steps the headless host and then reads the journals.
 * Journals are compared folded where the number of stay notices may vary, and raw where the exact
 * count matters.
 */
using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The box gets a collider but no rigid body, so notices depend on a body coming to it. The
    /// log's label equals the object's name, which lets a test build the expected entries from the
    /// label alone.
    /// </summary>
    private static (SceneObject Trigger, ContactLog TriggerLog) AddTrigger(Hosting.HeadlessHost host, Vector3 position, Vector3 size, string name = "trigger")
    {
        var trigger = World.Box(host, name, position, size, trigger: true);
        // Notices reach disabled components of an active object too.
        var log = new ContactLog { Label = name, Enabled = false };
        trigger.AddComponent(log);
        return (trigger, log);
    }

    /// <summary>
    /// The trigger spans x −1..1 and the body is 0.5 wide, so they overlap while the body's centre
    /// runs from −1.25 to 1.25. That takes about 0.625 s, or some 31 steps. At y = 1 the body
    /// clears the ground, so no collision entry can mix into the journals.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyDrivenThroughATriggerGivesEnterStaysAndExitOnceEachToBothObjects(bool kinematic)
    {
        using var host = World.WithGround(out _);
        var (_, triggerLog) = AddTrigger(host, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var body = World.Box(host, "body", new Vector3(-4f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var rigid = body.AddBody(kinematic: kinematic);
        // A kinematic body is moved by Driver writing its position each physics step, a dynamic
        // one by its own velocity. Gravity is off for the latter, or it would fall to the ground
        // on the way.
        if (kinematic) body.AddComponent<Driver>().Velocity = new Vector3(4f, 0f, 0f);
        else
        {
            rigid.UseGravity = false;
            rigid.Velocity = new Vector3(4f, 0f, 0f);
        }
        var bodyLog = body.AddComponent<ContactLog>();
        bodyLog.Label = "body";

        host.RunSeconds(2.5f);

        Assert.True(body.Transform.Position.X > 3f, $"the body went through, now at {body.Transform.Position}");
        // Folding joins only adjacent equal stays, so this exact list also proves that the stays
        // were one unbroken run.
        Assert.Equal(["trigger:Enter:body", "trigger:Stay:body*", "trigger:Exit:body"], triggerLog.Folded());
        Assert.Equal(["body:Enter:trigger", "body:Stay:trigger*", "body:Exit:trigger"], bodyLog.Folded());
        // About 2.5 units inside at 4 units a second, one notice per 0.02 s step.
        Assert.InRange(triggerLog.Journal.Count(j => j.Contains(":Stay:")), 25, 40);
    }

    /// <summary>
    /// The plough has a trigger collider but no body; the body sits on its parent, which has no
    /// collider. The plot must name the plough as the other object, while both plough and machine
    /// are told of the plot.
    /// </summary>
    [Fact]
    public void TriggerOnAChildOfABodyReportsToItsObjectAndTheBodysObject()
    {
        using var host = World.WithGround(out _);
        var (_, plotLog) = AddTrigger(host, new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.1f, 1f), "plot");
        var machine = host.Engine.Create("machine");
        machine.Transform.Position = new Vector3(-3f, 1f, 0f);
        machine.AddBody(kinematic: true);
        machine.AddComponent<Driver>().Velocity = new Vector3(3f, 0f, 0f);
        var machineLog = machine.AddComponent<ContactLog>();
        machineLog.Label = "machine";
        var plough = World.Box(host, "plough", Vector3.Zero, new Vector3(1f, 0.4f, 1f), trigger: true, parent: machine.Transform);
        // Box sets a world position, so the local offset has to be set afterwards. It puts the
        // plough's centre at y = 0.25 and its underside at 0.05, inside the plot's 0..0.1 but
        // clear of the ground.
        plough.Transform.LocalPosition = new Vector3(0f, -0.75f, 0f);
        plough.Tag = "Plower-Attachment";
        var ploughLog = plough.AddComponent<ContactLog>();
        ploughLog.Label = "plough";

        host.RunSeconds(2.5f);

        Assert.Equal(["plot:Enter:plough", "plot:Stay:plough*", "plot:Exit:plough"], plotLog.Folded());
        Assert.Equal(["plough:Enter:plot", "plough:Stay:plot*", "plough:Exit:plot"], ploughLog.Folded());
        Assert.Equal(["machine:Enter:plot", "machine:Stay:plot*", "machine:Exit:plot"], machineLog.Folded());
    }

    public static TheoryData<string> WaysToLeave => new() { "destroy", "switch object off", "disable collider", "disable body" };

    /// <summary>
    /// The body rests on the ground wholly inside the trigger, so an exit can come only from the
    /// way it is taken out, not from movement.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void BodyThatLeavesTheWorldInsideATriggerGivesItsExit(string how)
    {
        using var host = World.WithGround(out _);
        var (_, triggerLog) = AddTrigger(host, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var body = World.Box(host, "body", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rigid = body.AddBody();
        host.RunSeconds(0.5f);
        // Without this check an early exit could pass for the one the switch below must cause.
        Assert.Equal(["trigger:Enter:body", "trigger:Stay:body*"], triggerLog.Folded());

        switch (how)
        {
            case "destroy": host.Engine.Destroy(body); break;
            case "switch object off": body.SetActive(false); break;
            case "disable collider": body.GetComponent<BoxCollider>()!.Enabled = false; break;
            // Here the box collider stays enabled inside the trigger; losing the body alone must
            // end the contact.
            default: rigid.Enabled = false; break;
        }
        host.RunSeconds(0.5f);

        Assert.Equal(["trigger:Enter:body", "trigger:Stay:body*", "trigger:Exit:body"], triggerLog.Folded());
    }

    [Fact]
    public void BodyAtRestInsideATriggerKeepsStayingWhileItSleeps()
    {
        using var host = World.WithGround(out _);
        var (_, triggerLog) = AddTrigger(host, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var rigid = World.Box(host, "body", new Vector3(0f, 0.5f, 0f), Vector3.One).AddBody();

        Assert.True(host.StepUntil(() => rigid.IsSleeping, maxFrames: 300));
        // Dropping the enter and earlier stays leaves only notices given after the body fell
        // asleep. Ten frames must then add exactly ten stays, so the raw journal is compared.
        triggerLog.Journal.Clear();
        host.Step(10);

        Assert.Equal(Enumerable.Repeat("trigger:Stay:body", 10), triggerLog.Journal);
    }

    /// <summary>
    /// The post stands in the middle of the trigger and the trigger touches the ground, but none of
    /// the three has a rigid body.
    /// </summary>
    [Fact]
    public void OverlappingStaticCollidersReportNothing()
    {
        using var host = World.WithGround(out _);
        var (_, triggerLog) = AddTrigger(host, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        World.Box(host, "post", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 0.5f));

        host.RunSeconds(0.5f);

        Assert.Empty(triggerLog.Journal);
    }

    /// <summary>
    /// The crate's underside starts 1.5 above the ground and has 3 s to land and settle. The raw
    /// journals must hold a single entry, so resting contact may not repeat the notice. "ground" is
    /// the log's label, "Ground" the object's name.
    /// </summary>
    [Fact]
    public void LandingGivesOneCollisionEnterToEachObject()
    {
        using var host = World.WithGround(out var ground);
        var groundLog = ground.AddComponent<ContactLog>();
        groundLog.Label = "ground";
        var crate = World.Box(host, "crate", new Vector3(0f, 2f, 0f), Vector3.One);
        crate.AddBody();
        var crateLog = crate.AddComponent<ContactLog>();
        crateLog.Label = "crate";

        host.RunSeconds(3f);

        Assert.Equal(["ground:Collision:crate"], groundLog.Journal);
        Assert.Equal(["crate:Collision:Ground"], crateLog.Journal);
    }

    [Fact]
    public void StaticTriggersOnTheGroundKeepNoContactCandidatesYetStillReport()
    {
        // A field's worth of plot triggers lying on the ground, as on a farm; the broad phase must not
        // keep their overlaps with the ground or each other, which the narrow phase would walk every step.
        using var host = World.WithGround(out _);
        var logs = new List<ContactLog>();
        // Centres run from −9.5 to 9.5 one unit apart, and each plot is 1.2 wide, so neighbours
        // overlap by 0.2. Their undersides lie 0.05 below the ground's top, so each plot overlaps
        // the ground as well.
        for (var x = 0; x < 20; x++)
            for (var z = 0; z < 20; z++)
                logs.Add(AddTrigger(host, new Vector3(x - 9.5f, 0.05f, z - 9.5f), new Vector3(1.2f, 0.2f, 1.2f), $"plot {x},{z}").TriggerLog);
        var crate = World.Box(host, "crate", new Vector3(0.3f, 2f, 0.3f), Vector3.One);
        crate.AddBody();
        var crateLog = crate.AddComponent<ContactLog>();
        crateLog.Label = "crate";

        host.RunSeconds(3f);

        // A unit crate resting on the ground has its centre at 0.5; the triggers must not hold it
        // up.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Contains("crate:Collision:Ground", crateLog.Journal);
        Assert.Contains(logs, l => l.Journal.Contains($"{l.Label}:Enter:crate"));
        // The crate's shape against the ground is the only pair worth keeping.
        Assert.Equal(1, host.Physics().ContactCandidates);
    }
}
