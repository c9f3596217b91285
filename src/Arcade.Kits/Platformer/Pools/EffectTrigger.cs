using System.Numerics;
using Arcade.Engine;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>Plays a named effect through the game's visual-effects controller at this object's position (plus
/// <see cref="offset"/>): bind <see cref="Trigger"/> to an event (a hit, a death, a pickup) in a scene file. The name is
/// hashed once.</summary>
public sealed class EffectTrigger : Component
{
    /// <summary>The effect's name.</summary>
    public string effectName = "";

    /// <summary>Where the effect plays, relative to the object's position.</summary>
    public Vector3 offset;

    /// <summary>Seconds of game time before the effect starts.</summary>
    public float startDelay;

    /// <summary>The effect follows this object while it plays.</summary>
    public bool follow;

    [RuntimeOnly] private string? _hashedName;
    [RuntimeOnly] private int _hash;

    /// <summary>Plays the effect now (after <see cref="startDelay"/>); nothing without a controller.</summary>
    public void Trigger()
    {
        var effects = VisualEffects.Service;
        if (effects is null || effectName.Length == 0) return;
        if (!ReferenceEquals(_hashedName, effectName))
        {
            _hashedName = effectName;
            _hash = VisualEffects.StringToHash(effectName);
        }
        effects.Trigger(_hash, Transform.Position + offset, startDelay, false, follow ? Transform : null, null);
    }
}
