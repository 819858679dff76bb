namespace Gloop.Engine.Audio.Mixing;

/// <summary>A clip played from memory, once or in a loop. A clip still being synthesised waits silently and then starts from its beginning.</summary>
internal sealed class ClipVoice : MixedVoice
{
    private readonly AudioClip _clip;
    private readonly bool _loop;
    private int _position;

    public ClipVoice(AudioClip clip, float volume, float startGain, bool loop) : base(volume, startGain)
    {
        _clip = clip;
        _loop = loop;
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
        int written = 0;
        while (written < block.Length && samples.Length > 0)
        {
            int count = Math.Min(block.Length - written, samples.Length - _position);
            samples.AsSpan(_position, count).CopyTo(block[written..]);
            written += count;
            _position += count;
            if (_position < samples.Length) break;
            if (!_loop) return written;
            _position = 0;
        }
        return written;
    }
}
