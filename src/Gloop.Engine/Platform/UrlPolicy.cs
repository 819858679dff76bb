namespace Gloop.Engine.Platform;

/// <summary>Which addresses the game may hand to the system: absolute web addresses and nothing else.</summary>
public static class UrlPolicy
{
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && url.IndexOfAny(new[] { '\n', '\r', '\0' }) < 0;
}
