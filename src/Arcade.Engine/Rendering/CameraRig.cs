using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Moves its object (usually the one holding the <see cref="Camera"/>) after a target in the x–y plane: each
/// axis eases towards the target with its own damping, the view is kept inside <see cref="boundsMin"/>–<see
/// cref="boundsMax"/>, a shake adds a fading offset, and the result can snap to the pixel grid. It runs in the late
/// update, after everything has moved; the object's z stays as it is.</summary>
public sealed class CameraRig : Component
{
    /// <summary>What the camera follows; it holds still when null.</summary>
    public Transform? target;

    /// <summary>Added to the target's position, in world units: where the camera looks relative to it.</summary>
    public Vector2 offset;

    /// <summary>Seconds each axis takes to close about two thirds of the gap to the target; 0 follows at once.</summary>
    public Vector2 damping = new(0.12f, 0.25f);

    /// <summary>Keep the view inside the bounds.</summary>
    public bool clampToBounds = true;

    /// <summary>The lower-left corner of the area the view stays in. When the bounds are empty (max not above min) at
    /// start, they are taken from the level: the tilemaps that scroll with the world.</summary>
    public Vector2 boundsMin;

    /// <summary>The upper-right corner of the area the view stays in.</summary>
    public Vector2 boundsMax;

    /// <summary>Round the camera's position to whole pixels of <see cref="pixelsPerUnit"/>, so pixel art does not shimmer.</summary>
    public bool snapToPixels;

    /// <summary>The art's pixels per world unit, for <see cref="snapToPixels"/>.</summary>
    public float pixelsPerUnit = 16f;

    private Vector2 _follow;
    private bool _placed;
    private float _shakeAmount, _shakeLength, _shakeLeft;

    /// <summary>Where the camera would be without shake and snapping.</summary>
    public Vector2 FollowPosition => _follow;

    /// <summary>The shake offset of the last update (zero at rest).</summary>
    public Vector2 ShakeOffset { get; private set; }

    /// <summary>True while a shake is running.</summary>
    public bool Shaking => _shakeLeft > 0f;

    /// <summary>The area the view stays in, or null when there is none.</summary>
    public Bounds2D? Bounds => boundsMax.X > boundsMin.X && boundsMax.Y > boundsMin.Y ? new Bounds2D(boundsMin, boundsMax) : null;

    /// <summary>Sets the area the view stays in (a level does this when it loads).</summary>
    public void SetBounds(Bounds2D bounds)
    {
        boundsMin = bounds.Min;
        boundsMax = bounds.Max;
    }

    /// <summary>Shakes the camera by up to <paramref name="amount"/> units, fading to rest over <paramref name="seconds"/>.
    /// A weaker shake during a stronger one does not cut it short.</summary>
    public void Shake(float amount, float seconds)
    {
        if (!(amount > 0f) || !(seconds > 0f)) return;
        float current = _shakeLeft > 0f ? _shakeAmount * (_shakeLeft / _shakeLength) : 0f;
        if (amount < current) return;
        _shakeAmount = amount;
        _shakeLength = seconds;
        _shakeLeft = seconds;
    }

    /// <summary>Jumps straight to the target (after a respawn or a level change) instead of easing there.</summary>
    public void SnapToTarget()
    {
        if (!TargetAlive()) return;
        _follow = Goal();
        _placed = true;
        Apply();
    }

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (Bounds is null && LevelBounds() is { } level) SetBounds(level);
        var p = Transform.Position;
        _follow = new Vector2(p.X, p.Y);
        SnapToTarget();
    }

    /// <inheritdoc/>
    protected internal override void OnLateUpdate()
    {
        float dt = Clock.Delta;
        if (TargetAlive())
        {
            var goal = Goal();
            if (!_placed)
            {
                _follow = goal;
                _placed = true;
            }
            _follow = new Vector2(Ease(_follow.X, goal.X, damping.X, dt), Ease(_follow.Y, goal.Y, damping.Y, dt));
        }
        if (_shakeLeft > 0f)
        {
            _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
            ShakeOffset = _shakeLeft > 0f ? SceneObject.World!.Random.InsideUnitCircle() * (_shakeAmount * _shakeLeft / _shakeLength) : Vector2.Zero;
        }
        else ShakeOffset = Vector2.Zero;
        Apply();
    }

    private bool TargetAlive() => target is not null && target.SceneObject.Exists();

    private Vector2 Goal()
    {
        var p = target!.Position;
        return Clamp(new Vector2(p.X, p.Y) + offset);
    }

    private void Apply()
    {
        var at = Clamp(_follow + ShakeOffset);
        if (snapToPixels && pixelsPerUnit > 0f) at = new Vector2(MathF.Round(at.X * pixelsPerUnit), MathF.Round(at.Y * pixelsPerUnit)) / pixelsPerUnit;
        var p = Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, p.Z);
    }

    // Frame-rate independent easing: the same gap is left after one 0.04 s frame as after two of 0.02 s.
    private static float Ease(float from, float to, float seconds, float dt)
        => seconds <= 0f ? to : to + (from - to) * MathF.Exp(-dt / seconds);

    private Vector2 Clamp(Vector2 centre)
    {
        if (!clampToBounds || Bounds is not { } b) return centre;
        var half = HalfView();
        return new Vector2(ClampAxis(centre.X, b.Min.X, b.Max.X, half.X), ClampAxis(centre.Y, b.Min.Y, b.Max.Y, half.Y));
    }

    // A view wider than the bounds is centred on them.
    private static float ClampAxis(float c, float min, float max, float half)
        => max - min <= 2f * half ? (min + max) * 0.5f : Math.Clamp(c, min + half, max - half);

    // Half the view's size in world units; a point for a camera that is not orthographic or is missing.
    private Vector2 HalfView()
    {
        var camera = GetComponent<Camera>();
        if (camera is null || !camera.orthographic) return Vector2.Zero;
        return new Vector2(camera.orthographicSize * camera.Aspect, camera.orthographicSize);
    }

    // The world-space extent of the tilemaps that scroll with the world (backgrounds move at their own rate, so they
    // do not bound the view).
    private Bounds2D? LevelBounds()
    {
        var maps = SceneObject.World!.GetOrAddSystem<RenderRegistry>().Tilemaps;
        Bounds2D? all = null;
        for (int i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            if (m.parallax != Vector2.One || m.repeatX || m.width <= 0 || m.height <= 0) continue;
            var a = m.CellToWorld(0, 0);
            var c = m.CellToWorld(m.width, m.height);
            var box = new Bounds2D(new Vector2(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y)), new Vector2(MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y)));
            all = all is { } u ? u.Union(box) : box;
        }
        return all;
    }
}
