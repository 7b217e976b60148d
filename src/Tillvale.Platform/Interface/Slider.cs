using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a filled track, set by code
/// or by pressing and dragging. Every change of the value, by code or by hand, calls
/// <see cref="OnValueChanged"/> once; setting the value it already has calls nothing. A slider that is not
/// interactable is a plain bar (progress, fuel, condition).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public Color TrackColor = Theme.PaperShade;
    public Color FillColor = Theme.Accent;
    public Color HandleColor = Color.White;

    /// <summary>Draws the round handle at the end of the fill; bars usually go without.</summary>
    public bool ShowHandle = true;

    public InterfaceEvent<float> OnValueChanged = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A bar without a handle only shows a value, so it never looks switched off.</summary>
    public override bool LooksDisabled => ShowHandle && !IsInteractable();

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        SetFromPointer(pointer);
    }

    public void OnDrag(PointerEvent pointer) => SetFromPointer(pointer);

    protected internal override void Emit(DrawContext context)
    {
        var rect = ScreenRect;
        var scale = context.Scale;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var thickness = MathF.Min(Theme.SliderTrackHeight * scale, vertical ? rect.Width : rect.Height);
        var track = vertical
            ? new Rect(rect.Center.X - thickness / 2f, rect.Y, thickness, rect.Height)
            : new Rect(rect.X, rect.Center.Y - thickness / 2f, rect.Width, thickness);
        var radius = thickness / 2f;
        context.Rect(track, TrackColor, radius);
        var t = Math.Clamp(NormalizedValue, 0f, 1f);
        // A range either side of zero (steering, forward and reverse) fills from zero to the value, so at rest it shows nothing.
        var zero = MinValue < 0f && MaxValue > 0f ? -MinValue / (MaxValue - MinValue) : 0f;
        var (lo, hi) = (MathF.Min(zero, t), MathF.Max(zero, t));
        var fill = Direction switch
        {
            SliderDirection.LeftToRight => track with { X = track.X + track.Width * lo, Width = track.Width * (hi - lo) },
            SliderDirection.RightToLeft => track with { X = track.XMax - track.Width * hi, Width = track.Width * (hi - lo) },
            SliderDirection.BottomToTop => track with { Y = track.YMax - track.Height * hi, Height = track.Height * (hi - lo) },
            _ => track with { Y = track.Y + track.Height * lo, Height = track.Height * (hi - lo) },
        };
        var fillColor = LooksDisabled ? Color.Lerp(FillColor, Theme.DisabledFill, 0.5f) : FillColor;
        if (hi > lo) context.Rect(fill, fillColor, MathF.Min(radius, MathF.Min(fill.Width, fill.Height) / 2f));
        if (!ShowHandle) return;
        var end = Direction switch
        {
            SliderDirection.LeftToRight => new Vector2(track.X + track.Width * t, track.Center.Y),
            SliderDirection.RightToLeft => new Vector2(track.XMax - track.Width * t, track.Center.Y),
            SliderDirection.BottomToTop => new Vector2(track.Center.X, track.YMax - track.Height * t),
            _ => new Vector2(track.Center.X, track.Y + track.Height * t),
        };
        var handle = Theme.SliderHandleRadius * scale;
        context.Circle(end + new Vector2(0f, scale * 1.5f), handle + scale, Theme.Shadow);
        context.Circle(end, handle, State == SelectionState.Pressed ? Theme.PaperShade : HandleColor);
        context.Circle(end, handle, fillColor, handle - Theme.BorderWidth * 1.5f * scale);
    }

    private void SetFromPointer(PointerEvent pointer)
    {
        if (!IsInteractable()) return;
        var rect = ScreenRect;
        var p = pointer.InterfacePosition;
        NormalizedValue = Direction switch
        {
            SliderDirection.LeftToRight => (p.X - rect.X) / MathF.Max(1f, rect.Width),
            SliderDirection.RightToLeft => (rect.XMax - p.X) / MathF.Max(1f, rect.Width),
            SliderDirection.BottomToTop => (rect.YMax - p.Y) / MathF.Max(1f, rect.Height),
            _ => (p.Y - rect.Y) / MathF.Max(1f, rect.Height),
        };
    }

    private void Set(float newValue, bool notify)
    {
        var low = MathF.Min(MinValue, MaxValue);
        var high = MathF.Max(MinValue, MaxValue);
        newValue = Math.Clamp(newValue, low, high);
        if (WholeNumbers) newValue = MathF.Round(newValue);
        if (newValue == value) return;
        value = newValue;
        if (notify && SceneObject.IsAlive) OnValueChanged.Invoke(value, Engine.Log);
    }
}
