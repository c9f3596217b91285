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

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody3D>();
        currentSpeed = _body!.velocity.Z;
        StartRoutine(Evade());
    }

    // Every ship's waits: a wait's length is read when it is yielded, so one object serves them all.
    private static readonly WaitSeconds s_wait = new(0f);

    private IEnumerator Evade()
    {
        s_wait.Seconds = GameRandom.Range(startWait.X, startWait.Y);
        yield return s_wait;
        while (true)
        {
            float x = Transform.Position.X;
            float sign = x >= 0f ? 1f : -1f;
            targetManeuver = GameRandom.Range(1f, dodge) * -sign;
            s_wait.Seconds = GameRandom.Range(maneuverTime.X, maneuverTime.Y);
            yield return s_wait;
            targetManeuver = 0f;
            s_wait.Seconds = GameRandom.Range(maneuverWait.X, maneuverWait.Y);
            yield return s_wait;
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
