namespace Gloop.Engine.Audio;

/// <summary>
/// A named mono sound, samples in -1..1. The samples are made on first use (or ahead of time on a
/// worker), so synthesising the game's sounds never holds up the first frame.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate) : this(name, () => samples, sampleRate) => _ = _samples.Value;

    public AudioClip(string name, Func<float[]> render, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples => _samples.Value;
    public bool IsReady => _samples.IsValueCreated;
}

/// <summary>Finds clips by the names scene files give them.</summary>
public interface IClipLibrary
{
    bool Exists(string name);
    AudioClip Get(string name);
}
