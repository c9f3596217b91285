using System.Diagnostics;

namespace Arcade.Engine;

/// <summary>Opens addresses with the desktop's own opener, started directly (never through a shell) with the address as
/// a single argument.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <inheritdoc/>
    public void Open(Uri url) => Start(url).Dispose();

    /// <inheritdoc/>
    public Task<bool> OpenAndWatch(Uri url) => Watch(Start(url));

    // The desktop opener exits non-zero when nothing can show the page; one that is still running after a while has
    // handed the page to a browser.
    private static async Task<bool> Watch(Process process)
    {
        using (process)
        {
            try
            {
                await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
                return process.ExitCode == 0;
            }
            catch (TimeoutException)
            {
                return true;
            }
        }
    }

    private static Process Start(Uri url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows()) info = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
        else if (OperatingSystem.IsMacOS()) info = new ProcessStartInfo("open") { UseShellExecute = false };
        else info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url.AbsoluteUri);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        return Process.Start(info) ?? throw new InvalidOperationException("the desktop opener did not start");
    }
}
