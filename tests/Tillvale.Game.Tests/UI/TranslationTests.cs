/*
 * Loads five screens one by one and checks that each translation term on their labels, hidden ones
 * included, gives a text that is not empty in both languages.
 */
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.UI;

public class TranslationTests
{
    public static TheoryData<string> SceneNamesWithText() =>
        new([SceneNames.Gate, SceneNames.MainMenu, SceneNames.MapSelection, SceneNames.Map01, SceneNames.AgrotechnicT40]);

    [Theory]
    [MemberData(nameof(SceneNamesWithText))]
    public void EveryTranslatedTextOfAScreenHasEnglishAndRussian(string scene)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene(scene);
        var localization = host.Engine.Localization;
        // Labels with an empty term are skipped, and the check below keeps a screen left without
        // terms from passing unnoticed.
        var terms = host.Engine.FindAll<Label>(includeInactive: true).Select(l => l.Term).Where(t => t.Length > 0).Distinct().ToList();
        Assert.NotEmpty(terms);
        foreach (var language in new[] { "en", "ru" })
        {
            localization.CurrentLanguage = language;
            Assert.All(terms, term => Assert.False(string.IsNullOrEmpty(localization.Translate(term)), $"'{term}' has no {language} text"));
        }
    }
}
