using Arcade.Engine.Input;

namespace Arcade.Engine.Replay;

/// <summary>Plays an <see cref="InputScript"/> as the input source: each frame it hands over the events that are due.</summary>
public sealed class InputScriptPlayer : IInputSource
{
    private readonly InputScript _script;
    private int _next;

    /// <summary>Plays <paramref name="script"/> from its start.</summary>
    public InputScriptPlayer(InputScript script) => _script = script;

    /// <summary>True when every event has been handed over.</summary>
    public bool IsFinished => _next >= _script.Events.Count;

    /// <summary>Events handed over so far.</summary>
    public int Played => _next;

    /// <inheritdoc/>
    public void Poll(InputFeed feed, double unscaledTime, int frame)
    {
        var events = _script.Events;
        while (_next < events.Count && events[_next].IsDue(unscaledTime, frame))
        {
            feed.Add(events[_next].Event);
            _next++;
        }
    }
}
