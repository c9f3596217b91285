using LiteNetLib;

namespace Arcade.Kits.Network;

/// <summary>The library's events that arrive while the main loop waits between frames: kept, in order, until the next
/// frame's start, so game objects only ever change inside a frame. Held events that will not be handled give their
/// buffers back.</summary>
internal sealed class HeldEvents
{
    private enum Kind : byte { Request, Connected, Disconnected, Receive }

    private struct Held
    {
        public Kind Kind;
        public NetPeer? Peer;
        public NetPacketReader? Reader;
        public byte Channel;
        public DeliveryMethod Method;
        public ConnectionRequest? Request;
        public DisconnectInfo Info;
    }

    private readonly List<Held> _held = new(64);
    private readonly Action<ConnectionRequest> _request;
    private readonly Action<NetPeer> _connected;
    private readonly Action<NetPeer, DisconnectInfo> _disconnected;
    private readonly Action<NetPeer, NetPacketReader, byte, DeliveryMethod> _receive;

    /// <summary>Events to hold for these handlers.</summary>
    public HeldEvents(Action<ConnectionRequest> request, Action<NetPeer> connected, Action<NetPeer, DisconnectInfo> disconnected,
        Action<NetPeer, NetPacketReader, byte, DeliveryMethod> receive)
    {
        _request = request;
        _connected = connected;
        _disconnected = disconnected;
        _receive = receive;
    }

    /// <summary>True while the loop waits between frames: events are held instead of handled.</summary>
    public bool BetweenFrames { get; set; }

    /// <summary>Events waiting for the next frame.</summary>
    public int Count => _held.Count;

    /// <summary>Holds a connection request between frames; false inside a frame (handle it now).</summary>
    public bool HoldRequest(ConnectionRequest request) => Hold(new Held { Kind = Kind.Request, Request = request });

    /// <summary>Holds a new connection between frames; false inside a frame.</summary>
    public bool HoldConnected(NetPeer peer) => Hold(new Held { Kind = Kind.Connected, Peer = peer });

    /// <summary>Holds an ended connection between frames; false inside a frame.</summary>
    public bool HoldDisconnected(NetPeer peer, DisconnectInfo info) => Hold(new Held { Kind = Kind.Disconnected, Peer = peer, Info = info });

    /// <summary>Holds a message between frames; false inside a frame.</summary>
    public bool HoldReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
        Hold(new Held { Kind = Kind.Receive, Peer = peer, Reader = reader, Channel = channel, Method = method });

    private bool Hold(Held e)
    {
        if (!BetweenFrames) return false;
        _held.Add(e);
        return true;
    }

    /// <summary>Hands every held event to its handler, in order. A handler may stop the network, which drops the rest.</summary>
    public void Replay()
    {
        // Read by index: a handler that stops the network clears the list.
        for (int i = 0; i < _held.Count; i++)
        {
            var e = _held[i];
            _held[i] = default;     // handled here: a stop from inside the handler must not recycle it again
            switch (e.Kind)
            {
                case Kind.Request: _request(e.Request!); break;
                case Kind.Connected: _connected(e.Peer!); break;
                case Kind.Disconnected: _disconnected(e.Peer!, e.Info); break;
                default: _receive(e.Peer!, e.Reader!, e.Channel, e.Method); break;
            }
        }
        _held.Clear();
    }

    /// <summary>Drops every held event, giving its buffers back and refusing held requests.</summary>
    public void Drop()
    {
        for (int i = 0; i < _held.Count; i++)
        {
            var e = _held[i];
            if (e.Kind == Kind.Receive) e.Reader?.Recycle();
            else if (e.Kind == Kind.Disconnected) e.Info.AdditionalData?.Recycle();
            else if (e.Request is not null)
            {
                try { e.Request.RejectForce(); } catch (InvalidOperationException) { }
            }
        }
        _held.Clear();
    }
}
