/*
 * Checks by object identity when the interface hands back the same draw commands and when it makes
 * new ones. One test changes what a single label depends on, step by step: its text, position,
 * language and text measurer. The other compares two unchanged frames command by command, then
 * alters a panel, a drop-down and an immediate-mode readout together. Comparing references matters
 * here, because a rebuilt command with equal contents would look the same on screen.
 */
using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Interface;

/// <summary>Frames reuse laid-out text and unchanged commands; whatever changed must show in the next frame.</summary>
public class DrawReuseTests
{
    [Fact]
    public void ALabelKeepsItsLayoutOnlyUntilWhatItShowsChanges()
    {
        using var ui = new InterfaceFixture();
        var label = Widgets.Label(ui.Root, "l", "Harvest <color=lime>ready</color>");
        label.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 40));
        var named = Widgets.Label(ui.Root, "named", "");
        named.Term = "language-name";
        named.RectTransform.Place(Vector2.Zero, new Vector2(100, 200), new Vector2(300, 40));
        ui.Settle();

        // Builds a new draw list on each call and finds the label's command by its clip rectangle.
        // Single throws unless exactly one matches, so the labels in this test need different
        // rectangles. ScreenRect is read at the time of the call, which is why a moved label is
        // still found.
        TextCommand Drawn(Label which) => Ui.BuildDrawList(ui.Engine).Commands.OfType<TextCommand>()
            .Single(t => t.Clip == which.ScreenRect);

        var first = Drawn(label);
        Assert.Same(first, Drawn(label));

        label.Text = "Harvest <color=lime>done</color>";
        var changed = Drawn(label);
        // The markup splits the text into coloured runs. Joined together they give the words
        // without tags, and the last run carries the tag's colour.
        Assert.Equal("Harvest done", string.Concat(changed.Runs.Select(r => r.Text)));
        Assert.Equal(Theme.ToneOf("lime", Theme.Ink), changed.Runs[^1].Color);

        label.RectTransform.AnchoredPosition = new Vector2(120, 100);
        var moved = Drawn(label);
        Assert.NotSame(changed, moved);
        Assert.Equal(120f, moved.Runs[0].Position.X);

        // A new language lays every label out again: a translated one shows the new words, and one set
        // directly is measured afresh even though its words stay.
        Assert.Equal("English", string.Concat(Drawn(named).Runs.Select(r => r.Text)));
        ui.Engine.Localization.CurrentLanguage = "ru";
        Assert.Equal("Русский", string.Concat(Drawn(named).Runs.Select(r => r.Text)));
        // The label's words are the same in both languages, so only identity can show that it was
        // laid out again.
        Assert.NotSame(moved, Drawn(label));
        ui.Engine.Localization.CurrentLanguage = "en";

        // The window's fonts replace the measurer: text is laid out with their widths.
        Ui.SetTextMeasurer(ui.Engine, new WideMeasurer());
        // "Harvest " is the run before the colour tag: 8 characters at size 20 measure 160 with
        // this measurer.
        Assert.Equal(new WideMeasurer().Measure("Harvest ", 20, false), Drawn(label).Runs[0].Width);
    }

    [Fact]
    public void ASteadyFrameReusesItsCommandsAndAChangedOneShowsTheChange()
    {
        using var ui = new InterfaceFixture();
        var panel = Widgets.Panel(ui.Root, "panel");
        panel.RectTransform.Place(Vector2.Zero, new Vector2(50, 50), new Vector2(600, 400));
        var dropdown = Widgets.Dropdown(panel.Transform, "choice", ["Wheat", "Barley", "Oats"]);
        dropdown.RectTransform.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(260, 44));
        Widgets.Slider(panel.Transform, "volume", value: 0.25f).RectTransform.Place(Vector2.Zero, new Vector2(20, 100), new Vector2(300, 40));
        var readout = ui.Engine.Create("readout").AddComponent<Readout>();
        ui.Settle();

        // ToList keeps hold of this frame's command objects so that the next frame can be compared
        // with them.
        var before = Ui.BuildDrawList(ui.Engine).Commands.ToList();
        ui.Settle();
        var steady = Ui.BuildDrawList(ui.Engine).Commands;
        // Counts are compared first because Zip stops at the shorter list and would pass over
        // extra commands.
        Assert.Equal(before.Count, steady.Count);
        Assert.All(before.Zip(steady), pair => Assert.Same(pair.First, pair.Second));

        // Three kinds of change in one frame: a colour, a control's value and text drawn from
        // OnGui. The drop-down is closed, so only its chosen option is drawn and "Wheat" has to
        // disappear.
        panel.Color = Theme.WheatGold;
        dropdown.Value = 2;
        readout.Text = "2 fps";
        ui.Settle();
        var changed = Ui.BuildDrawList(ui.Engine);
        Assert.Contains(changed.Commands, c => c is RectCommand r && r.Rect == panel.ScreenRect && r.Fill == Theme.WheatGold);
        Assert.Contains("Oats", changed.Texts());
        Assert.DoesNotContain("Wheat", changed.Texts());
        // Text from OnGui comes after the widgets' text, so the readout is last in the list.
        Assert.Equal("2 fps", changed.Texts().Last());
    }

    private sealed class Readout : Component
    {
        /// <summary>
        /// A plain field with no change notification: the new text shows only because OnGui reads
        /// it again when it runs.
        /// </summary>
        public string Text = "60 fps";

        protected override void OnGui() => Gui.Label(Engine, new Rect(0, 0, 200, 20), Text);
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width depends only on length and font size, which makes expected values easy to work out
        /// by hand; bold is ignored.
        /// </summary>
        public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize;
    }
}
