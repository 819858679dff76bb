namespace Gloop.Audio;

/// <summary>
/// What a sound is for decides how loud it sits in the mix: effects answer the child's actions and
/// lead; ambience (the machine, the mixer) stays behind them; the music sits under everything.
/// </summary>
public enum SoundRole
{
    Effect,
    Ambience,
    Music,
}

/// <summary>The loudness each role is brought to, whatever level its recipe happened to mix at.</summary>
public static class RoleLoudness
{
    /// <summary>Where one-shot effects sit, in loudness units below full scale, leaving room for several at once.</summary>
    public const double Effect = -21;

    /// <summary>No sample of a finished clip goes past this, whatever its loudness asks for.</summary>
    public const float PeakCeiling = 0.89f;

    public static double Target(SoundRole role) => role switch
    {
        SoundRole.Ambience => Effect - 4,
        SoundRole.Music => Effect - 3,
        _ => Effect,
    };
}
