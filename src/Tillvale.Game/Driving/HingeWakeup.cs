using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>Wakes the jointed rigid body on its object when the scene starts, so it does not hang asleep in the air.</summary>
public sealed class HingeWakeup : Component
{
    protected override void Start() => GetComponent<RigidBody>()?.WakeUp();
}
