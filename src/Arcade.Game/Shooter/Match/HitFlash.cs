using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Game.Shooter.Entities;

namespace Arcade.Game.Shooter.Match;

/// <summary>Sits on a boss template: whenever that boss's shared health drops, its meshes blink hot for a moment, so
/// every hit that counts can be seen.</summary>
public class HitFlash : Component
{
    /// <summary>Which boss this is: 1, 2 or 3.</summary>
    public int boss = 1;

    /// <summary>Seconds of game time one blink lasts.</summary>
    public float seconds = 0.08f;

    /// <summary>The tint of a blink.</summary>
    public Color flashColor = new(1f, 0.45f, 0.3f);

    private readonly List<MeshRenderer> _renderers = new();
    private Color[] _colours = Array.Empty<Color>();
    private float _lastHealth;
    private float _remaining;

    /// <summary>True while the boss shows a hit.</summary>
    public bool IsFlashing => _remaining > 0f;

    private float Health => boss switch { 1 => HealthBarScript.health, 2 => HealthBarScript2.health, _ => HealthBarScript3.health };

    /// <inheritdoc/>
    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        _colours = new Color[_renderers.Count];
        for (int i = 0; i < _renderers.Count; i++) _colours[i] = _renderers[i].color;
        _lastHealth = Health;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        float health = Health;
        if (health < _lastHealth)
        {
            if (_remaining <= 0f) Tint(true);
            _remaining = seconds;
        }
        _lastHealth = health;
        if (_remaining <= 0f) return;
        _remaining -= Clock.Delta;
        if (_remaining <= 0f) Tint(false);
    }

    private void Tint(bool hot)
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].IsAlive) _renderers[i].color = hot ? flashColor : _colours[i];
    }
}
