namespace Gloop.Audio.Synthesis;

/// <summary>
/// A mono clip that voices are mixed into. A looping clip wraps anything written past its end back to
/// its start, so tails of the last notes ring on into the first ones and the seam stays continuous.
/// </summary>
internal sealed class ClipBuffer
{
    private readonly float[] _samples;
    private readonly bool _wrapsAround;

    private ClipBuffer(int length, bool wrapsAround)
    {
        _samples = new float[length];
        _wrapsAround = wrapsAround;
    }

    public static ClipBuffer OneShot(double seconds) => new(Samples(seconds), wrapsAround: false);

    public static ClipBuffer Loop(int length) => new(length, wrapsAround: true);

    public int Length => _samples.Length;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundRecipes.SampleRate);

    /// <summary>How many of <paramref name="count"/> samples from <paramref name="start"/> are worth computing.</summary>
    public int Audible(int start, int count) => _wrapsAround ? count : Math.Clamp(Length - start, 0, count);

    public void Add(int index, float value)
    {
        if ((uint)index >= (uint)_samples.Length)
        {
            if (!_wrapsAround) return;
            index = ((index % _samples.Length) + _samples.Length) % _samples.Length;
        }
        _samples[index] += value;
    }

    /// <summary>Rolls off the top of the whole mix, for noisy sounds whose sparkle would otherwise turn into hiss.</summary>
    public void Mellow(double hz)
    {
        var filter = new StateVariableFilter(hz, q: Math.Sqrt(0.5));
        for (int i = 0; i < _samples.Length; i++)
        {
            filter.Process(_samples[i]);
            _samples[i] = filter.Low;
        }
    }

    /// <summary>
    /// Scales the mix so its loudest sample sits at <paramref name="peak"/> (recipes can then mix at whatever
    /// level is convenient), then eases the ends in and out so a clip never starts or stops with a jump.
    /// </summary>
    public float[] Finish(float peak, double fadeInSeconds, double fadeOutSeconds)
    {
        float loudest = 0f;
        foreach (float s in _samples) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest > 0f)
        {
            float gain = peak / loudest;
            for (int i = 0; i < _samples.Length; i++) _samples[i] *= gain;
        }
        FadeIn(Samples(fadeInSeconds));
        FadeOut(Samples(fadeOutSeconds));
        return _samples;
    }

    private void FadeIn(int count)
    {
        count = Math.Min(count, _samples.Length);
        for (int i = 0; i < count; i++) _samples[i] *= RaisedCosine(i, count);
    }

    private void FadeOut(int count)
    {
        count = Math.Min(count, _samples.Length);
        for (int i = 0; i < count; i++) _samples[_samples.Length - 1 - i] *= RaisedCosine(i, count);
    }

    private static float RaisedCosine(int step, int steps) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * step / steps));
}
