using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Music;

/// <summary>
/// A nylon string plucked: a burst of soft noise that comes round again every period, each time averaged
/// with its neighbour so it loses a little brightness, which is how a real string's tone mellows as it rings.
/// </summary>
internal sealed class PluckedString(NoiseSource noise)
{
    private const double AttackSeconds = 0.002;
    private const double DampSeconds = 0.03;

    // Reused from pluck to pluck, so a strummed tune allocates nothing per note.
    private float[] _vibration = [];

    /// <param name="ringSeconds">How long the string takes to die away by itself.</param>
    /// <param name="holdSeconds">When a finger or the next strum damps it.</param>
    public void Pluck(ClipBuffer clip, int start, double hz, float loudness, double ringSeconds, double holdSeconds)
    {
        int damp = ClipBuffer.Samples(DampSeconds);
        Span<float> output = clip.Window(start, ClipBuffer.Samples(holdSeconds) + damp);
        if (_vibration.Length < output.Length) _vibration = new float[output.Length];
        Span<float> vibration = _vibration.AsSpan(0, output.Length);
        Vibrate(vibration, hz, ringSeconds);
        Shape(vibration, ClipBuffer.Samples(AttackSeconds), damp);
        Mixing.AddScaled(output, vibration, loudness);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Vibrate(Span<float> vibration, double hz, double ringSeconds)
    {
        // Averaging two neighbours delays each trip by half a sample, so the period is half a sample shorter to stay in tune.
        int period = Math.Max(2, (int)Math.Round(SoundRecipes.SampleRate / hz - 0.5));
        Excite(vibration[..Math.Min(period + 1, vibration.Length)]);
        float keep = 0.5f * (float)Math.Exp(-1.0 / (ringSeconds * hz));
        for (int n = period + 1; n < vibration.Length; n++)
            vibration[n] = keep * (vibration[n - period] + vibration[n - period - 1]);
    }

    /// <summary>Fills the first trip with softened noise and no DC, so the pluck is warm and settles back to silence.</summary>
    private void Excite(Span<float> firstTrip)
    {
        var soften = new OnePoleLowPass(2500);
        float mean = 0;
        for (int i = 0; i < firstTrip.Length; i++) mean += firstTrip[i] = soften.Process(noise.NextSigned());
        mean /= firstTrip.Length;
        for (int i = 0; i < firstTrip.Length; i++) firstTrip[i] -= mean;
    }

    /// <summary>Eases the pluck in and the damping finger out, so neither end clicks.</summary>
    private static void Shape(Span<float> vibration, int attack, int damp)
    {
        attack = Math.Min(attack, vibration.Length);
        for (int i = 0; i < attack; i++) vibration[i] *= (float)i / attack;
        damp = Math.Min(damp, vibration.Length);
        for (int i = 1; i <= damp; i++) vibration[^i] *= (float)(i - 1) / damp;
    }
}
