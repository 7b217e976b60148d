using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tillvale.Desktop.Rendering;
using Tillvale.Game.Art;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using PCamera = Tillvale.Platform.Rendering.Camera;

namespace Tillvale.Bench;

/// <summary>
/// One frame of the demo scene at 1280 × 720: through our renderer (sky, lighting, fog, outlines,
/// instanced batches) against a bare raylib loop that draws the same meshes one call each with
/// raylib's default material. Needs a display: run it under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;

    private HeadlessHost? host;
    private RaylibRenderer? renderer;
    private Raylib_cs.Material plain;
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 World)> draws = new();
    private Matrix4x4 view;
    private Matrix4x4 projection;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render bench");
        Raylib.SetTargetFPS(0);
        host = new HeadlessHost(ArtDemo.Register);
        host.Input.ScreenSize = new Vector2(Width, Height);
        host.LoadScene(ArtDemo.SceneName);
        renderer = new RaylibRenderer(host.Engine.Log);
        OurRenderer();
        plain = Raylib.LoadMaterialDefault();
        foreach (var r in Graphics.Of(host.Engine).Renderers)
            if (r.Mesh is { } mesh && renderer.Resources.TryGetMesh(mesh, out var gpu))
                draws.Add((gpu.Mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld)));
        var camera = PCamera.Main(host.Engine)!;
        view = RaylibRenderer.ViewMatrix(camera.Transform);
        projection = RaylibRenderer.Perspective(MathF.Tan(camera.FieldOfView * Rotations.DegToRad / 2f), (float)Width / Height, camera.NearClip, camera.FarClip);
        Console.WriteLine($"// {draws.Count} objects; our renderer makes {renderer.DrawCalls} draw calls a frame.");
    }

    [Benchmark]
    public void OurRenderer()
    {
        Raylib.BeginDrawing();
        renderer!.Render(host!.Engine);
        Raylib.EndDrawing();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(new Camera3D { Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        foreach (var (mesh, world) in draws) Raylib.DrawMesh(mesh, plain, world);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        host?.Dispose();
        Raylib.CloseWindow();
    }
}
