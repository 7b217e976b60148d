/*
 * Checks loading a JSON translation table and looking terms up in it, including what happens when
 * the table or parts of it are unusable. Each test writes its JSON to a temporary folder or names
 * a path, loads it with Localization.Load, and examines both the table and the log passed in,
 * since problems are reported there and not thrown. CurrentLanguage decides which text Translate
 * and DisplayName return, so tests set it before looking up.
 */
using Tillvale.Platform.Content;
using Tillvale.Platform.Services;
using Tillvale.Platform.Tests.Storage;

namespace Tillvale.Platform.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The last term has no Russian text on purpose: it separates a missing translation from a
    /// missing term.
    /// </summary>
    private const string Table = """
        {
          "language-name": { "en": "English", "ru": "Русский" },
          "Engine": { "en": "Engine", "ru": "Двигатель" },
          "only-english": { "en": "Only" }
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so folder and log are never shared,
    /// and checks on log.Recent see just that test's entries.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly Log log = new(null, echoToConsole: false);

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Goes through a real file because Load takes a path; the file name also matters to the test
    /// that looks for it in the logged error.
    /// </summary>
    private Localization LoadTable(string json)
    {
        var path = temp.File("localization.json");
        File.WriteAllText(path, json);
        return Localization.Load(path, log);
    }

    [Fact]
    public void Translates_in_the_current_language_english_first()
    {
        var table = LoadTable(Table);

        Assert.Equal("en", table.CurrentLanguage);
        Assert.Equal(["en", "ru"], table.Languages);
        Assert.Equal("English", table.Translate("language-name"));

        table.CurrentLanguage = "ru";
        Assert.Equal("Двигатель", table.Translate("Engine"));
        // Reading a sound table and switching its language must not log anything.
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_missing_term_or_translation_is_empty()
    {
        var table = LoadTable(Table);
        table.CurrentLanguage = "ru";

        Assert.Equal("", table.Translate("no-such-term"));
        // The English text is not used as a substitute: with Russian selected the result is empty,
        // the same as for an unknown term or a null key.
        Assert.Equal("", table.Translate("only-english"));
        Assert.Equal("", table.Translate(null!));
    }

    [Fact]
    public void A_display_name_is_the_text_in_the_current_language_or_else_the_key_itself()
    {
        var table = LoadTable(Table);
        table.CurrentLanguage = "ru";

        Assert.Equal("Двигатель", table.DisplayName("Engine"));
        // The fallback is the key and not the English text, which would be "Only". A null key has
        // nothing to fall back on and gives an empty string.
        Assert.Equal("only-english", table.DisplayName("only-english"));
        Assert.Equal("Stable Door", table.DisplayName("Stable Door"));
        Assert.Equal("", table.DisplayName(null!));
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_per_change()
    {
        var table = LoadTable(Table);
        var changes = 0;
        table.LanguageChanged += () => changes++;

        // English is already current, so setting it is no change and raises nothing.
        table.CurrentLanguage = "en";
        Assert.Equal(0, changes);
        table.CurrentLanguage = "ru";
        table.CurrentLanguage = "ru";
        Assert.Equal(1, changes);
        // The region is dropped to match the table's "en". The language was "ru" until now, so
        // this counts as the second change.
        table.CurrentLanguage = "en-US";
        Assert.Equal(2, changes);
        Assert.Equal("en", table.CurrentLanguage);
    }

    [Fact]
    public void Region_and_case_variants_select_the_table_language()
    {
        var table = LoadTable(Table);

        table.CurrentLanguage = "RU";
        Assert.Equal("ru", table.CurrentLanguage);
        table.CurrentLanguage = "de";
        // A language the table lacks is kept as given and not replaced by English, so lookups come
        // back empty.
        Assert.Equal("de", table.CurrentLanguage);
        Assert.Equal("", table.Translate("Engine"));
    }

    /// <summary>
    /// Three ways to be unusable: broken syntax, an empty file, and valid JSON whose root is an
    /// array and not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[\"en\"]")]
    public void A_garbled_table_logs_an_error_and_is_empty(string json)
    {
        var table = LoadTable(json);

        Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("localization.json"));
        Assert.Empty(table.Languages);
        Assert.Equal("", table.Translate("language-name"));
        table.CurrentLanguage = "ru";
        // The choice of language is remembered even when there is no table to match it against.
        Assert.Equal("ru", table.CurrentLanguage);
    }

    [Fact]
    public void A_missing_table_logs_an_error_and_is_empty()
    {
        var table = Localization.Load(temp.File("absent.json"), log);

        // A missing file is reported exactly once and gives an empty table; the caller gets no
        // exception.
        Assert.Single(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("absent.json"));
        Assert.Equal("", table.Translate("language-name"));
    }

    [Fact]
    public void Garbled_entries_are_left_out_and_the_rest_is_kept()
    {
        var table = LoadTable("""{ "a": "not an object", "b": { "en": 5, "ru": "бэ" }, "c": { "en": "C" } }""");

        // One error is for "a", whose value is not an object, and one for the number under "b".
        // The damage stays local: "b" loses only its English text and keeps the Russian one.
        Assert.Equal(2, log.Recent.Count(l => l.Level == LogLevel.Error));
        Assert.Equal("C", table.Translate("c"));
        Assert.Equal("", table.Translate("b"));
        table.CurrentLanguage = "ru";
        Assert.Equal("бэ", table.Translate("b"));
    }

    [Fact]
    public void The_shipped_table_reads_cleanly_and_names_its_languages()
    {
        var table = Localization.Load(AssetPaths.LocalizationTable, log);

        // Garbled entries are logged as errors, so an empty log means that none were left out of
        // the shipped table.
        Assert.Empty(log.Recent);
        Assert.Equal(["en", "ru"], table.Languages);
        Assert.Equal("English", table.Translate("language-name"));
        table.CurrentLanguage = "ru";
        Assert.Equal("Русский", table.Translate("language-name"));
    }
}
