/*
 * Checks the Easing functions by their end points, known halfway values and the symmetry between
 * in, out and in-out curves, and then the parsing of their names. Tests that go through the whole
 * Ease enum pick up a new member by themselves. The halfway, mirror and name tests list their
 * members by hand and need a new row for one.
 */
using Gloop.Engine.Tweening;
using Xunit;

namespace Gloop.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// The ends are compared without tolerance, so a finished tween lands exactly on its target.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ends_are_exact_and_progress_outside_is_clamped(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The values follow from the formulas at 0.5: InQuad is 0.5 squared, 0.25, and OutQuad is 1 -
    /// 0.25 = 0.75. InSine is 1 - cos(45°), 0.29289. InBack is below 0 because it first pulls back.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InBack, -0.0877f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    public void Halfway_values(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 0.0001f);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    public void Out_is_in_played_backwards(Ease @in, Ease @out)
    {
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 0.0001f);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutBack)]
    public void In_out_is_symmetric_and_continuous(Ease ease)
    {
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 0.0001f);
        // Samples just either side of the middle, where the two halves meet, to catch a jump
        // between them.
        Assert.Equal(Easing.Evaluate(ease, 0.49999f), Easing.Evaluate(ease, 0.50001f), 0.001f);
    }

    [Fact]
    public void Back_eases_overshoot_and_the_rest_stay_in_range()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Starting from 0 and 1 means that only values outside the normal range can move
            // these.
            float min = 0f, max = 1f;
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                min = MathF.Min(min, Easing.Evaluate(ease, t));
                max = MathF.Max(max, Easing.Evaluate(ease, t));
            }
            // The comparison works both ways: a listed ease must leave the range by more than
            // 0.01, and an unlisted one must not.
            bool overshoots = ease is Ease.InBack or Ease.OutBack or Ease.InOutBack;
            Assert.Equal(overshoots, min < -0.01f || max > 1.01f);
        }
    }

    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("in-sine", Ease.InSine)]
    [InlineData("out-sine", Ease.OutSine)]
    [InlineData("in-out-sine", Ease.InOutSine)]
    [InlineData("in-out-quad", Ease.InOutQuad)]
    [InlineData("out-cubic", Ease.OutCubic)]
    [InlineData("in-back", Ease.InBack)]
    [InlineData("out-back", Ease.OutBack)]
    [InlineData("in-out-back", Ease.InOutBack)]
    [InlineData("Out-Back", Ease.OutBack)]
    [InlineData("OutQuad", Ease.OutQuad)]
    [InlineData("inoutsine", Ease.InOutSine)]
    public void Parses_scene_file_names_and_enum_names(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    /// <summary>
    /// "3" is refused although Enum.TryParse would take it as a number, and "-out-quad" shows that
    /// hyphens are not simply stripped wherever they stand.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("in sine")]
    [InlineData("out-bounce")]
    [InlineData("-out-quad")]
    [InlineData(null)]
    public void Rejects_other_names(string? name)
    {
        Assert.False(Easing.TryParse(name!, out var ease));
        Assert.Equal(Easing.Default, ease);
    }
}
