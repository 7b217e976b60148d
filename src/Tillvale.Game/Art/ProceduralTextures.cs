using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>
/// Textures made in code. Every one tiles seamlessly and is the same for the same seed, so scenes
/// look alike on every run and tests can check them.
/// </summary>
public static class ProceduralTextures
{
    public const int DefaultSize = 128;

    /// <summary>Soft fractal noise between two colours.</summary>
    public static Texture Noise(Color dark, Color light, int size = DefaultSize, int cells = 8, int seed = 1) =>
        Paint("noise", size, (u, v) => Color.Lerp(dark, light, Fractal(u, v, cells, 4, seed)));

    /// <summary>Wooden planks across the texture: grain, darker gaps, plank-to-plank shade changes.</summary>
    public static Texture Planks(Color wood, int planks = 4, int size = DefaultSize, int seed = 2) =>
        Paint("planks", size, (u, v) =>
        {
            var row = v * planks;
            var index = (int)MathF.Floor(row);
            var across = row - index;
            var shade = 0.86f + 0.22f * Hash(index, 0, seed);
            // Few cells along the plank, many across it: long streaks of grain. Whole multiples keep it tiling.
            var grain = Fractal(u, v * 4f + index * 0.37f, 4, 3, seed) * 0.25f;
            var gap = across < 0.06f || across > 0.96f ? 0.45f : 1f;
            // Each plank ends somewhere of its own along its length.
            var end = Frac(u + Hash(index, 1, seed));
            if (end < 0.012f) gap = 0.5f;
            return Shade(wood, (shade - grain) * gap);
        });

    /// <summary>
    /// Old boards left out in the weather: planks of <paramref name="wood"/> with wide dark gaps, split
    /// and missing ends, streaks running down from the nail lines and patches of rot and moss.
    /// </summary>
    public static Texture WeatheredPlanks(Color wood, int planks = 6, int size = DefaultSize, int seed = 21) =>
        Paint("weathered planks", size, (u, v) =>
        {
            var row = v * planks;
            var index = (int)MathF.Floor(row);
            var across = row - index;
            var shade = 0.8f + 0.3f * Hash(index, 0, seed);
            var grain = Fractal(u, v * 4f + index * 0.37f, 4, 3, seed) * 0.3f;
            var gap = across < 0.1f || across > 0.93f ? 0.3f : 1f;
            // Boards split along their length here and there, and end short of their neighbours.
            var end = Frac(u + Hash(index, 1, seed));
            if (end < 0.03f || (Hash(index, 2, seed) < 0.3f && MathF.Abs(across - 0.5f) < 0.04f && end < 0.5f)) gap = 0.35f;
            var streak = Fractal(u * 3f, v * 0.5f, 6, 2, seed + 7) < 0.35f ? 0.8f : 1f;
            var wornWood = Shade(wood, (shade - grain) * gap * streak);
            var rot = Fractal(u, v, 4, 4, seed + 3);
            var moss = Fractal(u, v, 8, 3, seed + 5);
            if (rot > 0.62f) wornWood = Color.Lerp(wornWood, new Color(0.28f, 0.22f, 0.16f), Math.Clamp((rot - 0.62f) * 8f, 0f, 0.85f));
            if (moss > 0.68f) wornWood = Color.Lerp(wornWood, new Color(0.38f, 0.44f, 0.24f), Math.Clamp((moss - 0.68f) * 6f, 0f, 0.6f));
            return wornWood;
        });

    /// <summary>Corrugated sheet metal: ridges along V with light and shade, and a few spots of wear.</summary>
    public static Texture CorrugatedMetal(Color metal, int ridges = 8, int size = DefaultSize, int seed = 3) =>
        Paint("corrugated metal", size, (u, v) =>
        {
            var wave = MathF.Sin(u * ridges * MathF.Tau);
            var wear = Fractal(u, v, 8, 3, seed);
            return Shade(metal, 0.82f + 0.2f * wave - 0.15f * wear);
        });

    /// <summary>Ploughed soil: furrows along V, clods of noise, damp darker troughs.</summary>
    public static Texture SoilFurrows(Color soil, int furrows = 8, int size = DefaultSize, int seed = 4) =>
        Paint("soil furrows", size, (u, v) =>
        {
            var ridge = 0.5f + 0.5f * MathF.Cos(u * furrows * MathF.Tau);
            var clods = Fractal(u, v, 16, 3, seed);
            return Shade(soil, 0.62f + 0.32f * ridge + 0.22f * (clods - 0.5f));
        });

    /// <summary>Grass: a meadow of mixed greens with blade-like streaks and a few dry tufts.</summary>
    public static Texture Grass(Color green, int size = DefaultSize, int seed = 5) =>
        Paint("grass", size, (u, v) =>
        {
            var patches = Fractal(u, v, 4, 3, seed);
            var blades = Fractal(u * 4f, v, 32, 2, seed + 1);
            var dry = Math.Clamp((Fractal(u, v, 8, 2, seed + 2) - 0.64f) * 4f, 0f, 0.3f);
            var c = Shade(green, 0.72f + 0.32f * patches + 0.2f * (blades - 0.5f));
            return Color.Lerp(c, new Color(0.72f, 0.64f, 0.34f), dry);
        });

    /// <summary>Painted metal eaten by rust: <paramref name="amount"/> 0 is clean paint, 1 all rust.</summary>
    public static Texture Rust(Color paint, float amount = 0.5f, int size = DefaultSize, int seed = 6) =>
        Paint("rust", size, (u, v) =>
        {
            var n = Fractal(u, v, 8, 4, seed);
            var rust = Color.Lerp(new Color(0.45f, 0.22f, 0.1f), new Color(0.66f, 0.36f, 0.16f), Fractal(u, v, 32, 2, seed + 1));
            var t = Math.Clamp((n - (1f - amount)) * 6f + 0.5f, 0f, 1f);
            return Color.Lerp(paint, rust, t);
        });

    /// <summary>
    /// The map a machine's surfaces age by: red where rust breaks through, green where dirt gathers,
    /// blue where paint chips, alpha along scratches. Each channel is spread evenly over 0..1 (by
    /// rank), so a surface that opens a channel above 1 − x shows it on a share x of its area.
    /// </summary>
    public static Texture WearMap(int size = DefaultSize, int seed = 40)
    {
        var rust = new float[size * size];
        var dirt = new float[size * size];
        var chips = new float[size * size];
        var scratches = new float[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                var i = y * size + x;
                var blotch = Fractal(u, v, 6, 4, seed);
                // Rust starts in blotches and eats out from them with ragged edges.
                rust[i] = blotch * 0.55f + Fractal(u, v, 24, 3, seed + 1) * 0.45f;
                dirt[i] = Fractal(u, v, 3, 4, seed + 2);
                // Chips are small and sharp, more of them where rust is near.
                chips[i] = Fractal(u, v, 32, 2, seed + 3) * 0.75f + blotch * 0.25f;
                // Scratches: thin wandering lines in a few directions (whole-number waves keep it tiling).
                var wander = Fractal(u, v, 4, 2, seed + 4) * 0.6f;
                var line = 0f;
                foreach (var (a, b) in (ReadOnlySpan<(int, int)>)[(5, 1), (-2, 7), (9, -3), (3, 4)])
                    line = MathF.Max(line, MathF.Pow(MathF.Abs(MathF.Cos(MathF.PI * (a * u + b * v + wander))), 60f));
                scratches[i] = line * (0.55f + 0.45f * Fractal(u, v, 8, 2, seed + 5)) + Hash(x, y, seed + 6) * 0.01f;
            }
        Spread(rust);
        Spread(dirt);
        Spread(chips);
        Spread(scratches);
        var texture = new Texture(size, size, "wear map");
        for (var i = 0; i < rust.Length; i++) texture.SetPixel(i % size, i / size, new Color(rust[i], dirt[i], chips[i], scratches[i]));
        texture.Apply();
        return texture;
    }

    /// <summary>Replaces each value by its rank, so the values cover 0..1 evenly.</summary>
    private static void Spread(float[] values)
    {
        var order = Enumerable.Range(0, values.Length).ToArray();
        var keys = (float[])values.Clone();
        Array.Sort(keys, order);
        for (var r = 0; r < order.Length; r++) values[order[r]] = (float)r / (order.Length - 1);
    }

    /// <summary>A soft round spot, opaque in the middle and fading to clear at the edge: blob shadows, glows.</summary>
    public static Texture SoftSpot(Color colour, int size = 64) =>
        Paint("soft spot", size, (u, v) =>
        {
            var d = MathF.Min(1f, MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f);
            return colour.WithAlpha(colour.A * (1f - d * d * (3f - 2f * d)));
        });

    /// <summary>Even stripes across U, alternating two colours (hazard bars, awnings, field markings).</summary>
    public static Texture Stripes(Color a, Color b, int stripes = 8, int size = DefaultSize) =>
        Paint("stripes", size, (u, _) => (int)MathF.Floor(u * stripes) % 2 == 0 ? a : b);

    /// <summary>A texture from a function of (u, v) in 0..1, sampled at each pixel's centre.</summary>
    public static Texture Paint(string name, int size, Func<float, float, Color> colour)
    {
        var texture = new Texture(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var c = colour((x + 0.5f) / size, (y + 0.5f) / size);
                texture.SetPixel(x, y, new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f)));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>Tiling fractal value noise in 0..1: <paramref name="cells"/> lattice cells across, doubling per octave.</summary>
    public static float Fractal(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += ValueNoise(u * cells, v * cells, cells, seed + o * 101) * weight;
            total += weight;
            weight *= 0.5f;
            cells *= 2;
        }
        return sum / total;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float Corner(int cx, int cy) => Hash(Wrap(cx, period), Wrap(cy, period), seed);
        var top = Lerp(Corner(x0, y0), Corner(x0 + 1, y0), fx);
        var bottom = Lerp(Corner(x0, y0 + 1), Corner(x0 + 1, y0 + 1), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for a lattice point.</summary>
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    private static int Wrap(int i, int period) => ((i % period) + period) % period;
    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Frac(float x) => x - MathF.Floor(x);
}
