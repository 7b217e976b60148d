/*
 * Opens a farm headless and checks two texts on its screen, in English and in Russian: the short
 * note that B raises when it stores the fields, and the crop names in the seed stock panel. The
 * language is chosen once the farm is open, so the texts have to follow a change made while they
 * exist. Each case opens and disposes its own host.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.UI;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Fields;

/// <summary>What the farm tells the player about the fields and the seed stock.</summary>
public class FarmFeedbackTests
{
    private const string Seeds = "UIGroup/Stock/Seeds Stock";

    /// <summary>
    /// Null both when the farm has no note and when its note is not showing, so a test can check
    /// for silence with one assertion.
    /// </summary>
    private static Label? ShownNote(Platform.Hosting.HeadlessHost host) =>
        host.Engine.FindFirst<ShortNote>() is { Showing: true } holder ? holder.Label : null;

    [Theory]
    [InlineData(0, "Fields saved")]
    [InlineData(UI.NameTranslationTests.Russian, "Поля сохранены")]
    public void BStoresTheFieldsAndSaysSoInTheChosenLanguageForAMoment(int language, string text)
    {
        using var host = FieldFixture.Open();
        if (language != 0) UI.NameTranslationTests.ChooseLanguage(host, language);
        // With the key gone, a field found after the press can only have been stored by B.
        host.Engine.Prefs.DeleteKey(FieldFixture.Field().UniqueFieldID);
        Assert.Null(ShownNote(host));
        host.PressKey(Key.B);
        Assert.NotNull(host.Engine.Prefs.GetField(FieldFixture.Field().UniqueFieldID));
        Assert.Equal(text, ShownNote(host)?.Text);
        host.RunSeconds(ShortNote.ShowSeconds + 0.1f);
        Assert.Null(ShownNote(host));
    }

    [Theory]
    [InlineData(0, "Corn", "Wheat")]
    [InlineData(UI.NameTranslationTests.Russian, "Кукуруза", "Пшеница")]
    public void TheSeedsPanelNamesEachCropBesideItsMarkAndCount(int language, string corn, string wheat)
    {
        using var host = FarmFixture.Open();
        if (language != 0) UI.NameTranslationTests.ChooseLanguage(host, language);
        host.Step();
        foreach (var (line, name) in new[] { ("Corn", corn), ("Wheat", wheat) })
        {
            var label = host.Find<Label>($"{Seeds}/{line} Name");
            Assert.Equal(name, label.Text);
            // Dividing by the scale turns the screen width into the label's own units. The text
            // may exceed the label only as far as shrinking makes up for: at a minimum scale of
            // 0.8, a label 100 wide would take text up to 125.
            Assert.True(label.PreferredWidth() * Theme.MinimumFitScale <= label.ScreenRect.Width / label.RectTransform.Scale, $"\"{name}\" runs over");
            // The name and the count share the line without running into each other.
            var count = host.Find<Label>($"{Seeds}/{line}");
            // The name runs right from its left edge and the count runs left from its right edge,
            // so the name must end before the count starts, both in screen units.
            Assert.True(label.ScreenRect.X + label.PreferredWidth() * label.RectTransform.Scale < count.ScreenRect.XMax - count.PreferredWidth() * count.RectTransform.Scale, $"\"{name}\" runs into its count");
        }
    }
}
