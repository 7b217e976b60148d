namespace Tillvale.Platform.Rendering;

/// <summary>
/// A picture in memory, RGBA colours row by row from the bottom-left. Hosts upload it to the GPU and
/// upload again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : ITexture
{
    private readonly Color[] pixels;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, blocky when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat when sampled outside 0..1 (tiling) rather than clamp to the edge.</summary>
    public bool Repeat { get; set; } = true;

    public ReadOnlySpan<Color> Pixels => pixels;

    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The colour at texture coordinate (u, v), nearest pixel, wrapped or clamped as set.</summary>
    public Color Sample(float u, float v)
    {
        if (Repeat)
        {
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }
        return GetPixel((int)(u * Width), (int)(v * Height));
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = color;
    }

    public void Fill(Color color) => Array.Fill(pixels, color);

    /// <summary>Call after changing pixels so hosts upload the new picture.</summary>
    public void Apply() => Version++;
}
