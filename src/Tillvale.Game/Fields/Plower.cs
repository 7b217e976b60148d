/*
 * Hides residue around the plough on each physics step, deactivating the objects rather than
 * destroying them.
 */
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>The plough clears crop residue lying in its box.</summary>
public sealed class Plower : Component
{
    public List<Collider> colls = new();

    protected override void FixedUpdate()
    {
        // The collider's bounds give the search its size; without one nothing is cleared.
        if (GetComponent<Collider>() is not { } own) return;
        PhysicsWorld.Of(Engine).OverlapBox(Transform.Position, own.Bounds.Extents, colls);
        foreach (var c in colls)
            if (c.CompareTag(SingleCrop.Residue)) c.SceneObject.SetActive(false);
    }
}
