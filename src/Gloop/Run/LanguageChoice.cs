using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Engine.Languages;

namespace Gloop.Run;

/// <summary>
/// Which language the game speaks: the one a grown-up chose in the corner, kept in the settings, else
/// the system's, else English.
/// </summary>
public static class LanguageChoice
{
    public const string SettingsKey = "LANGUAGE";

    public static void Apply(Wording wording, SettingsStore settings, string? system, DebugLog log)
    {
        var kept = settings.GetString(SettingsKey, "");
        if (kept.Length > 0 && wording.Choose(kept)) log.Log($"Language: {wording.Language} (chosen by a grown-up)");
        else if (system != null && wording.Choose(system)) log.Log($"Language: {wording.Language} (the system's)");
        else
        {
            wording.Choose(Wording.FallbackLanguage);
            log.Log($"Language: {wording.Language}");
        }
    }

    /// <summary>A grown-up's choice: shown at once, and kept for every later start.</summary>
    public static bool Choose(Wording wording, SettingsStore settings, string language, DebugLog log)
    {
        if (!wording.Choose(language)) return false;
        settings.SetString(SettingsKey, wording.Language);
        log.Log($"Language: {wording.Language} (chosen by a grown-up)");
        return true;
    }
}
