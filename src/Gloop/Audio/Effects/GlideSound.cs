using Gloop.Audio.Synthesis;

namespace Gloop.Audio.Effects;

/// <summary>An item sliding home through the air: a soft whoosh that passes by, brightest in its middle, lasting as long as the glide.</summary>
internal static class GlideSound
{
    private const double Seconds = 0.5;

    public static float[] Render()
    {
        var clip = ClipBuffer.OneShot(Seconds);
        var noise = new NoiseSource(1202);
        // Passing by: the pitch of the air climbs to the middle of the glide and falls away again.
        NoiseSweep.Add(clip, noise, q: 0.9, hz: u => Curves.Glide(350, 1800, Math.Sin(Math.PI * u)),
            level: u => Math.Pow(Math.Sin(Math.PI * u), 1.5));
        return clip.Finish(peak: 0.6f, fadeInSeconds: 0.01, fadeOutSeconds: 0.05);
    }
}
