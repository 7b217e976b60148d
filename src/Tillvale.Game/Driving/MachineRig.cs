using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// A drivable machine built around a visual model: a rigid body with a collision hull, four physics
/// wheels under the model's wheels, the <see cref="SimpleCarControllerOG"/> drive model turning the
/// wheel meshes, and a <see cref="TractorTrigger"/> naming the model. The root object is what the
/// first-person view aims at, what the follow camera trails and what the farm saves the place of.
/// </summary>
public sealed class MachineRig
{
    public const string TractorHandlingAsset = "driving/tractor";
    public const string HarvesterHandlingAsset = "driving/harvester";
    public const string CentreOfMassName = "Centre Of Mass";

    /// <summary>The visual model's wheel objects, by the machines' part names: front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelPartNames = ["Front Left Wheel", "Front Right Wheel", "Rear Left Wheel", "Rear Right Wheel"];

    /// <summary>Names of the physics wheel objects, in the same order.</summary>
    public static readonly string[] WheelObjectNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>A wheel whose mesh is missing gets this radius.</summary>
    public const float FallbackWheelRadius = 0.5f;

    /// <summary>The hull is at least this tall, metres, even for a model lower than its clearance.</summary>
    private const float MinHullHeight = 0.1f;

    /// <summary>Neither axle carries less than this share of the weight, however far the centre of mass is set.</summary>
    private const float MinAxleShare = 0.1f;

    /// <summary>At rest the springs take at most this share of their travel.</summary>
    private const float MaxRestCompression = 0.8f;

    private const float Gravity = 9.81f;

    private MachineRig(SceneObject root, RigidBody body, SimpleCarControllerOG controller, TractorTrigger trigger, PhysicsWheel[] wheels, MachineHandling handling)
    {
        Root = root;
        Body = body;
        Controller = controller;
        Trigger = trigger;
        Wheels = wheels;
        Handling = handling;
    }

    public SceneObject Root { get; }
    public RigidBody Body { get; }
    public SimpleCarControllerOG Controller { get; }
    public TractorTrigger Trigger { get; }

    /// <summary>The physics wheels by position on the machine: front left, front right, rear left, rear right.</summary>
    public PhysicsWheel[] Wheels { get; }

    public MachineHandling Handling { get; }

    /// <summary>The follow camera's offset that suits this machine (<see cref="CameraFollowController.offset"/>): above and behind it.</summary>
    public Vector3 FollowOffset => FollowOffsetOf(Handling);

    /// <summary>The follow camera's offset for a machine of this handling.</summary>
    public static Vector3 FollowOffsetOf(MachineHandling handling) => new(0f, handling.followHeight, -handling.followDistance);

    /// <summary>The handling of a model: the harvester's for harvesters, the tractor's for every model with "Tractor" in its name.</summary>
    public static MachineHandling HandlingOf(Engine engine, string model) =>
        engine.Assets.Get<MachineHandling>(TractorTrigger.IsTractor(model) ? TractorHandlingAsset : HarvesterHandlingAsset);

    /// <summary>
    /// Puts <paramref name="visualModel"/> (built facing +z with its wheels on y = 0, the wheels as
    /// children named by <see cref="WheelPartNames"/>) on physics wheels at a place on the ground. The
    /// model's own colliders are switched off: the rig's hull stands for the whole machine. The drive
    /// model takes the <see cref="TractorCondition"/> found in the model, whose machine's tank it
    /// drives on; a model without one drives without fuel, and nothing of it reaches the save. The
    /// scene's one <see cref="DriveSoundSwitcher"/> comes from <see cref="EngineSound"/>.
    /// </summary>
    public static MachineRig Build(Engine engine, string model, Vector3 position, Quaternion rotation, SceneObject visualModel)
    {
        var handling = HandlingOf(engine, model);
        var root = engine.Create(model);
        root.Transform.SetPositionAndRotation(position, rotation);
        visualModel.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        visualModel.Transform.LocalPosition = Vector3.Zero;
        visualModel.Transform.LocalRotation = Quaternion.Identity;
        foreach (var collider in visualModel.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = false;

        var (min, max) = LocalBounds(root.Transform, visualModel);
        var hull = root.AddComponent<BoxCollider>();
        var bottom = Math.Min(handling.hullClearance, max.Y - MinHullHeight);
        hull.Center = new Vector3((min.X + max.X) / 2f, (bottom + max.Y) / 2f, (min.Z + max.Z) / 2f);
        hull.Size = new Vector3(max.X - min.X, max.Y - bottom, max.Z - min.Z);

        var centre = engine.Create(CentreOfMassName, root.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, handling.centreOfMassHeight, handling.centreOfMassForward);

        var body = root.AddComponent<RigidBody>();
        body.Mass = handling.mass;
        body.Drag = handling.drag;
        body.AngularDrag = handling.angularDrag;
        body.CenterOfMass = centre.Transform.LocalPosition;

        var meshes = new Transform?[WheelPartNames.Length];
        var places = new (Vector3 Centre, float Radius)[WheelPartNames.Length];
        for (var i = 0; i < WheelPartNames.Length; i++)
        {
            meshes[i] = FindNamed(visualModel.Transform, WheelPartNames[i]);
            places[i] = meshes[i] is { } mesh ? WheelPlace(root.Transform, mesh) : FallbackPlace(i, min, max);
            if (meshes[i] is null) engine.Log.Warning($"MachineRig: {model} has no '{WheelPartNames[i]}'; its wheel goes at the corner of the model.");
        }

        var wheels = new PhysicsWheel[WheelPartNames.Length];
        var front = (places[0].Centre.Z + places[1].Centre.Z) / 2f;
        var rear = (places[2].Centre.Z + places[3].Centre.Z) / 2f;
        var frontShare = Math.Abs(front - rear) > 1e-3f ? Math.Clamp((handling.centreOfMassForward - rear) / (front - rear), MinAxleShare, 1f - MinAxleShare) : 0.5f;
        for (var i = 0; i < wheels.Length; i++)
        {
            var share = i < 2 ? frontShare : 1f - frontShare;
            var rest = Math.Min(handling.mass * Gravity * share / 2f / handling.spring, handling.suspensionDistance * MaxRestCompression);
            var o = engine.Create(WheelObjectNames[i], root.Transform);
            o.Transform.LocalPosition = places[i].Centre + Vector3.UnitY * (handling.suspensionDistance - rest);
            var wheel = o.AddComponent<PhysicsWheel>();
            wheel.Radius = places[i].Radius;
            wheel.SuspensionDistance = handling.suspensionDistance;
            wheel.Spring = handling.spring;
            wheel.Damper = handling.damper;
            wheel.Mass = handling.wheelMass;
            wheel.Grip = handling.grip;
            wheels[i] = wheel;
        }

        // A harvester steers with its rear wheels: they take the drive model's steering slots.
        int[] slots = handling.isCombine ? [2, 3, 0, 1] : [0, 1, 2, 3];
        // The drive model turns its rear-right mesh backwards, so that mesh is turned half round to roll forwards.
        meshes[slots[3]]?.Rotate(Vector3.UnitY, 180f);

        var controller = root.AddComponent<SimpleCarControllerOG>();
        controller.tractorCondition = visualModel.GetComponentInChildren<TractorCondition>(includeInactive: true);
        controller.WheelFL = wheels[slots[0]];
        controller.WheelFR = wheels[slots[1]];
        controller.WheelRL = wheels[slots[2]];
        controller.WheelRR = wheels[slots[3]];
        controller.WheelFLtrans = meshes[slots[0]];
        controller.WheelFRtrans = meshes[slots[1]];
        controller.WheelRLtrans = meshes[slots[2]];
        controller.WheelRRtrans = meshes[slots[3]];
        controller.maxBrakeTorque = handling.maxBrakeTorque;
        controller.maxTorque = handling.maxTorque;
        controller.centreofmass = centre.Transform;
        controller.isCombine = handling.isCombine;
        controller.maxTurnRate = handling.maxTurnRate;

        var trigger = root.AddComponent<TractorTrigger>();
        trigger.tractorModel = model;
        return new MachineRig(root, body, controller, trigger, wheels, handling);
    }

    /// <summary>The scene's engine sound: an idle clip on foot and a working hum while driving.</summary>
    public static DriveSoundSwitcher EngineSound(Engine engine)
    {
        var o = engine.Create("Engine Sound");
        var source = o.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = EngineSoundVolume;
        var switcher = o.AddComponent<DriveSoundSwitcher>();
        switcher.standard = SoundSynth.EngineIdle();
        switcher.driving = SoundSynth.DriveHum();
        return switcher;
    }

    public const float EngineSoundVolume = 0.3f;

    /// <summary>The box around every mesh of the model, in the root's frame.</summary>
    private static (Vector3 Min, Vector3 Max) LocalBounds(Transform root, SceneObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = root.WorldToLocal;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is not { VertexCount: > 0 } mesh) continue;
            var place = renderer.Transform.LocalToWorld * toRoot;
            var (low, high) = mesh.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? low.X : high.X, (corner & 2) == 0 ? low.Y : high.Y, (corner & 4) == 0 ? low.Z : high.Z), place);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X <= max.X ? (min, max) : (new Vector3(-1f, 0f, -2f), new Vector3(1f, 2f, 2f));
    }

    /// <summary>Where a wheel mesh's centre is in the root's frame, and its radius.</summary>
    private static (Vector3 Centre, float Radius) WheelPlace(Transform root, Transform mesh)
    {
        var toRoot = root.WorldToLocal;
        if (mesh.SceneObject.GetComponent<MeshRenderer>()?.Mesh is not { VertexCount: > 0 } shape)
            return (Vector3.Transform(mesh.Position, toRoot), FallbackWheelRadius);
        var (low, high) = shape.Bounds;
        var place = mesh.LocalToWorld * toRoot;
        var centre = Vector3.Transform((low + high) / 2f, place);
        var top = Vector3.Transform(new Vector3((low.X + high.X) / 2f, high.Y, (low.Z + high.Z) / 2f), place);
        return (centre, Math.Max(0.05f, top.Y - centre.Y));
    }

    private static (Vector3 Centre, float Radius) FallbackPlace(int index, Vector3 min, Vector3 max)
    {
        var x = index % 2 == 0 ? min.X + FallbackWheelRadius : max.X - FallbackWheelRadius;
        var z = index < 2 ? max.Z - FallbackWheelRadius : min.Z + FallbackWheelRadius;
        return (new Vector3(x, FallbackWheelRadius, z), FallbackWheelRadius);
    }

    private static Transform? FindNamed(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (FindNamed(child, name) is { } found) return found;
        }
        return null;
    }
}
