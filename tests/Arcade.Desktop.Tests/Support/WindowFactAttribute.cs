namespace Arcade.Desktop.Tests.Support;

/// <summary>A test that opens real windows on its own Xvfb server. It is skipped, with the reason shown, when Xvfb
/// (or xdotool, for tests that inject input) is not installed, so the test command passes on a fresh machine;
/// CI installs both, so there it always runs.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run on Linux under Xvfb";
        else if (Tools.Find("Xvfb") is null) Skip = "Xvfb is not installed (.ci/run installs it): window test skipped";
        else if (needsXdotool && Tools.Find("xdotool") is null) Skip = "xdotool is not installed (.ci/run installs it): window test skipped";
    }
}
