/*
 * Runs a throwaway Xvfb process on a randomly chosen display and counts it as ready once its
 * socket file appears. Start tries up to twenty numbers, first clearing the lock and socket of a
 * server that has died, and hands the running process to the new instance. Dispose kills that
 * process and then deletes the same two files, so a test must keep the instance undisposed for as
 * long as it uses Display.
 */
using System.Diagnostics;

namespace Arcade.Desktop.Tests.Support;

/// <summary>A private X server for one test: a free display number, started on demand, stopped on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private readonly int _number;

    private XvfbServer(Process process, int number)
    {
        _process = process;
        _number = number;
        Display = ":" + number;
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Display { get; }

    public static XvfbServer Start(int width = 1280, int height = 720)
    {
        string xvfb = Tools.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed.");
        for (int attempt = 0; attempt < 20; attempt++)
        {
            // The upper bound of Next is exclusive, so this gives 90 to 489; a random pick makes
            // it unlikely that runs side by side want the same number.
            int number = 90 + Random.Shared.Next(0, 400);
            if (!ReclaimIfStale(number)) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                ArgumentList = { ":" + number, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            // Both pipes are redirected, so they must be drained, or the server could block once
            // one of them filled up.
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new XvfbServer(process, number);
                Thread.Sleep(50);
            }
            // Reached when the server exited early or showed no socket within 10 s; its process
            // and files go before another number is tried.
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
            RemoveDisplayFiles(number);
        }
        throw new InvalidOperationException("Xvfb did not start on any free display.");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        // A killed server leaves its lock and socket behind; without this, runs on the same machine use up every number.
        RemoveDisplayFiles(_number);
        _process.Dispose();
    }

    /// <summary>True when display <paramref name="number"/> is free, after removing the files of a server that is gone.</summary>
    private static bool ReclaimIfStale(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        if (File.Exists(lockFile))
        {
            // A lock that cannot be read counts as taken: SafeRead turns the error into an empty
            // string, which does not parse as a process id.
            if (!int.TryParse(SafeRead(lockFile), out int pid) || IsAlive(pid)) return false;
            RemoveDisplayFiles(number);
        }
        return !File.Exists($"/tmp/.X11-unix/X{number}") || TryDelete($"/tmp/.X11-unix/X{number}");
    }

    private static void RemoveDisplayFiles(int number)
    {
        TryDelete($"/tmp/.X{number}-lock");
        TryDelete($"/tmp/.X11-unix/X{number}");
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string SafeRead(string path)
    {
        try { return File.ReadAllText(path).Trim(); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    /// <summary>
    /// A file that is already missing counts as deleted, because File.Delete does not throw for it.
    /// </summary>
    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
