namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>A character that respawns at checkpoints; the game's hero implements it. A <see cref="Checkpoint"/> calls
/// <see cref="SetChekpoint"/> when the character enters its trigger volume.</summary>
public interface ICheckpointUser
{
    /// <summary>Stores <paramref name="checkpoint"/> as the place to respawn at.</summary>
    void SetChekpoint(Checkpoint checkpoint);
}
