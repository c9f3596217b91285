namespace Arcade.Game.Platformer.Autopilot;

/// <summary>The whole game's figures as the autopilot plays it from START: each level added once, as it is finished or
/// given up, and the game marked complete on the results screen.</summary>
public sealed class GameTally
{
    private int _levels, _deaths, _kills, _keys;
    private double _time;
    private bool _complete;

    /// <summary>The figures so far.</summary>
    public GameSummary Summary => new(_complete, _levels, _deaths, _kills, _keys, _time);

    /// <summary>Adds one level's figures; only a finished level counts as one of the levels played through.</summary>
    public void AddLevel(bool finished, int deaths, int kills, int keys, double time)
    {
        if (finished) _levels++;
        _deaths += deaths;
        _kills += kills;
        _keys += keys;
        _time += time;
    }

    /// <summary>The results screen was reached.</summary>
    public void MarkComplete() => _complete = true;
}
