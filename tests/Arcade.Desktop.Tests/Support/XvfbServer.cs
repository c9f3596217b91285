using System.Diagnostics;

namespace Arcade.Desktop.Tests.Support;

/// <summary>A private X server for one test: a free display number, started on demand, stopped on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Display { get; }

    public static XvfbServer Start(int width = 1280, int height = 720)
    {
        string xvfb = Tools.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed.");
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = 90 + Random.Shared.Next(0, 400);
            if (!Reclaim(number)) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                ArgumentList = { ":" + number, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new XvfbServer(process, ":" + number);
                Thread.Sleep(50);
            }
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
            RemoveFiles(number);
        }
        throw new InvalidOperationException("Xvfb did not start on any free display.");
    }

    /// <summary>True when display <paramref name="number"/> is free: no lock, or the lock of a server that is gone
    /// (a killed server leaves its lock and socket behind, and enough of those use up every number).</summary>
    private static bool Reclaim(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        if (File.Exists(lockFile))
        {
            string text;
            try { text = File.ReadAllText(lockFile).Trim(); }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
            if (!int.TryParse(text, out int pid) || pid <= 0 || Directory.Exists($"/proc/{pid}")) return false;
            RemoveFiles(number);
            return !File.Exists(lockFile) && !File.Exists($"/tmp/.X11-unix/X{number}");
        }
        return !File.Exists($"/tmp/.X11-unix/X{number}");
    }

    private static void RemoveFiles(int number)
    {
        foreach (var path in new[] { $"/tmp/.X{number}-lock", $"/tmp/.X11-unix/X{number}" })
        {
            try { File.Delete(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        bool stopped = false;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
            stopped = _process.HasExited;
        }
        catch (InvalidOperationException)
        {
            stopped = true;
        }
        _process.Dispose();
        // A killed server cannot remove its own lock and socket.
        if (stopped && int.TryParse(Display.AsSpan(1), out int number)) RemoveFiles(number);
    }
}
