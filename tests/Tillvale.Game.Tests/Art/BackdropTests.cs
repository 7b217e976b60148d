using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Art;

/// <summary>
/// The farmyard behind the gate and the main menu is made once for the run on a worker thread, and
/// the two scenes share it: what they show must be exactly what the art makes, for every game that
/// asks for it.
/// </summary>
public class BackdropTests
{
    [Fact]
    public void TheMenuStandsInFrontOfTheFarmyardTheArtMakes()
    {
        var planks = Props.BarnArt.Make();
        var ground = Props.GroundArt.Make();
        var expected = new Dictionary<string, (Mesh Mesh, Texture? Texture)>
        {
            ["Tractor"] = (Models.Tractor(Palette.TractorGreen, Palette.HubYellow), null),
            ["Hay"] = (Models.HayBale(), null),
            ["Tree"] = (Models.Tree(5f), null),
            ["Barn"] = (planks.Walls, planks.Planks),
            ["Barn Roof"] = (planks.Roof, planks.Metal),
            ["Ground"] = (ground.Plane, ground.Grass),
        };

        // Two games one after the other, each through the gate to its menu: the second finds the farmyard made.
        var shown = Enumerable.Range(0, 2).Select(_ =>
        {
            using var host = GameHost.AtMainMenu();
            return host.Engine.Scenes.Active.Roots.Where(o => expected.ContainsKey(o.Name))
                .Select(o => (o.Name, Mesh: o.GetComponent<MeshFilter>()!.Mesh!, o.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture as Texture))
                .ToList();
        }).ToList();

        foreach (var menu in shown)
        {
            Assert.Equal(expected.Keys.Order(), menu.Select(o => o.Name).Distinct().Order());
            foreach (var (name, mesh, texture) in menu)
            {
                var (art, picture) = expected[name];
                Assert.Equal(art.Positions, mesh.Positions);
                Assert.Equal(art.Colors, mesh.Colors);
                Assert.Equal(art.Triangles, mesh.Triangles);
                Assert.Equal(picture?.Pixels.ToArray(), texture?.Pixels.ToArray());
            }
        }
    }
}
