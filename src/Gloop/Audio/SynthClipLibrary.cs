using System.Collections.Concurrent;
using Gloop.Engine.Audio;
using Gloop.Engine.Storage;

namespace Gloop.Audio;

/// <summary>The game's sounds by name, synthesised on first use (or read back from the cache of an earlier run of the same build) and kept.</summary>
public sealed class SynthClipLibrary : IClipLibrary
{
    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim _warmingUp;
    private readonly ClipCache? _cache;

    /// <param name="holdUntilWarmUp">
    /// Whether synthesis waits for <see cref="WarmUpAsync"/>: a window holds it until its first frame is
    /// on screen, so a clip its first scene plays as it opens (the menu's music, some 14 MB of working
    /// buffers and two blocking collections) is made after that frame rather than beside it. Nobody can
    /// touch anything before then, so no touch waits for it.
    /// </param>
    /// <param name="cache">Where clips made by this build are kept for the next start, if anywhere.</param>
    public SynthClipLibrary(bool holdUntilWarmUp = false, ClipCache? cache = null)
    {
        _warmingUp = new ManualResetEventSlim(!holdUntilWarmUp);
        _cache = cache;
    }

    /// <summary>Names this build of the recipes, for <see cref="ClipCache"/>: it changes whenever the game's code does.</summary>
    public static string RecipesBuild { get; } = typeof(SoundRecipes).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public bool Exists(string name) => SoundRecipes.Exists(name);

    public AudioClip Get(string name) =>
        _clips.GetOrAdd(name, n => SoundRecipes.Exists(n)
            ? new AudioClip(n, () => Render(n), SoundRecipes.SampleRate)
            : throw new KeyNotFoundException($"no sound named '{n}'"));

    private float[] Render(string name)
    {
        _warmingUp.Wait();
        if (_cache?.TryRead(name) is { } kept) return kept;
        var samples = SoundRecipes.Render(name);
        _cache?.Write(name, samples);
        return samples;
    }

    /// <summary>
    /// Synthesises every sound on one worker, so that none is made on the main thread when first played:
    /// those asked for already (the first screen's) first, effects before music, then the rest, one at
    /// a time, so only one clip's working buffers are alive at once.
    /// </summary>
    public Task WarmUpAsync()
    {
        _warmingUp.Set();
        return Task.Run(() =>
        {
            // The first screen's effects before its music: a touch waits for its effect, not for the tune.
            foreach (var name in _clips.Keys.OrderBy(SoundRecipes.RoleOf).ToArray()) _ = Get(name).Samples;
            foreach (var name in SoundRecipes.Names) _ = Get(name).Samples;
            _cache?.RemoveOtherBuilds();
        });
    }
}
