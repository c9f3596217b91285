using System.Diagnostics;

namespace Arcade.Engine;

/// <summary>Opens addresses with the desktop's own opener, started directly (never through a shell) with the address as
/// a single argument.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <inheritdoc/>
    public void Open(Uri url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows()) info = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
        else if (OperatingSystem.IsMacOS()) info = new ProcessStartInfo("open") { UseShellExecute = false };
        else info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url.AbsoluteUri);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info);
    }
}
