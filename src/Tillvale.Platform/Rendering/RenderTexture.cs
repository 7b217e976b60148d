namespace Tillvale.Platform.Rendering;

/// <summary>How a render target stores each pixel.</summary>
public enum RenderTextureFormat
{
    /// <summary>Four 8-bit channels.</summary>
    Rgba8,

    /// <summary>Four float channels (hosts without float targets use 8 bits).</summary>
    RgbaFloat,

    /// <summary>One 8-bit channel.</summary>
    R8,
}

/// <summary>
/// An image the host draws into on the GPU: a camera's target, or the source and destination of a
/// copy with a material. Its pixels live on the host; <see cref="Release"/> frees them.
/// </summary>
public sealed class RenderTexture : ITexture
{
    private static readonly List<RenderTexture> Pool = new();

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool hasDepth = true, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
        Format = format;
        HasDepth = hasDepth;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public RenderTextureFormat Format { get; }
    public bool HasDepth { get; }

    /// <summary>True once released; the host frees its pixels and a released target draws nothing.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    /// <summary>A target of this size and format from the shared pool (or a new one); give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8)
    {
        var index = Pool.FindIndex(t => t.Width == width && t.Height == height && t.Format == format);
        if (index < 0) return new RenderTexture(width, height, format, hasDepth: false, "temporary");
        var found = Pool[index];
        Pool.RemoveAt(index);
        return found;
    }

    /// <summary>Returns a temporary target to the pool for a later <see cref="GetTemporary"/>.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || texture.IsReleased || Pool.Contains(texture)) return;
        Pool.Add(texture);
    }

    public override string ToString() => $"{Name} {Width}×{Height} {Format}";
}
