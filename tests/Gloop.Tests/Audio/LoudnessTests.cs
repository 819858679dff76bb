using Gloop.Audio;
using Gloop.Audio.Synthesis;
using Xunit;

namespace Gloop.Tests.Audio;

public class LoudnessTests
{
    private const int Rate = SoundRecipes.SampleRate;

    private static float[] Sine(double hz, float amplitude, double seconds) =>
        Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate)).ToArray();

    [Theory]
    // A full-scale 1 kHz sine is the reference point of the scale; each halving of amplitude is 6 LU.
    [InlineData(1000, 1.0, -3.0)]
    [InlineData(1000, 0.5, -9.0)]
    // Lows count for less and the presence band for a little more, as ears weigh them.
    [InlineData(30, 1.0, -11.5)]
    [InlineData(4000, 1.0, 0.5)]
    public void Measures_tones_the_way_ears_weigh_them(double hz, float amplitude, double expected) =>
        Assert.InRange(Loudness.Integrated(Sine(hz, amplitude, 2)), expected - 0.8, expected + 0.8);

    [Fact]
    public void Silence_around_a_sound_hardly_makes_it_quieter()
    {
        // Averaged over the whole, three seconds of silence would take 6 dB off; gating leaves only the blocks at its edges.
        var tone = Sine(1000, 0.5f, 1);
        var padded = new float[tone.Length * 4];
        tone.CopyTo(padded, tone.Length);
        Assert.InRange(Loudness.Integrated(padded), Loudness.Integrated(tone) - 1.5, Loudness.Integrated(tone));
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Rate]));
    }

    [Fact]
    public void A_tail_far_under_the_sound_is_gated_out_rather_than_averaged_in()
    {
        // 18 LU down sits under the relative gate (10 LU below the ungated level, which the loud part
        // sets at about 6 LU below itself); a gate set lower would take the tail in and call the clip quieter.
        var loud = Sine(1000, 0.5f, 2);
        var tail = Sine(1000, 0.5f * MathF.Pow(10f, -18f / 20f), 6);
        double alone = Loudness.Integrated(loud);
        Assert.InRange(Loudness.Integrated([.. loud, .. tail]), alone - 0.7, alone + 0.1);
    }

    [Fact]
    public void One_shot_effects_sit_within_3_LU_of_their_median_and_ambience_and_music_sit_under_them()
    {
        var loudness = SoundRecipes.Names.ToDictionary(name => name, name => Loudness.Integrated(SoundRecipes.Render(name)));
        var effects = loudness.Where(pair => SoundRecipes.RoleOf(pair.Key) == SoundRole.Effect).Select(pair => pair.Value).Order().ToList();
        double median = effects[effects.Count / 2];

        Assert.All(loudness.Where(pair => SoundRecipes.RoleOf(pair.Key) == SoundRole.Effect),
            pair => Assert.True(Math.Abs(pair.Value - median) <= 3, $"{pair.Key} is {pair.Value - median:+0.0;-0.0} LU from the median effect"));
        Assert.All(loudness.Where(pair => SoundRecipes.RoleOf(pair.Key) != SoundRole.Effect),
            pair => Assert.True(pair.Value < median - 1, $"{pair.Key} ({SoundRecipes.RoleOf(pair.Key)}) is not under the effects"));
    }
}
