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
public sealed record PopClipCommand : DrawCommand;

/// <summary>The commands of one frame of the interface, in painter's order.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();
    private readonly Stack<Rect> clips = new();

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public void Add(DrawCommand command) => commands.Add(command);

    public void AddRange(IEnumerable<DrawCommand> more) => commands.AddRange(more);

    public void PushClip(Rect rect)
    {
        var clip = CurrentClip is { } outer ? outer.Intersect(rect) : rect;
        clips.Push(clip);
        commands.Add(new PushClipCommand(clip));
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        commands.Add(new PopClipCommand());
    }

    /// <summary>Every text run of the list, joined: handy for finding what a screen says.</summary>
    public IEnumerable<string> Texts() => commands.OfType<TextCommand>().Select(t => string.Concat(t.Runs.Select(r => r.Text)));
}
