namespace Arcade.Kits.Network;

/// <summary>What the networked ship and asteroids need of the game's bullet: the ship aims it right after spawning it,
/// and a hit object reads who fired it.</summary>
public interface ISpaceshipBullet
{
    /// <summary>The ship that fired the bullet, or null.</summary>
    NetworkSpaceship? Owner { get; }

    /// <summary>Sets the flight direction and the firing ship.</summary>
    void Aim(System.Numerics.Vector3 direction, NetworkSpaceship owner);
}
