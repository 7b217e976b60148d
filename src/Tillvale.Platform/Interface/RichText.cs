using System.Text;
using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>A piece of text in one colour and weight.</summary>
public readonly record struct TextSpan(string Text, Color Color, bool Bold);

/// <summary>
/// Reads the colour and weight tags of interface texts: <c>&lt;color=lime&gt;</c>, <c>&lt;color="#ff8800"&gt;</c>,
/// <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c>. Tags nest; a tag that cannot be read
/// (an unknown name or colour) stays in the text as it is written, and an unmatched closing tag is dropped.
/// </summary>
public static class RichText
{
    /// <summary>
    /// The text as spans. With <paramref name="themeTones"/>, a colour name the theme has a tone of is drawn in
    /// that tone (<see cref="Theme.ToneOf"/>) rather than its pure value, so it reads where the text stands.
    /// </summary>
    public static List<TextSpan> Parse(string text, Color baseColor, bool baseBold = false, bool themeTones = false)
    {
        var spans = new List<TextSpan>();
        var colors = new Stack<Color>();
        var boldDepth = 0;
        var pending = new StringBuilder();

        void Flush()
        {
            if (pending.Length == 0) return;
            var span = new TextSpan(pending.ToString(), colors.Count > 0 ? colors.Peek() : baseColor, baseBold || boldDepth > 0);
            pending.Clear();
            if (spans.Count > 0 && spans[^1].Color == span.Color && spans[^1].Bold == span.Bold)
                spans[^1] = span with { Text = spans[^1].Text + span.Text };
            else spans.Add(span);
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), themeTones ? baseColor : null, out var tag, out var color))
                {
                    Flush();
                    switch (tag)
                    {
                        case Tag.ColorOpen: colors.Push(color); break;
                        case Tag.ColorClose: if (colors.Count > 0) colors.Pop(); break;
                        case Tag.BoldOpen: boldDepth++; break;
                        case Tag.BoldClose: if (boldDepth > 0) boldDepth--; break;
                    }
                    i = close + 1;
                    continue;
                }
            }
            pending.Append(text[i]);
            i++;
        }
        Flush();
        return spans;
    }

    /// <summary>The text without its readable tags.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White).Select(s => s.Text));

    private enum Tag { ColorOpen, ColorClose, BoldOpen, BoldClose }

    private static bool TryTag(ReadOnlySpan<char> body, Color? tonesFor, out Tag tag, out Color color)
    {
        color = default;
        tag = default;
        var trimmed = body.Trim();
        if (trimmed.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ColorClose; return true; }
        if (trimmed.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldOpen; return true; }
        if (trimmed.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldClose; return true; }
        const string colorPrefix = "color=";
        if (trimmed.StartsWith(colorPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var value = trimmed[colorPrefix.Length..].ToString();
            if (!Color.TryParse(value, out color)) return false;
            if (tonesFor is { } text && Theme.ToneOf(value, text) is { } tone) color = tone;
            tag = Tag.ColorOpen;
            return true;
        }
        return false;
    }
}
