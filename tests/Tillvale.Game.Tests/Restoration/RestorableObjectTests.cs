/*
 * Pins down how a building piece's condition turns into its look, and how stored state is read
 * when a farm starts. The tests cover three situations: untouched farms with nothing stored, a
 * condition set directly on a wall, and preferences written before the farm starts. In each, the
 * expected values are read back from the piece's Properties, its mesh and its own material.
 */
using Tillvale.Game.Farmstead;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Rendering;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

public class RestorableObjectTests
{
    /// <summary>
    /// Names of the child objects each building must have. Those starting with "Roof" follow
    /// different starting rules below.
    /// </summary>
    private static readonly string[] Pieces = ["Walls", "Wall Edges", "Gate", "Roof Top", "Roof Side Left", "Roof Side Right"];

    [Fact]
    public void EveryPieceOfEveryFarmStartsDrawnGreyAndUnpaintedWithWornLooksAndStoresNothing()
    {
        // Each farm gets its own host, disposed before the next one opens.
        for (var farm = 0; farm < FarmFixture.FarmScenes.Length; farm++)
        {
            using var host = FarmFixture.Open(farm);
            foreach (var building in host.Engine.Find(FarmsteadObjects.BuildingsName)!.Transform.Children)
            {
                // Each piece is tinted and painted on its own material.
                var materials = Pieces.Select(n => building.Find(n)!.SceneObject.GetComponent<MeshRenderer>()!.Material).ToList();
                // A material shared by two pieces would make tinting or painting one change the
                // other, and would lower the distinct count.
                Assert.Equal(Pieces.Length, materials.Distinct().Count());
                foreach (var name in Pieces)
                {
                    var p = building.Find(name)!.SceneObject.GetComponent<Properties>()!;
                    Assert.True(p.objectVariations.Length >= 4, $"{building.SceneObject.Name} {name} has worn looks");
                    // Index 0 is the whole look and is skipped; the rest are the worn ones, which
                    // must have triangles to draw.
                    Assert.All(p.objectVariations.Skip(1), v => Assert.True(v.Triangles.Length > 0 && v.VertexCount < 65536));
                    if (name.StartsWith("Roof", StringComparison.Ordinal))
                    {
                        // Roofs start whole, so there is nothing to replace and no delivery time.
                        Assert.Equal(100f, p.condition);
                        Assert.Equal(0f, p.replacementDeliveryTime);
                    }
                    else
                    {
                        Assert.InRange(p.condition, 0f, 75f);
                        // Six units of time for each missing point: a condition of 40 gives (100 -
                        // 40) * 6 = 360.
                        Assert.Equal((100f - p.condition) * 6f, p.replacementDeliveryTime, 3);
                    }
                    var material = p.GetComponent<MeshRenderer>()!.Material!;
                    Assert.Equal(0f, material.GetFloat(Properties.BlendWeight));
                    // A roof at 100 gives 1, a wall at 62 gives 0.62 and a gate at 25 is held at
                    // 0.4.
                    Assert.Equal(Math.Clamp(p.condition / 100f, 0.4f, 1f), material.GetColor(Properties.Colour).G, 4);
                    // A starting condition must not be written to the preferences merely by
                    // loading the farm.
                    Assert.False(host.Engine.Prefs.HasKey(Properties.ConditionPrefix + p.KeySuffix()));
                }
            }
        }
    }

    /// <summary>
    /// The samples fix the bands from both sides: 75 still looks whole, 50 and 40 share the first
    /// worn look, 30 shows the second, and 22 and below the third. Grey follows the condition down
    /// to 0.4 and stops there, so the last four rows differ in mesh or condition but not in tint.
    /// </summary>
    [Theory]
    [InlineData(100f, 0, 1f)]
    [InlineData(75f, 0, 0.75f)]
    [InlineData(50f, 1, 0.5f)]
    [InlineData(40f, 1, 0.4f)]
    [InlineData(30f, 2, 0.4f)]
    [InlineData(22f, 3, 0.4f)]
    [InlineData(20f, 3, 0.4f)]
    [InlineData(5f, 3, 0.4f)]
    public void AConditionShowsTheWornLookOfItsBandAndItsGreyLevel(float condition, int variation, float grey)
    {
        using var host = FarmFixture.Open();
        var wall = PropertiesOf(host, "Barn", "Walls");
        wall.SetCondition(condition, false);
        Assert.Same(wall.objectVariations[variation], wall.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(new Color(grey, grey, grey, 1f), wall.GetComponent<MeshRenderer>()!.Material!.GetColor(Properties.Colour));
    }

    [Fact]
    public void StoredStatesLoadAsStoredAndBadOnesAreTakenAsNoneOrLeaveThePaintAsAuthored()
    {
        // Key suffixes of four barn pieces on the first farm: the piece's name, a number from its
        // position, then the farm.
        const string walls = "Walls12Farm01", gate = "Gate12Farm01", edges = "Wall Edges12Farm01", roof = "Roof Top12Farm01";
        // The values must be in the preferences before the farm starts, because the pieces read
        // them while loading.
        using var host = FarmFixture.Open(beforeStart: e =>
        {
            // Above 100 stays as it is; a stored 0 and a garbled value count as nothing stored; a paint the catalogue lacks is ignored.
            e.Prefs.SetFloat(Properties.ConditionPrefix + walls, 102.3f);
            e.Prefs.SetFloat(Properties.ConditionPrefix + gate, 0f);
            e.Prefs.SetFloat(Properties.ConditionPrefix + edges, 60f);
            e.Prefs.SetInt(Properties.TexturePrefix + edges, 99);
            e.Prefs.SetFloat(Properties.ColorPrefix + edges, 0.5f);
            e.Prefs.SetFloat(Properties.ConditionPrefix + roof, float.NaN);
        });
        var wall = PropertiesOf(host, "Barn", "Walls");
        Assert.Equal(walls, wall.KeySuffix());
        Assert.Equal(102.3f, wall.condition);
        Assert.Same(wall.objectVariations[0], wall.GetComponent<MeshFilter>()!.Mesh);
        // The tint is capped although the condition is not: 102.3 gives plain white, not 1.023.
        Assert.Equal(Color.White, wall.GetComponent<MeshRenderer>()!.Material!.GetColor(Properties.Colour));

        // With the stored value rejected, each piece falls back to its usual start: a worn
        // condition for the gate, 100 for the roof.
        Assert.InRange(PropertiesOf(host, "Barn", "Gate").condition, 0f, 75f);
        Assert.Equal(100f, PropertiesOf(host, "Barn", "Roof Top").condition);

        var edge = PropertiesOf(host, "Barn", "Wall Edges");
        var material = edge.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(60f, edge.condition);
        // An unknown paint id does not throw away the rest of the record: condition 60 and blend
        // weight 0.5 still apply, the authored texture stays, and a log entry names the piece.
        Assert.Equal(0.5f, material.GetFloat(Properties.BlendWeight));
        Assert.Same(edge.dstTexture, material.GetTexture(Properties.BlendTex));
        Assert.Contains(host.Engine.Log.Recent, l => l.Text.Contains("Wall Edges holds a paint the catalogue does not have"));

        // Pieces of one name on one farm share their keys only when they stand at the same x.
        var suffixes = host.Engine.Find(FarmsteadObjects.BuildingsName)!.Transform.Children.Select(b => b.Find("Walls")!.SceneObject.GetComponent<Properties>()!.KeySuffix()).ToList();
        // Two walls with one suffix would overwrite each other's saved state, so moving a building
        // to another's x must fail here.
        Assert.Equal(suffixes.Count, suffixes.Distinct().Count());
    }
}
