using System.Numerics;

namespace Arcade.Game.Shooter.Autopilot;

/// <summary>What the planner knows of one object in the play field: where it is, how it moves, how wide it is and
/// what it means to the ship.</summary>
public struct FieldObject
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float HalfWidth;
    public FieldObjectKind Kind;
}

/// <summary>How the ship treats a <see cref="FieldObject"/>.</summary>
public enum FieldObjectKind
{
    /// <summary>Hurts the ship; shooting it earns points (hazards, bosses).</summary>
    Hazard,
    /// <summary>Hurts the ship; cannot be aimed at usefully (enemy shots).</summary>
    Shot,
    /// <summary>Worth flying into (power, speed and life pickups).</summary>
    Pickup,
}

/// <summary>Chooses the x the ship should fly to: lanes are scored by the danger of what will reach them (sooner is
/// worse), by how far away they are, and by what is worth having in them (a hazard to shoot while it is still far, a
/// pickup). Plain arithmetic over a caller-owned buffer, so a frame's choice allocates nothing.</summary>
public sealed class LanePlanner
{
    /// <summary>Number of candidate lanes across the ship's range.</summary>
    public const int LaneCount = 25;

    /// <summary>The ship's sideways limit (the ship is held within ±this).</summary>
    public float XLimit = 4.3f;

    /// <summary>Half the ship's width, plus a little room.</summary>
    public float ShipHalfWidth = 0.9f;

    /// <summary>How far ahead (world units along +z) threats are considered.</summary>
    public float LookAhead = 18f;

    /// <summary>Speed of the ship's shots, to lead a target.</summary>
    public float ShotSpeed = 20f;

    /// <summary>Seconds before arrival from which a threat repels the ship.</summary>
    public float WarningTime = 1.6f;

    /// <summary>The ship's sideways speed, to judge which lanes can be reached before a threat arrives.</summary>
    public float ShipSpeed = 10f;

    private readonly float[] _cost = new float[LaneCount];
    private int _lastLane = -1;

    /// <summary>1 at <paramref name="centre"/>, falling to 0 at <paramref name="reach"/> from it: the middle of a
    /// target is worth more than its edge.</summary>
    private static float Closeness(float x, float centre, float reach) => MathF.Max(0f, 1f - MathF.Abs(x - centre) / reach);

    /// <summary>The x of lane <paramref name="lane"/>.</summary>
    public float LaneX(int lane) => -XLimit + 2f * XLimit * lane / (LaneCount - 1);

    /// <summary>The cost of each lane computed by the last <see cref="Choose"/> (lower is better).</summary>
    public ReadOnlySpan<float> Costs => _cost;

    /// <summary>Forgets the previous choice (a new ship, a new match).</summary>
    public void Reset() => _lastLane = -1;

    /// <summary>The x to fly to for a ship at <paramref name="ship"/>, given the objects of the field.
    /// <paramref name="idleX"/> is where to drift when nothing matters.</summary>
    public float Choose(Vector3 ship, ReadOnlySpan<FieldObject> field, float idleX)
    {
        for (int lane = 0; lane < LaneCount; lane++)
        {
            float x = LaneX(lane);
            // Moving costs a little, so the ship holds still rather than twitching between equal lanes; drifting
            // towards the idle point wins only when nothing else matters.
            _cost[lane] = 0.06f * MathF.Abs(x - ship.X) + 0.02f * MathF.Abs(x - idleX);
        }

        for (int i = 0; i < field.Length; i++)
        {
            ref readonly var o = ref field[i];
            float dz = o.Position.Z - ship.Z;
            if (dz < -1.5f || dz > LookAhead) continue;
            float closing = MathF.Max(-o.Velocity.Z, 0.3f);
            float reach = MathF.Max(dz - o.HalfWidth - ShipHalfWidth, 0f);
            float t = reach / closing;
            float px = o.Position.X + o.Velocity.X * MathF.Min(t, 2f);

            if (o.Kind == FieldObjectKind.Pickup)
            {
                for (int lane = 0; lane < LaneCount; lane++) _cost[lane] -= 3f * Closeness(LaneX(lane), px, o.HalfWidth + 0.5f);
                continue;
            }

            float clear = o.HalfWidth + ShipHalfWidth;
            // Only what arrives within the warning time repels, more the sooner; further out a hazard is a target.
            float weight = t < WarningTime ? 4f + 12f * (WarningTime - t) / WarningTime : 0f;
            float aimX = o.Position.X + o.Velocity.X * (MathF.Max(dz, 0f) / (ShotSpeed + closing));
            bool target = o.Kind == FieldObjectKind.Hazard && t > 0.6f;
            for (int lane = 0; lane < LaneCount; lane++)
            {
                float x = LaneX(lane);
                if (weight > 0f)
                {
                    // A lane is dangerous if the threat will be there, or if getting there crosses its path in time.
                    float lo = MathF.Min(x, ship.X) - clear, hi = MathF.Max(x, ship.X) + clear;
                    float travel = MathF.Abs(x - ship.X) / ShipSpeed;
                    if (MathF.Abs(x - px) < clear) _cost[lane] += weight;
                    else if (travel + 0.15f > t && px > lo && px < hi) _cost[lane] += weight * 0.5f;
                }
                // Far enough away to be shot down before it arrives: worth lining up under, the nearest most.
                if (target) _cost[lane] -= 2f / (1f + 0.15f * dz) * Closeness(x, aimX, o.HalfWidth + 0.25f);
            }
        }

        int best = 0;
        for (int lane = 1; lane < LaneCount; lane++)
        {
            if (_cost[lane] < _cost[best]) best = lane;
        }
        // Keep the previous lane while it is nearly as good, so the choice does not flicker.
        if (_lastLane >= 0 && _cost[_lastLane] <= _cost[best] + 0.15f) best = _lastLane;
        _lastLane = best;
        return LaneX(best);
    }
}
