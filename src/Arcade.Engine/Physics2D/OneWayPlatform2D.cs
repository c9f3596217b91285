namespace Arcade.Engine.Physics2D;

/// <summary>Makes the colliders on its object one-way platforms: bodies pass up through them from below and stand
/// on them from above. A body, or every body, can be let through from above for a while (dropping down).
/// "Up" is world up. The rule is applied to simulated bodies per contact and to character motors per move.</summary>
public sealed class OneWayPlatform2D : Component
{
    /// <summary>How far below the platform's top a body's bottom may already be and still land on it; a falling
    /// body's travel in one step is added to this.</summary>
    public float surfaceTolerance = 0.05f;

    private double _everyoneUntil = double.NegativeInfinity;
    private readonly List<(RigidBody2D Body, double Until)> _letThrough = new();

    /// <summary>Lets every body drop through for <paramref name="seconds"/> of game time.</summary>
    public void LetThrough(float seconds) => _everyoneUntil = Math.Max(_everyoneUntil, Now + seconds);

    /// <summary>Lets one body drop through for <paramref name="seconds"/> of game time.</summary>
    public void LetThrough(RigidBody2D body, float seconds)
    {
        double until = Now + seconds;
        for (int i = 0; i < _letThrough.Count; i++)
        {
            if (_letThrough[i].Body == body)
            {
                _letThrough[i] = (body, Math.Max(until, _letThrough[i].Until));
                return;
            }
        }
        _letThrough.Add((body, until));
    }

    /// <summary>Ends every let-through at once: the platform is one-way again for all bodies.</summary>
    public void Restore()
    {
        _everyoneUntil = double.NegativeInfinity;
        _letThrough.Clear();
    }

    /// <summary>True while <paramref name="body"/> (or every body) is let through.</summary>
    public bool IsLetThrough(RigidBody2D? body)
    {
        double now = Now;
        if (now < _everyoneUntil) return true;
        for (int i = _letThrough.Count - 1; i >= 0; i--)
        {
            var (b, until) = _letThrough[i];
            if (now >= until || !b.IsAlive) { _letThrough.RemoveAt(i); continue; }
            if (b == body) return true;
        }
        return false;
    }

    /// <summary>Whether the platform holds up a body whose lowest point is <paramref name="bodyBottom"/> and whose
    /// vertical speed is <paramref name="velocityY"/>, against a platform top at <paramref name="top"/>.</summary>
    internal bool Holds(RigidBody2D? body, float bodyBottom, float velocityY, float top, float stepLength)
    {
        if (velocityY > 0.1f) return false;
        if (bodyBottom < top - (surfaceTolerance + MathF.Max(0f, -velocityY) * stepLength)) return false;
        return !IsLetThrough(body);
    }

    private double Now => SceneObject?.World?.TimeState.GameTime ?? 0d;

    protected internal override void OnEnabled() => Attach(this);

    protected internal override void OnDisabled() => Attach(null);

    private void Attach(OneWayPlatform2D? platform)
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider2D c) c._oneWay = platform;
        }
    }
}
