using System.Numerics;

namespace Arcade.Engine.Physics3D;

/// <summary>The broad phase: a uniform grid hashed by cell, rebuilt each step from the colliders' bounding boxes.
/// The cell size follows the average collider size, so the work per collider stays about constant however many
/// there are. A pair sharing several cells is reported only from the cell that holds the lowest corner of the
/// overlap of their boxes, so no pair comes twice. A collider spanning very many cells (a play-area volume) is kept
/// out of the grid and tested against the others directly.</summary>
internal sealed class BroadPhaseGrid3D
{
    private const int MaxCellsPerCollider = 64;
    private const float MaxCellCoordinate = 1e9f;

    private float _inverseCell = 1f;
    private int _stamp;

    // Open-addressed cell table; a slot is in use this step when its stamp is the current one.
    private int[] _slotStamp = new int[64];
    private int[] _slotX = new int[64], _slotY = new int[64], _slotZ = new int[64];
    private int[] _slotHead = new int[64];
    private int[] _usedSlots = new int[64];
    private int _usedCount;

    // Entries: one per collider per cell, chained per slot.
    private int[] _entryCollider = new int[128], _entryNext = new int[128];
    private int _entryCount;

    // Per collider this step: its cell range, or -1 in the first cell when it stays out of the grid.
    private int[] _range = new int[6 * 64];
    private int[] _large = new int[8];
    private int _largeCount;

    private int[] _candidates = new int[256];
    private int _candidateCount;

    /// <summary>Candidate pairs found by the last <see cref="FindPairs"/>: indices into the collider array, two per pair.</summary>
    public ReadOnlySpan<int> Candidates => _candidates.AsSpan(0, _candidateCount * 2);

    /// <summary>The cell edge used by the last build.</summary>
    public float CellSize => 1f / _inverseCell;

    /// <summary>Finds every pair of colliders whose bounding boxes overlap.</summary>
    public void FindPairs(Collider3D[] colliders, int count)
    {
        _candidateCount = 0;
        _largeCount = 0;
        _entryCount = 0;
        _usedCount = 0;
        if (count < 2) return;
        ChooseCellSize(colliders, count);
        if (_range.Length < count * 6) _range = new int[Math.Max(count * 6, _range.Length * 2)];

        long totalEntries = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref colliders[i]._shape;
            int r = i * 6;
            if (!s.BoundsFinite) { _range[r] = int.MinValue; continue; }
            var lo = s.Min * _inverseCell;
            var hi = s.Max * _inverseCell;
            if (!Fits(lo) || !Fits(hi)) { AddLarge(i); _range[r] = int.MinValue + 1; continue; }
            int x0 = Cell(lo.X), y0 = Cell(lo.Y), z0 = Cell(lo.Z), x1 = Cell(hi.X), y1 = Cell(hi.Y), z1 = Cell(hi.Z);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerCollider) { AddLarge(i); _range[r] = int.MinValue + 1; continue; }
            _range[r] = x0; _range[r + 1] = y0; _range[r + 2] = z0; _range[r + 3] = x1; _range[r + 4] = y1; _range[r + 5] = z1;
            totalEntries += cells;
        }

        PrepareTable((int)totalEntries);
        for (int i = 0; i < count; i++)
        {
            int r = i * 6;
            if (_range[r] <= int.MinValue + 1) continue;
            for (int x = _range[r]; x <= _range[r + 3]; x++)
                for (int y = _range[r + 1]; y <= _range[r + 4]; y++)
                    for (int z = _range[r + 2]; z <= _range[r + 5]; z++)
                        Insert(x, y, z, i);
        }

        for (int u = 0; u < _usedCount; u++)
        {
            int slot = _usedSlots[u];
            int cx = _slotX[slot], cy = _slotY[slot], cz = _slotZ[slot];
            for (int e1 = _slotHead[slot]; e1 >= 0; e1 = _entryNext[e1])
            {
                int i = _entryCollider[e1];
                ref readonly var a = ref colliders[i]._shape;
                for (int e2 = _entryNext[e1]; e2 >= 0; e2 = _entryNext[e2])
                {
                    int j = _entryCollider[e2];
                    ref readonly var b = ref colliders[j]._shape;
                    if (!ShapeOverlap3D.BoundsOverlap(a, b)) continue;
                    // Report the pair only from the cell holding the lowest corner of the boxes' overlap.
                    if (Cell(MathF.Max(a.Min.X, b.Min.X) * _inverseCell) != cx
                        || Cell(MathF.Max(a.Min.Y, b.Min.Y) * _inverseCell) != cy
                        || Cell(MathF.Max(a.Min.Z, b.Min.Z) * _inverseCell) != cz) continue;
                    AddCandidate(i, j);
                }
            }
        }

        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            ref readonly var a = ref colliders[i]._shape;
            for (int j = 0; j < count; j++)
            {
                if (j == i) continue;
                int kind = _range[j * 6];
                if (kind == int.MinValue) continue;              // not finite
                if (kind == int.MinValue + 1 && j < i) continue; // two large ones: once
                if (ShapeOverlap3D.BoundsOverlap(a, colliders[j]._shape)) AddCandidate(i, j);
            }
        }
    }

    private void ChooseCellSize(Collider3D[] colliders, int count)
    {
        // Twice the average largest box edge, leaving out the few colliders far larger than the rest would be
        // nicer but costs a sort; the large-collider list already keeps those out of the cells.
        double sum = 0;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref colliders[i]._shape;
            if (!s.BoundsFinite) continue;
            var e = s.Max - s.Min;
            sum += MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            n++;
        }
        float size = n == 0 ? 1f : (float)(2.0 * sum / n);
        if (!(size > 1e-4f)) size = 1e-4f;
        _inverseCell = 1f / size;
    }

    private static bool Fits(Vector3 v) => MathF.Abs(v.X) < MaxCellCoordinate && MathF.Abs(v.Y) < MaxCellCoordinate && MathF.Abs(v.Z) < MaxCellCoordinate;

    private static int Cell(float scaled) => (int)MathF.Floor(scaled);

    private void AddLarge(int i)
    {
        if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
        _large[_largeCount++] = i;
    }

    private void AddCandidate(int i, int j)
    {
        if (_candidateCount * 2 == _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
        _candidates[_candidateCount * 2] = i;
        _candidates[_candidateCount * 2 + 1] = j;
        _candidateCount++;
    }

    private void PrepareTable(int entries)
    {
        if (_entryCollider.Length < entries)
        {
            int size = Math.Max(entries, _entryCollider.Length * 2);
            _entryCollider = new int[size];
            _entryNext = new int[size];
        }
        int wanted = 64;
        while (wanted < entries * 2) wanted <<= 1;
        if (_slotStamp.Length < wanted)
        {
            _slotStamp = new int[wanted];
            _slotX = new int[wanted]; _slotY = new int[wanted]; _slotZ = new int[wanted];
            _slotHead = new int[wanted];
            _usedSlots = new int[wanted];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slotStamp);
            _stamp = 1;
        }
    }

    private void Insert(int x, int y, int z, int collider)
    {
        int mask = _slotStamp.Length - 1;
        int slot = (int)((uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791) & (uint)mask);
        while (true)
        {
            if (_slotStamp[slot] != _stamp)
            {
                _slotStamp[slot] = _stamp;
                _slotX[slot] = x; _slotY[slot] = y; _slotZ[slot] = z;
                _slotHead[slot] = -1;
                _usedSlots[_usedCount++] = slot;
                break;
            }
            if (_slotX[slot] == x && _slotY[slot] == y && _slotZ[slot] == z) break;
            slot = (slot + 1) & mask;
        }
        int e = _entryCount++;
        _entryCollider[e] = collider;
        _entryNext[e] = _slotHead[slot];
        _slotHead[slot] = e;
    }
}
