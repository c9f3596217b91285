namespace Arcade.Engine.Physics2D;

/// <summary>The long axis of a 2D capsule.</summary>
public enum CapsuleDirection2D
{
    /// <summary>Round ends at the top and bottom.</summary>
    Vertical = 0,

    /// <summary>Round ends at the left and right.</summary>
    Horizontal = 1,
}
