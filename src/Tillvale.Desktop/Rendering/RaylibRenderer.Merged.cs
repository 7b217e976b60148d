using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using PMaterial = Tillvale.Platform.Rendering.Material;
using PMesh = Tillvale.Platform.Rendering.Mesh;
using PShader = Tillvale.Platform.Rendering.Shader;

namespace Tillvale.Desktop.Rendering;

/// <summary>
/// Models marked <see cref="MergedDraw"/> (the machines): their machine surfaces are drawn as one
/// mesh per <see cref="ShaderSources.MergedParts"/> parts instead of one draw a part. Each vertex of
/// the merged mesh carries its part's number; each frame every part's placement and material values
/// go into the program's tables, so parts move, wear, tint and repaint at once. The merged mesh is
/// made again only when the parts drawn (or their meshes) change: a part removed, added or rebuilt.
/// A part drawn another way (a scrapped part's shop look) draws alone beside the merged rest.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>A merged mesh's vertices are numbered in 16 bits.</summary>
    private const int MergedMaxVertices = ushort.MaxValue;

    /// <summary>Merged meshes kept per model: a few sets of parts (a camera that sees fewer, a part just removed) stay ready.</summary>
    private const int MergedMeshesKept = 4;

    // The machine shader's values that differ from part to part, and its two textures, which every part of a draw shares.
    private const string PaintProperty = "_Colour";
    private const string TintProperty = "_BlendColour";
    private const string TintWeightProperty = "_BlendWeight";
    private const string WearProperty = "_Wear";
    private const string TintWashProperty = "_TintWash";
    private const string GrainProperty = "_MainTex";
    private const string WearMapProperty = "_BlendTex";

    private readonly Dictionary<SceneObject, Batch> mergedBatches = new();
    private readonly GpuProgram?[] mergedPrograms = new GpuProgram?[2];
    private readonly Vector4[] partTransforms = new Vector4[ShaderSources.MergedParts * 4];
    private readonly Vector4[] partColours = new Vector4[ShaderSources.MergedParts];
    private readonly Vector4[] partTints = new Vector4[ShaderSources.MergedParts];
    private readonly Vector4[] partAges = new Vector4[ShaderSources.MergedParts];

    /// <summary>
    /// Adds a machine surface of a model drawn merged to its model's batch, seen or not, so the set
    /// of parts (and the merged mesh) stays the same as the view moves; false when it is drawn alone.
    /// The model's batch joins the frame's draws once any of its parts is seen.
    /// </summary>
    private bool AddMerged(MeshRenderer renderer, PMesh mesh, PMaterial material, in Matrix4x4 world, bool seen, float reach)
    {
        if (material.Shader != PShader.Machine || renderer.SceneObject.GetComponentInParent<MergedDraw>() is not { Enabled: true } marker) return false;
        var root = marker.SceneObject;
        if (!mergedBatches.TryGetValue(root, out var batch)) mergedBatches[root] = batch = new Batch(mesh, material) { Parts = new MergedParts() };
        var parts = batch.Parts!;
        if (!parts.Fits(material)) return false;
        parts.Add(mesh, material, world);
        if (!seen) return true;
        if (!parts.Seen)
        {
            parts.Seen = true;
            batch.Distance = 0f;
            batch.Reach = float.MaxValue;
            batch.Far = 0f;
            batchOrder.Add(batch);
        }
        batch.Reach = MathF.Min(batch.Reach, reach);
        batch.Far = MathF.Max(batch.Far, reach);
        return true;
    }

    /// <summary>Empties the merged models' batches for the next collection, and forgets models that are gone.</summary>
    private void ClearMerged()
    {
        List<SceneObject>? gone = null;
        foreach (var (root, batch) in mergedBatches)
        {
            batch.Parts!.Clear();
            if (!root.IsAlive) (gone ??= []).Add(root);
        }
        if (gone is null) return;
        foreach (var root in gone)
        {
            mergedBatches[root].Parts!.Unload();
            mergedBatches.Remove(root);
        }
    }

    /// <summary>Draws a merged model's parts, as many draws as its tables need; returns the vertices drawn.</summary>
    private int DrawMerged(Batch batch, bool fogless, in Matrix4x4 placement)
    {
        var parts = batch.Parts!;
        var program = MergedProgram(fogless);
        program.Apply(parts.First!, resources);
        var drawn = 0;
        var start = 0;
        while (start < parts.Count)
        {
            var end = parts.ChunkEnd(start);
            var mesh = parts.MeshOf(start, end);
            for (var i = start; i < end; i++)
            {
                // The program's matrix columns are the placement's rows (it transforms row vectors).
                var m = parts.Transforms[i];
                var at = (i - start) * 4;
                partTransforms[at] = new Vector4(m.M11, m.M12, m.M13, m.M14);
                partTransforms[at + 1] = new Vector4(m.M21, m.M22, m.M23, m.M24);
                partTransforms[at + 2] = new Vector4(m.M31, m.M32, m.M33, m.M34);
                partTransforms[at + 3] = new Vector4(m.M41, m.M42, m.M43, m.M44);
                var material = parts.Materials[i];
                partColours[i - start] = material.GetColor(PaintProperty).ToVector4();
                partTints[i - start] = material.GetColor(TintProperty).ToVector4();
                partAges[i - start] = new Vector4(material.GetFloat(TintWeightProperty), material.GetFloat(WearProperty), material.GetFloat(TintWashProperty), 0f);
            }
            var count = end - start;
            SetTable(program, "partTransform", partTransforms, count * 4);
            SetTable(program, "partColour", partColours, count);
            SetTable(program, "partTint", partTints, count);
            SetTable(program, "partAge", partAges, count);
            Raylib.DrawMesh(mesh, program.Carrier, placement);
            DrawCalls++;
            drawn += mesh.VertexCount;
            start = end;
        }
        return drawn;
    }

    private static void SetTable(GpuProgram program, string name, Vector4[] values, int count)
    {
        var loc = program.Loc(name);
        if (loc < 0) return;
        fixed (Vector4* v = values) Raylib.SetShaderValueV(program.Shader, loc, v, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The merged machine program, with fog or without, compiled on first use.</summary>
    private GpuProgram MergedProgram(bool fogless)
    {
        ref var program = ref mergedPrograms[fogless ? 1 : 0];
        if (program is not null) return program;
        var vertex = ShaderSources.Merged(ShaderSources.MachineVertex);
        var fragment = ShaderSources.Merged(ShaderSources.Machine);
        program = fogless
            ? new GpuProgram(ShaderSources.WithoutFog(vertex), ShaderSources.WithoutFog(fragment), PShader.Machine.Defaults.Textures, instanced: false)
            : new GpuProgram(vertex, fragment, PShader.Machine.Defaults.Textures, instanced: false);
        if (eye is { } position) environment.Upload(program, position);
        log.Info($"Compiled the program of {PShader.Machine.Name}, merged{(fogless ? ", without fog" : "")}.");
        return program;
    }

    /// <summary>The merged programs compiled so far, for the frame's light and fog.</summary>
    private IEnumerable<GpuProgram> MergedPrograms => mergedPrograms.OfType<GpuProgram>();

    private void DisposeMerged()
    {
        foreach (var batch in mergedBatches.Values) batch.Parts!.Unload();
        mergedBatches.Clear();
        foreach (var program in MergedPrograms) program.Dispose();
    }

    /// <summary>One merged model's parts of a frame, and the merged meshes made for the sets of parts it has had.</summary>
    private sealed class MergedParts
    {
        private readonly List<((PMesh Mesh, int Version)[] Key, Raylib_cs.Mesh Mesh)> made = new();

        public List<PMesh> Meshes { get; } = new();
        public List<PMaterial> Materials { get; } = new();
        public List<Matrix4x4> Transforms { get; } = new();

        /// <summary>Whether any part was seen by the camera this frame.</summary>
        public bool Seen { get; set; }

        public int Count => Meshes.Count;
        public PMaterial? First => Materials.Count > 0 ? Materials[0] : null;

        /// <summary>Whether a material shares the textures of the parts gathered so far (one draw binds one set).</summary>
        public bool Fits(PMaterial material) => First is not { } first ||
            (first.GetTexture(GrainProperty) == material.GetTexture(GrainProperty) && first.GetTexture(WearMapProperty) == material.GetTexture(WearMapProperty));

        public void Add(PMesh mesh, PMaterial material, Matrix4x4 transform)
        {
            Meshes.Add(mesh);
            Materials.Add(material);
            Transforms.Add(transform);
        }

        public void Clear()
        {
            Meshes.Clear();
            Materials.Clear();
            Transforms.Clear();
            Seen = false;
        }

        /// <summary>Where the draw starting at part <paramref name="start"/> ends: at the table's size or the vertices' limit.</summary>
        public int ChunkEnd(int start)
        {
            var end = start;
            var vertices = 0;
            while (end < Meshes.Count && end - start < ShaderSources.MergedParts && (end == start || vertices + Meshes[end].VertexCount <= MergedMaxVertices))
                vertices += Meshes[end++].VertexCount;
            return end;
        }

        /// <summary>The merged mesh of parts <paramref name="start"/> up to <paramref name="end"/>, made if this set was not made before.</summary>
        public Raylib_cs.Mesh MeshOf(int start, int end)
        {
            var wanted = CollectionsMarshal.AsSpan(Meshes)[start..end];
            for (var i = 0; i < made.Count; i++)
            {
                if (!Same(made[i].Key, wanted)) continue;
                var found = made[i];
                // The most recently used stays last, so the oldest goes first when too many are kept.
                made.RemoveAt(i);
                made.Add(found);
                return found.Mesh;
            }
            if (made.Count >= MergedMeshesKept)
            {
                Raylib.UnloadMesh(made[0].Mesh);
                made.RemoveAt(0);
            }
            var key = new (PMesh, int)[wanted.Length];
            for (var i = 0; i < key.Length; i++) key[i] = (wanted[i], wanted[i].Version);
            var mesh = Build(wanted);
            made.Add((key, mesh));
            return mesh;
        }

        public void Unload()
        {
            foreach (var (_, mesh) in made) Raylib.UnloadMesh(mesh);
            made.Clear();
        }

        private static bool Same((PMesh Mesh, int Version)[] key, ReadOnlySpan<PMesh> meshes)
        {
            if (key.Length != meshes.Length) return false;
            for (var i = 0; i < key.Length; i++)
                if (key[i].Mesh != meshes[i] || key[i].Version != meshes[i].Version) return false;
            return true;
        }

        /// <summary>The parts' meshes in one, each vertex numbered with its part in the second texture coordinates.</summary>
        private static Raylib_cs.Mesh Build(ReadOnlySpan<PMesh> parts)
        {
            var vertices = 0;
            var indices = 0;
            foreach (var p in parts)
            {
                vertices += p.VertexCount;
                indices += p.Triangles.Length;
            }
            var m = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
            m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
            var v = 0;
            var t = 0;
            for (var part = 0; part < parts.Length; part++)
            {
                var p = parts[part];
                foreach (var index in p.Triangles) m.Indices[t++] = (ushort)(index + v);
                for (var i = 0; i < p.VertexCount; i++, v++)
                {
                    var position = p.Positions[i];
                    m.Vertices[v * 3] = position.X;
                    m.Vertices[v * 3 + 1] = position.Y;
                    m.Vertices[v * 3 + 2] = position.Z;
                    var normal = i < p.Normals.Length ? p.Normals[i] : Vector3.UnitY;
                    m.Normals[v * 3] = normal.X;
                    m.Normals[v * 3 + 1] = normal.Y;
                    m.Normals[v * 3 + 2] = normal.Z;
                    var uv = i < p.Uvs.Length ? p.Uvs[i] : Vector2.Zero;
                    m.TexCoords[v * 2] = uv.X;
                    m.TexCoords[v * 2 + 1] = uv.Y;
                    m.TexCoords2[v * 2] = part;
                    m.TexCoords2[v * 2 + 1] = 0f;
                    var c = i < p.Colors.Length ? p.Colors[i] : Tillvale.Platform.Rendering.Color.White;
                    m.Colors[v * 4] = GpuResources.ToByte(c.R);
                    m.Colors[v * 4 + 1] = GpuResources.ToByte(c.G);
                    m.Colors[v * 4 + 2] = GpuResources.ToByte(c.B);
                    m.Colors[v * 4 + 3] = GpuResources.ToByte(c.A);
                }
            }
            Raylib.UploadMesh(ref m, false);
            return m;
        }
    }
}
