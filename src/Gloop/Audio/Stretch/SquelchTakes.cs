namespace Gloop.Audio.Stretch;

/// <summary>
/// How one piece of slime varies its squelch from touch to touch: a different one of the squelches
/// each time (never the one it played last), a little higher or lower, starting a few milliseconds
/// further in or not. Real slime never sounds the same twice, and a child hears a repeated clip at once.
/// </summary>
internal sealed class SquelchTakes(Random random)
{
    public const float PitchSpread = 0.08f;
    public const float MostSkipSeconds = 0.008f;

    private int _last = -1;

    /// <summary>The next squelch's index in <see cref="SoundRecipes.Squelches"/>; starting from <paramref name="current"/> when nothing was played yet.</summary>
    public int NextTake(string? current)
    {
        var names = SoundRecipes.Squelches;
        if (_last < 0 && current != null) _last = IndexOf(names, current);
        int next = random.Next(names.Count - (_last >= 0 ? 1 : 0));
        if (_last >= 0 && next >= _last) next++;
        return _last = next;
    }

    public float NextPitch() => 1f + PitchSpread * (2f * random.NextSingle() - 1f);

    public float NextSkip() => MostSkipSeconds * random.NextSingle();

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
