using System.Collections.Concurrent;
using Tillvale.Game.Art;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The paint catalogue of every structure type, and the paint last chosen in the paint shop. Each
/// paint's id is its index in the catalogue, so a stored id always finds its paint.
/// </summary>
public sealed class ItemDatabase : Component
{
    public const int TextureSize = 128;
    public const int PreviewSize = 64;

    public static ItemDatabase? instance;

    public StructurePaint[] structurePaints = [];
    public int currentItem;

    private static readonly ConcurrentDictionary<string, Texture> Textures = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(string, Color), Texture> Previews = new();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        for (var i = 0; i < structurePaints.Length; i++) structurePaints[i].id = i;
    }

    /// <summary>The paint's texture, made once for the whole run; a paint without a texture name has none.</summary>
    public static ITexture? TextureOf(StructurePaint? paint) => paint is null ? null : Texture(paint.texture);

    /// <summary>The paint's preview: a swatch of its texture in its colour, or none for a paint without a texture.</summary>
    public static ITexture? PreviewOf(StructurePaint paint)
    {
        if (Texture(paint.texture) is not { } texture) return null;
        return Previews.GetOrAdd((paint.texture, paint.color), key => ProceduralTextures.Paint("preview " + key.Item1, PreviewSize,
            (u, v) => texture.Sample(u * 2f, v * 2f) * key.Item2));
    }

    /// <summary>Paint textures by name: bare white so the paint's colour tints them.</summary>
    public static Texture? Texture(string name) => name switch
    {
        "planks" => Textures.GetOrAdd(name, _ => ProceduralTextures.Planks(Color.White, 6, TextureSize)),
        "corrugated" => Textures.GetOrAdd(name, _ => ProceduralTextures.CorrugatedMetal(Color.White, 8, TextureSize / 2)),
        "smooth" => Textures.GetOrAdd(name, _ => ProceduralTextures.Noise(new Color(0.92f, 0.92f, 0.9f), Color.White, TextureSize / 2, 6, 12)),
        _ => null,
    };
}
