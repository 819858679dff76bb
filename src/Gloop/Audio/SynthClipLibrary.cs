using System.Collections.Concurrent;
using Gloop.Audio.Stretch;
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
    /// Synthesises every sound on workers, side by side, so that none is made on the main thread when first
    /// played, and plays a stretch into nothing, so its code is not compiled on the sound card's thread at the first touch.
    /// </summary>
    public Task WarmUpAsync() => Task.Run(() =>
    {
        Parallel.ForEach(SoundRecipes.Names, name => _ = Get(name).Samples);
        StretchSound.WarmUp();
    });
}
