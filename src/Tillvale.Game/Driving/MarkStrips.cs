using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Color = Tillvale.Platform.Rendering.Color;

namespace Tillvale.Game.Driving;

/// <summary>
/// A mesh of mark strips in world space, written into a fixed ring of sections: each accepted mark
/// rewrites one quad, and the mesh is uploaded at most once a frame. The oldest slot is reused when the ring is full.
/// </summary>
public abstract class MarkStrips : Component
{
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 0.25f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;

    public Material? skidmarksMaterial;
    public float MARK_WIDTH = 2.5f;
    public int markIndex;
    public MarkSection[] skidmarks = [];
    public Mesh? marksMesh;
    public MeshRenderer? mr;
    public MeshFilter? mf;
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector4[] tangents = [];
    public Color[] colors = [];
    public Vector2[] uvs = [];
    public int[] triangles = [];
    public bool meshUpdated;
    public bool haveSetBounds;

    /// <summary>Ring capacity in sections.</summary>
    protected abstract int Capacity { get; }

    protected override void Awake()
    {
        if (Transform.Position != Vector3.Zero || Transform.Rotation != Quaternion.Identity)
        {
            Engine.Log.Warning("Skidmarks transform must be at 0,0,0. Setting it to zero now.");
            Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
    }

    protected override void Start()
    {
        var n = Capacity;
        skidmarks = new MarkSection[n];
        for (var i = 0; i < n; i++) skidmarks[i] = new MarkSection();
        mf = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        mr = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        marksMesh = new Mesh("marks") { Dynamic = true };
        mf.Mesh = marksMesh;
        vertices = new Vector3[n * 4];
        normals = new Vector3[n * 4];
        tangents = new Vector4[n * 4];
        colors = new Color[n * 4];
        uvs = new Vector2[n * 4];
        triangles = new int[n * 6];
        mr.SharedMaterial = skidmarksMaterial;
    }

    /// <summary>Adds a section and returns its ring index; the previous index when too close to it; −1 for a negative intensity.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1;
        if (intensity > 1f) intensity = 1f;
        if (intensity < 0f) return -1;
        if (lastIndex != -1 && Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos) < MIN_SQR_DISTANCE) return lastIndex;
        var cur = skidmarks[markIndex];
        cur.Pos = pos + normal * GROUND_OFFSET;
        cur.Normal = normal;
        cur.Intensity = (byte)(intensity * 255f);
        cur.LastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var prev = skidmarks[lastIndex];
            var side = Vector3.Normalize(Vector3.Cross(cur.Pos - prev.Pos, normal));
            cur.Posl = cur.Pos + side * MARK_WIDTH * 0.5f;
            cur.Posr = cur.Pos - side * MARK_WIDTH * 0.5f;
            cur.Tangent = new Vector4(side, 1f);
            if (prev.LastIndex == -1)
            {
                prev.Tangent = cur.Tangent;
                prev.Posl = cur.Pos + side * MARK_WIDTH * 0.5f;
                prev.Posr = cur.Pos - side * MARK_WIDTH * 0.5f;
            }
        }
        UpdateSkidmarksMesh();
        var index = markIndex;
        markIndex = (markIndex + 1) % skidmarks.Length;
        return index;
    }

    private void UpdateSkidmarksMesh()
    {
        var m = markIndex;
        var cur = skidmarks[m];
        if (cur.LastIndex == -1) return;
        var prev = skidmarks[cur.LastIndex];
        int v = 4 * m, t = 6 * m;
        vertices[v] = prev.Posl;
        vertices[v + 1] = prev.Posr;
        vertices[v + 2] = cur.Posl;
        vertices[v + 3] = cur.Posr;
        normals[v] = normals[v + 1] = prev.Normal;
        normals[v + 2] = normals[v + 3] = cur.Normal;
        tangents[v] = tangents[v + 1] = prev.Tangent;
        tangents[v + 2] = tangents[v + 3] = cur.Tangent;
        colors[v] = colors[v + 1] = new Color(0f, 0f, 0f, prev.Intensity / 255f);
        colors[v + 2] = colors[v + 3] = new Color(0f, 0f, 0f, cur.Intensity / 255f);
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;
        meshUpdated = true;
    }

    protected override void LateUpdate()
    {
        if (!meshUpdated || marksMesh is null) return;
        meshUpdated = false;
        marksMesh.Positions = vertices;
        marksMesh.Normals = normals;
        marksMesh.Tangents = tangents;
        marksMesh.Triangles = triangles;
        marksMesh.Colors = colors;
        marksMesh.Uvs = uvs;
        marksMesh.MarkChanged();
        haveSetBounds = true;
        if (mf is not null) mf.Mesh = marksMesh;
    }
}

/// <summary>The farm machines' mark strips: a ring of <see cref="MAX_MARKS"/> sections, 2048 unless the scene sets another.</summary>
public sealed class TractorSkidController : MarkStrips
{
    public int MAX_MARKS = 2048;

    protected override int Capacity => MAX_MARKS;
}

/// <summary>Short mark strips over crop ground: a ring of 100 sections.</summary>
public sealed class Skidmarks : MarkStrips
{
    public const int MAX_MARKS = 100;

    protected override int Capacity => MAX_MARKS;
}

/// <summary>A point on the machine, nothing more; the scene keeps it where marks would start.</summary>
public sealed class TractorSkid : Component
{
    public Transform? SkidPosition;
}
