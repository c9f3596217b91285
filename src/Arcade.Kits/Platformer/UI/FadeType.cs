namespace Arcade.Kits.Platformer.UI;

/// <summary>Which screen a fade-out ends on.</summary>
public enum FadeType
{
    /// <summary>Plain black (a respawn at a checkpoint).</summary>
    Black,

    /// <summary>The loading screen (a level change).</summary>
    Loading,

    /// <summary>The game-over screen (the hero died).</summary>
    GameOver,
}
