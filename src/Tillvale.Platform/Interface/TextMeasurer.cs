using System.Buffers.Binary;

namespace Tillvale.Platform.Interface;

/// <summary>Measures text in the interface's font; hosts supply their renderer's, tests an approximation.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> (one line, no tags) at <paramref name="fontSize"/> pixels.</summary>
    float Measure(string text, float fontSize, bool bold);
}

/// <summary>
/// Measures from the game's TrueType fonts the way the window does, so a run without a window lays
/// text out exactly as the window: the window draws text from atlases rasterised at
/// <see cref="Theme.FontAtlasSizes"/>, each glyph's advance scaled by the font's line height (ascender
/// to descender) and cut to whole pixels, and stretches the atlas to the size asked for. A character
/// no atlas holds counts as '?', as it is drawn; a font that cannot be read counts every character as
/// <see cref="FallbackAdvance"/> of the size.
/// </summary>
public sealed class FontMetricsMeasurer : ITextMeasurer
{
    /// <summary>Average advance of the font in ems, used where the font could not be read.</summary>
    public const float FallbackAdvance = 0.58f;

    private const int FallbackCodepoint = '?';
    private static readonly HashSet<int> AtlasCodepoints = [.. Theme.FontCodepoints()];

    private readonly Face? regular;
    private readonly Face? bold;

    public FontMetricsMeasurer(string regularFontPath, string boldFontPath)
    {
        regular = TryRead(regularFontPath);
        bold = TryRead(boldFontPath) ?? regular;
    }

    /// <summary>True when the regular font was read; otherwise every character uses the fallback advance.</summary>
    public bool HasFontMetrics => regular is not null;

    public float Measure(string text, float fontSize, bool isBold)
    {
        var face = isBold ? bold : regular;
        var atlas = Theme.FontAtlasFor(fontSize);
        var scale = face is null ? 0f : (float)atlas / face.LineHeight;
        var pixels = 0f;
        var ems = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (face is null)
            {
                ems += FallbackAdvance;
                continue;
            }
            if (!AtlasCodepoints.Contains(codepoint) || !face.Advances.TryGetValue(codepoint, out var units)) units = face.Advances.GetValueOrDefault(FallbackCodepoint);
            pixels += (int)(units * scale);
        }
        return face is null ? ems * fontSize : pixels * (fontSize / atlas);
    }

    /// <summary>A face's advances in font units by codepoint, and its line height in the same units.</summary>
    private sealed record Face(Dictionary<int, int> Advances, int LineHeight);

    private static Face? TryRead(string path)
    {
        try
        {
            return Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Advance widths by codepoint from a font's cmap (format 4) and hmtx tables, and its hhea line height.</summary>
    private static Face? Read(byte[] font)
    {
        var data = font.AsSpan();
        var tables = new Dictionary<string, int>();
        var tableCount = U16(data, 4);
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] = (int)U32(data, record + 8);
        }
        if (!tables.ContainsKey("head") || !tables.TryGetValue("hhea", out var hhea) ||
            !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap)) return null;
        var lineHeight = (short)U16(data, hhea + 4) - (short)U16(data, hhea + 6);
        if (lineHeight <= 0) return null;
        var metricCount = U16(data, hhea + 34);

        var subtable = -1;
        var encodingCount = U16(data, cmap + 2);
        for (var i = 0; i < encodingCount; i++)
        {
            var record = cmap + 4 + i * 8;
            if (U16(data, record) == 3 && U16(data, record + 2) == 1) subtable = cmap + (int)U32(data, record + 4);
        }
        if (subtable < 0 || U16(data, subtable) != 4) return null;

        var advances = new Dictionary<int, int>();
        var segments = U16(data, subtable + 6) / 2;
        var ends = subtable + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            var delta = (short)U16(data, deltas + 2 * s);
            var rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(data, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) advances[c] = U16(data, hmtx + 4 * Math.Min(glyph, metricCount - 1));
            }
        }
        return new Face(advances, lineHeight);
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
