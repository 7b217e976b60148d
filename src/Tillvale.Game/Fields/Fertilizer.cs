/*
 * Advances crops through their growth tags. Each physics step collects the colliders around the
 * sprayer, switches dry crops to the matching wet tag and starts one Grow routine per crop. That
 * routine waits, then reads the tag again to choose the next stage's look and tag. A seed
 * therefore needs three wettings, 30 seconds of growth at least, to become ripe.
 */
using System.Collections;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>The sprayer's work on single crops: a dry crop in its box is wetted and grows one stage 10 seconds later.</summary>
public sealed class Fertilizer : Component
{
    public const float GrowthTime = 10f;

    public Material? tillerMaterial;
    public Material? extendMaterial;
    public Material? ripeMaterial;
    public List<Collider> colls = new();

    /// <summary>
    /// Dry tag to wet tag; wet and ripe tags are not keys, so crops carrying them are passed over.
    /// </summary>
    private static readonly Dictionary<string, string> Wetting = new()
    {
        [SingleCrop.Seed] = SingleCrop.SeedWet,
        [SingleCrop.Tiller] = SingleCrop.TillerWet,
        [SingleCrop.Extend] = SingleCrop.ExtendWet,
    };

    protected override void FixedUpdate()
    {
        if (GetComponent<Collider>() is not { } own) return;
        PhysicsWorld.Of(Engine).OverlapBox(Transform.Position, own.Bounds.Extents, colls);
        foreach (var c in colls)
        {
            var crop = c.SceneObject;
            if (!Wetting.TryGetValue(crop.Tag, out var wet)) continue;
            // Retagging before the next step keeps a crop that stays in the box from starting a
            // second routine.
            crop.Tag = wet;
            SingleCrop.Glow(crop, Color.Black);
            StartRoutine(Grow(crop));
        }
    }

    private IEnumerator Grow(SceneObject crop)
    {
        yield return Wait.Seconds(GrowthTime);
        // The crop may have been destroyed during the wait.
        if (!crop.IsAlive) yield break;
        SingleCrop.Show(crop, SingleCrop.Plant1, true);
        SingleCrop.Show(crop, SingleCrop.Plant2, true);
        SingleCrop.Glow(crop, Color.White);
        switch (crop.Tag)
        {
            case SingleCrop.SeedWet:
                Plant(crop, tillerMaterial);
                SingleCrop.Show(crop, SingleCrop.SeedPart, false);
                crop.Tag = SingleCrop.Tiller;
                break;
            case SingleCrop.TillerWet:
                Plant(crop, extendMaterial);
                crop.Tag = SingleCrop.Extend;
                break;
            case SingleCrop.ExtendWet:
                Plant(crop, ripeMaterial);
                crop.Tag = SingleCrop.Ripe;
                break;
        }
    }

    private static void Plant(SceneObject crop, Material? material)
    {
        // Without a material the crop keeps its look, yet its tag still advances.
        if (material is null) return;
        foreach (var name in new[] { SingleCrop.Plant1, SingleCrop.Plant2 })
            if (SingleCrop.Part(crop, name) is { } r) r.Material = new Material(material);
    }
}
