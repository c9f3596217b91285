using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Desktop;

/// <summary>Runs its object back and forth along x between <see cref="fromX"/> and <see cref="toX"/>, facing the way it
/// goes, so the camera rig and the parallax layers of the 2D showcase have something to follow.</summary>
public sealed class ShowcaseRunner : Component
{
    /// <summary>The left end of the run.</summary>
    public float fromX = 4f;

    /// <summary>The right end of the run.</summary>
    public float toX = 60f;

    /// <summary>Units per second.</summary>
    public float speed = 5f;

    private float _direction = 1f;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var p = Transform.Position;
        p.X += _direction * speed * Clock.Delta;
        if (p.X >= toX) { p.X = toX; _direction = -1f; }
        else if (p.X <= fromX) { p.X = fromX; _direction = 1f; }
        Transform.Position = p;
        if (GetComponent<SpriteRenderer>() is { } r) r.flipX = _direction < 0f;
    }
}
