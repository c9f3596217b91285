using System.Globalization;
using System.Text;

namespace Arcade.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class ProgramOptions
{
    private sealed record Option(string Name, string? Value, string Help, Func<ProgramOptions, string?, string?> Apply, bool ValueOptional = false);

    // One table drives both parsing and --help, so a new option cannot be left out of the usage text.
    private static readonly Option[] Table =
    [
        new("--scene", "NAME|INDEX", "start in this scene (name or build index); default: build index 0",
            (o, v) => { o.Scene = v; return null; }),
        new("--frames", "N", "stop after N frames",
            (o, v) => Int(v, 0, out int n) is { } e ? e : Set(() => o.Frames = n)),
        new("--seconds", "S", "stop after S seconds of game time (headless: S x 60 fixed steps, however fast they run)",
            (o, v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s)
                ? Set(() => o.Seconds = s) : $"'{v}' is not a number of seconds"),
        new("--seed", "N", "seed of the random source (default 12345)",
            (o, v) => Int(v, int.MinValue, out int n) is { } e ? e : Set(() => o.Seed = n)),
        new("--input", "FILE", "play the scripted input in FILE instead of reading the devices",
            (o, v) => { o.InputFile = v; return null; }),
        new("--record", "FILE", "record the run to FILE for --replay (windows otherwise record to the data folder; F9 keeps the last minutes)",
            (o, v) => { o.RecordFile = v; return null; }),
        new("--replay", "FILE", "play a recording back: the same scene, seed, frames and input, checking the game's state as it goes (Space pauses, Tab speeds up)",
            (o, v) => { o.ReplayFile = v; return null; }),
        new("--state", null, "print state=CHECKSUM, scene=NAME and the game's figures (score, lives, ...) on standard output at exit",
            (o, _) => Set(() => o.PrintState = true)),
        new("--screenshot", "FILE", "write a PNG of the last frame to FILE before exiting",
            (o, v) => { o.ScreenshotFile = v; return null; }),
        new("--headless", null, "run without a window or sound (fixed steps of 1/60 s)",
            (o, _) => Set(() => o.Headless = true)),
        new("--check", "[DIR]", "check every scene, template, level, controller and timeline file in DIR (default: the content folder; a .tmj map alone when DIR is one) and exit",
            (o, v) => { o.Check = true; o.CheckDir = v; return null; }, ValueOptional: true),
        new("--export-art", "DIR", "write every generated texture and sprite sheet to DIR as PNG with a JSON of its frames, and exit",
            (o, v) => { o.ExportArtDir = v; return null; }),
        new("--autopilot", null, "let the autopilot play the shooter, a platformer level (it plays to the exit, and the run ends as the level is left; a level it cannot finish is given up after ten minutes of play when no --seconds is given), the whole platformer from --scene PlatformerMenu to its results screen or, with --host/--join, a LAN match; prints a summary line at exit",
            (o, _) => Set(() => o.Autopilot = true)),
        new("--host", null, "open the LAN lobby hosting a game (on --port, default 9050)",
            (o, _) => Set(() => o.Host = true)),
        new("--join", "ADDRESS[:PORT]", "open the LAN lobby joining the game at ADDRESS",
            (o, v) => Arcade.Game.Network.LobbyScreen.TryParseAddress(v ?? "", 0, out string host, out int port)
                ? Set(() => { o.JoinAddress = host; o.JoinPort = port == 0 ? null : port; }) : $"'{v}' is not an address"),
        new("--port", "N", "the LAN game's port (default: the settings' port, 9050)",
            (o, v) => Int(v, 1, out int n) is { } e ? e : n > 65535 ? $"{n} is above 65535" : Set(() => o.Port = n)),
        new("--profile", "DIR", "keep settings, leaderboard, log and screenshots in DIR (headless and autopilot runs otherwise use a throwaway folder)",
            (o, v) => string.IsNullOrWhiteSpace(v) ? "needs a folder" : Set(() => o.Profile = v)),
        new("--watch", null, "reload the playing level in place whenever its map, a tileset, a template or an image is saved",
            (o, _) => Set(() => o.Watch = true)),
        new("--verbose", null, "also print the game's information log lines (on standard error)",
            (o, _) => Set(() => o.Verbose = true)),
        new("--debug-log", null, "also keep debug lines (such as the network library's own messages) in the log file",
            (o, _) => Set(() => o.DebugLog = true)),
        new("--help", null, "print this text and exit",
            (o, _) => Set(() => o.Help = true)),
    ];

    /// <summary>The scene to start in (name or build index), or null for build index 0.</summary>
    public string? Scene { get; private set; }

    /// <summary>Frames to run before stopping, or null.</summary>
    public int? Frames { get; private set; }

    /// <summary>Seconds of game time to run before stopping, or null.</summary>
    public double? Seconds { get; private set; }

    /// <summary>The random seed.</summary>
    public int Seed { get; private set; } = 12345;

    /// <summary>A scripted input file to play, or null.</summary>
    public string? InputFile { get; private set; }

    /// <summary>A file to record input to, or null.</summary>
    public string? RecordFile { get; private set; }

    /// <summary>A recording to play back, or null.</summary>
    public string? ReplayFile { get; private set; }

    /// <summary>Print the state checksum at exit.</summary>
    public bool PrintState { get; private set; }

    /// <summary>Where to write the last frame as PNG, or null.</summary>
    public string? ScreenshotFile { get; private set; }

    /// <summary>Run without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>Check the content files and exit.</summary>
    public bool Check { get; private set; }

    /// <summary>The folder to check, or null for the content folder.</summary>
    public string? CheckDir { get; private set; }

    /// <summary>Where to write the generated art, or null.</summary>
    public string? ExportArtDir { get; private set; }

    /// <summary>Let the autopilot play.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Host a LAN game.</summary>
    public bool Host { get; private set; }

    /// <summary>The LAN host to join, or null.</summary>
    public string? JoinAddress { get; private set; }

    /// <summary>The port given with <see cref="JoinAddress"/>, or null for <see cref="Port"/>.</summary>
    public int? JoinPort { get; private set; }

    /// <summary>The LAN port, or null for the settings' port.</summary>
    public int? Port { get; private set; }

    /// <summary>True when a LAN game is hosted or joined from the command line.</summary>
    public bool Lan => Host || JoinAddress is not null;

    /// <summary>The folder holding this run's settings and data, or null for the default.</summary>
    public string? Profile { get; private set; }

    /// <summary>Reload the playing level when its files are saved.</summary>
    public bool Watch { get; private set; }

    /// <summary>Print the information log lines too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Keep debug lines in the log file too.</summary>
    public bool DebugLog { get; private set; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; private set; }

    /// <summary>Reads the command line; false with <paramref name="error"/> on an unknown option or a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ProgramOptions options, out string error)
    {
        options = new ProgramOptions();
        error = "";
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg is "-h") arg = "--help";
            Option? option = null;
            foreach (var o in Table) if (o.Name == arg) { option = o; break; }
            if (option is null)
            {
                error = $"unknown option '{args[i]}'";
                return false;
            }
            string? value = inline;
            if (option.Value is not null && value is null)
            {
                bool hasNext = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                if (hasNext) value = args[++i];
                else if (!option.ValueOptional)
                {
                    error = $"{option.Name} needs a value ({option.Value})";
                    return false;
                }
            }
            else if (option.Value is null && value is not null)
            {
                error = $"{option.Name} takes no value";
                return false;
            }
            given.Add(option.Name);
            if (option.Apply(options, value) is { } problem)
            {
                error = $"{option.Name}: {problem}";
                return false;
            }
        }
        if (options.Host && options.JoinAddress is not null)
        {
            error = "--host and --join exclude each other";
            return false;
        }
        string? conflict = null;
        foreach (string name in (ReadOnlySpan<string>)["--scene", "--seed", "--input", "--record", "--autopilot", "--host", "--join"])
            if (given.Contains(name)) conflict ??= name;
        if (options.ReplayFile is not null && conflict is not null)
        {
            error = $"--replay takes the scene, seed and input from the recording; it cannot be combined with {conflict}";
            return false;
        }
        return true;
    }

    /// <summary>The usage text listing every option.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("usage: Arcade [options]");
            sb.AppendLine();
            sb.AppendLine("options:");
            foreach (var o in Table)
            {
                string head = o.Value is null ? o.Name : o.Name + " " + o.Value;
                sb.Append("  ").Append(head.PadRight(24)).AppendLine(o.Help);
            }
            sb.AppendLine();
            sb.AppendLine("keys: F11 or Alt+Enter toggles fullscreen, F12 saves a screenshot, F9 keeps the last minutes of play as a recording.");
            return sb.ToString();
        }
    }

    private static string? Set(Action action)
    {
        action();
        return null;
    }

    private static string? Int(string? text, int min, out int value)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return $"'{text}' is not a whole number";
        if (value < min) return $"{value} is below {min}";
        return null;
    }
}
