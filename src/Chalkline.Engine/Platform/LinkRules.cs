using System.Diagnostics.CodeAnalysis;

namespace Chalkline.Engine.Platform;

/// <summary>Which links the game may hand to the operating system: absolute web addresses only.</summary>
public static class LinkRules
{
    public static bool IsAllowed([NotNullWhen(true)] string? url) => TryParse(url, out _);

    internal static bool TryParse([NotNullWhen(true)] string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        // Uri is lenient ("http:host" parses); insist on the full scheme prefix as well.
        if (url is null
            || !(url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }
}
