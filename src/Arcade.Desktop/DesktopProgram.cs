using Arcade.Kits.Network;
using System.Diagnostics;
using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Desktop;
using Arcade.Engine.Input;
using Arcade.Game.Frontend;
using Arcade.Kits.Platformer;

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
            var store = new SettingsStore(profile.ConfigFolder);
            var settings = store.Load(out IReadOnlyList<string> settingsWarnings);
            foreach (string warning in settingsWarnings) stderr.WriteLine("warning: " + warning);

            InputScript? script = null;
            if (options.InputFile is not null)
            {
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

            ServiceWiring.ApplyAds(settings);
            var leaderboard = ServiceWiring.StartLeaderboard(settings, store, profile.DataFolder, stderr);
            try
            {
                return RunWorld(options, profile, settings, store, script, stdout, stderr);
            }
            finally
            {
                leaderboard?.StopAsync().GetAwaiter().GetResult();
            }
        }
    }

    private static int RunWorld(ProgramOptions options, UserProfile profile, GameSettings settings, SettingsStore store, InputScript? script,
        TextWriter stdout, TextWriter stderr)
    {
        // Information lines go to the log file (and with --verbose to standard error); standard output is left to
        // what the run was asked to print, such as the autopilot's summary.
        using var logFile = OpenLog(profile, stderr);
        using var world = new World(new WorldOptions { Seed = options.Seed });
        world.LogBook.AddSink(new ConsoleLogSink { Info = options.Verbose ? stderr : null, Problems = stderr });
        if (logFile is not null) world.LogBook.AddSink(logFile);

        var input = world.GetOrAddSystem<InputSystem>();
        input.Bindings = settings.InputBindings;
        ApplyVolumes(AudioSystem.Of(world).Mixer, settings);
        if (script is not null) input.Source = new InputScriptPlayer(script);
        using var recorder = options.RecordFile is null ? null : OpenRecorder(options.RecordFile, stderr);
        if (options.RecordFile is not null && recorder is null) return UsageExitCode;
        input.Recorder = recorder;
        // Platformer progress (keys held, spawners used up) is kept in the data folder between runs.
        var saves = world.GetOrAddSystem<PersistentDataRegistry>();
        saves.SaveFilePath = Path.Combine(profile.DataFolder, "save.json");

        // The settings screen's values are kept as soon as it closes, not only at a clean exit.
        void KeepSettings()
        {
            KeepVolumes(AudioSystem.Of(world).Mixer, settings);
            if (!store.Save(settings, out string? error)) world.LogBook.Write(LogLevel.Warning, error!);
        }
        Action keep = KeepSettings;
        SettingsPanel.Closed += keep;
        try
        {
            string? content = ContentFolder.Find();
            if (content is not null) App.ContentRoot = content;
            if (!ContentGateway.LoadBuildList(world, content, stderr)) return 1;
            var failures = new SceneFailures(world);
            LanOption.Configure(world, options, settings, stderr);
            if (!StartScene(world, options.Scene ?? (options.Lan ? "Lobby" : null), stderr)) return UsageExitCode;

            var lanPilot = LanOption.Attach(world, options);
            var pilot = options.Lan ? null : AutopilotOption.Attach(world, options);
            int code = options.Headless
                ? RunHeadless(world, options, failures, stderr)
                : RunWindowed(world, input, options, profile, settings, store, failures, stderr);
            AutopilotOption.Report(pilot, stdout);
            if (lanPilot is not null) code = Math.Max(code, LanOption.Report(lanPilot, stdout, stderr));
            Arcade.Kits.Network.NetworkSystem.Of(world).Stop();
            saves.SaveAllData();
            return code;
        }
        finally
        {
            SettingsPanel.Closed -= keep;
        }
    }

    private static FileLogSink? OpenLog(UserProfile profile, TextWriter stderr)
    {
        try
        {
            return FileLogSink.Open(profile.LogFile);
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

    private static InputRecorder? OpenRecorder(string path, TextWriter stderr)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return InputRecorder.ToFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Arcade: --record {path}: {ex.Message}");
            return null;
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

    private static int RunHeadless(World world, ProgramOptions options, SceneFailures failures, TextWriter stderr)
    {
        if (options.ScreenshotFile is not null) stderr.WriteLine("warning: --screenshot needs a window; none is written when headless");
        // Headless time is simulated, so --seconds counts fixed steps and every run is the same.
        long limit = options.Frames ?? long.MaxValue;
        if (options.Seconds is double s) limit = Math.Min(limit, (long)Math.Ceiling(s / HeadlessStep));
        // A LAN game talks to other programs in real time, so its frames keep the real clock's pace.
        var clock = options.Lan ? Stopwatch.StartNew() : null;
        for (long frame = 0; frame < limit && !world.QuitRequested; frame++)
        {
            world.Step(HeadlessStep);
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
        SettingsStore store, SceneFailures failures, TextWriter stderr)
    {
        var windowOptions = new WindowOptions
        {
            Width = settings.Window.Width,
            Height = settings.Window.Height,
            Fullscreen = settings.Window.IsFullscreen,
            VSync = settings.Window.VSync,
        };
        using var window = new DesktopWindow(windowOptions);
        using var backend = new DesktopBackend(world, window, stderr);
        if (input.Source is null) input.Source = new RaylibInputSource(window);
        bool settingsChanged = false;
        window.FullscreenChanged += full =>
        {
            settings.Window.Mode = full ? "fullscreen" : "windowed";
            settingsChanged = true;
        };
        window.ScreenshotRequested += () => SaveUserScreenshot(world, window, profile);
        world.Display = window;

        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        long frames = 0;
        long frameLimit = options.Frames ?? long.MaxValue;
        // --seconds counts the game's own time: the steps taken, not the wall clock (a slow machine runs as long).
        double secondsLimit = options.Seconds ?? double.PositiveInfinity;
        double gameSeconds = 0;
        bool paused = false;
        int exitCode = 0;
        while (!window.CloseRequested && !world.QuitRequested && frames < frameLimit && gameSeconds < secondsLimit)
        {
            window.HandleShortcuts();
            bool pause = settings.Window.PauseWhenUnfocused && !window.Focused;
            if (pause != paused)
            {
                paused = pause;
                backend.SetPaused(paused);
            }
            long now = clock.ElapsedTicks;
            float dt = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            if (!paused)
            {
                // The first frame and a frame after a pause have no real interval behind them.
                float step = frames == 0 ? 1f / 60f : dt;
                world.Step(step);
                gameSeconds += world.TimeState.UnscaledDelta;
                frames++;
                if (failures.Check(stderr) is int code)
                {
                    exitCode = code;
                    break;
                }
            }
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
        if (window.SaveScreenshot(path, out string error)) world.LogBook.Write(LogLevel.Info, "Screenshot saved to " + path);
        else world.LogBook.Write(LogLevel.Warning, $"Could not save a screenshot to {path}: {error}");
    }
}
