namespace Arcade.Engine.Animation;

/// <summary>When an animation controller updates.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Once per frame, after the routines, with the frame's game time.</summary>
    Frame,
    /// <summary>Once per physics step, after the components' physics steps and before the physics simulations, with
    /// the step length.</summary>
    PhysicsStep,
}
