using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Music;

/// <summary>
/// A nylon string plucked: a burst of soft noise circulating round a delay one period long, losing its
/// brightness on every trip, which is how a real string's tone mellows as it rings.
/// </summary>
internal static class PluckedString
{
    /// <param name="ringSeconds">How long the string takes to die away by itself.</param>
    /// <param name="holdSeconds">When a finger or the next strum damps it.</param>
    public static void Add(ClipBuffer clip, NoiseSource noise, int start, double hz, float loudness, double ringSeconds, double holdSeconds)
    {
        // The averaging step below delays the loop by half a sample, so the line is half a sample shorter to stay in tune.
        int period = Math.Max(2, (int)Math.Round(SoundRecipes.SampleRate / hz - 0.5));
        float[] line = Excite(noise, period);
        float keep = (float)Math.Exp(-1.0 / (ringSeconds * hz));
        int attack = ClipBuffer.Samples(0.002);
        int damp = ClipBuffer.Samples(0.03);
        int length = ClipBuffer.Samples(holdSeconds) + damp;
        int count = clip.Audible(start, length);
        int read = 0;
        for (int i = 0; i < count; i++)
        {
            int next = read + 1 == period ? 0 : read + 1;
            float output = line[read];
            line[read] = keep * 0.5f * (line[read] + line[next]);
            read = next;
            float ramp = i < attack ? (float)i / attack : Math.Min(1f, (float)(length - i) / damp);
            clip.Add(start + i, loudness * ramp * output);
        }
    }

    /// <summary>Fills the string with softened noise and no DC, so the pluck is warm and settles back to silence.</summary>
    private static float[] Excite(NoiseSource noise, int period)
    {
        var soften = new OnePoleLowPass(2500);
        var line = new float[period];
        float mean = 0;
        for (int i = 0; i < period; i++) mean += line[i] = soften.Process(noise.NextSigned());
        mean /= period;
        for (int i = 0; i < period; i++) line[i] -= mean;
        return line;
    }
}
