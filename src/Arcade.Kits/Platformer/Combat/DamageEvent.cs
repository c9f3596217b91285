using Arcade.Engine;

namespace Arcade.Kits.Platformer;

/// <summary>The health component's damage and death events: listeners get the damage dealer that hit and the health
/// component that was hit. A listener's fault is logged and the others still run.</summary>
public sealed class DamageEvent
{
    [RuntimeOnly] private List<Action<DamageDealer, HealthComponent>>? _listeners;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<DamageDealer, HealthComponent> listener) => (_listeners ??= new()).Add(listener);

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<DamageDealer, HealthComponent> listener) => _listeners?.Remove(listener);

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners?.Count ?? 0;

    /// <summary>Calls every listener with the two arguments.</summary>
    public void Invoke(DamageDealer damager, HealthComponent damageable)
    {
        if (_listeners is null) return;
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](damager, damageable); }
            catch (Exception ex) { Log.Error($"{ex.GetType().Name} in a damage listener: {ex.Message}"); }
        }
    }
}
