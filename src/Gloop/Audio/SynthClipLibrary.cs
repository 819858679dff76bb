using System.Collections.Concurrent;
using Gloop.Engine.Audio;

namespace Gloop.Audio;

/// <summary>The game's sounds by name, synthesised on first use and kept.</summary>
public sealed class SynthClipLibrary : IClipLibrary
{
    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public bool Exists(string name) => SoundRecipes.Exists(name);

    public AudioClip Get(string name) =>
        _clips.GetOrAdd(name, n => SoundRecipes.Exists(n)
            ? new AudioClip(n, () => SoundRecipes.Render(n), SoundRecipes.SampleRate)
            : throw new KeyNotFoundException($"no sound named '{n}'"));

    /// <summary>
    /// Synthesises every sound on one worker, so that none is made on the main thread when first played:
    /// those asked for already (the first screen's) first, then the rest, one at a time, so only one
    /// clip's working buffers are alive at once.
    /// </summary>
    public Task WarmUpAsync() => Task.Run(() =>
    {
        foreach (var name in _clips.Keys.ToArray()) _ = Get(name).Samples;
        foreach (var name in SoundRecipes.Names) _ = Get(name).Samples;
    });
}
