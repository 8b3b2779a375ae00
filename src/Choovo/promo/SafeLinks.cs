namespace Choovo.Promo;

/// <summary>Which links may leave the app at all: web pages and the store's own scheme. Anything else, a file,
/// a script, a bare path or a command, is refused. Opening goes through <see cref="Choovo.Shell.WayOut.OpenLink"/>.</summary>
public static class SafeLinks
{
    static readonly string[] Allowed = { "https", "http", "market" };

    public static bool IsAllowed(string link) =>
        !string.IsNullOrWhiteSpace(link) && link.Trim() == link && !link.Any(char.IsControl)
        && Uri.TryCreate(link, UriKind.Absolute, out var u) && Allowed.Contains(u.Scheme)
        && (u.Scheme == "market" || !string.IsNullOrEmpty(u.Host));

    /// <summary>"market://details?id=X" as the store's web page for X.</summary>
    public static string StoreWebPage(string marketLink)
    {
        var q = marketLink.IndexOf("id=", StringComparison.Ordinal);
        var id = q < 0 ? "" : marketLink[(q + 3)..].Split('&')[0];
        return $"https://{BuildSettings.playStoreHost}/store/apps/details?id={Uri.EscapeDataString(Uri.UnescapeDataString(id))}";
    }
}
