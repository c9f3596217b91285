using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;

namespace Arcade.Kits.Network;

// Networked objects: templates, spawning (woken from a pool or copied), removal everywhere, timed removals.
public sealed partial class NetworkSystem
{
    // ------------------------------------------------------------------------------------------------
    // Objects.
    // ------------------------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="template"/> spawnable by its name on this side (clients spawn what the host names).</summary>
    public void RegisterTemplate(SceneObject? template)
    {
        if (template is null) return;
        _templates[template.Name] = template;
    }

    /// <summary>Host: spawns a networked copy of <paramref name="template"/> (it needs a <see cref="NetworkIdentity"/>);
    /// every client gets its copy at the end of this frame, with the values set on it by then.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, int ownerId = 0)
    {
        if (!IsServer) throw new InvalidOperationException("Only the host spawns networked objects.");
        if (template.GetComponent<NetworkIdentity>() is null) throw new InvalidOperationException($"Template '{template.Name}' has no NetworkIdentity.");
        RegisterTemplate(template);
        uint id = NextId();
        var obj = Create(template, position, rotation, id, ownerId, server: true);
        SpawnedCount++;
        _newSpawns.Add(obj.GetComponent<NetworkIdentity>()!);
        return obj;
    }

    /// <summary>Host: destroys a networked object everywhere; <paramref name="withEffect"/> lets every side show its
    /// explosion.</summary>
    public void Destroy(SceneObject obj, bool withEffect)
    {
        if (obj.GetComponent<NetworkIdentity>() is { } identity)
        {
            if (identity.pooled && identity._system == this)
            {
                // A client's copy that goes by its own clock (a bullet's lifetime) sleeps here; the host's order finds it gone.
                if (identity.IsServer) NotifyDestroy(identity, withEffect);
                else if (withEffect) CallDestroyHooks(identity, true);
                Despawn(identity);
                return;
            }
            identity._destroyEffect = withEffect;
            NotifyDestroy(identity, withEffect);
        }
        World.Destroy(obj);
    }

    /// <summary>Destroys a networked object everywhere after <paramref name="delay"/> seconds of game time (as
    /// <see cref="Destroy(SceneObject, bool)"/> without an effect); a pooled one that goes earlier is not touched by it
    /// in a later life.</summary>
    public void Destroy(SceneObject obj, float delay)
    {
        if (delay <= 0f)
        {
            Destroy(obj, withEffect: false);
            return;
        }
        if (obj.GetComponent<NetworkIdentity>() is { pooled: true } identity && identity._system == this)
        {
            identity._despawnAt = World.TimeState.GameTime + delay;
            if (!identity._timed)
            {
                identity._timed = true;
                _timed.Add(identity);
            }
            return;
        }
        World.Destroy(obj, delay);
    }

    /// <summary>Spawns a copy of the effect <paramref name="template"/> (an explosion, not networked) at
    /// <paramref name="position"/>; one with a <see cref="PooledEffect"/> is woken from this side's pool when one
    /// sleeps there.</summary>
    public SceneObject SpawnEffect(SceneObject template, Vector3 position) =>
        template.GetComponent<PooledEffect>() is { } kind ? _pools.SpawnEffect(template, kind, position) : World.Spawn(template, position, Quaternion.Identity);

    /// <summary>Fills the pool of <paramref name="template"/> (a pooled networked object or a pooled effect) now, if
    /// this scene has none yet: call it when the things that spawn it are created, so its copies are made before play
    /// rather than at its first spawn.</summary>
    public void Prepare(SceneObject? template)
    {
        if (template is not null) _pools.Prepare(template);
    }

    // An effect that has played out goes back to sleep.
    internal void Recycle(PooledEffect effect) => _pools.Recycle(effect);

    // A pooled object leaves play: it is forgotten by id, put to sleep and kept for the next spawn of its template.
    private void Despawn(NetworkIdentity identity)
    {
        Forget(identity);
        identity._despawnAt = double.PositiveInfinity;
        _pools.PutToSleep(identity);
    }

    // Sleeping copies belong to the scene they were made in, which a load or a disconnection ends.
    private void ClearPools()
    {
        _pools.Clear();
        for (int i = 0; i < _timed.Count; i++) _timed[i]._timed = false;
        _timed.Clear();
    }

    private void RunTimedDestroys()
    {
        if (_timed.Count == 0) return;
        double now = World.TimeState.GameTime;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var identity = _timed[i];
            // Entries of lives that ended some other way (a hit, a scene change) go too.
            bool live = identity._system == this && identity.IsAlive && !double.IsPositiveInfinity(identity._despawnAt);
            if (live && identity._despawnAt > now) continue;
            _timed[i] = _timed[^1];
            _timed.RemoveAt(_timed.Count - 1);
            identity._timed = false;
            if (!live) continue;
            identity._despawnAt = double.PositiveInfinity;
            Destroy(identity.SceneObject, withEffect: false);
        }
    }

    /// <summary>The networked object with id <paramref name="netId"/>, or null.</summary>
    public NetworkIdentity? Find(uint netId) => _objects.TryGetValue(netId, out var o) ? o : null;

    /// <summary>Host: destroys every networked object owned by <paramref name="playerId"/>.</summary>
    public void DestroyOwnedBy(int playerId)
    {
        _scratch.Clear();
        for (int i = 0; i < _objectList.Count; i++) if (_objectList[i].OwnerId == playerId) _scratch.Add(_objectList[i]);
        for (int i = 0; i < _scratch.Count; i++) Destroy(_scratch[i].SceneObject, withEffect: true);
        _scratch.Clear();
    }

    /// <summary>Host: loads <paramref name="sceneName"/> here and on every client.</summary>
    public void LoadScene(string sceneName)
    {
        if (!IsServer) return;
        if (World.Scenes.IndexOf(sceneName) < 0)
        {
            Warn($"Network: no scene '{sceneName}' to load.");
            return;
        }
        FlushSpawnsAndDestroys();
        _writer.Reset();
        _writer.Put(NetworkMessage.LoadScene);
        _writer.Put(sceneName, 64);
        QueueReliable(_writer);
        FlushReliable();
        _loading = true;
        _pendingScene = sceneName;
        World.Scenes.Load(sceneName);
    }

    private string _pendingScene = "";

    private uint NextId()
    {
        while (_objects.ContainsKey(_nextId) || _nextId == 0) _nextId++;
        return _nextId++;
    }

    private SceneObject Create(SceneObject template, Vector3 position, Quaternion rotation, uint id, int ownerId, bool server)
    {
        var identity = template.GetComponent<NetworkIdentity>() is { pooled: true } kind ? _pools.TakeSleeping(template, kind) : null;
        bool reused = identity is not null;
        SceneObject copy;
        if (identity is not null)
        {
            copy = identity.SceneObject;
            ResetForReuse(identity, template);
        }
        else
        {
            copy = ObjectCopier.CopyTree(template);
            identity = copy.GetComponent<NetworkIdentity>()!;
            _pools.Copied++;
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        identity._template = template;
        identity.NetId = id;
        identity.TemplateName = template.Name;
        identity.OwnerId = ownerId;
        identity.IsServer = server;
        identity._system = this;
        identity._sentName = copy.Name;
        if (!reused) identity.CollectBehaviours();
        _objects[id] = identity;
        _objectList.Add(identity);
        if (reused)
        {
            copy.SetActive(true);
            WokenCopy.Restart(copy);
        }
        else
        {
            World.AddObject(copy);
            if (identity.pooled) WokenCopy.Warm(copy);
        }
        return copy;
    }

    // A woken copy starts as a fresh one would: the template's name, synchronised values and motion, no state sent
    // or received, and each behaviour's own reset.
    private void ResetForReuse(NetworkIdentity identity, SceneObject template)
    {
        var obj = identity.SceneObject;
        obj.Name = template.Name;
        identity._announced = false;
        identity._destroyEffect = false;
        identity._destroyNotified = false;
        identity._despawnAt = double.PositiveInfinity;
        _templateBehaviours.Clear();
        template.GetComponents(_templateBehaviours);
        var list = identity._behaviours;
        for (int i = 0; i < list.Count && i < _templateBehaviours.Count; i++)
        {
            list[i].CopyValuesFrom(_templateBehaviours[i]);
            list[i]._dirty = 0;
        }
        _templateBehaviours.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnNetworkReset(); }
            catch (Exception ex) { World.ReportFault(list[i], "network reset", ex); }
        }
        if (obj.GetComponent<RigidBody3D>() is { } body)
        {
            var source = template.GetComponent<RigidBody3D>();
            body.velocity = source?.velocity ?? Vector3.Zero;
            body.angularVelocity = source?.angularVelocity ?? Vector3.Zero;
        }
        obj.GetComponent<NetworkTransform>()?.ClearState();
    }

    internal void Forget(NetworkIdentity identity)
    {
        if (identity._system != this) return;
        identity._system = null;
        if (_objects.TryGetValue(identity.NetId, out var known) && known == identity) _objects.Remove(identity.NetId);
        _objectList.Remove(identity);
        _newSpawns.Remove(identity);
    }

    /// <inheritdoc/>
    public override void ObjectDestroyRequested(SceneObject obj)
    {
        // Destroyed by the game's own rules (a bullet that hit something): tell the clients in this frame's send.
        if (obj.GetComponent<NetworkIdentity>() is { } identity) NotifyDestroy(identity, identity._destroyEffect);
    }

    private void NotifyDestroy(NetworkIdentity identity, bool effect)
    {
        if (identity._system != this || !identity.IsServer || identity._destroyNotified) return;
        identity._destroyNotified = true;
        if (identity._announced)
        {
            bool queued = false;
            for (int i = 0; i < _destroys.Count; i++) if (_destroys[i].Id == identity.NetId) { queued = true; break; }
            if (!queued) _destroys.Add((identity.NetId, effect));
        }
        else
        {
            _newSpawns.Remove(identity);
        }
        if (effect) CallDestroyHooks(identity, true);
    }

    private static void CallDestroyHooks(NetworkIdentity identity, bool effect)
    {
        var list = identity._behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnNetworkDestroy(effect); }
            catch (Exception ex) { identity.SceneObject.World?.ReportFault(list[i], "network destroy", ex); }
        }
    }

    private void RemoveAllCopies()
    {
        _scratch.Clear();
        _scratch.AddRange(_objectList);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var o = _scratch[i];
            Forget(o);
            if (o.SceneObject.IsAlive) World.Destroy(o.SceneObject);
        }
        _scratch.Clear();
        _objects.Clear();
        _objectList.Clear();
    }
}
