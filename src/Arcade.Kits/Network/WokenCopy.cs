using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Network;

/// <summary>What a woken copy needs to look and sound like a fresh one: its sounds and particle systems that start by
/// themselves when created start again.</summary>
internal static class WokenCopy
{
    public static void Restart(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ParticleSystem { playOnCreation: true, IsAlive: true } particles:
                    particles.Stop(clear: true);
                    particles.Play();
                    break;
                // A copy made for the pool and woken for the first time has started its sound by itself.
                case AudioSource { playOnCreation: true, IsAlive: true, IsActiveAndEnabled: true, IsPlaying: false } sound:
                    sound.Play();
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Restart(children[i].SceneObject);
    }

    /// <summary>Grows the particle stores of a copy made for a pool to what one play needs, so its first wake in
    /// play does not.</summary>
    public static void Warm(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleSystem p || !p.IsAlive) continue;
            int peak = (int)MathF.Ceiling(p.emissionRate * MathF.Max(p.lifetime.min, p.lifetime.max)) + 1;
            if (p.bursts is { } bursts) for (int b = 0; b < bursts.Length; b++) peak += Math.Max(0, bursts[b].count);
            // Twice one play's estimate: emission jitters, and the store grows by doubling.
            p.Emit(Math.Min(peak * 2, p.maxParticles));
            p.Clear();
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Warm(children[i].SceneObject);
    }

    /// <summary>Turns the sounds of a copy off while it is made for a pool (so making it is silent) and on again once it
    /// sleeps; the first wake then starts them as for a fresh copy.</summary>
    public static void SetSoundsEnabled(SceneObject obj, bool enabled)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is AudioSource sound) sound.Enabled = enabled;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetSoundsEnabled(children[i].SceneObject, enabled);
    }
}
