namespace Arcade.Engine;

/// <summary>An engine subsystem run by the world at fixed points of the frame (input, physics, animation, UI, audio).
/// Override the hooks it needs.</summary>
public abstract class WorldSystem
{
    /// <summary>The world running this system.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>Step 1: read input for this frame.</summary>
    public virtual void ReadInput(float unscaledDelta) { }

    /// <summary>Inside each physics step, before the components' physics step: input hands over what happened since the
    /// previous step.</summary>
    public virtual void BeginPhysicsStep(float stepLength) { }

    /// <summary>Inside each physics step, after the components' physics step and before the simulations: animation
    /// that updates per physics step, so the simulation sees the poses it sets.</summary>
    public virtual void AnimatePhysicsStep(float stepLength) { }

    /// <summary>Inside each physics step, after the animation: step the simulation and report contacts.</summary>
    public virtual void PhysicsStep(float stepLength) { }

    /// <summary>Step 7: animation.</summary>
    public virtual void Animate(float delta) { }

    /// <summary>Step 8, after the late updates: layout, particles, audio, anything that prepares the frame for drawing.</summary>
    public virtual void LateFrame(float delta, float unscaledDelta) { }

    /// <summary>An object's destruction was requested: it leaves queries and contacts at once.</summary>
    public virtual void ObjectDestroyRequested(SceneObject obj) { }

    /// <summary>A component's destruction was requested, or its object's.</summary>
    public virtual void ComponentDestroyRequested(Component component) { }

    /// <summary>Step 10: a load that replaces the open scenes is about to close them (their objects are all still there).</summary>
    public virtual void BeforeSceneChange() { }

    /// <summary>Step 10: a load that replaced the open scenes has created <paramref name="loaded"/>'s objects and run their
    /// set-up; their start calls come next frame.</summary>
    public virtual void AfterSceneChange(Scene loaded) { }

    /// <summary>Scenes changed (after step 10 loaded or unloaded one).</summary>
    public virtual void ScenesChanged() { }

    /// <summary>The world is being disposed: its objects are still there, but no component hears of it. A system hands
    /// back what it lent them from stores that outlive the world.</summary>
    public virtual void WorldDisposing() { }
}
