using System.Numerics;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A drop-down list: shows the chosen option; a click opens the list of options over everything else,
/// a click on an option chooses it (calling <see cref="OnValueChanged"/> when the choice changes) and a
/// press anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;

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

    public void Show()
    {
        if (IsInteractable() && Options.Count > 0) System.OpenDropdown = this;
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

    public override bool Contains(Vector2 point) => base.Contains(point) || (IsExpanded && ListRect().Contains(point));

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
        var rowHeight = Theme.DropdownRowHeight * scale;
        var pad = Theme.SpaceM * scale;
        for (var i = 0; i < VisibleRows; i++)
        {
            var row = new Rect(list.X, list.Y + Theme.SpaceXs * scale + i * rowHeight, list.Width, rowHeight);
            if (i == value) context.Rect(row.Inset(Theme.SpaceXs * scale), Theme.Accent.WithAlpha(0.16f), Theme.RadiusSmall * scale);
            var text = new Rect(row.X + pad, row.Y, row.Width - 2 * pad, row.Height);
            context.Text(Options[i], text, FontSize * scale, i == value ? Theme.Accent : Theme.Ink, TextAnchor.MiddleLeft, bold: i == value);
            if (i == value) context.Text(Theme.IconCheck, text, FontSize * scale, Theme.Accent, TextAnchor.MiddleRight);
        }
    }

    private int VisibleRows => Math.Min(Options.Count, Theme.DropdownMaxVisibleRows);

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

    private int RowAt(Vector2 point)
    {
        var list = ListRect();
        if (!list.Contains(point)) return -1;
        var row = (int)((point.Y - list.Y - Theme.SpaceXs * RectTransform.Scale) / (Theme.DropdownRowHeight * RectTransform.Scale));
        return row >= 0 && row < VisibleRows ? row : -1;
    }

    private void Set(int index, bool notify)
    {
        index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (index == value) return;
        value = index;
        if (notify && SceneObject.IsAlive) OnValueChanged.Invoke(value, Engine.Log);
    }
}
