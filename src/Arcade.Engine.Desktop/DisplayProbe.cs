using System.Runtime.InteropServices;

namespace Arcade.Engine.Desktop;

/// <summary>Checks that a window can be opened before the window library is touched: opening a window without a
/// reachable X display takes the whole process down natively, so the program asks first and exits cleanly.</summary>
public static partial class DisplayProbe
{
    /// <summary>The line printed when no display can be reached.</summary>
    public const string NoDisplayMessage = "cannot open a window: no display (set DISPLAY, or use --headless)";

    /// <summary>True when <c>DISPLAY</c> (or a Wayland display with X support) is set and an X connection opens.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                reason = $"the X display '{display}' cannot be reached";
                return false;
            }
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the X client library (libX11) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
