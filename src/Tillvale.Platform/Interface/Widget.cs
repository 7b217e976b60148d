using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A visible or touchable part of the interface on an object with a <see cref="RectTransform"/>.
/// Widgets draw in the order of the hierarchy (later siblings on top) and the topmost one under a pointer
/// that takes pointers receives it; its object and its parents' objects get the pointer's events.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether pointers stop at this widget (and reach the handlers on it and its parents).</summary>
    public bool RaycastTarget = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Where the last layout pass put the widget, in screen pixels.</summary>
    public Rect ScreenRect => RectTransform.ScreenRect;

    /// <summary>Whether a pointer at <paramref name="point"/> (interface pixels) is on this widget.</summary>
    public virtual bool Contains(Vector2 point) => ScreenRect.Contains(point);

    /// <summary>Adds what the widget looks like, drawn before its children.</summary>
    protected internal virtual void Emit(DrawContext context) { }

    /// <summary>Adds what is drawn over the widget's children (a scroll bar, a caret).</summary>
    protected internal virtual void EmitAfterChildren(DrawContext context) { }

    private protected InterfaceSystem System => InterfaceSystem.Of(Engine);
}

/// <summary>A widget that draws in one colour (which a selectable control may replace with its state's colour).</summary>
public abstract class Graphic : Widget
{
    public Color Color = Color.White;

    /// <summary>The control whose state colours this graphic shows, set by <see cref="Selectable.TargetGraphic"/>.</summary>
    internal Selectable? TintedBy;

    /// <summary>The colour to draw with now.</summary>
    public Color CurrentColor => TintedBy is { IsDestroyed: false } s && s.TargetGraphic == this ? s.CurrentColor : Color;
}

/// <summary>What a widget draws into, with the group transparency and the scale in force.</summary>
public sealed class DrawContext
{
    internal DrawContext(DrawList list, ITextMeasurer measurer, Engine engine)
    {
        List = list;
        Measurer = measurer;
        Engine = engine;
    }

    public DrawList List { get; internal set; }
    public ITextMeasurer Measurer { get; internal set; }
    public Engine Engine { get; }

    /// <summary>Product of the transparencies of the groups around the widget being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; internal set; } = 1f;

    public Color Fade(Color color) => color.WithAlpha(color.A * Alpha);

    public void Rect(Rect rect, Color fill, float radius = 0f, float borderWidth = 0f, Color borderColor = default)
    {
        var faded = Fade(fill);
        var fadedBorder = Fade(borderColor);
        if (faded.A <= 0f && (borderWidth <= 0f || fadedBorder.A <= 0f)) return;
        List.AddRect(rect, faded, radius, borderWidth, fadedBorder);
    }

    public void Circle(Vector2 center, float radius, Color color, float innerRadius = 0f)
    {
        var faded = Fade(color);
        if (faded.A > 0f) List.AddCircle(center, radius, innerRadius, faded);
    }

    public void Image(Rect rect, ITexture texture, Color tint, Rect? source = null, bool alphaBlend = true) =>
        List.AddImage(rect, texture, Fade(tint), source ?? new Rect(0, 0, 1, 1), alphaBlend);

    /// <summary>Lays out and adds styled text; <paramref name="fontSize"/> is in pixels.</summary>
    public void Text(IReadOnlyList<TextSpan> spans, Rect rect, float fontSize, TextAnchor anchor, bool wrap)
    {
        if (spans.Count == 0) return;
        var command = Faded(TextLayout.Layout(spans, rect, fontSize, anchor, wrap, Measurer));
        if (command.Runs.Count > 0) List.Add(command);
    }

    /// <summary>Plain text in one colour; <paramref name="fontSize"/> is in pixels.</summary>
    public void Text(string text, Rect rect, float fontSize, Color color, TextAnchor anchor, bool bold = false, bool wrap = false) =>
        List.AddText(text, rich: false, rect, fontSize, Fade(color), bold, anchor, wrap, Measurer);

    /// <summary>The command with its runs faded by the group transparency in force.</summary>
    internal TextCommand Faded(TextCommand command)
    {
        if (Alpha >= 1f) return command;
        var runs = new List<TextRun>(command.Runs.Count);
        foreach (var run in command.Runs) runs.Add(run with { Color = Fade(run.Color) });
        return command with { Runs = runs };
    }
}
