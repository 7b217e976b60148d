using Tillvale.Game.GameFlow;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Driving;

/// <summary>
/// On the first-person player: stepping into a "CheckPosition" volume (a way off the farm) puts
/// both machines back at their places and the player at the nearer machine stand, the harvester's
/// on a tie. Machines and player do not collide while they are moved.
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
        var toHarvester = System.Numerics.Vector3.Distance(player, harvesterStand.Position);
        var toTractor = System.Numerics.Vector3.Distance(player, tractorStand.Position);
        var stand = toHarvester > toTractor ? tractorStand : harvesterStand;
        Transform.Position = stand.Position;
        farm.SetAgrotechnicPositions();
        Transform.Position = stand.Position;
        log.Error(stand == tractorStand ? "Поставили трактор на место" : "Поставили комбаин на место");

        if (cC is not null) cC.Enabled = true;
        SetKinematic(farm, false);
    }

    private static void SetKinematic(FarmManager farm, bool kinematic)
    {
        foreach (var machine in (ReadOnlySpan<Transform?>)[farm.tractorPosition, farm.harvesterPosition])
            if (machine?.SceneObject.GetComponent<RigidBody>() is { } body) body.IsKinematic = kinematic;
    }
}
