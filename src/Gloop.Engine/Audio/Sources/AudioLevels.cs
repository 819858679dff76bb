using Gloop.Engine.Core;

namespace Gloop.Engine.Audio.Sources;

/// <summary>
/// How loud every effect and the music play, over each source's own volume: one level for each kind
/// of sound, which a grown-up sets for the whole game.
/// </summary>
public sealed class AudioLevels
{
    public float Effects { get; private set; } = 1f;
    public float Music { get; private set; } = 1f;

    /// <summary>Heard by every source, so sounds already playing change too.</summary>
    public event Action? Changed;

    public static AudioLevels Of(Runtime runtime) => runtime.State<AudioLevels>();

    public void Set(float effects, float music)
    {
        Effects = Math.Clamp(effects, 0f, 1f);
        Music = Math.Clamp(music, 0f, 1f);
        Changed?.Invoke();
    }
}
