using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Advances every live particle system once a frame, after the late updates, by scaled frame time
/// (or real frame time for systems that ask for it).</summary>
public sealed class ParticleSimulation : WorldSystem
{
    // Buffers of destroyed systems, so an effect spawned again and again (an explosion), or the same level loaded
    // again, reuses them instead of growing fresh ones. One set per thread, since a world runs on one. Buffers come in
    // powers of two, one stack per size: a request always finds its own size, where a best fit among odd sizes would
    // let small effects hold the big buffers and make the big effects allocate.
    [ThreadStatic] private static Stack<Particle[]>[]? t_spare;
    [ThreadStatic] private static int t_spareParticles;
    private const int MostSpareParticles = 1 << 16;
    private const int SmallestBuffer = 16;

    // A spare buffer of at least `length` particles (its size rounded up to a power of two), or a new one.
    internal static Particle[] Rent(int length)
    {
        if (length <= 0) return [];
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, SmallestBuffer));
        var stack = t_spare?[BitOperations.Log2((uint)size)];
        if (stack is null || !stack.TryPop(out var buffer)) return new Particle[size];
        t_spareParticles -= buffer.Length;
        return buffer;
    }

    internal static void Return(Particle[] buffer)
    {
        // Bounded, so a burst of effects that all die at once does not keep its memory for ever.
        int size = buffer.Length;
        if (size == 0 || !BitOperations.IsPow2(size) || t_spareParticles + size > MostSpareParticles) return;
        var sizes = t_spare ??= new Stack<Particle[]>[32];
        (sizes[BitOperations.Log2((uint)size)] ??= new Stack<Particle[]>()).Push(buffer);
        t_spareParticles += size;
    }

    /// <summary>Takes back the buffers of the systems still playing, which no destruction will return, so the next
    /// world's effects find them.</summary>
    public override void WorldDisposing()
    {
        var systems = World.GetOrAddSystem<RenderRegistry>().ParticleSystems;
        for (int i = 0; i < systems.Count; i++) systems[i].ReleaseBuffer();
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
