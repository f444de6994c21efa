/*
 * Hands an address to the desktop's own opener program once its scheme has been checked. A refused
 * address, or an opener that cannot be started, ends in a logged warning.
 */
using System.Diagnostics;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>Opens web and store addresses with the system's opener; anything else is refused.</summary>
internal sealed class SystemUrlOpener(ILog log) : IUrlOpener
{
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == "market")
        && !url.Any(char.IsControl);

    public void Open(string url)
    {
        if (!IsAllowed(url))
        {
            log.Warn($"refused to open '{url}': only http, https and market addresses are opened");
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            // One argument, never through a shell.
            psi.ArgumentList.Add(url);
            // Disposing releases the process handle; the opener itself runs on.
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open {url} ({opener}: {e.Message})");
        }
    }
}
