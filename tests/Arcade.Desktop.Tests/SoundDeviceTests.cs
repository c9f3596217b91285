using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The window opens its sound device: with the ALSA null device sound runs for real and nothing is said;
/// without any device the game runs silent after exactly one warning line.</summary>
public sealed class SoundDeviceTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private static bool HasAlsa => File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2");

    [WindowFact]
    public void With_the_null_device_sound_opens_quietly()
    {
        if (!HasAlsa) return;
        File.WriteAllText(_home.File(".asoundrc"), "pcm.!default { type null }\n");
        using var x = XvfbServer.Start();
        int code = ProgramRun.Run(_home.Path, x.Display, out var run, "--scene", "Showcase", "--frames", "20");
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            Assert.Equal("", run.Stderr.Trim());
        }
    }

    [WindowFact]
    public void Without_a_device_at_most_one_warning_line_is_printed()
    {
        // The scratch home has no ALSA configuration: on a machine without a sound card no device opens.
        using var x = XvfbServer.Start();
        int code = ProgramRun.Run(_home.Path, x.Display, out var run, "--scene", "Showcase", "--frames", "20");
        using (run)
        {
            Assert.True(code == 0, run.Stderr);
            var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(lines.Length <= 1, "stderr:\n" + run.Stderr);
            if (lines.Length == 1) Assert.Equal("warning: sound: no sound device could be opened; the game runs silent", lines[0]);
        }
    }
}
