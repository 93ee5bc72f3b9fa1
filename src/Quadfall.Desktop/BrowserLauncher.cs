using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Quadfall.Platform;

namespace Quadfall.Desktop;

/// <summary>Opens links in the system browser. Only web links are opened: the address is handed to
/// the opener as one argument, never through a shell, so it cannot run anything.</summary>
public static class BrowserLauncher
{
    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    public static void Open(string url)
    {
        if (!IsWebLink(url)) { Debug.Log($"not a web link, not opened: {url}"); return; }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
                psi = new ProcessStartInfo(new Uri(url).AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            }
            using var p = Process.Start(psi);
        }
        catch (Exception e) { Debug.Log($"could not open {url}: {e.Message}"); }
    }
}
