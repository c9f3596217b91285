namespace Arcade.Game.Platformer.Autopilot;

/// <summary>The controls the runner wants this frame, as a player would hold them.</summary>
public struct RunnerCommand
{
    /// <summary>-1 left, 0 none, 1 right.</summary>
    public int Move;

    /// <summary>Jump held (a press starts a jump; holding makes it high).</summary>
    public bool Jump;

    /// <summary>Down held.</summary>
    public bool Down;

    /// <summary>Strike with the sword (turned into one press).</summary>
    public bool Melee;

    /// <summary>Fire held.</summary>
    public bool Shoot;
}
