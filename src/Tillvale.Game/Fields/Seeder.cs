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
    public const float SeedHeight = 1f;

    public bool validPosition;
    public bool validLocation;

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

    /// <summary>Places one seed under the seeder, turned at random about the vertical.</summary>
    public void AddSkidMark()
    {
        if (!Live(ObjectPooler.Instance)) return;
        var turn = Engine.Random.Range(-1f, 1f);
        var at = Transform.Position;
        var seed = ObjectPooler.Instance.SpawnFromPool(SingleCrop.PoolTag, new Vector3(at.X, SeedHeight, at.Z), Rotations.FromEuler(0f, turn, 0f));
        if (seed is null) return;
        SingleCrop.Show(seed, SingleCrop.Plant1, false);
        SingleCrop.Show(seed, SingleCrop.Plant2, false);
        SingleCrop.Show(seed, SingleCrop.SeedPart, true);
    }
}
