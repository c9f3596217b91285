using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>The state of a network match every side shows: the seconds left, whether it is over and who won, how
/// many ships took part and how many bullets were fired. The host's <see cref="NetworkMatch"/> writes it.</summary>
public class NetworkMatchState : NetworkBehaviour
{
    private readonly SyncInt _secondsLeft;
    private readonly SyncBool _ended;
    private readonly SyncText _winner;
    private readonly SyncInt _players;
    private readonly SyncInt _bullets;

    /// <summary>Creates the component with its synchronised values.</summary>
    public NetworkMatchState()
    {
        _secondsLeft = Sync(new SyncInt());
        _ended = Sync(new SyncBool());
        _winner = Sync(new SyncText());
        _players = Sync(new SyncInt());
        _bullets = Sync(new SyncInt());
    }

    /// <summary>Whole seconds left in the match.</summary>
    public int SecondsLeft { get => _secondsLeft.Value; set => _secondsLeft.Value = value; }

    /// <summary>True once the match is over.</summary>
    public bool Ended { get => _ended.Value; set => _ended.Value = value; }

    /// <summary>The winner's name ("" while running, or when nobody won).</summary>
    public string Winner { get => _winner.Value; set => _winner.Value = value; }

    /// <summary>Ships that started the match.</summary>
    public int Players { get => _players.Value; set => _players.Value = value; }

    /// <summary>Bullets fired so far.</summary>
    public int Bullets { get => _bullets.Value; set => _bullets.Value = value; }
}
