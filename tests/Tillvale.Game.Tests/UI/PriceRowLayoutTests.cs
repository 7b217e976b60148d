using System.Numerics;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.UI;

/// <summary>Rows that pair a name with a price keep the two apart, whatever the language and the window size.</summary>
public class PriceRowLayoutTests
{
    private const string Shop = "UIGroup/Shop Group";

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
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, 1));
        if (language == NameTranslationTests.Russian) NameTranslationTests.ChooseLanguage(host, language);
        host.Input.ScreenSize = new Vector2(width, height);
        host.Click(host.Find<Button>("UIGroup/Menu Group/Shop"));
        host.Step();
        var texts = Ui.BuildDrawList(host.Engine).Commands.OfType<TextCommand>().ToList();

        var rows = host.Find<RectTransform>(Shop).SceneObject.GetComponentsInChildren<Button>();
        Assert.Equal(4, rows.Count);
        foreach (var row in rows)
        {
            var rect = row.ScreenRect;
            var price = row.Transform.Find("Price")!.SceneObject.GetComponent<Label>()!;
            var inRow = texts.Where(t => t.Runs.Count > 0 && rect.Contains(t.Runs[0].Position + new Vector2(1f, 1f))).ToList();
            var priceText = Assert.Single(inRow, t => Joined(t) == price.Text);
            var name = Assert.Single(inRow, t => t != priceText);
            var caption = Game.UI.Screens.Caption(row).Text;
            Assert.Equal(caption.Replace(" ", ""), Joined(name).Replace(" ", ""));

            var nameRight = name.Runs.Max(r => r.Position.X + r.Width);
            var priceLeft = priceText.Runs.Min(r => r.Position.X);
            // A name that stops just short of its price still reads as one run of text: keep a visible gap.
            var gap = Theme.SpaceS * row.RectTransform.Scale;
            Assert.True(nameRight + gap <= priceLeft, $"'{caption}' ends at {nameRight}, its price starts at {priceLeft} ({width} × {height})");
            foreach (var run in name.Runs.Concat(priceText.Runs))
            {
                Assert.True(run.Position.X >= rect.X && run.Position.X + run.Width <= rect.XMax, $"'{run.Text}' runs out of its row ({width} × {height})");
                Assert.True(run.Position.Y >= rect.Y && run.Position.Y + name.FontSize <= rect.YMax + 1f, $"'{run.Text}' is cut at the row's edge ({width} × {height})");
            }
        }
    }

    private static string Joined(TextCommand text) => string.Concat(text.Runs.Select(r => r.Text));
}
