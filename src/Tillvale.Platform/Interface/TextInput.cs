using Tillvale.Platform.Input;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A one-line text field. A press on it gives it the keyboard (a press elsewhere takes it away); while it
/// has it, typed characters are added at the end, Backspace removes the last one and Return calls
/// <see cref="OnSubmit"/> with the text. A blinking caret shows where typing goes.
/// </summary>
public sealed class TextInput : Selectable
{
    private string text = "";

    public string Placeholder = "";

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit;

    /// <summary>Type size in reference units.</summary>
    public float FontSize = Theme.TextBody;

    public InterfaceEvent<string> OnValueChanged = new();
    public InterfaceEvent<string> OnSubmit = new();

    public TextInput() => Colors = Theme.Field;

    public string Text
    {
        get => text;
        set => Set(value, notify: true);
    }

    /// <summary>Whether the field has the keyboard and takes typing.</summary>
    public bool IsFocused => System.Focused == this;

    public void Focus()
    {
        if (IsInteractable()) System.Focused = this;
    }

    public void Blur()
    {
        if (IsFocused) System.Focused = null;
    }

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    protected override void Update()
    {
        System.EnsureFrame();
        if (!IsFocused) return;
        var input = Engine.Input;
        var edited = text;
        foreach (var c in input.TypedCharacters)
            if (!char.IsControl(c)) edited += c;
        if (input.GetKeyDown(Key.Backspace) && edited.Length > 0)
            edited = edited[..^(char.IsLowSurrogate(edited[^1]) && edited.Length > 1 ? 2 : 1)];
        Text = edited;
        if (input.GetKeyDown(Key.Return)) OnSubmit.Invoke(text, Engine.Log);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected internal override void Emit(DrawContext context)
    {
        var rect = ScreenRect;
        var scale = context.Scale;
        context.Rect(rect, CurrentColor, Theme.RadiusControl * scale, Theme.BorderWidth * scale, IsFocused ? Theme.Accent : Theme.Edge);
        var pad = Theme.SpaceM * scale;
        var inner = new Rect(rect.X + pad, rect.Y, rect.Width - 2 * pad, rect.Height);
        var size = FontSize * scale;
        context.List.PushClip(inner);
        var width = context.Measurer.Measure(text, size, bold: false);
        // Long text scrolls so its end, where the caret is, stays in view.
        var shift = MathF.Max(0f, width + Theme.CaretWidth * scale - inner.Width);
        var textRect = inner with { X = inner.X - shift, Width = inner.Width + shift };
        if (text.Length > 0) context.Text(text, textRect, size, Colors.Text, TextAnchor.MiddleLeft);
        else if (!IsFocused) context.Text(Placeholder, inner, size, Theme.InkSoft, TextAnchor.MiddleLeft);
        var blinkOn = (int)(context.Engine.Time.RealtimeSinceStartup / Theme.CaretBlinkSeconds) % 2 == 0;
        if (IsFocused && blinkOn)
        {
            var caretHeight = size * 1.2f;
            context.Rect(new Rect(textRect.X + width + scale, rect.Center.Y - caretHeight / 2f, Theme.CaretWidth * scale, caretHeight), Theme.Accent);
        }
        context.List.PopClip();
    }

    private void Set(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        if (notify && SceneObject.IsAlive) OnValueChanged.Invoke(text, Engine.Log);
    }
}
