using System.Text.Json;

namespace Gloop.Engine.Languages;

/// <summary>
/// Every text a game shows, one table per language read from a folder of files named by language
/// ("en.json", "pt-BR.json"), each a flat object of key and text. One language is current; a key
/// missing from its table falls back to English, then to the key itself, so a gap shows as a name
/// rather than as nothing.
/// </summary>
public sealed class Wording
{
    public const string FallbackLanguage = "en";

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables;
    private IReadOnlyDictionary<string, string> _current;
    private readonly IReadOnlyDictionary<string, string> _fallback;

    public Wording(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> tables)
    {
        _tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(tables, StringComparer.OrdinalIgnoreCase);
        _fallback = _tables.TryGetValue(FallbackLanguage, out var english) ? english : new Dictionary<string, string>();
        _current = _fallback;
        // English first, then the others in a fixed order, so a list of them never reshuffles.
        Languages = _tables.Keys.OrderBy(l => l == FallbackLanguage ? 0 : 1).ThenBy(l => l, StringComparer.Ordinal).ToArray();
    }

    /// <summary>No tables: every key shows as itself.</summary>
    public static Wording None { get; } = new(new Dictionary<string, IReadOnlyDictionary<string, string>>());

    /// <summary>Reads every table of the folder; throws <see cref="WordingException"/> naming a bad file.</summary>
    public static Wording Load(string folder)
    {
        var tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
                tables[Path.GetFileNameWithoutExtension(file)] = ReadTable(file);
        return new Wording(tables);
    }

    private static IReadOnlyDictionary<string, string> ReadTable(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new WordingException(file, "is not an object of texts");
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) throw new WordingException(file, $"'{entry.Name}' is not a text");
                table[entry.Name] = entry.Value.GetString()!;
            }
            return table;
        }
        catch (JsonException e)
        {
            throw new WordingException(file, $"is not valid JSON (line {e.LineNumber + 1})");
        }
        catch (IOException e)
        {
            throw new WordingException(file, "cannot be read: " + e.Message);
        }
    }

    /// <summary>The languages there are tables for, English first.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>The language texts are shown in; English until another is chosen.</summary>
    public string Language { get; private set; } = FallbackLanguage;

    /// <summary>Shows every text in the language from now on; false, changing nothing, when there is no table for it.</summary>
    public bool Choose(string language)
    {
        if (!_tables.TryGetValue(language, out var table)) return false;
        Language = Languages.First(l => string.Equals(l, language, StringComparison.OrdinalIgnoreCase));
        _current = table;
        return true;
    }

    public string this[string key] => _current.TryGetValue(key, out var text) || _fallback.TryGetValue(key, out text) ? text : key;

    /// <summary>The text of a key in a language other than the current one, for a list of languages shown in their own words.</summary>
    public string In(string language, string key) =>
        _tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) ? text : this[key];

    public IReadOnlyDictionary<string, string> Table(string language) => _tables[language];

    /// <summary>
    /// A text about a number of things, with the number put in at "{0}": the key's form for that number
    /// in the current language, "key.one", "key.few" or "key.other".
    /// </summary>
    public string Count(string key, int count) =>
        this[key + "." + PluralForm(Language, count)].Replace("{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The forms a language's tables give each counted text.</summary>
    public static IReadOnlyList<string> PluralForms(string language) =>
        LanguageOf(language) == "pl" ? new[] { "one", "few", "other" } : new[] { "one", "other" };

    // French counts nought as one thing; Polish says 2-4 (but not 12-14) one way and 5 and up another.
    private static string PluralForm(string language, int count) => LanguageOf(language) switch
    {
        "fr" => count is 0 or 1 ? "one" : "other",
        "pl" => count == 1 ? "one" : count % 10 is >= 2 and <= 4 && count % 100 is < 12 or > 14 ? "few" : "other",
        _ => count == 1 ? "one" : "other",
    };

    private static string LanguageOf(string language) => language.Split('-')[0].ToLowerInvariant();
}

/// <summary>A text table that cannot be used, with the file named.</summary>
public sealed class WordingException(string file, string fault) : Exception($"{Path.GetFileName(file)}: {fault}");
