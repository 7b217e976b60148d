using System.Numerics;
using Raylib_cs;
using Tillvale.Platform.Content;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop.Interface;

/// <summary>
/// The interface font in its regular and bold faces, each rasterised at a few sizes so text at any size
/// is drawn from an atlas close to it. It measures text exactly as it draws it. The atlases are
/// rasterised on worker threads from the moment the fonts are loaded (before the window opens) and
/// go to the GPU the first time text needs them.
/// </summary>
internal sealed unsafe class InterfaceFonts : ITextMeasurer, IDisposable
{
    /// <summary>Pixels left round each glyph in an atlas, as raylib's own font loading leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly Font?[] regular = new Font?[Theme.FontAtlasSizes.Length];
    private readonly Font?[] bold = new Font?[Theme.FontAtlasSizes.Length];
    private readonly Task<Rasterised>[]? regularJobs;
    private readonly Task<Rasterised>[]? boldJobs;
    private readonly int glyphCount;

    /// <summary>Where each uploaded atlas keeps its solid white pixel, by texture id.</summary>
    private readonly Dictionary<uint, (Texture2D Atlas, Rectangle Pixel)> whites = new();

    /// <summary>Glyphs and their atlas made on a worker thread, waiting to be uploaded.</summary>
    private readonly record struct Rasterised(nint Glyphs, nint Recs, Raylib_cs.Image Atlas);

    /// <param name="regularFile">The regular face's file; null for raylib's built-in font throughout.</param>
    private InterfaceFonts(byte[]? regularFile, byte[]? boldFile)
    {
        if (regularFile is null || boldFile is null) return;
        var codepoints = Theme.FontCodepoints();
        glyphCount = codepoints.Length;
        regularJobs = Theme.FontAtlasSizes.Select(size => Task.Run(() => Rasterise(regularFile, size, codepoints))).ToArray();
        boldJobs = Theme.FontAtlasSizes.Select(size => Task.Run(() => Rasterise(boldFile, size, codepoints))).ToArray();
    }

    /// <summary>Loads the shipped fonts; a missing font file is logged and the built-in font stands in.</summary>
    public static InterfaceFonts Load(Log log)
    {
        var regularPath = Path.Combine(AssetPaths.Root, Theme.FontFile);
        var boldPath = Path.Combine(AssetPaths.Root, Theme.BoldFontFile);
        if (!File.Exists(regularPath))
        {
            log.Error($"The interface font {regularPath} is missing; text falls back to the built-in font, which has no Cyrillic.");
            return new InterfaceFonts(null, null);
        }
        if (!File.Exists(boldPath))
        {
            log.Error($"The bold interface font {boldPath} is missing; bold text uses the regular face.");
            boldPath = regularPath;
        }
        try
        {
            return new InterfaceFonts(File.ReadAllBytes(regularPath), File.ReadAllBytes(boldPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The interface fonts cannot be read ({e.Message}); text falls back to the built-in font.");
            return new InterfaceFonts(null, null);
        }
    }

    public Font For(float size, bool isBold)
    {
        var index = Array.IndexOf(Theme.FontAtlasSizes, Theme.FontAtlasFor(size));
        var faces = isBold ? bold : regular;
        if (faces[index] is { } loaded) return loaded;
        var jobs = isBold ? boldJobs : regularJobs;
        if (jobs is null) return Raylib.GetFontDefault();
        var font = Upload(jobs[index].Result, Theme.FontAtlasSizes[index]);
        faces[index] = font;
        return font;
    }

    /// <summary>
    /// A solid white pixel inside the atlas with the given texture id, when it has one (raylib leaves a
    /// 3 × 3 white square in the bottom-right corner of the atlases it packs). Shapes drawn through it
    /// come out exactly as through the blank texture, and share a draw with the text around them.
    /// </summary>
    public bool TryGetWhite(uint textureId, out (Texture2D Atlas, Rectangle Pixel) white) => whites.TryGetValue(textureId, out white);

    public float Measure(string text, float fontSize, bool isBold) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(For(fontSize, isBold), text, fontSize, 0f).X;

    /// <summary>Draws the text and returns the id of the atlas it was drawn from.</summary>
    public uint Draw(string text, Vector2 position, float fontSize, bool isBold, Raylib_cs.Color color)
    {
        var font = For(fontSize, isBold);
        Raylib.DrawTextEx(font, text, position, fontSize, 0f, color);
        return font.Texture.Id;
    }

    public void Dispose()
    {
        foreach (var font in regular.Concat(bold))
            if (font is { } f) Raylib.UnloadFont(f);
        // Atlases never drawn were never uploaded: free what their workers made.
        for (var i = 0; i < Theme.FontAtlasSizes.Length; i++)
        {
            if (regular[i] is null && regularJobs is not null) Free(regularJobs[i].Result);
            if (bold[i] is null && boldJobs is not null) Free(boldJobs[i].Result);
        }
        Array.Clear(regular);
        Array.Clear(bold);
        whites.Clear();
    }

    /// <summary>What raylib's font loading does before the GPU: each glyph rasterised, then packed into one atlas image.</summary>
    private static Rasterised Rasterise(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codes = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, codes, codepoints.Length, FontType.Default);
        Rectangle* recs = null;
        var atlas = glyphs is null ? default : Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        return new Rasterised((nint)glyphs, (nint)recs, atlas);
    }

    /// <summary>The atlas onto the GPU, as raylib's own loading finishes a font; a face that would not rasterise draws with the built-in font.</summary>
    private Font Upload(Rasterised made, int size)
    {
        if (made.Glyphs == 0) return Raylib.GetFontDefault();
        var glyphs = (GlyphInfo*)made.Glyphs;
        var recs = (Rectangle*)made.Recs;
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(made.Atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        for (var i = 0; i < glyphCount; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(made.Atlas, recs[i]);
        }
        if (HasWhiteCorner(made.Atlas)) whites[font.Texture.Id] = (font.Texture, new Rectangle(made.Atlas.Width - 2, made.Atlas.Height - 2, 1, 1));
        Raylib.UnloadImage(made.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>True when the atlas's bottom-right 3 × 3 pixels are all opaque white, so its middle one samples white even when filtered.</summary>
    private static bool HasWhiteCorner(Raylib_cs.Image atlas)
    {
        if (atlas.Width < 3 || atlas.Height < 3) return false;
        for (var y = atlas.Height - 3; y < atlas.Height; y++)
            for (var x = atlas.Width - 3; x < atlas.Width; x++)
                if (Raylib.GetImageColor(atlas, x, y) is not { R: 255, G: 255, B: 255, A: 255 }) return false;
        return true;
    }

    private void Free(Rasterised made)
    {
        if (made.Glyphs == 0) return;
        Raylib.UnloadFontData((GlyphInfo*)made.Glyphs, glyphCount);
        Raylib.MemFree((void*)made.Recs);
        Raylib.UnloadImage(made.Atlas);
    }
}
