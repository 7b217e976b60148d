using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>One step of drawing the interface; a frame's commands are drawn in order, later ones on top.</summary>
public abstract record DrawCommand;

/// <summary>A filled rectangle with rounded corners and an optional border drawn inside its edge.</summary>
public sealed record RectCommand(Rect Rect, Color Fill, float Radius, float BorderWidth, Color BorderColor) : DrawCommand;

/// <summary>A filled circle, or a ring when <paramref name="InnerRadius"/> is above 0.</summary>
public sealed record CircleCommand(Vector2 Center, float Radius, float InnerRadius, Color Color) : DrawCommand;

/// <summary>A picture stretched over <paramref name="Rect"/>, tinted; <paramref name="Source"/> is a 0..1 part of it (top-left origin).</summary>
public sealed record ImageCommand(Rect Rect, ITexture Texture, Color Tint, Rect Source, bool AlphaBlend) : DrawCommand;

/// <summary>Laid-out text: each run is drawn with its top-left at its position; text outside <paramref name="Clip"/> is hidden.</summary>
public sealed record TextCommand(Rect Clip, float FontSize, IReadOnlyList<TextRun> Runs) : DrawCommand;

/// <summary>One piece of a line of text in one colour and weight; <paramref name="Position"/> is its top-left in pixels.</summary>
public readonly record struct TextRun(Vector2 Position, string Text, Color Color, bool Bold, float Width);

/// <summary>Starts clipping later commands to <paramref name="Rect"/> (already intersected with any outer clip).</summary>
public sealed record PushClipCommand(Rect Rect) : DrawCommand;

/// <summary>Ends the innermost clip.</summary>
public sealed record PopClipCommand : DrawCommand
{
    internal static readonly PopClipCommand Instance = new();
}

/// <summary>
/// The commands of one frame of the interface, in painter's order. A list refilled each frame can reuse
/// the commands of the list it was filled from the frame before: where a command at the same place
/// would come out equal, the old one is taken again, so a steady interface makes no new commands.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();
    private readonly List<TextKey> textKeys = new();
    private readonly Stack<Rect> clips = new();
    private DrawList? previous;

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public void Add(DrawCommand command) => Add(command, default);

    public void AddRange(IEnumerable<DrawCommand> more)
    {
        foreach (var command in more) Add(command);
    }

    public void PushClip(Rect rect)
    {
        var clip = CurrentClip is { } outer ? outer.Intersect(rect) : rect;
        clips.Push(clip);
        Add(Reusable<PushClipCommand>() is { } old && old.Rect == clip ? old : new PushClipCommand(clip));
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Add(PopClipCommand.Instance);
    }

    /// <summary>Every text run of the list, joined: handy for finding what a screen says.</summary>
    public IEnumerable<string> Texts() => commands.OfType<TextCommand>().Select(t => string.Concat(t.Runs.Select(r => r.Text)));

    /// <summary>Adds every command of <paramref name="other"/>, in order.</summary>
    internal void AddAll(DrawList other)
    {
        foreach (var command in other.commands) Add(command);
    }

    /// <summary>Empties the list for a new frame; commands equal to those of <paramref name="previousFrame"/> at the same place are reused.</summary>
    internal void Restart(DrawList? previousFrame)
    {
        commands.Clear();
        textKeys.Clear();
        clips.Clear();
        previous = ReferenceEquals(previousFrame, this) ? null : previousFrame;
    }

    internal void AddRect(Rect rect, Color fill, float radius, float borderWidth, Color borderColor) =>
        Add(Reusable<RectCommand>() is { } old && old.Rect == rect && old.Fill == fill && old.Radius == radius &&
            old.BorderWidth == borderWidth && old.BorderColor == borderColor
            ? old
            : new RectCommand(rect, fill, radius, borderWidth, borderColor));

    internal void AddCircle(Vector2 center, float radius, float innerRadius, Color color) =>
        Add(Reusable<CircleCommand>() is { } old && old.Center == center && old.Radius == radius && old.InnerRadius == innerRadius && old.Color == color
            ? old
            : new CircleCommand(center, radius, innerRadius, color));

    internal void AddImage(Rect rect, ITexture texture, Color tint, Rect source, bool alphaBlend) =>
        Add(Reusable<ImageCommand>() is { } old && old.Rect == rect && ReferenceEquals(old.Texture, texture) && old.Tint == tint &&
            old.Source == source && old.AlphaBlend == alphaBlend
            ? old
            : new ImageCommand(rect, texture, tint, source, alphaBlend));

    /// <summary>Lays out and adds one text in one colour (its tags read when <paramref name="rich"/>), or the same text of the frame before.</summary>
    internal void AddText(string text, bool rich, Rect rect, float fontSize, Color color, bool bold, TextAnchor anchor, bool wrap, ITextMeasurer measurer)
    {
        if (text.Length == 0) return;
        var key = new TextKey(text, rich, color, bold, anchor, wrap, measurer);
        if (Reusable<TextCommand>() is { } old && old.Clip == rect && old.FontSize == fontSize && previous!.textKeys[commands.Count] == key)
        {
            Add(old, key);
            return;
        }
        var spans = rich ? RichText.Parse(text, color, bold, themeTones: true) : [new TextSpan(text, color, bold)];
        if (spans.Count == 0) return;
        var command = TextLayout.Layout(spans, rect, fontSize, anchor, wrap, measurer);
        if (command.Runs.Count > 0) Add(command, key);
    }

    private void Add(DrawCommand command, TextKey key)
    {
        commands.Add(command);
        textKeys.Add(key);
    }

    /// <summary>The command the previous frame had where the next one goes, when it is a <typeparamref name="T"/>.</summary>
    private T? Reusable<T>() where T : DrawCommand =>
        previous is { } p && commands.Count < p.commands.Count ? p.commands[commands.Count] as T : null;

    /// <summary>What a plain or tagged text was made from, beside its rectangle and size.</summary>
    private readonly record struct TextKey(string? Text, bool Rich, Color Color, bool Bold, TextAnchor Anchor, bool Wrap, ITextMeasurer? Measurer);
}
