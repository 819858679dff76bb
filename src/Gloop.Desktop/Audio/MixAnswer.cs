using System.Diagnostics;
using System.Runtime.CompilerServices;
using Gloop.Audio.Stretch;
using Gloop.Engine.Audio.Mixing;

namespace Gloop.Desktop.Audio;

/// <summary>
/// Answers the device's asks for sound, on the device's own thread: mixes what was asked for in blocks,
/// turns it into 16-bit samples and tells the watch how long that took and when a new sound began.
/// </summary>
internal sealed class MixAnswer(AudioMixer mixer, OutputWatch watch, Action<string> log)
{
    private readonly float[] _block = new float[OpenAlAudioBackend.BlockFrames * AudioMixer.Channels];
    private bool _failed;

    /// <summary>
    /// Puts every path of the answer through a mixer playing each kind of voice, and plays a stretch into
    /// nothing, so that none of it is compiled on the device's thread, where a first compile of the mix
    /// took longer than a device period.
    /// </summary>
    public static void WarmUp()
    {
        StretchSound.WarmUp();
        var answer = new MixAnswer(AudioMixer.PlayingEveryKindOfVoice(), new OutputWatch(OpenAlAudioBackend.BlockFrames), _ => { });
        var pcm = new short[3 * OpenAlAudioBackend.BlockFrames * AudioMixer.Channels];
        for (int i = 0; i < 48; i++) answer.Fill(pcm);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<short> pcm)
    {
        long asked = Stopwatch.GetTimestamp();
        int frames = pcm.Length / AudioMixer.Channels;
        if (_failed)
        {
            pcm.Clear();
            return;
        }
        try
        {
            for (int done = 0; done < frames; done += OpenAlAudioBackend.BlockFrames)
            {
                var block = _block.AsSpan(0, Math.Min(OpenAlAudioBackend.BlockFrames, frames - done) * AudioMixer.Channels);
                if (mixer.Render(block)) watch.SoundStarted(mixer.LastOnset, aheadFrames: done);
                var into = pcm.Slice(done * AudioMixer.Channels, block.Length);
                for (int i = 0; i < block.Length; i++) into[i] = (short)(Math.Clamp(block[i], -1f, 1f) * short.MaxValue);
            }
        }
        catch (Exception e)
        {
            // Thrown back into the device's own thread it would end the game; silence is kinder.
            _failed = true;
            pcm.Clear();
            log("Sound stopped: the mix failed (" + e.Message + ")");
        }
        watch.Answered(asked, frames);
    }
}
