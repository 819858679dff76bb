using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>An add-in coming off the slime: a soft falling "whoop" with a breath of air, the slime letting go.</summary>
internal static class AddInOffSound
{
    private const double Seconds = 0.26;

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(708);
        var output = clip.Window(0, clip.Length);
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SoundRecipes.SampleRate;
            double hz = Curves.Glide(900, 320, t / Seconds);
            phase += hz / SoundRecipes.SampleRate;
            output[i] += (float)(0.6 * Curves.Swell(t, Seconds, 0.01, 0.12) * Sine.At(phase));
        }
        NoiseBurst.Add(clip, noise, 0, centreHz: 1800, q: 0.9, amplitude: 0.2f, decaySeconds: 0.04, attackSeconds: 0.01);
        return clip.Finish(peak: 0.6f, fadeInSeconds: 0.002, fadeOutSeconds: 0.05);
    }
}
