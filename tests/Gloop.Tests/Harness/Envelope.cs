namespace Gloop.Tests.Harness;

/// <summary>Short-window levels of a recording, for judging fades and cuts the way an ear would.</summary>
public static class Envelope
{
    /// <summary>Level (RMS) of each whole millisecond.</summary>
    public static float[] PerMillisecond(ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        int window = sampleRate / 1000;
        var levels = new float[samples.Length / window];
        for (int w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            foreach (float s in samples.Slice(w * window, window)) sum += s * s;
            levels[w] = (float)Math.Sqrt(sum / window);
        }
        return levels;
    }

    /// <summary>
    /// Milliseconds at which the level falls by 20 dB or more within 3 ms: a cut, heard as a click. Only
    /// falls from an audible level count (above about -46 dBFS); below that nothing is heard to stop.
    /// </summary>
    public static List<int> Cuts(ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        const float Audible = 0.005f;
        var levels = PerMillisecond(samples, sampleRate);
        var cuts = new List<int>();
        for (int i = 0; i + 3 < levels.Length; i++)
            if (levels[i] > Audible && levels[i + 3] < levels[i] * 0.1f) cuts.Add(i);
        return cuts;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
