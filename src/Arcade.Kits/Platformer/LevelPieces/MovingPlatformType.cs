namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>How a <see cref="MovingPlatform"/> goes along its nodes.</summary>
public enum MovingPlatformType
{
    /// <summary>To the last node and back, again and again.</summary>
    BackForth,

    /// <summary>To the last node, then straight back to the first, again and again.</summary>
    Loop,

    /// <summary>To the last node once, then it stays.</summary>
    Once,
}
