using System.Diagnostics;
using System.Text;

namespace Arcade.Desktop.Tests.Support;

/// <summary>Runs the real game program as its own process, with its own config and data folders, and collects
/// what it printed.</summary>
public sealed class ProgramRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new(), _err = new();

    private ProgramRun(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>Whether the program has ended.</summary>
    public bool HasExited
    {
        get
        {
            try { return _process.HasExited; }
            catch (InvalidOperationException) { return true; }
        }
    }

    public string Stdout { get { lock (_out) return _out.ToString(); } }

    public string Stderr { get { lock (_err) return _err.ToString(); } }

    /// <summary>Starts the program with <paramref name="args"/>. <paramref name="display"/> null runs it with no
    /// DISPLAY at all. <paramref name="home"/> becomes HOME and the XDG folders.</summary>
    public static ProgramRun Start(string home, string? display, params string[] args) => Start(home, display, null, args);

    /// <summary>Starts the program with extra environment variables.</summary>
    public static ProgramRun Start(string home, string? display, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Arcade.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;
        return new ProgramRun(Process.Start(start)!);
    }

    /// <summary>Waits for the program to end; kills it and fails after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeout.TotalSeconds} s.\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        _process.WaitForExit(); // flushes the redirected streams
        return _process.ExitCode;
    }

    /// <summary>Waits until the run's <paramref name="recording"/> holds a state checksum: its frame loop is running with
    /// its first scene in, however long a busy machine takes to get there.</summary>
    public void WaitUntilPlaying(string recording)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!(File.Exists(recording) && ReadShared(recording).Contains("\nstate ", StringComparison.Ordinal)))
        {
            Assert.False(HasExited, $"the program ended before it was playing:\n{Stderr}");
            Assert.True(DateTime.UtcNow < deadline, "the run never started playing:\n" + Stderr);
            Thread.Sleep(50);
        }
    }

    /// <summary>Reads a file the program may still be writing.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Runs the program to its end and returns the exit code.</summary>
    public static int Run(string home, string? display, out ProgramRun run, params string[] args) => Run(home, display, null, out run, args);

    /// <summary>Runs the program with extra environment variables to its end and returns the exit code.</summary>
    public static int Run(string home, string? display, IReadOnlyDictionary<string, string>? env, out ProgramRun run, params string[] args)
    {
        run = Start(home, display, env, args);
        return run.WaitForExit(TimeSpan.FromSeconds(90));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
