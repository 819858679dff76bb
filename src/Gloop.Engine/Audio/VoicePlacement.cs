namespace Gloop.Engine.Audio;

/// <summary>
/// How one voice is laid into the stereo mix: where it stands between the speakers, how fast its clip
/// runs, how far into the clip it begins, and whether its two channels are drawn a little apart so a
/// bed of noise sounds wide rather than like a point.
/// </summary>
/// <param name="Pan">-1 full left, 0 centre, 1 full right.</param>
/// <param name="Pitch">Playback rate of a clip: 1.05 plays it 5% higher and shorter.</param>
/// <param name="StartSeconds">How far into a clip it starts.</param>
/// <param name="Spread">The two channels decorrelated a little (for a stream that is a bed of noise).</param>
public readonly record struct VoicePlacement(float Pan, float Pitch, float StartSeconds, bool Spread)
{
    /// <summary>In the middle, at its own pitch, from its start: how the sound manager's effects play.</summary>
    public static VoicePlacement Centre { get; } = new(0f, 1f, 0f, false);

    public static VoicePlacement At(float pan) => Centre with { Pan = pan };
}
