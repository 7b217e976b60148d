/*
 * Opens a farm and compares the materials on its buildings with a table of expected texture names
 * and sizes. The walls' paint tells a house from any other building, and that choice sets the
 * expected wall look. Wall edges are also compared pixel by pixel with freshly generated noise,
 * and wall boards with those of earlier buildings of the same kind, so textures swapped between
 * pieces or buildings are caught even when name and size agree.
 */
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Farm;

/// <summary>
/// A farm's building textures are made on worker threads while the farm builds, and buildings that look
/// alike share them: each piece of each building must still wear the worn base and the paint of its kind.
/// </summary>
public class FarmBuildingLookTests
{
    [Fact]
    public void EachPieceOfEachBuildingWearsTheTexturesOfItsKind()
    {
        using var host = FarmFixture.Open();
        var buildings = host.Engine.Scenes.Active.Roots.Single(o => o.Name == "Buildings").Transform;
        // Made with the arguments the farm is expected to use. Equal arguments must give equal
        // pixels, so changing the size, seed or colours of the building edges means changing them
        // here too.
        var wornEdges = ProceduralTextures.Noise(Palette.Weathered * 0.8f, Palette.Weathered, 32, 4, 15);
        var paintedEdges = ProceduralTextures.Noise(new Color(0.92f, 0.92f, 0.9f), Color.White, 32, 4, 13);
        // Holds the first boards seen for each kind, keyed by whether the building is a house.
        var boards = new Dictionary<bool, Texture>();
        Assert.True(buildings.ChildCount >= 3, "the farm has too few buildings to tell");
        for (var b = 0; b < buildings.ChildCount; b++)
        {
            var building = buildings.GetChild(b);
            var house = building.Find("Walls")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_BlendTex") is Texture { Name: "noise" };
            (string Piece, string Worn, int WornSize, string Paint, int PaintSize)[] looks =
            [
                ("Walls", "weathered planks", 128, house ? "noise" : "planks", house ? 64 : 128),
                ("Wall Edges", "noise", 32, "noise", 32),
                ("Gate", "planks", 64, "planks", 64),
                ("Roof Side Left", "rust", 128, "corrugated metal", 64),
                ("Roof Side Right", "rust", 128, "corrugated metal", 64),
                ("Roof Top", "rust", 128, "corrugated metal", 64),
            ];
            foreach (var (piece, worn, wornSize, paint, paintSize) in looks)
            {
                var material = building.Find(piece)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
                var under = Assert.IsType<Texture>(material.GetTexture("_MainTex"));
                var over = Assert.IsType<Texture>(material.GetTexture("_BlendTex"));
                Assert.Equal((worn, wornSize, paint, paintSize), (under.Name, under.Width, over.Name, over.Width));
                if (piece == "Wall Edges")
                {
                    Assert.Equal(wornEdges.Pixels.ToArray(), under.Pixels.ToArray());
                    Assert.Equal(paintedEdges.Pixels.ToArray(), over.Pixels.ToArray());
                }
                if (piece == "Walls")
                {
                    // A house's boards are its own; every other building's are the same boards.
                    if (boards.TryGetValue(house, out var seen)) Assert.Equal(seen.Pixels.ToArray(), under.Pixels.ToArray());
                    else boards[house] = under;
                }
            }
        }
        // Both kinds must occur on the farm, or the comparison of their boards would have nothing
        // to compare.
        Assert.Equal(2, boards.Count);
        Assert.NotEqual(boards[true].Pixels.ToArray(), boards[false].Pixels.ToArray());
    }
}
