/*
 * Checks which addresses UrlPolicy turns into an argument for the handler: web addresses with a
 * host, and existing html pages under the game's folder. The theory sends address strings through
 * HandlerArgument with the assets folder as the game, and reads null as a refusal. The two facts
 * call ShippedPagePath directly on temporary folder trees, which they fill first and delete in a
 * finally block, so a failed assertion still cleans up.
 */
using Gloop.Engine.Platform;
using Gloop.Tests.Harness;

namespace Gloop.Tests.Links;

public class UrlPolicyTests
{
    /// <summary>
    /// Spelling counts as well as the target: "privacy/../privacy/privacy.html" and
    /// "privacy//privacy.html" would lead to the accepted page once tidied up, yet both must be
    /// refused.
    /// </summary>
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
        // A web address is not a file path, so only pages are checked here. The separator at the
        // end of the prefix keeps a sibling folder whose name merely begins like the assets
        // folder's from matching.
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
        // The same page name exists on both sides, so the refusals below cannot come from a
        // missing file.
        File.WriteAllText(Path.Combine(outside, "page.html"), "x");
        File.WriteAllText(Path.Combine(game, "page.html"), "x");
        File.WriteAllText(Path.Combine(game, ".hidden.html"), "x");
        try
        {
            // A name with a leading dot is hidden on every desktop and never a shipped page.
            Assert.Null(UrlPolicy.ShippedPagePath(".hidden.html", game));
            Assert.Equal(Path.Combine(game, "page.html"), UrlPolicy.ShippedPagePath("page.html", game));
            Assert.Null(UrlPolicy.ShippedPagePath("../page.html", game));
            // Path.Combine drops its first part when the second is rooted, so joining this address
            // to the game folder would lead straight outside.
            Assert.Null(UrlPolicy.ShippedPagePath(Path.Combine(outside, "page.html"), game));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_shipped_page_is_judged_by_where_its_links_lead()
    {
        // Creating symbolic links on Windows ordinarily needs extra rights, so the test ends there
        // before making any.
        if (OperatingSystem.IsWindows()) return;
        var outside = Directory.CreateTempSubdirectory("gloop-links-").FullName;
        var game = Path.Combine(outside, "game");
        Directory.CreateDirectory(Path.Combine(game, "privacy"));
        Directory.CreateDirectory(Path.Combine(outside, "secrets"));
        File.WriteAllText(Path.Combine(outside, "secrets", "notes.html"), "x");
        File.WriteAllText(Path.Combine(game, "privacy", "privacy.html"), "x");
        File.CreateSymbolicLink(Path.Combine(game, "privacy", "outside.html"), Path.Combine(outside, "secrets", "notes.html"));
        // A relative target counts from the folder holding the link: two steps up from
        // game/privacy is the outer folder, where secrets lies.
        File.CreateSymbolicLink(Path.Combine(game, "privacy", "relative.html"), "../../secrets/notes.html");
        Directory.CreateSymbolicLink(Path.Combine(game, "folder"), Path.Combine(outside, "secrets"));
        File.CreateSymbolicLink(Path.Combine(game, "privacy", "inside.html"), "privacy.html");
        // This link names itself and never arrives at a file; the expected answer is null, not an
        // exception.
        File.CreateSymbolicLink(Path.Combine(game, "privacy", "loop.html"), "loop.html");
        Directory.CreateSymbolicLink(Path.Combine(outside, "installed"), game);
        try
        {
            Assert.Null(UrlPolicy.ShippedPagePath("privacy/outside.html", game));
            Assert.Null(UrlPolicy.ShippedPagePath("privacy/relative.html", game));
            Assert.Null(UrlPolicy.ShippedPagePath("folder/notes.html", game));
            Assert.Null(UrlPolicy.ShippedPagePath("privacy/loop.html", game));
            // A link that stays inside is fine, and so is a game folder that is itself reached by a link.
            var page = Path.Combine(game, "privacy", "privacy.html");
            // The path returned is where the links end, not the one asked for: inside.html gives
            // privacy.html, and the page asked for through "installed" comes back under the real
            // game folder.
            Assert.Equal(page, UrlPolicy.ShippedPagePath("privacy/inside.html", game));
            Assert.Equal(page, UrlPolicy.ShippedPagePath("privacy/privacy.html", Path.Combine(outside, "installed")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
