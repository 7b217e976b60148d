using System.Numerics;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A drop-down list: shows the chosen option; a click opens the list of options over everything else,
/// a click on an option chooses it (calling <see cref="OnValueChanged"/> when the choice changes) and a
/// press anywhere else closes the list. A list longer than <see cref="Theme.DropdownMaxVisibleRows"/> scrolls
/// within its popup with the wheel or a drag; a drag does not choose.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private float listScroll;
    private Scroller? scroller;

    public List<string> Options = new();

    /// <summary>Type size in reference units.</summary>
    public float FontSize = Theme.TextBody;

    public InterfaceEvent<int> OnValueChanged = new();

    public Dropdown() => Colors = Theme.Field;

    /// <summary>The index of the chosen option.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => System.OpenDropdown == this;

    public string CaptionText => value >= 0 && value < Options.Count ? Options[value] : "";

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>How far the open list is scrolled, in reference units from its first option.</summary>
    public float ListScroll => listScroll;

    public void Show()
    {
        if (!IsInteractable() || Options.Count == 0) return;
        // The chosen option opens in view: at the bottom of the list when it lies beyond the first rows.
        listScroll = Math.Max(0, value + 1 - VisibleRows) * Theme.DropdownRowHeight;
        ClampScroll();
        System.OpenDropdown = this;
    }

    public void Hide()
    {
        if (IsExpanded) System.OpenDropdown = null;
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (!IsExpanded)
        {
            Show();
            return;
        }
        var row = RowAt(pointer.InterfacePosition);
        Hide();
        if (row >= 0) Value = row;
    }

    public override bool Contains(Vector2 point) => base.Contains(point) || ListContains(point);

    /// <summary>Whether <paramref name="point"/> (interface pixels) is on the open list.</summary>
    internal bool ListContains(Vector2 point) => IsExpanded && ListRect().Contains(point);

    /// <summary>Takes the wheel and drags over the open list; a copied drop-down gets its own.</summary>
    internal Scroller ListScroller => scroller is { } s && s.Owner == this ? s : scroller = new Scroller(this);

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void Emit(DrawContext context)
    {
        var rect = ScreenRect;
        var scale = context.Scale;
        context.Rect(rect, CurrentColor, Theme.RadiusControl * scale, Theme.BorderWidth * scale, IsExpanded ? Theme.Accent : Theme.Edge);
        var pad = Theme.SpaceM * scale;
        var arrowWidth = rect.Height * 0.8f;
        var captionRect = new Rect(rect.X + pad, rect.Y, rect.Width - pad - arrowWidth, rect.Height);
        context.Text(CaptionText, captionRect, FontSize * scale, Colors.Text, TextAnchor.MiddleLeft);
        var arrowRect = new Rect(rect.XMax - arrowWidth, rect.Y, arrowWidth - pad * 0.5f, rect.Height);
        context.Text(IsExpanded ? Theme.IconArrowUp : Theme.IconArrowDown, arrowRect, FontSize * 0.7f * scale, Theme.Accent, TextAnchor.MiddleCenter);
    }

    /// <summary>The open list, drawn over every canvas.</summary>
    internal void EmitList(DrawContext context)
    {
        var list = ListRect();
        var scale = RectTransform.Scale;
        context.Scale = scale;
        var radius = Theme.RadiusControl * scale;
        context.Rect(list.Offset(new(0f, Theme.ShadowOffset * scale)), Theme.Shadow, radius);
        context.Rect(list, Theme.Paper, radius, Theme.BorderWidth * scale, Theme.Edge);
        var rows = RowsRect(list, scale);
        var rowHeight = Theme.DropdownRowHeight * scale;
        var pad = Theme.SpaceM * scale;
        ClampScroll();
        var shift = listScroll * scale;
        var scrolls = MaxScroll > 0f;
        if (scrolls) context.List.PushClip(rows);
        for (var i = Math.Max(0, (int)(shift / rowHeight)); i < Options.Count; i++)
        {
            var row = new Rect(rows.X, rows.Y + i * rowHeight - shift, rows.Width, rowHeight);
            if (row.Y >= rows.YMax) break;
            if (i == value) context.Rect(row.Inset(Theme.SpaceXs * scale), Theme.Accent.WithAlpha(0.16f), Theme.RadiusSmall * scale);
            var text = new Rect(row.X + pad, row.Y, row.Width - 2 * pad, row.Height);
            context.Text(Options[i], text, FontSize * scale, i == value ? Theme.Accent : Theme.Ink, TextAnchor.MiddleLeft, bold: i == value);
            if (i == value) context.Text(Theme.IconCheck, text, FontSize * scale, Theme.Accent, TextAnchor.MiddleRight);
        }
        if (!scrolls) return;
        context.List.PopClip();
        var barHeight = MathF.Max(rows.Height * VisibleRows / Options.Count, Theme.ControlHeight * scale);
        var y = rows.Y + (rows.Height - barHeight) * (listScroll / MaxScroll);
        var width = Theme.ScrollbarWidth * scale;
        context.Rect(new Rect(rows.XMax - width - Theme.SpaceXs * scale, y, width, barHeight), Theme.InkSoft.WithAlpha(0.5f), width / 2f);
    }

    private int VisibleRows => Math.Min(Options.Count, Theme.DropdownMaxVisibleRows);

    /// <summary>How far the list can scroll, in reference units; 0 when every option shows.</summary>
    private float MaxScroll => (Options.Count - VisibleRows) * Theme.DropdownRowHeight;

    private Rect ListRect()
    {
        var rect = ScreenRect;
        var scale = RectTransform.Scale;
        var height = VisibleRows * Theme.DropdownRowHeight * scale + 2 * Theme.SpaceXs * scale;
        var below = new Rect(rect.X, rect.YMax + Theme.SpaceXs * scale, rect.Width, height);
        // Opens upwards when the list would leave the bottom of the screen.
        var screenHeight = Engine.Input.ScreenSize.Y;
        return below.YMax <= screenHeight ? below : below with { Y = rect.Y - Theme.SpaceXs * scale - height };
    }

    /// <summary>The part of the open list the rows show in, inside its padding.</summary>
    private Rect RowsRect(Rect list, float scale) =>
        new(list.X, list.Y + Theme.SpaceXs * scale, list.Width, VisibleRows * Theme.DropdownRowHeight * scale);

    private int RowAt(Vector2 point)
    {
        var scale = RectTransform.Scale;
        var rows = RowsRect(ListRect(), scale);
        if (!rows.Contains(point)) return -1;
        var row = (int)MathF.Floor((point.Y - rows.Y + listScroll * scale) / (Theme.DropdownRowHeight * scale));
        return row >= 0 && row < Options.Count ? row : -1;
    }

    private void ScrollBy(float units)
    {
        listScroll += units;
        ClampScroll();
    }

    private void ClampScroll() => listScroll = Math.Clamp(listScroll, 0f, MathF.Max(0f, MaxScroll));

    private void Set(int index, bool notify)
    {
        index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (index == value) return;
        value = index;
        if (notify && SceneObject.IsAlive) OnValueChanged.Invoke(value, Engine.Log);
    }

    /// <summary>Scrolls the open list: a wheel notch by <see cref="Theme.ScrollStep"/>, a drag with the pointer.</summary>
    internal sealed class Scroller(Dropdown owner) : IScrollHandler, IDragHandler
    {
        public Dropdown Owner { get; } = owner;

        public void OnScroll(PointerEvent pointer)
        {
            if (Owner.IsActiveAndEnabled && Owner.IsExpanded) Owner.ScrollBy(-pointer.ScrollDelta * Theme.ScrollStep);
        }

        public void OnDrag(PointerEvent pointer)
        {
            if (Owner.IsActiveAndEnabled && Owner.IsExpanded && pointer.Dragging) Owner.ScrollBy(pointer.Delta.Y / Owner.RectTransform.Scale);
        }
    }
}
