namespace Arcade.Desktop.Tests.Support;

/// <summary>Screenshots of a running game's window, taken with its own F12 key and read back once written, so a
/// test can wait for what the screen shows instead of for a fixed time.</summary>
public sealed class WindowShots(string display, string window, string folder, ProgramRun run)
{
    private int _taken;

    /// <summary>Presses F12 and returns the picture it saved; presses again every 5 s (a window still opening lets
    /// the key pass) and fails after 30 s without one.</summary>
    public Picture Take()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            Xdotool.Screenshot(display, window);
            var again = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < again)
            {
                // Only finished pictures: the program writes each under another name first.
                var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray() : [];
                if (files.Length > _taken)
                {
                    _taken = files.Length;
                    return new Picture(files[^1]);
                }
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("no screenshot was saved\n" + run.Stderr);
    }

    /// <summary>Takes screenshots until one satisfies <paramref name="condition"/>, which gets the one before it
    /// too (null at first); fails naming <paramref name="what"/> after <paramref name="seconds"/>.</summary>
    public Picture WaitFor(string what, Func<Picture, Picture?, bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        Picture? before = null;
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(run.HasExited, $"the program ended while waiting for {what}\n{run.Stderr}");
            var p = Take();
            if (condition(p, before)) return p;
            before = p;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"never saw {what} within {seconds} s\n{run.Stderr}");
    }

    /// <summary>Takes screenshots until one satisfies <paramref name="condition"/>.</summary>
    public Picture WaitFor(string what, Func<Picture, bool> condition, double seconds = 60) => WaitFor(what, (p, _) => condition(p), seconds);
}
