namespace Arcade.Game.Shooter.Entities;

/// <summary>The play area's extent on the x and z axes.</summary>
public class Done_Boundary
{
    public float xMin, xMax, zMin, zMax;
}
