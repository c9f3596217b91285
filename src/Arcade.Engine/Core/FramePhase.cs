namespace Arcade.Engine;

/// <summary>The parts of a frame, in the order <see cref="World.Step"/> runs them; a <see cref="IFramePhaseMeter"/>
/// hears each one begin.</summary>
public enum FramePhase
{
    /// <summary>Input is read.</summary>
    Input,
    /// <summary>Start calls of components created since the last frame.</summary>
    Start,
    /// <summary>Inside a physics step: input hands over its edges since the previous step.</summary>
    StepInput,
    /// <summary>Inside a physics step: the components' physics steps.</summary>
    StepComponents,
    /// <summary>Inside a physics step: animation controllers that update per step.</summary>
    StepAnimation,
    /// <summary>Inside a physics step: the 2D and 3D simulations with their contact callbacks.</summary>
    Simulation,
    /// <summary>Inside a physics step: routines waiting for the next step.</summary>
    StepRoutines,
    /// <summary>Start calls of components created during the physics steps.</summary>
    LateStart,
    /// <summary>Frame updates.</summary>
    Update,
    /// <summary>Due routines, delayed and repeating calls.</summary>
    Routines,
    /// <summary>Animation controllers and their state behaviours.</summary>
    Animation,
    /// <summary>Late updates.</summary>
    LateUpdate,
    /// <summary>The systems prepare the frame (layout, particles, audio).</summary>
    Prepare,
    /// <summary>The frame is drawn (nothing happens headless).</summary>
    Render,
    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame,
    /// <summary>Destructions requested this frame, then scene loads.</summary>
    Destruction,
    /// <summary>The frame is over.</summary>
    End,
}
