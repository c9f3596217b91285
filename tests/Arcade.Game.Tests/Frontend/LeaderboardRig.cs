using System.Diagnostics;
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Engine.Web;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Match;
using Arcade.Leaderboard;

namespace Arcade.Game.Tests.Frontend;

/// <summary>The real leaderboard service on loopback with a fresh database, and a headless world holding the client
/// and its view (ten rows) next to a match controller whose threshold fields the client writes.</summary>
public sealed class LeaderboardRig : IAsyncDisposable
{
    public const int Rows = 10;

    private readonly string _folder;
    private readonly HttpClient _http;
    private readonly TimeSpan _requestTimeout;

    private LeaderboardRig(string folder, LeaderboardHost host, string writeCode, string readCode)
    {
        _folder = folder;
        Host = host;
        WriteCode = writeCode;
        ReadCode = readCode;
        _http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
        LeaderboardConnection.BaseAddress = host.BaseAddress.ToString();
        LeaderboardConnection.WriteCode = writeCode;
        LeaderboardConnection.ReadCode = readCode;
        _requestTimeout = WebRequest.RequestTimeout;
        WebRequest.RequestTimeout = TimeSpan.FromSeconds(60);

        World = new World(new WorldOptions { Seed = 11 });
        Controller = new IdleController().Controller;
        Controller.test = "none";
        Controller.test2 = -1;

        var board = SceneObject.Create("Leaderboard");
        View = board.AddComponent<DisplayHighscores>();
        View.highscoreFields = Labels(board, "row");
        View.highscoreFields2 = Labels(board, "score");
        foreach (var l in View.highscoreFields2) l.text = "old";
        Client = board.AddComponent<Highscores>();
        Client.control = Controller;
    }

    public LeaderboardHost Host { get; }
    public string WriteCode { get; }
    public string ReadCode { get; }
    public World World { get; }
    public Done_GameController Controller { get; }
    public DisplayHighscores View { get; }
    public Highscores Client { get; }

    public IEnumerable<string> Log => World.LogBook.Memory.Texts;

    public static async Task<LeaderboardRig> StartAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "arcade-lb-" + Guid.NewGuid().ToString("N"));
        string write = LeaderboardCodes.Create(), read = LeaderboardCodes.Create();
        var host = await LeaderboardHost.StartAsync(new LeaderboardOptions
        {
            WriteCode = write,
            ReadCode = read,
            DatabasePath = Path.Combine(folder, "scores.db"),
            UploadsPerMinute = 0,
        });
        return new LeaderboardRig(folder, host, write, read);
    }

    private static Label[] Labels(SceneObject parent, string name)
        => Enumerable.Range(0, Rows).Select(i => SceneObject.Create(name + i, parent.Transform).AddComponent<Label>()).ToArray();

    /// <summary>Puts an entry on the board directly, past the client.</summary>
    public async Task PutAsync(string name, int score)
    {
        using var answer = await _http.GetAsync(Host.BaseAddress + WriteCode + "/add/" + WebRequest.Escape(name) + "/" + score);
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>Steps the world, sleeping a little between frames, until <paramref name="done"/> holds (at most 90 s:
    /// past the requests' own time-out, which the rig raises to a minute, as a loopback connection on a busy machine
    /// may take many seconds to be accepted).</summary>
    public void StepUntil(Func<bool> done, float frame = 0.02f)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "the request did not complete within 90 s; the log ends in:\n"
                + string.Join("\n", Log.TakeLast(5)));
            World.Step(frame);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs <paramref name="start"/> (what asks for the download) and steps until a download has replaced the
    /// client's list. The list is marked before the start: on a busy machine the answer may be in before the routine
    /// first looks, and the download then ends inside the start itself.</summary>
    public void AwaitDownload(Action? start = null)
    {
        // A fresh empty list as a marker: an empty answer may be read into a shared empty array.
        var before = new Highscore[0];
        Client.highscoresList = before;
        start?.Invoke();
        StepUntil(() => !ReferenceEquals(before, Client.highscoresList));
    }

    public string[] Entries => Client.highscoresList.Select(h => h.username + ":" + h.score).ToArray();

    public void AssertNoCodesLogged()
    {
        Assert.DoesNotContain(Log, t => t.Contains(WriteCode) || t.Contains(ReadCode));
    }

    public async ValueTask DisposeAsync()
    {
        World.Dispose();
        _http.Dispose();
        await Host.DisposeAsync();
        LeaderboardConnection.BaseAddress = LeaderboardConnection.WriteCode = LeaderboardConnection.ReadCode = "";
        WebRequest.RequestTimeout = _requestTimeout;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
