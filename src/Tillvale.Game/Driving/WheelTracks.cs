using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// Paints tracks into each ground object's splat map under its probe points: a ray straight down
/// from each probe finds the ground and its texture coordinate, and a brush is stamped there.
/// </summary>
public sealed class WheelTracks : Component
{
    public const int SplatSize = 1024;
    public const string SplatProperty = "_Splat";
    public const string GroundLayer = "Crop-Ground";
    public const float ProbeReach = 1f;

    public RenderTexture[] splatMaps = [];
    public Shader drawShader = Shader.SplatBrush;
    public Material? drawMaterial;
    public Material? myMaterial;
    public SceneObject[] groundObjects = [];
    public Transform[] hitBoxes = [];
    public RaycastHit groundHit;
    public int layerMask;
    public float brushSize = 0.01f;
    public float drawIntensity = 0.6f;

    protected override void Start()
    {
        layerMask = 1 << Engine.Layers.Define(GroundLayer);
        drawMaterial = new Material(drawShader, "track brush");
        splatMaps = new RenderTexture[groundObjects.Length];
        for (var i = 0; i < groundObjects.Length; i++)
        {
            splatMaps[i] = new RenderTexture(SplatSize, SplatSize, RenderTextureFormat.RgbaFloat, hasDepth: false, "tracks " + groundObjects[i].Name);
            myMaterial = groundObjects[i].GetComponent<MeshRenderer>()?.SharedMaterial;
            myMaterial?.SetTexture(SplatProperty, splatMaps[i]);
        }
    }

    protected override void LateUpdate()
    {
        if (drawMaterial is null) return;
        var physics = PhysicsWorld.Of(Engine);
        foreach (var probe in hitBoxes)
        {
            if (!physics.Raycast(new Ray(probe.Position, -Vector3.UnitY), out groundHit, ProbeReach, layerMask)) continue;
            for (var j = 0; j < groundObjects.Length; j++)
            {
                if (groundObjects[j].Name != groundHit.SceneObject.Name) continue;
                drawMaterial.SetVector("_Coordinate", new Vector4(groundHit.TextureCoord.X, groundHit.TextureCoord.Y, 0f, 0f));
                drawMaterial.SetFloat("_Intensity", drawIntensity);
                drawMaterial.SetFloat("_Size", brushSize);
                // A copy of the map's own size is all the stamp needs.
                var map = splatMaps[j];
                var temporary = RenderTexture.GetTemporary(map.Width, map.Height, map.Format);
                Graphics.Blit(Engine, map, temporary);
                Graphics.Blit(Engine, temporary, map, drawMaterial);
                RenderTexture.ReleaseTemporary(temporary);
            }
        }
    }
}
