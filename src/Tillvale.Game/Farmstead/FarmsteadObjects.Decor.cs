/*
 * Builds one hidden decoration for each place under the scene's decor root, along with its mesh.
 * Decorations walks the places in child order and asks DecorModel for a name and a mesh by running
 * level, so an index in the returned array is both the place's index and the level. The objects
 * share one vertex-colour material, because their colours are given to MeshBuilder part by part.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

public static partial class FarmsteadObjects
{
    public static readonly Color Petal = new(0.92f, 0.35f, 0.45f);
    public static readonly Color Bloom = new(0.98f, 0.84f, 0.3f);

    /// <summary>The decoration levels on the farm's decor places, in order, all hidden until bought.</summary>
    public static SceneObject[] Decorations(Engine engine, Scene scene)
    {
        if (Root(scene, DecorPlacesName) is not { } places) return [];
        var material = Props.VertexColour();
        var levels = new List<SceneObject>();
        foreach (var place in places.Transform.Children.ToArray())
        {
            // The count so far is the level, as each pass adds exactly one object: the fifth place
            // has level 4, and 4 % 4 = 0 gives it a flower bed again.
            var (name, mesh) = DecorModel(levels.Count);
            var o = engine.Create(name, place);
            o.Transform.LocalPosition = Vector3.Zero;
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            o.SetActive(false);
            levels.Add(o);
        }
        return levels.ToArray();
    }

    /// <summary>Flower beds first, then a bench, a lamp, a picket fence, by level.</summary>
    private static (string Name, Mesh Mesh) DecorModel(int level)
    {
        switch (level % 4)
        {
            case 0:
            {
                var b = new MeshBuilder().Add(ProceduralMeshes.BevelledBox(new Vector3(2.4f, 0.3f, 1.2f), 0.05f), new Vector3(0f, 0.15f, 0f), Palette.BarkBrown)
                    .Add(ProceduralMeshes.Box(new Vector3(2.2f, 0.05f, 1f)), new Vector3(0f, 0.31f, 0f), Palette.SoilBrown);
                for (var i = 0; i < 8; i++)
                {
                    // Two rows of four: i % 4 sets x to -0.9, -0.3, 0.3 or 0.9, and i < 4 picks
                    // the row. Flower 5 lands at x = -0.3, z = 0.25.
                    var at = new Vector3(-0.9f + (i % 4) * 0.6f, 0.45f, i < 4 ? -0.25f : 0.25f);
                    b.Add(ProceduralMeshes.Cylinder(0.03f, 0.3f, 5), at - new Vector3(0f, 0.1f, 0f), Palette.LeafGreen);
                    b.Add(ProceduralMeshes.BevelledBox(new Vector3(0.2f, 0.12f, 0.2f), 0.04f), at + new Vector3(0f, 0.08f, 0f), i % 2 == 0 ? Petal : Bloom);
                }
                return ("Flower Bed", b.Build("flower bed"));
            }
            case 1:
                // The back's rotation comes first in the product, so it tilts about its own centre
                // before it moves behind the seat.
                return ("Bench", new MeshBuilder()
                    .Add(ProceduralMeshes.BevelledBox(new Vector3(1.8f, 0.08f, 0.5f), 0.02f), new Vector3(0f, 0.5f, 0f), Palette.Fence)
                    .Add(ProceduralMeshes.BevelledBox(new Vector3(1.8f, 0.4f, 0.06f), 0.02f), Matrix4x4.CreateRotationX(-0.15f) * Matrix4x4.CreateTranslation(0f, 0.8f, -0.24f), Palette.Fence)
                    .Add(ProceduralMeshes.Box(new Vector3(0.08f, 0.5f, 0.45f)), new Vector3(-0.8f, 0.25f, 0f), Palette.Steel * 0.4f)
                    .Add(ProceduralMeshes.Box(new Vector3(0.08f, 0.5f, 0.45f)), new Vector3(0.8f, 0.25f, 0f), Palette.Steel * 0.4f)
                    .Build("bench"));
            case 2:
                // Heights overlap to leave no gaps: the post ends at 2.8 and the head starts at
                // 2.775; the head ends at 3.225 and the cap starts at 3.22.
                return ("Lamp Post", new MeshBuilder()
                    .Add(ProceduralMeshes.Cylinder(0.07f, 2.8f, 8), new Vector3(0f, 1.4f, 0f), Palette.Steel * 0.35f)
                    .Add(ProceduralMeshes.BevelledBox(new Vector3(0.4f, 0.45f, 0.4f), 0.05f), new Vector3(0f, 3f, 0f), Palette.HubYellow)
                    .Add(ProceduralMeshes.BevelledBox(new Vector3(0.5f, 0.08f, 0.5f), 0.02f), new Vector3(0f, 3.26f, 0f), Palette.Steel * 0.35f)
                    .Build("lamp post"));
            default:
            {
                var b = new MeshBuilder();
                // Pickets stand at x = -1.5 to 1.5 in steps of 0.5; with their width they reach
                // 1.56, inside the rail's end at 1.6.
                for (var i = 0; i < 7; i++) b.Add(ProceduralMeshes.BevelledBox(new Vector3(0.12f, 0.9f, 0.05f), 0.02f), new Vector3(-1.5f + i * 0.5f, 0.45f, 0f), Palette.Trim);
                b.Add(ProceduralMeshes.Box(new Vector3(3.2f, 0.08f, 0.04f)), new Vector3(0f, 0.65f, -0.04f), Palette.Trim);
                return ("Picket Fence", b.Build("picket fence"));
            }
        }
    }
}
