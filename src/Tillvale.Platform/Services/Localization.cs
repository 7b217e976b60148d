using System.Text.Json;

namespace Tillvale.Platform.Services;

/// <summary>
/// The localization table: the text of each term in each language, and the current language.
/// The table is a JSON object of terms, each an object of language code to text:
/// <c>{"language-name": {"en": "English", "ru": "Русский"}}</c>.
/// </summary>
public sealed class Localization
{
    /// <summary>The language a new table starts in.</summary>
    public const string DefaultLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, string>> textsByLanguage;
    private readonly string[] languages;
    private Dictionary<string, string>? current;
    private string currentLanguage = DefaultLanguage;

    private Localization(Dictionary<string, Dictionary<string, string>> textsByLanguage, string[] languages)
    {
        this.textsByLanguage = textsByLanguage;
        this.languages = languages;
        textsByLanguage.TryGetValue(currentLanguage, out current);
    }

    /// <summary>Raised when <see cref="CurrentLanguage"/> changes.</summary>
    public event Action? LanguageChanged;

    /// <summary>The codes of the languages the table holds, in the order they first appear.</summary>
    public IReadOnlyList<string> Languages => languages;

    /// <summary>The current language's code, "en" at first. Setting a code the table does not hold
    /// takes the table's language of the same code ignoring case, or else of its first part
    /// ("en-US" selects "en"); a code with neither is kept, and every term then translates to "".</summary>
    public string CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var code = Match(value);
            if (code == currentLanguage)
                return;
            currentLanguage = code;
            textsByLanguage.TryGetValue(code, out current);
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>The term's text in the current language; "" when the term or that text is missing.</summary>
    public string Translate(string term) =>
        term is not null && current is not null && current.TryGetValue(term, out var text) ? text : "";

    /// <summary>The name to show for <paramref name="key"/>: its text in the current language, or the key
    /// itself when the table has none, so a name stored in the save and missing from the table still reads.</summary>
    public string DisplayName(string key) => Translate(key) is { Length: > 0 } text ? text : key ?? "";

    /// <summary>Reads the table at <paramref name="tablePath"/>. A missing or garbled table is
    /// logged as an error and gives an empty table; a garbled entry is logged and left out.</summary>
    public static Localization Load(string tablePath, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string text;
        try
        {
            text = File.ReadAllText(tablePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot read the localization table {tablePath} ({e.Message}); no texts are translated.");
            return Empty();
        }
        return Parse(text, tablePath, log);
    }

    /// <summary>Reads a table from JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static Localization Parse(string json, string source, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json ?? "", new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            log.Error($"The localization table {source} is not valid JSON ({e.Message}); no texts are translated.");
            return Empty();
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"The localization table {source} is not a JSON object of terms; no texts are translated.");
                return Empty();
            }
            var textsByLanguage = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            var languages = new List<string>();
            foreach (var term in document.RootElement.EnumerateObject())
            {
                if (term.Value.ValueKind != JsonValueKind.Object)
                {
                    log.Error($"The localization table {source}: term \"{term.Name}\" is not an object of language codes to texts; it is left out.");
                    continue;
                }
                foreach (var translation in term.Value.EnumerateObject())
                {
                    if (translation.Value.ValueKind != JsonValueKind.String)
                    {
                        log.Error($"The localization table {source}: term \"{term.Name}\" has a {translation.Value.ValueKind} for \"{translation.Name}\", not a text; it is left out.");
                        continue;
                    }
                    if (!textsByLanguage.TryGetValue(translation.Name, out var texts))
                    {
                        texts = new Dictionary<string, string>(StringComparer.Ordinal);
                        textsByLanguage.Add(translation.Name, texts);
                        languages.Add(translation.Name);
                    }
                    texts[term.Name] = translation.Value.GetString()!;
                }
            }
            return new Localization(textsByLanguage, languages.ToArray());
        }
    }

    /// <summary>A table without terms.</summary>
    public static Localization Empty() => new(new Dictionary<string, Dictionary<string, string>>(), []);

    private string Match(string code)
    {
        if (textsByLanguage.ContainsKey(code))
            return code;
        var sameIgnoringCase = Array.Find(languages, l => string.Equals(l, code, StringComparison.OrdinalIgnoreCase));
        if (sameIgnoringCase is not null)
            return sameIgnoringCase;
        var dash = code.IndexOf('-');
        if (dash > 0)
        {
            var baseCode = code[..dash];
            var sameBase = Array.Find(languages, l => string.Equals(l, baseCode, StringComparison.OrdinalIgnoreCase));
            if (sameBase is not null)
                return sameBase;
        }
        return code;
    }
}
