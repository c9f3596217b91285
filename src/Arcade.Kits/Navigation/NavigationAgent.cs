using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Navigation;

/// <summary>Walks its object in the x-y plane to a destination at a speed, around the scene's solid 2D colliders
/// (a level's solid cells included, through their tile colliders): a grid path over the free cells, straightened
/// where the way is clear, followed in game time until within the stopping distance.</summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Walking speed, world units per second.</summary>
    public float speed = 3.5f;

    /// <summary>How near the destination counts as arrived.</summary>
    public float stoppingDistance = 0.1f;

    /// <summary>Half the agent's width: how far it keeps from obstacles.</summary>
    public float radius = 0.4f;

    /// <summary>Grid cell size of the path search, world units.</summary>
    public float cellSize = 0.5f;

    /// <summary>Layers whose solid colliders block the way (-1: all).</summary>
    public int obstacleMask = -1;

    /// <summary>How far beyond the box around start and destination the search may detour, world units.</summary>
    public float searchMargin = 6f;

    /// <summary>Turn the object about z so that its local up points the way it walks.</summary>
    public bool faceMotion;

    /// <summary>Raised once each time the agent arrives.</summary>
    public BoundEvent onArrived = new();

    private const int MaxCells = 40000;
    private readonly List<Vector2> _path = new();
    private readonly Collider2D[] _hits = new Collider2D[8];
    private int _next;
    private bool _moving, _arrived;
    private Vector3 _destination;

    /// <summary>True while walking towards a destination.</summary>
    public bool IsMoving => _moving;

    /// <summary>True once the last destination was reached (until a new one is set).</summary>
    public bool HasArrived => _arrived;

    /// <summary>The last destination set.</summary>
    public Vector3 Destination => _destination;

    /// <summary>The corners of the current path, ending at the destination.</summary>
    public IReadOnlyList<Vector2> Path => _path;

    /// <summary>Straight-line distance left along the path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_moving) return 0f;
            var at = new Vector2(Transform.Position.X, Transform.Position.Y);
            float d = 0f;
            for (int i = _next; i < _path.Count; i++) { d += Vector2.Distance(at, _path[i]); at = _path[i]; }
            return d;
        }
    }

    /// <summary>Sends the agent to <paramref name="destination"/>; answers false (and stays) when no way leads there.</summary>
    public bool SetDestination(Vector3 destination)
    {
        _destination = destination;
        _arrived = false;
        _path.Clear();
        _next = 0;
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        var to = new Vector2(destination.X, destination.Y);
        if (Vector2.Distance(from, to) <= stoppingDistance)
        {
            Arrive();
            return true;
        }
        Physics2DQueries.SyncTransforms();
        if (!FindPath(from, to))
        {
            _moving = false;
            Log.Warning($"{Name}: no way to ({destination.X:0.##}, {destination.Y:0.##})");
            return false;
        }
        _moving = true;
        return true;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, ending any walk there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        _path.Clear();
        _moving = false;
    }

    /// <summary>Stops walking where it is.</summary>
    public void Halt()
    {
        _path.Clear();
        _moving = false;
    }

    protected override void OnUpdate()
    {
        if (!_moving) return;
        float step = speed * Clock.Delta;
        var p3 = Transform.Position;
        var at = new Vector2(p3.X, p3.Y);
        while (step > 0f && _next < _path.Count)
        {
            var corner = _path[_next];
            float d = Vector2.Distance(at, corner);
            bool last = _next == _path.Count - 1;
            float stopAt = last ? stoppingDistance : 0f;
            if (d - stopAt <= step)
            {
                step -= MathF.Max(0f, d - stopAt);
                at = last ? (d > stopAt ? corner + (at - corner) / d * stopAt : at) : corner;
                _next++;
            }
            else
            {
                at += (corner - at) / d * step;
                step = 0f;
            }
        }
        var moved = at - new Vector2(p3.X, p3.Y);
        if (faceMotion && moved.LengthSquared() > 1e-10f)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-moved.X, moved.Y));
        Transform.Position = new Vector3(at.X, at.Y, p3.Z);
        if (_next >= _path.Count) Arrive();
    }

    private void Arrive()
    {
        _moving = false;
        if (_arrived) return;
        _arrived = true;
        onArrived.Invoke();
    }

    private bool Blocked(Vector2 centre)
    {
        float size = MathF.Max(cellSize, radius * 2f);
        var filter = obstacleMask == -1 ? ContactFilter2D.Everything() : ContactFilter2D.ForLayers(obstacleMask);
        int n = Physics2DQueries.OverlapBox(centre, new Vector2(size, size), 0f, filter, _hits);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i];
            if (c.SceneObject == SceneObject || c.Transform.IsChildOf(Transform)) continue;
            return true;
        }
        return false;
    }

    private bool FindPath(Vector2 from, Vector2 to)
    {
        float cs = MathF.Max(0.05f, cellSize);
        var min = Vector2.Min(from, to) - new Vector2(searchMargin);
        var max = Vector2.Max(from, to) + new Vector2(searchMargin);
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        if ((long)w * h > MaxCells)
        {
            // A far destination: widen the cells rather than search a huge grid.
            cs *= MathF.Sqrt((float)w * h / MaxCells);
            w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
            h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        }
        Vector2 Centre(int x, int y) => min + new Vector2((x + 0.5f) * cs, (y + 0.5f) * cs);
        int CellOf(Vector2 p) => Math.Clamp((int)((p.Y - min.Y) / cs), 0, h - 1) * w + Math.Clamp((int)((p.X - min.X) / cs), 0, w - 1);

        var blocked = new sbyte[w * h]; // 0 unknown, 1 free, -1 blocked: cells are looked at only when the search reaches them
        bool IsFree(int cell)
        {
            if (blocked[cell] == 0) blocked[cell] = (sbyte)(Blocked(Centre(cell % w, cell / w)) ? -1 : 1);
            return blocked[cell] > 0;
        }
        int start = CellOf(from), goal = CellOf(to);
        blocked[start] = 1; // the agent stands there, whatever grazes its cell
        if (!IsFree(goal)) return false;

        var cost = new float[w * h];
        var came = new int[w * h];
        Array.Fill(cost, float.PositiveInfinity);
        cost[start] = 0f;
        came[start] = -1;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(start, 0f);
        var gx = goal % w; var gy = goal / w;
        bool found = false;
        while (open.TryDequeue(out int cell, out _))
        {
            if (cell == goal) { found = true; break; }
            int cx = cell % w, cy = cell / w;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int n = ny * w + nx;
                    if (!IsFree(n)) continue;
                    // No cutting corners past an obstacle.
                    if (dx != 0 && dy != 0 && (!IsFree(cy * w + nx) || !IsFree(ny * w + cx))) continue;
                    float g = cost[cell] + (dx != 0 && dy != 0 ? 1.41421356f : 1f);
                    if (g >= cost[n]) continue;
                    cost[n] = g;
                    came[n] = cell;
                    float hx = Math.Abs(nx - gx), hy = Math.Abs(ny - gy);
                    open.Enqueue(n, g + MathF.Max(hx, hy) + 0.41421356f * MathF.Min(hx, hy));
                }
        }
        if (!found) return false;

        var cells = new List<Vector2>();
        for (int c = goal; c != -1; c = came[c]) cells.Add(Centre(c % w, c / w));
        cells.Reverse();
        cells[0] = from;
        cells[^1] = to;
        // Straighten: from each corner, go to the farthest later one in clear sight.
        int i = 0;
        while (i < cells.Count - 1)
        {
            int j = cells.Count - 1;
            while (j > i + 1 && !Clear(cells[i], cells[j])) j--;
            _path.Add(cells[j]);
            i = j;
        }
        return true;
    }

    private bool Clear(Vector2 a, Vector2 b)
    {
        float d = Vector2.Distance(a, b);
        if (d < 1e-4f) return true;
        var dir = (b - a) / d;
        // Sample the agent's box along the segment (from just past the start, where the agent already stands).
        float stride = cellSize * 0.5f;
        for (float s = stride; s < d; s += stride)
            if (Blocked(a + dir * s)) return false;
        return true;
    }
}
