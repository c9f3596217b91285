namespace Arcade.Engine.Rendering;

/// <summary>Advances every live particle system once a frame, after the late updates, by scaled frame time
/// (or real frame time for systems that ask for it).</summary>
public sealed class ParticleSimulation : WorldSystem
{
    /// <inheritdoc/>
    public override void LateFrame(float delta, float unscaledDelta)
    {
        var systems = World.GetOrAddSystem<RenderRegistry>().ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            s.Simulate(s.useUnscaledTime ? unscaledDelta : delta);
        }
    }
}
