/*
 * Carries the host's networked objects to its clients and applies on a client what arrives.
 * HostSend queues removals and spawns first, then at the send rate walks _objectList for new
 * names, changed values and motion. Reliable messages are built in _writer and wait in _reliable
 * until FlushReliable sends them as one batch, while motion states go out at once on the sequenced
 * channel. A client's packets pass from OnReceive to HandleFromHost, which picks a case by the
 * first byte and comes back through ReadBatch for each message in a batch. Once _loading is set,
 * later reliable messages are kept for the new scene.
 */
using System.Diagnostics;
using System.Numerics;
using Arcade.Engine;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

// Replication: what the host sends each frame (spawns, removals, changed values, states) and how a client
// applies what its host sent.
public sealed partial class NetworkSystem
{
    private void HostSend(float unscaledDelta)
    {
        // Runs before the rate check, so spawns and removals do not wait for the interval. It also
        // sets _announced, without which the loop below passes an object over.
        FlushSpawnsAndDestroys();
        _sendClock += unscaledDelta;
        double interval = 1.0 / Settings.SendRate;
        if (_sendClock < interval) return;
        // The remainder is kept so the average rate holds: at 20 sends a second the interval is
        // 0.05, and a clock of 0.06 leaves 0.01. After a long frame, 0.17 leaves 0.02 and gives
        // one send, not three.
        _sendClock %= interval;
        double now = World.TimeState.PhysicsTime;
        // Every other send goes to everyone; the ones between go to each player apart, leaving out what is far from
        // that player's viewpoint.
        bool toEveryone = (_sends++ & 1) == 0;
        // Each player's batch and viewpoint must be ready before SendToNear is called in the loop.
        if (!toEveryone) StartPeerStates();
        _batch.Reset();
        _batch.Put(NetworkMessage.Transforms);
        for (int i = 0; i < _objectList.Count; i++)
        {
            var identity = _objectList[i];
            // Clients have no copy under this id before its spawn message, so nothing may refer to
            // it until then.
            if (!identity._announced || identity.IsDestroyRequested) continue;
            var obj = identity.SceneObject;
            // _sentName is the name last written for the clients, so a rename is found by
            // comparison and setting the name needs no notice.
            if (!string.Equals(obj.Name, identity._sentName, StringComparison.Ordinal))
            {
                identity._sentName = obj.Name;
                _writer.Reset();
                _writer.Put(NetworkMessage.Rename);
                WireCodec.PutVarUInt(_writer, identity.NetId);
                _writer.Put(obj.Name, SyncText.MaxLength);
                QueueReliable(_writer);
            }
            var list = identity._behaviours;
            for (int b = 0; b < list.Count; b++)
            {
                var behaviour = list[b];
                // Called before the dirty test, so values a behaviour changes in this hook still
                // go out in this send.
                behaviour.OnServerSend();
                if (behaviour._dirty == 0) continue;
                _writer.Reset();
                _writer.Put(NetworkMessage.Sync);
                WireCodec.PutVarUInt(_writer, identity.NetId);
                // The position in _behaviours is the address on the wire: HandleFromHost uses it
                // as an index into its own list, so both sides must hold the behaviours in the
                // same order.
                _writer.Put((byte)b);
                behaviour.WriteValues(_writer, behaviour._dirty);
                behaviour._dirty = 0;
                QueueReliable(_writer);
            }
            // _farOwed covers an object that moved while a player was too far away and then came
            // to rest: NeedsSending may no longer ask for it, yet that player still lacks its last
            // state. The next send to everyone settles it.
            if (obj.GetComponent<NetworkTransform>() is not { } nt || !(nt.NeedsSending(now) || (toEveryone && nt._farOwed))) continue;
            if (!toEveryone)
            {
                _writer.Reset();
                WriteState(_writer, identity.NetId, nt, now);
                // The |= operator runs SendToNear even when the flag is already set, so near
                // players get the state and an older debt is kept.
                nt._farOwed |= SendToNear(_writer, obj.Transform.Position, nt.farDistance);
                continue;
            }
            nt._farOwed = false;
            WriteState(_batch, identity.NetId, nt, now);
            // Tested after the state is added, so a message can pass the limit by part of one
            // state. The kind byte starts the next message, as each is read on its own.
            if (_batch.Length >= TransformBatchBytes)
            {
                SendToAll(_batch, FastChannel, DeliveryMethod.Sequenced);
                _batch.Reset();
                _batch.Put(NetworkMessage.Transforms);
            }
        }
        // A length of 1 is the kind byte alone, with no state behind it.
        if (toEveryone && _batch.Length > 1) SendToAll(_batch, FastChannel, DeliveryMethod.Sequenced);
        if (!toEveryone) FinishPeerStates();
    }

    private void StartPeerStates()
    {
        for (int i = 0; i < _peers.Count; i++)
        {
            var peer = _peers[i];
            // Cleared on each round, so a player whose viewpoint object is gone receives all
            // states instead of being measured from an old place.
            peer.HasViewpoint = false;
            peer.States.Reset();
            peer.States.Put(NetworkMessage.Transforms);
        }
        for (int i = 0; i < _objectList.Count; i++)
        {
            var identity = _objectList[i];
            // Owner 0 is the default of Spawn and belongs to no peer, since joining players are
            // numbered from 2. If a player owns several viewpoints, the last in _objectList
            // counts.
            if (!identity.viewpoint || identity.OwnerId == 0 || identity.IsDestroyRequested) continue;
            for (int p = 0; p < _peers.Count; p++)
            {
                if (_peers[p].PlayerId != identity.OwnerId) continue;
                _peers[p].Viewpoint = identity.SceneObject.Transform.Position;
                _peers[p].HasViewpoint = true;
            }
        }
    }

    // Adds one state to the batch of every player near enough; true when a player was left out.
    private bool SendToNear(NetDataWriter state, Vector3 position, float farDistance)
    {
        bool skipped = false;
        // Squared to match DistanceSquared and spare a root: with a farDistance of 50 the limit is
        // 2500, so an object 60 away (3600) is left out and one at exactly 50 is sent.
        float far2 = farDistance * farDistance;
        for (int i = 0; i < _peers.Count; i++)
        {
            var peer = _peers[i];
            // A peer that is not connected does not count as skipped, so it never causes a state
            // to be owed.
            if (!peer.Connected) continue;
            if (peer.HasViewpoint && Vector3.DistanceSquared(peer.Viewpoint, position) > far2)
            {
                skipped = true;
                continue;
            }
            peer.States.Put(state.Data, 0, state.Length);
            if (peer.States.Length < TransformBatchBytes) continue;
            peer.Peer.Send(peer.States, FastChannel, DeliveryMethod.Sequenced);
            peer.States.Reset();
            peer.States.Put(NetworkMessage.Transforms);
        }
        return skipped;
    }

    /// <summary>
    /// Sends what SendToNear left below the size limit.
    /// </summary>
    private void FinishPeerStates()
    {
        for (int i = 0; i < _peers.Count; i++)
        {
            var peer = _peers[i];
            if (peer.Connected && peer.States.Length > 1) peer.Peer.Send(peer.States, FastChannel, DeliveryMethod.Sequenced);
        }
    }

    /// <summary>
    /// Only fills _reliable; FlushReliable does the sending. LoadScene calls this before it writes
    /// its own order, so changes to the old scene's objects reach clients ahead of the load.
    /// </summary>
    private void FlushSpawnsAndDestroys()
    {
        // Removals first: a client puts its copies to sleep before this frame's spawns may wake them.
        for (int i = 0; i < _destroys.Count; i++)
        {
            _writer.Reset();
            _writer.Put(NetworkMessage.Destroy);
            WireCodec.PutVarUInt(_writer, _destroys[i].Id);
            _writer.Put(_destroys[i].Effect ? (byte)1 : (byte)0);
            QueueReliable(_writer);
        }
        _destroys.Clear();
        double now = World.TimeState.PhysicsTime;
        for (int i = 0; i < _newSpawns.Count; i++)
        {
            var identity = _newSpawns[i];
            // An object that went before it was announced is dropped here, and clients never hear
            // of it.
            if (identity.IsDestroyRequested || identity._system != this) continue;
            // From now on NotifyDestroy queues a removal message for this object instead of just
            // taking it out of _newSpawns, and players who join later are sent it by
            // OnPeerConnected.
            identity._announced = true;
            _writer.Reset();
            WriteSpawn(_writer, identity, now);
            QueueReliable(_writer);
        }
        _newSpawns.Clear();
    }

    /// <summary>
    /// The order is a contract with ReadSpawn: head, state, behaviour count, then the full values
    /// of each behaviour. It serves both new spawns and the objects a newcomer is told of, so it
    /// writes AllBits rather than the changed ones.
    /// </summary>
    private void WriteSpawn(NetDataWriter w, NetworkIdentity identity, double now)
    {
        var obj = identity.SceneObject;
        w.Put(NetworkMessage.Spawn);
        WireCodec.WriteSpawnHead(w, new SpawnHead(identity.NetId, identity.TemplateName, identity.OwnerId, obj.Name));
        identity._sentName = obj.Name;
        var nt = obj.GetComponent<NetworkTransform>();
        var body = nt?.Body;
        var sent = WireCodec.WriteState(w, new ObjectState(obj.Transform.Position, obj.Transform.Rotation, body?.velocity ?? Vector3.Zero, body?.angularVelocity ?? Vector3.Zero));
        // Sent gets the state that the codec returned, not the live transform.
        nt?.Sent(now, sent.Position, sent.Rotation, sent.Velocity, sent.Spin);
        var list = identity._behaviours;
        w.Put((byte)list.Count);
        for (int b = 0; b < list.Count; b++)
        {
            list[b].OnServerSend();
            list[b].WriteValues(w, list[b].AllBits);
            list[b]._dirty = 0;
        }
    }

    /// <summary>
    /// An entry is the id followed by the state, with no length; ReadStates has to read it in
    /// exactly this form.
    /// </summary>
    private static void WriteState(NetDataWriter w, uint id, NetworkTransform nt, double now)
    {
        var t = nt.Transform;
        WireCodec.PutVarUInt(w, id);
        var sent = WireCodec.WriteState(w, new ObjectState(t.Position, t.Rotation, nt.CurrentVelocity, nt.CurrentSpin));
        nt.Sent(now, sent.Position, sent.Rotation, sent.Velocity, sent.Spin);
    }

    // Reliable messages of a frame travel together: one message per peer and frame, whatever the number of changes.
    private void QueueReliable(NetDataWriter message)
    {
        // An empty buffer means no batch is open, so the first message writes the batch kind. Each
        // message then follows a two-byte length, which holds up to 65535: a message of 3 bytes
        // takes 5 here.
        if (_reliable.Length == 0) _reliable.Put(NetworkMessage.Batch);
        _reliable.Put((ushort)message.Length);
        _reliable.Put(message.Data, 0, message.Length);
    }

    /// <summary>
    /// With no peers the batch is simply discarded; a later newcomer is sent the announced objects
    /// in full.
    /// </summary>
    private void FlushReliable()
    {
        if (_reliable.Length == 0) return;
        SendToAll(_reliable, ReliableChannel, DeliveryMethod.ReliableOrdered);
        _reliable.Reset();
    }

    private void SendToAll(NetDataWriter writer, byte channel, DeliveryMethod method)
    {
        for (int i = 0; i < _peers.Count; i++)
        {
            if (_peers[i].Connected) _peers[i].Peer.Send(writer, channel, method);
        }
    }

    // ------------------------------------------------------------------------------------------------
    // Receiving.
    // ------------------------------------------------------------------------------------------------

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        try
        {
            // The host's and the client's messages are handled apart; a client ignores packets
            // from a peer other than its host.
            if (Role == NetworkRole.Host) HandleFromClient(peer, reader);
            else if (Role == NetworkRole.Client && peer == _host)
            {
                // Set before the loading test, so packets that are put off or dropped still show
                // that the host is there.
                _hostHeardAt = World.TimeState.UnscaledTime;
                // GetRemainingBytes makes a copy, which is needed because the reader's buffer is
                // recycled below. During a replay the test is passed over, or the replayed
                // messages would be put off again.
                if (_loading && !_replaying)
                {
                    // Everything reliable after a scene order waits for the scene; states of the old one are stale.
                    if (channel == ReliableChannel) _deferred.Add(reader.GetRemainingBytes());
                    return;
                }
                if (!HandleFromHost(reader)) HostMalformed();
            }
        }
        catch (Exception ex)
        {
            if (Role == NetworkRole.Host) ClientMalformed(peer, ex.GetType().Name);
            else HostMalformed();
        }
        finally
        {
            // NewManager turns AutoRecycle off, so each reader must be given back here, also after
            // an early return or an exception.
            reader.Recycle();
        }
    }

    /// <summary>
    /// Warns at the first count only, so a run of bad messages does not fill the log;
    /// MalformedCount still rises with each.
    /// </summary>
    private void HostMalformed()
    {
        MalformedCount++;
        if (++_hostMalformed == 1) Warn("Network: dropped a malformed message from the host.");
    }

    /// <summary>
    /// False means the message itself is malformed and gets counted by the caller. A well-formed
    /// message about an object, template or scene this side lacks is no error and returns true.
    /// </summary>
    private bool HandleFromHost(NetDataReader reader)
    {
        if (!reader.TryGetByte(out byte kind)) return false;
        switch (kind)
        {
            case NetworkMessage.Welcome:
                // The host is player 1 and numbers those who join from 2, so a lower number cannot
                // be a valid welcome.
                if (!reader.TryGetInt(out int player) || player < 2) return false;
                LocalPlayerId = player;
                _hostHeardAt = World.TimeState.UnscaledTime;
                World.LogBook.Write(LogLevel.Info, $"Network: joined {_pendingJoin} as player {player}.");
                Connected?.Invoke();
                return true;
            case NetworkMessage.LoadScene:
            {
                if (!NetworkText.TryRead(reader, 64, out string scene)) return false;
                if (World.Scenes.IndexOf(scene) < 0)
                {
                    Warn($"Network: the host loads scene '{scene}', which this game does not have.");
                    return true;
                }
                RemoveSceneCopies();
                // Set before the load, so that ReadBatch keeps the messages after this one in the
                // same batch for the new scene.
                _loading = true;
                _pendingScene = scene;
                World.Scenes.Load(scene);
                return true;
            }
            case NetworkMessage.Spawn:
                return ReadSpawn(reader);
            case NetworkMessage.Destroy:
            {
                if (!WireCodec.TryGetVarUInt(reader, out uint id) || !reader.TryGetByte(out byte effect) || effect > 1) return false;
                if (Find(id) is { } identity)
                {
                    // The hooks run while the copy is still in play, before it is put to sleep or
                    // destroyed. Here they are called with or without an effect; on the host
                    // NotifyDestroy calls them only with one.
                    CallDestroyHooks(identity, effect == 1);
                    if (identity.pooled) Despawn(identity);
                    else
                    {
                        Forget(identity);
                        World.Destroy(identity.SceneObject);
                    }
                }
                return true;
            }
            case NetworkMessage.Sync:
            {
                if (!WireCodec.TryGetVarUInt(reader, out uint id) || !reader.TryGetByte(out byte index)) return false;
                var identity = Find(id);
                if (identity is null) return true;    // gone here already
                if (index >= identity._behaviours.Count) return false;
                var behaviour = identity._behaviours[index];
                if (!behaviour.TryReadValues(reader)) return false;
                Synced(behaviour);
                return true;
            }
            case NetworkMessage.Rename:
            {
                if (!WireCodec.TryGetVarUInt(reader, out uint id) || !NetworkText.TryRead(reader, SyncText.MaxLength, out string name)) return false;
                if (Find(id) is { } identity) identity.SceneObject.Name = name;
                return true;
            }
            case NetworkMessage.Transforms:
                return ReadStates(reader);
            case NetworkMessage.Batch:
                return ReadBatch(reader);
            case NetworkMessage.Pong:
            {
                if (!reader.TryGetLong(out long stamp)) return false;
                // The stamp is read as a Stopwatch timestamp of this machine, so the time elapsed
                // since it is the full round trip.
                double ms = Stopwatch.GetElapsedTime(stamp).TotalMilliseconds;
                // Times below zero or of a minute and more are dropped. The array is a ring: with
                // 8 slots, the tenth sample (count 9) overwrites slot 1.
                if (ms >= 0 && ms < 60000) _rtt[_rttCount++ % _rtt.Length] = ms;
                return true;
            }
            default:
                return false;
        }
    }

    private bool ReadBatch(NetDataReader reader)
    {
        // RawData is the whole buffer and Position an index into it, so the parts can be read in
        // place without copying.
        var data = reader.RawData;
        while (reader.AvailableBytes > 0)
        {
            // A wrong length makes the start of the next message unknown, so the rest of the batch
            // is given up. Zero is refused too, as there would be no kind byte at start.
            if (!reader.TryGetUShort(out ushort length) || length == 0 || length > reader.AvailableBytes) return false;
            int start = reader.Position;
            // The outer reader moves on before the part is handled, so a part that reads too
            // little cannot shift the messages after it.
            reader.SkipBytes(length);
            // Parts share the one _part reader; a batch inside a batch would reset that reader
            // while it was still being read.
            if (data[start] == NetworkMessage.Batch) return false;
            if (_loading)
            {
                // After a scene order in this batch, the rest belongs to the new scene.
                _carry.Add(data.AsSpan(start, length).ToArray());
                continue;
            }
            // The last argument is an end position, not a length: a part at 10 with 5 bytes ends
            // at 15, and reads cannot run into the next message.
            _part.SetSource(data, start, start + length);
            // The framing is still sound after a bad part, so it is counted and the loop goes on.
            if (!HandleFromHost(_part)) HostMalformed();
        }
        if (_carry.Count > 0 && !_replaying)
        {
            _deferred.AddRange(_carry);
            _carry.Clear();
        }
        return true;
    }

    // A client's copies of the old scene go with it; the kept ones (lobby players) stay.
    private void RemoveSceneCopies()
    {
        // Collected first, because Forget removes entries from the list being walked.
        _scratch.Clear();
        for (int i = 0; i < _objectList.Count; i++)
        {
            if (_objectList[i].SceneObject.Scene != World.Scenes.Kept) _scratch.Add(_objectList[i]);
        }
        for (int i = 0; i < _scratch.Count; i++) Forget(_scratch[i]);
        _scratch.Clear();
    }

    private bool ReadSpawn(NetDataReader reader)
    {
        if (!WireCodec.TryReadSpawnHead(reader, out var head) || !WireCodec.TryReadState(reader, out var state)) return false;
        if (!reader.TryGetByte(out byte count)) return false;
        var (id, template, owner, name) = head;
        // Ids are unique among live objects; a second spawn under one would replace the first in
        // _objects and leave it beyond reach by id.
        if (_objects.ContainsKey(id)) return false;
        if (!_templates.TryGetValue(template, out var source))
        {
            Warn($"Network: the host spawned '{template}', which this side does not know.");
            return true;
        }
        var probe = source.GetComponent<NetworkIdentity>();
        if (probe is null) return false;
        var obj = Create(source, state.Position, state.Rotation, id, owner, server: false);
        var identity = obj.GetComponent<NetworkIdentity>()!;
        // Set after Create, since a woken copy has just been given the template's name.
        obj.Name = name;
        identity._sentName = name;
        // A different count means the two sides' behaviours do not match, so the values cannot be
        // assigned. The copy is already in the world by now and has to be withdrawn.
        if (count != identity._behaviours.Count)
        {
            Forget(identity);
            World.Destroy(obj);
            return false;
        }
        for (int b = 0; b < count; b++)
        {
            if (!identity._behaviours[b].TryReadValues(reader))
            {
                Forget(identity);
                World.Destroy(obj);
                return false;
            }
        }
        if (obj.GetComponent<NetworkTransform>() is { } nt) nt.Receive(World.TimeState.PhysicsTime, state.Position, state.Rotation, state.Velocity, state.Spin);
        // OnSynced waits until all values and the first motion state are in, so a hook that looks
        // at another behaviour of the object finds it filled.
        for (int b = 0; b < count; b++) Synced(identity._behaviours[b]);
        return true;
    }

    /// <summary>
    /// A fault in a game hook is reported against its behaviour and stops here; otherwise OnReceive
    /// would count it as a malformed message and the rest of the batch would be lost.
    /// </summary>
    private void Synced(NetworkBehaviour behaviour)
    {
        try { behaviour.OnSynced(); }
        catch (Exception ex) { World.ReportFault(behaviour, "network sync", ex); }
    }

    private bool ReadStates(NetDataReader reader)
    {
        double now = World.TimeState.PhysicsTime;
        while (reader.AvailableBytes > 0)
        {
            // The state is read even when the id is unknown here, because only reading it through
            // leads to the next entry.
            if (!WireCodec.TryGetVarUInt(reader, out uint id) || !WireCodec.TryReadState(reader, out var state)) return false;
            if (Find(id)?.SceneObject.GetComponent<NetworkTransform>() is { } nt) nt.Receive(now, state.Position, state.Rotation, state.Velocity, state.Spin);
        }
        return true;
    }
}
