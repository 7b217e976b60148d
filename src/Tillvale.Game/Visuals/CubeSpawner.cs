using System.Numerics;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Visuals;

/// <summary>Takes a "Cube" and a "Sphere" from the scene's pool at its own place every physics step.</summary>
public sealed class CubeSpawner : Component
{
    public const string CubeTag = "Cube";
    public const string SphereTag = "Sphere";

    public ObjectPooler? objectPooler;

    protected override void Start() => objectPooler = ObjectPooler.Instance;

    protected override void FixedUpdate()
    {
        if (!Live(objectPooler)) return;
        objectPooler.SpawnFromPool(CubeTag, Transform.Position, Quaternion.Identity);
        objectPooler.SpawnFromPool(SphereTag, Transform.Position, Quaternion.Identity);
    }
}
