/*
 * Checks how the locale variables and a culture name are turned into one of the offered languages,
 * or into null when none fits. The first theory feeds FromEnvironment a lookup over a dictionary,
 * so the real environment is not read; the second calls Match directly with a culture name.
 */
using Gloop.Host.Language;

namespace Gloop.Tests.Host;

/// <summary>The system's language from the locale variables, as gettext reads them.</summary>
public class SystemLanguageTests
{
    /// <summary>
    /// Portuguese is offered only as pt-BR, which is why pt_PT is expected to give pt-BR, while
    /// fr_CA drops its region and gives fr.
    /// </summary>
    private static readonly string[] Offered = { "en", "de", "es", "fr", "it", "nl", "pl", "pt-BR" };

    [Theory]
    [InlineData(null, null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, null, "pt_PT.UTF-8", "pt-BR")]
    [InlineData(null, null, null, "fr_CA.UTF-8@euro", "fr")]
    [InlineData(null, null, "pl_PL.UTF-8", "de_DE.UTF-8", "pl")]
    [InlineData(null, "nl_NL.UTF-8", "pl_PL.UTF-8", "de_DE.UTF-8", "nl")]
    [InlineData("sv:it:de", null, null, "en_GB.UTF-8", "it")]
    [InlineData("sv", null, null, "es_ES.UTF-8", "es")]
    [InlineData("de", "C", null, "es_ES.UTF-8", null)]
    [InlineData("de", null, null, "C.UTF-8", null)]
    [InlineData(null, null, null, "ja_JP.UTF-8", null)]
    [InlineData(null, "", null, "POSIX", null)]
    [InlineData(null, null, null, null, null)]
    public void The_first_set_variable_decides_and_LANGUAGE_lists_preferences(string? language, string? all, string? messages, string? lang, string? expected)
    {
        // All four names are present even when their value is null, because the indexer throws for
        // a missing key.
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(name => variables[name], Offered));
    }

    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("en-US", "en")]
    [InlineData("", null)]
    [InlineData("zh-Hans-CN", null)]
    public void A_user_interface_culture_picks_its_language(string culture, string? expected) =>
        Assert.Equal(expected, SystemLanguage.Match(culture, Offered));
}
