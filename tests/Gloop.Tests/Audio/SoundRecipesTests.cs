/*
 * Renders the named sounds with SoundRecipes and checks their names, length, level, edges,
 * repeatability and pitch. Two tables drive the theories: Recipes, written by hand with length
 * ranges, and Names, read from the code under test; one test holds them to the same set, so a
 * sound added or removed on one side alone fails. Looping tunes are told from one-shot sounds by
 * their role and get a seam check in place of the quiet-edge check. The squelches are also
 * compared with each other through a low-pass filter, a zero-crossing count and a log-ratio
 * distance built here.
 */
using Gloop.Tests.Harness;
using Gloop.Audio;
using Xunit;

namespace Gloop.Tests.Audio;

public class SoundRecipesTests
{
    private const double Peak = 0.9;
    /// <summary>
    /// An RMS of 0.01 is 40 dB below full scale; a render has to exceed it to count as audible.
    /// </summary>
    private const double SilentRms = 0.01;
    private const float QuietEdge = 0.01f;

    /// <summary>Every sound the game asks for, with the length range it should play for.</summary>
    public static TheoryData<string, double, double> Recipes => new()
    {
        { "click", 0.03, 0.1 },
        { "pop", 0.4, 0.8 },
        { "sparkle", 1.0, 1.5 },
        { "powder", 1.2, 1.8 },
        { "borax", 1.2, 1.8 },
        { "pour", 1.7, 2.4 },
        { "lid", 0.3, 0.5 },
        { "blender", 3.8, 4.2 },
        { "whirl", 3.8, 4.2 },
        { "lift", 0.1, 0.4 },
        { "glide", 0.4, 0.6 },
        { "clink", 0.2, 0.5 },
        { "lidclose", 0.2, 0.5 },
        { "slimepour", 2.5, 3.5 },
        { "squelch1", 0.6, 1.0 },
        { "squelch2", 0.6, 1.0 },
        { "squelch3", 0.6, 1.0 },
        { "squelch4", 0.6, 1.0 },
        { "squelch5", 0.6, 1.0 },
        { "squelch6", 0.6, 1.0 },
        { "squelch7", 0.6, 1.0 },
        { "squelch8", 0.6, 1.0 },
        { "addin_glitter", 0.3, 0.6 },
        { "addin_beads", 0.2, 0.4 },
        { "addin_sprinkles", 0.2, 0.4 },
        { "addin_star", 0.4, 0.7 },
        { "addin_heart", 0.3, 0.5 },
        { "addin_fish", 0.25, 0.45 },
        { "addin_flower", 0.5, 0.8 },
        { "addin_off", 0.2, 0.35 },
        { "music", 16, 24 },
        { "videotune", 4, 6 },
    };

    public static TheoryData<string> Names => new(SoundRecipes.Names);

    [Fact]
    public void Names_are_exactly_the_sounds_the_game_uses()
    {
        // Sorting both sides the same way lets the table keep any order, while a missing, extra or
        // repeated name still breaks the match.
        var expected = Recipes.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        Assert.Equal(expected, SoundRecipes.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Renders_audible_unclipped_sound_of_the_right_length(string name, double minSeconds, double maxSeconds)
    {
        Assert.True(SoundRecipes.Exists(name));
        float[] samples = SoundRecipes.Render(name);

        // The cast keeps this from being an integer division, which would turn a 0.05 s click into
        // 0.
        double seconds = samples.Length / (double)SoundRecipes.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.All(samples, s => Assert.InRange(s, -Peak, Peak));
        Assert.True(Rms(samples) > SilentRms, $"{name} is silent");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shot_sounds_start_and_end_quietly_so_they_never_click(string name)
    {
        if (IsLoop(name)) return; // a loop flows into itself instead; see the seam test
        float[] samples = SoundRecipes.Render(name);

        Assert.InRange(samples[0], -QuietEdge, QuietEdge);
        Assert.InRange(samples[^1], -QuietEdge, QuietEdge);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Rendering_twice_gives_identical_samples(string name) =>
        Assert.Equal(SoundRecipes.Render(name), SoundRecipes.Render(name));

    /// <summary>
    /// Lookup has to be exact: case and a leading space count, and the squelch numbers run only
    /// from 1 to 8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Click")]
    [InlineData("squelch0")]
    [InlineData("squelch9")]
    [InlineData(" pop")]
    [InlineData(null)]
    public void Unknown_names_do_not_exist_and_cannot_be_rendered(string? name)
    {
        Assert.False(SoundRecipes.Exists(name!));
        // ThrowsAny also accepts classes derived from ArgumentException, such as
        // ArgumentNullException for the null case.
        Assert.ThrowsAny<ArgumentException>(() => SoundRecipes.Render(name!));
    }

    /// <summary>The tunes, the music and the video's, loop; every other sound plays once.</summary>
    private static bool IsLoop(string name) => SoundRecipes.RoleOf(name) == SoundRole.Music;

    public static TheoryData<string> Loops => new(SoundRecipes.Names.Where(IsLoop));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Music_loop_seam_is_no_bigger_a_step_than_the_music_makes_anyway(string name)
    {
        float[] music = SoundRecipes.Render(name);

        // The mean size of the steps between neighbours, of which there is one fewer than there
        // are samples.
        double typicalStep = 0;
        for (int i = 1; i < music.Length; i++) typicalStep += Math.Abs(music[i] - music[i - 1]);
        typicalStep /= music.Length - 1;

        // Playing the last sample then the first must look like any other pair of neighbours.
        Assert.True(Math.Abs(music[0] - music[^1]) <= 2 * typicalStep,
            $"seam step {Math.Abs(music[0] - music[^1]):F4} vs typical {typicalStep:F4}");
    }

    [Fact]
    public void A_squelch_answers_a_touch_at_once_within_10_dB_of_its_peak_in_a_few_milliseconds()
    {
        foreach (var name in SoundRecipes.Squelches)
        {
            var levels = Envelope.PerMillisecond(SoundRecipes.Render(name));
            // 0.316 is 10^(-10/20), the amplitude ratio for 10 dB down. With a peak of 0.8 the
            // search stops at the first level of about 0.253 or more, and that index is the rise
            // time in milliseconds.
            int rise = Array.FindIndex(levels, level => level >= levels.Max() * 0.316f);
            Assert.True(rise <= 6, $"{name} takes {rise} ms to come within 10 dB of its peak");
        }
    }

    [Fact]
    public void The_eight_squelches_bend_pitch_in_clearly_different_ways()
    {
        // A contour of the same shape but higher by a constant ratio r lies 2 ln r away over the
        // four quarters, so it passes from about 13% higher. If only one quarter differs, that
        // quarter has to be about 28% higher.
        const double MinimumDifference = 0.25;
        var contours = Enumerable.Range(1, 8).Select(i => PitchContour(SoundRecipes.Render($"squelch{i}"))).ToArray();

        // Starting b after a compares each pair once and no squelch with itself: 28 pairs for
        // eight contours.
        for (int a = 0; a < contours.Length; a++)
            for (int b = a + 1; b < contours.Length; b++)
                Assert.True(Difference(contours[a], contours[b]) >= MinimumDifference,
                    $"squelch{a + 1} and squelch{b + 1} sound too alike");
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>
    /// How high each quarter of a sound's body sits, measured as zero crossings per second below 1.5 kHz:
    /// the crackle above would otherwise count its own crossings and hide the pitch.
    /// </summary>
    private static double[] PitchContour(float[] sound)
    {
        const int Quarters = 4;
        var samples = LowPass(LowPass(sound, 1500), 1500);
        // Rounds down, so up to three samples at the very end are left out of the contour.
        int quarter = samples.Length / Quarters;
        var contour = new double[Quarters];
        for (int q = 0; q < Quarters; q++)
        {
            int crossings = 0;
            // Starts one past the quarter's first sample so that both neighbours lie in the same
            // quarter. Zero counts as positive. A steady 200 Hz tone crosses twice a cycle and so
            // comes out at about 400 per second.
            for (int i = q * quarter + 1; i < (q + 1) * quarter; i++)
                if (samples[i] >= 0 != samples[i - 1] >= 0) crossings++;
            contour[q] = crossings / (quarter / (double)SoundRecipes.SampleRate);
        }
        return contour;
    }

    private static float[] LowPass(float[] samples, double hz)
    {
        // A one-pole filter: each output moves the fraction k of the way from the previous output
        // to the new sample. PitchContour runs it twice to steepen the slope from 6 to 12 dB per
        // octave.
        float k = (float)(1 - Math.Exp(-2 * Math.PI * hz / SoundRecipes.SampleRate)), state = 0;
        // The lambda carries state from one sample to the next, so it has to run once and in
        // order; ToArray sees to that before the method returns.
        return samples.Select(s => state += k * (s - state)).ToArray();
    }

    /// <summary>Distance between two contours in pitch terms (log ratio), so a high and a low squelch of the same shape still differ.</summary>
    private static double Difference(double[] a, double[] b) =>
        Math.Sqrt(a.Zip(b, (x, y) => Math.Pow(Math.Log(x / y), 2)).Sum());
}
