using System.Numerics;

namespace Arcade.Game.Platformer.Autopilot;

/// <summary>The runner's decisions, frame by frame, from the level's ground grid, the crates and the enemies: run
/// towards the goal, jump at walls and at the edges of pits and hazards (walk off plain drops), push a crate up to a
/// wall too tall to jump and climb it, strike enemies close by and shoot those further ahead. It keeps almost no
/// memory of its own (only a jump in progress and a step back from a crate), so after a knock-back or a respawn it
/// simply carries on from wherever the hero stands.</summary>
public sealed class RoutePlanner
{
    private readonly TerrainGrid _grid;
    private bool _jumpHeld;
    private bool _jumping;
    private int _backOff;
    private int _detour;
    private int _crouchFrames;
    private int _stuckFrames;
    private float _lastX = float.NaN;
    private int _boarding = -1;
    private int _backPlank = -1;
    private float _backFloor;

    /// <summary>A planner over <paramref name="grid"/>.</summary>
    public RoutePlanner(TerrainGrid grid)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
    }

    /// <summary>The ground grid planned over.</summary>
    public TerrainGrid Grid => _grid;

    /// <summary>The tallest wall taken without a crate (the hero's best jump is about four units).</summary>
    public float MaxClimb { get; set; } = 3.6f;

    /// <summary>How far past an edge a running jump is looked for a landing.</summary>
    public int LeapColumns { get; set; } = 6;

    /// <summary>How close to an edge (feet to edge) the jump is pressed; the autopilot varies it a little per jump.</summary>
    public float EdgeDistance { get; set; } = 0.5f;

    /// <summary>Half the width of a crate.</summary>
    public float CrateHalfWidth { get; set; } = 0.5f;

    /// <summary>Enemies nearer than this (in x, at about the hero's height) are struck with the sword.</summary>
    public float MeleeRange { get; set; } = 1.5f;

    /// <summary>Enemies ahead nearer than this, at about the hero's height, are shot.</summary>
    public float GunRange { get; set; } = 9f;

    /// <summary>Where a crate is wanted (a switch that opens a closed gate), or NaN: a crate on the way to it is
    /// pushed there instead of being hopped over.</summary>
    public float CrateTargetX { get; set; } = float.NaN;

    /// <summary>Where a crate holds a switch down, or NaN: that crate stays where it is.</summary>
    public float CrateHeldX { get; set; } = float.NaN;

    /// <summary>What the runner did last: "run", "jump", "push", "climb", "fight", "wait" (for tests and tracing).</summary>
    public string Action { get; private set; } = "wait";

    /// <summary>Forgets the jump in progress and the crate step (after a respawn or a new level).</summary>
    public void Reset()
    {
        _jumpHeld = _jumping = false;
        _backOff = _stuckFrames = _detour = _crouchFrames = 0;
        _boarding = _backPlank = -1;
        _lastX = float.NaN;
    }

    /// <summary>The controls for this frame. <paramref name="crates"/> are crate centres, <paramref name="enemies"/> the
    /// feet of live enemies.</summary>
    public RunnerCommand Decide(in RunnerView view, ReadOnlySpan<Vector2> crates, ReadOnlySpan<Vector2> enemies)
        => Decide(in view, crates, enemies, ReadOnlySpan<Vector3>.Empty);

    /// <summary>The controls for this frame, with the moving platforms in view: each is (centre x, top y, half
    /// width). A gap too wide to jump is crossed on a platform that comes by, and a wall too tall to jump on one that
    /// rises beside it: the runner waits for it, steps on, rides, and steps off where the way on is in reach.</summary>
    public RunnerCommand Decide(in RunnerView view, ReadOnlySpan<Vector2> crates, ReadOnlySpan<Vector2> enemies, ReadOnlySpan<Vector3> platforms)
    {
        var cmd = default(RunnerCommand);
        int crouched = _crouchFrames;
        _crouchFrames = 0;
        var feet = view.Feet;
        float dx = view.Goal.X - feet.X;
        int dir = MathF.Abs(dx) < 0.25f ? 0 : MathF.Sign(dx);

        // A jump under way is held while it rises, for its full height.
        if (_jumping)
        {
            if (!view.Grounded && view.Velocity.Y > 0f) cmd.Jump = true;
            // Still on the ground because no step has seen the press yet: let go now and the jump is a hop.
            else if (view.SameStep && _jumpHeld) cmd.Jump = true;
            else if (view.Grounded && view.Velocity.Y <= 0f) _jumping = false;
        }

        // Fights are on the ground: in the air the jump's course matters more.
        if (view.Grounded && Fight(in view, enemies, crates, ref cmd, dir))
        {
            Action = "fight";
            return Finish(ref cmd);
        }

        // A wall too tall to jump with the crate it needs behind the hero: go back past the crate first.
        // The way back is kept through the hop over the crate, until the hero is down behind it.
        if (view.Grounded) _detour = dir != 0 && CrateLeftBehind(feet, dir, crates) ? -dir : 0;
        if (_detour != 0) dir = _detour;

        cmd.Move = dir;
        if (!view.Grounded)
        {
            // Boarding: steer onto the platform's middle as it moves.
            if (_boarding >= 0 && _boarding < platforms.Length)
            {
                float off = platforms[_boarding].X - feet.X;
                cmd.Move = MathF.Abs(off) < 0.3f ? 0 : MathF.Sign(off);
                if (feet.Y > platforms[_boarding].Y + 0.6f) cmd.Jump = false;
            }
            Action = _jumping ? "jump" : "fall";
            return Finish(ref cmd);
        }
        _boarding = -1;
        if (dir != 0 && platforms.Length > 0 && Ride(in view, dir, platforms, ref cmd)) return Finish(ref cmd);
        if (_detour == 0 && Ascend(in view, crates, ref cmd))
        {
            Action = "climb";
            return Finish(ref cmd);
        }

        if (dir == 0)
        {
            // Standing under the goal: it is up on a plank or in the air; a jump reaches it. Standing on a plank over
            // it: down and jump drop through.
            if (view.Goal.Y > feet.Y + 0.8f) WantJump(ref cmd);
            else if (view.Goal.Y < feet.Y - 0.8f && _grid[_grid.ColumnOf(feet.X), _grid.RowOf(feet.Y - 0.5f)] == CellKind.OneWay)
            {
                // Crouched first: a jump pressed standing is a jump, not a drop.
                cmd.Down = true;
                _crouchFrames = crouched + 1;
                if (_crouchFrames > 6) WantJump(ref cmd);
                Action = "drop";
                return Finish(ref cmd);
            }
            else Action = "wait";
            return Finish(ref cmd);
        }

        if (_backOff > 0)
        {
            // Stepping out of the push stance, where a jump press does nothing, before climbing the crate.
            _backOff--;
            cmd.Move = _backOff > 4 ? -dir : 0;
            Action = "climb";
            if (_backOff == 0) WantJump(ref cmd);
            return Finish(ref cmd);
        }

        int ahead = _grid.ColumnOf(feet.X + dir * 0.8f);
        float edge = dir > 0 ? _grid.LeftOf(ahead) : _grid.LeftOf(ahead + 1);
        float toEdge = MathF.Abs(edge - feet.X);

        // Crates first: push one that a tall wall needs, climb one parked against it, hop over any other.
        int crate = CrateAhead(feet, dir, crates);
        if (crate >= 0)
        {
            // On the way round a crate it is hopped over, not pushed back.
            if (_detour == 0 && ShouldPush(feet, dir, crates[crate]))
            {
                Action = "push";
                return Finish(ref cmd);
            }
            if (MathF.Abs(crates[crate].X - feet.X) < 1.35f)
            {
                Action = "climb";
                if (view.Pushing) _backOff = 8;
                else WantJump(ref cmd);
                return Finish(ref cmd);
            }
        }

        float wall = _grid.WallAbove(ahead, feet.Y);
        if (wall > 0f)
        {
            // Close to the wall: jump it (a wall taller than the best jump is still tried: nothing else gets past).
            if (toEdge < 0.75f || Stuck)
            {
                if (view.Pushing) _backOff = 8;
                else WantJump(ref cmd);
                Action = "jump";
            }
            else Action = "run";
            return Finish(ref cmd);
        }

        float floor = _grid.FloorBelow(ahead, feet.Y, out bool hazard);
        if (floor < feet.Y - 0.5f || hazard)
        {
            if (NeedsLeap(ahead, dir, feet.Y, hazard) && toEdge < EdgeDistance)
            {
                WantJump(ref cmd);
                Action = "jump";
                return Finish(ref cmd);
            }
        }
        if (Stuck) WantJump(ref cmd);
        Action = "run";
        return Finish(ref cmd);
    }

    // Up towards a goal high above, plank by plank: the plank within a jump that is highest (then nearest the goal)
    // is run under and jumped through, or jumped to from the edge of this floor. Before a wall too tall to jump, a
    // plank over the hero is the step up.
    private bool Ascend(in RunnerView view, ReadOnlySpan<Vector2> crates, ref RunnerCommand cmd)
    {
        var feet = view.Feet;
        var goal = view.Goal;
        int here = _grid.ColumnOf(feet.X);
        int target = -1;
        float targetTop = 0f;
        int dir = MathF.Sign(goal.X - feet.X);
        // A plank behind, chosen beside a tall wall, is kept until the hero has left this floor or wandered off.
        if (_backPlank >= 0 && (MathF.Abs(feet.Y - _backFloor) > 0.5f || Math.Abs(_backPlank - here) > BackSearch + 1)) _backPlank = -1;
        if (dir != 0 && TallWallAhead(feet, dir, out float face) && MathF.Abs(face - feet.X) < 5f)
        {
            // Any plank between the hero and the wall.
            for (int k = 0; k * dir < MathF.Abs(face - feet.X); k += dir)
            {
                float top = PlankAbove(here + k, feet.Y);
                if (top > targetTop) { target = here + k; targetTop = top; }
            }
            // None there, and the way on is higher up (knocked down beside the wall, say): the nearest one behind is
            // the way back up, unless a crate on this side of the wall is the way.
            bool back = target < 0 && goal.Y > feet.Y + 1.2f && !CrateThisSide(feet, face, dir, crates);
            for (int k = 1; back && target < 0 && k <= BackSearch; k++)
            {
                float top = PlankAbove(here - dir * k, feet.Y);
                if (top > 0f) { target = _backPlank = here - dir * k; targetTop = top; _backFloor = feet.Y; }
            }
        }
        else if (_backPlank >= 0)
        {
            target = _backPlank;
            targetTop = PlankAbove(target, feet.Y);
        }
        else if (goal.Y > feet.Y + 1.2f && MathF.Abs(goal.X - feet.X) < 8f)
        {
            int g = _grid.ColumnOf(goal.X);
            float bestDistance = float.MaxValue;
            for (int c = g - 6; c <= g + 6; c++)
            {
                float top = PlankAbove(c, feet.Y);
                if (top <= 0f || top > goal.Y + 0.5f) continue;
                float distance = MathF.Abs(c - g);
                if (top > targetTop + 0.5f || (MathF.Abs(top - targetTop) <= 0.5f && distance < bestDistance))
                {
                    target = c;
                    targetTop = top;
                    bestDistance = distance;
                }
            }
        }
        if (target < 0) return false;
        float x = _grid.LeftOf(target) + 0.5f;
        float off = x - feet.X;
        if (MathF.Abs(off) < 0.35f)
        {
            cmd.Move = 0;
            WantJump(ref cmd);
            return true;
        }
        int side = MathF.Sign(off);
        cmd.Move = side;
        int next = _grid.ColumnOf(feet.X + side * 0.8f);
        float edge = side > 0 ? _grid.LeftOf(next) : _grid.LeftOf(next + 1);
        // No floor on the way to it at this height: a running jump from the edge.
        if (_grid.FloorBelow(next, feet.Y, out _) < feet.Y - 0.5f && MathF.Abs(edge - feet.X) < EdgeDistance) WantJump(ref cmd);
        return true;
    }

    // A crate on the hero's floor, on its side of the wall at face and with no wall between them.
    private bool CrateThisSide(Vector2 feet, float face, int dir, ReadOnlySpan<Vector2> crates)
    {
        foreach (var c in crates)
            if (MathF.Abs(c.Y - CrateHalfWidth - feet.Y) < 0.3f && (face - c.X) * dir > 0f && MathF.Abs(c.X - feet.X) < BackSearch + 4
                && ClearLine(feet, c)) return true;
        return false;
    }

    // How many columns behind the hero a plank up to a tall wall is looked for.
    private const int BackSearch = 8;

    // The top of a plank in column c a jump above a body standing at y, with room to stand on it; 0 when none.
    private float PlankAbove(int c, float y)
    {
        for (int r = _grid.RowOf(y + 0.5f); r <= _grid.RowOf(y + MaxClimb - 1f); r++)
        {
            if (_grid[c, r] != CellKind.OneWay) continue;
            if (_grid[c, r + 1] == CellKind.Solid || _grid[c, r + 2] == CellKind.Solid) continue;
            // Nothing solid in the way up to it.
            bool clear = true;
            for (int k = _grid.RowOf(y + 0.1f); k < r; k++) if (_grid[c, k] == CellKind.Solid) clear = false;
            if (clear) return _grid.TopOf(r);
        }
        return 0f;
    }

    // On a platform: step off where the way on is in reach, else stay on its middle. On the ground before a gap or a
    // wall that needs a platform: wait at the edge for one, and jump on when it is close.
    private bool Ride(in RunnerView view, int dir, ReadOnlySpan<Vector3> platforms, ref RunnerCommand cmd)
    {
        var feet = view.Feet;
        int on = -1;
        for (int i = 0; i < platforms.Length; i++)
        {
            var p = platforms[i];
            if (MathF.Abs(feet.Y - p.Y) < 0.25f && MathF.Abs(feet.X - p.X) < p.Z + 0.35f) on = i;
        }
        if (on >= 0)
        {
            var p = platforms[on];
            if (InReach(p.X + dir * p.Z, feet.Y, dir))
            {
                float toEdge = (p.X + dir * p.Z - feet.X) * dir;
                cmd.Move = dir;
                if (toEdge < 0.6f) WantJump(ref cmd);
                Action = "ride";
                return true;
            }
            float off = p.X - feet.X;
            cmd.Move = MathF.Abs(off) < 0.4f ? 0 : MathF.Sign(off);
            Action = "ride";
            return true;
        }
        if (!NeedsPlatform(feet, dir, out float face)) return false;
        bool wallCase = !float.IsNaN(face);
        // The nearest platform ahead whose way crosses this gap.
        int best = -1;
        float bestDistance = 12f;
        for (int i = 0; i < platforms.Length; i++)
        {
            var p = platforms[i];
            float near = (p.X - dir * p.Z - feet.X) * dir;
            // Over a gap, one ahead; before a wall, one that rises beside it.
            if (wallCase ? (face - (p.X + dir * p.Z)) * dir is < -0.5f or > 4f : near < -p.Z) continue;
            if (MathF.Abs(near) > MathF.Abs(bestDistance) || p.Y > feet.Y + 6f || p.Y < feet.Y - 3f) continue;
            best = i;
            bestDistance = MathF.Abs(near);
        }
        if (best < 0) return false;
        var b = platforms[best];
        int ahead = _grid.ColumnOf(feet.X + dir * 0.8f);
        float edge = dir > 0 ? _grid.LeftOf(ahead) : _grid.LeftOf(ahead + 1);
        bool gap = _grid.FloorBelow(ahead, feet.Y, out bool hazard) < feet.Y - 0.5f || hazard;
        float gapEdge = (edge - feet.X) * dir;
        float nearEdge = (b.X - dir * b.Z - feet.X) * dir;
        bool close = nearEdge < 3.5f && b.Y < feet.Y + 1.2f && b.Y > feet.Y - 1.5f;
        Action = "wait";
        if (close)
        {
            cmd.Move = dir;
            if (nearEdge < 0.2f || !gap || gapEdge < 0.5f)
            {
                _boarding = best;
                if (nearEdge > 0.5f || b.Y > feet.Y + 0.2f || gap) WantJump(ref cmd);
            }
            Action = "board";
            return true;
        }
        // Not here yet: wait short of the edge (or out of the platform's way beside a wall).
        if (gap) cmd.Move = gapEdge > 0.6f ? dir : 0;
        else cmd.Move = nearEdge > 1f ? dir : (nearEdge < 0.5f ? -dir : 0);
        return true;
    }

    // The way on from here needs a platform: a hazard or a drop too wide to jump, or a wall too tall to jump.
    // face is the wall's x for a wall, NaN for a gap.
    private bool NeedsPlatform(Vector2 feet, int dir) => NeedsPlatform(feet, dir, out _);

    private bool NeedsPlatform(Vector2 feet, int dir, out float face)
    {
        face = float.NaN;
        int first = _grid.ColumnOf(feet.X + dir * 0.8f);
        for (int k = 0; k < 3; k++)
        {
            int c = first + dir * k;
            float wall = _grid.WallAbove(c, feet.Y);
            if (wall > 0f)
            {
                face = dir > 0 ? _grid.LeftOf(c) : _grid.LeftOf(c + 1);
                return wall > MaxClimb;
            }
            float floor = _grid.FloorBelow(c, feet.Y, out bool hazard);
            if (hazard || floor < feet.Y - 3f) return !Landing(c, dir, feet.Y);
            if (floor < feet.Y - 0.5f) return false;
        }
        return false;
    }

    // A safe floor no lower than a little below y within a running jump past column first.
    private bool Landing(int first, int dir, float y)
    {
        for (int k = 1; k <= LeapColumns; k++)
        {
            int c = first + dir * k;
            if (_grid.WallAbove(c, y) > 1.5f) return false;
            float floor = _grid.FloorBelow(c, y + 0.3f, out bool h);
            if (!h && floor >= y - 1.5f) return true;
        }
        return false;
    }

    // From a platform's edge at x, height y: ground going dir close enough to jump to.
    private bool InReach(float x, float y, int dir)
    {
        int column = _grid.ColumnOf(x + dir * 0.05f);
        for (int k = 0; k <= 3; k++)
        {
            int c = column + dir * k;
            float wall = _grid.WallAbove(c, y - 0.2f);
            if (wall > 0f) return wall < 2.2f;
            float floor = _grid.FloorBelow(c, y, out bool hazard);
            // Ground that leads on, not ground where another platform is needed at once.
            if (!hazard && floor >= y - 1.5f && floor <= y + 0.5f) return !NeedsPlatform(new Vector2(_grid.LeftOf(c) + 0.5f, floor), dir);
        }
        return false;
    }

    /// <summary>True when the crate at <paramref name="crate"/>, ahead of feet at <paramref name="feet"/> going
    /// <paramref name="dir"/>, should be pushed: past it, along the same floor, stands a wall too tall to jump, and the
    /// crate is not against that wall yet. A crate with no such wall beyond it is jumped over instead.</summary>
    public bool ShouldPush(Vector2 feet, int dir, Vector2 crate)
    {
        if (dir == 0) return false;
        float bottom = crate.Y - CrateHalfWidth;
        if (MathF.Abs(bottom - feet.Y) > 0.3f) return false;
        if (MathF.Abs(crate.X - CrateHeldX) < 0.7f) return false;
        if (!float.IsNaN(CrateTargetX) && (CrateTargetX - crate.X) * dir > 0.15f && (CrateTargetX - crate.X) * dir < 6f) return true;
        float far = crate.X + dir * CrateHalfWidth;
        int column = _grid.ColumnOf(far + dir * 0.05f);
        for (int k = 0; k < _grid.Width; k++, column += dir)
        {
            float wall = _grid.WallAbove(column, bottom);
            if (wall > 0f)
            {
                if (wall <= MaxClimb) return false;
                float face = dir > 0 ? _grid.LeftOf(column) : _grid.LeftOf(column + 1);
                return MathF.Abs(face - far) > 0.1f;
            }
            float floor = _grid.FloorBelow(column, bottom, out bool hazard);
            if (hazard || floor < bottom - 0.5f) return false;
        }
        return false;
    }

    /// <summary>True when, going <paramref name="dir"/> from <paramref name="feet"/>, a wall too tall to jump stands on
    /// this floor with no crate before it, while a crate that could be pushed there lies behind the hero (or under
    /// it) on the same floor: the way on is back past that crate.</summary>
    public bool CrateLeftBehind(Vector2 feet, int dir, ReadOnlySpan<Vector2> crates)
    {
        if (dir == 0 || crates.Length == 0) return false;
        // Standing on a crate, the floor that counts is the one the crate stands on.
        int under = -1;
        for (int i = 0; i < crates.Length; i++)
        {
            var c = crates[i];
            if (MathF.Abs(c.Y + CrateHalfWidth - feet.Y) < 0.3f && MathF.Abs(c.X - feet.X) < CrateHalfWidth + 0.4f) under = i;
        }
        float floorY = under >= 0 ? crates[under].Y - CrateHalfWidth : feet.Y;
        // A crate wanted on a switch further on, and the hero not behind it: round it first.
        if (!float.IsNaN(CrateTargetX))
        {
            for (int i = 0; i < crates.Length; i++)
            {
                var c = crates[i];
                float need = (CrateTargetX - c.X) * dir;
                if (MathF.Abs(c.Y - CrateHalfWidth - floorY) < 0.3f && need > 0.15f && need < 6f && (c.X - feet.X) * dir < 0.6f
                    && (c.X - feet.X) * dir > -8f) return true;
            }
        }
        if (!TallWallAhead(new Vector2(feet.X, floorY), dir, out float face)) return false;
        bool behind = false;
        for (int i = 0; i < crates.Length; i++)
        {
            var c = crates[i];
            float bottom = c.Y - CrateHalfWidth;
            if (MathF.Abs(bottom - floorY) >= 0.3f) continue;
            float along = (c.X - feet.X) * dir;
            // One already between the hero and the wall is what the wall needs: push or climb it.
            if (i != under && along >= 0f && (face - c.X) * dir > 0f) return false;
            if ((i == under || (along < 0f && along > -12f)) && ShouldPush(new Vector2(c.X - dir, bottom), dir, c)) behind = true;
        }
        return behind;
    }

    // The first wall met along this floor going dir, if it is taller than a jump; its face's x.
    private bool TallWallAhead(Vector2 feet, int dir, out float face)
    {
        face = 0f;
        int column = _grid.ColumnOf(feet.X);
        for (int k = 1; k <= 14; k++)
        {
            int c = column + dir * k;
            float wall = _grid.WallAbove(c, feet.Y);
            if (wall > 0f)
            {
                face = dir > 0 ? _grid.LeftOf(c) : _grid.LeftOf(c + 1);
                return wall > MaxClimb;
            }
            float floor = _grid.FloorBelow(c, feet.Y, out bool hazard);
            if (hazard || floor < feet.Y - 0.5f) return false;
        }
        return false;
    }

    // A run-up jump is wanted over hazards and over pits with ground at the same height across; a plain drop is walked off.
    private bool NeedsLeap(int first, int dir, float y, bool hazard)
    {
        if (hazard) return true;
        for (int k = 1; k <= LeapColumns; k++)
        {
            int c = first + dir * k;
            if (_grid.WallAbove(c, y - 0.5f) > 1.5f) return false;
            float floor = _grid.FloorBelow(c, y + 0.3f, out bool h);
            if (h) return true;
            if (floor >= y - 0.5f) return true;
        }
        return false;
    }

    private int CrateAhead(Vector2 feet, int dir, ReadOnlySpan<Vector2> crates)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < crates.Length; i++)
        {
            var c = crates[i];
            float along = (c.X - feet.X) * dir;
            if (along < 0f || along > 2.5f) continue;
            if (c.Y - CrateHalfWidth > feet.Y + 0.3f || c.Y + CrateHalfWidth < feet.Y + 0.2f) continue;
            if (along < bestDistance)
            {
                bestDistance = along;
                best = i;
            }
        }
        return best;
    }

    private bool Fight(in RunnerView view, ReadOnlySpan<Vector2> enemies, ReadOnlySpan<Vector2> crates, ref RunnerCommand cmd, int dir)
    {
        var feet = view.Feet;
        int close = -1, far = -1;
        float closeDistance = float.MaxValue, farDistance = float.MaxValue;
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemies[i];
            float ex = e.X - feet.X;
            if (MathF.Abs(e.Y - feet.Y) > 1.4f || CrateBetween(feet, e, crates)) continue;
            float d = MathF.Abs(ex);
            if (d < MeleeRange && d < closeDistance)
            {
                close = i;
                closeDistance = d;
            }
            else if (d < GunRange && d < farDistance && (MathF.Sign(ex) == dir || dir == 0 || d < 4f) && ClearLine(feet, e))
            {
                far = i;
                farDistance = d;
            }
        }
        if (close >= 0)
        {
            int side = MathF.Sign(enemies[close].X - feet.X);
            if (side == 0) side = view.Facing >= 0f ? 1 : -1;
            // Turn to face it first; a strike goes the way the hero faces.
            if ((view.Facing >= 0f ? 1 : -1) != side)
            {
                cmd.Move = side;
                return true;
            }
            cmd.Melee = true;
            return true;
        }
        if (far >= 0)
        {
            int side = MathF.Sign(enemies[far].X - feet.X);
            if ((view.Facing >= 0f ? 1 : -1) != side)
            {
                cmd.Move = side;
                return true;
            }
            cmd.Shoot = true;
            return true;
        }
        return false;
    }

    // A crate on the hero's floor between it and the enemy stops bolts and blade alike.
    private bool CrateBetween(Vector2 from, Vector2 to, ReadOnlySpan<Vector2> crates)
    {
        for (int i = 0; i < crates.Length; i++)
        {
            var c = crates[i];
            if (MathF.Abs(c.Y - CrateHalfWidth - from.Y) > 0.3f) continue;
            if ((c.X - from.X) * (to.X - c.X) > 0f) return true;
        }
        return false;
    }

    // No wall between the hero's gun and the enemy, at gun height.
    private bool ClearLine(Vector2 from, Vector2 to)
    {
        int row = _grid.RowOf(from.Y + 0.8f);
        int a = _grid.ColumnOf(MathF.Min(from.X, to.X)), b = _grid.ColumnOf(MathF.Max(from.X, to.X));
        for (int c = a + 1; c < b; c++) if (_grid[c, row] == CellKind.Solid) return false;
        return true;
    }

    // Three seconds on the ground without getting anywhere: something unplanned is in the way, so jump.
    private bool Stuck => _stuckFrames > 180;

    private void WantJump(ref RunnerCommand cmd)
    {
        // A jump starts on a press: let go for a frame first when the last one is still held.
        if (_jumpHeld) return;
        cmd.Jump = true;
        _jumping = true;
    }

    private RunnerCommand Finish(ref RunnerCommand cmd)
    {
        _jumpHeld = cmd.Jump;
        return cmd;
    }

    /// <summary>Counts frames without progress (call once a frame with the hero's feet).</summary>
    public void Track(Vector2 feet, bool grounded)
    {
        if (!float.IsNaN(_lastX) && MathF.Abs(feet.X - _lastX) < 0.02f && grounded) _stuckFrames++;
        else _stuckFrames = 0;
        if (_stuckFrames > 200) _stuckFrames = 0;
        _lastX = feet.X;
    }
}
