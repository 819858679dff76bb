using System.Runtime.CompilerServices;

namespace Gloop.Engine.Audio.Mixing;

/// <summary>
/// A clip played from memory, once or in a loop, at its own rate or a little faster or slower. A clip
/// still being synthesised waits silently and then starts from its beginning. Started part-way in, the
/// first <see cref="OnsetSeconds"/> rise from silence, so the cut into the clip is not heard as a click.
/// </summary>
internal sealed class ClipVoice : MixedVoice
{
    private const float OnsetSeconds = 0.0015f;
    private const int OnsetSamples = (int)(OnsetSeconds * AudioMixer.SampleRate);

    private readonly AudioClip _clip;
    private readonly bool _loop;
    private readonly double _rate;
    private double _position;
    private int _onsetLeft;

    public ClipVoice(AudioClip clip, float volume, float startGain, bool loop, VoicePlacement placement) : base(volume, startGain, placement)
    {
        _clip = clip;
        _loop = loop;
        _rate = placement.Pitch > 0f ? placement.Pitch : 1.0;
        _position = Math.Max(0f, placement.StartSeconds) * clip.SampleRate;
        _onsetLeft = _position > 0 ? OnsetSamples : 0;
        // Synthesised on a worker, never on the sound thread, which must not stall.
        if (!_clip.IsReady) ThreadPool.QueueUserWorkItem(c => _ = c.Samples, clip, preferLocal: false);
    }

    protected override int Render(Span<float> block)
    {
        if (!_clip.IsReady)
        {
            block.Clear();
            return block.Length;
        }
        var samples = _clip.Samples;
        if (_position >= samples.Length && !_loop) return 0;
        int written = _rate == 1.0 ? Copy(samples, block) : Resample(samples, block);
        if (_onsetLeft > 0) RiseIn(block[..written]);
        return written;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Copy(float[] samples, Span<float> block)
    {
        int written = 0;
        int position = (int)_position;
        while (written < block.Length && samples.Length > 0)
        {
            int count = Math.Min(block.Length - written, samples.Length - position);
            samples.AsSpan(position, count).CopyTo(block[written..]);
            written += count;
            position += count;
            if (position < samples.Length) break;
            if (!_loop) break;
            position = 0;
        }
        _position = position;
        return written;
    }

    /// <summary>Reads the clip at <see cref="_rate"/>, between samples by a straight line: the clips are soft enough that nothing finer is heard.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Resample(float[] samples, Span<float> block)
    {
        int length = samples.Length;
        for (int i = 0; i < block.Length; i++)
        {
            if (_position >= length)
            {
                if (!_loop || length == 0) return i;
                _position -= length;
            }
            int at = (int)_position;
            float t = (float)(_position - at);
            float next = at + 1 < length ? samples[at + 1] : _loop ? samples[0] : 0f;
            block[i] = samples[at] + (next - samples[at]) * t;
            _position += _rate;
        }
        return block.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RiseIn(Span<float> block)
    {
        for (int i = 0; i < block.Length && _onsetLeft > 0; i++, _onsetLeft--)
            block[i] *= 1f - _onsetLeft / (float)OnsetSamples;
    }
}
