using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// Paints tracks into each ground object's splat map under its probe points: a ray straight down
/// from each probe finds the ground and its texture coordinate, and a brush is stamped there.
/// Every material of a ground object's renderer shows its map.
/// A stamp costs what its brush covers: the brush is added to the map in place over the stroke's
/// rectangle only, which leaves the map as a redraw of the whole of it through the brush would. A
/// probe stamps again only once it has moved <see cref="stampSpacing"/>, stroking the brush on
/// from its last stamp so its track is unbroken. A machine standing still costs nothing, and
/// <see cref="stampsPerFrame"/> spreads the stamps of wheels that reach their next one together.
/// </summary>
public sealed class WheelTracks : Component
{
    public const int SplatSize = 1024;
    public const string SplatProperty = "_Splat";
    public const string GroundLayer = "Crop-Ground";
    public const float ProbeReach = 1f;
    public const string FromProperty = "_From";

    /// <summary>"_From" of a stamp that starts a track: a plain round brush.</summary>
    public static readonly Vector4 NoStroke = new(-1f, -1f, 0f, 0f);

    public RenderTexture[] splatMaps = [];
    public Shader drawShader = Shader.SplatStamp;
    public Material? drawMaterial;
    public Material? myMaterial;
    public SceneObject[] groundObjects = [];
    public Transform[] hitBoxes = [];
    public RaycastHit groundHit;
    public int layerMask;
    public float brushSize = 0.01f;
    public float drawIntensity = 0.6f;

    /// <summary>World distance a probe travels between stamps; 0 stamps every frame.</summary>
    public float stampSpacing;

    /// <summary>A probe further than this from its last stamp (a machine put back elsewhere) starts a new track.</summary>
    public float maxJoin = 2f;

    /// <summary>At most this many stamps a frame (0: no limit); the other probes stamp in the next frames, their strokes joining on.</summary>
    public int stampsPerFrame;

    /// <summary>A probe that has come to rest this far or more from its last stamp stamps there, so a track reaches a standing wheel.</summary>
    public const float CatchUp = 0.2f;

    /// <summary>Moving less than this in a frame is coming to rest.</summary>
    public const float Resting = 0.01f;

    private Material[][] groundMaterials = [];
    private (Vector3 At, int Ground, Vector2 Uv)?[] lastStamps = [];
    private Vector3[] lastPositions = [];
    private int firstProbe;

    protected override void Start()
    {
        layerMask = 1 << Engine.Layers.Define(GroundLayer);
        drawMaterial = new Material(drawShader, "track brush");
        splatMaps = new RenderTexture[groundObjects.Length];
        groundMaterials = new Material[groundObjects.Length][];
        for (var i = 0; i < groundObjects.Length; i++)
        {
            splatMaps[i] = new RenderTexture(SplatSize, SplatSize, RenderTextureFormat.RgbaFloat, hasDepth: false, "tracks " + groundObjects[i].Name);
            groundMaterials[i] = groundObjects[i].GetComponent<MeshRenderer>()?.SharedMaterials ?? [];
            Show(i);
        }
        lastStamps = new (Vector3, int, Vector2)?[hitBoxes.Length];
        lastPositions = [.. hitBoxes.Select(h => h.Position)];
    }

    protected override void LateUpdate()
    {
        if (drawMaterial is null) return;
        var physics = PhysicsWorld.Of(Engine);
        if (lastStamps.Length != hitBoxes.Length)
        {
            lastStamps = new (Vector3, int, Vector2)?[hitBoxes.Length];
            lastPositions = [.. hitBoxes.Select(h => h.Position)];
        }
        var stamped = 0;
        var count = hitBoxes.Length;
        // Probes take turns at going first, so a limit on stamps leaves none of them behind.
        for (var k = 0; k < count && (stampsPerFrame <= 0 || stamped < stampsPerFrame); k++)
        {
            var p = (firstProbe + k) % count;
            var probe = hitBoxes[p];
            var last = lastStamps[p];
            var resting = Vector3.DistanceSquared(lastPositions[p], probe.Position) < Resting * Resting;
            lastPositions[p] = probe.Position;
            var spacing = resting ? MathF.Min(CatchUp, stampSpacing) : stampSpacing;
            if (last is { } l && Vector3.DistanceSquared(l.At, probe.Position) < spacing * spacing) continue;
            if (!physics.Raycast(new Ray(probe.Position, -Vector3.UnitY), out groundHit, ProbeReach, layerMask)) continue;
            var uv = groundHit.TextureCoord;
            for (var j = 0; j < groundObjects.Length; j++)
            {
                if (groundObjects[j].Name != groundHit.SceneObject.Name) continue;
                var from = last is { } s && s.Ground == j && Vector3.DistanceSquared(s.At, probe.Position) <= maxJoin * maxJoin
                    ? new Vector4(s.Uv.X, s.Uv.Y, 0f, 0f)
                    : NoStroke;
                lastStamps[p] = (probe.Position, j, uv);
                var start = from == NoStroke ? uv : new Vector2(from.X, from.Y);
                var region = ViewportRect.AroundStroke(start, uv, brushSize, SplatSize, SplatSize);
                if (region is null) continue;
                drawMaterial.SetVector(FromProperty, from);
                drawMaterial.SetVector("_Coordinate", new Vector4(uv.X, uv.Y, 0f, 0f));
                drawMaterial.SetFloat("_Intensity", drawIntensity);
                drawMaterial.SetFloat("_Size", brushSize);
                Graphics.Blit(Engine, null, splatMaps[j], drawMaterial, region);
                stamped++;
                firstProbe = (p + 1) % count;
            }
        }
    }

    private void Show(int ground)
    {
        foreach (var material in groundMaterials[ground])
        {
            myMaterial = material;
            material.SetTexture(SplatProperty, splatMaps[ground]);
        }
    }
}
