using Gloop.Audio.Effects;
using Gloop.Audio.Music;
using Gloop.Audio.Synthesis;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Audio;

/// <summary>
/// Every sound the game makes, synthesised from code rather than loaded from files. Rendering is
/// deterministic, so a name always gives the same samples; callers render each name once and keep it.
/// Because each recipe runs only once, at start-up, its per-sample loops are marked for full optimisation
/// straight away: tiered compilation would only speed them up after the work was already done.
/// Every clip leaves here at its role's loudness (effects unless listed otherwise), so a recipe can mix at
/// whatever level suits it.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Clips are made at the rate the mixer plays, so nothing is resampled.</summary>
    public const int SampleRate = AudioMixer.SampleRate;

    private static readonly (string Name, Func<float[]> Render)[] Recipes =
    [
        ("click", ClickSound.Render),
        ("pop", PopSound.Render),
        ("sparkle", SparkleSound.Render),
        ("powder", () => PowderSound.Render(PowderTexture.Fine)),
        ("borax", () => PowderSound.Render(PowderTexture.Heavy)),
        ("pour", PourSound.Render),
        ("lid", LidSound.Render),
        ("blender", BlenderSound.Render),
        ("whirl", WhirlSound.Render),
        ("lift", LiftSound.Render),
        ("glide", GlideSound.Render),
        ("clink", ClinkSound.Render),
        ("lidclose", LidCloseSound.Render),
        ("slimepour", SlimePourSound.Render),
        ("addin_glitter", GlitterSound.Render),
        ("addin_beads", FoamBeadsSound.Render),
        ("addin_sprinkles", SprinklesSound.Render),
        ("addin_star", StarCharmSound.Render),
        ("addin_heart", HeartCharmSound.Render),
        ("addin_fish", FishCharmSound.Render),
        ("addin_flower", FlowerCharmSound.Render),
        ("addin_off", AddInOffSound.Render),
        .. SquelchShape.Variety.Select((shape, i) =>
            (SquelchName(i), (Func<float[]>)(() => SquelchSound.Render(shape)))),
        ("music", MusicLoop.Render),
        ("videotune", VideoTune.Render),
    ];

    private static readonly Dictionary<string, SoundRole> NotEffects = new(StringComparer.Ordinal)
    {
        ["blender"] = SoundRole.Ambience,
        ["whirl"] = SoundRole.Ambience,
        ["music"] = SoundRole.Music,
        ["videotune"] = SoundRole.Music,
    };

    private static readonly Dictionary<string, Func<float[]>> ByName =
        Recipes.ToDictionary(recipe => recipe.Name, recipe => recipe.Render, StringComparer.Ordinal);

    /// <summary>The squelches a touched piece of slime chooses among, so no two touches in a row sound alike.</summary>
    public static IReadOnlyList<string> Squelches { get; } = Array.AsReadOnly(SquelchShape.Variety.Select((_, i) => SquelchName(i)).ToArray());

    private static string SquelchName(int index) => $"squelch{index + 1}";

    /// <summary>Every recipe name, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Recipes.Select(recipe => recipe.Name).ToArray());

    public static bool Exists(string name) => name is not null && ByName.ContainsKey(name);

    /// <summary>Mono samples in [-1, 1] at <see cref="SampleRate"/>; "music" is a seamless loop.</summary>
    /// <exception cref="ArgumentException">No recipe has that name.</exception>
    public static float[] Render(string name) =>
        Exists(name) ? Normalise(ByName[name](), RoleOf(name)) : throw new ArgumentException($"no sound recipe named '{name}'", nameof(name));

    public static SoundRole RoleOf(string name) => NotEffects.GetValueOrDefault(name, SoundRole.Effect);

    /// <summary>Scales a clip to its role's loudness, held back where that would push a peak past the ceiling.</summary>
    private static float[] Normalise(float[] samples, SoundRole role)
    {
        double loudness = Loudness.Integrated(samples);
        if (double.IsNegativeInfinity(loudness)) return samples;
        float peak = 0f;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        float gain = (float)Math.Min(Math.Pow(10, (RoleLoudness.Target(role) - loudness) / 20), RoleLoudness.PeakCeiling / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }
}
