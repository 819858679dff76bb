/*
 * Feeds the shake detector made-up finger paths, without a running game, and checks which it
 * reports. Time and position are passed in with each sample, so a path is simply a function of
 * seconds.
 */
using System.Numerics;
using Gloop.Finishing.AddIns;

namespace Gloop.Tests.Playing;

public class ShakeDetectorTests
{
    /// <summary>Feeds 60 samples a second of x = f(t); true if any sample reported a shake.</summary>
    private static bool Shaken(Func<float, float> x, float seconds, Func<float, float>? y = null)
    {
        var detector = new ShakeDetector();
        bool shaken = false;
        // Both ends are sampled, so one second gives 61 samples.
        for (int i = 0; i <= seconds * 60; i++)
        {
            float t = i / 60f;
            // The |= calls Feed for every sample even after a shake was found, and y stays 0 when
            // no second function is given.
            shaken |= detector.Feed(t, new Vector2(x(t), y?.Invoke(t) ?? 0f));
        }
        return shaken;
    }

    /// <summary>
    /// Each case but the first lacks one thing: speed, width or turning back. The tremble is quick
    /// at six cycles a second but only 0.2 wide.
    /// </summary>
    public static TheoryData<string, Func<float, float>, float, bool> Motions() => new()
    {
        { "three quick wide swings a second", t => MathF.Sin(t * MathF.Tau * 3f) * 0.6f, 1f, true },
        { "one slow pull out and back", t => MathF.Sin(t * MathF.PI / 2f) * 2f, 2f, false },
        { "slow swings, one a second", t => MathF.Sin(t * MathF.Tau * 0.5f) * 1f, 4f, false },
        { "a quick tremble too small to mean it", t => MathF.Sin(t * MathF.Tau * 6f) * 0.1f, 2f, false },
        { "a long pull one way", t => t * 3f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Only_quick_wide_back_and_forth_counts_as_a_shake(string name, Func<float, float> x, float seconds, bool expected)
    {
        Assert.True(expected == Shaken(x, seconds), name);
    }

    [Fact]
    public void A_diagonal_shake_counts_and_a_reset_forgets_the_swings_so_far()
    {
        // 0.4 on both axes is about 0.57 along the diagonal, close to the 0.6 that counts on one
        // axis.
        Assert.True(Shaken(t => MathF.Sin(t * MathF.Tau * 3f) * 0.4f, 1f, t => MathF.Sin(t * MathF.Tau * 3f) * 0.4f));
        var detector = new ShakeDetector();
        for (int i = 0; i < 20; i++) Assert.False(detector.Feed(i / 60f, new Vector2(MathF.Sin(i / 60f * MathF.Tau * 3f) * 0.6f, 0f)));
        detector.Reset();
        bool again = false;
        // Time runs on after the reset. These eight samples hold one turn, at sample 25; the turns
        // at 5 and 15 must no longer count.
        for (int i = 20; i < 28; i++) again |= detector.Feed(i / 60f, new Vector2(MathF.Sin(i / 60f * MathF.Tau * 3f) * 0.6f, 0f));
        Assert.False(again);
    }
}
