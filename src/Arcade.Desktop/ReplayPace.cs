using System.Diagnostics;
using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.Desktop;
using Arcade.Engine.Input;
using Arcade.Engine.Replay;

namespace Arcade.Desktop;

/// <summary>A replay in the window: frames at the recorded pace (Tab doubles the speed up to eight times, then back;
/// Space pauses), a clip's early part run through undrawn, the "REPLAY" mark over the picture, and at the end a panel
/// with the reason the replay stopped, from which R plays it again and Esc closes the window.</summary>
internal sealed class ReplayPace
{
    private const int MaxFramesPerPicture = 32;
    private static readonly int[] s_speeds = [1, 2, 4, 8];
    private static readonly string[] s_speedBadges = ["REPLAY", "REPLAY  2X", "REPLAY  4X", "REPLAY  8X"];

    private readonly ReplayPlayer _player;
    private readonly DesktopWindow _window;
    private int _speed;
    private bool _paused;
    private double _budget;
    private string? _badgeFor;

    public ReplayPace(ReplayPlayer player, DesktopWindow window)
    {
        _player = player;
        _window = window;
        Badge("REPLAY");
    }

    /// <summary>True while the part of a clip before its last minutes is run through.</summary>
    public bool CatchingUp => _player.Time < _player.Recording.Info.WatchFrom && !Finished;

    /// <summary>True when every frame was played or the state differed.</summary>
    public bool Finished => _player.IsFinished || _player.Mismatch is not null;

    /// <summary>Reads the replay keys and plays the frames due after <paramref name="realDelta"/> seconds; returns how many.</summary>
    public int Advance(World world, float realDelta)
    {
        if (_window.KeyPressed(KeyCode.Space)) _paused = !_paused;
        if (_window.KeyPressed(KeyCode.Tab)) _speed = (_speed + 1) % s_speeds.Length;

        int played = 0;
        if (CatchingUp)
        {
            // Undrawn and as fast as it goes, a few hundredths of a second at a time so the window stays responsive.
            var renderer = world.Renderer;
            world.Renderer = null;
            long start = Stopwatch.GetTimestamp();
            try
            {
                while (CatchingUp && Stopwatch.GetElapsedTime(start).TotalMilliseconds < 40 && _player.StepFrame(world)) played++;
            }
            finally
            {
                world.Renderer = renderer;
            }
            _budget = 0;
            double share = _player.Time / Math.Max(1e-9, _player.Recording.Info.WatchFrom);
            Badge(string.Create(CultureInfo.InvariantCulture, $"REPLAY  CATCHING UP {Math.Min(99, (int)(share * 100))}%"));
            return played;
        }

        if (Finished)
        {
            Badge(_player.Mismatch is { } m ? string.Create(CultureInfo.InvariantCulture, $"REPLAY  DIFFERS AT {m.Time:0.00} S") : "REPLAY  END");
            _window.Panel = EndPanelText(_player);
            return 0;
        }
        if (_paused)
        {
            Badge("REPLAY  PAUSED");
            return 0;
        }
        _budget += realDelta * s_speeds[_speed];
        while (played < MaxFramesPerPicture && _budget >= _player.NextFrameTime && _player.StepFrame(world))
        {
            _budget -= _player.Recording.FrameTime(_player.FramesPlayed);
            played++;
        }
        // A machine that cannot keep up plays slower rather than falling ever further behind.
        if (played == MaxFramesPerPicture) _budget = 0;
        Badge(s_speedBadges[_speed]);
        return played;
    }

    /// <summary>What the end panel says: that the replay ended, or where and how it differed, and the keys.</summary>
    public static string EndPanelText(ReplayPlayer player)
    {
        string keys = "R replays again    Esc closes";
        if (player.Mismatch is not { } m) return "REPLAY END\n\n" + keys;
        string matched = m.LastMatchTime > 0
            ? string.Create(CultureInfo.InvariantCulture, $"it still matched at {m.LastMatchTime:0.00} s")
            : "this was the first check";
        return string.Create(CultureInfo.InvariantCulture, $"DIFFERS AT {m.Time:0.00} s\n\n")
            + string.Create(CultureInfo.InvariantCulture, $"The game's state (frame {m.Frame}) is not the recorded one;\n{matched}.\n\n") + keys;
    }

    /// <summary>The key pressed on the end panel: R (again), Escape (close) or none.</summary>
    public KeyCode EndPanelKey()
    {
        if (!Finished) return KeyCode.None;
        if (_window.KeyPressed(KeyCode.R)) return KeyCode.R;
        return _window.KeyPressed(KeyCode.Escape) ? KeyCode.Escape : KeyCode.None;
    }

    private void Badge(string text)
    {
        if (text == _badgeFor) return;
        _badgeFor = text;
        _window.Badge = text;
    }
}
