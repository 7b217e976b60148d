using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Visuals;

/// <summary>
/// The outline over the picture of the camera it sits on: a second camera draws the outlined
/// objects alone as a white mask on black, the mask's edge becomes the outline in the outline's
/// colour, and that is laid over the camera's finished picture, which is otherwise left as it was.
/// The outline shows in full even where eaves, posts or the ground stand in front of the object.
/// </summary>
public sealed class OutlineRender : Component, IPostRenderOverlay
{
    /// <summary>The mask and the outline are worked at this fraction of the picture's size and smoothed up, which keeps them cheap.</summary>
    public const int MaskDivisor = 2;

    public Camera? AttachedCamera;

    /// <summary>The copy step that turns the mask into its outline.</summary>
    public Shader? Post_Outline = Shader.OutlineEdge;

    /// <summary>The replacement shader that draws each outlined object as a flat mask.</summary>
    public Shader? DrawSimple = Shader.Silhouette;

    public Camera? TempCam;

    /// <summary>Half the size of the ground drawn under the outlined object.</summary>
    public const float GroundReach = 100f;

    /// <summary>
    /// Ground at the outlined object's foot, drawn into the mask only: it hides what of the object is
    /// buried (the foot of a wall), so no outline runs through the ground. It faces up, so from below
    /// it hides nothing.
    /// </summary>
    private MeshRenderer? ground;

    private Material? edge;
    private Material? overlay;

    /// <summary>Only while an object is outlined by a mask is there anything to draw.</summary>
    public bool HasWork => QualitySettings.Of(Engine).Current.Outlines && Lit() is not null && Live(AttachedCamera) && Live(TempCam) && DrawSimple is not null && Post_Outline is not null;

    protected override void Start()
    {
        AttachedCamera = GetComponent<Camera>();
        TempCam = Engine.Create("Outline Mask Camera").AddComponent<Camera>();
        TempCam.Enabled = false;
        TempCam.OutlinedOnly = true;
        var plane = Engine.Create("Outline Mask Ground", TempCam.Transform);
        plane.AddComponent<MeshFilter>().Mesh = GroundMesh();
        ground = plane.AddComponent<MeshRenderer>();
        ground.SharedMaterial = new Material(Shader.Silhouette, "outline mask ground");
        ground.Enabled = false;
        TempCam.MaskOccluders = [ground];
    }

    public void OnRenderOverlay(int width, int height)
    {
        if (!HasWork || Lit() is not { } lit) return;
        var w = Math.Max(1, width / MaskDivisor);
        var h = Math.Max(1, height / MaskDivisor);
        var mask = RenderTexture.GetTemporary(w, h, RenderTextureFormat.R8);
        TempCam!.CopyFrom(AttachedCamera!);
        TempCam.ClearFlags = CameraClearFlags.SolidColor;
        TempCam.ClearColor = Color.Black;
        TempCam.TargetTexture = mask;
        if (ground is not null) ground.Transform.SetPositionAndRotation(lit.Transform.Position, Quaternion.Identity);
        TempCam.RenderWithShader(DrawSimple);
        TempCam.TargetTexture = null;

        var outline = RenderTexture.GetTemporary(w, h);
        edge ??= new Material(Post_Outline!, "outline edge");
        edge.SetColor(Material.ColorProperty, lit.Color);
        // The width is in window pixels; the mask is smaller than the window.
        var screen = Engine.Input.ScreenSize.X;
        edge.SetFloat("_Width", lit.Width * w / (screen > 0f ? screen : width));
        // Only the part of the picture round the object is worked and laid over.
        var region = Region(lit, AttachedCamera!, lit.Width / (screen > 0f ? screen : width));
        Graphics.Blit(Engine, mask, outline, edge, region);
        Graphics.Blit(Engine, outline, null, overlay ??= new Material(Shader.Overlay, "outline overlay"), region);
        RenderTexture.ReleaseTemporary(mask);
        RenderTexture.ReleaseTemporary(outline);
    }

    /// <summary>
    /// Where on the picture the outlined object and its outline can be: its meshes' boxes as the
    /// camera sees them, widened by the outline; the whole picture when a box reaches behind the camera.
    /// </summary>
    public static ViewportRect Region(Outline outline, Camera camera, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in outline.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            var (low, high) = mesh.Bounds;
            var world = r.Transform.LocalToWorld;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? low.X : high.X, (corner & 2) == 0 ? low.Y : high.Y, (corner & 4) == 0 ? low.Z : high.Z);
                var seen = camera.WorldToViewportPoint(Vector3.Transform(local, world));
                if (seen.Z <= camera.NearClip) return ViewportRect.Whole;
                min = Vector2.Min(min, new Vector2(seen.X, seen.Y));
                max = Vector2.Max(max, new Vector2(seen.X, seen.Y));
            }
        }
        if (min.X > max.X) return ViewportRect.Whole;
        var pad = new Vector2(margin * 2f, margin * 2f * camera.Aspect);
        min = Vector2.Clamp(min - pad, Vector2.Zero, Vector2.One);
        max = Vector2.Clamp(max + pad, Vector2.Zero, Vector2.One);
        return new ViewportRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Mesh GroundMesh()
    {
        var r = GroundReach;
        var mesh = new Mesh("outline mask ground")
        {
            Positions = [new(-r, 0f, -r), new(-r, 0f, r), new(r, 0f, r), new(r, 0f, -r)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The first enabled mask outline: the aimed object's.</summary>
    private Outline? Lit()
    {
        foreach (var o in Graphics.Of(Engine).Outlines)
            if (o.Mode == OutlineMode.Mask) return o;
        return null;
    }
}
