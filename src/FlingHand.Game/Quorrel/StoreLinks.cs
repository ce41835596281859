namespace Quorrel;

/// <summary>
/// Store links. The feed names Android packages ("market://details?id=ID"); a desktop has no
/// handler for those, so the link is turned into the store's web page from the settings.
/// </summary>
public static class StoreLinks
{
    public const string Market = "market://details?id=";

    /// <summary>
    /// The web page for <paramref name="link"/>: <paramref name="pageTemplate"/> with "{id}"
    /// replaced by the escaped package id. Null when the link is not a store link or no page is set.
    /// </summary>
    public static string? ToDesktop(string link, string pageTemplate)
    {
        if (!link.StartsWith(Market, StringComparison.Ordinal) || string.IsNullOrWhiteSpace(pageTemplate)) return null;
        var id = link[Market.Length..];
        if (id.Length == 0) return null;
        var page = pageTemplate.Replace("{id}", Uri.EscapeDataString(id), StringComparison.Ordinal);
        return IsWebAddress(page) ? page : null;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
