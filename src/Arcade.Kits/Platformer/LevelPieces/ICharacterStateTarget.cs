using System.Numerics;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>What a <see cref="CharacterStateSetter"/> changes on a character; the game's hero implements it.</summary>
public interface ICharacterStateTarget
{
    /// <summary>Replaces both components of the character's move vector.</summary>
    void SetMoveVector(Vector2 newMoveVector);

    /// <summary>Turns the character left or right.</summary>
    void UpdateFacing(bool faceLeft);
}
