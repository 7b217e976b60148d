/*
 * Turns styled spans into positioned runs for drawing, and tells how much room text needs, using
 * one shared line breaker so that measuring and drawing agree on the lines. BreakLines cuts each
 * span into tokens, measures them and fills lines greedily; Layout then aligns those lines in the
 * rectangle by the anchor. Nothing is kept between calls, but the local functions in BreakLines
 * share its line list, running width and wrap flag.
 */
using System.Numerics;
using System.Text;

namespace Tillvale.Platform.Interface;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Breaks styled text into lines that fit a width and places them in a rectangle.</summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>Lays the spans out in <paramref name="rect"/>; the command clips to the rectangle.</summary>
    public static TextCommand Layout(IReadOnlyList<TextSpan> spans, Rect rect, float fontSize, TextAnchor anchor, bool wrap, ITextMeasurer measurer)
    {
        // Without wrapping the limit is infinite, so only line breaks in the text start a new
        // line.
        var lines = BreakLines(spans, wrap ? rect.Width : float.PositiveInfinity, fontSize, measurer);
        var lineHeight = fontSize * LineSpacing;
        var height = lines.Count * lineHeight;
        // Relies on the enum's order, three columns to a row: MiddleRight is 5, so column 5 % 3 =
        // 2 (right) and row 5 / 3 = 1 (middle).
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - height) / 2f,
            _ => rect.YMax - height,
        };
        var runs = new List<TextRun>();
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var width = line.Sum(p => p.Width);
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.XMax - width,
            };
            // Splits the spare line height above and below the text: at size 16 a line is 20 high,
            // so the text starts 2 below its top.
            var y = top + l * lineHeight + (lineHeight - fontSize) / 2f;
            foreach (var piece in line)
            {
                // Only the drawn position is rounded; x itself stays exact, so rounding errors do
                // not add up along the line.
                runs.Add(new TextRun(new Vector2(MathF.Round(x), MathF.Round(y)), piece.Text, piece.Span.Color, piece.Span.Bold, piece.Width));
                x += piece.Width;
            }
        }
        return new TextCommand(rect, fontSize, runs);
    }

    /// <summary>The height the text needs when wrapped to <paramref name="width"/>.</summary>
    public static float PreferredHeight(IReadOnlyList<TextSpan> spans, float width, float fontSize, bool wrap, ITextMeasurer measurer) =>
        BreakLines(spans, wrap ? width : float.PositiveInfinity, fontSize, measurer).Count * fontSize * LineSpacing;

    /// <summary>The width of the widest line without wrapping.</summary>
    public static float PreferredWidth(IReadOnlyList<TextSpan> spans, float fontSize, ITextMeasurer measurer) =>
        BreakLines(spans, float.PositiveInfinity, fontSize, measurer).Select(l => l.Sum(p => p.Width)).DefaultIfEmpty(0f).Max();

    private readonly record struct Piece(string Text, TextSpan Span, float Width);

    /// <summary>
    /// The result starts with one empty line, so empty text still has the height of one line.
    /// </summary>
    private static List<List<Piece>> BreakLines(IReadOnlyList<TextSpan> spans, float maxWidth, float fontSize, ITextMeasurer measurer)
    {
        var lines = new List<List<Piece>> { new() };
        var lineWidth = 0f;
        // True while the current line began by wrapping; after a line break or at the start of the
        // text it is false, and leading spaces are kept as indentation.
        var wrapped = false;

        void NewLine(bool byWrap)
        {
            TrimTrailingSpace(lines[^1], measurer, fontSize);
            lines.Add(new List<Piece>());
            lineWidth = 0f;
            wrapped = byWrap;
        }

        void Append(string text, TextSpan span, float width)
        {
            var line = lines[^1];
            // Neighbouring text with an equal span joins the previous piece, so a line of one
            // style becomes a single run.
            if (line.Count > 0 && line[^1].Span == span)
                line[^1] = new Piece(line[^1].Text + text, span, line[^1].Width + width);
            else line.Add(new Piece(text, span, width));
            lineWidth += width;
        }

        foreach (var span in spans)
        {
            foreach (var token in Tokens(span.Text))
            {
                if (token == "\n")
                {
                    NewLine(byWrap: false);
                    continue;
                }
                var width = measurer.Measure(token, fontSize, span.Bold);
                var isSpace = token[0] == ' ';
                // Spaces go in without a width check and may pass the limit; the next word then
                // wraps and NewLine trims them.
                if (isSpace)
                {
                    // Spaces that a wrap carried to the start of a line are dropped.
                    if (lines[^1].Count > 0 || !wrapped) Append(token, span, width);
                    continue;
                }
                // The lineWidth test keeps a word too wide for an empty line from leaving a blank
                // line above it.
                if (lineWidth + width > maxWidth && lineWidth > 0f) NewLine(byWrap: true);
                if (width > maxWidth)
                {
                    // A word longer than the whole line is broken between characters.
                    foreach (var chunk in Chunks(token, maxWidth - lineWidth, maxWidth, fontSize, span.Bold, measurer))
                    {
                        if (chunk.StartsLine && lineWidth > 0f) NewLine(byWrap: true);
                        Append(chunk.Text, span, measurer.Measure(chunk.Text, fontSize, span.Bold));
                    }
                    continue;
                }
                Append(token, span, width);
            }
        }
        TrimTrailingSpace(lines[^1], measurer, fontSize);
        return lines;
    }

    /// <summary>
    /// Runs as a line ends, so trailing spaces do not shift centred or right-aligned text. A piece
    /// of nothing but spaces is removed, though its line stays.
    /// </summary>
    private static void TrimTrailingSpace(List<Piece> line, ITextMeasurer measurer, float fontSize)
    {
        if (line.Count == 0) return;
        var last = line[^1];
        var trimmed = last.Text.TrimEnd(' ');
        if (trimmed.Length == last.Text.Length) return;
        if (trimmed.Length == 0) line.RemoveAt(line.Count - 1);
        else line[^1] = last with { Text = trimmed, Width = measurer.Measure(trimmed, fontSize, last.Span.Bold) };
    }

    /// <summary>Words, runs of spaces and line breaks, in order.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var current = new StringBuilder();
        var inSpace = false;
        foreach (var c in text)
        {
            // Dropping the carriage return makes a Windows line ending count as one break.
            if (c == '\r') continue;
            if (c == '\n')
            {
                if (current.Length > 0) yield return current.ToString();
                current.Clear();
                yield return "\n";
                continue;
            }
            var space = c == ' ';
            if (current.Length > 0 && space != inSpace)
            {
                yield return current.ToString();
                current.Clear();
            }
            inSpace = space;
            current.Append(c);
        }
        if (current.Length > 0) yield return current.ToString();
    }

    /// <summary>
    /// Grows a chunk until one more character would pass the room, then starts the next with that
    /// character. A single character is accepted even when too wide, so narrow widths still make
    /// progress. With 10-pixel characters and 25 pixels of room, a five-character word gives chunks
    /// of 2, 2 and 1, the last two marked StartsLine.
    /// </summary>
    private static IEnumerable<(string Text, bool StartsLine)> Chunks(string word, float firstRoom, float maxWidth, float fontSize, bool bold, ITextMeasurer measurer)
    {
        var room = firstRoom;
        var start = 0;
        var startsLine = false;
        for (var end = 1; end <= word.Length; end++)
        {
            if (measurer.Measure(word[start..end], fontSize, bold) <= room || end - start == 1) continue;
            yield return (word[start..(end - 1)], startsLine);
            start = end - 1;
            room = maxWidth;
            startsLine = true;
        }
        yield return (word[start..], startsLine);
    }
}
