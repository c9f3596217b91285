using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Replay;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Desktop;

/// <summary>Recording and replaying runs: what a recording's header holds, loading one for --replay (refusing another
/// version's), the F9 clip, the replay's outcome and the printed state line.</summary>
internal static class ReplayOption
{
    /// <summary>Seconds of play an F9 clip is watched from the end of.</summary>
    public const double ClipSeconds = 120;

    private const string PlaySetting = "play";
    private const string AutopilotSetting = "autopilot";
    private const string SavesSetting = "saves";
    private const string LanSetting = "lan";

    /// <summary>This program's version: a recording made by another one is refused, as the same input would not play
    /// the same way.</summary>
    public static string ProgramVersion { get; } =
        typeof(ReplayOption).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayOption).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The header of a recording of a run with <paramref name="options"/> and <paramref name="settings"/>,
    /// starting from the saved progress in <paramref name="saveFile"/> (when there is one).</summary>
    public static RecordingInfo InfoFor(ProgramOptions options, GameSettings settings, string saveFile)
    {
        var info = new RecordingInfo { Version = ProgramVersion, Scene = options.Scene, Seed = options.Seed };
        info.Settings.Add(new(PlaySetting, SettingsStore.PlayJson(settings)));
        info.Settings.Add(new(AutopilotSetting, options.Autopilot ? "true" : "false"));
        if (OneLineJson(saveFile) is { } saves) info.Settings.Add(new(SavesSetting, saves));
        if (options.Lan) info.Settings.Add(new(LanSetting, "true"));
        return info;
    }

    /// <summary>True when the recorded run started from saved progress.</summary>
    public static bool HasSaves(Recording recording) => recording.Info.Setting(SavesSetting) is not null;

    /// <summary>Before a replay starts: the saved progress the recorded run started from goes into
    /// <paramref name="saveFile"/> (the replay's own throwaway folder), or the file is removed when it had none.</summary>
    public static void RestoreSaves(Recording recording, string saveFile)
    {
        string? saves = recording.Info.Setting(SavesSetting);
        if (saves is null)
        {
            if (File.Exists(saveFile)) File.Delete(saveFile);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(saveFile)!);
        File.WriteAllText(saveFile, saves, new UTF8Encoding(false));
    }

    // The file's JSON on one line, or null when there is no such file or it holds no JSON (the game sets it aside).
    private static string? OneLineJson(string path)
    {
        try
        {
            // The game sets aside a save too large to read, and starts afresh; so does the replay.
            if (!File.Exists(path) || new FileInfo(path).Length > PersistentDataRegistry.MaxSaveFileBytes) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream)) doc.WriteTo(w);
            return Encoding.UTF8.GetString(stream.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>True when the recording was made with the autopilot flying.</summary>
    public static bool RecordedWithAutopilot(Recording recording) => recording.Info.Setting(AutopilotSetting) == "true";

    /// <summary>Reads the recording for --replay; <paramref name="play"/> is <paramref name="settings"/> with the
    /// recording's play settings in place of the player's. False after a message when it cannot be replayed here.</summary>
    public static bool TryLoad(string path, GameSettings settings, TextWriter stderr, out Recording recording, out GameSettings play)
    {
        recording = null!;
        play = settings;
        if (IsFolder("--replay", path, stderr)) return false;
        try
        {
            recording = Recording.Load(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            stderr.WriteLine($"Arcade: --replay {path}: {ex.Message}");
            return false;
        }
        if (recording.Info.Version != ProgramVersion)
        {
            stderr.WriteLine($"Arcade: --replay {path}: recorded by version {Shown(recording.Info.Version)}, and this is version {ProgramVersion}; "
                + "another version does not play the same input the same way, so it is not replayed");
            return false;
        }
        if (recording.Info.Setting(LanSetting) == "true")
        {
            stderr.WriteLine($"Arcade: --replay {path}: it records a LAN match, and the other players' programs cannot be replayed with it");
            return false;
        }
        if (recording.FrameCount == 0)
        {
            stderr.WriteLine($"Arcade: --replay {path}: the recording holds no frames");
            return false;
        }
        if (recording.Info.Setting(PlaySetting) is { } json)
        {
            var warnings = new List<string>();
            play = new GameSettings();
            play.Ads.GameId = settings.Ads.GameId;
            if (!SettingsStore.ApplyPlayJson(json, play, warnings, out string error))
            {
                stderr.WriteLine($"Arcade: --replay {path}: its settings cannot be read: {error}");
                return false;
            }
            foreach (string w in warnings) stderr.WriteLine($"warning: --replay {path}: {w}");
        }
        if (!recording.IsComplete)
            stderr.WriteLine($"warning: --replay {path}: the recording stops short (the program that made it did not end cleanly); it is replayed as far as it goes");
        return true;
    }

    /// <summary>True, after saying so, when the file an option names is a folder.</summary>
    public static bool IsFolder(string option, string path, TextWriter stderr)
    {
        if (!Directory.Exists(path)) return false;
        stderr.WriteLine($"Arcade: {option} {path}: is a folder, not a file");
        return true;
    }

    private static string Shown(string version) => version.Length == 0 ? "(none)" : version;

    /// <summary>Keeps the last minutes of play: a copy of the run's recording so far, to be watched from
    /// <see cref="ClipSeconds"/> before its end, in the recordings folder. Returns the clip's path, or null when it
    /// could not be written (the log says why).</summary>
    public static string? SaveClip(World world, InputRecorder recorder, string recordingPath, UserProfile profile)
    {
        string folder = profile.RecordingsFolder;
        string clip = Path.Combine(folder, "arcade-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".replay");
        try
        {
            recorder.Checkpoint(world);
            Directory.CreateDirectory(folder);
            File.Copy(recordingPath, clip, overwrite: false);
            double from = Math.Max(0, recorder.Seconds - ClipSeconds);
            File.AppendAllText(clip, string.Create(CultureInfo.InvariantCulture, $"watch-from {from:R}\nend\n"), new UTF8Encoding(false));
            world.LogBook.Write(LogLevel.Info, "Recording saved to " + clip);
            return clip;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.LogBook.Write(LogLevel.Warning, $"Could not save a recording to {clip}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Reports how the replay went; returns the exit code (1 when the game's state differed).</summary>
    public static int Report(ReplayPlayer player, World world)
    {
        if (player.Mismatch is { } m)
        {
            world.LogBook.Write(LogLevel.Error, "Replay stopped: " + m);
            return 1;
        }
        string how = player.IsFinished ? "to its end" : string.Create(CultureInfo.InvariantCulture, $"for {player.Time:0.00} of its {player.Recording.Duration:0.00} s");
        world.LogBook.Write(LogLevel.Info, $"Replay played {how}: {player.FramesPlayed} frames, {player.CheckpointsMatched} state checksums matched");
        return 0;
    }

    /// <summary>Prints <c>state=CHECKSUM</c>, the scene the run ended in and the game's figures.</summary>
    public static void PrintState(World world, TextWriter stdout)
    {
        var state = new StateHash();
        ulong hash = StateChecksum.Compute(world, state);
        var sb = new StringBuilder();
        sb.Append("state=").Append(hash.ToString("x16", CultureInfo.InvariantCulture));
        sb.Append(" frames=").Append(world.TimeState.FrameCount.ToString(CultureInfo.InvariantCulture));
        // The scene the run ended in, so a script can check where its keys led.
        sb.Append(" scene=").Append(world.Scenes.Active is { } scene ? scene.Name.Replace(' ', '_') : "none");
        for (int i = 0; i < state.FigureCount; i++)
            sb.Append(' ').Append(state.FigureName(i)).Append('=').Append(state.FigureValue(i).ToString(CultureInfo.InvariantCulture));
        stdout.WriteLine(sb.ToString());
    }
}
