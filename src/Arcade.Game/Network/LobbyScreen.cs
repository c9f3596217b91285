using System.Net;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>The lobby scene's controls: name and colour, host, join by address or from the games found on the local
/// network, the player list with colours and ready flags, the ready toggle, the host's start button and the way back.
/// It talks to the <see cref="LobbyManager"/>; texts are rebuilt only when what they show has changed.</summary>
public class LobbyScreen : Component
{
    public TextInput? nameInput;
    public TextInput? addressInput;
    public UiImage? colorSwatch;
    public Label? colorName;
    public Label? status;
    public Label[] playerRows = Array.Empty<Label>();
    public UiImage[] playerSwatches = Array.Empty<UiImage>();
    public Label[] lanRows = Array.Empty<Label>();
    public SceneObject[] lanButtons = Array.Empty<SceneObject>();
    public SceneObject? connectPanel;
    public SceneObject? roomPanel;
    public UiToggle? readyToggle;
    public SceneObject? startButton;
    public Label? startCaption;
    public Label? roomInfo;
    public string titleScene = "Title";

    private int _color;
    private string? _shownStatus;
    private readonly string?[] _shownRows = new string?[8];
    private readonly string?[] _shownLan = new string?[4];
    private int _shownColor = -1;
    private NetworkRole _shownRole = (NetworkRole)(-1);
    private bool _shownCanStart;
    private float _searchAgain = -1f;
    private bool _nameShown;
    private int _wishedColor = -1;
    private int _colorBeforeWish = -1;
    private string? _colorNote;
    private string? _hostingText;

    private LobbyManager? Lobby => LobbyManager.In(SceneObject.World!);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var lobby = Lobby;
        var settings = lobby?.Net.Settings;
        // After a game (ended, left or lost) the player keeps the name and colour it had there.
        if (nameInput is not null && lobby?.LastName is { Length: > 0 } last) nameInput.Text = last;
        if (nameInput is not null && nameInput.Text.Length == 0)
            nameInput.Text = settings is { PlayerName.Length: > 0 } ? settings.PlayerName : "Player";
        if (addressInput is not null && addressInput.Text.Length == 0) addressInput.Text = "127.0.0.1";
        if (lobby is { LastColorIndex: >= 0 } && lobby.LastColorIndex < LobbyManager.Palette.Length) _color = lobby.LastColorIndex;
        if (lobby?.LocalPlayer is { } me) _color = me.ColorIndex;
        if (readyToggle is not null) readyToggle.SetIsOnWithoutNotify(false);
    }

    /// <summary>Hosts a game with this player's name and colour.</summary>
    public void HostGame()
    {
        var lobby = Lobby;
        if (lobby is null) return;
        // Once hosting, the status line follows the room (waiting, everyone ready); only a failure stays put.
        if (!lobby.Host(PlayerName, _color, out string error)) lobby.Message = error;
    }

    /// <summary>Joins the address typed in the address field ("host" or "host:port").</summary>
    public void JoinGame()
    {
        var lobby = Lobby;
        if (lobby is null) return;
        if (!TryParseAddress(addressInput?.Text ?? "", lobby.Net.Settings.Port, out string host, out int port))
        {
            lobby.Message = "Type the host's address, like 192.168.1.20 or 192.168.1.20:9050.";
            return;
        }
        JoinAt(host, port);
    }

    /// <summary>Joins <paramref name="host"/>:<paramref name="port"/> under this player's name and colour.</summary>
    public void JoinAt(string host, int port)
    {
        var lobby = Lobby;
        if (lobby is null) return;
        _wishedColor = _color;
        _colorBeforeWish = -1;
        _colorNote = null;
        // An empty name leaves the naming to the host ("Player N").
        lobby.Join(host, port, TypedName, _color, out _);
    }

    /// <summary>Asks the local network for games (by broadcast), and again every few seconds while offline.</summary>
    public void SearchLan()
    {
        var lobby = Lobby;
        if (lobby is null || lobby.Net.Role != NetworkRole.Offline) return;
        lobby.Net.SearchLan(lobby.Net.Settings.Port);
        // Rearms the timer that OnUpdate checks. Unscaled time keeps the three seconds real when
        // game time is slowed or paused.
        _searchAgain = Clock.UnscaledTime + 3f;
    }

    /// <summary>Joins the game in row <paramref name="index"/> of the found games.</summary>
    public void JoinFound(int index)
    {
        var lobby = Lobby;
        if (lobby is null) return;
        var found = lobby.Net.FoundGames;
        if (index < 0 || index >= found.Count) return;
        var game = found[index];
        JoinAt(game.Address.Address.ToString(), game.Address.Port);
    }

    /// <summary>Picks the next colour.</summary>
    public void NextColor() => ChooseColor(_color + 1);

    /// <summary>Picks the previous colour.</summary>
    public void PreviousColor() => ChooseColor(_color - 1);

    /// <summary>The ready toggle changed.</summary>
    public void ReadyChanged(bool ready) => SendChoice(ready);

    /// <summary>The name field was left or submitted.</summary>
    public void NameChanged(string name) => SendChoice(readyToggle?.IsOn ?? false);

    /// <summary>Host: starts the match when everyone is ready.</summary>
    public void StartMatch()
    {
        var lobby = Lobby;
        if (lobby is null) return;
        // A lone player is told to get ready rather than to wait. With minPlayers at 3, two
        // players give "Waiting for players...", while one or three give "Everyone must be ready
        // first."
        if (!lobby.StartMatch()) lobby.Message = lobby.Players.Count < lobby.minPlayers && lobby.Players.Count != 1
            ? "Waiting for players..." : "Everyone must be ready first.";
    }

    /// <summary>Leaves the game (the host closes it).</summary>
    public void Leave()
    {
        var lobby = Lobby;
        if (lobby is null) return;
        lobby.Leave();
        // Written after Leave so that this text is the one left for the status line.
        lobby.Message = "Left the game.";
        readyToggle?.SetIsOnWithoutNotify(false);
    }

    /// <summary>Leaves any game and goes back to the title screen.</summary>
    public void BackToTitle()
    {
        Lobby?.Leave();
        Scenes.Load(titleScene);
    }

    private string PlayerName => LobbyManager.CleanName(TypedName, Lobby?.Net.LocalPlayerId ?? 1);

    // The name field's text; before the field is filled (a game hosted or joined from the command line in the first
    // frame), the name of the last game or the settings' name.
    private string TypedName
    {
        get
        {
            string typed = (nameInput?.Text ?? "").Trim();
            if (typed.Length > 0) return typed;
            var lobby = Lobby;
            return lobby?.LastName is { Length: > 0 } last ? last : lobby?.Net.Settings.PlayerName.Trim() ?? "";
        }
    }

    private void ChooseColor(int index)
    {
        int n = LobbyManager.Palette.Length;
        _colorBeforeWish = Lobby?.LocalPlayer?.ColorIndex ?? -1;
        _color = ((index % n) + n) % n;
        _wishedColor = _colorBeforeWish >= 0 && _color != _colorBeforeWish ? _color : -1;
        SendChoice(readyToggle?.IsOn ?? false);
    }

    private void SendChoice(bool ready) => Lobby?.SetLocalChoice(PlayerName, _color, ready);

    // This computer's addresses on its networks, for the players who join by typing one.
    private static string HostAddresses(int port)
    {
        var found = new List<string>();
        // Failing to list the adapters is not fatal: addresses gathered before the exception are
        // kept, and with none the fallback sentence is returned.
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    // Keeps IPv4 addresses that other machines could use, three at most so the
                    // label stays short.
                    if (a.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address) && found.Count < 3)
                        found.Add($"{a.Address}:{port}");
                }
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
        }
        return found.Count > 0 ? string.Join("\n", found) : $"this computer's address, port {port}";
    }

    // Esc and the gamepad's east button leave the lobby even from a text field (the name is kept); Backspace does
    // when no field takes the typing, as on the other menus.
    private bool BackPressed()
    {
        if (GameInput.GetKeyDown(KeyCode.Escape) || GameInput.GetGamepadButtonDown(GamepadButton.East)) return true;
        if (!GameInput.GetKeyDown(KeyCode.Backspace)) return false;
        var focused = SceneObject.World?.GetSystem<UiSystem>()?.Focused;
        return focused is null || !focused.TakesText || !focused.IsActiveAndEnabled;
    }

    /// <summary>Reads "host", "host:port", an IPv6 address, or one in brackets with a port ("[::1]:9050"); false when
    /// it is none of these or the port is not 1 to 65535. Without a port, <paramref name="port"/> is
    /// <paramref name="defaultPort"/>.</summary>
    public static bool TryParseAddress(string text, int defaultPort, out string host, out int port)
    {
        text = text.Trim();
        host = text;
        port = defaultPort;
        if (text.Length == 0 || text.Length > 260) return false;
        if (text[0] == '[')
        {
            int close = text.IndexOf(']');
            if (close < 0) return false;
            host = text[1..close];
            if (!IPAddress.TryParse(host, out var v6) || v6.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return false;
            var rest = text.AsSpan(close + 1);
            if (rest.Length == 0) return true;
            return rest[0] == ':' && TryPort(rest[1..], out port);
        }
        // A bare IPv6 address has colons of its own and no port.
        if (text.IndexOf(':') != text.LastIndexOf(':'))
            return IPAddress.TryParse(text, out var bare) && bare.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        int colon = text.IndexOf(':');
        if (colon >= 0)
        {
            if (!TryPort(text.AsSpan(colon + 1), out port)) return false;
            host = text[..colon];
        }
        foreach (char c in host) if (!(char.IsLetterOrDigit(c) || c is '.' or '-')) return false;
        return host.Length > 0;
    }

    private static bool TryPort(ReadOnlySpan<char> text, out int port) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var lobby = Lobby;
        if (lobby is null) return;
        if (BackPressed())
        {
            BackToTitle();
            return;
        }
        var net = lobby.Net;
        if (net.Role == NetworkRole.Offline && _searchAgain >= 0f && Clock.UnscaledTime >= _searchAgain) SearchLan();

        if (net.Role != _shownRole)
        {
            _shownRole = net.Role;
            _hostingText = null;
            connectPanel?.SetActive(net.Role == NetworkRole.Offline);
            roomPanel?.SetActive(net.Role != NetworkRole.Offline);
            if (net.Role == NetworkRole.Offline) readyToggle?.SetIsOnWithoutNotify(false);
            _nameShown = false;
            if (roomInfo is not null)
            {
                roomInfo.SceneObject.SetActive(net.Role != NetworkRole.Offline);
                roomInfo.text = net.Role == NetworkRole.Host ? "Others on this network join at\n" + HostAddresses(net.ListenPort)
                    : net.Role == NetworkRole.Client ? "Playing in the host's game." : "";
            }
        }
        bool host = net.Role == NetworkRole.Host;
        startButton?.SetActive(host);
        bool canStart = lobby.CanStart;
        if (startCaption is not null && canStart != _shownCanStart)
        {
            _shownCanStart = canStart;
            startCaption.color = canStart ? Color.White : new Color(0.6f, 0.65f, 0.75f, 1f);
        }

        if (lobby.LocalPlayer is { } me)
        {
            if (_wishedColor >= 0 && net.Role == NetworkRole.Client && me.ColorIndex != _colorBeforeWish)
            {
                // The host gives a worn colour's neighbour: say so, so the player knows which ship is theirs.
                _colorNote = me.ColorIndex == _wishedColor ? null
                    : $"Connected. {LobbyManager.PaletteNames[_wishedColor]} is taken: you are {LobbyManager.PaletteNames[me.ColorIndex]}. Tick READY when you are.";
                _wishedColor = -1;
            }
            _color = me.ColorIndex;
            lobby.LastColorIndex = me.ColorIndex;
            lobby.LastName = me.Name;
            // The name the host settled on (cleaned, or chosen by the autopilot) shows in the field once.
            if (!_nameShown && nameInput is not null && !nameInput.IsEditing)
            {
                _nameShown = true;
                nameInput.Text = me.Name;
            }
        }
        if (_color != _shownColor)
        {
            _shownColor = _color;
            if (colorSwatch is not null) colorSwatch.color = LobbyManager.Palette[_color];
            if (colorName is not null) colorName.text = LobbyManager.PaletteNames[_color];
        }

        var players = lobby.Players;
        for (int i = 0; i < playerRows.Length && i < _shownRows.Length; i++)
        {
            string text = "";
            if (i < players.Count)
            {
                var p = players[i];
                text = p.Name + (p.PlayerId == net.LocalPlayerId ? " (you)" : "") + (p.PlayerId == 1 ? "  host" : "") + (p.Ready ? "  READY" : "  ...");
            }
            if (!string.Equals(text, _shownRows[i], StringComparison.Ordinal))
            {
                _shownRows[i] = text;
                playerRows[i].text = text;
                if (i < playerSwatches.Length)
                {
                    playerSwatches[i].SceneObject.SetActive(i < players.Count);
                    if (i < players.Count) playerSwatches[i].color = players[i].playerColor;
                }
            }
        }

        var found = net.FoundGames;
        for (int i = 0; i < lanRows.Length && i < _shownLan.Length; i++)
        {
            string text = i < found.Count
                ? $"{found[i].HostName}  {found[i].Address}  {found[i].Players}/{found[i].MaxPlayers}{(found[i].InMatch ? "  in a match" : "")}"
                : "";
            if (string.Equals(text, _shownLan[i], StringComparison.Ordinal)) continue;
            _shownLan[i] = text;
            lanRows[i].text = text;
            if (i < lanButtons.Length) lanButtons[i].SetActive(text.Length > 0);
        }

        string message = net.HostSilent ? "Connection lost…" : lobby.Message ?? (net.Role == NetworkRole.Offline
            ? (found.Count > 0 ? "Pick a game, or type an address." : _searchAgain >= 0f ? "Looking for games on this network..." : "Host a game, join one by its address, or SEARCH this network.")
            : host ? (canStart ? "Everyone is ready: start the match."
                : players.Count < 2 ? _hostingText ??= $"Hosting on port {net.ListenPort}. Waiting for players..." : "Waiting until everyone is ready...")
            : net.IsConnected ? (_colorNote ?? "Connected. Tick READY when you are.") : "Joining...");
        if (net.IsConnected && lobby.Message is { } m && m.StartsWith("Joining", StringComparison.Ordinal)) lobby.Message = null;
        if (!string.Equals(message, _shownStatus, StringComparison.Ordinal))
        {
            _shownStatus = message;
            if (status is not null) status.text = message;
        }
    }
}
