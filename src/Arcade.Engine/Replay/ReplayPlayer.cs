using Arcade.Engine.Input;

namespace Arcade.Engine.Replay;

/// <summary>Runs a world through the frames of a <see cref="Recording"/>: each frame with its recorded length and, as the
/// world's input source, the events recorded in it (so no device is read). After each frame that holds a checkpoint it
/// compares the world's state checksum with the recorded one and keeps the first difference.</summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly StateHash _state = new();
    private int _frame;      // frames stepped
    private int _playing;    // the recorded frame being stepped, while its input is read
    private int _nextCheckpoint;
    private double _lastMatch;

    /// <summary>A player for <paramref name="recording"/>, from its first frame.</summary>
    public ReplayPlayer(Recording recording) => Recording = recording;

    /// <summary>What is played.</summary>
    public Recording Recording { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _frame;

    /// <summary>Recorded seconds played so far.</summary>
    public double Time { get; private set; }

    /// <summary>True when every frame has been played.</summary>
    public bool IsFinished => _frame >= Recording.FrameCount;

    /// <summary>Checkpoints that matched so far.</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>The first checkpoint that did not match, or null.</summary>
    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>The length of the next frame (0 when none is left).</summary>
    public float NextFrameTime => IsFinished ? 0f : Recording.FrameTime(_frame + 1);

    /// <summary>Runs the next recorded frame in <paramref name="world"/> and checks its state when the recording holds a
    /// checksum for it. False when no frame was left, or when the state differed (see <see cref="Mismatch"/>).</summary>
    public bool StepFrame(World world)
    {
        if (IsFinished || Mismatch is not null) return false;
        float dt = Recording.FrameTime(_frame + 1);
        _playing = _frame + 1;
        world.Step(dt);
        _playing = 0;
        _frame++;
        Time += dt;
        return Verify(world);
    }

    /// <inheritdoc/>
    public void Poll(InputFeed feed, double unscaledTime, int frame)
    {
        if (_playing == 0) return;
        var events = Recording.Events;
        int end = Recording.FirstEvent(_playing + 1);
        for (int i = Recording.FirstEvent(_playing); i < end; i++) feed.Add(events[i].Event);
    }

    private bool Verify(World world)
    {
        var checkpoints = Recording.Checkpoints;
        while (_nextCheckpoint < checkpoints.Count && checkpoints[_nextCheckpoint].Frame < _frame) _nextCheckpoint++;
        if (_nextCheckpoint >= checkpoints.Count || checkpoints[_nextCheckpoint].Frame != _frame) return true;
        var expected = checkpoints[_nextCheckpoint++];
        ulong actual = StateChecksum.Compute(world, _state);
        if (actual == expected.Hash)
        {
            CheckpointsMatched++;
            _lastMatch = expected.Time;
            return true;
        }
        Mismatch = new ReplayMismatch(_frame, Time, expected.Hash, actual, _lastMatch);
        return false;
    }
}
