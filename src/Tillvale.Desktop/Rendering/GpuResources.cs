using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tillvale.Platform.Services;
using PColor = Tillvale.Platform.Rendering.Color;
using PMesh = Tillvale.Platform.Rendering.Mesh;
using PRenderTexture = Tillvale.Platform.Rendering.RenderTexture;
using PTexture = Tillvale.Platform.Rendering.Texture;
using ITexture = Tillvale.Platform.Rendering.ITexture;

namespace Tillvale.Desktop.Rendering;

/// <summary>
/// The GPU copies of meshes, textures and render targets, made on first use and made again when
/// the original's version changes. Copies of meshes and textures the game no longer holds, and of
/// released render targets, are freed at the next sweep.
/// </summary>
public sealed unsafe class GpuResources(Log log) : IDisposable
{
    private readonly ConditionalWeakTable<PMesh, GpuMesh> meshes = new();
    private readonly List<(WeakReference<PMesh> Key, GpuMesh Gpu)> meshList = new();
    private readonly ConditionalWeakTable<PTexture, GpuTexture> textures = new();
    private readonly List<(WeakReference<PTexture> Key, GpuTexture Gpu)> textureList = new();
    private readonly Dictionary<PRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PMesh> refused = new(ReferenceEqualityComparer.Instance);
    private Texture2D white;

    /// <summary>A plain white pixel: what an unset texture slot samples.</summary>
    public Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var pixel = stackalloc byte[] { 255, 255, 255, 255 };
                white = Upload(pixel, 1, 1, smooth: false, repeat: true);
            }
            return white;
        }
    }

    /// <summary>Two triangles covering clip space −1..1, for passes over the whole image.</summary>
    public Raylib_cs.Mesh ScreenQuad
    {
        get
        {
            if (screenQuad is null)
            {
                Vector3[] corners = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
                screenQuad = Build(corners, [], [], [], [0, 1, 2, 0, 2, 3], dynamic: false);
            }
            return screenQuad.Value;
        }
    }

    private Raylib_cs.Mesh? screenQuad;

    /// <summary>The GPU mesh for a mesh, uploaded again when its version changed; false for a mesh that cannot be drawn.</summary>
    public bool TryGetMesh(PMesh mesh, out GpuMesh gpu)
    {
        // Looked up for every drawn object every frame: no delegate made per call.
        if (meshes.TryGetValue(mesh, out var known)) gpu = known;
        else
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
            meshList.Add((new WeakReference<PMesh>(mesh), gpu));
        }
        // A version already tried stays as it went: uploaded, or refused until the mesh changes.
        if (gpu.Version == mesh.Version) return gpu.Uploaded;
        gpu.Unload();
        gpu.Version = mesh.Version;
        return Upload(mesh, gpu);
    }

    /// <summary>A copy of the mesh whose normals are averaged where faces meet, for outlines without gaps at hard edges.</summary>
    public bool TryGetOutlineMesh(PMesh mesh, GpuMesh gpu, out Raylib_cs.Mesh outline)
    {
        if (gpu.Outline is null)
        {
            var welded = new Dictionary<Vector3, Vector3>();
            var normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : new Vector3[mesh.VertexCount];
            for (var i = 0; i < mesh.VertexCount; i++)
                welded[mesh.Positions[i]] = welded.GetValueOrDefault(mesh.Positions[i]) + normals[i];
            var smooth = new Vector3[mesh.VertexCount];
            for (var i = 0; i < smooth.Length; i++)
            {
                var n = welded[mesh.Positions[i]];
                smooth[i] = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            gpu.Outline = Build(mesh.Positions, smooth, [], [], mesh.Triangles, dynamic: false);
        }
        outline = gpu.Outline.Value;
        return true;
    }

    /// <summary>The GPU texture to sample for a texture, render target or nothing (plain white).</summary>
    public Texture2D TextureOf(ITexture? texture) => texture switch
    {
        PTexture t => TextureOf(t),
        PRenderTexture { IsReleased: false } rt => TargetOf(rt).Texture,
        _ => White,
    };

    /// <summary>
    /// The GPU copy of a render target, made and cleared the first time it is asked for. That can be in
    /// the middle of drawing (a material's splat map first seen by a 3D draw), so what was bound and
    /// the matrices in force are the same afterwards: clearing the new target through the window
    /// library's texture mode leaves the screen bound with a flat 2D projection, and every later draw
    /// of the pass would land off the picture.
    /// </summary>
    public RenderTexture2D TargetOf(PRenderTexture target)
    {
        if (targets.TryGetValue(target, out var found)) return found;
        Rlgl.DrawRenderBatchActive();
        var bound = Rlgl.GetActiveFramebuffer();
        var (width, height) = (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Every format lives in four 8-bit channels here: masks and splat maps need no more.
        var created = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(created.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(created.Texture, TextureWrap.Clamp);
        Raylib.BeginTextureMode(created);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        // Ending texture mode binds the screen with its viewport; a target that was bound is bound again.
        if (bound != 0)
        {
            Rlgl.EnableFramebuffer(bound);
            Rlgl.Viewport(0, 0, width, height);
        }
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        targets[target] = created;
        return created;
    }

    /// <summary>Frees the GPU copies of meshes and textures nobody holds any more and of released targets.</summary>
    public void Sweep()
    {
        meshList.RemoveAll(e =>
        {
            if (e.Key.TryGetTarget(out _)) return false;
            e.Gpu.Unload();
            return true;
        });
        textureList.RemoveAll(e =>
        {
            if (e.Key.TryGetTarget(out _)) return false;
            e.Gpu.Unload();
            return true;
        });
        foreach (var (key, value) in targets.Where(t => t.Key.IsReleased).ToList())
        {
            Raylib.UnloadRenderTexture(value);
            targets.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in meshList) gpu.Unload();
        foreach (var (_, gpu) in textureList) gpu.Unload();
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        meshList.Clear();
        textureList.Clear();
        targets.Clear();
        if (white.Id != 0) Raylib.UnloadTexture(white);
        if (screenQuad is { } quad) Raylib.UnloadMesh(quad);
    }

    private Texture2D TextureOf(PTexture texture)
    {
        var gpu = textures.GetValue(texture, t =>
        {
            var created = new GpuTexture();
            textureList.Add((new WeakReference<PTexture>(t), created));
            return created;
        });
        if (gpu.Texture.Id != 0 && gpu.Version == texture.Version) return gpu.Texture;
        var bytes = new byte[texture.Width * texture.Height * 4];
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        gpu.Unload();
        fixed (byte* data = bytes) gpu.Texture = Upload(data, texture.Width, texture.Height, texture.Smooth, texture.Repeat);
        gpu.Version = texture.Version;
        return gpu.Texture;
    }

    /// <summary>Rows go up bottom first, so texture coordinate (0, 0) is the bottom-left pixel, as in the game's textures and in render targets.</summary>
    private static Texture2D Upload(byte* data, int width, int height, bool smooth, bool repeat)
    {
        var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        image.Data = Raylib.MemAlloc((uint)(width * height * 4));
        Buffer.MemoryCopy(data, image.Data, width * height * 4, width * height * 4);
        var mipmapped = smooth && width > 1 && height > 1;
        // Mipmaps made here rather than by the GPU: a software renderer's first mipmap generation costs a tenth of a second.
        if (mipmapped) Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmapped) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        else Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    private bool Upload(PMesh mesh, GpuMesh gpu)
    {
        var n = mesh.VertexCount;
        if (n == 0 || mesh.Triangles.Length < 3) return false;
        if (n > ushort.MaxValue || Array.Exists(mesh.Triangles, i => (uint)i >= (uint)n) || mesh.Triangles.Length % 3 != 0)
        {
            if (refused.Add(mesh)) log.Error($"Mesh '{mesh.Name}' cannot be drawn: {n} vertices (at most {ushort.MaxValue}) or a triangle index out of range.");
            return false;
        }
        refused.Remove(mesh);
        if (mesh.Normals.Length != n) mesh.RecalculateNormals();
        gpu.Mesh = Build(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Triangles, mesh.Dynamic);
        gpu.Uploaded = true;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        gpu.Centre = (min + max) / 2f;
        gpu.Radius = (max - min).Length() / 2f;
        return true;
    }

    private static Raylib_cs.Mesh Build(Vector3[] positions, Vector3[] normals, Vector2[] uvs, PColor[] colors, int[] triangles, bool dynamic)
    {
        var n = positions.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = triangles.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = positions[i];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            var nn = i < normals.Length ? normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            var c = i < colors.Length ? colors[i] : PColor.White;
            m.Colors[i * 4] = ToByte(c.R);
            m.Colors[i * 4 + 1] = ToByte(c.G);
            m.Colors[i * 4 + 2] = ToByte(c.B);
            m.Colors[i * 4 + 3] = ToByte(c.A);
        }
        for (var i = 0; i < triangles.Length; i++) m.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public sealed class GpuMesh
    {
        public Raylib_cs.Mesh Mesh;
        public Raylib_cs.Mesh? Outline;
        public int Version = -1;
        public bool Uploaded;

        /// <summary>Bounding sphere in the mesh's own space, for culling.</summary>
        public Vector3 Centre;
        public float Radius;

        public void Unload()
        {
            if (Uploaded) Raylib.UnloadMesh(Mesh);
            if (Outline is { } outline) Raylib.UnloadMesh(outline);
            Uploaded = false;
            Outline = null;
        }
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version = -1;

        public void Unload()
        {
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }
}
