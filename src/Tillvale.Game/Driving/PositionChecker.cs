using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Driving;

/// <summary>
/// On the first-person player: stepping into a "CheckPosition" volume (a way off the farm) puts
/// both machines back at their places, on their wheels, and the player at the nearer machine stand,
/// the harvester's on a tie. Machines and player do not collide while they are moved.
/// </summary>
public sealed class PositionChecker : Component
{
    public const string CheckPositionTag = "CheckPosition";

    public InputController? controller;
    public CharacterCapsule? cC;

    protected override void Awake()
    {
        // The farm names the player's rig; without a farm the checker's own object is the player.
        var player = Live(FarmManager.instance) && Live(FarmManager.instance.fps) ? FarmManager.instance.fps : SceneObject;
        controller = player.GetComponent<InputController>();
        cC = player.GetComponent<CharacterCapsule>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var log = Engine.Log;
        if (!Enabled)
        {
            log.Error("Костыль выключен");
            return;
        }
        if (!other.CompareTag(CheckPositionTag)) return;
        if (!Live(FarmManager.instance) || controller is not { tractorPos: { } tractorStand, harvesterPos: { } harvesterStand })
        {
            log.Warning($"{this}: no farm or no machine stands; the player stays where they are.");
            return;
        }
        var farm = FarmManager.instance;
        SetKinematic(farm, true);
        if (cC is not null) cC.Enabled = false;
        log.Error("Toch triger" + other.SceneObject.Name);

        var player = Transform.Position;
        var toHarvester = Vector3.Distance(player, harvesterStand.Position);
        var toTractor = Vector3.Distance(player, tractorStand.Position);
        var stand = toHarvester > toTractor ? tractorStand : harvesterStand;
        Transform.Position = stand.Position;
        farm.SetAgrotechnicPositions();
        Upright(farm);
        Transform.Position = stand.Position;
        log.Error(stand == tractorStand ? "Поставили трактор на место" : "Поставили комбаин на место");

        if (cC is not null) cC.Enabled = true;
        SetKinematic(farm, false);
    }

    /// <summary>Stands each machine back on its wheels, facing the way it faced: a machine that rolled over is driven again.</summary>
    private static void Upright(FarmManager farm)
    {
        foreach (var machine in (ReadOnlySpan<Transform?>)[farm.tractorPosition, farm.harvesterPosition])
            if (machine is not null) machine.Rotation = Rotations.FromEuler(0f, Heading(machine.Forward, machine.Up), 0f);
    }

    /// <summary>The compass heading of a machine in degrees; one lying on its nose or tail takes its heading from its roof.</summary>
    private static float Heading(Vector3 forward, Vector3 up)
    {
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-4f) flat = new Vector2(-up.X * MathF.Sign(forward.Y), -up.Z * MathF.Sign(forward.Y));
        return MathF.Atan2(flat.X, flat.Y) * Rotations.RadToDeg;
    }

    private static void SetKinematic(FarmManager farm, bool kinematic)
    {
        foreach (var machine in (ReadOnlySpan<Transform?>)[farm.tractorPosition, farm.harvesterPosition])
            if (machine?.SceneObject.GetComponent<RigidBody>() is { } body) body.IsKinematic = kinematic;
    }
}
