/*
 * Checks the game's wording tables: choosing the plural form that fits a number, switching
 * language and looking up a missing key.
 */
using Gloop.Tests.Harness;

namespace Gloop.Tests.Texts;

/// <summary>A number of things is said in the form its language uses for that number.</summary>
public class CountedTextTests
{
    /// <summary>
    /// Polish has three forms here: one for 1, one for numbers ending in 2 to 4, and one for the
    /// rest, which includes endings 12 to 14. So 22 and 124 take "gluty", while 112 ends in 12 and
    /// takes "glutów".
    /// </summary>
    [Theory]
    [InlineData("en", 1, "Take 1 slime off the shelf")]
    [InlineData("en", 0, "Take 0 slimes off the shelf")]
    [InlineData("en", 240, "Take 240 slimes off the shelf")]
    [InlineData("fr", 1, "Retirer 1 slime de l’étagère")]
    [InlineData("pl", 1, "Zdejmij 1 gluta z półki")]
    [InlineData("pl", 2, "Zdejmij 2 gluty z półki")]
    [InlineData("pl", 4, "Zdejmij 4 gluty z półki")]
    [InlineData("pl", 5, "Zdejmij 5 glutów z półki")]
    [InlineData("pl", 12, "Zdejmij 12 glutów z półki")]
    [InlineData("pl", 14, "Zdejmij 14 glutów z półki")]
    [InlineData("pl", 22, "Zdejmij 22 gluty z półki")]
    [InlineData("pl", 112, "Zdejmij 112 glutów z półki")]
    [InlineData("pl", 124, "Zdejmij 124 gluty z półki")]
    public void The_confirmation_counts_in_the_language_s_own_forms(string language, int count, string expected)
    {
        var wording = GameHarness.ReadWording();
        Assert.True(wording.Choose(language));
        Assert.Equal(expected, wording.Count("shelf.confirm", count));
    }

    [Fact]
    public void A_language_without_a_table_changes_nothing_and_a_missing_key_shows_as_itself()
    {
        var wording = GameHarness.ReadWording();
        // The code is matched whatever its case and reported in lower case. A refused choice must
        // leave that language in place.
        Assert.True(wording.Choose("DE"));
        Assert.Equal("de", wording.Language);
        Assert.False(wording.Choose("tlh"));
        Assert.Equal("de", wording.Language);
        Assert.Equal("no.such.key", wording["no.such.key"]);
    }
}
