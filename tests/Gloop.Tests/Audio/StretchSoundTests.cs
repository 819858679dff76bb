/*
 * Drives StretchSound with chosen finger speeds and stretches and measures what comes out: level,
 * loudness, share of high frequencies and sudden cuts. Play acts as the game loop, setting the
 * controls before pulling each sixtieth of a second of samples, and the tests compare the arrays
 * it returns. A StretchSound keeps its state between calls, so passing the same one to Play twice
 * continues the sound, while two new ones with the same seed differ only through the controls. The
 * last test goes through AudioMixer instead, to check the peak of many voices together.
 */
using Gloop.Audio;
using Gloop.Audio.Stretch;
using Gloop.Audio.Synthesis;
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Mixing;
using Gloop.Tests.Harness;
using Xunit;
using Xunit.Abstractions;

namespace Gloop.Tests.Audio;

public class StretchSoundTests(ITestOutputHelper output)
{
    private const int Rate = SoundRecipes.SampleRate;
    /// <summary>
    /// Samples in one frame at 60 frames a second, and so the block size that Play asks for.
    /// </summary>
    private const int Frame = Rate / 60;

    /// <summary>Plays the sound frame by frame for <paramref name="seconds"/> with the finger as given; releases if asked and plays it out.</summary>
    private static float[] Play(StretchSound sound, double seconds, float speed, float stretch, bool release = false)
    {
        // Speed and stretch stay constant for the whole call. Half a second makes 30 frames, and a
        // release comes only after those held frames have been collected.
        var samples = new List<float>();
        var block = new float[Frame];
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            sound.Speed = speed;
            sound.Stretch = stretch;
            Assert.True(sound.Fill(block), "the sound ended while the slime was still held");
            samples.AddRange(block);
        }
        if (release)
        {
            sound.Release();
            // Fill returns false on the call that finishes the sound. The loop leaves with that
            // last block not yet added, so it is appended below; without that the end of the tail
            // would be missing.
            for (int frame = 0; sound.Fill(block); frame++)
            {
                samples.AddRange(block);
                Assert.True(frame < 60, "the sound did not end within a second of letting go");
            }
            samples.AddRange(block);
        }
        return samples.ToArray();
    }

    /// <summary>
    /// Takes 10 log10 because the mean of the squares is a power; the result is unweighted and
    /// ungated, unlike Loudness.Integrated. Pure silence gives negative infinity.
    /// </summary>
    private static double Decibels(float[] samples) => 10 * Math.Log10(samples.Average(s => (double)s * s));

    /// <summary>Share of the energy above 2 kHz, where crackle lives, through two Butterworth high-passes.</summary>
    public static double BrightShare(float[] samples)
    {
        // Second-order high-pass coefficients at 2 kHz. The 0.5 under the root sets Q to 0.707,
        // which gives the flat Butterworth response, and dividing by a0 lets the filter loop leave
        // that factor out.
        double w = 2 * Math.PI * 2000 / Rate, alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5)), a0 = 1 + alpha;
        double b0 = (1 + Math.Cos(w)) / 2 / a0, b1 = -(1 + Math.Cos(w)) / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        // Four slots per stage: the last two inputs, newest first, then the last two outputs,
        // newest first.
        var state = new double[8];
        double high = 0, all = 0;
        foreach (float s in samples)
        {
            double x = s;
            for (int stage = 0; stage < 2; stage++)
            {
                int at = stage * 4;
                // b0 appears twice because a high-pass of this form has equal first and third
                // input coefficients.
                double y = b0 * x + b1 * state[at] + b0 * state[at + 1] - a1 * state[at + 2] - a2 * state[at + 3];
                // The older value is overwritten before the newer one is replaced; the other order
                // would lose a sample of history.
                state[at + 1] = state[at];
                state[at] = x;
                state[at + 3] = state[at + 2];
                state[at + 2] = y;
                // The first stage's output is the second stage's input, which doubles the slope to
                // 24 dB per octave.
                x = y;
            }
            high += x * x;
            all += (double)s * s;
        }
        return high / all;
    }

    [Fact]
    public void Swells_while_pulling_thins_when_still_but_never_falls_silent_while_held()
    {
        var sound = new StretchSound(seed: 7);
        var pulling = Play(sound, 1, speed: StretchSound.FullSpeed, stretch: 1.5f);
        // Continues the voice that was just pulled, so the first second, where the pull is still
        // fading, is cut off.
        var still = Play(sound, 2, speed: 0, stretch: 1.5f)[Rate..]; // once it has settled

        Assert.True(Decibels(pulling) - Decibels(still) > 8, $"pulling is only {Decibels(pulling) - Decibels(still):0.0} dB louder than holding still");
        // 250 one-millisecond levels make a quarter second, and one level above 0.003, about -50
        // dBFS, is enough for it to count as sounding.
        Assert.All(Envelope.PerMillisecond(still).Chunk(250), quarter => Assert.True(quarter.Max() > 0.003f, "a quarter second went silent while held"));
    }

    [Fact]
    public void A_resting_finger_hears_a_wandering_wet_stir_about_12_LU_under_a_fast_pull()
    {
        // Both voices share a seed, so the pull and the hold differ in how they are driven and not
        // in their random start.
        var pulling = Play(new StretchSound(seed: 21), 3, speed: StretchSound.FullSpeed, stretch: 1.5f);
        var still = Play(new StretchSound(seed: 21), 10, speed: 0, stretch: 1.5f)[Rate..];
        double under = Loudness.Integrated(pulling) - Loudness.Integrated(still);
        output.WriteLine($"still hold {Loudness.Integrated(still):0.0} LUFS, {under:0.0} LU under a fast pull, {BrightShare(still):0%} above 2 kHz");
        Assert.InRange(under, 9, 15);
        Assert.True(BrightShare(still) > 0.1, $"only {BrightShare(still):0%} of the still sound is above 2 kHz: a hiss, not crackle");
        // Second by second it changes: the loudest second of the hold is well above the quietest.
        var seconds = still.Chunk(Rate).Select(second => Decibels(second)).ToList();
        Assert.True(seconds.Max() - seconds.Min() > 1.5, $"each second of the hold within {seconds.Max() - seconds.Min():0.0} dB of the others");
    }

    [Fact]
    public void A_fast_pull_is_as_loud_as_the_other_effects_and_crackles_broadband()
    {
        var pulling = Play(new StretchSound(seed: 3), 2, speed: StretchSound.FullSpeed, stretch: 2f);
        Assert.InRange(Loudness.Integrated(pulling), RoleLoudness.Effect - 3, RoleLoudness.Effect + 3);
        Assert.True(BrightShare(pulling) > 0.15, $"only {BrightShare(pulling):0%} of the pull's energy is above 2 kHz");
    }

    [Fact]
    public void Letting_go_plops_and_dies_away_without_a_cut()
    {
        var sound = new StretchSound(seed: 11);
        var held = Play(sound, 0.5, speed: 0, stretch: 2f);
        var all = Play(sound, 0.5, speed: 0, stretch: 2f, release: true);
        // Cuts at the moment of release, since the first half second of this call is still held.
        var released = all[(int)(0.5 * Rate)..];

        Assert.True(Envelope.PerMillisecond(released).Take(60).Max() > 2 * Envelope.PerMillisecond(held).Max(), "no plop on release");
        // Checks the held part and the tail together, so a jump at the release itself would be
        // found too.
        Assert.Empty(Envelope.Cuts(all));
    }

    [Fact]
    public void Pitch_and_texture_follow_the_stretch()
    {
        // Pulled tight, the body of the sound sits higher: more of it passes a 2 kHz high-pass than when slack.
        var slack = Play(new StretchSound(seed: 5), 1, speed: 4, stretch: 0);
        var tight = Play(new StretchSound(seed: 5), 1, speed: 4, stretch: StretchSound.FullStretch);
        Assert.True(BrightShare(tight) > BrightShare(slack) * 1.2, $"tight {BrightShare(tight):0.000}, slack {BrightShare(slack):0.000}");
    }

    [Fact]
    public void Ten_fingers_touching_and_pulling_hard_over_the_music_peak_at_or_below_minus_1_dBFS()
    {
        var mixer = new AudioMixer();
        var clips = new SynthClipLibrary();
        mixer.Play(clips.Get("music"), 0.45f, loop: true);
        var sounds = Enumerable.Range(0, 10).Select(i => new StretchSound((uint)(100 + i))).ToList();
        for (int i = 0; i < 10; i++)
        {
            // Fingers side by side across the screen, as a child's two hands would be.
            var place = VoicePlacement.At(-0.4f + 0.08f * i);
            // Ten fingers share eight squelches, so the last two play squelch1 and squelch2 again.
            mixer.Play(clips.Get($"squelch{i % 8 + 1}"), 0.9f, loop: false, place);
            mixer.PlayStream(sounds[i], 0.9f, place with { Spread = true });
        }
        var block = new float[Frame * AudioMixer.Channels];
        float peak = 0;
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            for (int i = 0; i < 10; i++)
            {
                // Speed swings between 0 and twice FullSpeed and stretch between 0 and
                // FullStretch. Adding i shifts the phase so the fingers do not move in step.
                sounds[i].Speed = StretchSound.FullSpeed * (1 + MathF.Sin(frame * 0.1f + i));
                sounds[i].Stretch = StretchSound.FullStretch * (0.5f + 0.5f * MathF.Sin(frame * 0.05f + i));
            }
            // Frame 150 is 2.5 s in, which leaves half a second for ten releases at once to count
            // towards the peak.
            if (frame == 150) sounds.ForEach(s => s.Release());
            mixer.Render(block);
            peak = Math.Max(peak, Envelope.Peak(block));
        }
        output.WriteLine($"ten-finger peak: {20 * Math.Log10(peak):0.0} dBFS");
        // 0.891 is 10^(-1/20), or -1 dBFS. The lower bound keeps a silent mix from passing.
        Assert.InRange(peak, 0.1f, 0.891f);
    }
}
