using Gloop.Engine.Audio.Sources;
using Gloop.Engine.Core;

namespace Gloop.Run;

/// <summary>
/// The grown-ups' effects and music levels, in steps from silent to full, kept between runs. They sit
/// under the sound and music switches, which keep turning sound off and on as before.
/// </summary>
public static class SoundLevels
{
    public const string EffectsKey = "EFFECTS_VOLUME";
    public const string MusicKey = "MUSIC_VOLUME";
    public const int Steps = 10;

    public static int Effects(Runtime runtime) => Read(runtime, EffectsKey);
    public static int Music(Runtime runtime) => Read(runtime, MusicKey);

    // A stored value out of range (edited by hand) counts as the nearest step.
    private static int Read(Runtime runtime, string key) => Math.Clamp(runtime.Services.Settings.GetInt(key, Steps), 0, Steps);

    public static void Apply(Runtime runtime) =>
        AudioLevels.Of(runtime).Set(Effects(runtime) / (float)Steps, Music(runtime) / (float)Steps);

    /// <summary>Moves one level a step up or down; kept at once, heard at once.</summary>
    public static int Change(Runtime runtime, string key, int by)
    {
        int level = Math.Clamp(Read(runtime, key) + by, 0, Steps);
        runtime.Services.Settings.SetInt(key, level);
        Apply(runtime);
        return level;
    }
}
