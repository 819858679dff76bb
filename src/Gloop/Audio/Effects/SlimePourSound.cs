/*
 * A three-second slime pour is built in one clip: a sample-by-sample loop writes the noise stream,
 * then randomly spaced glugs and a closing slap are added on top. All of them draw on one noise
 * source, so a change to the stream's draws also shifts the glugs' timing and pitch.
 */
using System.Runtime.CompilerServices;
using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>
/// Slime sliding out of the bowl: a thick, slow stream (low noise through a soft, wandering
/// resonance), heavy glugs as dollops fall, and a last wet slap as the tail lands.
/// </summary>
internal static class SlimePourSound
{
    private const double Seconds = 3.0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(1606);
        var stream = new StateVariableFilter(300, q: 3);
        var lump = new OnePoleLowPass(6);
        Span<float> output = clip.Window(0, clip.Length);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)SoundRecipes.SampleRate;
            // The two sines swing the centre by at most 200 Hz around 260, keeping it between 60
            // and 460 Hz.
            if (i % 16 == 0) stream.Tune(260 + 120 * Math.Sin(2 * Math.PI * 1.3 * t) + 80 * Math.Sin(2 * Math.PI * 3.1 * t), q: 3);
            float white = noise.NextSigned();
            stream.Process(white);
            // The 6 Hz low-pass leaves a slow random drift whose size drives the loudness; the 0.4
            // floor keeps the stream from dropping out between lumps.
            float lumpy = 0.4f + 20f * Math.Abs(lump.Process(white));
            output[i] += (float)Curves.Swell(t, Seconds, attack: 0.2, release: 0.8) * lumpy * stream.Band;
        }
        for (double t = 0.15; t < Seconds - 0.5; t += noise.Between(0.18, 0.4))
            DampedTone.Add(clip, ClipBuffer.Samples(t), noise.Between(110, 190), (float)noise.Between(0.5, 0.9),
                decaySeconds: 0.04, attackSeconds: 0.004, rise: 0.7);
        // The slap lands at 2.55 s, after the last possible glug start, which is before 2.5 s.
        int slap = ClipBuffer.Samples(Seconds - 0.45);
        NoiseBurst.Add(clip, noise, slap, centreHz: 1200, q: 0.8, amplitude: 0.6f, decaySeconds: 0.02, attackSeconds: 0.001);
        DampedTone.Add(clip, slap, hz: 140, amplitude: 0.7f, decaySeconds: 0.05, attackSeconds: 0.002, rise: 0.5);
        return clip.Finish(peak: 0.7f, fadeInSeconds: 0.02, fadeOutSeconds: 0.1);
    }
}
