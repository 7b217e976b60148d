namespace Tillvale.Platform.Rendering;

/// <summary>Anything a material can sample: a picture in memory or a render target.</summary>
public interface ITexture
{
    string Name { get; }
    int Width { get; }
    int Height { get; }
}
