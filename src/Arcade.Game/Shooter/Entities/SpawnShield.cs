using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Shooter.Entities;

/// <summary>The short protection of a ship brought back by the continue: for <see cref="seconds"/> of game time it
/// flickers and hazards pass through it without effect, and the hazards close to where it appears are blown up (for
/// no points) so the player does not lose the new ship the moment play resumes. Dormant until <see cref="Begin"/>.</summary>
public class SpawnShield : Component
{
    /// <summary>Seconds of game time the protection lasts once play runs again.</summary>
    public float seconds = 2f;

    /// <summary>Hazards within this distance of the ship are cleared when the protection begins.</summary>
    public float clearRadius = 2.5f;

    /// <summary>Seconds of real time between two flicker changes.</summary>
    public float flickerInterval = 0.08f;

    private float _remaining;
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>True while hazards pass through the ship.</summary>
    public bool IsProtected => _remaining > 0f;

    /// <summary>Starts the protection and clears the hazards around the ship.</summary>
    public void Begin()
    {
        _remaining = seconds;
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        ClearAround(Transform.Position);
    }

    private void ClearAround(Vector3 centre)
    {
        var world = SceneObject.World;
        if (world is null) return;
        float r2 = clearRadius * clearRadius;
        var all = world.AllObjects;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var o = all[i];
            if (!o.IsAlive || o.IsDestroyRequested || !o.ActiveInHierarchy || o.CompareTag("boss")) continue;
            var rules = o.GetComponent<Done_DestroyByContact>();
            if (rules is null || Vector3.DistanceSquared(o.Transform.Position, centre) > r2) continue;
            if (rules.explosion is not null) SceneObject.SpawnReusable(rules.explosion, o.Transform.Position, o.Transform.Rotation);
            SceneObject.Destroy(o);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (_remaining <= 0f) return;
        _remaining -= Clock.Delta;
        // The flicker runs in real time, so it shows through the slowed countdown before play resumes.
        bool visible = _remaining <= 0f || ((int)(Clock.UnscaledTime / flickerInterval) & 1) == 0;
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].IsAlive) _renderers[i].Enabled = visible;
    }
}
