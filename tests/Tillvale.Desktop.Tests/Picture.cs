using Microsoft.Data.Sqlite;
using StbImageSharp;

namespace Tillvale.Desktop.Tests;

/// <summary>A screenshot the game wrote, as RGB pixels from the top-left, with the checks the window tests make.</summary>
internal sealed class Picture(int width, int height, byte[] rgb)
{
    private const float Tolerance = 0.08f;
    private const int ChannelDifference = 30;

    private byte[] Pixels => rgb;

    public int Width => width;
    public int Height => height;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>The pixel at (x, y) from the top-left, as 0..1 channels.</summary>
    public (float R, float G, float B) At(int x, int y)
    {
        var i = (y * width + x) * 3;
        return (rgb[i] / 255f, rgb[i + 1] / 255f, rgb[i + 2] / 255f);
    }

    /// <summary>Whether the pixel at (x, y) from the top-left is within a small distance of the colour.</summary>
    public bool Near(int x, int y, float r, float g, float b)
    {
        var i = (y * width + x) * 3;
        return MathF.Abs(rgb[i] / 255f - r) < Tolerance && MathF.Abs(rgb[i + 1] / 255f - g) < Tolerance && MathF.Abs(rgb[i + 2] / 255f - b) < Tolerance;
    }

    /// <summary>Whether the pixel at (x, y) from the top-left passes a test of its red, green and blue in 0..1.</summary>
    public bool Is(int x, int y, Func<float, float, float, bool> test)
    {
        var i = (y * width + x) * 3;
        return test(rgb[i] / 255f, rgb[i + 1] / 255f, rgb[i + 2] / 255f);
    }

    /// <summary>The mean colour of the square of pixels within <paramref name="radius"/> of (x, y), from the top-left.</summary>
    public (float R, float G, float B) Mean(int x, int y, int radius)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++, n++)
            {
                var i = (Math.Clamp(y + dy, 0, height - 1) * width + Math.Clamp(x + dx, 0, width - 1)) * 3;
                r += rgb[i] / 255f;
                g += rgb[i + 1] / 255f;
                b += rgb[i + 2] / 255f;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>Distinct colours among a sample of the pixels: a blank or flat screen has very few.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < width * height * 3; i += 3 * 7) seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>The share of pixels that differ clearly from the same pixels of <paramref name="other"/>.</summary>
    public double FractionDifferentFrom(Picture other)
    {
        var differing = 0;
        for (var i = 0; i < width * height * 3; i += 3)
            if (Math.Abs(rgb[i] - other.Pixels[i]) + Math.Abs(rgb[i + 1] - other.Pixels[i + 1]) + Math.Abs(rgb[i + 2] - other.Pixels[i + 2]) > ChannelDifference) differing++;
        return differing / (double)(width * height);
    }
}

/// <summary>Reads a save the game left on disk, with its own read-only connection.</summary>
internal static class SaveFile
{
    public static Dictionary<string, object> ReadAll(string dataFolder)
    {
        using var save = new SqliteConnection($"Data Source={Path.Combine(dataFolder, "prefs.db")};Mode=ReadOnly;Pooling=False");
        save.Open();
        using var query = save.CreateCommand();
        query.CommandText = "SELECT key, value FROM prefs";
        using var rows = query.ExecuteReader();
        var keys = new Dictionary<string, object>();
        while (rows.Read()) keys[rows.GetString(0)] = rows.GetValue(1);
        return keys;
    }
}
