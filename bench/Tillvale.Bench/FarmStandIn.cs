using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Bench;

/// <summary>
/// A farm-sized scene for the renderer benchmarks while the real farms are being built: a yard of
/// buildings, fences round it, two ripe fields of crop plots (ground and plants, one object each), trees to the horizon and props.
/// Once the game's own first farm holds a farm's worth of objects, the benchmarks use that instead.
/// </summary>
public static class FarmStandIn
{
    public const string SceneName = "Bench-Farm";

    /// <summary>Below this many drawn objects the game's farm scene is still the small backdrop.</summary>
    public const int RealFarmRenderers = 150;

    public const int PlotColumns = 14;
    public const int PlotRows = 8;
    public const int PlantsPerPlot = 4;
    public const float PlotSize = 1.6f;
    public const int Trees = 70;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>Loads the game's first farm if it is a real one, else the stand-in; returns the scene's name.</summary>
    public static string LoadFarm(HeadlessHost host)
    {
        host.LoadScene(SceneNames.Map01);
        if (Graphics.Of(host.Engine).Renderers.Count >= RealFarmRenderers) return SceneNames.Map01;
        host.LoadScene(SceneName);
        return SceneName;
    }

    private static IEnumerable<float> Build(Engine engine)
    {
        Props.Daylight(engine, 40f, 190f, Rotations.FromEuler(30f, 60f, 0f));
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.Transform.LookAt(new Vector3(14f, 0f, 16f));
        camera.AddComponent<Camera>().FieldOfView = 60f;

        var lit = Props.VertexColour();
        Props.Ground(engine);
        Props.Barn(engine, new Vector3(-10f, 0f, 8f), 90f);
        Props.Barn(engine, new Vector3(-2f, 0f, 22f), 0f);
        Props.Barn(engine, new Vector3(-20f, 0f, 26f), 20f);
        var shed = new Material(Shader.Standard, "shed") { MainTexture = ProceduralTextures.Planks(Palette.Weathered, 6, 128) };
        Props.Place(engine, "Shed", ProceduralMeshes.BevelledBox(new Vector3(5f, 3f, 4f), 0.1f), shed, new Vector3(6f, 1.5f, 2f), 10f);
        Props.Place(engine, "Tractor", Models.Tractor(Palette.TractorGreen, Palette.HubYellow), lit, new Vector3(1f, 0f, 4f), -30f);
        Props.Place(engine, "Tractor", Models.Tractor(Palette.TractorOrange, Palette.HubYellow), lit, new Vector3(-4f, 0f, 2f), 60f);
        yield return 0.3f;

        var fence = Models.FenceSection();
        for (var i = 0; i < 24; i++)
        {
            Props.Place(engine, "Fence", fence, lit, new Vector3(-30f + i * 2.5f, 0f, -4f));
            Props.Place(engine, "Fence", fence, lit, new Vector3(-30f + i * 2.5f, 0f, 36f));
        }
        for (var i = 0; i < 16; i++) Props.Place(engine, "Fence", fence, lit, new Vector3(-31.25f, 0f, -2.75f + i * 2.5f), 90f);
        var bale = Models.HayBale();
        var drum = Models.Drum(Palette.BarnRed);
        for (var i = 0; i < 12; i++)
        {
            Props.Place(engine, "Hay Bale", bale, lit, new Vector3(-14f + i % 4 * 1.3f, 0f, 14f + i / 4 * 1.4f), 90f);
            Props.Place(engine, "Drum", drum, lit, new Vector3(-6f + i % 3 * 0.9f, 0f, 12f + i / 3 * 0.9f));
        }
        yield return 0.5f;

        Field(engine, new Vector3(12f, 0f, 6f));
        Field(engine, new Vector3(12f, 0f, 30f));
        yield return 0.8f;

        var tree = Models.Tree(5f);
        var random = new Random(5);
        for (var i = 0; i < Trees; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.PI * 1.2 - MathF.PI * 0.1);
            var distance = 45f + (float)random.NextDouble() * 60f;
            var o = Props.Place(engine, "Tree", tree, lit, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance + 10f), (float)random.NextDouble() * 360f);
            o.Transform.LocalScale = new Vector3(0.8f + (float)random.NextDouble() * 0.6f);
        }
        yield return 1f;
    }

    /// <summary>A field of ripe wheat: a grid of plots, each its own patch of ploughed ground with its plants.</summary>
    private static void Field(Engine engine, Vector3 corner)
    {
        var soil = new Material(Shader.Standard, "ploughed soil") { MainTexture = ProceduralTextures.SoilFurrows(Palette.SoilBrown, 8, 128) };
        var wheat = new Material(Shader.Standard, "ripe wheat") { Color = Palette.WheatGold };
        var patch = ProceduralMeshes.Plane(PlotSize * 0.96f, PlotSize * 0.96f);
        var stalks = ProceduralMeshes.Cylinder(0.16f, 0.9f, 6);
        for (var x = 0; x < PlotColumns; x++)
            for (var z = 0; z < PlotRows; z++)
            {
                var centre = corner + new Vector3((x + 0.5f) * PlotSize, 0.02f, (z + 0.5f) * PlotSize);
                Props.Place(engine, "Plot", patch, soil, centre);
                for (var i = 0; i < PlantsPerPlot; i++)
                {
                    var offset = new Vector3((i % 2 - 0.5f) * PlotSize * 0.5f, 0.45f, (i / 2 - 0.5f) * PlotSize * 0.5f);
                    Props.Place(engine, "Wheat", stalks, wheat, centre + offset, x * 37f + z * 11f + i * 50f);
                }
            }
    }
}
