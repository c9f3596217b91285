/*
 * Looks its target up once at start, then each frame works out a limited turn, moves along the
 * current forward axis and only afterwards applies the turn. Coming within focusDistance switches
 * steering off, while movement goes on for as long as the target lives. Contact with an object
 * tagged "Missle" destroys both.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Game.Shooter.Entities;

/// <summary>A missile that turns towards the first object with its target tag until it is close, then flies straight on.</summary>
public class Homeing_Missle : Component
{
    public float speed = 15f;
    public float rotationSpeed = 1000f;
    public float focusDistance = 5f;
    public Transform? target;
    public bool isLookingAtObject = true;
    public string targetTag = "";
    public string enterTagPls = "Please enter the tag of the object you'd like to target, in the field 'Target Tag' in the Inspector.";

    protected override void OnStart()
    {
        if (targetTag.Length == 0)
        {
            Log.Error(enterTagPls);
            return;
        }
        target = Find.WithTag(targetTag)?.Transform;
    }

    protected override void OnUpdate()
    {
        if (targetTag.Length == 0)
        {
            Log.Error(enterTagPls);
            return;
        }
        // A target that never existed or has gone leaves the missile hanging where it is.
        if (target is null || !target.SceneObject.IsAlive) return;

        float dt = Clock.Delta;
        var toTarget = target.Position - Transform.Position;
        // The limit is in radians: the default 1000 with a 0.016 s frame allows 16, more than the
        // half turn ever needed, so the heading snaps straight to the target; much smaller values
        // give a curve.
        var heading = RotateTowards(Transform.Forward, toTarget, rotationSpeed * dt);
        Transform.Position += Transform.Forward * (speed * dt);
        float distance = Vector3.Distance(Transform.Position, target.Position);
        // Nothing in this class sets the flag back to true, so a missile that overshoots its
        // target does not turn round.
        if (distance < focusDistance) isLookingAtObject = false;
        else if (isLookingAtObject && heading.LengthSquared() > 1e-12f) Transform.Rotation = Rotations.LookRotation(heading, Vector3.UnitY);
    }

    protected override void OnTriggerBegin(Collider3D other)
    {
        if (!other.SceneObject.CompareTag("Missle")) return;
        SceneObject.Destroy(other.SceneObject);
        SceneObject.Destroy(SceneObject);
        Log.Info("Missle");
    }

    /// <summary>Turns <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxRadians"/>, keeping its length.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        float len = current.Length();
        if (len < 1e-9f || target.LengthSquared() < 1e-12f) return current;
        var from = current / len;
        var to = Vector3.Normalize(target);
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-6f) return to * len;
        var axis = Vector3.Cross(from, to);
        // Opposite vectors have a vanishing cross product, so any perpendicular axis serves; X
        // replaces Y when the start direction is nearly vertical, because crossing with Y would
        // vanish too.
        if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(from.Y) < 0.99f ? Vector3.Cross(from, Vector3.UnitY) : Vector3.Cross(from, Vector3.UnitX);
        var turned = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        return turned * len;
    }
}
