/*
 * Compiles a vertex and fragment shader pair and feeds it the values a draw needs. The constructor
 * ties each texture slot name to a raylib material map, and Apply then writes a material's
 * colours, vectors and floats as uniforms and puts its textures into the carrier. Both the
 * uniforms and the carrier are shared state that the next Apply overwrites, so a draw has to
 * follow its own Apply before another material is applied.
 */
using System.Numerics;
using Raylib_cs;
using PMaterial = Tillvale.Platform.Rendering.Material;
using PShader = Tillvale.Platform.Rendering.Shader;

namespace Tillvale.Desktop.Rendering;

/// <summary>A compiled program with its uniform locations and texture slots, and a raylib material that carries its textures into a draw.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    /// <summary>raylib binds material maps 0..3 to texture units 0..3; later maps include cube maps.</summary>
    private const int MaxTextureSlots = 4;

    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly string[] textureSlots;
    private Raylib_cs.Material carrier;

    public GpuProgram(string vertex, string fragment, IReadOnlyList<string> textureSlots, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("A built-in shader did not compile; see the log above.");
        // Locs points to native memory, so writing through the struct the property returns also
        // reaches the copy the carrier takes below.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (textureSlots.Count > MaxTextureSlots) throw new ArgumentException("Too many texture slots.", nameof(textureSlots));
        this.textureSlots = textureSlots.ToArray();
        // Slot i uses the same index here and in Apply: the third name, i = 2, gets location
        // MapAlbedo + 2 and its texture goes in Maps[2].
        for (var i = 0; i < this.textureSlots.Length; i++)
            Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = Loc(this.textureSlots[i]);
        carrier = Raylib.LoadMaterialDefault();
        carrier.Shader = Shader;
    }

    public Raylib_cs.Shader Shader { get; }
    public Raylib_cs.Material Carrier => carrier;

    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            // A missing name is cached too, as -1, so it is looked up once and every Set skips it.
            locations[name] = loc;
        }
        return loc;
    }

    public void Set(string name, float value)
    {
        var loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string name, Vector2 value)
    {
        var loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 value)
    {
        var loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 value)
    {
        var loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Loads a material's values into the program's uniforms and its textures into the carrier.</summary>
    public void Apply(PMaterial material, GpuResources resources)
    {
        // Uniforms keep their values between calls, so a name this material lacks still holds what
        // was set before.
        foreach (var (name, c) in material.Colors) Set(name, c.ToVector4());
        foreach (var (name, v) in material.Vectors) Set(name, v);
        foreach (var (name, f) in material.Floats) Set(name, f);
        for (var i = 0; i < textureSlots.Length; i++)
            carrier.Maps[i].Texture = resources.TextureOf(material.GetTexture(textureSlots[i]));
    }

    /// <summary>The shader's own defaults, for a replacement draw that has no material of its shader.</summary>
    public void ApplyDefaults(PShader shader, GpuResources resources) => Apply(defaults ??= new PMaterial(shader), resources);

    private PMaterial? defaults;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
