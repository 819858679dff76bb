namespace Gloop.Audio.Synthesis;

/// <summary>
/// A mono clip that voices are mixed into. A looping clip keeps some room past its end for the tails of
/// its last notes and folds them back onto its start when finished, so they ring on into the first notes
/// and the seam stays continuous.
/// </summary>
internal sealed class ClipBuffer
{
    private const double LoopTailSeconds = 4;

    private readonly float[] _samples;

    private ClipBuffer(int length, int tailRoom)
    {
        Length = length;
        _samples = new float[length + tailRoom];
    }

    public static ClipBuffer OneShot(double seconds) => new(Samples(seconds), tailRoom: 0);

    public static ClipBuffer Loop(int length) => new(length, Math.Min(length, Samples(LoopTailSeconds)));

    public int Length { get; }

    /// <summary>The mix so far, as it stands, without any tail that would fold back.</summary>
    public ReadOnlySpan<float> Mixed => _samples.AsSpan(0, Length);

    private bool Loops => _samples.Length > Length;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundRecipes.SampleRate);

    /// <summary>
    /// Where a voice starting at <paramref name="start"/> and lasting <paramref name="count"/> samples mixes in.
    /// The window is cut short where nothing would be heard, so voices need not compute what would be lost.
    /// </summary>
    public Span<float> Window(int start, int count)
    {
        if (Loops) start %= Length;
        if (start >= _samples.Length) return [];
        return _samples.AsSpan(start, Math.Min(count, _samples.Length - start));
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
    /// How loud the clip finally plays is set later, by its loudness and its role.
    /// </summary>
    public float[] Finish(float peak, double fadeInSeconds, double fadeOutSeconds)
    {
        float[] clip = Loops ? FoldTailIntoStart() : _samples;
        float loudest = 0f;
        foreach (float s in clip) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest > 0f)
        {
            float gain = peak / loudest;
            for (int i = 0; i < clip.Length; i++) clip[i] *= gain;
        }
        FadeIn(clip, Samples(fadeInSeconds));
        FadeOut(clip, Samples(fadeOutSeconds));
        return clip;
    }

    private float[] FoldTailIntoStart()
    {
        var clip = _samples.AsSpan(0, Length).ToArray();
        for (int i = Length; i < _samples.Length; i++) clip[i - Length] += _samples[i];
        return clip;
    }

    private static void FadeIn(float[] clip, int count)
    {
        count = Math.Min(count, clip.Length);
        for (int i = 0; i < count; i++) clip[i] *= RaisedCosine(i, count);
    }

    /// <summary>
    /// Falls evenly in decibels, 60 of them over the fade, then to nothing: a fade that is smooth in
    /// amplitude still loses its last 20 dB in a millisecond or two, which is heard as a cut.
    /// </summary>
    private static void FadeOut(float[] clip, int count)
    {
        const double FadeDecibels = 60;
        count = Math.Min(count, clip.Length);
        for (int i = 0; i < count; i++)
            clip[clip.Length - 1 - i] *= i == 0 ? 0f : (float)Math.Pow(10, -FadeDecibels / 20 * (1 - (double)i / count));
    }

    private static float RaisedCosine(int step, int steps) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * step / steps));
}
