using System.Numerics;
using Arcade.Engine;

namespace Arcade.Game.Shooter.Match;

/// <summary>Shakes the object it sits on (the match camera) around its resting place for a short while after a
/// <see cref="Kick"/>: a ship hit, a lost ship, a boss going up. It counts real time, so a shake started just before
/// time is frozen still dies away.</summary>
public class ScreenShake : Component
{
    private static ScreenShake? s_current;
    private Vector3 _rest;
    private float _strength;
    private float _remaining;
    private float _length = 1f;
    private RandomSource _random = new(17);

    /// <summary>How far the camera is now off its resting place.</summary>
    public Vector3 Offset => Transform.Position - _rest;

    /// <summary>Shakes the match camera by up to <paramref name="strength"/> world units, dying away over
    /// <paramref name="seconds"/>; a weaker kick during a stronger shake does not cut it short.</summary>
    public static void Kick(float strength, float seconds)
    {
        var shake = s_current;
        if (shake is null || !shake.IsAlive) return;
        if (shake._remaining > 0f && shake._strength * (shake._remaining / shake._length) >= strength) return;
        shake._strength = strength;
        shake._remaining = shake._length = MathF.Max(0.01f, seconds);
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        s_current = this;
        _rest = Transform.Position;
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        if (s_current == this) s_current = null;
        Transform.Position = _rest;
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (_remaining <= 0f) return;
        _remaining -= Clock.UnscaledDelta;
        if (_remaining <= 0f)
        {
            Transform.Position = _rest;
            return;
        }
        float amount = _strength * (_remaining / _length);
        Transform.Position = _rest + new Vector3(_random.Range(-amount, amount), 0f, _random.Range(-amount, amount));
    }
}
