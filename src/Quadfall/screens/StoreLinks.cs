using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// Store pages, from installation settings: the game's own package ("store.package"), the page
/// of a package ("store.pageUrl", with {0} for the package) and the maker's page
/// ("store.developerUrl"). Opened in the system browser.
/// </summary>
public static class StoreLinks
{
    public const string DefaultPackage = "com.quadfall.game";
    public const string DefaultPageUrl = "https://play.google.com/store/apps/details?id={0}";
    public const string DefaultDeveloperUrl = "https://play.google.com/store/apps/developer?id=Quadfall";

    public static string ownPackage => Settings.Get("store.package", DefaultPackage).Trim();

    /// <summary>The page of a package; the package is escaped, so a setting cannot bend the link.</summary>
    public static string PageOf(string package)
    {
        var format = Settings.Get("store.pageUrl", DefaultPageUrl);
        if (!format.Contains("{0}")) format = DefaultPageUrl;
        return format.Replace("{0}", Uri.EscapeDataString(package ?? ""));
    }

    public static string developerPage => Settings.Get("store.developerUrl", DefaultDeveloperUrl);

    public static void OpenGamePage() => Application.OpenURL(PageOf(ownPackage));

    public static void OpenPage(string package) => Application.OpenURL(PageOf(package));

    public static void OpenDeveloperPage() => Application.OpenURL(developerPage);
}
