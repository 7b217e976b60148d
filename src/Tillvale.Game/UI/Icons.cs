using Tillvale.Platform.Rendering;

namespace Tillvale.Game.UI;

/// <summary>Small drawn icons for buttons, in the interface's ink colour on a clear ground.</summary>
public static class Icons
{
    public const int Size = 64;
    private static readonly Color Ink = Platform.Interface.Theme.Ink;

    /// <summary>Two upright bars.</summary>
    public static Texture Pause() => Draw("pause", (x, y) =>
        y is > 0.22f and < 0.78f && ((x > 0.28f && x < 0.43f) || (x > 0.57f && x < 0.72f)));

    /// <summary>A triangle pointing right.</summary>
    public static Texture Play() => Draw("play", (x, y) =>
        x > 0.3f && x < 0.76f && MathF.Abs(y - 0.5f) < (0.76f - x) * 0.62f);

    private static Texture Draw(string name, Func<float, float, bool> inside)
    {
        var texture = new Texture(Size, Size, name);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                texture.SetPixel(x, y, inside((x + 0.5f) / Size, (y + 0.5f) / Size) ? Ink : Color.Clear);
        texture.Apply();
        return texture;
    }
}
