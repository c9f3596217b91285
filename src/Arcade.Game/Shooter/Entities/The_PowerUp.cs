using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Shooter.Entities;

/// <summary>Every pickup: when the ship touches it, plays the pickup sound, shows the effect and vanishes, to be
/// destroyed 0.8 seconds later so the sound can play out.</summary>
public class The_PowerUp : Component
{
    public SceneObject? pickupeffect;

    private static readonly string[] s_pickupTags = ["Power", "Speed", "Life"];

    /// <inheritdoc/>
    protected override void OnTriggerBegin(Collider3D other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        GetComponent<AudioSource>()?.Play();
        PickUp();
    }

    /// <summary>Spawns the effect here and hides and removes this pickup (when any pickup is about, as this one normally is).</summary>
    public void PickUp()
    {
        SceneObject.SpawnReusable(pickupeffect!, Transform.Position, Transform.Rotation);
        // Any active pickup about, this one or another, makes this one vanish; once is enough.
        var world = SceneObject.World!;
        bool any = false;
        for (int t = 0; t < s_pickupTags.Length && !any; t++) any = world.FindWithTag(s_pickupTags[t]) is not null;
        if (any) Vanish();
    }

    private void Vanish()
    {
        var collider = GetComponent<Collider3D>();
        if (collider is not null) collider.Enabled = false;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.Enabled = false;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Enabled = false;
        SceneObject.Destroy(SceneObject, 0.8f);
    }
}
