using Arcade.Engine;
using Arcade.Game.Frontend;

namespace Arcade.Desktop;

/// <summary>What the program does when a scene fails to load. The scene it was started in failing ends the run with
/// an error (there is nothing to play); a scene reached later sends the player back to the title screen (build index
/// 0) with a message saying what could not be opened.</summary>
internal sealed class SceneFailures
{
    /// <summary>Exit code of a run whose start scene could not be loaded.</summary>
    public const int StartSceneExitCode = 1;

    private readonly World _world;
    private (string Scene, string Why)? _failed;
    private bool _started;

    public SceneFailures(World world)
    {
        _world = world;
        world.Scenes.LoadFailed += (entry, why) => _failed ??= (entry.Name, why);
    }

    /// <summary>Call after each frame: the exit code to stop with, or null to go on.</summary>
    public int? Check(TextWriter stderr)
    {
        if (_failed is not { } failed)
        {
            _started = true;
            return null;
        }
        _failed = null;
        string why = FirstLine(failed.Why);
        int title = 0;
        if (!_started || _world.Scenes.IndexOf(failed.Scene) == title)
        {
            stderr.WriteLine($"Arcade: the scene '{failed.Scene}' could not be loaded: {why}");
            return StartSceneExitCode;
        }
        _world.Scenes.Load(title);
        // The program has the world's only thread and the world stays current between its frames.
        Clock.Scale = 1f;
        ScreenNotice.Show($"'{failed.Scene}' could not be opened ({why}). Back at the title screen.", seconds: 10f, keepAcrossScenes: true);
        return null;
    }

    private static string FirstLine(string text)
    {
        int cut = text.IndexOf('\n');
        string line = (cut >= 0 ? text[..cut] : text).TrimEnd('\r', ':', ' ');
        return line.Length <= 200 ? line : line[..197] + "...";
    }
}
