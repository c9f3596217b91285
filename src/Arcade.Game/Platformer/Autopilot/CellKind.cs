namespace Arcade.Game.Platformer.Autopilot;

/// <summary>What one cell of a level's ground is, as the autopilot's runner sees it.</summary>
public enum CellKind : byte
{
    /// <summary>Nothing to stand on or bump into.</summary>
    Empty,

    /// <summary>Ground or wall.</summary>
    Solid,

    /// <summary>A plank that is jumped up through and stood on.</summary>
    OneWay,

    /// <summary>Spikes or acid: touching it sends the hero back.</summary>
    Hazard,
}
