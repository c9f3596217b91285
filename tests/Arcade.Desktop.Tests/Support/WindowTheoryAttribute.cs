namespace Arcade.Desktop.Tests.Support;

/// <summary>A table of window tests on their own Xvfb servers, skipped as <see cref="WindowFactAttribute"/> is when
/// Xvfb is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsXdotool = false)
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run on Linux under Xvfb";
        else if (Tools.Find("Xvfb") is null) Skip = "Xvfb is not installed (.ci/run installs it): window test skipped";
        else if (needsXdotool && Tools.Find("xdotool") is null) Skip = "xdotool is not installed (.ci/run installs it): window test skipped";
    }
}
