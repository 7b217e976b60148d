using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;
using Transform = Tillvale.Platform.Scenes.Transform;
using PCamera = Tillvale.Platform.Rendering.Camera;
using PColor = Tillvale.Platform.Rendering.Color;
using PMaterial = Tillvale.Platform.Rendering.Material;
using PMesh = Tillvale.Platform.Rendering.Mesh;
using PRenderTexture = Tillvale.Platform.Rendering.RenderTexture;
using PShader = Tillvale.Platform.Rendering.Shader;
using PTexture = Tillvale.Platform.Rendering.Texture;

namespace Tillvale.Desktop.Rendering;

/// <summary>
/// Draws the engine's rendering model with raylib: cameras into their targets and then onto the
/// window, each with the sky, the opaque objects batched by mesh and material into instanced
/// draws, outlines, and the blended objects back to front; then the steps after rendering, the
/// copies the game asked for, and the interface.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>rlgl's face names for culling: GL's front (counter-clockwise) and back.</summary>
    internal const int GlCullFront = 0;
    internal const int GlCullBack = 1;

    /// <summary>
    /// Vertices of opaque draws between flushes. Fewer flushes leave the rasteriser idle longer; many
    /// more cost more than they overlap (a ripe farm of ~117,000 vertices ran best at 25,000–40,000).
    /// </summary>
    private const int FlushEveryVertices = 30_000;

    private static readonly Atmosphere DefaultAtmosphere = new();
    private readonly GpuResources resources;
    private readonly Dictionary<(PShader Shader, bool Fogless), GpuProgram> programs = new();
    private readonly Dictionary<(PMesh, PMaterial), Batch> batches = new();
    private readonly List<Batch> batchOrder = new();
    private readonly Dictionary<(PMesh, PMaterial), Batch> blendedBatches = new();
    private readonly List<Batch> blended = new();
    private readonly List<MeshRenderer> outlined = new();
    private Environment environment;
    private string? drawnScene;

    /// <summary>The 3D picture kept while game time stands still, and what it was drawn from.</summary>
    private RenderTexture2D? still;
    private StillKey stillKey;

    /// <summary>Each shader's program sources; a program is compiled the first time something draws with it.</summary>
    private static readonly Dictionary<PShader, (string Vertex, string Fragment, bool Instanced)> Sources = new()
    {
        [PShader.Standard] = (ShaderSources.MeshVertex, ShaderSources.Standard, true),
        [PShader.Foliage] = (ShaderSources.FoliageVertex, ShaderSources.Foliage, true),
        [PShader.Blend] = (ShaderSources.MeshVertex, ShaderSources.Blend, true),
        [PShader.Machine] = (ShaderSources.MachineVertex, ShaderSources.Machine, true),
        [PShader.Emissive] = (ShaderSources.MeshVertex, ShaderSources.Emissive, true),
        [PShader.Cover] = (ShaderSources.MeshVertex, ShaderSources.Cover, true),
        [PShader.Unlit] = (ShaderSources.MeshVertex, ShaderSources.Unlit, true),
        [PShader.Marks] = (ShaderSources.MeshVertex, ShaderSources.Marks, true),
        [PShader.SplatGround] = (ShaderSources.SplatGroundVertex, ShaderSources.SplatGround, true),
        [PShader.Trail] = (ShaderSources.MeshVertex, ShaderSources.Trail, true),
        [PShader.Silhouette] = (ShaderSources.MeshVertex, ShaderSources.Silhouette, true),
        [PShader.Copy] = (ShaderSources.CopyVertex, ShaderSources.Copy, false),
        [PShader.OutlineEdge] = (ShaderSources.CopyVertex, ShaderSources.OutlineEdge, false),
        [PShader.Overlay] = (ShaderSources.CopyVertex, ShaderSources.Copy, false),
        [PShader.SplatBrush] = (ShaderSources.CopyVertex, ShaderSources.SplatBrush, false),
        [PShader.SplatStamp] = (ShaderSources.CopyVertex, ShaderSources.SplatStamp, false),
    };

    private readonly Log log;
    private GpuProgram? sky;
    private GpuProgram? outline;

    /// <summary>Programs compiled ahead that have not made their first draw yet.</summary>
    private readonly Queue<GpuProgram> cold = new();

    /// <summary>Where the camera being drawn stands, so a program compiled in the middle of it gets the frame's light and fog.</summary>
    private Vector3? eye;

    public RaylibRenderer(Log log)
    {
        this.log = log;
        resources = new GpuResources(log);
    }

    /// <summary>Draw calls of the last frame, for the benchmark and the log.</summary>
    public int DrawCalls { get; private set; }

    public GpuResources Resources => resources;

    /// <summary>When set, each pass of the frame is timed into it.</summary>
    public FrameProfile? Profile { get; set; }

    public void Render(Engine engine)
    {
        DrawCalls = 0;
        Profile?.BeginFrame();
        resources.Sweep();
        var graphics = Graphics.Of(engine);
        environment = Environment.Of(engine, graphics);
        RunCommands(graphics);
        // The interface's changes are painted before the scene, so a software rasteriser has them
        // done by the time the interface is laid over the scene.
        engine.DispatchGui();
        Profile?.Mark("gui");
        InterfacePainter.Prepare(engine, Profile);
        Profile?.Mark("interface");

        // While the loading screen covers the window and the next scene builds behind it, the scene it
        // replaces is not drawn: nothing of it shows, and the load's frames go by sooner.
        var covered = engine.Scenes.LoadingScreenShown && engine.Scenes.Loading is not null;
        var cameras = graphics.Cameras.Where(c => c.IsActiveAndEnabled && !covered).OrderBy(c => c.Depth).ToList();
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var onScreen = cameras.Where(c => c.TargetTexture is null).ToList();
        if (engine.Time.TimeScale == 0f && onScreen.Count > 0) DrawStill(engine, cameras, onScreen, screen);
        else
        {
            ReleaseStill();
            DrawCameras(engine, cameras, onScreen, screen, null);
        }
        if (onScreen.Count == 0) Raylib.ClearBackground(ToRaylib(environment.Horizon));
        RunCommands(graphics);
        Profile?.Mark("copies");
        PrepareLoading(engine);
        InterfacePainter.Lay();
        Profile?.Mark("laid");
        if (engine.Scenes.ActiveName != drawnScene && !engine.Scenes.LoadingScreenShown)
        {
            // The start and scene changes are timed to this line: the first frame that shows the scene, not the loading screen over it.
            drawnScene = engine.Scenes.ActiveName;
            engine.Log.Info($"First frame of '{drawnScene}' drawn, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after launch.");
        }
    }

    public void Dispose()
    {
        ReleaseStill();
        foreach (var p in programs.Values) p.Dispose();
        sky?.Dispose();
        outline?.Dispose();
        DisposeMerged();
        resources.Dispose();
    }

    // ---- cameras ----

    /// <summary>The cameras that draw into targets, then those that draw onto the screen (or onto <paramref name="into"/> in its place).</summary>
    private void DrawCameras(Engine engine, List<PCamera> cameras, List<PCamera> onScreen, Vector2 screen, RenderTexture2D? into)
    {
        foreach (var camera in cameras.Where(c => c.TargetTexture is { IsReleased: false }))
            RenderCamera(camera, camera.TargetTexture!, null);
        for (var i = 0; i < onScreen.Count; i++) RenderToScreen(engine, onScreen[i], screen, i == 0, into);
    }

    /// <summary>
    /// While game time stands still nothing in the 3D picture moves, so it is drawn once into a
    /// still and the still is copied to the screen each frame under the interface. The still is
    /// drawn again when the window's size, the quality, the scene, a camera or the set of drawn
    /// objects changes.
    /// </summary>
    private void DrawStill(Engine engine, List<PCamera> cameras, List<PCamera> onScreen, Vector2 screen)
    {
        var key = new StillKey(engine.Scenes.ActiveName, screen, QualitySettings.Of(engine).LevelIndex, Graphics.Of(engine).Renderers.Count, ViewsOf(onScreen));
        if (still is not { } picture || stillKey != key)
        {
            ReleaseStill();
            picture = Raylib.LoadRenderTexture(Math.Max(1, (int)screen.X), Math.Max(1, (int)screen.Y));
            still = picture;
            stillKey = key;
            DrawCameras(engine, cameras, onScreen, screen, picture);
            Profile?.Mark("still");
        }
        DrawImage(picture.Texture, screen, null);
        Profile?.Mark("stretch");
    }

    /// <summary>Where the on-screen cameras stand and what they see, folded into one number for the still's key.</summary>
    private static int ViewsOf(List<PCamera> onScreen)
    {
        var hash = new HashCode();
        foreach (var camera in onScreen)
        {
            hash.Add(camera.Transform.Position);
            hash.Add(camera.Transform.Rotation);
            hash.Add(camera.FieldOfView);
            hash.Add(camera.CullingMask);
        }
        return hash.ToHashCode();
    }

    private void ReleaseStill()
    {
        if (still is not { } picture) return;
        Raylib.UnloadRenderTexture(picture);
        still = null;
    }

    private readonly record struct StillKey(string Scene, Vector2 Screen, int Quality, int Objects, int Views);

    private void RenderToScreen(Engine engine, PCamera camera, Vector2 screen, bool first, RenderTexture2D? into)
    {
        var steps = camera.SceneObject.Components.OfType<IPostRenderStep>()
            .Where(s => s is Component { IsActiveAndEnabled: true }).ToList();
        var scale = QualitySettings.Of(engine).Current.RenderScale;
        if (steps.Count == 0 && scale >= 1f)
        {
            if (into is { } direct) Raylib.BeginTextureMode(direct);
            DrawCamera(camera, screen, null, first);
            DrawOverlays(engine, camera, screen, into);
            if (into is not null) Raylib.EndTextureMode();
            return;
        }
        // Lower quality draws the 3D picture smaller and stretches it over the window.
        var width = Math.Max(1, (int)(screen.X * Math.Min(scale, 1f)));
        var height = Math.Max(1, (int)(screen.Y * Math.Min(scale, 1f)));
        var source = PRenderTexture.GetTemporary(width, height);
        RenderCamera(camera, source, null);
        foreach (var step in steps)
        {
            var destination = PRenderTexture.GetTemporary(source.Width, source.Height);
            try
            {
                step.OnRenderImage(source, destination);
            }
            catch (Exception e)
            {
                engine.Log.Error($"{step}: the step after rendering failed: {e}");
            }
            RunCommands(Graphics.Of(engine));
            PRenderTexture.ReleaseTemporary(source);
            source = destination;
        }
        var picture = resources.TargetOf(source).Texture;
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        if (into is { } stretched) Raylib.BeginTextureMode(stretched);
        DrawImage(picture, screen, null);
        Profile?.Mark("stretch");
        DrawOverlays(engine, camera, screen, into);
        if (into is not null) Raylib.EndTextureMode();
        PRenderTexture.ReleaseTemporary(source);
    }

    /// <summary>The camera's overlays, drawn over its picture on the screen (or on <paramref name="into"/>).</summary>
    private void DrawOverlays(Engine engine, PCamera camera, Vector2 screen, RenderTexture2D? into)
    {
        foreach (var component in camera.SceneObject.Components)
        {
            if (component is not IPostRenderOverlay { HasWork: true } overlay || !component.IsActiveAndEnabled) continue;
            // An overlay's cameras are timed with it, not with the passes of the picture under it.
            var profile = Profile;
            Profile = null;
            try
            {
                overlay.OnRenderOverlay((int)screen.X, (int)screen.Y);
            }
            catch (Exception e)
            {
                engine.Log.Error($"{component}: the overlay failed: {e}");
            }
            RunCommands(Graphics.Of(engine));
            // Drawing into a target rebinds the screen afterwards; the still must be bound again.
            if (into is { } picture) Raylib.BeginTextureMode(picture);
            Profile = profile;
            Profile?.Mark("overlays");
        }
    }

    private void RenderCamera(PCamera camera, PRenderTexture target, PShader? replacement)
    {
        var gpu = resources.TargetOf(target);
        Raylib.BeginTextureMode(gpu);
        DrawCamera(camera, new Vector2(target.Width, target.Height), replacement, first: true);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws one camera's view into whatever is bound (the window or a target) of the given size.</summary>
    private void DrawCamera(PCamera camera, Vector2 size, PShader? replacement, bool first)
    {
        var view = camera.Transform;
        var aspect = size.Y > 0 ? size.X / size.Y : 1f;
        var tanHalf = MathF.Tan(camera.FieldOfView * Rotations.DegToRad / 2f);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRaylib(environment.Horizon));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                break;
            case CameraClearFlags.Depth when first:
                Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                break;
        }

        // The world is left-handed (+Z forward); mirroring Z gives GL's right-handed view. The picture
        // stays the same, so front faces still wind clockwise on screen: GL, which takes
        // counter-clockwise as front, must drop its "front" faces instead of its back ones.
        var viewMatrix = ViewMatrix(view);
        var projection = Perspective(tanHalf, aspect, camera.NearClip, camera.FarClip);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.SetCullFace(GlCullFront);
        eye = view.Position;
        foreach (var program in programs.Values) environment.Upload(program, view.Position);
        foreach (var program in MergedPrograms) environment.Upload(program, view.Position);

        Profile?.Mark("clear");
        Collect(camera, view, tanHalf, aspect, merge: replacement is null);
        Profile?.Mark("collect");
        // Near to far, so the depth test skips shading what nearer objects already hide. Every so many
        // vertices the draws so far go to the driver, so a software rasteriser shades them meanwhile.
        batchOrder.Sort((a, b) => a.Reach.CompareTo(b.Reach));
        // Opaque surfaces replace what is behind them, whatever alpha their program gives (a machine mesh's
        // vertex alpha names its surface's kind); the window library leaves blending on.
        Rlgl.DisableColorBlend();
        var sinceFlush = 0;
        foreach (var batch in batchOrder)
        {
            sinceFlush += DrawBatch(batch, replacement);
            if (sinceFlush < FlushEveryVertices) continue;
            Rlgl.DrawRenderBatchActive();
            GlFlush.Now();
            sinceFlush = 0;
        }
        Rlgl.EnableColorBlend();
        Profile?.Mark("opaque");
        if (replacement is null && QualitySettings.Of(camera.Engine).Current.Outlines) DrawOutlines(Graphics.Of(camera.Engine), size);
        Profile?.Mark("outlines");
        if (camera.ClearFlags == CameraClearFlags.Skybox) DrawSky(view, size, tanHalf, aspect);
        Profile?.Mark("sky");
        DrawBlended(replacement);
        Profile?.Mark("blended");
        Rlgl.SetCullFace(GlCullBack);
        Raylib.EndMode3D();
        eye = null;
    }

    /// <summary>
    /// Gathers what the camera sees into batches; with <paramref name="merge"/> (not for a mask camera)
    /// the surfaces of models drawn merged go into their model's batch.
    /// </summary>
    private void Collect(PCamera camera, Transform view, float tanHalf, float aspect, bool merge, IEnumerable<MeshRenderer>? renderers = null)
    {
        foreach (var batch in batchOrder) batch.Transforms.Clear();
        foreach (var batch in blended) batch.Transforms.Clear();
        ClearMerged();
        merge &= !camera.OutlinedOnly;
        batchOrder.Clear();
        blended.Clear();
        outlined.Clear();
        var frustum = new Frustum(view, tanHalf, aspect, camera.NearClip, camera.FarClip);
        var graphics = Graphics.Of(camera.Engine);
        var drawn = camera.OutlinedOnly ? MaskOutlined(graphics).Concat(camera.MaskOccluders.Where(r => r.SceneObject.IsAlive)) : renderers ?? graphics.Renderers;
        foreach (var renderer in drawn)
        {
            var occluder = camera.OutlinedOnly && camera.MaskOccluders.Contains(renderer);
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            if (renderer.Mesh is not { } mesh || !resources.TryGetMesh(mesh, out var gpu)) continue;
            var worldMatrix = renderer.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.Centre, worldMatrix);
            var scale = renderer.Transform.LossyScale;
            var radius = gpu.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var seen = frustum.Sees(centre, radius);
            // Index loops: this runs for every object every frame and should not allocate.
            var materials = renderer.DrawMaterials;
            if (!seen)
            {
                // A merged model keeps the parts it does not see, so its merged mesh stays as the view moves.
                if (merge)
                    for (var m = 0; m < materials.Count; m++)
                        if (materials[m].Shader == PShader.Machine) AddMerged(renderer, mesh, materials[m], worldMatrix, seen: false, 0f);
                continue;
            }
            var reach = Vector3.Distance(centre, view.Position) + radius;
            var distance = Vector3.DistanceSquared(centre, view.Position);
            for (var m = 0; m < materials.Count; m++)
                if (!merge || !AddMerged(renderer, mesh, materials[m], worldMatrix, seen: true, reach))
                    AddToBatch(mesh, materials[m], worldMatrix, occluder, distance, reach);
        }
        foreach (var o in graphics.Outlines)
            if (o.Mode == OutlineMode.Rim)
                foreach (var r in o.SceneObject.GetComponentsInChildren<MeshRenderer>())
                    if (r.IsActiveAndEnabled && (camera.CullingMask & (1 << r.SceneObject.Layer)) != 0) outlined.Add(r);
        // Batches of meshes and materials that are gone are dropped so the caches do not grow; a mask
        // camera sees too few to judge by.
        if (camera.OutlinedOnly) return;
        Trim(batches, batchOrder.Count);
        Trim(blendedBatches, blended.Count);
    }

    /// <summary>Adds one object's draw of <paramref name="mesh"/> with <paramref name="material"/> to their batch.</summary>
    private void AddToBatch(PMesh mesh, PMaterial material, in Matrix4x4 worldMatrix, bool occluder, float distance, float reach)
    {
        var transparent = material.Shader.Transparent;
        var cache = transparent ? blendedBatches : batches;
        if (!cache.TryGetValue((mesh, material), out var batch))
        {
            batch = new Batch(mesh, material);
            cache[(mesh, material)] = batch;
        }
        if (batch.Transforms.Count == 0)
        {
            batch.Occluder = occluder;
            (transparent ? blended : batchOrder).Add(batch);
            batch.Distance = 0f;
            batch.Reach = float.MaxValue;
            batch.Far = 0f;
        }
        batch.Transforms.Add(Matrix4x4.Transpose(worldMatrix));
        batch.Distance = MathF.Max(batch.Distance, distance);
        batch.Reach = MathF.Min(batch.Reach, reach);
        batch.Far = MathF.Max(batch.Far, reach);
    }

    /// <summary>The renderers under the enabled outlines that a camera's outline step draws as a mask.</summary>
    private static IEnumerable<MeshRenderer> MaskOutlined(Graphics graphics)
    {
        foreach (var o in graphics.Outlines)
            if (o.Mode == OutlineMode.Mask)
                foreach (var r in o.SceneObject.GetComponentsInChildren<MeshRenderer>())
                    if (r.IsActiveAndEnabled) yield return r;
    }

    private static void Trim(Dictionary<(PMesh, PMaterial), Batch> cache, int inUse)
    {
        if (cache.Count <= inUse * 4 + 64) return;
        foreach (var key in cache.Where(b => b.Value.Transforms.Count == 0).Select(b => b.Key).ToList()) cache.Remove(key);
    }

    /// <summary>Draws a batch's members in one instanced draw; returns the vertices drawn.</summary>
    private int DrawBatch(Batch batch, PShader? replacement)
    {
        // Fog starts at fogParams.x and is scaled by fogParams.z: a batch wholly nearer, or fog switched off, gets none.
        var fogless = replacement is null && (environment.Fog.Z <= 0f || batch.Far <= environment.Fog.X);
        if (batch.Parts is not null) return DrawMerged(batch, fogless, Matrix4x4.Identity);
        if (!resources.TryGetMesh(batch.Mesh, out var gpu)) return 0;
        var program = Program(replacement ?? batch.Material.Shader, fogless);
        if (replacement is null) program.Apply(batch.Material, resources);
        else
        {
            program.ApplyDefaults(replacement, resources);
            if (batch.Occluder) program.Set(PMaterial.ColorProperty, Vector4.UnitW);
        }
        var doubleSided = (replacement ?? batch.Material.Shader).DoubleSided;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        var transforms = CollectionsMarshal.AsSpan(batch.Transforms);
        fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(gpu.Mesh, program.Carrier, t, transforms.Length);
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        return gpu.Mesh.VertexCount * transforms.Length;
    }

    private void DrawOutlines(Graphics graphics, Vector2 size)
    {
        if (outlined.Count == 0) return;
        var outline = OutlineProgram;
        outline.Set("viewportSize", size);
        // Only the back faces of the grown mesh: the object itself hides the rest, leaving a rim.
        Rlgl.SetCullFace(GlCullBack);
        foreach (var o in graphics.Outlines)
        {
            if (o.Mode != OutlineMode.Rim) continue;
            outline.Set("outlineColor", o.Color.ToVector4());
            outline.Set("outlineWidth", o.Width);
            foreach (var r in o.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (!outlined.Contains(r) || r.Mesh is not { } mesh || !resources.TryGetMesh(mesh, out var gpu)) continue;
                if (!resources.TryGetOutlineMesh(mesh, gpu, out var hull)) continue;
                var t = Matrix4x4.Transpose(r.Transform.LocalToWorld);
                Raylib.DrawMeshInstanced(hull, outline.Carrier, &t, 1);
                DrawCalls++;
            }
        }
        Rlgl.SetCullFace(GlCullFront);
    }

    /// <summary>Blended objects, farthest batch first, without writing depth so they do not hide each other.</summary>
    private void DrawBlended(PShader? replacement)
    {
        if (blended.Count == 0) return;
        blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var batch in blended) DrawBatch(batch, replacement);
        Rlgl.EnableDepthMask();
    }

    private void DrawSky(Transform view, Vector2 size, float tanHalf, float aspect)
    {
        var sky = SkyProgram;
        environment.Upload(sky, view.Position);
        sky.Set("viewportSize", size);
        sky.Set("cameraRight", view.Right);
        sky.Set("cameraUp", view.Up);
        sky.Set("cameraForward", view.Forward);
        sky.Set("viewScale", new Vector2(tanHalf * aspect, tanHalf));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(resources.ScreenQuad, sky.Carrier, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    // ---- copies ----

    private void RunCommands(Graphics graphics)
    {
        foreach (var command in graphics.TakeCommands())
            switch (command)
            {
                case BlitCommand blit:
                    Blit(blit);
                    break;
                case RenderCameraCommand render when !render.Target.IsReleased && render.Camera.SceneObject.IsAlive:
                    RenderCamera(render.Camera, render.Target, render.Replacement);
                    break;
            }
    }

    private void Blit(BlitCommand blit)
    {
        if (blit.Destination is { IsReleased: true }) return;
        var source = resources.TextureOf(blit.Source);
        var shader = blit.Material?.Shader is { IsCopyStep: true } s ? s : PShader.Copy;
        var program = Program(shader);
        program.Apply(blit.Material ?? new PMaterial(PShader.Copy), resources);
        if (blit.Destination is { } destination)
        {
            Raylib.BeginTextureMode(resources.TargetOf(destination));
            DrawImage(source, new Vector2(destination.Width, destination.Height), program, Blending(shader), blit.Region);
            Raylib.EndTextureMode();
        }
        else DrawImage(source, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), program, Blending(shader), blit.Region);
    }

    private static ImageBlend Blending(PShader shader) =>
        shader.Additive ? ImageBlend.Add : shader.Transparent ? ImageBlend.Alpha : ImageBlend.Replace;

    /// <summary>How an image drawn meets what is there.</summary>
    private enum ImageBlend { Replace, Alpha, Add }

    /// <summary>
    /// Covers the bound image (or a region of it) with a texture, replacing what was there, blended
    /// over it or added to it (the targets' 8-bit channels keep a sum within 0..1); GPU images are
    /// stored bottom row first.
    /// </summary>
    private void DrawImage(Texture2D texture, Vector2 size, GpuProgram? program, ImageBlend blend = ImageBlend.Replace, ViewportRect? region = null)
    {
        var r = region ?? ViewportRect.Whole;
        Rlgl.DrawRenderBatchActive();
        if (blend == ImageBlend.Replace) Rlgl.DisableColorBlend();
        if (blend == ImageBlend.Add) Raylib.BeginBlendMode(BlendMode.AddColors);
        if (program is not null) Raylib.BeginShaderMode(program.Shader);
        var from = new Rectangle(r.X * texture.Width, r.Y * texture.Height, r.Width * texture.Width, -r.Height * texture.Height);
        var to = new Rectangle(r.X * size.X, (1f - r.Y - r.Height) * size.Y, r.Width * size.X, r.Height * size.Y);
        Raylib.DrawTexturePro(texture, from, to, Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (program is not null) Raylib.EndShaderMode();
        if (blend == ImageBlend.Add) Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls++;
    }

    /// <summary>The program of a shader, compiled on first use; a shader without one of its own draws as the standard one.</summary>
    /// <summary>
    /// The program a shader draws with: a shader without a program of its own draws as the standard one,
    /// and only mesh programs have a variant without fog.
    /// </summary>
    private static (PShader Shader, bool Fogless) ProgramKey(PShader shader, bool fogless)
    {
        if (!Sources.ContainsKey(shader)) shader = PShader.Standard;
        return (shader, fogless && Sources[shader].Instanced);
    }

    private GpuProgram Program(PShader shader, bool fogless = false)
    {
        (shader, fogless) = ProgramKey(shader, fogless);
        var (vertex, fragment, instanced) = Sources[shader];
        if (programs.TryGetValue((shader, fogless), out var found)) return found;
        var program = fogless
            ? new GpuProgram(ShaderSources.WithoutFog(vertex), ShaderSources.WithoutFog(fragment), shader.Defaults.Textures, instanced)
            : new GpuProgram(vertex, fragment, shader.Defaults.Textures, instanced);
        programs[(shader, fogless)] = program;
        if (eye is { } position && instanced) environment.Upload(program, position);
        log.Info($"Compiled the program of {shader.Name}{(fogless ? " without fog" : "")}.");
        return program;
    }

    /// <summary>
    /// Compiles the sky's program and both programs (with fog and without) of each shader given, ahead of
    /// the first frame that draws with them; <see cref="Warm"/> then makes their first draws.
    /// </summary>
    public void Prepare(IEnumerable<PShader> shaders)
    {
        if (sky is null) cold.Enqueue(SkyProgram);
        foreach (var shader in shaders)
            foreach (var fogless in (ReadOnlySpan<bool>)[false, true])
                if (!programs.ContainsKey(ProgramKey(shader, fogless))) cold.Enqueue(Program(shader, fogless));
    }

    /// <summary>
    /// Makes the first draw of each program compiled ahead, one at a time until <paramref name="enough"/>
    /// says so: the software rasteriser compiles a program's code for real at its first draw with each
    /// kind of texture. Drawn into the back buffer, which is cleared afterwards and not shown; the
    /// programs left make their first draws in the frames that need them.
    /// </summary>
    public void Warm(Func<bool> enough)
    {
        while (cold.Count > 0 && !enough()) WarmDraw(cold.Dequeue());
        cold.Clear();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>
    /// While a scene loads behind the loading screen, makes the first draw of each program its main
    /// camera will draw with (as far as the scene is built), with the batch's own material and mesh
    /// squeezed to a point: the software rasteriser compiles a program's code for each fog variant and
    /// kind of texture at its first draw, and the scene's first frame then does not wait for that.
    /// </summary>
    private void PrepareLoading(Engine engine)
    {
        if (engine.Scenes.Loading is not { } loading) return;
        var renderers = new List<MeshRenderer>();
        PCamera? camera = null;
        Atmosphere? atmosphere = null;
        foreach (var root in loading.Roots)
        {
            // A scene may keep its player, camera and all, switched off until it has put them in place.
            camera ??= root.GetComponentsInChildren<PCamera>(includeInactive: true)
                .FirstOrDefault(c => c.Enabled && c.SceneObject.Tag == PCamera.MainCameraTag && c.TargetTexture is null);
            if (!root.ActiveSelf) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
                if (r.Enabled) renderers.Add(r);
            atmosphere ??= root.GetComponentsInChildren<Atmosphere>().FirstOrDefault(a => a.Enabled);
        }
        if (camera is null) return;
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var tanHalf = MathF.Tan(camera.FieldOfView * Rotations.DegToRad / 2f);
        Collect(camera, camera.Transform, tanHalf, screen.Y > 0 ? screen.X / screen.Y : 1f, merge: true, renderers);
        var fog = QualitySettings.Of(engine).Current.Fog ? (atmosphere ?? DefaultAtmosphere) : null;
        var squeezed = new Matrix4x4();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(GlCullFront);
        foreach (var batch in batchOrder.Concat(blended))
        {
            var fogless = fog is null || fog.FogMaximum <= 0f || batch.Far <= fog.FogStart;
            if (batch.Parts is not null) continue;
            if (programs.ContainsKey(ProgramKey(batch.Material.Shader, fogless)) || !resources.TryGetMesh(batch.Mesh, out var gpu)) continue;
            var program = Program(batch.Material.Shader, fogless);
            program.Apply(batch.Material, resources);
            Raylib.DrawMeshInstanced(gpu.Mesh, program.Carrier, &squeezed, 1);
        }
        // A merged model may be drawn part by part now and merged later, near or far: both its programs are readied.
        foreach (var batch in mergedBatches.Values)
            if (batch.Parts!.Count > 0)
                foreach (var variant in (ReadOnlySpan<bool>)[false, true])
                    if (mergedPrograms[variant ? 1 : 0] is null) DrawMerged(batch, variant, squeezed);
        Rlgl.SetCullFace(GlCullBack);
        Rlgl.DisableDepthTest();
        foreach (var batch in batchOrder.Concat(blended)) batch.Transforms.Clear();
        ClearMerged();
        batchOrder.Clear();
        blended.Clear();
    }

    /// <summary>One draw of a speck with <paramref name="program"/>, untextured and then textured, in the 3D pass's state.</summary>
    private void WarmDraw(GpuProgram program)
    {
        Rlgl.DrawRenderBatchActive();
        if (program == sky)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Raylib.DrawMesh(resources.ScreenQuad, sky.Carrier, Matrix4x4.Identity);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            return;
        }
        resources.TryGetMesh(Speck, out var speck);
        var at = Matrix4x4.Identity;
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(GlCullFront);
        program.ApplyDefaults(PShader.Standard, resources);
        Raylib.DrawMeshInstanced(speck.Mesh, program.Carrier, &at, 1);
        program.Carrier.Maps[0].Texture = resources.TextureOf(SpeckTexture);
        Raylib.DrawMeshInstanced(speck.Mesh, program.Carrier, &at, 1);
        Rlgl.SetCullFace(GlCullBack);
        Rlgl.DisableDepthTest();
    }

    /// <summary>A triangle too small to cover a pixel, and a texture made like the game's own, for the first draws.</summary>
    private static readonly PMesh Speck = new("speck")
    {
        Positions = [new(0f, 0f, 0.5f), new(0.001f, 0f, 0.5f), new(0f, 0.001f, 0.5f)],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Colors = [PColor.White, PColor.White, PColor.White],
        Uvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        Triangles = [0, 1, 2],
    };

    private static readonly PTexture SpeckTexture = new(2, 2, "speck");

    /// <summary>The compiled programs, for the benchmark's hand-written loop.</summary>
    internal GpuProgram ProgramOf(PShader shader) => Program(shader);

    internal GpuProgram SkyProgram => sky ??= new GpuProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment, [], instanced: false);

    internal GpuProgram OutlineProgram => outline ??= new GpuProgram(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment, [], instanced: true);

    /// <summary>GL's perspective in row-vector form: camera looks down −Z, depth −1..1.</summary>
    /// <summary>World to GL camera space: the inverse of the camera's placement, with Z mirrored.</summary>
    public static Matrix4x4 ViewMatrix(Transform view)
    {
        var world = Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(view.Position);
        Matrix4x4.Invert(world, out var toCamera);
        return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL's perspective in row-vector form: camera looks down −Z, depth −1..1.</summary>
    public static Matrix4x4 Perspective(float tanHalf, float aspect, float near, float far)
    {
        var f = 1f / tanHalf;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    internal static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private sealed class Batch(PMesh mesh, PMaterial material)
    {
        public PMesh Mesh { get; } = mesh;
        public PMaterial Material { get; } = material;
        public List<Matrix4x4> Transforms { get; } = new();

        /// <summary>For a model drawn merged: its parts of the frame, drawn by <see cref="DrawMerged"/>.</summary>
        public MergedParts? Parts { get; init; }

        /// <summary>Drawn in black by a mask camera: it hides the outlined objects without adding to the mask.</summary>
        public bool Occluder { get; set; }

        /// <summary>Squared distance of the farthest member from the camera, for ordering blended batches.</summary>
        public float Distance { get; set; }

        /// <summary>
        /// How far the nearest member reaches away from the camera (its far side), for drawing the
        /// opaque batches near to far: big things around the camera, like the ground, go last.
        /// </summary>
        public float Reach { get; set; }

        /// <summary>How far the farthest member reaches away from the camera: no part of the batch is farther.</summary>
        public float Far { get; set; }
    }

    /// <summary>The camera's view volume, for dropping objects it cannot see.</summary>
    private readonly struct Frustum(Transform view, float tanHalf, float aspect, float near, float far)
    {
        private readonly Vector3 position = view.Position;
        private readonly Quaternion inverse = Quaternion.Inverse(view.Rotation);
        private readonly float cosX = 1f / MathF.Sqrt(1f + tanHalf * aspect * tanHalf * aspect);
        private readonly float sinX = tanHalf * aspect / MathF.Sqrt(1f + tanHalf * aspect * tanHalf * aspect);
        private readonly float cosY = 1f / MathF.Sqrt(1f + tanHalf * tanHalf);
        private readonly float sinY = tanHalf / MathF.Sqrt(1f + tanHalf * tanHalf);

        public bool Sees(Vector3 centre, float radius)
        {
            var p = Vector3.Transform(centre - position, inverse);
            if (p.Z + radius < near || p.Z - radius > far) return false;
            if (MathF.Abs(p.X) * cosX - p.Z * sinX > radius) return false;
            return MathF.Abs(p.Y) * cosY - p.Z * sinY <= radius;
        }
    }

    /// <summary>The sun, sky and fog of the frame, uploaded to every program.</summary>
    internal readonly record struct Environment(Vector3 SunDirection, Vector3 SunColor, PColor Top, PColor Horizon, PColor Ground, float Ambient, float ShadeFill, Vector3 Fog)
    {
        public static Environment Of(Engine engine, Graphics graphics)
        {
            var light = graphics.Lights.Count > 0 ? graphics.Lights[0] : null;
            var sun = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.4f, -0.6f, 0.7f));
            var colour = light is null ? new Vector3(0.6f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            var a = Atmosphere.Current(engine) ?? DefaultAtmosphere;
            var fog = QualitySettings.Of(engine).Current.Fog ? a.FogMaximum : 0f;
            return new Environment(sun, colour, a.SkyTop, a.SkyHorizon, a.Ground, a.AmbientIntensity, a.ShadeFill, new Vector3(a.FogStart, a.FogEnd, fog));
        }

        public void Upload(GpuProgram program, Vector3 cameraPosition)
        {
            program.Set("sunDirection", SunDirection);
            program.Set("sunColor", SunColor);
            program.Set("skyTop", new Vector3(Top.R, Top.G, Top.B));
            program.Set("skyHorizon", new Vector3(Horizon.R, Horizon.G, Horizon.B));
            program.Set("groundColor", new Vector3(Ground.R, Ground.G, Ground.B));
            program.Set("ambient", Ambient);
            program.Set("shadeFill", ShadeFill);
            program.Set("cameraPosition", cameraPosition);
            program.Set("fogParams", Fog);
        }
    }
}
