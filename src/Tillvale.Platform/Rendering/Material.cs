using System.Numerics;

namespace Tillvale.Platform.Rendering;

/// <summary>
/// A shader with values for its named properties: textures, colours, vectors and floats. A new
/// material starts from its shader's defaults; <see cref="Material(Material)"/> makes an
/// independent copy, which is how one object is tinted without touching others.
/// </summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, ITexture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors;
    private readonly Dictionary<string, Vector4> vectors;
    private readonly Dictionary<string, float> floats;

    public Material(Shader shader, string name = "")
    {
        colors = new(StringComparer.Ordinal);
        vectors = new(StringComparer.Ordinal);
        floats = new(StringComparer.Ordinal);
        Shader = shader;
        Name = name.Length > 0 ? name : shader.Name;
    }

    /// <summary>A copy with the same shader and property values; later changes to either stay apart.</summary>
    public Material(Material source)
    {
        textures = new(source.textures, StringComparer.Ordinal);
        colors = new(source.colors, StringComparer.Ordinal);
        vectors = new(source.vectors, StringComparer.Ordinal);
        floats = new(source.floats, StringComparer.Ordinal);
        Shader = source.Shader;
        Name = source.Name;
    }

    public string Name { get; set; }

    /// <summary>Changing the shader keeps the values already set and adds the new shader's missing defaults.</summary>
    public Shader Shader
    {
        get;
        set
        {
            field = value;
            foreach (var (k, v) in value.Defaults.Colors) colors.TryAdd(k, v);
            foreach (var (k, v) in value.Defaults.Vectors) vectors.TryAdd(k, v);
            foreach (var (k, v) in value.Defaults.Floats) floats.TryAdd(k, v);
            foreach (var slot in value.Defaults.Textures) textures.TryAdd(slot, null);
        }
    }

    /// <summary>"_Color", the usual tint.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>"_MainTex", the usual base texture.</summary>
    public ITexture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IReadOnlyDictionary<string, ITexture?> Textures => textures;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>Whether the material has a value of any kind under this name.</summary>
    public bool HasProperty(string name) =>
        textures.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || floats.ContainsKey(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The float under this name, 0 when unset.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>The colour under this name, transparent black when unset.</summary>
    public Color GetColor(string name) => colors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    /// <summary>Sets or (with null) clears a texture; a cleared slot samples plain white.</summary>
    public void SetTexture(string name, ITexture? value) => textures[name] = value;

    public ITexture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public override string ToString() => Name;
}
