using Arcade.Kits.Ads;
using Arcade.Game.Frontend;
using Arcade.Game.Platformer.Records;
using Arcade.Leaderboard;

namespace Arcade.Desktop;

/// <summary>Connects the game's services to the player's settings: the advert identifiers, and the leaderboard — the
/// configured one, or, with no address set, one the game hosts itself on this computer so a fresh install works offline.</summary>
internal static class ServiceWiring
{
    /// <summary>Hands the advert settings to the advert kit.</summary>
    public static void ApplyAds(GameSettings settings)
    {
        AdvertSettings.GameId = settings.Ads.GameId;
        AdvertSettings.Placement = string.IsNullOrWhiteSpace(settings.Ads.Placement) ? "rewardedVideo" : settings.Ads.Placement;
    }

    /// <summary>Points the leaderboard client at its service. Returns the host when the game started its own (stop it at
    /// exit), or null. Failures to start are one warning line; the game then plays without a leaderboard.</summary>
    public static LeaderboardHost? StartLeaderboard(GameSettings settings, SettingsStore store, string dataFolder, TextWriter stderr)
    {
        var lb = settings.Leaderboard;
        if (!string.IsNullOrWhiteSpace(lb.BaseAddress))
        {
            string address = lb.BaseAddress.EndsWith('/') ? lb.BaseAddress : lb.BaseAddress + "/";
            Use(address, lb.WriteCode, lb.ReadCode);
            UseBoards(lb);
            return null;
        }

        bool fresh = false;
        if (lb.WriteCode.Length < LeaderboardOptions.MinimumCodeLength || lb.ReadCode.Length < LeaderboardOptions.MinimumCodeLength || lb.WriteCode == lb.ReadCode)
        {
            // Fresh codes for this computer's own board; they live only in the settings file, which only the user may read.
            lb.WriteCode = LeaderboardCodes.Create();
            lb.ReadCode = LeaderboardCodes.Create();
            fresh = true;
        }
        fresh |= EnsureTimesBoards(lb);
        if (fresh && !store.Save(settings, out string? error)) stderr.WriteLine("warning: " + error);

        try
        {
            Directory.CreateDirectory(dataFolder);
            var options = new LeaderboardOptions
            {
                WriteCode = lb.WriteCode,
                ReadCode = lb.ReadCode,
                DatabasePath = Path.Combine(dataFolder, "leaderboard.db"),
                Provider = LeaderboardProvider.Sqlite,
            };
            foreach (string level in TimesBoards.Levels)
            {
                var codes = lb.Boards[level];
                options.Boards.Add(new BoardOptions { Name = level, WriteCode = codes.WriteCode, ReadCode = codes.ReadCode, Order = BoardOrder.LowestFirst });
            }
            var host = LeaderboardHost.StartAsync(options).GetAwaiter().GetResult();
            Use(host.BaseAddress.AbsoluteUri, lb.WriteCode, lb.ReadCode);
            UseBoards(lb);
            if (host.IsReadOnly) stderr.WriteLine($"warning: {dataFolder} cannot be written; the built-in leaderboard shows its scores but keeps no new ones");
            return host;
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"warning: the built-in leaderboard could not start ({ex.GetType().Name}: {ex.Message}); playing without one");
            Use("", "", "");
            return null;
        }
    }

    // Codes for each level's times board on the built-in leaderboard, made once like the main board's; true when any was made.
    private static bool EnsureTimesBoards(LeaderboardSettings lb)
    {
        bool made = false;
        var taken = new HashSet<string>(StringComparer.Ordinal) { lb.WriteCode, lb.ReadCode };
        foreach (string level in TimesBoards.Levels)
        {
            if (lb.Boards.TryGetValue(level, out var codes) && codes.WriteCode.Length >= LeaderboardOptions.MinimumCodeLength
                && codes.ReadCode.Length >= LeaderboardOptions.MinimumCodeLength && taken.Add(codes.WriteCode) && taken.Add(codes.ReadCode)) continue;
            codes = new BoardCodeSettings { WriteCode = LeaderboardCodes.Create(), ReadCode = LeaderboardCodes.Create() };
            taken.Add(codes.WriteCode);
            taken.Add(codes.ReadCode);
            lb.Boards[level] = codes;
            made = true;
        }
        return made;
    }

    private static void UseBoards(LeaderboardSettings lb)
    {
        LeaderboardConnection.Boards.Clear();
        foreach (var (name, codes) in lb.Boards) LeaderboardConnection.Boards[name] = new BoardCodes(codes.WriteCode, codes.ReadCode);
    }

    private static void Use(string address, string writeCode, string readCode)
    {
        LeaderboardConnection.BaseAddress = address;
        LeaderboardConnection.WriteCode = writeCode;
        LeaderboardConnection.ReadCode = readCode;
        LeaderboardConnection.Boards.Clear();
    }
}
