namespace Arcade.Engine.Rendering;

/// <summary>Advances every live particle system once a frame, after the late updates, by scaled frame time
/// (or real frame time for systems that ask for it).</summary>
public sealed class ParticleSimulation : WorldSystem
{
    // Buffers of destroyed systems, so an effect spawned again and again (an explosion), or the same level loaded
    // again, reuses them instead of growing fresh ones. One set per thread, since a world runs on one.
    [ThreadStatic] private static List<Particle[]>? t_spare;
    [ThreadStatic] private static int t_spareParticles;
    private const int MostSpareParticles = 1 << 16;

    // A spare buffer of at least `length` particles (the smallest that fits), or a new one of exactly that length.
    internal static Particle[] Rent(int length)
    {
        if (length <= 0) return [];
        var spare = t_spare;
        int best = -1;
        if (spare is not null)
        {
            for (int i = 0; i < spare.Count; i++)
            {
                int l = spare[i].Length;
                if (l >= length && (best < 0 || l < spare[best].Length)) best = i;
            }
        }
        if (best < 0) return new Particle[length];
        var buffer = spare![best];
        spare[best] = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        t_spareParticles -= buffer.Length;
        return buffer;
    }

    internal static void Return(Particle[] buffer)
    {
        // Bounded, so a burst of effects that all die at once does not keep its memory for ever.
        if (buffer.Length == 0 || t_spareParticles + buffer.Length > MostSpareParticles) return;
        (t_spare ??= new List<Particle[]>(64)).Add(buffer);
        t_spareParticles += buffer.Length;
    }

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
