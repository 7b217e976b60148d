using System.Numerics;
using Raylib_cs;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using PColor = Tillvale.Platform.Rendering.Color;
using PMesh = Tillvale.Platform.Rendering.Mesh;
using Camera = Tillvale.Platform.Rendering.Camera;
using Material = Tillvale.Platform.Rendering.Material;
using RenderTexture = Tillvale.Platform.Rendering.RenderTexture;
using Shader = Tillvale.Platform.Rendering.Shader;

namespace Tillvale.Desktop.Tests.Rendering;

/// <summary>
/// A render target can first be asked for in the middle of the 3D pass (a farm's splat map, first
/// seen by the plots' draw on the farm's first frame). Making it must leave the pass as it was: the
/// farm once showed that frame without its ground, fences, trees and clouds, all drawn after the plots.
/// </summary>
[Collection(ProgramWarmUpTests.Collection)]
public sealed class RenderTargetTests
{
    [Fact]
    public void ATargetFirstSeenByADrawLeavesTheDrawsAfterItInThePicture()
    {
        using var host = new HeadlessHost();
        var camera = host.Engine.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 4f, -10f);
        camera.Transform.Rotation = Rotations.FromEuler(20f, 0f, 0f);
        // Near, so it is drawn first: a patch showing a target nothing has drawn into yet.
        var patch = new Material(Shader.Standard, "patch") { MainTexture = new RenderTexture(64, 64, name: "splat") };
        Quad(host.Engine, "Patch", new Vector3(-2f, 3f, -6f), 0.5f, patch);
        // Far, so it is drawn after: green ground filling the bottom of the picture.
        Quad(host.Engine, "Ground", Vector3.Zero, 100f, new Material(Shader.Standard, "ground") { Color = new PColor(0.1f, 0.8f, 0.1f) });

        GameWindow.Run(host, "targets", _ => GameWindow.Frames(host, () =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var ground = Raylib.GetImageColor(image, GameWindow.Width / 2, GameWindow.Height - 10);
                Assert.True(ground.G > ground.R + 60 && ground.G > ground.B + 60, $"no ground at the bottom of the frame, but {ground.R},{ground.G},{ground.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }, limit: 1));
    }

    /// <summary>A flat square of side 2 × <paramref name="half"/> lying at <paramref name="at"/>, seen from above and below.</summary>
    private static void Quad(Engine engine, string name, Vector3 at, float half, Material material)
    {
        var mesh = new PMesh(name)
        {
            Positions = [new(-half, 0f, -half), new(half, 0f, -half), new(half, 0f, half), new(-half, 0f, half)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Colors = [PColor.White, PColor.White, PColor.White, PColor.White],
            Uvs = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
            Triangles = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2],
        };
        var o = engine.Create(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
