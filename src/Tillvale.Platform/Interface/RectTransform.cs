using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// Where an interface object sits inside its parent. Anchors are fractions of the parent's rectangle
/// (0, 0 top-left, 1, 1 bottom-right); when both anchors meet the object has a fixed size, when they
/// differ it stretches with the parent. The pivot is the point of the object (as a fraction of its own
/// size) that <see cref="AnchoredPosition"/> places relative to the anchors. Positions and sizes are in
/// reference units of a 1280 × 720 screen and scale with the window; y grows downwards.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;

    /// <summary>The size, or with stretched anchors what is added to the stretched span (negative shrinks it).</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Where the last layout pass put the object, in screen pixels (top-left origin).</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The scale from reference units to pixels at the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Fixed size with anchor and pivot at the same point of parent and object, e.g. (1, 0) for top-right.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, leaving the given margins on each side.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>The rectangle this transform takes inside <paramref name="parent"/> at <paramref name="scale"/> pixels per unit.</summary>
    public Rect Compute(Rect parent, float scale)
    {
        var anchorLow = parent.Position + parent.Size * AnchorMin;
        var anchorHigh = parent.Position + parent.Size * AnchorMax;
        var size = anchorHigh - anchorLow + SizeDelta * scale;
        var pivotPoint = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition * scale;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Lays the whole interface out now, so <see cref="ScreenRect"/> reflects changes made this frame.</summary>
    public void ForceLayout() => Ui.ForceLayout(Engine);
}
