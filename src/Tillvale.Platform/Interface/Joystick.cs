/*
 * Turns a press on a round widget into a direction vector of length at most 1. Press and drag both
 * go through Follow, which stores the clamped offset in axes; release and disabling both go
 * through Release, which zeroes it. Emit places the knob from the same vector, so the picture
 * matches the reported values.
 */
using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>
/// The on-screen stick: while a pointer holds it, <see cref="Horizontal"/> and <see cref="Vertical"/> give
/// the knob's offset from the centre in −1..1 (right and up positive); released, both are 0.
/// </summary>
public sealed class Joystick : Widget, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 axes;

    /// <summary>How far the knob travels from the centre, in reference units.</summary>
    public float HandleRange = Theme.JoystickRadius - Theme.JoystickKnobRadius / 2f;

    public Color BaseColor = Theme.Dusk;
    public Color KnobColor = Theme.Paper;

    public bool IsHeld { get; private set; }
    public float Horizontal => axes.X;
    public float Vertical => axes.Y;
    public Vector2 Direction => axes;

    public void OnPointerDown(PointerEvent pointer)
    {
        IsHeld = true;
        Follow(pointer);
    }

    public void OnDrag(PointerEvent pointer)
    {
        // Disabling ends the hold, so a later drag of the same press is ignored until a new press.
        if (IsHeld) Follow(pointer);
    }

    public void OnPointerUp(PointerEvent pointer) => Release();

    public override bool Contains(Vector2 point) =>
        Vector2.Distance(point, ScreenRect.Center) <= MathF.Min(ScreenRect.Width, ScreenRect.Height) / 2f;

    protected override void OnDisable() => Release();

    protected internal override void Emit(DrawContext context)
    {
        var rect = ScreenRect;
        var center = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        var scale = context.Scale;
        context.Circle(center, radius, BaseColor);
        context.Circle(center, radius, Theme.Paper.WithAlpha(0.35f), radius - Theme.BorderWidth * scale);
        // Flips y back, since axes has up positive while the screen's y grows downwards.
        var knob = center + new Vector2(axes.X, -axes.Y) * HandleRange * scale;
        var knobRadius = Theme.JoystickKnobRadius * scale;
        context.Circle(knob + new Vector2(0f, 2f * scale), knobRadius, Theme.Shadow);
        context.Circle(knob, knobRadius, KnobColor);
        context.Circle(knob, knobRadius * 0.45f, IsHeld ? Theme.Accent : Theme.PaperShade);
    }

    private void Follow(PointerEvent pointer)
    {
        // With a HandleRange of 60 at scale 2, a pointer 60 pixels right of centre gives 0.5. The
        // floor prevents division by zero.
        var offset = (pointer.InterfacePosition - ScreenRect.Center) / MathF.Max(1e-3f, HandleRange * RectTransform.Scale);
        // Shorter offsets keep their length, and a zero offset never reaches Normalize, which
        // would return NaN.
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        axes = new Vector2(offset.X, -offset.Y);
    }

    private void Release()
    {
        IsHeld = false;
        axes = Vector2.Zero;
    }
}
