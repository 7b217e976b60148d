using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>Where children sit across a list (left/top, centre, right/bottom) when they are not stretched.</summary>
public enum ListAlignment { Start, Center, End }

/// <summary>
/// Places the active children of its object one after the other (rows made from a template, for
/// instance), each taking its own size along the list from its <see cref="RectTransform.SizeDelta"/>.
/// With <see cref="FitContent"/> the object grows along the list to hold them all, which is what a
/// scrolling list's content wants.
/// </summary>
public abstract class ListLayout : Component
{
    public float Spacing = Theme.SpaceS;
    public float PaddingLeft;
    public float PaddingTop;
    public float PaddingRight;
    public float PaddingBottom;

    /// <summary>Stretches children across the list; otherwise they keep their size, placed by <see cref="ChildAlignment"/>.</summary>
    public bool StretchChildren = true;

    public ListAlignment ChildAlignment = ListAlignment.Start;
    public bool FitContent;

    internal abstract bool Vertical { get; }

    /// <summary>Length along the list that the children and padding need, in reference units.</summary>
    public float ContentLength()
    {
        var total = Vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight;
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject is not { ActiveSelf: true } child || child.GetComponent<RectTransform>() is not { } rect) continue;
            total += MainSize(rect);
            count++;
        }
        return total + Spacing * Math.Max(0, count - 1);
    }

    /// <summary>Adds to <paramref name="into"/> the rectangles of <paramref name="children"/> inside <paramref name="rect"/>, at <paramref name="scale"/>.</summary>
    internal void Arrange(Rect rect, float scale, List<RectTransform> children, List<Rect> into)
    {
        var inner = new Rect(rect.X + PaddingLeft * scale, rect.Y + PaddingTop * scale,
            rect.Width - (PaddingLeft + PaddingRight) * scale, rect.Height - (PaddingTop + PaddingBottom) * scale);
        var along = Vertical ? inner.Y : inner.X;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var main = MainSize(child) * scale;
            var crossRoom = Vertical ? inner.Width : inner.Height;
            var cross = StretchChildren ? crossRoom : (Vertical ? child.SizeDelta.X : child.SizeDelta.Y) * scale;
            var crossStart = (Vertical ? inner.X : inner.Y) + ChildAlignment switch
            {
                ListAlignment.Center => (crossRoom - cross) / 2f,
                ListAlignment.End => crossRoom - cross,
                _ => 0f,
            };
            into.Add(Vertical ? new Rect(crossStart, along, cross, main) : new Rect(along, crossStart, main, cross));
            along += main + Spacing * scale;
        }
    }

    /// <summary>A child's length along the list: a list that fits its content takes its content's length.</summary>
    private float MainSize(RectTransform child)
    {
        if (child.SceneObject.GetComponent<ListLayout>() is { FitContent: true } inner && inner.Vertical == Vertical)
            return inner.ContentLength();
        return Vertical ? child.SizeDelta.Y : child.SizeDelta.X;
    }

    /// <summary>Grows or shrinks <paramref name="rect"/> along the list to the content, keeping the pivot in place.</summary>
    internal Rect FitRect(Rect rect, float scale, Vector2 pivot)
    {
        if (!FitContent) return rect;
        var length = ContentLength() * scale;
        return Vertical
            ? rect with { Y = rect.Y + (rect.Height - length) * pivot.Y, Height = length }
            : rect with { X = rect.X + (rect.Width - length) * pivot.X, Width = length };
    }
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalList : ListLayout
{
    internal override bool Vertical => true;
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalList : ListLayout
{
    internal override bool Vertical => false;
}
