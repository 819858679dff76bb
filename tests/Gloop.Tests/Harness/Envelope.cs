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
    /// Milliseconds at which the sound falls by 20 dB or more within 3 ms: a cut, heard as a click. The
    /// level is the loudest sample of the last 3 ms, so a low note passing through zero is not mistaken
    /// for a cut; only falls from an audible level count (above about -46 dBFS).
    /// </summary>
    public static List<int> Cuts(ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        const float Audible = 0.005f;
        const int Span = 3;
        int window = sampleRate / 1000;
        var peaks = new float[samples.Length / window];
        for (int w = 0; w < peaks.Length; w++) peaks[w] = Peak(samples.Slice(w * window, window));
        var level = new float[peaks.Length];
        for (int i = 0; i < level.Length; i++)
            for (int j = Math.Max(0, i - Span + 1); j <= i; j++) level[i] = Math.Max(level[i], peaks[j]);
        var cuts = new List<int>();
        for (int i = 0; i + Span < level.Length; i++)
            if (level[i] > Audible && level[i + Span] < level[i] * 0.1f) cuts.Add(i);
        return cuts;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
