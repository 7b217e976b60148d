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
    /// <summary>Atlas sizes in pixels; text is drawn from the smallest atlas at least as large.</summary>
    private static readonly int[] AtlasSizes = [16, 22, 30, 40, 56, 80];

    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool owned;

    private InterfaceFonts(Font[] regular, Font[] bold, bool owned)
    {
        this.regular = regular;
        this.bold = bold;
        this.owned = owned;
    }

    /// <summary>The codepoints every atlas holds: Latin with its Western supplement, Cyrillic, punctuation, currency and the theme's symbols.</summary>
    public static int[] Codepoints()
    {
        var codes = new List<int>();
        void Range(int first, int last) { for (var c = first; c <= last; c++) codes.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        Range(0x2190, 0x2193);
        codes.AddRange([0x20BD, 0x2116]);
        foreach (var icon in new[] { Theme.IconCheck, Theme.IconClose, Theme.IconArrowDown, Theme.IconArrowUp, Theme.IconPlay,
                     Theme.IconBack, Theme.IconStar, Theme.IconGear, Theme.IconWarning, Theme.IconDot })
            codes.Add(char.ConvertToUtf32(icon, 0));
        return codes.Distinct().ToArray();
    }

    /// <summary>Loads the shipped fonts; a missing font file is logged and the built-in font stands in.</summary>
    public static InterfaceFonts Load(Log log)
    {
        var regularPath = Path.Combine(AssetPaths.Root, Theme.FontFile);
        var boldPath = Path.Combine(AssetPaths.Root, Theme.BoldFontFile);
        if (!File.Exists(regularPath))
        {
            log.Error($"The interface font {regularPath} is missing; text falls back to the built-in font, which has no Cyrillic.");
            var fallback = Enumerable.Repeat(Raylib.GetFontDefault(), AtlasSizes.Length).ToArray();
            return new InterfaceFonts(fallback, fallback, owned: false);
        }
        if (!File.Exists(boldPath))
        {
            log.Error($"The bold interface font {boldPath} is missing; bold text uses the regular face.");
            boldPath = regularPath;
        }
        var codepoints = Codepoints();
        Font[] LoadFace(string path) => AtlasSizes.Select(size =>
        {
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }).ToArray();
        return new InterfaceFonts(LoadFace(regularPath), LoadFace(boldPath), owned: true);
    }

    public Font For(float size, bool isBold)
    {
        var faces = isBold ? bold : regular;
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= size) return faces[i];
        return faces[^1];
    }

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
