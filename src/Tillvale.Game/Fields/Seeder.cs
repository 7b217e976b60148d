using System.Numerics;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Fields;

/// <summary>
/// The seeder's placement marker, shown over crop ground where no seed lies yet, and the placing
/// of single seeds from the "Farm-Crop" pool.
/// </summary>
public sealed class Seeder : Component
{
    /// <summary>A seed is laid on the solid ground found straight under the seeder within this many metres up or down.</summary>
    public const float GroundReach = 1f;

    public bool validPosition;
    public bool validLocation;

    /// <summary>Height of a placed seed above that ground.</summary>
    public float seedLift;

    /// <summary>Layers that count as the ground under a seed (the machines' own should not).</summary>
    public int groundMask = Layers.DefaultRaycastMask;

    private readonly List<Collider> found = new();

    protected override void FixedUpdate()
    {
        validPosition = true;
        if (GetComponent<BoxCollider>() is { } box)
        {
            var bounds = box.Bounds;
            PhysicsWorld.Of(Engine).OverlapBox(Transform.Position, bounds.Extents, found);
            foreach (var c in found)
                if (c.CompareTag(SingleCrop.Seed) || c.SceneObject.Name.Contains(SingleCrop.PoolTag, StringComparison.Ordinal))
                    validPosition = false;
        }
        if (GetComponent<MeshRenderer>() is { } marker) marker.Enabled = validPosition && validLocation;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SingleCrop.CropGround)) validLocation = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(SingleCrop.CropGround)) validLocation = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(SingleCrop.CropGround)) validLocation = false;
    }

    /// <summary>
    /// Places one seed under the seeder, turned at random about the vertical. The seed sits on the
    /// ground under the seeder (at the seeder's own height where none is found), wherever the
    /// field lies. A crop taken back from the pool starts again as a dry seed, whatever it had grown into.
    /// </summary>
    public void AddSkidMark()
    {
        if (!Live(ObjectPooler.Instance)) return;
        var turn = Engine.Random.Range(-1f, 1f);
        var at = Transform.Position;
        if (PhysicsWorld.Of(Engine).Raycast(new Ray(at + Vector3.UnitY * GroundReach, -Vector3.UnitY), out var ground, 2f * GroundReach, groundMask, hitTriggers: false))
            at = ground.Point;
        var seed = ObjectPooler.Instance.SpawnFromPool(SingleCrop.PoolTag, at + new Vector3(0f, seedLift, 0f), Rotations.FromEuler(0f, turn, 0f));
        if (seed is null) return;
        seed.Tag = SingleCrop.Seed;
        SingleCrop.Glow(seed, Color.Black);
        SingleCrop.Show(seed, SingleCrop.Plant1, false);
        SingleCrop.Show(seed, SingleCrop.Plant2, false);
        SingleCrop.Show(seed, SingleCrop.SeedPart, true);
    }
}
