using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Market;

/// <summary>
/// A small painter for the pictures the market draws in code: shapes filled one over another in
/// pixel coordinates with y up (row 0 at the bottom, as textures are laid out), edges smoothed.
/// </summary>
public sealed class PictureCanvas
{
    private readonly Color[] pixels;

    public PictureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints every pixel where <paramref name="coverage"/> (0..1 at the pixel's centre) is above 0, blended by it.</summary>
    public void Fill(int x0, int y0, int x1, int y1, Func<float, float, float> coverage, Func<float, float, Color> colour)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width - 1, x1);
        y1 = Math.Min(Height - 1, y1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var a = Math.Clamp(coverage(px, py), 0f, 1f);
                if (a <= 0f) continue;
                var c = colour(px, py);
                ref var dst = ref pixels[y * Width + x];
                var alpha = a * c.A;
                dst = new Color(dst.R + (c.R - dst.R) * alpha, dst.G + (c.G - dst.G) * alpha, dst.B + (c.B - dst.B) * alpha,
                    dst.A + (1f - dst.A) * alpha);
            }
    }

    public void Everywhere(Func<float, float, Color> colour) => Fill(0, 0, Width - 1, Height - 1, (_, _) => 1f, colour);

    public void Rect(float x0, float y0, float x1, float y1, Color colour) =>
        Fill((int)x0, (int)y0, (int)x1 + 1, (int)y1 + 1,
            (x, y) => Edge(MathF.Min(MathF.Min(x - x0, x1 - x), MathF.Min(y - y0, y1 - y))), (_, _) => colour);

    public void Ellipse(float cx, float cy, float rx, float ry, Color colour) =>
        Fill((int)(cx - rx), (int)(cy - ry), (int)(cx + rx) + 1, (int)(cy + ry) + 1, (x, y) =>
        {
            var d = MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry));
            return Edge((1f - d) * MathF.Min(rx, ry));
        }, (_, _) => colour);

    public void Circle(float cx, float cy, float r, Color colour) => Ellipse(cx, cy, r, r, colour);

    /// <summary>A filled triangle, corners in any order.</summary>
    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color colour)
    {
        var sign = MathF.Sign((bx - ax) * (cy - ay) - (by - ay) * (cx - ax));
        float Side(float x, float y, float px, float py, float qx, float qy)
        {
            var len = MathF.Max(1e-3f, MathF.Sqrt((qx - px) * (qx - px) + (qy - py) * (qy - py)));
            return sign * ((qx - px) * (y - py) - (qy - py) * (x - px)) / len;
        }
        Fill((int)MathF.Min(ax, MathF.Min(bx, cx)), (int)MathF.Min(ay, MathF.Min(by, cy)),
            (int)MathF.Max(ax, MathF.Max(bx, cx)) + 1, (int)MathF.Max(ay, MathF.Max(by, cy)) + 1,
            (x, y) => Edge(MathF.Min(Side(x, y, ax, ay, bx, by), MathF.Min(Side(x, y, bx, by, cx, cy), Side(x, y, cx, cy, ax, ay)))),
            (_, _) => colour);
    }

    /// <summary>Everything below the curve <paramref name="top"/>(x), down to <paramref name="bottom"/>.</summary>
    public void Below(Func<float, float> top, float bottom, Func<float, float, Color> colour) =>
        Fill(0, (int)bottom, Width - 1, Height - 1, (x, y) => Edge(MathF.Min(top(x) - y, y - bottom + 1f)), colour);

    public Texture ToTexture(string name)
    {
        var texture = new Texture(Width, Height, name) { Repeat = false };
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                texture.SetPixel(x, y, pixels[y * Width + x]);
        texture.Apply();
        return texture;
    }

    /// <summary>Coverage from a signed distance in pixels: one pixel of soft edge.</summary>
    private static float Edge(float distance) => Math.Clamp(distance + 0.5f, 0f, 1f);
}
