/*
 * Holds a colour as an immutable float value and does the arithmetic and text parsing around it.
 * Channels are never clamped, so products may leave 0..1. Parsing tries the name table first and
 * then hex digits, which are packed into one integer and split into bytes for FromBytes.
 */
using System.Globalization;
using System.Numerics;

namespace Tillvale.Platform.Rendering;

/// <summary>A colour as four floats 0..1: red, green, blue, alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Lime = new(0, 1, 0);
    public static readonly Color LightBlue = new(0.68f, 0.85f, 0.9f);
    public static readonly Color Orange = new(1, 0.65f, 0);

    /// <summary>
    /// Must stay below the colour fields: static initialisers run in textual order, so entries such
    /// as White would otherwise be copied while still all zero. Names ignore case, and "green" and
    /// "yellow" give different values from the Green and Yellow fields.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = White, ["black"] = Black, ["clear"] = Clear, ["grey"] = Grey, ["gray"] = Grey,
        ["red"] = Red, ["green"] = new(0, 0.5f, 0), ["blue"] = Blue, ["yellow"] = new(1, 1, 0),
        ["magenta"] = Magenta, ["cyan"] = Cyan, ["lime"] = Lime, ["lightblue"] = LightBlue,
        ["orange"] = Orange, ["brown"] = new(0.65f, 0.16f, 0.16f), ["purple"] = new(0.5f, 0, 0.5f),
    };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t = 1.5 from extrapolating past b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha along with the colour; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Reads a colour name ("lime", "lightblue") or an HTML code ("#rrggbb", "#rrggbbaa").</summary>
    public static bool TryParse(string text, out Color color)
    {
        text = text.Trim().Trim('"');
        if (Named.TryGetValue(text, out color)) return true;
        // The length includes the '#', so short forms such as "#fff" fail.
        if (text.StartsWith('#') && (text.Length == 7 || text.Length == 9) &&
            uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            // Six digits carry no alpha, so they move up a byte and get an opaque one: "#ff8000"
            // becomes 0xFF8000FF, read below as 255, 128, 0, 255.
            if (text.Length == 7) value = (value << 8) | 0xFF;
            color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
            return true;
        }
        color = default;
        return false;
    }
}
