using System.Diagnostics;

namespace Arcade.Desktop.Tests.Support;

/// <summary>Drives a program's window on a private X server the way a player would: finds the window, then sends
/// keys and pointer events to it.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool with <paramref name="args"/> on <paramref name="display"/> and returns what it printed.</summary>
    public static string Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo(Tools.Find("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        // Both streams are read, or a chatty error could fill its pipe and hang the call.
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        error.Wait();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>The id of the game's window once it has appeared; fails with what the program printed after 30 s.</summary>
    public static string WaitForWindow(string display, ProgramRun run)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            string found = Run(display, "search", "--name", "^Arcade$").Trim();
            if (found.Length > 0) return found.Split('\n')[0].Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No window appeared.\nstdout:\n{run.Stdout}\nstderr:\n{run.Stderr}");
    }

    /// <summary>Presses F12 in <paramref name="window"/> (the game saves a screenshot), holding it long enough for a
    /// frame to see it.</summary>
    public static void Screenshot(string display, string window)
    {
        Run(display, "keydown", "--window", window, "F12");
        Thread.Sleep(70);
        Run(display, "keyup", "--window", window, "F12");
    }
}
