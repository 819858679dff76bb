using System.Collections.Concurrent;
using Gloop.Engine.Audio;
using Gloop.Engine.Storage;

namespace Gloop.Audio;

/// <summary>
/// The game's sounds by name. A clip's samples are read back from the cache of an earlier run of the same
/// build when a voice first plays it, or synthesised (and kept in that cache) when there is none; once
/// read, they stay. So only the clips a player has heard are held: the menu holds its music and its
/// clicks, not the 6 MB of every other screen's sounds.
/// </summary>
public sealed class SynthClipLibrary : IClipLibrary
{
    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    // Samples the warm-up made that the cache could not keep: handed to their clip rather than made again.
    private readonly ConcurrentDictionary<string, float[]> _unkept = new(StringComparer.Ordinal);
    // One clip synthesised at a time, so only one clip's working buffers are alive at once.
    private readonly object _synthesis = new();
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
        lock (_synthesis)
        {
            if (_unkept.TryRemove(name, out var made)) return made;
            // The warm-up may have made it while this waited.
            if (_cache?.TryRead(name) is { } madeMeanwhile) return madeMeanwhile;
            var samples = SoundRecipes.Render(name);
            _cache?.Write(name, samples);
            return samples;
        }
    }

    /// <summary>
    /// On one worker, makes sure no sound has to be synthesised when it is first played: each one the
    /// cache lacks is made (effects before music and ambience, so a touch waits for its effect, not for a
    /// tune) and kept there, then read when it is played. Without a cache every clip is made and held, as
    /// nothing could read it back.
    /// </summary>
    public Task WarmUpAsync()
    {
        _warmingUp.Set();
        return Task.Run(() =>
        {
            foreach (var name in SoundRecipes.Names.OrderBy(SoundRecipes.RoleOf))
            {
                var clip = Get(name);
                if (_cache == null) _ = clip.Samples;
                else if (!clip.IsReady && !_cache.Holds(name)) MakeForCache(name, clip);
            }
            _cache?.RemoveOtherBuilds();
        });
    }

    private void MakeForCache(string name, AudioClip clip)
    {
        lock (_synthesis)
        {
            if (clip.IsReady || _cache!.Holds(name)) return;
            var samples = SoundRecipes.Render(name);
            if (!_cache.Write(name, samples)) _unkept[name] = samples;
        }
    }
}
