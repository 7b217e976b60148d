using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A window onto <see cref="Content"/> (a child, usually a list that fits its content): what overflows is
/// clipped, and the mouse wheel or a drag scrolls it. A thin bar shows where the view is.
/// </summary>
public sealed class ScrollView : Widget, IScrollHandler, IDragHandler
{
    public RectTransform? Content;
    public bool Vertical = true;
    public bool Horizontal;

    /// <summary>How far the content is scrolled, in reference units (positive: towards its end).</summary>
    public Vector2 ScrollOffset;

    public float ScrollStep = Theme.ScrollStep;
    public Color ScrollbarColor = Theme.InkSoft.WithAlpha(0.5f);

    private Vector2 overflow;

    /// <summary>How far the content reaches beyond the view, in reference units (0 when it fits).</summary>
    public Vector2 Overflow => overflow;

    public void OnScroll(PointerEvent pointer)
    {
        var step = pointer.ScrollDelta * ScrollStep;
        if (Vertical) ScrollOffset.Y -= step;
        else if (Horizontal) ScrollOffset.X -= step;
        Clamp();
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (!pointer.Dragging) return;
        var scale = RectTransform.Scale;
        if (Vertical) ScrollOffset.Y += pointer.Delta.Y / scale;
        if (Horizontal) ScrollOffset.X -= pointer.Delta.X / scale;
        Clamp();
    }

    /// <summary>Scrolls so the content's start (0) or end (1) shows.</summary>
    public void ScrollTo(float fraction)
    {
        ScrollOffset = overflow * Math.Clamp(fraction, 0f, 1f);
        Clamp();
    }

    /// <summary>Places the content's rectangle: measures its overflow, keeps the offset within it and shifts it.</summary>
    internal Rect Scroll(Rect content, Rect view, float scale)
    {
        overflow = new Vector2(
            Horizontal ? MathF.Max(0f, (content.Width - view.Width) / scale) : 0f,
            Vertical ? MathF.Max(0f, (content.Height - view.Height) / scale) : 0f);
        Clamp();
        return content.Offset(-ScrollOffset * scale);
    }

    protected internal override void EmitAfterChildren(DrawContext context)
    {
        if (Content is null || overflow.Y <= 0f) return;
        var view = ScreenRect;
        var scale = context.Scale;
        var contentHeight = view.Height + overflow.Y * scale;
        var barHeight = MathF.Max(view.Height * view.Height / contentHeight, Theme.ButtonHeight * scale);
        var travel = view.Height - barHeight;
        var y = view.Y + travel * (ScrollOffset.Y / overflow.Y);
        var width = Theme.ScrollbarWidth * scale;
        context.Rect(new Rect(view.XMax - width - Theme.SpaceXs * scale, y, width, barHeight), ScrollbarColor, width / 2f);
    }

    private void Clamp() => ScrollOffset = Vector2.Clamp(ScrollOffset, Vector2.Zero, overflow);
}
