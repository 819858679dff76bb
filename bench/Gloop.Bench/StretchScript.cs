using Gloop.Audio.Stretch;

namespace Gloop.Bench;

/// <summary>
/// A finger's 3 s pull, as the game would report it frame by frame: a quick pull out, a rest while still
/// held, a slow drag back and forth, then letting go. Rendered for listening and for the benchmark.
/// </summary>
public static class StretchScript
{
    public const int SampleRate = 44100;
    public const double HeldSeconds = 3;
    private const int FrameSamples = SampleRate / 60;

    /// <summary>Finger speed (world units a second) and stretch (world units) at time <paramref name="t"/>.</summary>
    public static (float Speed, float Stretch) At(double t) => t switch
    {
        < 0.6 => (9f, (float)(t / 0.6 * 2.5)),
        < 1.4 => (0f, 2.5f),
        _ => ((float)(3 + 2 * Math.Sin(t * 5)), (float)(2.5 - Math.Sin((t - 1.4) * 2))),
    };

    /// <summary>The whole pull and its release, until the sound ends.</summary>
    public static float[] Render(uint seed = 1)
    {
        var sound = new StretchSound(seed);
        var samples = new List<float>();
        var block = new float[FrameSamples];
        bool going = true;
        for (int frame = 0; going; frame++)
        {
            double t = frame / 60.0;
            if (t < HeldSeconds) (sound.Speed, sound.Stretch) = At(t);
            else sound.Release();
            going = sound.Fill(block);
            samples.AddRange(block);
        }
        return samples.ToArray();
    }
}
