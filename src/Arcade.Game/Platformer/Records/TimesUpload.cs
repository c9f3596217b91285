using System.Collections;
using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.Web;
using Arcade.Game.Frontend;

namespace Arcade.Game.Platformer.Records;

/// <summary>Sends a new best level time to the level's times board, in hundredths of a second, with the player's name.
/// The request outlives the level (the next scene loads while it is on its way); a failure is only logged, the time
/// stays in the records file either way.</summary>
public sealed class TimesUpload : Component
{
    /// <summary>The longest name the service takes.</summary>
    public const int MaxNameLength = 16;

    /// <summary>Starts the upload and returns at once; nothing is sent when the level has no board.</summary>
    public static void Send(string level, string name, int hundredths)
    {
        if (!LeaderboardConnection.TryGetBoard(level, out var codes))
        {
            Log.Info($"No times board for {level}; the time is kept on this computer only");
            return;
        }
        var carrier = SceneObject.Create("Times Upload");
        SceneObject.KeepAcrossScenes(carrier);
        carrier.AddComponent<TimesUpload>().StartRoutine(Upload(carrier, level, CleanName(name), hundredths, codes));
    }

    /// <summary>The name as the board takes it: no '|' or control characters, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var kept = new System.Text.StringBuilder();
        int count = 0;
        foreach (var rune in (name ?? "").Trim().EnumerateRunes())
        {
            if (rune.Value == '|' || System.Text.Rune.IsControl(rune)) continue;
            if (++count > MaxNameLength) break;
            kept.Append(rune.ToString());
        }
        return kept.ToString();
    }

    private static IEnumerator Upload(SceneObject carrier, string level, string name, int hundredths, BoardCodes codes)
    {
        var request = WebRequest.Get(LeaderboardConnection.BaseAddress + codes.WriteCode + "/add/" + WebRequest.Escape(name) + "/"
                                     + hundredths.ToString(CultureInfo.InvariantCulture));
        yield return request;
        if (string.IsNullOrEmpty(request.Error)) Log.Info($"Uploaded the best time of {level}");
        else Log.Info($"Error uploading the time of {level}: {request.Error}");
        SceneObject.Destroy(carrier);
    }
}
