using System.Numerics;

namespace Arcade.Game.Shooter.Autopilot;

/// <summary>Chooses the point the ship should fly to. Each candidate point (a grid over the lower play area, plus
/// holding still) is tried by flying the ship there at full speed over a short horizon while every threat moves as
/// its velocity says (an evasive fighter within a widening band, a homing missile turning after the ship as it
/// would); the first contact on that flight costs the more the sooner it comes, and passing close costs a little.
/// Among safe candidates the one lined up under something worth shooting (nearest first, led by its sideways
/// speed), under a pickup, low in the field and close to the last choice wins. Plain arithmetic over buffers kept
/// between frames, so a frame's choice allocates nothing.</summary>
public sealed class FlightPlanner
{
    /// <summary>Candidate columns across the ship's range.</summary>
    public const int LaneCount = 41;

    /// <summary>Candidate rows, from the bottom of the play area up.</summary>
    public const int RowCount = 3;

    /// <summary>Candidates: the grid, and holding where the ship is.</summary>
    public const int CandidateCount = LaneCount * RowCount + 1;

    /// <summary>The ship's sideways limit (the ship is held within ±this).</summary>
    public float XLimit = 4.3f;

    /// <summary>The lowest z the ship may fly at.</summary>
    public float ZMin = -2.8f;

    /// <summary>The highest z the ship may fly at.</summary>
    public float ZMax = 4.2f;

    /// <summary>Distance between candidate rows.</summary>
    public float RowSpacing = 1.2f;

    /// <summary>Half the ship's width (x) and length (z).</summary>
    public float ShipHalfWidth = 0.32f, ShipHalfDepth = 0.5f;

    /// <summary>Room kept around the ship: passing closer than this costs a little.</summary>
    public float Margin = 0.3f;

    /// <summary>The ship's speed at full stick.</summary>
    public float ShipSpeed = 9f;

    /// <summary>Speed of the ship's shots, to lead a target.</summary>
    public float ShotSpeed = 22f;

    /// <summary>Seconds of flight tried for each candidate.</summary>
    public float Horizon = 1.5f;

    /// <summary>Seconds per step of that flight.</summary>
    public float StepTime = 1f / 30f;

    /// <summary>How fast the ship's velocity follows the stick (units per second squared): the steering pad eases
    /// its direction in.</summary>
    public float Acceleration = 110f;

    /// <summary>Stick deflection per unit of distance to the chosen point (the autopilot's steering gain).</summary>
    public float SteeringGain = 4f;

    /// <summary>Extra width given to every threat, for what the straight-line forecast misses.</summary>
    public float Inflate = 0.05f;

    /// <summary>How fast an evasive fighter's possible course widens (units per second squared), and its widest.</summary>
    public float EvasiveSpread = 2.5f, EvasiveSpreadMax = 1.2f;

    /// <summary>The ship's gun level: 0 fires from the centre, 1 from the two side muzzles, 2 from all three.</summary>
    public int GunLevel;

    /// <summary>Sideways offset of the side muzzles.</summary>
    public float MuzzleOffset = 0.38f;

    private readonly float[] _cost = new float[CandidateCount];
    private readonly float[] _danger = new float[CandidateCount];
    private readonly bool[] _hit = new bool[CandidateCount];
    private readonly Vector2[] _points = new Vector2[CandidateCount];
    private int[] _threats = new int[64];
    private Vector2[] _missilePos = new Vector2[8];
    private Vector2[] _missileDir = new Vector2[8];
    private bool[] _missileLocked = new bool[8];
    private Vector2 _last;
    private Vector2 _velocity;
    private bool _hasLast;

    /// <summary>The cost of each candidate computed by the last <see cref="Choose"/> (lower is better).</summary>
    public ReadOnlySpan<float> Costs => _cost;

    /// <summary>The danger part of the chosen candidate's cost at the last <see cref="Choose"/> (0 when its flight met
    /// nothing).</summary>
    public float ChosenDanger { get; private set; }

    /// <summary>Whether the chosen candidate's flight met no threat at the last <see cref="Choose"/> (it may have
    /// passed close).</summary>
    public bool ChosenIsClear { get; private set; }

    /// <summary>Forgets the previous choice (a new ship, a new match).</summary>
    public void Reset() => _hasLast = false;

    /// <summary>The point (x, z) to fly to for a ship at <paramref name="ship"/> moving at
    /// <paramref name="shipVelocity"/>, given the objects of the field. <paramref name="idleX"/> is where to drift
    /// when nothing matters.</summary>
    public Vector2 Choose(Vector3 ship, Vector3 shipVelocity, ReadOnlySpan<FieldObject> field, float idleX)
    {
        var from = new Vector2(ship.X, ship.Z);
        _velocity = new Vector2(shipVelocity.X, shipVelocity.Z);
        int threatCount = GatherThreats(from, field);

        int best = 0;
        for (int c = 0; c < CandidateCount; c++)
        {
            var point = c == CandidateCount - 1 ? from : GridPoint(c);
            _points[c] = point;
            float danger = Fly(from, point, field, threatCount, out float pickup, out _hit[c]);
            _danger[c] = danger;
            _cost[c] = danger + pickup + Preference(from, point, field, idleX);
            if (_cost[c] < _cost[best]) best = c;
        }
        ChosenDanger = _danger[best];
        ChosenIsClear = !_hit[best];
        _last = _points[best];
        _hasLast = true;
        return _last;
    }

    private Vector2 GridPoint(int c)
    {
        int lane = c % LaneCount, row = c / LaneCount;
        float x = -XLimit + 2f * XLimit * lane / (LaneCount - 1);
        float z = MathF.Min(ZMin + row * RowSpacing, ZMax);
        return new Vector2(x, z);
    }

    /// <summary>Indices of the objects that could touch the ship within the horizon.</summary>
    private int GatherThreats(Vector2 from, ReadOnlySpan<FieldObject> field)
    {
        int n = 0, missiles = 0;
        float reach = ShipSpeed * Horizon;
        for (int i = 0; i < field.Length; i++)
        {
            ref readonly var o = ref field[i];
            if (o.Kind == FieldObjectKind.Pickup) continue;
            float speed = MathF.Sqrt(o.Velocity.X * o.Velocity.X + o.Velocity.Z * o.Velocity.Z);
            float gap = MathF.Sqrt(Sq(o.Position.X - from.X) + Sq(o.Position.Z - from.Y)) - o.HalfWidth - o.HalfDepth - ShipHalfDepth;
            if (gap > reach + speed * Horizon + 1f) continue;
            if (n == _threats.Length) Array.Resize(ref _threats, n * 2);
            _threats[n++] = i;
            if (o.HomingTurn > 0f) missiles++;
        }
        if (missiles > _missilePos.Length)
        {
            Array.Resize(ref _missilePos, missiles * 2);
            Array.Resize(ref _missileDir, missiles * 2);
            Array.Resize(ref _missileLocked, missiles * 2);
        }
        return n;
    }

    /// <summary>Flies the ship from <paramref name="from"/> to <paramref name="to"/> against the threats; returns the
    /// danger met, in <paramref name="pickup"/> the (negative) worth of a pickup flown into first, and whether a
    /// threat was met.</summary>
    private float Fly(Vector2 from, Vector2 to, ReadOnlySpan<FieldObject> field, int threatCount, out float pickup, out bool hit)
    {
        pickup = 0f;
        hit = false;
        // Missiles steer after this flight's ship, so each flight starts them afresh.
        int m = 0;
        for (int k = 0; k < threatCount; k++)
        {
            ref readonly var o = ref field[_threats[k]];
            if (o.HomingTurn <= 0f) continue;
            _missilePos[m] = new Vector2(o.Position.X, o.Position.Z);
            var v = new Vector2(o.Velocity.X, o.Velocity.Z);
            _missileDir[m] = v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : new Vector2(0f, -1f);
            _missileLocked[m] = o.HomingFocus <= 0f;
            m++;
        }

        float danger = 0f;
        var pos = from;
        var vel = _velocity;
        int steps = (int)MathF.Ceiling(Horizon / StepTime);
        bool tookPickup = false;
        for (int s = 1; s <= steps; s++)
        {
            float t = s * StepTime;
            // The stick as the autopilot sets it, the velocity easing towards it.
            var stick = new Vector2(Math.Clamp((to.X - pos.X) * SteeringGain, -1f, 1f), Math.Clamp((to.Y - pos.Y) * SteeringGain, -1f, 1f));
            float stickLength = stick.Length();
            if (stickLength > 1f) stick /= stickLength;
            var want = stick * ShipSpeed;
            var dv = want - vel;
            float dvLength = dv.Length();
            float step = Acceleration * StepTime;
            vel = dvLength <= step ? want : vel + dv / dvLength * step;
            pos += vel * StepTime;

            m = 0;
            for (int k = 0; k < threatCount; k++)
            {
                ref readonly var o = ref field[_threats[k]];
                float qx, qz, spread = 0f;
                if (o.HomingTurn > 0f)
                {
                    float speed = MathF.Sqrt(o.Velocity.X * o.Velocity.X + o.Velocity.Z * o.Velocity.Z);
                    var mp = _missilePos[m] + _missileDir[m] * (speed * StepTime);
                    var toShip = pos - mp;
                    float dist = toShip.Length();
                    if (dist < o.HomingFocus) _missileLocked[m] = true;
                    else if (!_missileLocked[m] && dist > 1e-5f) _missileDir[m] = Turn(_missileDir[m], toShip / dist, o.HomingTurn * StepTime);
                    _missilePos[m] = mp;
                    qx = mp.X;
                    qz = mp.Y;
                    m++;
                }
                else
                {
                    qx = o.Position.X + o.Velocity.X * t;
                    qz = o.Position.Z + o.Velocity.Z * t;
                    if (o.Evasive) spread = MathF.Min(EvasiveSpread * t * t, EvasiveSpreadMax);
                }
                float clear = MathF.Max(MathF.Abs(qx - pos.X) - o.HalfWidth - ShipHalfWidth - spread - Inflate,
                    MathF.Abs(qz - pos.Y) - o.HalfDepth - ShipHalfDepth - Inflate);
                if (clear < 0f)
                {
                    // A contact soon is all but certain; one late in the flight may still be dodged on a later frame.
                    hit = true;
                    return danger + 40f + 160f * (1f - t / Horizon);
                }
                if (clear < Margin) danger += 30f * (Margin - clear) / Margin * StepTime;
            }

            if (!tookPickup)
            {
                for (int i = 0; i < field.Length; i++)
                {
                    ref readonly var o = ref field[i];
                    if (o.Kind != FieldObjectKind.Pickup) continue;
                    float qx = o.Position.X + o.Velocity.X * t, qz = o.Position.Z + o.Velocity.Z * t;
                    if (MathF.Abs(qx - pos.X) < o.HalfWidth + ShipHalfWidth && MathF.Abs(qz - pos.Y) < o.HalfDepth + ShipHalfDepth)
                    {
                        pickup = -4f * (1f - 0.5f * t / Horizon);
                        tookPickup = true;
                        break;
                    }
                }
            }
        }
        return danger;
    }

    /// <summary>What makes a safe point better than another: targets lined up, pickups ahead, low, near, steady.</summary>
    private float Preference(Vector2 from, Vector2 point, ReadOnlySpan<FieldObject> field, float idleX)
    {
        float cost = 0.05f * MathF.Abs(point.X - from.X) + 0.02f * MathF.Abs(point.X - idleX) + 0.25f * (point.Y - ZMin);
        for (int i = 0; i < field.Length; i++)
        {
            ref readonly var o = ref field[i];
            float dz = o.Position.Z - point.Y;
            switch (o.Kind)
            {
                case FieldObjectKind.Pickup:
                    if (dz > -0.5f && dz < 14f) cost -= 2f * Closeness(point.X, o.Position.X, o.HalfWidth + 0.6f);
                    break;
                case FieldObjectKind.Hazard:
                case FieldObjectKind.Boss:
                {
                    if (dz < 1.5f || dz > 16f) break;
                    float flight = dz / MathF.Max(ShotSpeed - o.Velocity.Z, 1f);
                    float aimX = o.Position.X + o.Velocity.X * flight;
                    float reach = o.HalfWidth + 0.12f;
                    float aligned = GunLevel == 1 ? 0f : Closeness(point.X, aimX, reach);
                    if (GunLevel > 0)
                    {
                        aligned = MathF.Max(aligned, Closeness(point.X - MuzzleOffset, aimX, reach));
                        aligned = MathF.Max(aligned, Closeness(point.X + MuzzleOffset, aimX, reach));
                    }
                    float weight = o.Kind == FieldObjectKind.Boss ? 3f : 2f / (1f + 0.15f * dz);
                    cost -= weight * aligned;
                    break;
                }
            }
        }
        if (_hasLast) cost -= 0.3f * Closeness(point.X, _last.X, 0.45f) * Closeness(point.Y, _last.Y, 0.6f);
        return cost;
    }

    /// <summary>1 at <paramref name="centre"/>, falling to 0 at <paramref name="reach"/> from it.</summary>
    private static float Closeness(float x, float centre, float reach) => MathF.Max(0f, 1f - MathF.Abs(x - centre) / reach);

    private static float Sq(float v) => v * v;

    /// <summary><paramref name="dir"/> turned towards <paramref name="want"/> (both unit) by at most <paramref name="maxRadians"/>.</summary>
    private static Vector2 Turn(Vector2 dir, Vector2 want, float maxRadians)
    {
        float cross = dir.X * want.Y - dir.Y * want.X;
        float dot = Math.Clamp(Vector2.Dot(dir, want), -1f, 1f);
        float angle = MathF.Atan2(cross, dot);
        if (MathF.Abs(angle) <= maxRadians) return want;
        float a = MathF.CopySign(maxRadians, angle);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
    }
}
