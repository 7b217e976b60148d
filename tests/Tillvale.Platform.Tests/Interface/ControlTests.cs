/*
 * Drives the interface controls through simulated taps, typing, keys and wheel turns, then checks
 * their values, their events and what is drawn. Each test builds an InterfaceFixture, places its
 * widgets at fixed positions and calls Settle before the first input. The tap coordinates are
 * worked out from those positions, so moving a widget means recalculating them. Listeners append
 * to lists, which lets a test check the number and order of notifications as well as the final
 * state.
 */
using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Platform.Tests.Interface;

public class ControlTests
{
    [Fact]
    public void AToggleGroupKeepsAtMostOneToggleOn()
    {
        using var ui = new InterfaceFixture();
        var group = ui.Engine.Create("group", ui.Root).AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Widgets.Toggle(ui.Root, $"t{i}", $"Option {i}", group);
            // Toggles are 48 high and start every 60 units, so y 124 is the middle of the first
            // and y 184 the middle of the second.
            t.RectTransform.Place(Vector2.Zero, new Vector2(100, 100 + 60 * i), new Vector2(300, 48));
            return t;
        }).ToArray();
        var changes = new List<string>();
        foreach (var t in toggles) t.OnValueChanged.AddListener(on => changes.Add($"{t.Name}={on}"));
        ui.Settle();

        bool[] States() => toggles.Select(t => t.IsOn).ToArray();

        ui.Tap(150, 124);
        Assert.Equal([true, false, false], States());
        ui.Tap(150, 184);
        Assert.Equal([false, true, false], States());
        // The toggle being replaced reports False before the new one reports True, so a listener
        // never hears of two being on at once.
        Assert.Equal(["t0=True", "t0=False", "t1=True"], changes);
        Assert.False(toggles[0].Checkmark!.SceneObject.ActiveSelf);
        Assert.True(toggles[1].Checkmark!.SceneObject.ActiveSelf);

        // Clicking the chosen one again keeps it chosen unless the group allows none.
        ui.Tap(150, 184);
        Assert.Equal([false, true, false], States());
        group.AllowSwitchOff = true;
        ui.Tap(150, 184);
        Assert.Equal([false, false, false], States());

        // Code that turns one on goes through the group too.
        toggles[2].IsOn = true;
        // Turning on toggle 0 from code switches off toggle 2, just as a tap would.
        toggles[0].IsOn = true;
        Assert.Equal([true, false, false], States());
        Assert.Single(group.ActiveToggles());

        // A row copied from a template joins the template's group.
        var copy = ui.Engine.Copy(toggles[2], ui.Root);
        // Switching on the copy clears toggle 0, which can happen only if the copy belongs to the
        // same group.
        copy.IsOn = true;
        Assert.Equal([false, false, false], States());
        Assert.Equal([copy], group.ActiveToggles());
    }

    [Fact]
    public void SettingASlidersValueNotifiesItsListenerOnceWithTheClampedValue()
    {
        using var ui = new InterfaceFixture();
        var slider = Widgets.Slider(ui.Root, "s", min: -1, max: 1);
        slider.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        ui.Settle();

        slider.Value = 0.5f;
        // A changed value is heard once. Setting 0.5 again is silent, and 3 is clamped to the
        // maximum, so the listener hears 1.
        Assert.Equal([0.5f], heard);
        slider.Value = 0.5f;
        Assert.Equal([0.5f], heard);
        slider.Value = 3f;
        Assert.Equal([0.5f, 1f], heard);
        slider.SetValueWithoutNotify(0f);
        Assert.Equal([0.5f, 1f], heard);
        // Zero lies halfway between -1 and 1. It was set without notifying, so the heard list
        // stays as it was.
        Assert.Equal(0.5f, slider.NormalizedValue);

        // A press on the track sets the value at that point and tells the listener once.
        ui.Tap(200, 120);
        // x 200 is 100 units into a track 400 wide, a quarter of the way: -1 + 0.25 * 2 = -0.5.
        Assert.Equal(3, heard.Count);
        Assert.Equal(-0.5f, heard[^1], 3);

        slider.WholeNumbers = true;
        // With whole numbers on, 0.4 is rounded to 0.
        slider.Value = 0.4f;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ADisplayOnlyBarCannotBeDraggedButStillShowsItsValue()
    {
        using var ui = new InterfaceFixture();
        var bar = Widgets.Bar(ui.Root, "fuel", 0, 100, 40);
        bar.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        ui.Settle();

        // On a slider that takes input, this press would set about 87.5. The bar must stay at 40.
        ui.Tap(450, 120);
        Assert.Equal(40f, bar.Value);
        var fill = Ui.BuildDrawList(ui.Engine).Commands.OfType<RectCommand>().ToList();
        // 40 out of 100 on a bar 400 wide gives a fill 160 wide.
        Assert.Contains(fill, r => MathF.Abs(r.Rect.Width - 160f) < 0.01f);
    }

    [Fact]
    public void ADropDownOpensOverEverythingAndAChoiceChangesItsValue()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        var dropdown = Widgets.Dropdown(ui.Root, "lang", ["English", "Русский", "Deutsch"]);
        dropdown.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(260, 44));
        // The button starts at y 150, just under the box that ends at 144, so the open list covers
        // its upper part and its lower part stays visible.
        InterfaceFixture.Button(ui.Root, "under", new Rect(100, 150, 260, 200), clicks);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        ui.Settle();

        ui.Tap(200, 120);
        Assert.True(dropdown.IsExpanded);
        Assert.Contains("Deutsch", Ui.BuildDrawList(ui.Engine).Texts());

        // The list lies over the button: the second row is chosen, the button never hears it.
        var secondRow = 100 + 44 + Theme.SpaceXs + Theme.SpaceXs + Theme.DropdownRowHeight * 1.5f;
        ui.Tap(200, secondRow);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], chosen);
        Assert.Equal("Русский", dropdown.CaptionText);
        Assert.Empty(clicks);

        // A press beside the open list only closes it, even on a button.
        ui.Tap(200, 120);
        // y 320 is below the three rows but still on the button, so the press must be swallowed by
        // the open list.
        ui.Tap(200, 320);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], chosen);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ATextInputTakesTypingWhileFocusedAndSubmitsOnReturn()
    {
        using var ui = new InterfaceFixture();
        var input = Widgets.TextInput(ui.Root, "cli", "Type a command");
        input.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 44));
        var submitted = new List<string>();
        input.OnSubmit.AddListener(submitted.Add);
        ui.Settle();

        // Typed before the field has focus, so this character is dropped and must not turn up
        // later.
        ui.Host.Input.TypeCharacter('x');
        ui.Host.Step();
        Assert.Equal("", input.Text);

        ui.Tap(200, 120);
        Assert.True(input.IsFocused);
        foreach (var c in "helo") ui.Host.Input.TypeCharacter(c);
        ui.Host.Step();
        ui.Host.PressKey(Key.Backspace);
        // Backspace has cut "helo" to "hel"; these characters complete it and show that non-Latin
        // letters are accepted too.
        foreach (var c in "lo мир") ui.Host.Input.TypeCharacter(c);
        ui.Host.Step();
        Assert.Equal("hello мир", input.Text);

        ui.Host.PressKey(Key.Return);
        Assert.Equal(["hello мир"], submitted);

        ui.Tap(900, 600);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void AScrollingListPlacesTemplateRowsClipsThemAndScrolls()
    {
        using var ui = new InterfaceFixture();
        var view = Widgets.ScrollList(ui.Root, "list", out var content);
        view.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        content.Spacing = 10;
        var clicks = new List<string>();
        // The template has no width of its own: the list stretches rows to its 300 and keeps their
        // height of 50. The template is inactive, so each copy has to be switched on.
        var template = InterfaceFixture.Button(ui.Root, "row", new Rect(0, 0, 0, 50), clicks);
        template.SceneObject.SetActive(false);
        for (var i = 0; i < 6; i++)
        {
            var row = ui.Engine.Copy(template.SceneObject, content.Transform);
            row.Name = $"row{i}";
            row.SetActive(true);
        }
        ui.Settle();
        Ui.ForceLayout(ui.Engine);

        var rows = content.Transform.Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect).ToArray();
        Assert.Equal(new Rect(100, 100, 300, 50), rows[0]);
        Assert.Equal(new Rect(100, 160, 300, 50), rows[1]);
        // Six rows of 50 and five gaps of 10 make 350; the view shows 200, leaving 150 to scroll.
        Assert.Equal(new Vector2(0, 6 * 50 + 5 * 10 - 200), view.Overflow);

        // Row 4 lies below the view: a tap there is not a tap on it.
        ui.Tap(200, 100 + 4 * 60 + 25);
        Assert.Empty(clicks);

        // The pointer is put over the list before the wheel turns. Three notches move it 144
        // units, just inside the limit of 150, which brings the centre of row 4 to y 221.
        ui.Host.Input.MoveMouse(ui.Screen(200, 150));
        ui.Host.Input.Scroll(-3);
        ui.Host.Step();
        Assert.Equal(new Vector2(0, 144), view.ScrollOffset);
        var shifted = ui.Screen(200, 100 + 4 * 60 + 25 - 144);
        Assert.Equal("row4", Ui.WidgetAt(ui.Engine, shifted)?.Name);
        ui.Host.Tap(shifted);
        // The copy was renamed to row4, yet its click still reports "row": the listener came over
        // from the template along with the text it records.
        Assert.Equal(["row"], clicks);

        view.ScrollTo(1f);
        Ui.ForceLayout(ui.Engine);
        // Scrolled to the end, the last row's bottom edge meets the view's bottom edge: 100 + 350
        // - 150 = 300.
        Assert.Equal(300f, content.Transform.Children[5].SceneObject.GetComponent<RectTransform>()!.ScreenRect.YMax);
    }
}
