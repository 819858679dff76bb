/*
 * Checks that GateCode spells out its digits, draws all of 0 to 9 and refuses anything but four
 * such digits.
 */
using Gloop.Gate;

namespace Gloop.Tests.Gate;

public class GateCodeTests
{
    [Fact]
    public void The_code_is_written_in_words_and_drawn_afresh_from_all_ten_digits()
    {
        Assert.Equal("seven, two, zero, nine", new GateCode(7, 2, 0, 9).Words);
        var seen = new HashSet<int>();
        // The fixed seed keeps the run repeatable; 200 codes of four give 800 digits.
        var random = new Random(3);
        for (int i = 0; i < 200; i++) seen.UnionWith(GateCode.Draw(random).Digits);
        Assert.Equal(10, seen.Count);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 1, 2, 10, 4 })]
    [InlineData(new[] { -1, 2, 3, 4 })]
    public void A_code_of_the_wrong_shape_is_refused(int[] digits) =>
        Assert.Throws<ArgumentException>(() => new GateCode(digits));
}
