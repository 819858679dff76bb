using Gloop.Engine.Platform;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Links;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://store.example.com/apps/gloop", true)]
    [InlineData("http://games.example.com/", true)]
    [InlineData("privacy/privacy.html", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a\nb", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("privacy/missing.html", false)]
    [InlineData("privacy/privacy.htm", false)]
    [InlineData("scenes/Main_Menue.json", false)]
    [InlineData("../assets/privacy/privacy.html", false)]
    [InlineData("privacy/../privacy/privacy.html", false)]
    [InlineData("privacy//privacy.html", false)]
    [InlineData("privacy\\privacy.html", false)]
    [InlineData("/etc/passwd.html", false)]
    [InlineData("-privacy.html", false)]
    [InlineData("privacy/privacy.html ", false)]
    public void Only_web_addresses_and_pages_inside_the_game_reach_the_handler(string address, bool opened)
    {
        var argument = UrlPolicy.HandlerArgument(address, GameHarness.AssetsDir);
        Assert.Equal(opened, argument != null);
        if (argument != null && !UrlPolicy.IsWebAddress(address))
        {
            Assert.True(Path.IsPathRooted(argument));
            Assert.StartsWith(GameHarness.AssetsDir + Path.DirectorySeparatorChar, argument);
        }
    }

    [Fact]
    public void A_page_outside_the_game_is_refused_even_when_it_exists()
    {
        var outside = Directory.CreateTempSubdirectory("gloop-outside-").FullName;
        var game = Path.Combine(outside, "game");
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(outside, "page.html"), "x");
        File.WriteAllText(Path.Combine(game, "page.html"), "x");
        File.WriteAllText(Path.Combine(game, ".hidden.html"), "x");
        try
        {
            // A name with a leading dot is hidden on every desktop and never a shipped page.
            Assert.Null(UrlPolicy.ShippedPagePath(".hidden.html", game));
            Assert.Equal(Path.Combine(game, "page.html"), UrlPolicy.ShippedPagePath("page.html", game));
            Assert.Null(UrlPolicy.ShippedPagePath("../page.html", game));
            Assert.Null(UrlPolicy.ShippedPagePath(Path.Combine(outside, "page.html"), game));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
