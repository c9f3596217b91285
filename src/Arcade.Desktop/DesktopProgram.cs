using Arcade.Kits.Network;
using System.Diagnostics;
using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Desktop;
using Arcade.Engine.Input;
using Arcade.Engine.Replay;
using Arcade.Game.Frontend;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Desktop;

/// <summary>The game program: reads the options and settings, opens the window (or runs headless), loads the first
/// scene and runs the frame loop until the window closes, the game quits or the frame or time limit is reached.</summary>
public static class DesktopProgram
{
    /// <summary>Exit code of a bad command line or a missing display.</summary>
    public const int UsageExitCode = 2;

    private const float HeadlessStep = 1f / 60f;

    /// <summary>Runs the program; returns its exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Arcade.Game.GameProject.Apply();
        if (!ProgramOptions.TryParse(args, out var options, out string error))
        {
            stderr.WriteLine("Arcade: " + error);
            stderr.Write(ProgramOptions.Usage);
            return UsageExitCode;
        }
        if (options.Help)
        {
            stdout.Write(ProgramOptions.Usage);
            return 0;
        }
        if (options.Check)
        {
            string? dir = options.CheckDir ?? ContentFolder.Find();
            if (dir is null)
            {
                stderr.WriteLine("Arcade: no content folder found; give one: --check DIR");
                return UsageExitCode;
            }
            return ContentGateway.Check(dir, stdout);
        }
        if (options.ExportArtDir is { } exportDir)
        {
            try
            {
                int written = Arcade.Game.Art.ArtExport.Write(Arcade.Game.Art.ArtLibrary.Shared, Path.GetFullPath(exportDir), stdout);
                stdout.WriteLine($"wrote {written} textures to {exportDir}");
                return 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Arcade: cannot write the art to '{exportDir}': {ex.Message}");
                return 1;
            }
        }

        // Ask before the window library is touched: without a display it ends the process natively.
        if (!options.Headless && !DisplayProbe.CanOpenWindow(out _))
        {
            stderr.WriteLine(DisplayProbe.NoDisplayMessage);
            return UsageExitCode;
        }

        // From here on a stop asked by the system ends the run the way quitting does.
        using var signals = StopSignals.Listen();
        UserProfile profile;
        try
        {
            profile = UserProfile.For(options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"Arcade: --profile {options.Profile}: {ex.Message}");
            return UsageExitCode;
        }
        using (profile)
        {
            if (profile.SharingNote is { } note) stderr.WriteLine("warning: " + note);
            var store = new SettingsStore(profile.ConfigFolder);
            var settings = store.Load(out IReadOnlyList<string> settingsWarnings);
            foreach (string warning in settingsWarnings) stderr.WriteLine("warning: " + warning);

            InputScript? script = null;
            if (options.InputFile is not null)
            {
                if (ReplayOption.IsFolder("--input", options.InputFile, stderr)) return UsageExitCode;
                try
                {
                    script = InputScript.Load(options.InputFile);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
                {
                    stderr.WriteLine($"Arcade: --input {options.InputFile}: {ex.Message}");
                    return UsageExitCode;
                }
            }

            // A replay plays with the recording's bindings and advert placement, kept apart so they are never saved
            // over the player's own.
            Recording? replay = null;
            var play = settings;
            if (options.ReplayFile is not null && !ReplayOption.TryLoad(options.ReplayFile, settings, stderr, out replay, out play)) return UsageExitCode;

            ServiceWiring.ApplyAds(play);
            var leaderboard = ServiceWiring.StartLeaderboard(settings, store, profile.DataFolder, stderr);
            try
            {
                int code;
                // R on a window replay's end panel plays it again from the start, in a fresh world.
                do code = RunWorld(options, profile, settings, play.InputBindings, store, script, replay, stdout, stderr);
                while (code == ReplayAgainCode);
                return code;
            }
            finally
            {
                leaderboard?.StopAsync().GetAwaiter().GetResult();
            }
        }
    }

    // What a window replay's run returns when the player asked to watch it again.
    private const int ReplayAgainCode = -2;

    private static int RunWorld(ProgramOptions options, UserProfile profile, GameSettings settings, InputBindings bindings, SettingsStore store, InputScript? script,
        Recording? replay, TextWriter stdout, TextWriter stderr)
    {
        // Information lines go to the log file (and with --verbose to standard error); standard output is left to
        // what the run was asked to print, such as the autopilot's summary.
        using var logFile = OpenLog(profile, stderr);
        int seed = replay?.Info.Seed ?? options.Seed;
        using var world = new World(new WorldOptions { Seed = seed });
        world.LogBook.AddSink(new ConsoleLogSink { Info = options.Verbose ? stderr : null, Problems = stderr });
        if (logFile is not null) logFile.MinimumLevel = options.DebugLog ? LogLevel.Debug : LogLevel.Info;
        if (logFile is not null) world.LogBook.AddSink(logFile);

        var input = world.GetOrAddSystem<InputSystem>();
        input.Bindings = bindings;
        ApplyVolumes(AudioSystem.Of(world).Mixer, settings);
        if (script is not null) input.Source = new InputScriptPlayer(script);
        // A replay's frames and input come from the recording alone: no device is read.
        var player = replay is null ? null : new ReplayPlayer(replay);
        if (player is not null) input.Source = player;
        // Windows always record, so F9 can keep what just happened; --record names the file.
        string? recordPath = replay is not null ? null : options.RecordFile ?? (options.Headless ? null : profile.SessionRecording);
        string saveFile = Path.Combine(profile.DataFolder, "save.json");
        using var recorder = recordPath is null ? null : OpenRecorder(recordPath, ReplayOption.InfoFor(options, settings, saveFile), options.RecordFile is not null, stderr);
        if (options.RecordFile is not null && recorder is null) return UsageExitCode;
        input.Recorder = recorder;
        if (recorder is not null) world.LogBook.Write(LogLevel.Info, "Recording this run to " + recordPath);
        // Platformer progress (keys held, spawners used up) is kept in the data folder between runs.
        var saves = world.GetOrAddSystem<PersistentDataRegistry>();
        // Never over a folder the player keeps: there the replay starts from what that folder holds.
        if (replay is not null && profile.IsThrowaway) ReplayOption.RestoreSaves(replay, saveFile);
        else if (replay is not null && ReplayOption.HasSaves(replay)) world.LogBook.Write(LogLevel.Warning, "Replay: the recorded run's saved progress is not put into --profile " + options.Profile);
        saves.SaveFilePath = saveFile;
        RecordsOption.Configure(world, options, profile, settings, replay);

        // The settings screen's values are kept as soon as it closes, not only at a clean exit.
        void KeepSettings()
        {
            KeepVolumes(AudioSystem.Of(world).Mixer, settings);
            RecordsOption.Keep(world, settings);
            if (!store.Save(settings, out string? error)) world.LogBook.Write(LogLevel.Warning, error!);
        }
        Action keep = KeepSettings;
        SettingsPanel.Closed += keep;
        // Rebound controls are kept at once; a replay's rebinding replays the recorded run and is never kept.
        void KeepBindings()
        {
            if (replay is not null) return;
            settings.Bindings = input.Bindings.Clone().Bindings;
            if (!store.Save(settings, out string? error)) world.LogBook.Write(LogLevel.Warning, error!);
        }
        Action keepBindings = KeepBindings;
        ControlsRebinding.BindingsChanged += keepBindings;
        try
        {
            string? content = ContentFolder.Find();
            if (content is not null) App.ContentRoot = content;
            if (!ContentGateway.LoadBuildList(world, content, stderr)) return 1;
            var failures = new SceneFailures(world);
            LanOption.Configure(world, options, settings, stderr);
            string? scene = replay is null ? options.Scene ?? (options.Lan ? "Lobby" : null) : replay.Info.Scene;
            if (!StartScene(world, scene, stderr)) return UsageExitCode;

            var lanPilot = LanOption.Attach(world, options);
            var pilot = options.Lan ? null : AutopilotOption.Attach(world, options, replay);
            var run = new RunParts(player, recorder, recordPath);
            int code = options.Headless
                ? RunHeadless(world, input, options, profile, run, failures, stderr)
                : RunWindowed(world, input, options, profile, settings, store, run, failures, stderr);
            if (StopSignals.Requested) world.LogBook.Write(LogLevel.Info, "The system asked the program to stop; closing as if quit");
            bool again = code == ReplayAgainCode;
            recorder?.Finish(world);
            if (player is not null) code = Math.Max(code, ReplayOption.Report(player, world));
            if (options.PrintState) ReplayOption.PrintState(world, stdout);
            AutopilotOption.Report(pilot, stdout);
            if (lanPilot is not null) code = Math.Max(code, LanOption.Report(lanPilot, stdout, stderr));
            Arcade.Kits.Network.NetworkSystem.Of(world).Stop();
            saves.SaveAllData();
            return again ? ReplayAgainCode : code;
        }
        finally
        {
            SettingsPanel.Closed -= keep;
            ControlsRebinding.BindingsChanged -= keepBindings;
        }
    }

    private static FileLogSink? OpenLog(UserProfile profile, TextWriter stderr)
    {
        if (profile.LogFile is not { } path) return null;
        try
        {
            return FileLogSink.Open(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"warning: no log file: {ex.Message}");
            return null;
        }
    }

    private static void ApplyVolumes(AudioMixer mixer, GameSettings settings)
    {
        mixer.SetVolume(AudioGroup.Master, settings.Volume("master"));
        mixer.SetVolume(AudioGroup.Music, settings.Volume("music"));
        mixer.SetVolume(AudioGroup.Effects, settings.Volume("effects"));
    }

    // Volumes changed on the settings screen are kept for the next start.
    private static bool KeepVolumes(AudioMixer mixer, GameSettings settings)
    {
        bool changed = false;
        foreach (var (name, group) in new[] { ("master", AudioGroup.Master), ("music", AudioGroup.Music), ("effects", AudioGroup.Effects) })
        {
            float now = GameSettings.RoundVolume(mixer.GetVolume(group));
            if (now == settings.Volume(name)) continue;
            settings.Volumes[name] = now;
            changed = true;
        }
        return changed;
    }

    // What a run plays from or records to, handed to the loops together.
    private sealed record RunParts(ReplayPlayer? Player, InputRecorder? Recorder, string? RecordPath)
    {
        /// <summary>Says on screen what a key of the program did (a window's toast), or nothing headless.</summary>
        public Action<string>? Notice { get; set; }
    }

    private static InputRecorder? OpenRecorder(string path, RecordingInfo info, bool asked, TextWriter stderr)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return InputRecorder.ToFile(path, info);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a recording the player asked for is worth stopping for.
            stderr.WriteLine(asked ? $"Arcade: --record {path}: {ex.Message}" : $"warning: no recording of this run (F9 keeps nothing): {ex.Message}");
            return null;
        }
    }

    // After each frame: the recording's checksum when due, and F9's clip of the last minutes.
    private static void AfterFrame(World world, InputSystem input, UserProfile profile, RunParts run)
    {
        if (run.Recorder is not { } recorder) return;
        recorder.AfterFrame(world);
        if (input.GetKeyDown(KeyCode.F9))
        {
            string? clip = ReplayOption.SaveClip(world, recorder, run.RecordPath!, profile);
            run.Notice?.Invoke(clip is null ? "Could not save the recording (see the log)" : "Recording saved: " + Path.GetFileName(clip));
        }
    }

    private static bool StartScene(World world, string? scene, TextWriter stderr)
    {
        var build = world.Scenes.BuildList;
        if (scene is null)
        {
            if (build.Count > 0) world.Scenes.Load(0);
            return true;
        }
        int index = int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : world.Scenes.IndexOf(scene);
        if (index < 0 || index >= build.Count)
        {
            var names = new string[build.Count];
            for (int i = 0; i < names.Length; i++) names[i] = $"{i} {build[i].Name}";
            stderr.WriteLine($"Arcade: --scene {scene}: no such scene (the build list: {(names.Length == 0 ? "empty" : string.Join(", ", names))})");
            return false;
        }
        world.Scenes.Load(index);
        return true;
    }

    private static int RunHeadless(World world, InputSystem input, ProgramOptions options, UserProfile profile, RunParts run, SceneFailures failures,
        TextWriter stderr)
    {
        if (options.ScreenshotFile is not null) stderr.WriteLine("warning: --screenshot needs a window; none is written when headless");
        // Headless time is simulated, so --seconds counts fixed steps and every run is the same; a replay runs the
        // recorded frames as fast as they go.
        long limit = options.Frames ?? long.MaxValue;
        if (options.Seconds is double s && run.Player is null) limit = Math.Min(limit, (long)Math.Ceiling(s / HeadlessStep));
        double secondsLimit = run.Player is null ? double.PositiveInfinity : options.Seconds ?? double.PositiveInfinity;
        // A LAN game talks to other programs in real time, so its frames keep the real clock's pace.
        var clock = options.Lan ? Stopwatch.StartNew() : null;
        for (long frame = 0; frame < limit && !world.QuitRequested && !StopSignals.Requested; frame++)
        {
            if (run.Player is { } player)
            {
                if (player.Time >= secondsLimit || !player.StepFrame(world)) break;
            }
            else world.Step(HeadlessStep);
            AfterFrame(world, input, profile, run);
            if (failures.Check(stderr) is int code) return code;
            if (clock is null) continue;
            // Waiting for the next frame, the network answers pings at once instead of at the next frame.
            var net = NetworkSystem.Of(world);
            while ((frame + 1) * HeadlessStep - clock.Elapsed.TotalSeconds > 0.001)
            {
                net.PollBetweenFrames();
                Thread.Sleep(1);
            }
        }
        return 0;
    }

    private static int RunWindowed(World world, InputSystem input, ProgramOptions options, UserProfile profile, GameSettings settings,
        SettingsStore store, RunParts run, SceneFailures failures, TextWriter stderr)
    {
        var windowOptions = new WindowOptions
        {
            Width = settings.Window.Width,
            Height = settings.Window.Height,
            Fullscreen = settings.Window.IsFullscreen,
            VSync = settings.Window.VSync,
        };
        // Pixel-art scenes fill the window by default; the setting keeps them to whole-number steps.
        world.GetOrAddSystem<Arcade.Engine.Rendering.RenderRegistry>().WholeNumberSteps = settings.Window.PixelPerfect;
        using var window = new DesktopWindow(windowOptions);
        using var backend = new DesktopBackend(world, window, stderr);
        if (input.Source is null) input.Source = new RaylibInputSource(window);
        var pace = run.Player is null ? null : new ReplayPace(run.Player, window);
        double? replayEndedAt = null;
        bool settingsChanged = false;
        window.FullscreenChanged += full =>
        {
            settings.Window.Mode = full ? "fullscreen" : "windowed";
            settingsChanged = true;
        };
        window.ScreenshotRequested += () => SaveUserScreenshot(world, window, profile);
        run.Notice = window.ShowToast;
        world.Display = window;
        using var watcher = options.Watch && App.ContentRoot is { } root ? new LevelWatcher(root) : null;

        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        long frames = 0;
        long frameLimit = options.Frames ?? long.MaxValue;
        // --seconds counts the game's own time: the steps taken, not the wall clock (a slow machine runs as long).
        double secondsLimit = options.Seconds ?? double.PositiveInfinity;
        double gameSeconds = 0;
        bool paused = false, muted = false;
        int exitCode = 0;
        while (!window.CloseRequested && !world.QuitRequested && !StopSignals.Requested && frames < frameLimit && gameSeconds < secondsLimit)
        {
            window.HandleShortcuts();
            // A LAN game runs on while its window is in the background: the other players' game goes on with it.
            paused = settings.Window.PauseWhenUnfocused && !window.Focused && world.GetSystem<Arcade.Kits.Network.NetworkSystem>() is not { Role: not Arcade.Kits.Network.NetworkRole.Offline };
            bool mute = paused || (pace?.CatchingUp ?? false);
            if (mute != muted)
            {
                muted = mute;
                backend.SetPaused(muted);
            }
            long now = clock.ElapsedTicks;
            float dt = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            if (pace is not null)
            {
                if (!paused)
                {
                    int played = pace.Advance(world, dt);
                    frames += played;
                    if (played > 0) gameSeconds = run.Player!.Time;
                }
                // The end panel stays until R (play again) or Esc; a scripted capture (--screenshot) closes after a moment.
                var key = pace.EndPanelKey();
                if (key == KeyCode.Escape) break;
                if (key == KeyCode.R)
                {
                    exitCode = ReplayAgainCode;
                    break;
                }
                if (pace.Finished && options.ScreenshotFile is not null && (replayEndedAt ??= clock.Elapsed.TotalSeconds) + 1.0 < clock.Elapsed.TotalSeconds) break;
                if (failures.Check(stderr) is int code)
                {
                    exitCode = code;
                    break;
                }
            }
            else if (!paused)
            {
                // The first frame and a frame after a pause have no real interval behind them.
                float step = frames == 0 ? 1f / 60f : dt;
                world.Step(step);
                window.PollDevices();
                AfterFrame(world, input, profile, run);
                gameSeconds += world.TimeState.UnscaledDelta;
                frames++;
                if (failures.Check(stderr) is int code)
                {
                    exitCode = code;
                    break;
                }
            }
            if (watcher is not null && watcher.Poll(world)) window.Badge = watcher.Problem;
            window.Present();
        }

        if (options.ScreenshotFile is not null && !window.SaveScreenshot(options.ScreenshotFile, out string shotError))
            stderr.WriteLine($"warning: could not write the screenshot {options.ScreenshotFile}: {shotError}");
        if (!window.Fullscreen && (window.WindowedWidth != settings.Window.Width || window.WindowedHeight != settings.Window.Height))
        {
            settings.Window.Width = window.WindowedWidth;
            settings.Window.Height = window.WindowedHeight;
            settingsChanged = true;
        }
        settingsChanged |= KeepVolumes(AudioSystem.Of(world).Mixer, settings);
        if (settingsChanged && !store.Save(settings, out string? saveError)) stderr.WriteLine("warning: " + saveError);
        return exitCode;
    }

    private static void SaveUserScreenshot(World world, DesktopWindow window, UserProfile profile)
    {
        string folder = profile.ScreenshotsFolder;
        string path = Path.Combine(folder, "arcade-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        if (window.SaveScreenshot(path, out string error))
        {
            world.LogBook.Write(LogLevel.Info, "Screenshot saved to " + path);
            window.ShowToast("Screenshot saved: " + Path.GetFileName(path));
        }
        else
        {
            world.LogBook.Write(LogLevel.Warning, $"Could not save a screenshot to {path}: {error}");
            window.ShowToast("Could not save the screenshot: " + error);
        }
    }
}
