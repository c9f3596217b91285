/*
 * Carries player input and lobby choices from a client to the host, along with the pings that the
 * host echoes. On a client, SetLocalInput stores the input and ClientSend later transmits it on a
 * timer; on the host, HandleFromClient checks each message and stores input in the sender's peer
 * record, where GetInput finds it. Lobby choices are not stored here but passed to the LobbyChoice
 * event. Outgoing messages share one writer, so each must be reset, filled and sent before the
 * next begins.
 */
using System.Diagnostics;
using Arcade.Engine;
using LiteNetLib;

namespace Arcade.Kits.Network;

// The players' input and lobby choices: what a client sends and how the host reads it.
public sealed partial class NetworkSystem
{
    // ------------------------------------------------------------------------------------------------
    // Input.
    // ------------------------------------------------------------------------------------------------

    /// <summary>This player's input for this frame; a client sends it to the host.</summary>
    public void SetLocalInput(NetworkInput input)
    {
        input = input.Clamped();
        // Compared after clamping, so a change that clamps away, such as steering from 1 to 1.5,
        // triggers no send. The flag stays set until ClientSend clears it.
        if (input != _localInput) _inputDirty = true;
        _localInput = input;
    }

    /// <summary>Host: the last input of <paramref name="playerId"/> (nothing held for an unknown player).</summary>
    public NetworkInput GetInput(int playerId)
    {
        // Offline, any id gets the local input, because there are no peers to look up.
        if (playerId == LocalPlayerId || Role == NetworkRole.Offline) return _localInput;
        for (int i = 0; i < _peers.Count; i++) if (_peers[i].PlayerId == playerId) return _peers[i].Input;
        return default;
    }

    /// <summary>Client: sends this player's lobby choices (name, colour index, ready) to the host.</summary>
    public void SendLobbyChoice(string name, int colour, bool ready)
    {
        if (Role != NetworkRole.Client || _host is null) return;
        _writer.Reset();
        _writer.Put(NetworkMessage.Lobby);
        WireCodec.WriteLobbyChoice(_writer, name, colour, ready);
        _host.Send(_writer, ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    private void ClientSend(float unscaledDelta)
    {
        var host = _host;
        if (host is null) return;
        _inputClock += unscaledDelta;
        // A change goes out at once; unchanged input is repeated because sequenced delivery may
        // lose a packet, and the repeat corrects the host. With 0.04 s frames the clock reads
        // 0.04, 0.08, 0.12, so the third frame sends.
        if (_inputDirty || _inputClock >= 0.1)
        {
            _inputDirty = false;
            _inputClock = 0;
            _sentInput = _localInput;
            _writer.Reset();
            _writer.Put(NetworkMessage.Input);
            WireCodec.WriteInput(_writer, _sentInput);
            host.Send(_writer, FastChannel, DeliveryMethod.Sequenced);
        }
        _pingClock += unscaledDelta;
        if (_pingClock >= 0.1)
        {
            _pingClock = 0;
            _writer.Reset();
            _writer.Put(NetworkMessage.Ping);
            // The host returns this stamp unchanged, so the two machines' clocks need not agree.
            _writer.Put(Stopwatch.GetTimestamp());
            host.Send(_writer, FastChannel, DeliveryMethod.Unreliable);
        }
    }

    private void HandleFromClient(NetPeer peer, NetPacketReader reader)
    {
        // Messages from an unknown or disconnected peer are ignored without counting as malformed.
        if (!_peersById.TryGetValue(peer, out var state) || !state.Connected) return;
        if (reader.AvailableBytes > MaxClientMessage)
        {
            ClientMalformed(peer, $"{reader.AvailableBytes} bytes");
            return;
        }
        if (!reader.TryGetByte(out byte kind))
        {
            ClientMalformed(peer, "empty");
            return;
        }
        switch (kind)
        {
            case NetworkMessage.Input:
                if (!WireCodec.TryReadInput(reader, out var input))
                {
                    ClientMalformed(peer, "input");
                    return;
                }
                state.Input = input;
                return;
            case NetworkMessage.Ping:
                if (!reader.TryGetLong(out long stamp) || reader.AvailableBytes != 0)
                {
                    ClientMalformed(peer, "ping");
                    return;
                }
                // Pings and lobby choices share this per-frame allowance; those beyond it are
                // dropped silently and are not malformed.
                if (++state.Answered > AnswersPerFrame) return;
                _writer.Reset();
                _writer.Put(NetworkMessage.Pong);
                _writer.Put(stamp);
                peer.Send(_writer, FastChannel, DeliveryMethod.Unreliable);
                // Answer at once: the round trip then measures the network and this loop, not the next frame.
                _net?.ManualUpdate(0);
                return;
            case NetworkMessage.Lobby:
                if (!WireCodec.TryReadLobbyChoice(reader, out string name, out int colour, out bool ready))
                {
                    ClientMalformed(peer, "lobby");
                    return;
                }
                if (++state.Answered > AnswersPerFrame) return;
                LobbyChoice?.Invoke(state.PlayerId, name.Trim(), colour, ready);
                return;
            // Host-to-client kinds, such as Spawn (3), also land here when a client sends them.
            default:
                ClientMalformed(peer, $"kind {kind}");
                return;
        }
    }

    private void ClientMalformed(NetPeer peer, string what)
    {
        MalformedCount++;
        if (!_peersById.TryGetValue(peer, out var state)) return;
        state.Malformed++;
        // Testing for equality logs the first offence and the limit once each, however many bad
        // messages follow.
        if (state.Malformed == 1) Warn($"Network: dropped a malformed message from player {state.PlayerId} ({what}).");
        if (state.Malformed == MalformedLimit)
        {
            Warn($"Network: disconnected player {state.PlayerId} after {MalformedLimit} malformed messages.");
            _net?.DisconnectPeer(peer);
        }
    }
}
