/*
 * Hands a web address to the operating system's own opener and reports a failed start as false.
 */
using System.Diagnostics;

namespace TeenPatti.Client.SignIn;

/// <summary>Opens an address in the player's default browser.</summary>
public static class SystemBrowser
{
    /// <summary>False when no browser could be started.</summary>
    public static bool Open(Uri address)
    {
        // The shell would start whatever is registered for another scheme, such as file, so only
        // http and https pass.
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp)
            return false;
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address.AbsoluteUri }, UseShellExecute = false };
            // Disposing releases only the handle; the started program runs on.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
