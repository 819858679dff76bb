namespace Gloop.Audio.Synthesis;

/// <summary>Air moving: noise through a band-pass whose centre and level follow curves over the clip, the stuff of whooshes and breaths.</summary>
internal static class NoiseSweep
{
    private const int RetuneEvery = 16;

    /// <param name="hz">Centre of the band at fraction u (0..1) of the clip.</param>
    /// <param name="level">Loudness at fraction u of the clip.</param>
    public static void Add(ClipBuffer clip, NoiseSource noise, double q, Func<double, double> hz, Func<double, double> level)
    {
        var band = new StateVariableFilter(hz(0), q);
        var output = clip.Window(0, clip.Length);
        float gain = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            if (i % RetuneEvery == 0)
            {
                double u = i / (double)output.Length;
                band.Tune(hz(u), q);
                gain = (float)level(u);
            }
            band.Process(noise.NextSigned());
            output[i] += gain * band.Band;
        }
    }
}
