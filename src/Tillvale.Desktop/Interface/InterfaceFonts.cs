using System.Numerics;
using Raylib_cs;
using Tillvale.Platform.Content;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop.Interface;

/// <summary>
/// The interface font in its regular and bold faces, each rasterised at a few sizes so text at any size
/// is drawn from an atlas close to it. It measures text exactly as it draws it.
/// </summary>
internal sealed class InterfaceFonts : ITextMeasurer, IDisposable
{
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool owned;

    private InterfaceFonts(Font[] regular, Font[] bold, bool owned)
    {
        this.regular = regular;
        this.bold = bold;
        this.owned = owned;
    }

    /// <summary>Loads the shipped fonts; a missing font file is logged and the built-in font stands in.</summary>
    public static InterfaceFonts Load(Log log)
    {
        var regularPath = Path.Combine(AssetPaths.Root, Theme.FontFile);
        var boldPath = Path.Combine(AssetPaths.Root, Theme.BoldFontFile);
        if (!File.Exists(regularPath))
        {
            log.Error($"The interface font {regularPath} is missing; text falls back to the built-in font, which has no Cyrillic.");
            var fallback = Enumerable.Repeat(Raylib.GetFontDefault(), Theme.FontAtlasSizes.Length).ToArray();
            return new InterfaceFonts(fallback, fallback, owned: false);
        }
        if (!File.Exists(boldPath))
        {
            log.Error($"The bold interface font {boldPath} is missing; bold text uses the regular face.");
            boldPath = regularPath;
        }
        var codepoints = Theme.FontCodepoints();
        Font[] LoadFace(string path) => Theme.FontAtlasSizes.Select(size =>
        {
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }).ToArray();
        return new InterfaceFonts(LoadFace(regularPath), LoadFace(boldPath), owned: true);
    }

    public Font For(float size, bool isBold) => (isBold ? bold : regular)[Array.IndexOf(Theme.FontAtlasSizes, Theme.FontAtlasFor(size))];

    public float Measure(string text, float fontSize, bool isBold) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(For(fontSize, isBold), text, fontSize, 0f).X;

    public void Draw(string text, Vector2 position, float fontSize, bool isBold, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(For(fontSize, isBold), text, position, fontSize, 0f, color);

    public void Dispose()
    {
        if (!owned) return;
        foreach (var font in regular.Concat(bold)) Raylib.UnloadFont(font);
    }
}
