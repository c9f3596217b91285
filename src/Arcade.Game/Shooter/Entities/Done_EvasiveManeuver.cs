using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Game.Shooter.Entities;

/// <summary>Makes an enemy ship dodge sideways towards the middle now and then, banking as it goes, inside the play area.
/// It reads its forward speed from the body when it starts, so the mover must start first (movers run earlier).</summary>
public class Done_EvasiveManeuver : Component
{
    public Done_Boundary boundary = new();
    public float tilt;
    public float dodge;
    public float smoothing;
    public Vector2 startWait;
    public Vector2 maneuverTime;
    public Vector2 maneuverWait;
    private float currentSpeed;
    private float targetManeuver;
    private RigidBody3D? _body;

    /// <summary>The sideways speed being approached.</summary>
    public float TargetManeuver => targetManeuver;

    // A reused ship keeps its routine and its steps: starting again makes nothing.
    [KeptOnReuse] private EvadeSteps? _steps;
    [KeptOnReuse] private Routine? _evading;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody3D>();
        currentSpeed = _body!.velocity.Z;
        var steps = _steps ??= new EvadeSteps(this);
        steps.Reset();
        _evading = StartRoutine(steps, _evading);
    }

    // Every ship's waits: a wait's length is read when it is yielded, so one object serves them all.
    private static readonly WaitSeconds s_wait = new(0f);

    /// <summary>The dodging routine, written out so it can be started again: a first wait, then a dodge and a pause
    /// for ever, each of random length.</summary>
    private sealed class EvadeSteps(Done_EvasiveManeuver ship) : IEnumerator
    {
        private int _next; // 0: the first wait, 1: a dodge, 2: a pause

        public object Current => s_wait;

        public void Reset() => _next = 0;

        public bool MoveNext()
        {
            switch (_next)
            {
                case 0:
                    s_wait.Seconds = GameRandom.Range(ship.startWait.X, ship.startWait.Y);
                    _next = 1;
                    break;
                case 1:
                    float sign = ship.Transform.Position.X >= 0f ? 1f : -1f;
                    ship.targetManeuver = GameRandom.Range(1f, ship.dodge) * -sign;
                    s_wait.Seconds = GameRandom.Range(ship.maneuverTime.X, ship.maneuverTime.Y);
                    _next = 2;
                    break;
                default:
                    ship.targetManeuver = 0f;
                    s_wait.Seconds = GameRandom.Range(ship.maneuverWait.X, ship.maneuverWait.Y);
                    _next = 1;
                    break;
            }
            return true;
        }
    }

    protected override void OnPhysicsStep()
    {
        var body = _body!;
        float vx = FloatMath.MoveTowards(body.velocity.X, targetManeuver, smoothing * Clock.Delta);
        body.velocity = new Vector3(vx, 0f, currentSpeed);
        var p = body.Position;
        body.Position = new Vector3(Math.Clamp(p.X, boundary.xMin, boundary.xMax), 0f, Math.Clamp(p.Z, boundary.zMin, boundary.zMax));
        body.Rotation = Rotations.FromEuler(0f, 0f, body.velocity.X * -tilt);
    }
}
