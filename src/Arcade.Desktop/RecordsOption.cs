using Arcade.Engine;
using Arcade.Engine.Replay;
using Arcade.Game.Platformer.Records;

namespace Arcade.Desktop;

/// <summary>Where the platformer's best times are kept for a run: <c>records.json</c> in the run's data folder. A run
/// the player did not play (the autopilot, a replay) keeps them only in a throwaway folder: given a folder the player
/// keeps (<c>--profile</c>), it neither writes that folder's records nor uploads times.</summary>
internal static class RecordsOption
{
    /// <summary>The name of the records file in the data folder.</summary>
    public const string FileName = "records.json";

    public static void Configure(World world, ProgramOptions options, UserProfile profile, GameSettings settings, Recording? replay)
    {
        var book = world.GetOrAddSystem<RecordBook>();
        bool playersOwn = !options.Autopilot && replay is null;
        bool counts = playersOwn || profile.IsThrowaway;
        book.FilePath = counts ? Path.Combine(profile.DataFolder, FileName) : null;
        book.UploadTimes = counts;
        book.ShowGhost = settings.Ghost;
        book.PlayerName = PlayerName(settings);
    }

    /// <summary>Copies the ghost setting changed on the settings screen back into <paramref name="settings"/>.</summary>
    public static void Keep(World world, GameSettings settings) => settings.Ghost = world.GetOrAddSystem<RecordBook>().ShowGhost;

    // The name the player gave for LAN games, else the account's name: a desktop game's usual stand-in.
    private static string PlayerName(GameSettings settings)
    {
        string name = settings.Network.PlayerName;
        if (string.IsNullOrWhiteSpace(name)) name = Environment.UserName;
        return TimesUpload.CleanName(name);
    }
}
