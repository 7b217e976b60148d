using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>
/// Sizes the panel it sits on, and the scrolling list in it, to the list's rows: a heading alone when
/// the list is empty, one row's height more per row, up to <see cref="maxRows"/>; beyond that the list scrolls.
/// </summary>
public sealed class ListPanelFit : Component
{
    public RectTransform? view;
    public ListLayout? content;

    /// <summary>Reference units above the list (the heading) and below it when it has rows.</summary>
    public float top;
    public float bottom;
    public float rowHeight;
    public int maxRows = 4;

    protected override void LateUpdate()
    {
        if (view is null || content is null || GetComponent<RectTransform>() is not { } panel) return;
        var rows = 0;
        foreach (var child in content.Transform.Children)
            if (child.SceneObject.ActiveSelf) rows++;
        var shown = Math.Min(rows, maxRows);
        var list = shown * rowHeight + Math.Max(0, shown - 1) * content.Spacing;
        view.SizeDelta = new Vector2(view.SizeDelta.X, list);
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, top + list + (shown > 0 ? bottom : 0f));
    }
}
