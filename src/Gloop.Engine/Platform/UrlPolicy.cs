namespace Gloop.Engine.Platform;

/// <summary>
/// Which addresses the game may hand to the system: absolute web addresses, and pages that ship in the
/// game's own folder, named by a plain relative path. Nothing else can pick what the handler is given,
/// so no address can reach a file outside the game or smuggle an option into the handler's command line.
/// </summary>
public static class UrlPolicy
{
    public const string ShippedPageExtension = ".html";

    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && !HasControlCharacters(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// The full path of a page shipped below <paramref name="gameFolder"/>, such as "privacy/privacy.html",
    /// or null when the address is not such a page or the file is not there.
    /// </summary>
    public static string? ShippedPagePath(string? address, string gameFolder)
    {
        if (string.IsNullOrEmpty(address) || !address.EndsWith(ShippedPageExtension, StringComparison.Ordinal)) return null;
        foreach (var segment in address.Split('/'))
            if (!IsPlainName(segment)) return null;
        var root = Path.GetFullPath(gameFolder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, address.Replace('/', Path.DirectorySeparatorChar)));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>What the system's handler is given for an address: the web address itself, a shipped page's full path, or null.</summary>
    public static string? HandlerArgument(string? address, string gameFolder) =>
        IsWebAddress(address) ? address : ShippedPagePath(address, gameFolder);

    // Letters, digits, '-', '_' and inner dots only: no "..", no leading '-' that a handler could take
    // for an option, no drive letter, separator or scheme.
    private static bool IsPlainName(string segment)
    {
        if (segment.Length == 0 || segment[0] == '.' || segment[0] == '-') return false;
        foreach (char c in segment)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return !segment.Contains("..", StringComparison.Ordinal);
    }

    private static bool HasControlCharacters(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}
