/*
 * Checks the wording tables against the expected languages and plural forms, the keys that scene
 * JSON and source literals name, the glyphs in the font files, and the privacy pages on disk.
 * English is the reference: ExpectedKeys derives each language's keys from it, and UsedKeys
 * gathers what is then compared with it in both directions. The tables and the repository root are
 * read once in static initialisers, so a failure there fails the whole class.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Gloop.Engine.Platform;
using Gloop.Gate;
using Gloop.Links;
using Gloop.Tests.Harness;
using SkiaSharp;

namespace Gloop.Tests.Texts;

/// <summary>The tables of texts: complete in every language, all of them used, every letter drawable.</summary>
public class TextTablesTests
{
    private static readonly Gloop.Engine.Languages.Wording Tables = GameHarness.ReadWording();
    private static readonly string RepoRoot = FindRepoRoot();

    public static readonly string[] FontFiles =
        { "ComicNeue-Regular.otf", "ComicNeue-Bold.otf", "Quicksand-Regular.ttf", "Quicksand-Bold.ttf" };

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Gloop.slnx. At the top of the
    /// drive Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gloop.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root");
    }

    [Fact]
    public void The_family_languages_are_all_there_with_every_key_and_no_other()
    {
        // Compares sequences, so the order of Tables.Languages counts as well as its content.
        Assert.Equal(new[] { "en", "de", "es", "fr", "it", "nl", "pl", "pt-BR" }, Tables.Languages);
        foreach (var language in Tables.Languages)
        {
            var expected = ExpectedKeys(language);
            var keys = Tables.Table(language).Keys.ToHashSet();
            Assert.True(expected.SetEquals(keys),
                $"{language}: missing {string.Join(", ", expected.Except(keys))}; extra {string.Join(", ", keys.Except(expected))}");
            Assert.All(Tables.Table(language), entry => Assert.False(string.IsNullOrWhiteSpace(entry.Value), $"{language}: {entry.Key} is empty"));
        }
    }

    /// <summary>English's keys, with each counted text in the forms the language counts in.</summary>
    private static HashSet<string> ExpectedKeys(string language)
    {
        // English's "x.one" and "x.other" both reduce to "x" and add the same forms twice; the set
        // absorbs the repeat.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in Tables.Table("en").Keys)
        {
            if (CountedBase(key) is { } counted) keys.UnionWith(Gloop.Engine.Languages.Wording.PluralForms(language).Select(f => counted + "." + f));
            else keys.Add(key);
        }
        return keys;
    }

    /// <summary>
    /// Cuts the four characters of ".one" or the six of ".other", so "balls.one" gives "balls";
    /// null means the key is not a counted text.
    /// </summary>
    private static string? CountedBase(string key) =>
        key.EndsWith(".one", StringComparison.Ordinal) ? key[..^4] : key.EndsWith(".other", StringComparison.Ordinal) ? key[..^6] : null;

    /// <summary>Keys used by the scene files and by the code that builds overlays; a key nobody uses is a text nobody sees.</summary>
    private static HashSet<string> UsedKeys()
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameHarness.AssetsDir, "scenes"), "*.json"))
            Collect(JsonDocument.Parse(File.ReadAllText(file)).RootElement, used);
        var english = Tables.Table("en").Keys.ToHashSet();
        // Code names its keys as literals; the gate's number words are made from the digit.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "src"), "*.cs", SearchOption.AllDirectories))
            foreach (Match literal in Regex.Matches(File.ReadAllText(file), "\"([A-Za-z]+\\.[A-Za-z0-9]+)\""))
            {
                var name = literal.Groups[1].Value;
                // The pattern also matches literals that are no keys, such as "settings.json", so
                // a name counts only if English has it. Scene keys and digit keys are added
                // unfiltered, and one that English lacks fails the test.
                if (english.Contains(name)) used.Add(name);
                // A counted text is named without its form.
                if (english.Contains(name + ".one")) used.UnionWith(new[] { name + ".one", name + ".other" });
            }
        for (int digit = 0; digit <= 9; digit++) used.Add(GateCode.DigitKey(digit));
        return used;
    }

    /// <summary>
    /// Walks the whole JSON tree. An object counts when its own "type" is "Text" and it has a
    /// "key"; its properties are searched either way, so nested texts are found too.
    /// </summary>
    private static void Collect(JsonElement element, HashSet<string> used)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            if (element.TryGetProperty("type", out var type) && type.GetString() == "Text" && element.TryGetProperty("key", out var key))
                used.Add(key.GetString()!);
            foreach (var property in element.EnumerateObject()) Collect(property.Value, used);
        }
        else if (element.ValueKind == JsonValueKind.Array)
            foreach (var item in element.EnumerateArray()) Collect(item, used);
    }

    [Fact]
    public void Every_key_a_screen_names_is_in_the_tables_and_every_key_in_them_is_shown_somewhere()
    {
        var used = UsedKeys();
        var english = Tables.Table("en").Keys.ToHashSet();
        // First the keys named but absent from English, then the English keys that nothing names;
        // a failure prints the leftovers.
        Assert.Empty(used.Except(english));
        Assert.Empty(english.Except(used));
    }

    [Fact]
    public void Every_letter_of_every_language_is_in_each_font_the_game_ships()
    {
        foreach (var file in FontFiles)
        {
            using var face = SKTypeface.FromFile(Path.Combine(GameHarness.AssetsDir, "fonts", file));
            Assert.NotNull(face);
            using var font = new SKFont(face);
            foreach (var language in Tables.Languages)
            {
                // A line break needs no glyph, so it is left out before the lookup.
                var letters = string.Concat(Tables.Table(language).Values).Where(c => c != '\n').Distinct().ToArray();
                // Glyph 0 is what a font returns for a character it does not have.
                var missing = letters.Where(c => font.GetGlyph(c) == 0).ToArray();
                Assert.True(missing.Length == 0, $"{file} lacks {new string(missing)} used in {language}");
            }
        }
    }

    [Fact]
    public void Each_language_has_its_own_shipped_privacy_page_in_its_language()
    {
        var pages = new HashSet<string>();
        foreach (var language in Tables.Languages)
        {
            var page = Tables.Table(language)[PageLink.PrivacyPageKey];
            // Add returns false for a page an earlier language already gave, so two languages
            // cannot share one.
            Assert.True(pages.Add(page), $"{language} shares {page}");
            var path = UrlPolicy.ShippedPagePath(page, GameHarness.AssetsDir);
            Assert.True(path != null, $"{language}: {page} is refused or missing");
            // The tag must match exactly, with the table's own language code: for Brazilian
            // Portuguese, <html lang="pt-BR">.
            Assert.Contains($"<html lang=\"{language}\">", File.ReadAllText(path!));
        }
    }
}
