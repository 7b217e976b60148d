/*
 * Checks that names and figures stay apart in the farm shop and in the seed choice of the tractor
 * pane, for two languages at two window sizes. Each test opens its fixture, chooses the language
 * and the screen size, and only then opens the rows and steps once, so that they are laid out for
 * both. AssertNamesLeftOf then judges the texts as drawn, not the widgets' own rectangles, since a
 * long name can be wrapped or run past its box.
 */
using System.Numerics;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Tests.Fields;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.UI;

/// <summary>Rows that pair a name with a price or a count keep the two apart, whatever the language and the window size.</summary>
public class PriceRowLayoutTests
{
    public static TheoryData<int, int, int> LanguagesAndSizes() => new()
    {
        { 0, 1280, 720 },
        { 0, 800, 450 },
        { NameTranslationTests.Russian, 1280, 720 },
        { NameTranslationTests.Russian, 800, 450 },
    };

    [Theory]
    [MemberData(nameof(LanguagesAndSizes))]
    public void EveryFarmShopRowShowsItsWholeNameLeftOfItsPrice(int language, int width, int height)
    {
        // Marks the first visit as done, so that the guide window does not lie over the shop
        // button.
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        if (language == NameTranslationTests.Russian) NameTranslationTests.ChooseLanguage(host, language);
        host.Input.ScreenSize = new Vector2(width, height);
        host.Click(host.Find<Button>("UIGroup/Menu Group/Shop"));
        host.Step();
        var rows = host.Find<RectTransform>("UIGroup/Shop Group").SceneObject.GetComponentsInChildren<Button>();
        // The fixed number of rows also guards the check itself: with an empty list the loop over
        // rows would pass without testing anything.
        Assert.Equal(4, rows.Count);
        AssertNamesLeftOf(host, rows, "Price", $"{width} × {height}");
    }

    [Theory]
    [MemberData(nameof(LanguagesAndSizes))]
    public void TheSeedChoiceShowsEachCropsWholeNameLeftOfItsStock(int language, int width, int height)
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        if (language == NameTranslationTests.Russian) NameTranslationTests.ChooseLanguage(host, language);
        host.Input.ScreenSize = new Vector2(width, height);
        FieldFixture.OpenTractorPane(host);
        host.Step();
        var rows = host.Find<RectTransform>(FieldFixture.Implements + "/Seed Choice").SceneObject.GetComponentsInChildren<Button>();
        Assert.Equal(2, rows.Count);
        AssertNamesLeftOf(host, rows, "Count", $"{width} × {height}");
    }

    /// <summary>
    /// In what the interface draws, each row's caption ends a visible gap before its figure (the child label
    /// <paramref name="figure"/>), and both stay inside the row.
    /// </summary>
    private static void AssertNamesLeftOf(HeadlessHost host, List<Button> rows, string figure, string size)
    {
        var texts = Ui.BuildDrawList(host.Engine).Commands.OfType<TextCommand>().ToList();
        foreach (var row in rows)
        {
            var rect = row.ScreenRect;
            var number = row.Transform.Find(figure)!.SceneObject.GetComponent<Label>()!;
            // A text belongs to the row that contains the start of its first run. The nudge by one
            // pixel keeps a text that begins exactly on the row's edge inside, and texts without
            // runs are dropped because they have no start.
            var inRow = texts.Where(t => t.Runs.Count > 0 && rect.Contains(t.Runs[0].Position + new Vector2(1f, 1f))).ToList();
            var numberText = Assert.Single(inRow, t => Joined(t) == number.Text);
            var name = Assert.Single(inRow, t => t != numberText);
            var caption = Game.UI.Screens.Caption(row).Text;
            // Spaces are removed on both sides because a name wrapped over two lines loses the
            // space at the break when its runs are joined.
            Assert.Equal(caption.Replace(" ", ""), Joined(name).Replace(" ", ""));

            var nameRight = name.Runs.Max(r => r.Position.X + r.Width);
            var numberLeft = numberText.Runs.Min(r => r.Position.X);
            // A name that stops just short of its figure still reads as one run of text: keep a visible gap.
            var gap = Theme.SpaceS * row.RectTransform.Scale;
            Assert.True(nameRight + gap <= numberLeft, $"'{caption}' ends at {nameRight}, its {figure.ToLowerInvariant()} starts at {numberLeft} ({size})");
            // Each run is paired with its own text because the font size, which serves as the
            // run's height, belongs to the text.
            foreach (var (text, run) in name.Runs.Select(r => (name, r)).Concat(numberText.Runs.Select(r => (numberText, r))))
            {
                Assert.True(run.Position.X >= rect.X && run.Position.X + run.Width <= rect.XMax, $"'{run.Text}' runs out of its row ({size})");
                Assert.True(run.Position.Y >= rect.Y && run.Position.Y + text.FontSize <= rect.YMax + 1f, $"'{run.Text}' is cut at the row's edge ({size})");
            }
        }
    }

    private static string Joined(TextCommand text) => string.Concat(text.Runs.Select(r => r.Text));
}
