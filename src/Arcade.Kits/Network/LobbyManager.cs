using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Network;

/// <summary>The lobby of a network game: hosting and joining, the players with their names, colours and ready flags,
/// the start of the match once everyone is ready (two players at least, or one alone for practice), one ship per
/// player when the match scene has loaded — handed over by the <see cref="LobbyHook"/> on this object — and the way
/// back. It lives across scene loads; a second copy (the lobby scene loaded again) removes itself.</summary>
public sealed class LobbyManager : Component
{
    /// <summary>The colours players choose from.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#38d8ff"), Color.FromHex("#ff5a4e"), Color.FromHex("#7cf05a"), Color.FromHex("#ffd23c"),
        Color.FromHex("#c472ff"), Color.FromHex("#ff8fd0"), Color.FromHex("#ff9a2e"), Color.FromHex("#f0f4ff"),
    ];

    /// <summary>The names of <see cref="Palette"/>'s colours.</summary>
    public static readonly string[] PaletteNames = ["Cyan", "Red", "Green", "Yellow", "Violet", "Pink", "Orange", "White"];

    /// <summary>The template of a lobby player (a <see cref="LobbyPlayer"/> with a <see cref="NetworkIdentity"/>).</summary>
    public SceneObject? lobbyPlayerTemplate;

    /// <summary>The template of a player's ship in the match.</summary>
    public SceneObject? gamePlayerTemplate;

    /// <summary>The scene of the lobby.</summary>
    public string lobbyScene = "Lobby";

    /// <summary>The scene of the match.</summary>
    public string matchScene = "LanMatch";

    /// <summary>Players needed for a match (one alone may always practise).</summary>
    public int minPlayers = 2;

    /// <summary>The radius of the circle the ships start on.</summary>
    public float spawnRadius = 5f;

    private NetworkSystem? _net;
    private bool _duplicate;
    private readonly List<LobbyPlayer> _players = new();

    /// <summary>The lobby manager of <paramref name="world"/>, or null.</summary>
    public static LobbyManager? In(World world)
    {
        // Asked every frame by the lobby screen and the autopilot: one list, reused (all of this runs on the main thread).
        var found = s_found;
        found.Clear();
        world.FindComponents(found);
        LobbyManager? result = null;
        for (int i = 0; i < found.Count && result is null; i++) if (!found[i]._duplicate && !found[i].IsDestroyRequested && found[i].IsAlive) result = found[i];
        found.Clear();
        return result;
    }

    [ThreadStatic] private static List<LobbyManager>? t_found;

    private static List<LobbyManager> s_found => t_found ??= new List<LobbyManager>(2);

    /// <summary>The networking layer of this world.</summary>
    public NetworkSystem Net => _net ??= NetworkSystem.Of(SceneObject.World!);

    /// <summary>The last message for the player (a refusal, the host leaving), or null.</summary>
    public string? Message { get; set; }

    /// <summary>The name this program's player last had in a game (kept for the next one, and through a lost
    /// connection), or null.</summary>
    public string? LastName { get; set; }

    /// <summary>The colour index this program's player last had in a game, or -1.</summary>
    public int LastColorIndex { get; set; } = -1;

    /// <summary>True while the match scene is the open one.</summary>
    public bool InMatch { get; private set; }

    /// <summary>Matches started since this manager was created.</summary>
    public int MatchesStarted { get; private set; }

    /// <summary>Raised on every side when a match scene has loaded and (on the host) its ships exist.</summary>
    public event Action? MatchStarted;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var world = SceneObject.World!;
        var other = In(world);
        if (other is not null && other != this)
        {
            _duplicate = true;
            world.Destroy(SceneObject);
            return;
        }
        world.KeepAcrossScenes(SceneObject);
        var net = Net;
        net.RegisterTemplate(lobbyPlayerTemplate);
        net.RegisterTemplate(gamePlayerTemplate);
        net.PlayerJoined += OnPlayerJoined;
        net.LobbyChoice += OnLobbyChoice;
        net.Disconnected += OnDisconnected;
        net.SceneLoaded += OnSceneLoaded;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (_duplicate || _net is null) return;
        _net.PlayerJoined -= OnPlayerJoined;
        _net.LobbyChoice -= OnLobbyChoice;
        _net.Disconnected -= OnDisconnected;
        _net.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>The lobby players of this world, ordered by player id.</summary>
    public IReadOnlyList<LobbyPlayer> Players
    {
        get
        {
            _players.Clear();
            SceneObject.World!.FindComponents(_players);
            for (int i = _players.Count - 1; i >= 0; i--) if (_players[i].IsDestroyRequested) _players.RemoveAt(i);
            _players.Sort(static (a, b) => a.PlayerId.CompareTo(b.PlayerId));
            return _players;
        }
    }

    /// <summary>This program's own lobby player, or null.</summary>
    public LobbyPlayer? LocalPlayer
    {
        get
        {
            int id = Net.LocalPlayerId;
            if (id == 0) return null;
            var list = Players;
            for (int i = 0; i < list.Count; i++) if (list[i].PlayerId == id) return list[i];
            return null;
        }
    }

    /// <summary>Starts hosting a game on the settings' port; false with the reason.</summary>
    public bool Host(string playerName, int colorIndex, out string error)
    {
        Message = null;
        var net = Net;
        if (lobbyPlayerTemplate is null)
        {
            error = "The lobby has no player template.";
            return false;
        }
        if (!net.Host(net.Settings.Port, out error))
        {
            Message = error;
            return false;
        }
        var player = net.Spawn(lobbyPlayerTemplate, Vector3.Zero, Quaternion.Identity, net.LocalPlayerId).GetComponent<LobbyPlayer>()!;
        player.SceneObject.Name = CleanName(playerName, net.LocalPlayerId);
        player.SetColorIndex(Math.Clamp(colorIndex, 0, Palette.Length - 1));
        return true;
    }

    /// <summary>Starts joining the host at <paramref name="address"/>:<paramref name="port"/>.</summary>
    public bool Join(string address, int port, out string error) => Join(address, port, "", -1, out error);

    /// <summary>Starts joining as this player, asking the host for <paramref name="playerName"/> and
    /// <paramref name="colorIndex"/> (a colour another player wears falls to the next free one).</summary>
    public bool Join(string address, int port, string playerName, int colorIndex, out string error)
    {
        Message = null;
        if (!Net.Join(address, port, playerName, colorIndex, out error))
        {
            Message = error;
            return false;
        }
        Message = $"Joining {NetworkAddress.Format(address, port)}...";
        return true;
    }

    /// <summary>Leaves the game (a host closes it); the lobby scene opens when a match was running.</summary>
    public void Leave()
    {
        var net = Net;
        bool host = net.Role == NetworkRole.Host;
        net.Stop();
        if (host)
        {
            foreach (var p in Players) SceneObject.World!.Destroy(p.SceneObject);
        }
        if (InMatch) SceneObject.World!.Scenes.Load(lobbyScene);
        InMatch = false;
    }

    /// <summary>Sends this player's choices: on the host they apply at once, a client asks the host.</summary>
    public void SetLocalChoice(string playerName, int colorIndex, bool ready)
    {
        var net = Net;
        if (net.Role == NetworkRole.Host) OnLobbyChoice(net.LocalPlayerId, playerName, colorIndex, ready);
        else if (net.Role == NetworkRole.Client) net.SendLobbyChoice(playerName, colorIndex, ready);
    }

    /// <summary>Host: true when the match may start (everyone ready; two players at least, or one for practice).</summary>
    public bool CanStart
    {
        get
        {
            if (Net.Role != NetworkRole.Host || InMatch) return false;
            var list = Players;
            if (list.Count == 0 || (list.Count < minPlayers && list.Count != 1)) return false;
            for (int i = 0; i < list.Count; i++) if (!list[i].Ready) return false;
            return true;
        }
    }

    /// <summary>Host: loads the match on every side when <see cref="CanStart"/>.</summary>
    public bool StartMatch()
    {
        if (!CanStart) return false;
        Net.InMatch = true;
        Net.LoadScene(matchScene);
        return true;
    }

    /// <summary>Host: takes every side back to the lobby.</summary>
    public void ReturnToLobby()
    {
        if (Net.Role == NetworkRole.Host) Net.LoadScene(lobbyScene);
        else if (Net.Role == NetworkRole.Offline && InMatch) SceneObject.World!.Scenes.Load(lobbyScene);
    }

    private void OnSceneLoaded(string scene)
    {
        var net = Net;
        if (scene == matchScene)
        {
            InMatch = true;
            MatchesStarted++;
            if (net.IsServer) SpawnShips();
            MatchStarted?.Invoke();
        }
        else if (scene == lobbyScene)
        {
            InMatch = false;
            net.InMatch = false;
            if (net.IsServer) foreach (var p in Players) p.SetReady(false);
        }
    }

    private void SpawnShips()
    {
        if (gamePlayerTemplate is null)
        {
            Log.Error("LobbyManager: no ship template for the match.");
            return;
        }
        var hook = GetComponent<LobbyHook>();
        var list = Players;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var lobbyPlayer = list[i];
            float angle = MathF.Tau * i / Math.Max(1, n) + MathF.PI / 2f;
            var position = new Vector3(MathF.Cos(angle) * spawnRadius, 0f, MathF.Sin(angle) * spawnRadius * 0.75f);
            // Every ship starts facing the middle of the field.
            var facing = Rotations.LookRotation(-Vector3.Normalize(position), Vector3.UnitY);
            var ship = Net.Spawn(gamePlayerTemplate, position, facing, lobbyPlayer.PlayerId);
            if (hook is null) continue;
            try
            {
                hook.OnLobbyServerSceneLoadedForPlayer(this, lobbyPlayer.SceneObject, ship);
            }
            catch (Exception ex)
            {
                SceneObject.World!.ReportFault(hook, "lobby hand-over", ex);
            }
        }
    }

    private void OnPlayerJoined(int playerId)
    {
        if (lobbyPlayerTemplate is null) return;
        var (name, colour) = Net.RequestedChoice(playerId);
        var player = Net.Spawn(lobbyPlayerTemplate, Vector3.Zero, Quaternion.Identity, playerId).GetComponent<LobbyPlayer>()!;
        player.SceneObject.Name = CleanName(name, playerId);
        player.SetColorIndex(FreeColor(playerId, colour));
    }

    private void OnLobbyChoice(int playerId, string playerName, int colorIndex, bool ready)
    {
        var list = Players;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.PlayerId != playerId) continue;
            p.SceneObject.Name = CleanName(playerName, playerId);
            if (colorIndex != p.ColorIndex) p.SetColorIndex(FreeColor(playerId, colorIndex));
            if (!InMatch) p.SetReady(ready);
            return;
        }
    }

    // A colour another player already wears is not given twice: the wish, else the first free one.
    private int FreeColor(int playerId, int wish)
    {
        var list = Players;
        bool Taken(int c)
        {
            for (int i = 0; i < list.Count; i++) if (list[i].PlayerId != playerId && list[i].ColorIndex == c) return true;
            return false;
        }
        if (wish >= 0 && wish < Palette.Length && !Taken(wish)) return wish;
        // The next free one after the wish, so a player who asked for a worn colour gets its neighbour.
        int from = wish >= 0 && wish < Palette.Length ? wish : 0;
        for (int k = 0; k < Palette.Length; k++)
        {
            int c = (from + k) % Palette.Length;
            if (!Taken(c)) return c;
        }
        return wish is >= 0 and < 8 ? wish : 0;
    }

    /// <summary>The name as shown: printable characters only, at most 16, "Player N" when nothing is left.</summary>
    public static string CleanName(string? name, int playerId)
    {
        Span<char> buffer = stackalloc char[16];
        int n = 0;
        if (name is not null)
        {
            foreach (char c in name.Trim())
            {
                if (n == buffer.Length) break;
                if (!char.IsControl(c) && !char.IsSurrogate(c)) buffer[n++] = c;
            }
        }
        string result = new string(buffer[..n]).Trim();
        return result.Length > 0 ? result : "Player " + playerId;
    }

    private void OnDisconnected(string text)
    {
        Message = text;
        if (InMatch || SceneObject.World!.Scenes.Active?.Name != lobbyScene)
        {
            InMatch = false;
            SceneObject.World!.Scenes.Load(lobbyScene);
        }
    }
}
