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
        // Both with their links resolved: a link inside the folder may point anywhere.
        if (Resolved(Path.GetFullPath(gameFolder)) is not { } resolvedRoot) return null;
        var root = resolvedRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Resolved(Path.GetFullPath(Path.Combine(gameFolder, address.Replace('/', Path.DirectorySeparatorChar))));
        return full != null && full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    // As the system allows for one path; more means a loop.
    private const int MaxLinksFollowed = 40;

    /// <summary>
    /// <paramref name="path"/> with every symbolic link along it replaced by what it points to, or null
    /// for a loop of links or a path that cannot be looked at.
    /// </summary>
    private static string? Resolved(string path)
    {
        var followed = 0;
        var done = Path.GetPathRoot(path)!;
        var rest = new Queue<string>(path[done.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        try
        {
            while (rest.TryDequeue(out var name))
            {
                var next = Path.Combine(done, name);
                if (new FileInfo(next).LinkTarget is not { } target)
                {
                    done = next;
                    continue;
                }
                if (++followed > MaxLinksFollowed) return null;
                // A relative link is relative to the folder it sits in; what it names is resolved in turn.
                var pointed = Path.GetFullPath(target, done);
                done = Path.GetPathRoot(pointed)!;
                var remaining = rest.ToArray();
                rest = new Queue<string>(pointed[done.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(remaining));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Path.GetFullPath(done);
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
