using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Platform.Tests.Interface;

/// <summary>Editing a text field at its caret, keys that repeat while held, and a long drop-down list that scrolls.</summary>
public class EditingAndScrollingTests
{
    private const string Letters = "abcdefghijklmnopqrstuvwxyz";

    private static (InterfaceFixture Ui, TextInput Field) FocusedField(string text, int characterLimit = 0)
    {
        var ui = new InterfaceFixture();
        var field = Widgets.TextInput(ui.Root, "field");
        field.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 44));
        field.CharacterLimit = characterLimit;
        field.Text = text;
        ui.Settle();
        ui.Tap(200, 120);
        Assert.True(field.IsFocused);
        return (ui, field);
    }

    // Steps: "+text" is typed; anything else names a key that is pressed and let go of.
    public static TheoryData<string, int, string[], string, int> Edits => new()
    {
        { "hello", 0, ["Home", "+X"], "Xhello", 1 },
        { "hello", 0, ["LeftArrow", "LeftArrow", "Backspace", "+y"], "heylo", 3 },
        { "hello", 0, ["Home", "Delete", "RightArrow", "Delete"], "elo", 1 },
        { "hello", 0, ["LeftArrow", "End", "+!"], "hello!", 6 },
        // At either end the keys that would leave the text do nothing.
        { "hello", 0, ["Home", "Backspace", "LeftArrow"], "hello", 0 },
        { "hello", 0, ["Delete", "RightArrow"], "hello", 5 },
        // A character outside the basic plane is one step and one deletion, never half of one.
        { "a😀b", 0, ["LeftArrow", "Backspace"], "ab", 1 },
        { "a😀b", 0, ["Home", "RightArrow", "Delete"], "ab", 1 },
        { "a😀b", 0, ["Home", "RightArrow", "RightArrow", "+x"], "a😀xb", 4 },
        // Typing in the middle of a full field keeps what was there.
        { "abc", 4, ["Home", "+XY"], "Xabc", 1 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void KeysEditTheTextAtTheCaret(string text, int limit, string[] steps, string expected, int caret)
    {
        var (ui, field) = FocusedField(text, limit);
        using var _ = ui;
        var heard = new List<string>();
        field.OnValueChanged.AddListener(heard.Add);
        foreach (var step in steps)
        {
            if (step.StartsWith('+'))
            {
                foreach (var c in step[1..]) ui.Host.Input.TypeCharacter(c);
                ui.Host.Step();
            }
            else ui.Host.PressKey(Enum.Parse<Key>(step));
        }
        Assert.Equal((expected, caret), (field.Text, field.CaretPosition));
        // Listeners hear each change, ending with the text as it now is; keys that change nothing tell nobody.
        if (expected == text) Assert.Empty(heard);
        else Assert.Equal(expected, heard[^1]);
    }

    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Delete)]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.RightArrow)]
    public void AHeldKeyRepeatsAfterAPauseThenSteadilyUntilLetGo(Key key)
    {
        var (ui, field) = FocusedField(Letters);
        using var _ = ui;
        field.CaretPosition = 13;
        // How many times the key has acted: characters gone, or steps the caret took.
        int Acted() => key switch
        {
            Key.Backspace or Key.Delete => Letters.Length - field.Text.Length,
            Key.LeftArrow => 13 - field.CaretPosition,
            _ => field.CaretPosition - 13,
        };

        ui.Host.Input.PressKey(key);
        ui.Host.Step();
        Assert.Equal(1, Acted());
        // Frames are 0.02 s: still 1 just short of the repeat delay.
        var delayFrames = (int)(Theme.KeyRepeatDelay / ui.Host.FrameTime) - 1;
        ui.Host.Step(delayFrames);
        Assert.Equal(1, Acted());
        // 1.02 s after the press: repeats at 0.45 s and every 0.05 s after, 12 in all.
        ui.Host.Step(51 - delayFrames);
        Assert.Equal(1 + 12, Acted());

        ui.Host.Input.ReleaseKey(key);
        ui.Host.Step(30);
        Assert.Equal(13, Acted());
        Assert.Equal(key is Key.Backspace ? 0 : key is Key.Delete ? 13 : key is Key.LeftArrow ? 0 : 26, field.CaretPosition);
    }

    [Fact]
    public void AnotherKeyPressedWhileOneRepeatsTakesOverAndLosingFocusStopsIt()
    {
        var (ui, field) = FocusedField(Letters);
        using var _ = ui;
        ui.Host.Input.PressKey(Key.Backspace);
        ui.Host.Step(30);
        var length = field.Text.Length;
        Assert.True(length < Letters.Length - 1);

        // Left goes down while Backspace is still held: only Left repeats now, after its own pause.
        field.CaretPosition = 10;
        ui.Host.Input.PressKey(Key.LeftArrow);
        ui.Host.Step(20);
        Assert.Equal((length, 9), (field.Text.Length, field.CaretPosition));

        ui.Tap(900, 600);
        Assert.False(field.IsFocused);
        var caret = field.CaretPosition;
        ui.Host.Step(60);
        Assert.Equal((length, caret), (field.Text.Length, field.CaretPosition));
    }

    private static (InterfaceFixture Ui, Dropdown Dropdown, List<int> Chosen) LongDropdown(int value = 0)
    {
        var ui = new InterfaceFixture();
        var dropdown = Widgets.Dropdown(ui.Root, "crop", Enumerable.Range(0, 20).Select(i => $"Option {i}"), value);
        dropdown.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(260, 44));
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        ui.Settle();
        ui.Tap(200, 120);
        Assert.True(dropdown.IsExpanded);
        return (ui, dropdown, chosen);
    }

    // The list opens below the box (y 144), its rows start after the padding, each row 44 high.
    private const float RowsTop = 100 + 44 + Theme.SpaceXs + Theme.SpaceXs;

    [Fact]
    public void ALongDropDownShowsSixRowsAndTheWheelScrollsThemWithinItsBounds()
    {
        var (ui, dropdown, chosen) = LongDropdown();
        using var _ = ui;
        var texts = Ui.BuildDrawList(ui.Engine).Texts().ToList();
        Assert.Contains("Option 5", texts);
        Assert.DoesNotContain("Option 6", texts);

        ui.Host.Input.MoveMouse(ui.Screen(200, RowsTop + 30));
        ui.Host.Input.Scroll(-2);
        ui.Host.Step();
        Assert.Equal(2 * Theme.ScrollStep, dropdown.ListScroll);
        var commands = Ui.BuildDrawList(ui.Engine);
        Assert.Contains("Option 8", commands.Texts());
        Assert.DoesNotContain("Option 1", commands.Texts());
        // Rows scrolled part-way out are clipped to the list.
        Assert.Contains(commands.Commands, c => c is PushClipCommand p && p.Rect.Y == RowsTop && p.Rect.Height == 6 * Theme.DropdownRowHeight);

        // A tap on the top visible row chooses the option scrolled there: 96 units down, row 2.
        ui.Tap(200, RowsTop + 10);
        Assert.Equal([2], chosen);

        // Scrolling stops at the last option, which can then be chosen.
        ui.Tap(200, 120);
        ui.Host.Input.MoveMouse(ui.Screen(200, RowsTop + 30));
        ui.Host.Input.Scroll(-100);
        ui.Host.Step();
        Assert.Equal((20 - 6) * Theme.DropdownRowHeight, dropdown.ListScroll);
        ui.Tap(200, RowsTop + 5.5f * Theme.DropdownRowHeight);
        Assert.Equal([2, 19], chosen);
    }

    [Fact]
    public void ADragScrollsTheOpenListWithoutChoosingAndTheChosenOptionOpensInView()
    {
        var (ui, dropdown, chosen) = LongDropdown(value: 15);
        using var _ = ui;
        Assert.Equal((15 + 1 - 6) * Theme.DropdownRowHeight, dropdown.ListScroll);
        Assert.Contains("Option 15", Ui.BuildDrawList(ui.Engine).Texts());

        // Dragging the rows down shows earlier options; letting go chooses nothing and leaves the list open.
        ui.Press(200, RowsTop + 20);
        ui.MoveTo(200, RowsTop + 120);
        ui.Release();
        Assert.Equal((15 + 1 - 6) * Theme.DropdownRowHeight - 100, dropdown.ListScroll, 3);
        Assert.True(dropdown.IsExpanded);
        Assert.Empty(chosen);
        Assert.Equal(15, dropdown.Value);

        // A short list does not scroll at all.
        dropdown.Hide();
        dropdown.Options.RemoveRange(4, 16);
        dropdown.Value = 0;
        ui.Tap(200, 120);
        ui.Host.Input.MoveMouse(ui.Screen(200, RowsTop + 30));
        ui.Host.Input.Scroll(-3);
        ui.Host.Step();
        Assert.Equal(0f, dropdown.ListScroll);
        Assert.DoesNotContain(Ui.BuildDrawList(ui.Engine).Commands, c => c is PushClipCommand);
    }
}
