using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Audio;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>A crate the hero can push: a rigid body with a solid box, a trigger volume around it (so the hero's
/// trigger contacts report it), the point whose x tells on which side of the hero it is, and the two points the hero
/// takes to push it right or left. It keeps its own grounded flag from two short rays under its box; only a grounded
/// crate is moved. While it moves its push sound loops; starting and ending a push play their own sounds.</summary>
public class PushableObject : Component
{
    /// <summary>Its x tells on which side of the hero the crate is (the object itself when not set).</summary>
    public Transform? pushablePosition;

    /// <summary>Where the hero stands to push it to the right.</summary>
    public Transform? playerPushingRightPosition;

    /// <summary>Where the hero stands to push it to the left.</summary>
    public Transform? playerPushingLeftPosition;

    /// <summary>Plays when a push starts.</summary>
    public RandomAudioPlayer? pushStartAudioPlayer;

    /// <summary>Plays when a push ends.</summary>
    public RandomAudioPlayer? pushEndAudioPlayer;

    /// <summary>Loops while the crate is moved.</summary>
    public AudioSource? loopPushingAudioSource;

    /// <summary>How far below the box ground still counts, in world units, default 0.1: slack, so a box a hair above
    /// the ground still rests.</summary>
    public float groundCheckDistance = 0.1f;

    private readonly RayHit2D[] _hits = new RayHit2D[8];
    private RigidBody2D? _body;
    private BoxCollider2D? _box;
    private bool _grounded;
    private bool _movedThisStep, _movedLastStep;

    /// <summary>True while the crate rests on something.</summary>
    public bool Grounded => _grounded;

    /// <summary>The crate's body.</summary>
    public RigidBody2D? Body => _body;

    /// <summary>The point compared with the hero's x.</summary>
    public Transform PushablePosition => pushablePosition ?? Transform;

    /// <summary>Where the hero stands to push right.</summary>
    public Transform PushRightPosition => playerPushingRightPosition ?? Transform;

    /// <summary>Where the hero stands to push left.</summary>
    public Transform PushLeftPosition => playerPushingLeftPosition ?? Transform;

    /// <summary>Plays the start-of-push sound.</summary>
    public void StartPushing() => pushStartAudioPlayer?.PlayRandomSound();

    /// <summary>Stops the push loop and plays the end-of-push sound.</summary>
    public void EndPushing()
    {
        if (loopPushingAudioSource.Exists() && loopPushingAudioSource.IsPlaying) loopPushingAudioSource.Stop();
        pushEndAudioPlayer?.PlayRandomSound();
    }

    /// <summary>Moves the crate by <paramref name="movement"/> during the next physics step (it pushes nothing
    /// through walls) and keeps its push sound looping.</summary>
    public void Move(Vector2 movement)
    {
        if (_body is null) return;
        _body.MovePosition(_body.Position + movement);
        _movedThisStep = true;
        if (loopPushingAudioSource.Exists() && !loopPushingAudioSource.IsPlaying)
        {
            loopPushingAudioSource.loop = true;
            loopPushingAudioSource.Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody2D>();
        _box = GetComponent<BoxCollider2D>();
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        CheckGrounded();
        // The loop stops one step after the hero stops moving the crate.
        if (!_movedThisStep && _movedLastStep && loopPushingAudioSource.Exists()) loopPushingAudioSource.Stop();
        _movedLastStep = _movedThisStep;
        _movedThisStep = false;
    }

    private void CheckGrounded()
    {
        _grounded = false;
        if (_box is null || _body is null || !_box.IsRegistered) return;
        var b = _box.Bounds;
        float inset = MathF.Min(0.05f, b.Extents.X * 0.5f);
        float length = b.Extents.Y + groundCheckDistance;
        for (int side = 0; side < 2 && !_grounded; side++)
        {
            var origin = new Vector2(side == 0 ? b.Min.X + inset : b.Max.X - inset, b.Center.Y);
            int n = Physics2DQueries.RaycastAll(origin, -Vector2.UnitY, length, -1, _hits);
            for (int i = 0; i < n; i++)
            {
                var c = _hits[i].Collider;
                if (c is null || c.AttachedBody == _body) continue;
                if (_hits[i].Normal.Y < 0.7f) continue;
                _grounded = true;
                break;
            }
        }
    }
}
