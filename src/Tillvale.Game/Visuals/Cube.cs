using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Gives its rigid body one random push, up and a little sideways, on its first frame only.</summary>
public sealed class Cube : Component
{
    public float upForce = 1f;
    public float sideForce = 0.1f;

    protected override void Start()
    {
        var random = Engine.Random;
        var x = random.Range(-sideForce, sideForce);
        var y = random.Range(upForce * 0.5f, upForce);
        var z = random.Range(-sideForce, sideForce);
        GetComponent<RigidBody>()?.AddForce(new Vector3(x, y, z));
    }
}
