namespace Gloop.Engine.Audio.Mixing;

/// <summary>A sound its stream makes as it plays; it starts from silence and swells in like every other change of gain.</summary>
internal sealed class StreamVoice(ISampleStream stream, float volume, VoicePlacement placement) : MixedVoice(volume, startGain: 0f, placement)
{
    private bool _ended;

    protected override int Render(Span<float> block)
    {
        if (_ended) return 0;
        _ended = !stream.Fill(block);
        return block.Length;
    }
}
