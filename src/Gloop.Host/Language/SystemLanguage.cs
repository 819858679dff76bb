using System.Globalization;

namespace Gloop.Host.Language;

/// <summary>
/// The language the person at this computer reads, among those the game offers: on Linux the locale
/// variables in gettext's order (LANGUAGE, a list of preferences, then LC_ALL, LC_MESSAGES, LANG), on
/// Windows and macOS the user's interface language.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public static string? Find(IReadOnlyList<string> offered) =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? FromEnvironment(Environment.GetEnvironmentVariable, offered)
            : Match(CultureInfo.CurrentUICulture.Name, offered);

    /// <summary>
    /// The first locale variable that is set decides; LANGUAGE may list several, and the first offered
    /// one wins, else the locale variables decide. "C" and "POSIX" mean no language in particular.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> variable, IReadOnlyList<string> offered)
    {
        var locale = LocaleVariables.Select(variable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        // As gettext does, LANGUAGE is not heard while the locale itself is plain C.
        if (!IsPlain(locale))
            foreach (var preference in (variable("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (Match(preference, offered) is { } chosen) return chosen;
        return locale == null ? null : Match(locale, offered);
    }

    private static bool IsPlain(string? locale) => locale is "C" or "POSIX" || (locale?.StartsWith("C.", StringComparison.Ordinal) ?? false);

    /// <summary>
    /// An offered language for a locale name such as "de_DE.UTF-8", "pt-BR" or "fr": the language and
    /// region when offered, else the language in whatever region is offered.
    /// </summary>
    public static string? Match(string locale, IReadOnlyList<string> offered)
    {
        if (IsPlain(locale)) return null;
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        var parts = name.Split('-');
        var language = parts[0];
        if (language.Length is < 2 or > 3) return null;
        return offered.FirstOrDefault(o => string.Equals(o, name, StringComparison.OrdinalIgnoreCase))
            ?? offered.FirstOrDefault(o => string.Equals(o.Split('-')[0], language, StringComparison.OrdinalIgnoreCase));
    }
}
