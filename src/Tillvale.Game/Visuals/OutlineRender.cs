using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Visuals;

/// <summary>
/// The outline step of the camera it sits on: after the camera draws, a second camera draws the
/// outlined objects alone as a white mask on black, and the mask's edge is traced in the outline's
/// colour over the camera's picture. The picture is otherwise passed on unchanged, and the outline
/// shows in full even where eaves, posts or the ground stand in front of the object.
/// </summary>
public sealed class OutlineRender : Component, IPostRenderStep
{
    public Camera? AttachedCamera;

    /// <summary>The copy step that traces the mask over the picture.</summary>
    public Shader? Post_Outline = Shader.OutlineComposite;

    /// <summary>The replacement shader that draws each outlined object as a flat mask.</summary>
    public Shader? DrawSimple = Shader.Silhouette;

    public Camera? TempCam;

    private Material? composite;

    /// <summary>Only while an object is outlined by a mask is there anything to add.</summary>
    public bool HasWork => Lit() is not null && Live(AttachedCamera) && Live(TempCam) && DrawSimple is not null && Post_Outline is not null;

    protected override void Start()
    {
        AttachedCamera = GetComponent<Camera>();
        TempCam = Engine.Create("Outline Mask Camera").AddComponent<Camera>();
        TempCam.Enabled = false;
        TempCam.OutlinedOnly = true;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!HasWork || Lit() is not { } lit)
        {
            Graphics.Blit(Engine, source, destination);
            return;
        }
        var mask = RenderTexture.GetTemporary(source.Width, source.Height, RenderTextureFormat.R8);
        TempCam!.CopyFrom(AttachedCamera!);
        TempCam.ClearFlags = CameraClearFlags.SolidColor;
        TempCam.ClearColor = Color.Black;
        TempCam.TargetTexture = mask;
        TempCam.RenderWithShader(DrawSimple);
        TempCam.TargetTexture = null;

        composite ??= new Material(Post_Outline!, "outline composite");
        composite.SetTexture("_Mask", mask);
        composite.SetColor(Material.ColorProperty, lit.Color);
        // The width is in window pixels; the picture may be drawn smaller at lower quality.
        var screen = Engine.Input.ScreenSize.X;
        composite.SetFloat("_Width", screen > 0f ? lit.Width * source.Width / screen : lit.Width);
        Graphics.Blit(Engine, source, destination, composite);
        RenderTexture.ReleaseTemporary(mask);
    }

    /// <summary>The first enabled mask outline: the aimed object's.</summary>
    private Outline? Lit()
    {
        foreach (var o in Graphics.Of(Engine).Outlines)
            if (o.Mode == OutlineMode.Mask) return o;
        return null;
    }
}
