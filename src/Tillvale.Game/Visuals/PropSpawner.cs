/*
 * Start scatters one batch, and a further call to SpawnProps adds another without removing the
 * first. Each round copies every template once, so 3 rounds of 4 props make 12 copies. The copies
 * are placed in the world first and then become children of the spawn point.
 */
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Scatters copies of prop templates, turned at random, inside the box of the first spawn point.</summary>
public sealed class PropSpawner : Component
{
    public const string SpawnName = "spawn";

    public int iteration;
    public SceneObject[] props = [];
    public SceneObject[] spawnPoints = [];

    protected override void Start() => SpawnProps();

    public void SpawnProps()
    {
        // Leaving before the spawn point check means a spawner with no rounds logs no error.
        if (iteration <= 0) return;
        if (spawnPoints.Length == 0 || spawnPoints[0].GetComponent<BoxCollider>() is null)
        {
            Engine.Log.Error($"PropSpawner {Name}: no spawn point with a box; nothing spawned.");
            return;
        }
        var point = spawnPoints[0];
        var random = Engine.Random;
        for (var n = 0; n < iteration; n++)
            foreach (var prop in props)
            {
                var s = point.GetComponent<BoxCollider>()!.Transform.LocalScale;
                // The span comes from the point's local scale: 10 on X gives offsets between -5
                // and 5. Y adds nothing, so copies start at the point's own height.
                var offset = new System.Numerics.Vector3(random.Range(-s.X / 2f, s.X / 2f), 0f, random.Range(-s.Z / 2f, s.Z / 2f));
                var a = random.Range(0f, 360f);
                var b = random.Range(0f, 360f);
                var c = random.Range(0f, 360f);
                var copy = Engine.Copy(prop, point.Transform.Position + offset, Rotations.FromEuler(a, b, c));
                copy.Name = SpawnName;
                copy.Transform.SetParent(point.Transform, keepWorldPlacement: true);
            }
    }
}
