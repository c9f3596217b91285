using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Navigation;

namespace Arcade.Game.Platformer.Companion;

/// <summary>Pip, the hero's hovering robot: while its navigation agent walks (a cut-scene sends it) it faces the way
/// it goes; otherwise, once following, it floats at the hero's shoulder on the side behind the hero's back (or in
/// front, where a wall or the edge of the view leaves no room behind), easing after it, and always bobs gently. While
/// its animation is in "Cheer" (the end-of-level scene) it dances: it hops and turns from side to side with each hop.</summary>
public sealed class HeroCompanion : Component
{
    /// <summary>Follow the hero from the start (a level with no intro); else <see cref="StartFollowing"/> starts it.</summary>
    public bool follow = true;

    /// <summary>Where it floats relative to the hero's feet, on the side behind the hero (x is mirrored to that side).</summary>
    public Vector2 followOffset = new(1.1f, 1.9f);

    /// <summary>Seconds it takes to close most of the gap to its place at the hero's side.</summary>
    public float followTime = 0.3f;

    /// <summary>How far the body bobs up and down, world units.</summary>
    public float bobHeight = 0.1f;

    /// <summary>Seconds of one bob.</summary>
    public float bobPeriod = 1.4f;

    /// <summary>How high each hop of the dance goes, world units.</summary>
    public float danceHopHeight = 0.45f;

    /// <summary>Seconds of one hop of the dance; it turns round at each landing.</summary>
    public float danceHopPeriod = 0.45f;

    /// <summary>The drawn body (a child, so the bob does not move the agent).</summary>
    public SpriteRenderer? body;

    private static readonly int s_HoverState = AnimationController.NameToHash("Hover");

    private static readonly int s_CheerState = AnimationController.NameToHash("Cheer");

    [RuntimeOnly] private NavigationAgent? _agent;
    [RuntimeOnly] private PlayerCharacter? _hero;
    [RuntimeOnly] private AnimationController? _animator;
    [RuntimeOnly] private float _clock;
    [RuntimeOnly] private Vector3 _last;
    [RuntimeOnly] private float _danceClock;

    /// <summary>True while it keeps to the hero's side.</summary>
    public bool IsFollowing => follow;

    /// <summary>True while it dances (its animation is in "Cheer").</summary>
    public bool IsDancing => _animator is not null && _animator.GetCurrentStateInfo(0).shortNameHash == s_CheerState;

    protected override void OnCreated()
    {
        _agent = GetComponent<NavigationAgent>();
        _animator = body?.GetComponent<AnimationController>();
        _last = Transform.Position;
    }

    /// <summary>Keeps to the hero's side from now on.</summary>
    public void StartFollowing() => follow = true;

    /// <summary>Stays where it is (until sent somewhere or told to follow again).</summary>
    public void StopFollowing() => follow = false;

    /// <summary>Hops with its arms up.</summary>
    public void Cheer() => _animator?.Play(s_CheerState);

    /// <summary>Back to hovering.</summary>
    public void Hover() => _animator?.Play(s_HoverState);

    protected override void OnUpdate()
    {
        float dt = Clock.Delta;
        _clock += dt;
        var at = Transform.Position;
        if (follow && !(_agent is { IsMoving: true }) && FindHero() is { } hero)
        {
            var feet = hero.Transform.Position;
            float behind = -hero.GetFacing();
            var goal = new Vector3(feet.X + behind * followOffset.X, feet.Y + followOffset.Y, at.Z);
            if (!HasRoomAt(goal)) goal.X = feet.X - behind * followOffset.X;
            float k = followTime > 0f ? 1f - MathF.Exp(-dt * 2.3f / followTime) : 1f;
            at += (goal - at) * k;
            Transform.Position = at;
        }
        if (body is not null && IsDancing)
        {
            _danceClock += dt;
            float hops = danceHopPeriod > 0f ? _danceClock / danceHopPeriod : 0f;
            body.flipX = ((int)hops & 1) == 1;
            float hop = MathF.Abs(MathF.Sin(hops * MathF.PI)) * danceHopHeight;
            body.Transform.LocalPosition = new Vector3(0f, hop, 0f);
        }
        else if (body is not null)
        {
            _danceClock = 0f;
            float dx = at.X - _last.X;
            // Face the way it moves; at rest, face the hero.
            if (MathF.Abs(dx) > 0.002f) body.flipX = dx < 0f;
            else if (_hero is not null && MathF.Abs(_hero.Transform.Position.X - at.X) > 0.2f) body.flipX = _hero.Transform.Position.X < at.X;
            float bob = bobPeriod > 0f ? MathF.Sin(_clock * MathF.Tau / bobPeriod) * bobHeight : 0f;
            body.Transform.LocalPosition = new Vector3(0f, bob, 0f);
        }
        _last = at;
    }

    // Room for the body: no solid ground under it and all of it inside the main camera's view.
    private bool HasRoomAt(Vector3 p)
    {
        float r = _agent?.radius ?? 0.45f;
        if (_agent is { } agent && Physics2DQueries.OverlapCircle(new Vector2(p.X, p.Y), r, agent.obstacleMask) is not null) return false;
        if (Camera.Main is not { orthographic: true } cam) return true;
        float halfWidth = cam.orthographicSize * cam.Aspect;
        float x = cam.Transform.Position.X;
        return p.X - r >= x - halfWidth && p.X + r <= x + halfWidth;
    }

    private PlayerCharacter? FindHero()
    {
        if (_hero is { IsAlive: true }) return _hero;
        _hero = PlayerCharacter.PlayerInstance;
        return _hero;
    }
}
