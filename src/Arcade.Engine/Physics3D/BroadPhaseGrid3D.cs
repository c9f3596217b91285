using System.Numerics;
using System.Runtime.Intrinsics;

namespace Arcade.Engine.Physics3D;

/// <summary>The broad phase: a uniform grid rebuilt each step from the colliders' bounding boxes by counting sort, so
/// each cell's entries lie side by side. Where the occupied region is compact the cells are numbered row by row
/// (neighbouring cells are neighbours in memory); otherwise they are hashed into buckets. The cell size follows the average
/// collider size, so the work per collider stays about constant however many there are. A pair sharing several
/// cells is reported only from the cell that holds the lowest corner of the overlap of their boxes, so no pair
/// comes twice. A collider spanning very many cells (a play-area volume) stays out of the grid and is tested
/// against the others directly.</summary>
internal sealed class BroadPhaseGrid3D
{
    private const int MaxCellsPerCollider = 64;
    private const float MaxCellCoordinate = 1e9f;
    private const int NotFinite = int.MinValue, Large = int.MinValue + 1;

    // Cells are shifted by half their size: scenes put things at round coordinates (a play plane at height 0),
    // and a cell border running through them would put every collider in two cells.
    private static readonly Vector3 CellOffset = new(0.5f);

    private float _inverseCell = 1f;

    // The boxes copied side by side, so the loops read contiguous memory instead of chasing colliders.
    private Vector3[] _min = new Vector3[64], _max = new Vector3[64];

    // Per collider this step: its cell range x0 y0 z0 x1 y1 z1, or a marker in the first place.
    private int[] _range = new int[6 * 64];
    private int[] _large = new int[8];
    private int _largeCount;

    private int[] _bucketStart = new int[65];
    private Entry[] _entries = new Entry[128];
    private int _bucketShift = 26;

    private int[] _candidates = new int[256];
    private int _candidateCount;

    /// <summary>Candidate pairs found by the last <see cref="FindPairs"/>: indices into the collider array, two per pair.</summary>
    public ReadOnlySpan<int> Candidates => _candidates.AsSpan(0, _candidateCount * 2);

    /// <summary>Whether the last build numbered the cells densely (else it hashed them).</summary>
    public bool Dense => _dense;

    /// <summary>The cell edge used by the last build.</summary>
    public float CellSize => 1f / _inverseCell;

    /// <summary>Finds every pair of colliders whose bounding boxes overlap.</summary>
    public void FindPairs(ReadOnlySpan<WorldShape3D> shapes)
    {
        int count = shapes.Length;
        _candidateCount = 0;
        _largeCount = 0;
        if (count < 2) return;
        if (_range.Length < count * 6) _range = new int[Math.Max(count * 6, _range.Length * 2)];
        if (_min.Length < count)
        {
            _min = new Vector3[Math.Max(count, _min.Length * 2)];
            _max = new Vector3[_min.Length];
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref shapes[i];
            _min[i] = s.Min;
            _max[i] = s.Max;
        }
        ChooseCellSize(count);
        int entryCount = Ranges(count);
        Fill(count, entryCount);
        PairsInBuckets();
        PairsWithLarge(count);
    }

    private void ChooseCellSize(int count)
    {
        // Twice the average largest box edge. The few colliders far larger than the rest pull the average up a
        // little; the large-collider list keeps them out of the cells themselves.
        double sum = 0;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var e = _max[i] - _min[i];
            float edge = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            if (!float.IsFinite(edge)) continue;
            sum += edge;
            n++;
        }
        float size = n == 0 ? 1f : (float)(2.0 * sum / n);
        if (!(size > 1e-4f)) size = 1e-4f;
        _inverseCell = 1f / size;
    }

    /// <summary>Each collider's cell range; returns how many cell entries they make together.</summary>
    private int Ranges(int count)
    {
        long total = 0;
        _gx0 = _gy0 = _gz0 = int.MaxValue;
        _gx1 = _gy1 = _gz1 = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            int r = i * 6;
            if (!Finite(_min[i]) || !Finite(_max[i])) { _range[r] = NotFinite; continue; }
            var lo = _min[i] * _inverseCell + CellOffset;
            var hi = _max[i] * _inverseCell + CellOffset;
            if (!Fits(lo) || !Fits(hi)) { AddLarge(i); continue; }
            int x0 = Cell(lo.X), y0 = Cell(lo.Y), z0 = Cell(lo.Z), x1 = Cell(hi.X), y1 = Cell(hi.Y), z1 = Cell(hi.Z);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerCollider) { AddLarge(i); continue; }
            _range[r] = x0; _range[r + 1] = y0; _range[r + 2] = z0; _range[r + 3] = x1; _range[r + 4] = y1; _range[r + 5] = z1;
            total += cells;
            if (x0 < _gx0) _gx0 = x0;
            if (y0 < _gy0) _gy0 = y0;
            if (z0 < _gz0) _gz0 = z0;
            if (x1 > _gx1) _gx1 = x1;
            if (y1 > _gy1) _gy1 = y1;
            if (z1 > _gz1) _gz1 = z1;
        }
        return (int)total;
    }

    /// <summary>Counting sort of the entries by bucket: count, running sums, then place.</summary>
    private void Fill(int count, int entryCount)
    {
        int buckets;
        long dense = entryCount == 0 ? 0 : (long)(_gx1 - _gx0 + 1) * (_gy1 - _gy0 + 1) * (_gz1 - _gz0 + 1);
        _dense = entryCount > 0 && dense <= Math.Max(256L, 4L * entryCount);
        if (_dense)
        {
            _ny = _gy1 - _gy0 + 1;
            _nz = _gz1 - _gz0 + 1;
            buckets = (int)dense;
        }
        else
        {
            buckets = 64;
            while (buckets < entryCount * 2) buckets <<= 1;
            _bucketShift = 32 - BitOperations.Log2((uint)buckets);
        }
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        else Array.Clear(_bucketStart, 0, buckets + 1);
        if (_entries.Length < entryCount) _entries = new Entry[Math.Max(entryCount, _entries.Length * 2)];

        var starts = _bucketStart;
        for (int i = 0; i < count; i++)
        {
            int r = i * 6;
            if (_range[r] <= Large) continue;
            for (int x = _range[r]; x <= _range[r + 3]; x++)
            {
                for (int y = _range[r + 1]; y <= _range[r + 4]; y++)
                {
                    if (_dense)
                    {
                        // Consecutive z cells are consecutive buckets.
                        int b = ((x - _gx0) * _ny + (y - _gy0)) * _nz + (_range[r + 2] - _gz0) + 1;
                        for (int z = _range[r + 2]; z <= _range[r + 5]; z++) starts[b++]++;
                    }
                    else
                    {
                        for (int z = _range[r + 2]; z <= _range[r + 5]; z++) starts[Bucket(x, y, z) + 1]++;
                    }
                }
            }
        }
        for (int b = 0; b < buckets; b++) starts[b + 1] += starts[b];
        // Place each entry at its bucket's next free position; afterwards starts[b] is where bucket b ends,
        // which is where bucket b + 1 begins.
        for (int i = 0; i < count; i++)
        {
            int r = i * 6;
            if (_range[r] <= Large) continue;
            for (int x = _range[r]; x <= _range[r + 3]; x++)
            {
                for (int y = _range[r + 1]; y <= _range[r + 4]; y++)
                {
                    int b = _dense ? ((x - _gx0) * _ny + (y - _gy0)) * _nz + (_range[r + 2] - _gz0) : 0;
                    for (int z = _range[r + 2]; z <= _range[r + 5]; z++)
                    {
                        int bucket = _dense ? b++ : Bucket(x, y, z);
                        _entries[starts[bucket]++] = new Entry { Collider = i, X = x, Y = y, Z = z, Min = _min[i], Max = _max[i] };
                    }
                }
            }
        }
        _bucketCount = buckets;
    }

    private int _bucketCount;

    // The occupied cell region of this step, and whether the cells are numbered densely over it.
    private int _gx0, _gy0, _gz0, _gx1, _gy1, _gz1, _ny, _nz;
    private bool _dense;

    /// <summary>A key that puts colliders near each other in space near each other in order, so the grid's work
    /// walks memory forwards; from the last build's region, for the system's occasional re-sorting.</summary>
    public int OrderKey(in WorldShape3D shape)
    {
        var c = (shape.Min + shape.Max) * (0.5f * _inverseCell) + CellOffset;
        if (!Finite(c) || !Fits(c)) return int.MaxValue;
        long x = Cell(c.X) - (long)_gx0, z = Cell(c.Z) - (long)_gz0, y = Cell(c.Y) - (long)_gy0;
        return (int)Math.Clamp((x * (_gy1 - _gy0 + 1) + y) * (_gz1 - _gz0 + 1) + z, int.MinValue + 1, int.MaxValue - 1);
    }

    private void PairsInBuckets()
    {
        var entries = _entries;
        var starts = _bucketStart;
        int begin = 0;
        for (int b = 0; b < _bucketCount; b++)
        {
            int end = starts[b];
            for (int e1 = begin; e1 < end - 1; e1++)
            {
                ref readonly var first = ref entries[e1];
                int i = first.Collider;
                Vector3 aMin = first.Min, aMax = first.Max;
                var aMin4 = aMin.AsVector128();
                var aMax4 = aMax.AsVector128();
                for (int e2 = e1 + 1; e2 < end; e2++)
                {
                    ref readonly var second = ref entries[e2];
                    if (second.X != first.X || second.Y != first.Y || second.Z != first.Z) continue; // another cell, same bucket
                    Vector3 bMin = second.Min, bMax = second.Max;
                    // All six sides at once: a branch per side is as unpredictable as the crowd.
                    var apart = Vector128.GreaterThan(aMin4, bMax.AsVector128()) | Vector128.GreaterThan(bMin.AsVector128(), aMax4);
                    if (apart != Vector128<float>.Zero) continue;
                    // Report the pair only from the cell holding the lowest corner of the boxes' overlap.
                    var corner = Vector3.Max(aMin, bMin) * _inverseCell + CellOffset;
                    if (Cell(corner.X) != first.X || Cell(corner.Y) != first.Y || Cell(corner.Z) != first.Z) continue;
                    AddCandidate(i, second.Collider);
                }
            }
            begin = end;
        }
    }

    private void PairsWithLarge(int count)
    {
        for (int l = 0; l < _largeCount; l++)
        {
            int i = _large[l];
            Vector3 aMin = _min[i], aMax = _max[i];
            for (int j = 0; j < count; j++)
            {
                if (j == i) continue;
                int kind = _range[j * 6];
                if (kind == NotFinite) continue;
                if (kind == Large && j < i) continue; // two large ones: once
                Vector3 bMin = _min[j], bMax = _max[j];
                if (aMin.X > bMax.X || bMin.X > aMax.X || aMin.Y > bMax.Y || bMin.Y > aMax.Y || aMin.Z > bMax.Z || bMin.Z > aMax.Z) continue;
                AddCandidate(i, j);
            }
        }
    }

    private int Bucket(int x, int y, int z)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)z * 0xCB1AB31Fu;
        return (int)((h * 0x9E3779B1u) >> _bucketShift);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Fits(Vector3 v) => MathF.Abs(v.X) < MaxCellCoordinate && MathF.Abs(v.Y) < MaxCellCoordinate && MathF.Abs(v.Z) < MaxCellCoordinate;

    private static int Cell(float scaled) => (int)MathF.Floor(scaled);

    private void AddLarge(int i)
    {
        _range[i * 6] = Large;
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

    // Each entry carries its collider's box, so the pass over a cell's entries reads them in order.
    private struct Entry
    {
        public int Collider, X, Y, Z;
        public Vector3 Min, Max;
    }
}
