namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>What the pause menu resumes: the game's hero implements it (one per scene).</summary>
public interface IUnpausable
{
    /// <summary>Closes the pause menu and lets time run again, if the game is paused.</summary>
    void Unpause();
}
