/*
 * Times two ways of drawing the same loaded scene into one raylib window. Setup opens the window,
 * then loads the scene and renders it once, and only then builds the hand-written loop, because
 * that loop borrows the meshes and shader programs the renderer has already put on the GPU. The
 * loop groups the scene's meshes in its constructor and replays those groups each frame, while
 * camera and environment are read afresh. Both benchmarks share the host, the renderer's resources
 * and the static texture source of the interface painter, so cleanup must release all of these
 * before the window closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Rendering;
using Tillvale.Game.Art;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using PCamera = Tillvale.Platform.Rendering.Camera;
using PMaterial = Tillvale.Platform.Rendering.Material;

namespace Tillvale.Bench;

/// <summary>
/// One frame at 1280 × 720 of the demo scene, a repair scene and a farm: through our renderer
/// against a hand-written loop that draws the same pixels with the fewest raylib calls (the same
/// meshes, the game's own lit and fogged shaders and sky, culling the faces the mirrored Z needs,
/// one instanced draw per mesh and material, lists made once since the scene stands still).
/// Needs a display: run it under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RenderBench
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string FarmScene = "Farm";

    private HeadlessHost? host;
    private RaylibRenderer? renderer;
    private FairLoop? fair;

    [Params(ArtDemo.SceneName, SceneNames.Agrotechnic, FarmScene)]
    public string Scene { get; set; } = ArtDemo.SceneName;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render bench");
        // Zero lifts the frame cap, so EndDrawing adds no wait to the measured time.
        Raylib.SetTargetFPS(0);
        (host, renderer, var loaded) = Load(Scene);
        fair = new FairLoop(host.Engine, renderer);
        Console.WriteLine($"// {loaded}: {Graphics.Of(host.Engine).Renderers.Count} objects; our renderer makes {renderer.DrawCalls} draw calls a frame, the fair loop {fair.DrawCalls}.");
    }

    /// <summary>A host with the scene loaded and drawn once, so every mesh and texture is on the GPU.</summary>
    public static (HeadlessHost Host, RaylibRenderer Renderer, string Scene) Load(string scene)
    {
        var host = new HeadlessHost(e =>
        {
            GameScenes.Register(e);
            ArtDemo.Register(e);
            FarmStandIn.Register(e);
        });
        host.Input.ScreenSize = new Vector2(Width, Height);
        var loaded = scene;
        // The farm loader returns the name of what it loaded, so the reported name can differ from
        // the one asked for.
        if (scene == FarmScene) loaded = FarmStandIn.LoadFarm(host);
        else host.LoadScene(scene);
        var renderer = new RaylibRenderer(host.Engine.Log);
        // The painter's source is static and captures this renderer, so a later Load replaces it
        // and Cleanup clears it before the renderer is disposed.
        InterfacePainter.TextureSource = t => t is RenderTexture target ? renderer.Resources.TextureOf(target) : null;
        Raylib.BeginDrawing();
        renderer.Render(host.Engine);
        Raylib.EndDrawing();
        return (host, renderer, loaded);
    }

    [Benchmark]
    public void OurRenderer()
    {
        Raylib.BeginDrawing();
        renderer!.Render(host!.Engine);
        Raylib.EndDrawing();
    }

    [Benchmark(Baseline = true)]
    public void FairBaseline()
    {
        Raylib.BeginDrawing();
        fair!.Draw();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        InterfacePainter.TextureSource = null;
        InterfacePainter.Unload();
        renderer?.Dispose();
        host?.Dispose();
        // Closing the window destroys the GL context, so it comes after everything that frees GPU
        // resources.
        Raylib.CloseWindow();
    }
}

/// <summary>
/// The scene's main camera drawn by hand: clear, every opaque mesh and material in one instanced
/// call near to far, outlines, the sky where nothing was drawn, the blended ones far to near, then the interface.
/// </summary>
public sealed unsafe class FairLoop
{
    private readonly Engine engine;
    private readonly RaylibRenderer renderer;
    private readonly PCamera camera;
    private readonly List<Group> opaque = new();
    private readonly List<Group> blended = new();
    private readonly List<(Raylib_cs.Mesh Hull, Matrix4x4 World, Outline Outline)> outlines = new();
    private readonly GpuProgram[] programs;

    public FairLoop(Engine engine, RaylibRenderer renderer)
    {
        this.engine = engine;
        this.renderer = renderer;
        camera = PCamera.Main(engine) ?? throw new InvalidOperationException("The scene has no main camera.");
        var groups = new Dictionary<(Raylib_cs.Mesh, PMaterial), Group>();
        var eye = camera.Transform.Position;
        foreach (var r in Graphics.Of(engine).Renderers)
        {
            // The mask holds one bit per layer: an object on layer 3 is kept only if bit 8 (1 <<
            // 3) is set.
            if ((camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            // Objects without a mesh, or whose mesh has no GPU copy yet, are left out of the loop.
            if (r.Mesh is not { } mesh || !renderer.Resources.TryGetMesh(mesh, out var gpu)) continue;
            var world = r.Transform.LocalToWorld;
            foreach (var material in r.DrawMaterials)
            {
                // Objects sharing mesh and material fall into one group: 40 copies of a mesh with
                // two materials make two groups of 40 transforms, so two draw calls instead of 80.
                if (!groups.TryGetValue((gpu.Mesh, material), out var group))
                {
                    group = new Group(gpu.Mesh, material, renderer.ProgramOf(material.Shader));
                    groups[(gpu.Mesh, material)] = group;
                    (material.Shader.Transparent ? blended : opaque).Add(group);
                }
                // System.Numerics keeps translation in the last row, raylib in the last column,
                // hence the transpose.
                group.Transforms.Add(Matrix4x4.Transpose(world));
                var centre = Vector3.Transform(gpu.Centre, world);
                var scale = r.Transform.LossyScale;
                // The largest absolute axis scale keeps the sphere around the mesh under uneven or
                // mirrored scaling: radius 0.5 at scale (1, -3, 2) becomes 1.5.
                var radius = gpu.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                // Distance is the squared distance to the farthest centre, Reach the plain
                // distance to the nearest far side. Instances 4 and 10 away with radius 1 give
                // Distance 100 and Reach 5; the two are never compared with each other.
                group.Distance = MathF.Max(group.Distance, Vector3.DistanceSquared(centre, eye));
                group.Reach = MathF.Min(group.Reach, Vector3.Distance(centre, eye) + radius);
            }
        }
        // Near groups first let the depth test reject hidden pixels early; blended groups go far
        // first because each mixes with what is already behind it.
        opaque.Sort((a, b) => a.Reach.CompareTo(b.Reach));
        blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var o in Graphics.Of(engine).Outlines)
            foreach (var r in o.SceneObject.GetComponentsInChildren<MeshRenderer>())
                if (r.IsActiveAndEnabled && r.Mesh is { } mesh && renderer.Resources.TryGetMesh(mesh, out var gpu)
                    && renderer.Resources.TryGetOutlineMesh(mesh, gpu, out var hull))
                    outlines.Add((hull, Matrix4x4.Transpose(r.Transform.LocalToWorld), o));
        programs = opaque.Concat(blended).Select(g => g.Program).Append(renderer.SkyProgram).Distinct().ToArray();
    }

    /// <summary>
    /// The extra one is the sky; interface drawing is not counted.
    /// </summary>
    public int DrawCalls => opaque.Count + blended.Count + outlines.Count + 1;

    public void Draw()
    {
        var view = camera.Transform;
        var size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var aspect = size.X / size.Y;
        // Half the vertical view as a slope: 60 degrees gives 0.577, and at 1280 × 720 the sky's
        // viewScale becomes about (1.026, 0.577).
        var tanHalf = MathF.Tan(camera.FieldOfView * Rotations.DegToRad / 2f);
        var environment = RaylibRenderer.Environment.Of(engine, Graphics.Of(engine));
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(environment.Horizon));
        // This camera only enters 3D mode with depth testing on; its matrices are replaced by the
        // next two calls, which must therefore follow it.
        Raylib.BeginMode3D(new Camera3D { Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(RaylibRenderer.Perspective(tanHalf, aspect, camera.NearClip, camera.FarClip)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(RaylibRenderer.ViewMatrix(view)));
        Rlgl.SetCullFace(RaylibRenderer.GlCullFront);
        foreach (var program in programs) environment.Upload(program, view.Position);

        Rlgl.DisableColorBlend();
        foreach (var group in opaque) group.Draw(renderer.Resources);
        Rlgl.EnableColorBlend();

        var outline = renderer.OutlineProgram;
        outline.Set("viewportSize", size);
        // With the opposite faces culled, only the hull's far side is drawn, so the colour shows
        // as a rim around the object instead of covering it.
        Rlgl.SetCullFace(RaylibRenderer.GlCullBack);
        foreach (var (hull, world, o) in outlines)
        {
            outline.Set("outlineColor", o.Color.ToVector4());
            outline.Set("outlineWidth", o.Width);
            // A foreach variable is read-only and its address cannot be taken, so the matrix is
            // copied to a local.
            var t = world;
            Raylib.DrawMeshInstanced(hull, outline.Carrier, &t, 1);
        }
        Rlgl.SetCullFace(RaylibRenderer.GlCullFront);

        var sky = renderer.SkyProgram;
        sky.Set("viewportSize", size);
        sky.Set("cameraRight", view.Right);
        sky.Set("cameraUp", view.Up);
        sky.Set("cameraForward", view.Forward);
        sky.Set("viewScale", new Vector2(tanHalf * aspect, tanHalf));
        Rlgl.DisableBackfaceCulling();
        // Depth writes stay off through the blended groups too, so these are still hidden by
        // opaque objects but do not hide one another.
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(renderer.Resources.ScreenQuad, sky.Carrier, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        foreach (var group in blended) group.Draw(renderer.Resources);
        // Must be on again before the next frame, since clearing the depth buffer obeys this mask.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(RaylibRenderer.GlCullBack);
        Raylib.EndMode3D();

        engine.DispatchGui();
        InterfacePainter.Paint(engine);
    }

    private sealed class Group(Raylib_cs.Mesh mesh, PMaterial material, GpuProgram program)
    {
        public GpuProgram Program { get; } = program;
        public List<Matrix4x4> Transforms { get; } = new();
        public float Distance { get; set; }
        /// <summary>
        /// Starts at the maximum so that the first instance's value wins the minimum.
        /// </summary>
        public float Reach { get; set; } = float.MaxValue;

        public void Draw(GpuResources resources)
        {
            Program.Apply(material, resources);
            var doubleSided = material.Shader.DoubleSided;
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            // The span views the list's own array without copying, so the list must not change
            // while the pointer is in use.
            var transforms = CollectionsMarshal.AsSpan(Transforms);
            fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(mesh, Program.Carrier, t, transforms.Length);
            // Culling is a global state, so it is restored for the next group.
            if (doubleSided) Rlgl.EnableBackfaceCulling();
        }
    }
}
