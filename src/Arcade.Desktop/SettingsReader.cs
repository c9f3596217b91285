/*
 * Turns a parsed JSON document into a GameSettings object by starting from defaults and
 * overwriting the values that pass their checks. Read walks the top-level properties and hands
 * each section to its own method, which writes into the section object it is given; bindings
 * differ, coming back as a whole new list or as null. The section methods lean on shared value
 * checkers that return true only when the caller may store the result and otherwise usually add
 * the warning themselves, so a caller mostly just skips the assignment. Warnings collect in file
 * order in one list that belongs to the caller.
 */
using System.Globalization;
using System.Text.Json;
using Arcade.Engine.Input;

namespace Arcade.Desktop;

/// <summary>Reads a parsed settings file key by key. Each value is checked for its type, range and length; a value
/// that fails (or a key the game does not know) leaves the default in place and adds one warning naming the key, so a
/// hand-edited file costs the player only the values that were wrong.</summary>
internal sealed class SettingsReader
{
    /// <summary>Longest text value kept (addresses, codes, identifiers).</summary>
    public const int MaxTextLength = 2048;

    /// <summary>Most bindings read.</summary>
    public const int MaxBindings = 256;

    /// <summary>
    /// The caller's own list, not a copy: messages are added as problems are found, and
    /// SettingsStore.Load clears them again when reading throws.
    /// </summary>
    private readonly List<string> _warnings;

    private SettingsReader(List<string> warnings) => _warnings = warnings;

    /// <summary>The settings in <paramref name="root"/>, defaults where a value is missing or wrong.</summary>
    public static GameSettings Read(JsonElement root, JsonSerializerOptions json, List<string> warnings)
    {
        var reader = new SettingsReader(warnings);
        var s = new GameSettings();
        // With no object there is no key to name in a warning, so this throws instead. Both
        // callers catch JsonException: Load sets the file aside and uses defaults, ApplyPlayJson
        // returns false with this message.
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no settings object");
        // Properties come in file order and a repeated name comes again. A second "window" section
        // therefore adds to the first, value by value, while a second "bindings" replaces the
        // first result entirely, even with null.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "window": reader.ReadWindow(p.Value, s.Window); break;
                case "volumes": reader.ReadVolumes(p.Value, s.Volumes); break;
                // The serializer options matter only here: bindings are deserialized whole, and
                // need the camel-case names and the enum converter that SettingsStore sets up.
                case "bindings": s.Bindings = reader.ReadBindings(p.Value, json); break;
                case "leaderboard": reader.ReadLeaderboard(p.Value, s.Leaderboard); break;
                case "ads": reader.ReadAds(p.Value, s.Ads); break;
                case "network": reader.ReadNetwork(p.Value, s.Network); break;
                case "ghost": if (reader.Bool(p.Value, "ghost", s.Ghost, out bool ghost)) s.Ghost = ghost; break;
                default: reader.Unknown(p.Name); break;
            }
        }
        return s;
    }

    private void ReadWindow(JsonElement e, WindowSettings w)
    {
        if (!Section(e, "window")) return;
        foreach (var p in e.EnumerateObject())
        {
            string key = "window." + p.Name;
            switch (p.Name)
            {
                case "mode":
                    // The comparison is exact and case-sensitive, so "Fullscreen" gets the warning
                    // and the mode stays as it was.
                    if (Text(p.Value, key, 16, out string mode) && mode is "windowed" or "fullscreen") w.Mode = mode;
                    else if (p.Value.ValueKind == JsonValueKind.String) Warn(key, "is neither \"windowed\" nor \"fullscreen\"", w.Mode);
                    break;
                // Bounds are inclusive and each dimension stands alone: a width of 320 is stored,
                // 319 warns and keeps the current width, and neither affects the height.
                case "width": if (Int(p.Value, key, 320, 16384, w.Width, out int width)) w.Width = width; break;
                case "height": if (Int(p.Value, key, 180, 16384, w.Height, out int height)) w.Height = height; break;
                case "vSync": if (Bool(p.Value, key, w.VSync, out bool vsync)) w.VSync = vsync; break;
                case "pauseWhenUnfocused": if (Bool(p.Value, key, w.PauseWhenUnfocused, out bool pause)) w.PauseWhenUnfocused = pause; break;
                case "pixelPerfect": if (Bool(p.Value, key, w.PixelPerfect, out bool whole)) w.PixelPerfect = whole; break;
                case "isFullscreen": break; // written for the reader's benefit, derived from mode
                default: Unknown(key); break;
            }
        }
    }

    private void ReadVolumes(JsonElement e, Dictionary<string, float> volumes)
    {
        if (!Section(e, "volumes")) return;
        foreach (var p in e.EnumerateObject())
        {
            string key = "volumes." + p.Name;
            // The entries already in the dictionary decide which names are known, so a new volume
            // needs a default entry before a file can set it. The same lookup supplies the value
            // the warning quotes.
            if (!volumes.TryGetValue(p.Name, out float fallback))
            {
                Unknown(key);
                continue;
            }
            if (Number(p.Value, key, 0, 1, fallback, out double v)) volumes[p.Name] = GameSettings.RoundVolume((float)v);
        }
    }

    /// <summary>
    /// Bindings are all or nothing: one bad entry discards the whole list, so the player never ends
    /// up with half a control scheme. Null means the defaults are to be used; an empty JSON array
    /// is different and gives an empty list.
    /// </summary>
    private List<InputBinding>? ReadBindings(JsonElement e, JsonSerializerOptions json)
    {
        // An explicit null is a valid way to ask for the defaults, so it adds no warning.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Warn("bindings", "is not a list", "the default bindings");
            return null;
        }
        // Checked before the loop so that an oversized list is refused without deserializing a
        // single entry.
        if (e.GetArrayLength() > MaxBindings)
        {
            Warn("bindings", $"holds more than {MaxBindings} entries", "the default bindings");
            return null;
        }
        var list = new List<InputBinding>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string key = $"bindings[{i}]";
            InputBinding? b;
            try
            {
                b = item.Deserialize<InputBinding>(json);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or NotSupportedException)
            {
                string? path = (ex as JsonException)?.Path;
                // The exception's path is relative to this entry and starts with "$". For entry 3
                // with a bad kind, "$.kind" becomes ".kind" and the warning names
                // "bindings[3].kind"; a bare "$" or no path leaves just "bindings[3]".
                string where = string.IsNullOrEmpty(path) || path == "$" ? "" : path.TrimStart('$');
                Warn(key + where, "cannot be read", "the default bindings");
                return null;
            }
            // Deserializing proves only that the JSON fits the types. Null lists, undefined enum
            // numbers and out-of-range values still get through, so they are looked for here
            // before the entry is kept.
            if (BindingProblem(b) is { } problem)
            {
                Warn(key + problem.Field, problem.Why, "the default bindings");
                return null;
            }
            list.Add(b!);
            i++;
        }
        return list;
    }

    // Every list and value the input system reads each frame, so a binding that loads is one that works.
    private static (string Field, string Why)? BindingProblem(InputBinding? b)
    {
        // Checks run in order and the first problem ends them, so a binding with several faults
        // reports one. The field part starts with a dot, or is empty for the entry itself, so that
        // it can be appended to "bindings[i]".
        if (b is null) return ("", "is empty");
        if (string.IsNullOrWhiteSpace(b.Name)) return (".name", "is missing");
        if (b.Name.Length > 64) return (".name", "is longer than 64 characters");
        // The string enum converter also accepts plain numbers by default, so a value such as 99
        // can arrive without matching a named member.
        if (!Enum.IsDefined(b.Kind)) return (".kind", "is not Button or Axis");
        if (Keys(b.Keys) is { } k) return (".keys", k);
        if (Keys(b.NegativeKeys) is { } nk) return (".negativeKeys", nk);
        if (Keys(b.PositiveKeys) is { } pk) return (".positiveKeys", pk);
        if (Pads(b.GamepadButtons) is { } g) return (".gamepadButtons", g);
        if (Pads(b.NegativeGamepadButtons) is { } ng) return (".negativeGamepadButtons", ng);
        if (Pads(b.PositiveGamepadButtons) is { } pg) return (".positiveGamepadButtons", pg);
        // An explicit null in the file can overwrite a list, which the loop below would then fail
        // on. An empty list passes.
        if (b.PointerButtons is null) return (".pointerButtons", "is null");
        foreach (int button in b.PointerButtons) if (button is < 0 or > 2) return (".pointerButtons", $"names button {button} (0 to 2)");
        // No axis at all is allowed; only a number that matches no defined axis is refused.
        if (b.GamepadAxis is { } axis && !Enum.IsDefined(axis)) return (".gamepadAxis", "is not a gamepad axis");
        // NaN compares false with everything and would slip past the range pattern, hence the
        // separate finite test. Zero is accepted but exactly 1 is not, unlike the two limits
        // below, which include 1000.
        if (!float.IsFinite(b.DeadZone) || b.DeadZone is < 0f or >= 1f) return (".deadZone", "is outside 0 to 1");
        if (!float.IsFinite(b.Sensitivity) || b.Sensitivity is < 0f or > 1000f) return (".sensitivity", "is outside 0 to 1000");
        if (!float.IsFinite(b.Gravity) || b.Gravity is < 0f or > 1000f) return (".gravity", "is outside 0 to 1000");
        return null;
    }

    /// <summary>
    /// Returns the problem text for one key list, or null when it is fine; the caller adds the
    /// field name. Unknown keys are shown by number because they have no name.
    /// </summary>
    private static string? Keys(List<KeyCode>? keys)
    {
        if (keys is null) return "is null";
        foreach (var k in keys) if (!Enum.IsDefined(k)) return $"names an unknown key {(int)k}";
        return null;
    }

    private static string? Pads(List<GamepadButton>? buttons)
    {
        if (buttons is null) return "is null";
        foreach (var b in buttons) if (!Enum.IsDefined(b)) return $"names an unknown gamepad button {(int)b}";
        return null;
    }

    private void ReadLeaderboard(JsonElement e, LeaderboardSettings lb)
    {
        if (!Section(e, "leaderboard")) return;
        foreach (var p in e.EnumerateObject())
        {
            string key = "leaderboard." + p.Name;
            switch (p.Name)
            {
                case "baseAddress":
                    if (Text(p.Value, key, MaxTextLength, out string address))
                    {
                        // Empty text is stored as it is. Anything else must parse as an absolute
                        // URI with one of the two schemes, so "example/scores" or an ftp address
                        // warns and leaves the current address.
                        if (address.Length == 0 || Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                            lb.BaseAddress = address;
                        else Warn(key, "is not an http or https address", "the built-in leaderboard");
                    }
                    break;
                // A code the player mistyped is replaced by fresh ones at start; the warning never shows the code.
                case "writeCode": if (Text(p.Value, key, 256, out string write)) lb.WriteCode = write; break;
                case "readCode": if (Text(p.Value, key, 256, out string read)) lb.ReadCode = read; break;
                case "boards": ReadBoards(p.Value, lb.Boards); break;
                default: Unknown(key); break;
            }
        }
    }

    // The times boards: "boards": { "Level1": { "writeCode": "...", "readCode": "..." }, ... }.
    private void ReadBoards(JsonElement e, Dictionary<string, BoardCodeSettings> boards)
    {
        if (!Section(e, "leaderboard.boards")) return;
        foreach (var board in e.EnumerateObject())
        {
            string at = "leaderboard.boards." + board.Name;
            // Board names must have 1 to 64 characters; an entry with any other name is passed
            // over before its value is examined.
            if (board.Name.Length is 0 or > 64 || !Section(board.Value, at)) continue;
            var codes = new BoardCodeSettings();
            foreach (var p in board.Value.EnumerateObject())
            {
                string key = at + "." + p.Name;
                switch (p.Name)
                {
                    case "writeCode": if (Text(p.Value, key, 256, out string write)) codes.WriteCode = write; break;
                    case "readCode": if (Text(p.Value, key, 256, out string read)) codes.ReadCode = read; break;
                    default: Unknown(key); break;
                }
            }
            // Stored even if neither code was read, so the board then exists with default codes. A
            // repeated board name replaces the earlier entry as a whole instead of merging with
            // it.
            boards[board.Name] = codes;
        }
    }

    private void ReadAds(JsonElement e, AdsSettings ads)
    {
        if (!Section(e, "ads")) return;
        foreach (var p in e.EnumerateObject())
        {
            string key = "ads." + p.Name;
            switch (p.Name)
            {
                case "gameId": if (Text(p.Value, key, 256, out string id)) ads.GameId = id; break;
                // An empty placement leaves the default, whereas an empty gameId is stored.
                case "placement": if (Text(p.Value, key, 256, out string placement) && placement.Length > 0) ads.Placement = placement; break;
                default: Unknown(key); break;
            }
        }
    }

    private void ReadNetwork(JsonElement e, Arcade.Kits.Network.NetworkSettings net)
    {
        if (!Section(e, "network")) return;
        foreach (var p in e.EnumerateObject())
        {
            string key = "network." + p.Name;
            switch (p.Name)
            {
                // The key is not shown in the warning: players may use it to keep their game to themselves.
                case "connectionKey":
                    // Text hands back an empty string for over-long input too, after warning about
                    // it. The branch below therefore reads the raw string again, so that only a
                    // key that really is empty is reported as empty.
                    if (Text(p.Value, key, 64, out string k) && k.Length > 0) net.ConnectionKey = k;
                    else if (p.Value.ValueKind == JsonValueKind.String && k.Length == 0 && p.Value.GetString()!.Length == 0) Warn(key, "is empty", "the default key");
                    break;
                case "port": if (Int(p.Value, key, 1, 65535, net.Port, out int port)) net.Port = port; break;
                case "maxPlayers": if (Int(p.Value, key, 1, 16, net.MaxPlayers, out int max)) net.MaxPlayers = max; break;
                case "sendRate": if (Int(p.Value, key, 20, 30, net.SendRate, out int rate)) net.SendRate = rate; break;
                case "playerName":
                    if (!Text(p.Value, key, 16, out string name)) break;
                    // Text has already limited the name to 16 characters; this refuses line
                    // breaks, tabs and the like.
                    if (name.Any(char.IsControl)) Warn(key, "holds control characters", "the default name");
                    else net.PlayerName = name;
                    break;
                default: Unknown(key); break;
            }
        }
    }

    // ---- values ----

    private bool Section(JsonElement e, string key)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        // Null counts as a section left out, so the defaults stay and nothing is reported.
        if (e.ValueKind != JsonValueKind.Null) Warn(key, "is not a section ({ ... })", "the defaults");
        return false;
    }

    /// <summary>
    /// True means the text has at most maxLength UTF-16 units, possibly none. On failure the out
    /// value is empty; null fails silently, other failures warn with the key but not the text,
    /// which may be a private code.
    /// </summary>
    private bool Text(JsonElement e, string key, int maxLength, out string value)
    {
        value = "";
        if (e.ValueKind == JsonValueKind.Null) return false;
        if (e.ValueKind != JsonValueKind.String)
        {
            Warn(key, "is not text", "the default");
            return false;
        }
        value = e.GetString()!;
        if (value.Length > maxLength)
        {
            value = "";
            Warn(key, $"is longer than {maxLength} characters", "the default");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Unlike Text and Section, null is reported here, as it is by Int and Number.
    /// </summary>
    private bool Bool(JsonElement e, string key, bool fallback, out bool value)
    {
        value = fallback;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = e.GetBoolean();
            return true;
        }
        Warn(key, "is not true or false", fallback ? "true" : "false");
        return false;
    }

    private bool Int(JsonElement e, string key, int min, int max, int fallback, out int value)
    {
        value = fallback;
        // Going through Number lets 1280.0 and 1.28e3 both count as 1280, while 1280.5 is refused
        // below. The range check comes first and its limits are ints, so the later cast cannot
        // overflow.
        if (!Number(e, key, min, max, fallback, out double d)) return false;
        if (d != Math.Floor(d))
        {
            Warn(key, "is not a whole number", fallback.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        value = (int)d;
        return true;
    }

    private bool Number(JsonElement e, string key, double min, double max, double fallback, out double value)
    {
        value = fallback;
        // A fallback that was a float shows as it was written (0.8, not 0.800000011920929).
        string shown = (float)fallback == fallback ? ((float)fallback).ToString(CultureInfo.InvariantCulture) : fallback.ToString(CultureInfo.InvariantCulture);
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d))
        {
            Warn(key, "is not a number", shown);
            return false;
        }
        // A literal too large for a double can come out as infinity. Both limits are accepted
        // values.
        if (!double.IsFinite(d) || d < min || d > max)
        {
            Warn(key, $"is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", shown);
            return false;
        }
        value = d;
        return true;
    }

    private void Unknown(string key) => _warnings.Add($"settings: '{Shorten(key)}' is not a setting; ignored");

    private void Warn(string key, string problem, string fallback)
        => _warnings.Add($"settings: '{Shorten(key)}' {problem}; using {fallback}");

    // A key is the player's own text: keep a runaway one from flooding the console.
    private static string Shorten(string key)
    {
        // Keys of up to 80 characters stay whole; longer ones keep 77 and gain three dots, making
        // 80 again.
        var chars = (key.Length <= 80 ? key : key[..77] + "...").ToCharArray();
        // Replacing control characters also keeps a line break inside a key from splitting one
        // warning into two lines.
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
