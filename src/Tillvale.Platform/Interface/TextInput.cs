using System.Text;
using Tillvale.Platform.Input;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A one-line text field. A press on it gives it the keyboard (a press elsewhere takes it away); while it
/// has it, typed characters go in at the caret, Left/Right move the caret by a character and Home/End to
/// either end, Backspace and Delete remove the character before or after it, and Return calls
/// <see cref="OnSubmit"/> with the text. Backspace, Delete and the arrows repeat while held. Setting the text
/// from code puts the caret at its end. A blinking caret shows where typing goes.
/// </summary>
public sealed class TextInput : Selectable
{
    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.LeftArrow, Key.RightArrow];

    private string text = "";
    private int caret;
    private Key repeating;
    private float heldFor;
    private float nextRepeatAt;
    private bool caretMoved;
    private double caretMovedAt;
    private float viewShift;
    private CaretKey caretKey;
    private float caretOffset;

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

    /// <summary>Where typing goes, as a character index 0..<see cref="Text"/>.Length; never inside a surrogate pair.</summary>
    public int CaretPosition
    {
        get => caret;
        set => MoveCaret(value);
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
        if (!IsFocused)
        {
            repeating = Key.None;
            return;
        }
        var input = Engine.Input;
        if (input.TypedCharacters.Count > 0) Insert(input.TypedCharacters);
        foreach (var key in RepeatingKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            Apply(key);
            // The key pressed last is the one that repeats.
            repeating = key;
            heldFor = 0f;
            nextRepeatAt = Theme.KeyRepeatDelay;
        }
        if (repeating != Key.None && !input.GetKeyDown(repeating)) Repeat(input);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0);
        if (input.GetKeyDown(Key.End)) MoveCaret(text.Length);
        if (input.GetKeyDown(Key.Return)) OnSubmit.Invoke(text, Engine.Log);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        repeating = Key.None;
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
        var caretX = CaretOffset(width, size, context.Measurer);
        var caretWidth = Theme.CaretWidth * scale;
        // Long text scrolls just enough to keep the caret in view.
        viewShift = MathF.Min(MathF.Max(viewShift, caretX + caretWidth - inner.Width), caretX);
        viewShift = Math.Clamp(viewShift, 0f, MathF.Max(0f, width + caretWidth - inner.Width));
        var textRect = inner with { X = inner.X - viewShift, Width = inner.Width + viewShift };
        if (text.Length > 0) context.Text(text, textRect, size, Colors.Text, TextAnchor.MiddleLeft);
        else if (!IsFocused) context.Text(Placeholder, inner, size, Theme.InkSoft, TextAnchor.MiddleLeft);
        var now = context.Engine.Time.RealtimeSinceStartup;
        if (caretMoved)
        {
            // The caret shows at once wherever it moved to, and blinks from there.
            caretMovedAt = now;
            caretMoved = false;
        }
        var blinkOn = (int)((now - caretMovedAt) / Theme.CaretBlinkSeconds) % 2 == 0;
        if (IsFocused && blinkOn)
        {
            var caretHeight = size * 1.2f;
            context.Rect(new Rect(textRect.X + caretX + scale, rect.Center.Y - caretHeight / 2f, caretWidth, caretHeight), Theme.Accent);
        }
        context.List.PopClip();
    }

    /// <summary>Repeats the held key: first after <see cref="Theme.KeyRepeatDelay"/>, then <see cref="Theme.KeyRepeatRate"/> times a second.</summary>
    private void Repeat(InputState input)
    {
        if (!input.GetKey(repeating))
        {
            repeating = Key.None;
            return;
        }
        heldFor += Engine.Time.UnscaledDeltaTime;
        while (heldFor >= nextRepeatAt)
        {
            Apply(repeating);
            nextRepeatAt += 1f / Theme.KeyRepeatRate;
        }
    }

    private void Apply(Key key)
    {
        switch (key)
        {
            case Key.Backspace when caret > 0:
                var before = Previous(caret);
                Set(text.Remove(before, caret - before), notify: true, caretAt: before);
                break;
            case Key.Delete when caret < text.Length:
                Set(text.Remove(caret, Next(caret) - caret), notify: true, caretAt: caret);
                break;
            case Key.LeftArrow:
                MoveCaret(Previous(caret));
                break;
            case Key.RightArrow:
                MoveCaret(Next(caret));
                break;
        }
    }

    /// <summary>Puts the typed characters in at the caret, as many as the limit leaves room for.</summary>
    private void Insert(IReadOnlyList<char> typed)
    {
        var room = CharacterLimit > 0 ? CharacterLimit - text.Length : int.MaxValue;
        var inserted = new StringBuilder();
        foreach (var c in typed)
            if (!char.IsControl(c) && inserted.Length < room) inserted.Append(c);
        // A limit that falls inside a surrogate pair keeps neither half.
        if (inserted.Length > 0 && char.IsHighSurrogate(inserted[^1]) && inserted.Length == room) inserted.Length--;
        if (inserted.Length == 0) return;
        Set(text.Insert(caret, inserted.ToString()), notify: true, caretAt: caret + inserted.Length);
    }

    /// <summary>The index one character before <paramref name="index"/>, stepping over a surrogate pair whole.</summary>
    private int Previous(int index) =>
        index <= 0 ? 0 : index >= 2 && char.IsSurrogatePair(text[index - 2], text[index - 1]) ? index - 2 : index - 1;

    /// <summary>The index one character after <paramref name="index"/>, stepping over a surrogate pair whole.</summary>
    private int Next(int index) =>
        index >= text.Length ? text.Length : index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? index + 2 : index + 1;

    private void MoveCaret(int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        if (index > 0 && index < text.Length && char.IsSurrogatePair(text[index - 1], text[index])) index++;
        caret = index;
        caretMoved = true;
    }

    /// <summary>Pixels from the start of the text to the caret, measured again only when text, caret or size change.</summary>
    private float CaretOffset(float width, float size, ITextMeasurer measurer)
    {
        if (caret == text.Length) return width;
        var key = new CaretKey(text, caret, size, measurer);
        if (key != caretKey)
        {
            caretOffset = measurer.Measure(text[..caret], size, bold: false);
            caretKey = key;
        }
        return caretOffset;
    }

    private void Set(string value, bool notify, int? caretAt = null)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        MoveCaret(caretAt ?? text.Length);
        if (notify && SceneObject.IsAlive) OnValueChanged.Invoke(text, Engine.Log);
    }

    private readonly record struct CaretKey(string? Text, int Caret, float Size, ITextMeasurer? Measurer);
}
