/*
 * Checks the mixer by rendering known tones, ramps and noise into arrays and measuring the
 * samples. A typical test starts a voice, renders a stretch, changes something and renders again,
 * then joins the two stretches so that a jump at the seam would show as a cut. Fades and playback
 * advance as samples are rendered, so 0.1 s of Render is 0.1 s for the voice whatever the clock
 * says. The one exception mixes on a second thread, as a sound card would.
 */
using Gloop.Engine.Audio;
using Gloop.Engine.Audio.Mixing;
using Gloop.Tests.Harness;
using Xunit;

namespace Gloop.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// The sine starts at zero, so the clip has no step of its own at its first sample.
    /// </summary>
    private static AudioClip Tone(float amplitude, double seconds, double hz = 440) =>
        new("tone", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate)).ToArray(), Rate);

    /// <summary>Left and right, interleaved, in blocks of a size the sound card might ask for, so block edges are crossed as in play.</summary>
    private static float[] RenderStereo(AudioMixer mixer, double seconds)
    {
        var output = new float[(int)(seconds * Rate) * 2];
        // 512 frames are 1024 floats, one for each side; Math.Min shortens the last block when the
        // length is no multiple of that.
        for (int at = 0; at < output.Length; at += 2 * 512) mixer.Render(output.AsSpan(at, Math.Min(2 * 512, output.Length - at)));
        return output;
    }

    private static float[] Channel(float[] stereo, int channel) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i + channel]).ToArray();

    /// <summary>
    /// A mix of centred voices as the one voice both sides carry alike: by equal power each side is the
    /// voice 3 dB down, so one side 3 dB up is the voice.
    /// </summary>
    private static float[] Render(AudioMixer mixer, double seconds)
    {
        var stereo = RenderStereo(mixer, seconds);
        var left = Channel(stereo, 0);
        // Demands exactly equal sides, so a voice that is panned or spread fails here; tests of
        // those use RenderStereo.
        Assert.Equal(left, Channel(stereo, 1));
        // A centred tone of 0.5 reaches each side at about 0.354, and times 1.414 that is 0.5
        // again, so tests can use the clip's own level.
        return left.Select(s => s * MathF.Sqrt(2f)).ToArray();
    }

    public static TheoryData<string> Interruptions => new() { "stop", "pause", "volume 0", "all paused" };

    private static void Interrupt(string how, AudioMixer mixer, IAudioVoice voice)
    {
        switch (how)
        {
            case "stop": voice.Stop(); break;
            case "pause": voice.Pause(); break;
            case "volume 0": voice.Volume = 0f; break;
            // "all paused" lands here, and so would a new name in Interruptions that has no case
            // of its own.
            default: mixer.SetAllPaused(true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Silencing_a_voice_fades_it_out_over_10_to_20_ms_without_a_cut(string how)
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Tone(0.5f, 2), 1f, loop: false);
        // 0.1 s gives 100 one-millisecond levels, so index 100 below is the moment of the
        // interruption.
        var before = Render(mixer, 0.1);
        Interrupt(how, mixer, voice);
        var after = Render(mixer, 0.1);

        var levels = Envelope.PerMillisecond([.. before, .. after]);
        Assert.Empty(Envelope.Cuts([.. before, .. after]));
        // Silent means under 1% of the tone's amplitude, here 0.005. If that never comes,
        // FindIndex returns -1 and the result of -101 fails the range check.
        int silentAt = Array.FindIndex(levels, 100, level => level < 0.5f * 0.01f) - 100;
        Assert.InRange(silentAt, 10, 21);
    }

    [Fact]
    public void A_voice_played_through_the_hold_sounds_on_while_the_rest_is_held_and_still_fades_on_stop()
    {
        var mixer = new AudioMixer();
        mixer.Play(Tone(0.5f, 2, hz: 300), 1f, loop: false);
        mixer.SetAllPaused(true);
        var tune = mixer.PlayThroughHold(Tone(0.5f, 2, hz: 900), 1f, loop: true);
        // Only the last 4410 samples are kept, so fades at the start of the render do not blur the
        // measurement.
        var held = Render(mixer, 0.2)[^4410..];
        // A sine of amplitude 0.5 has an RMS of about 0.354. Both tones together would give 0.5,
        // so the range also shows that the other voice is silent.
        Assert.InRange(Rms(held), 0.3, 0.4);
        // A tone crosses zero twice a cycle: 1800 times a second at 900 Hz against 600 at 300 Hz,
        // so this tells which of the two is heard.
        Assert.True(ZeroCrossingsPerSecond(held) > 1500, "the held voice still sounds");

        tune.Stop();
        var stopped = Render(mixer, 0.1);
        Assert.Empty(Envelope.Cuts([.. held, .. stopped]));
        // Looks at the end of the render, where the fade must be over.
        Assert.True(Rms(stopped[^2205..]) < 1e-4);
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>
    /// Counts neighbouring samples of opposite sign and scales the count to one second.
    /// </summary>
    private static double ZeroCrossingsPerSecond(float[] samples) =>
        Enumerable.Range(1, samples.Length - 1).Count(i => samples[i - 1] < 0 != samples[i] < 0) * (double)Rate / samples.Length;

    [Fact]
    public async Task Voices_played_from_the_game_thread_while_the_sound_card_mixes_are_each_played_to_their_end()
    {
        var mixer = new AudioMixer();
        // Two-millisecond clips end while others are still being added, so adding and removing
        // voices overlap on the two threads.
        var clip = Tone(0.1f, 0.002);
        var block = new float[2 * 128];
        using var playing = new CancellationTokenSource();
        var card = Task.Run(() =>
        {
            while (!playing.IsCancellationRequested) mixer.Render(block);
        });
        var voices = new List<IAudioVoice>();
        for (int i = 0; i < 2000; i++) voices.Add(mixer.Play(clip, 1f, loop: false));
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        while (voices.Any(v => v.IsPlaying) && waiting.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(1);
        // The wait above is bounded at ten seconds, so a voice that never ends fails the checks
        // below instead of hanging the run.
        playing.Cancel();
        // Joins the mixing task before the voices are counted, and rethrows anything Render threw
        // on it.
        await card;
        Assert.Equal(0, voices.Count(v => v.IsPlaying));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_stopped_voice_leaves_the_mix_once_faded_and_says_it_is_not_playing_at_once()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Tone(0.5f, 2), 1f, loop: false);
        Render(mixer, 0.05);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        // The voice is still in the mix because its fade takes rendered samples, and none have
        // been rendered since Stop.
        Assert.Equal(1, mixer.VoiceCount);
        Render(mixer, 0.05);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Restarting_a_clip_fades_the_old_playing_out_under_the_new_one()
    {
        var mixer = new AudioMixer();
        var clip = Tone(0.5f, 2);
        var first = mixer.Play(clip, 1f, loop: false);
        var before = Render(mixer, 0.1);
        first.Stop();
        // Nothing is rendered between Stop and Play, so the old voice's fade and the new voice's
        // start fall in the same blocks.
        mixer.Play(clip, 1f, loop: false);
        var after = Render(mixer, 0.1);

        Assert.Empty(Envelope.Cuts([.. before, .. after]));
        // 0.1 s outlasts the fade, so only the new voice is left.
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void A_paused_voice_resumes_where_it_was_and_swells_back_in()
    {
        // Each sample's value is its own time in seconds, so the level heard tells where in the
        // clip the voice is.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray(), Rate);
        var mixer = new AudioMixer();
        var voice = mixer.Play(ramp, 1f, loop: false);
        Render(mixer, 0.2);
        voice.Pause();
        Assert.True(voice.IsPaused);
        // Half a second passes while paused; a voice that ran on silently would come back at about
        // 0.7.
        Render(mixer, 0.5);
        voice.Resume();
        var resumed = Render(mixer, 0.05);

        // Paused at about 0.2 and then played for 0.05 s, the voice should end near 0.25.
        Assert.InRange(resumed[^1], 0.2f, 0.3f);
        // The first sample must be under a fifth of the last, which the ramp alone, going from 0.2
        // to 0.25, would not give; it takes a fade-in.
        Assert.True(resumed[0] < resumed[^1] * 0.2f, "the voice jumped back in at full volume");
    }

    [Fact]
    public void Clips_end_and_leave_the_mix_but_loops_go_on()
    {
        var mixer = new AudioMixer();
        var once = mixer.Play(Tone(0.3f, 0.1), 1f, loop: false);
        var loop = mixer.Play(Tone(0.3f, 0.1), 1f, loop: true);
        // Half a second is five times the clip's length, so the loop has to wrap several times.
        var output = Render(mixer, 0.5);

        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(1, mixer.VoiceCount);
        Assert.True(Envelope.PerMillisecond(output)[^2] > 0.1f);
    }

    [Fact]
    public void A_clip_not_yet_synthesised_waits_and_then_plays_from_its_start()
    {
        var gate = new ManualResetEventSlim();
        var clip = new AudioClip("late", () =>
        {
            gate.Wait();
            return Enumerable.Repeat(0.25f, Rate).ToArray();
        }, Rate);
        // Samples are asked for on another thread because the synthesis blocks until the gate
        // opens.
        _ = Task.Run(() => clip.Samples);
        var mixer = new AudioMixer();
        mixer.Play(clip, 1f, loop: false);
        // Render must return silence meanwhile; if it waited for the clip, the test would hang
        // here, as the gate is opened only afterwards.
        Assert.All(Render(mixer, 0.05), s => Assert.Equal(0f, s));

        gate.Set();
        // The result is not looked at: if the clip is not ready after five seconds, the next check
        // finds silence and fails.
        SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(5));
        Assert.Contains(Render(mixer, 0.05), s => s > 0.2f);
    }

    [Fact]
    public void A_stream_plays_until_it_says_it_has_ended()
    {
        var stream = new CountingStream(blocks: 3, level: 0.2f);
        var mixer = new AudioMixer();
        var voice = mixer.PlayStream(stream, 1f);
        var output = Render(mixer, 0.1);

        // Fill returns false on its third call, so a count of three shows that the mixer asked for
        // no more after that.
        Assert.Equal(3, stream.Filled);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, mixer.VoiceCount);
        Assert.True(output[0] < 0.01f, "a stream starts from silence");
        // By sample 1000 the fade-in is over and the stream's own level comes through.
        Assert.InRange(output[1000], 0.19f, 0.21f);
    }

    [Fact]
    public void Ten_loud_voices_and_music_stay_under_minus_one_dBFS_and_quiet_sound_passes_untouched()
    {
        var mixer = new AudioMixer();
        // The tones run from 200 to 533 Hz. With the music their amplitudes add up to 8.5, about 6
        // on each side, far over the ceiling.
        for (int i = 0; i < 10; i++) mixer.Play(Tone(0.8f, 2, hz: 200 + 37 * i), 1f, loop: false);
        mixer.Play(Tone(0.5f, 2, hz: 110), 1f, loop: true);
        // What each speaker is sent, which is what the ceiling guards.
        var loud = Channel(RenderStereo(mixer, 1), 0);
        // -1 dB is 10^(-1/20), about 0.891. The lower bound makes sure the limiter does not meet
        // the ceiling by nearly muting the mix.
        Assert.InRange(Envelope.Peak(loud), 0.5f, 0.891f);

        var quiet = new AudioMixer();
        quiet.Play(Tone(0.3f, 1), 1f, loop: false);
        Assert.InRange(Envelope.Peak(Render(quiet, 0.5)), 0.299f, 0.301f);
    }

    [Fact]
    public void A_voice_placed_left_is_louder_on_the_left_by_an_equal_power_law_and_glides_when_moved()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Play(Tone(0.3f, 2), 1f, loop: false, VoicePlacement.At(-0.4f));
        var placed = RenderStereo(mixer, 0.5);
        double left = Rms(Channel(placed, 0)), right = Rms(Channel(placed, 1));
        Assert.True(left > right * 1.5, $"left {left:0.000}, right {right:0.000}");
        // Equal power: wherever it stands, its two sides together carry the voice's own power (a tone of 0.3 has 0.3² / 2).
        Assert.InRange(left * left + right * right, 0.3 * 0.3 / 2 * 0.98, 0.3 * 0.3 / 2 * 1.02);

        voice.Pan = 0.4f;
        var moved = RenderStereo(mixer, 0.5);
        // Joins both stretches of the left side, so a jump in its level at the moment of the move
        // would be found.
        Assert.Empty(Envelope.Cuts(Channel([.. placed, .. moved], 0)));
        // Measures only the last 4410 frames, by which time the glide must have finished.
        Assert.True(Rms(Channel(moved, 1)[^4410..]) > Rms(Channel(moved, 0)[^4410..]) * 1.5, "the voice did not follow to the right");
    }

    [Fact]
    public void A_spread_voice_differs_between_the_sides_but_sums_to_itself()
    {
        // The fixed seed gives the same noise on each run.
        var noise = new Random(4);
        var samples = Enumerable.Range(0, Rate).Select(_ => 0.2f * (float)(noise.NextDouble() * 2 - 1)).ToArray();
        var mixer = new AudioMixer();
        mixer.Play(new AudioClip("noise", samples, Rate), 1f, loop: false, VoicePlacement.Centre with { Spread = true });
        var stereo = RenderStereo(mixer, 0.5);
        // Drops the first 2000 frames to keep the voice's start out of the comparison; the offset
        // of 2000 into samples below matches it.
        var (left, right) = (Channel(stereo, 0)[2000..], Channel(stereo, 1)[2000..]);
        // Normalised correlation: 1 would mean identical sides and 0 unrelated ones, so the range
        // asks for sides that differ but still belong together.
        double correlation = left.Zip(right, (l, r) => (double)l * r).Sum() / Math.Sqrt(left.Sum(l => (double)l * l) * right.Sum(r => (double)r * r));
        Assert.InRange(correlation, 0.5, 0.95);
        // The limiter looks ahead, so the mix runs a fixed few samples behind the voice.
        int late = Enumerable.Range(0, 100).MaxBy(lag => Enumerable.Range(0, 500).Sum(i => (double)(left[i] + right[i]) * samples[i + 2000 - lag]));
        // The search tried delays of 0 to 99 samples and kept the one where the summed sides best
        // match the source; a result of 0 would mean no look-ahead.
        Assert.InRange(late, 1, 64);
        // Centred, each side carries the voice 3 dB down, so the two add up to it 3 dB up.
        for (int i = 0; i < left.Length; i++) Assert.True(Math.Abs(MathF.Sqrt(2f) * samples[i + 2000 - late] - (left[i] + right[i])) < 1e-4, $"the sides do not sum to the voice at {i}");
    }

    [Fact]
    public void A_clip_played_faster_is_higher_and_shorter_and_one_started_part_way_in_does_not_click()
    {
        var mixer = new AudioMixer();
        // At 400 Hz, 0.0031 s is 1.24 cycles in, close to the sine's peak, so starting there
        // without a fade would click loudly.
        var voice = mixer.Play(Tone(0.3f, 1, hz: 400), 1f, loop: false, VoicePlacement.Centre with { Pitch = 1.1f, StartSeconds = 0.0031f });
        var output = Render(mixer, 1);
        // Counts rising crossings only, one for each cycle, so the count over the sounding time is
        // the frequency: 400 times 1.1 is 440 Hz.
        int crossings = output.Zip(output.Skip(1), (a, b) => a < 0 && b >= 0 ? 1 : 0).Sum();
        int end = Array.FindLastIndex(output, s => s != 0f);

        Assert.InRange(crossings / (end / (double)Rate), 435, 445);
        // The remaining 0.9969 s played 1.1 times as fast lasts about 0.906 s, with 50 samples of
        // slack either way.
        Assert.InRange(end, (1 - 0.0031) / 1.1 * Rate - 50, (1 - 0.0031) / 1.1 * Rate + 50);
        Assert.True(Math.Abs(output[0]) < 0.02f && Math.Abs(output[1]) < 0.03f, "started part-way in, the clip jumped in at full level");
        Assert.False(voice.IsPlaying);
    }

    private sealed class CountingStream(int blocks, float level) : ISampleStream
    {
        public int Filled { get; private set; }

        public bool Fill(Span<float> block)
        {
            block.Fill(level);
            // With three blocks the calls return true, true, false. The block is filled before the
            // end is reported, so the last one carries sound too.
            return ++Filled < blocks;
        }
    }
}
