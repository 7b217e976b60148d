/*
 * Start makes the brush material and the splat map and binds the map to the object's material.
 * Update needs both: it casts a ray from the camera through the mouse and, on a hit, runs the map
 * through the brush and back into itself. OnGui draws that same map, so new strokes show in the
 * preview too.
 */
using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>
/// Paints into its object's splat map where the mouse points while the left button is held: each
/// frame a brush stamp goes at the hit's texture coordinate. The splat map shows at the top-left.
/// </summary>
public sealed class DrawWithMouse : Component
{
    public const int SplatSize = 1024;
    public const float PreviewSize = 256f;
    public const string SplatProperty = "_Splat";

    public Camera? cam;
    public Shader drawShader = Shader.SplatBrush;
    public RenderTexture? splatMap;
    public Material? snowMaterial;
    public Material? drawMaterial;
    public float brushSize = 0.03f;
    public float drawIntensity = 0.8f;
    public RaycastHit hit;

    protected override void Start()
    {
        drawMaterial = new Material(drawShader, "mouse brush");
        drawMaterial.SetColor("_Color", new Color(1f, 0f, 0f, 1f));
        snowMaterial = GetComponent<MeshRenderer>()?.Material;
        splatMap = new RenderTexture(SplatSize, SplatSize, RenderTextureFormat.RgbaFloat, hasDepth: false, "splat map");
        snowMaterial?.SetTexture(SplatProperty, splatMap);
    }

    protected override void Update()
    {
        // Nothing in this class sets cam, so painting stays off until it is assigned from outside.
        if (cam is null || splatMap is null || drawMaterial is null || !Engine.Input.GetMouseButton((int)MouseButton.Left)) return;
        if (!PhysicsWorld.Of(Engine).Raycast(cam.ScreenPointToRay(Engine.Input.MousePosition), out hit)) return;
        drawMaterial.SetVector("_Coordinate", new Vector4(hit.TextureCoord.X, hit.TextureCoord.Y, 0f, 0f));
        // Strength and size are set again for each stamp, so changes to the public fields count
        // from the next one.
        drawMaterial.SetFloat("_Intensity", drawIntensity);
        drawMaterial.SetFloat("_Size", brushSize);
        var temporary = RenderTexture.GetTemporary(splatMap.Width, splatMap.Height, splatMap.Format);
        // The brush pass writes the splat map, and a texture should not be read and written in one
        // pass, so the earlier strokes are read from this copy.
        Graphics.Blit(Engine, splatMap, temporary);
        Graphics.Blit(Engine, temporary, splatMap, drawMaterial);
        RenderTexture.ReleaseTemporary(temporary);
    }

    protected override void OnGui()
    {
        if (splatMap is not null) Gui.DrawTexture(Engine, new Rect(0f, 0f, PreviewSize, PreviewSize), splatMap, ScaleMode.ScaleToFit, alphaBlend: false, imageAspect: 1f);
    }
}
