using System.Numerics;

namespace Tillvale.Platform.Rendering;

/// <summary>
/// A shader the game picks by name; hosts supply the program behind each name. A shader lists the
/// properties it reads with their defaults, which every new material of it starts from.
/// </summary>
public sealed class Shader
{
    /// <summary>Lit by the sun and the sky: "_MainTex" times "_Color" times the vertex colour.</summary>
    public static readonly Shader Standard = new("Tillvale/Standard", new()
    {
        Colors = { ["_Color"] = Color.White },
        Textures = { "_MainTex" },
    });

    /// <summary>
    /// "_Color" times the vertex colour, untextured, lit like <see cref="Standard"/> and drawn from
    /// both sides, for thin leaves and blades whose normals lean up towards the sky: seen from behind,
    /// a face is lit as its other side, the normal that leans up the same way from the face's back.
    /// The light is found at the corners, which suits small flat faces.
    /// </summary>
    public static readonly Shader Foliage = new("Tillvale/Foliage", new()
    {
        Colors = { ["_Color"] = Color.White },
    }, doubleSided: true);

    /// <summary>
    /// Two layers mixed by "_BlendWeight": base "_MainTex" × "_Colour" and paint "_BlendTex" ×
    /// "_BlendColour"; 0 shows the base only, 1 or more the paint only.
    /// </summary>
    public static readonly Shader Blend = new("Tillvale/Blend", new()
    {
        Colors = { ["_Colour"] = Color.White, ["_BlendColour"] = Color.White },
        Floats = { ["_BlendWeight"] = 0f },
        Textures = { "_MainTex", "_BlendTex" },
    });

    /// <summary>
    /// A machine's surfaces, ageing with "_Wear" (0 new, 1 derelict). The vertex colour is the
    /// surface's own colour times "_Colour"; its alpha names the surface: 1 paint, 0.8 bare metal,
    /// 0.6 rubber, 0.4 glass, 0.2 seat cover, 0 lamp. Paint fades, chips and rusts; bare metal
    /// tarnishes and rusts; rubber greys and cracks; glass clouds; dirt climbs from the ground.
    /// "_BlendTex" is the wear map (red rust, green dirt, blue chips, alpha scratches) and
    /// "_MainTex" a fine surface grain. "_BlendColour" tints paint and bare metal by "_BlendWeight"
    /// times the colour's alpha, so the default (alpha 0) tints nothing: as a glow round the edges
    /// and a wash over the paint of strength "_TintWash".
    /// </summary>
    public static readonly Shader Machine = new("Tillvale/Machine", new()
    {
        Colors = { ["_Colour"] = Color.White, ["_BlendColour"] = new Color(1f, 1f, 1f, 0f) },
        Floats = { ["_BlendWeight"] = 0f, ["_Wear"] = 0f, ["_TintWash"] = 0.8f },
        Textures = { "_MainTex", "_BlendTex" },
    });

    /// <summary>Lit like <see cref="Standard"/>, plus a glow of "_EmisColor" × "_MainTex" × "_EmisStrength".</summary>
    public static readonly Shader Emissive = new("Tillvale/Emissive", new()
    {
        Colors = { ["_Color"] = Color.White, ["_EmisColor"] = Color.Black },
        Floats = { ["_EmisStrength"] = 0.35f },
        Textures = { "_MainTex" },
    });

    /// <summary>
    /// A cover drawn over a whole part in place of its own look: "_MainTex" × "_Color", lit like
    /// <see cref="Standard"/>, the mesh's vertex colours ignored, so it reads the same on a dark tyre as on
    /// pale paint.
    /// </summary>
    public static readonly Shader Cover = new("Tillvale/Cover", new()
    {
        Colors = { ["_Color"] = Color.White },
        Textures = { "_MainTex" },
    });

    /// <summary>No lighting: "_MainTex" × "_Color" × the vertex colour, fogged.</summary>
    public static readonly Shader Unlit = new("Tillvale/Unlit", new()
    {
        Colors = { ["_Color"] = Color.White },
        Textures = { "_MainTex" },
    });

    /// <summary>Wheel marks: "_Color" × "_MainTex", the vertex colour's alpha as opacity, lit, blended.</summary>
    public static readonly Shader Marks = new("Tillvale/Marks", new()
    {
        Colors = { ["_Color"] = new Color(0.22f, 0.15f, 0.1f) },
        Textures = { "_MainTex" },
    }, transparent: true);

    /// <summary>
    /// Ground that shows tracks: "_MainTex" × "_Color", and where the red channel of "_Splat" is
    /// set, "_SplatTex" × "_SplatColor" over it. "_Splat" covers the mesh's texture coordinates
    /// 0..1 once; the other two textures repeat "_Tiling" times across it. A "_SplatRect" of
    /// (x, z, 1 / width, 1 / depth) lays "_Splat" over that world rectangle instead, so many small
    /// meshes sharing the material show one map.
    /// </summary>
    public static readonly Shader SplatGround = new("Tillvale/SplatGround", new()
    {
        Colors = { ["_Color"] = Color.White, ["_SplatColor"] = Color.White },
        Vectors = { ["_SplatRect"] = Vector4.Zero },
        Floats = { ["_Tiling"] = 1f },
        Textures = { "_MainTex", "_SplatTex", "_Splat" },
    });

    /// <summary>
    /// A copy step that stamps a soft round brush of radius "_Size" (texture units) and strength
    /// "_Intensity" in "_Color" at texture coordinate "_Coordinate" onto its source. With a "_From"
    /// coordinate (x at 0 or more) it strokes the brush from there to "_Coordinate" instead, leaving
    /// out the round start that the stroke before it ended with, so a chain of strokes is even.
    /// </summary>
    public static readonly Shader SplatBrush = new("Tillvale/SplatBrush", new()
    {
        Colors = { ["_Color"] = Color.Red },
        Vectors = { ["_Coordinate"] = Vector4.Zero, ["_From"] = new Vector4(-1f, -1f, 0f, 0f) },
        Floats = { ["_Size"] = 0.02f, ["_Intensity"] = 0.5f },
        Textures = { "_MainTex" },
    }, isCopyStep: true);

    /// <summary>
    /// The brush of <see cref="SplatBrush"/> drawn into its destination in place: a copy step with no
    /// source whose brush is added to what is there, so only the brush's rectangle need be drawn.
    /// </summary>
    public static readonly Shader SplatStamp = new("Tillvale/SplatStamp", new()
    {
        Colors = { ["_Color"] = Color.Red },
        Vectors = { ["_Coordinate"] = Vector4.Zero, ["_From"] = new Vector4(-1f, -1f, 0f, 0f) },
        Floats = { ["_Size"] = 0.02f, ["_Intensity"] = 0.5f },
    }, isCopyStep: true, additive: true);

    /// <summary>A ribbon: vertex colour × "_TintColor" × "_MainTex", unlit, blended, both sides.</summary>
    public static readonly Shader Trail = new("Tillvale/Trail", new()
    {
        Colors = { ["_TintColor"] = Color.White },
        Textures = { "_MainTex" },
    }, transparent: true, doubleSided: true);

    /// <summary>Every object as a flat "_Color" (white) mask: a replacement shader for silhouettes.</summary>
    public static readonly Shader Silhouette = new("Tillvale/Silhouette", new()
    {
        Colors = { ["_Color"] = Color.White },
    });

    /// <summary>
    /// A copy step that turns a mask (red 1 where the outlined objects are) into their outline:
    /// "_Color" on the pixels outside the mask within "_Width" pixels of it, clear everywhere else.
    /// </summary>
    public static readonly Shader OutlineEdge = new("Tillvale/OutlineEdge", new()
    {
        Colors = { ["_Color"] = Outline.DefaultColor },
        Floats = { ["_Width"] = 4f },
        Textures = { "_MainTex" },
    }, isCopyStep: true);

    /// <summary>A copy step laid over what is there: "_MainTex" × "_Color", blended by its alpha.</summary>
    public static readonly Shader Overlay = new("Tillvale/Overlay", new()
    {
        Colors = { ["_Color"] = Color.White },
        Textures = { "_MainTex" },
    }, transparent: true, isCopyStep: true);

    /// <summary>A plain copy: "_MainTex" × "_Color".</summary>
    public static readonly Shader Copy = new("Tillvale/Copy", new()
    {
        Colors = { ["_Color"] = Color.White },
        Textures = { "_MainTex" },
    }, isCopyStep: true);

    private static readonly Dictionary<string, Shader> ByName = new[]
    {
        Standard, Foliage, Blend, Machine, Emissive, Cover, Unlit, Marks, SplatGround, SplatBrush, SplatStamp, Trail, Silhouette, OutlineEdge, Overlay, Copy,
    }.ToDictionary(s => s.Name, StringComparer.Ordinal);

    private Shader(string name, ShaderProperties defaults, bool transparent = false, bool doubleSided = false, bool isCopyStep = false, bool additive = false)
    {
        Name = name;
        Defaults = defaults;
        Transparent = transparent;
        DoubleSided = doubleSided;
        IsCopyStep = isCopyStep;
        Additive = additive;
    }

    public string Name { get; }

    /// <summary>The properties this shader reads, with the values a new material starts with.</summary>
    public ShaderProperties Defaults { get; }

    /// <summary>Drawn after the opaque objects, blended, without writing depth.</summary>
    public bool Transparent { get; }

    /// <summary>Both faces of each triangle are drawn.</summary>
    public bool DoubleSided { get; }

    /// <summary>Works on whole images (copies between render targets) rather than on meshes.</summary>
    public bool IsCopyStep { get; }

    /// <summary>A copy step whose colour is added to the destination's, each channel kept within 0..1.</summary>
    public bool Additive { get; }

    public static IEnumerable<Shader> All => ByName.Values;

    /// <summary>The shader with this name, or null when there is none.</summary>
    public static Shader? Find(string name) => ByName.GetValueOrDefault(name);

    public override string ToString() => Name;
}

/// <summary>The named properties a shader reads and their starting values.</summary>
public sealed class ShaderProperties
{
    public Dictionary<string, Color> Colors { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Vector4> Vectors { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Texture slots in binding order; unset slots sample plain white.</summary>
    public List<string> Textures { get; } = new();
}
