using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>A small farmyard in warm evening light, behind the menus and the stand-in scenes.</summary>
public static class Backdrop
{
    public static readonly Vector3 CameraPosition = new(-2f, 3.2f, -9f);
    public static readonly Vector3 CameraTarget = new(2.5f, 1.6f, 6f);
    public static readonly Vector3 BarnPosition = new(6f, 0f, 12f);
    public static readonly Vector3 TractorPosition = new(1.5f, 0f, 3f);
    public const int TreeCount = 18;
    public const int TreeSeed = 11;

    public static void Build(Engine engine, Color tractorBody)
    {
        Props.Daylight(engine, 30f, 160f, Rotations.FromEuler(28f, 58f, 0f));
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent<Camera>().FieldOfView = 50f;

        var lit = Props.VertexColour();
        Props.Ground(engine);
        Props.Place(engine, "Tractor", Models.Tractor(tractorBody, Palette.HubYellow), lit, TractorPosition, -35f);
        Props.Barn(engine, BarnPosition, 70f);
        Props.Place(engine, "Hay", Models.HayBale(), lit, new Vector3(-1.5f, 0.6f, 6f), 20f);

        var tree = Models.Tree(5f);
        var random = new Random(TreeSeed);
        for (var i = 0; i < TreeCount; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.PI * 0.8 + MathF.PI * 0.1);
            var distance = 24f + (float)random.NextDouble() * 30f;
            var o = Props.Place(engine, "Tree", tree, lit, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance + 6f), (float)random.NextDouble() * 360f);
            o.Transform.LocalScale = new Vector3(0.8f + (float)random.NextDouble() * 0.5f);
        }
    }
}
