using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Arcade.Engine.Physics2D;

/// <summary>Tells an overlap query that it can only find nothing, without walking the broad-phase tree. Layers that
/// hold few fixtures (a hit box looking for the hero among a crowd of enemies and the level's tiles) keep a list of
/// those fixtures; when the query's box touches none of their broad-phase boxes the tree could report none of them
/// either. Whenever the answer is not that plain (many fixtures, a tile collider on the layers) the query runs as
/// usual, so results and their order never change.</summary>
internal sealed class OverlapScreen2D
{
    private const int MaxFixtures = 64;
    private const int MaxKeys = 4;

    private readonly Physics2DSystem _system;
    private readonly Entry[] _entries = new Entry[MaxKeys];
    private int _replace;

    // The entries are made with the world, so no step allocates one.
    public OverlapScreen2D(Physics2DSystem system)
    {
        _system = system;
        for (int i = 0; i < _entries.Length; i++) _entries[i] = new Entry();
    }

    /// <summary>False only when a query of <paramref name="aabb"/> on <paramref name="mask"/> is sure to find no
    /// fixture it accepts.</summary>
    public bool MayFind(ref AABB aabb, int mask, bool triggers)
    {
        var entry = EntryFor(mask, triggers);
        if (!entry.Screenable) return true;
        var broadPhase = _system.Aether.ContactManager.BroadPhase;
        var fixtures = entry.Fixtures;
        for (int i = 0; i < entry.Count; i++)
        {
            // Proxies are read live: a body switched off and on again has new ones.
            var f = fixtures[i]!;
            for (int k = 0; k < f.ProxyCount; k++)
            {
                broadPhase.GetFatAABB(f.Proxies[k].ProxyId, out var box);
                if (AABB.TestOverlap(ref box, ref aabb)) return true;
            }
        }
        return false;
    }

    private Entry EntryFor(int mask, bool triggers)
    {
        Entry? entry = null;
        for (int i = 0; i < _entries.Length; i++)
        {
            var e = _entries[i];
            if (e.InUse && e.Mask == mask && e.Triggers == triggers) { entry = e; break; }
        }
        if (entry is null)
        {
            entry = _entries[_replace];
            _replace = (_replace + 1) % MaxKeys;
            entry.InUse = true;
            entry.Mask = mask;
            entry.Triggers = triggers;
            entry.FixtureVersion = -1;
        }
        int layers = SceneObject.LayerChanges;
        if (entry.FixtureVersion != _system.FixtureSetVersion || entry.LayerVersion != layers)
        {
            Fill(entry);
            entry.FixtureVersion = _system.FixtureSetVersion;
            entry.LayerVersion = layers;
        }
        return entry;
    }

    // Every fixture in the world on the entry's layers (a superset of what the query accepts: disabled bodies and
    // colliders stay in), or no screening when they are many or include a tile collider's.
    private void Fill(Entry entry)
    {
        Array.Clear(entry.Fixtures, 0, entry.Count);
        entry.Count = 0;
        entry.Screenable = false;
        var colliders = _system.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c._body is null || (entry.Mask & (1 << (c.Layer & 31))) == 0) continue;
            if (c is TilemapCollider2D) return;
            var list = c._fixtures;
            for (int f = 0; f < list.Count; f++)
            {
                var fixture = list[f];
                if (fixture.IsSensor && !entry.Triggers) continue;
                if (entry.Count == MaxFixtures) { Array.Clear(entry.Fixtures, 0, entry.Count); entry.Count = 0; return; }
                entry.Fixtures[entry.Count++] = fixture;
            }
        }
        entry.Screenable = true;
    }

    private sealed class Entry
    {
        public bool InUse;
        public int Mask;
        public bool Triggers;
        public int FixtureVersion = -1;
        public int LayerVersion;
        public bool Screenable;
        public int Count;
        public readonly Fixture?[] Fixtures = new Fixture?[MaxFixtures];
    }
}
