/*
 * Checks how the service treats its storage: a locked database, a folder it cannot write to, the
 * bounds of the timeout setting, and where a standalone process puts its file. The first two tests
 * run the service through TestService and disturb the database from outside, by a second
 * connection or by file modes. The last one launches the built program as a child process and
 * learns its address from the console output.
 */
using System.Diagnostics;
using System.Net;

namespace Arcade.Leaderboard.Tests;

public sealed class StorageTests
{
    [Fact]
    public async Task An_upload_held_by_a_write_lock_gives_up_with_503_after_the_storage_timeout()
    {
        await using TestService service = await TestService.StartAsync(o => o.StorageTimeoutSeconds = 1);
        await service.AddAsync("kept", 1);

        // The lock lives on a connection of its own and goes when this block ends, so the upload
        // after it can succeed.
        await using (await service.HoldWriteLockAsync())
        {
            // Well past the one-second limit but far below the drivers' own 30 s, so a wait that ignores the
            // setting fails here instead of ending in 503 late.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            using HttpResponseMessage held = await service.Client.GetAsync($"{TestService.WriteCode}/add/held/5", patience.Token);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, held.StatusCode);
            // Reading goes on while a writer holds the lock.
            if (service.Options.ResolveProvider() == LeaderboardProvider.Sqlite) Assert.Single(await service.ListAsync());
        }

        await service.AddAsync("after", 2);
        // Highest first puts after (2) above kept (1), and the missing "held" shows that the
        // upload answered with 503 left no entry.
        Assert.Equal(["after", "kept"], (await service.ListAsync()).Select(f => f[0]));
    }

    [Fact]
    public async Task A_database_in_a_folder_that_cannot_be_written_is_still_read_and_uploads_are_refused()
    {
        await using TestService service = await TestService.StartAsync();
        // Only a SQLite file on a system with Unix file modes can be set up this way, so the test
        // ends here otherwise.
        if (service.Options.ResolveProvider() != LeaderboardProvider.Sqlite || OperatingSystem.IsWindows()) return;
        await service.AddAsync("kept", 7);
        string folder = Path.GetDirectoryName(service.Options.DatabasePath)!;
        try
        {
            // The modes change while the service is stopped because permissions are checked when a
            // file is opened, not on handles already open.
            await service.RestartAsync(() => MakeUnwritable(service.Options.DatabasePath));

            Assert.True(service.Host.IsReadOnly);
            Assert.Equal(["kept"], (await service.ListAsync()).Select(f => f[0]));
            using HttpResponseMessage refused = await service.Client.GetAsync($"{TestService.WriteCode}/add/new/9");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        }
        finally
        {
            // Write permission has to return before the service is disposed, since its clean-up
            // deletes this folder.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        }
    }

    private static void MakeUnwritable(string database)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(database, UnixFileMode.UserRead);
        // The execute bit stays so that files inside can still be opened; without the write bit
        // none can be created, and that includes SQLite's journal files.
        File.SetUnixFileMode(Path.GetDirectoryName(database)!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Permissions do not hold the superuser back: a folder in the way of the journal files does.
        if (Environment.UserName == "root")
        {
            Directory.CreateDirectory(database + "-wal");
            Directory.CreateDirectory(database + "-shm");
        }
    }

    [Fact]
    public void The_storage_timeout_is_a_short_bounded_setting()
    {
        Assert.Equal(5, new LeaderboardOptions().StorageTimeoutSeconds);
        foreach (int bad in new[] { 0, -1, 301 })
        {
            var options = new LeaderboardOptions { WriteCode = TestService.WriteCode, ReadCode = TestService.ReadCode, DatabasePath = "x.db", StorageTimeoutSeconds = bad };
            Assert.Contains(options.Validate(), p => p.Contains("StorageTimeoutSeconds", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task The_standalone_service_keeps_its_file_in_the_user_data_folder_and_says_where()
    {
        // Working and data folders are kept apart under one unique root, so a file written to the
        // wrong one is noticed.
        string root = Path.Combine(Path.GetTempPath(), "lb-standalone-" + Guid.NewGuid().ToString("N"));
        string work = Path.Combine(root, "work"), data = Path.Combine(root, "data");
        Directory.CreateDirectory(work);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(LeaderboardOptions).Assembly.Location);
        start.ArgumentList.Add("--urls");
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // output.
        start.ArgumentList.Add("http://127.0.0.1:0");
        // The child inherits the test run's environment, and any of these left in it could change
        // the storage, address or settings under test.
        foreach (string key in new[] { "Leaderboard__ConnectionString", "Leaderboard__DatabasePath", "ASPNETCORE_URLS", "ASPNETCORE_ENVIRONMENT" }) start.Environment.Remove(key);
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["Leaderboard__WriteCode"] = TestService.WriteCode;
        start.Environment["Leaderboard__ReadCode"] = TestService.ReadCode;
        start.Environment["Logging__Console__FormatterName"] = "simple";

        using Process service = Process.Start(start)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Continuations run elsewhere, so the rest of the test does not run on the thread that
        // delivers the output.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        service.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            output.Enqueue(e.Data);
            int at = e.Data.IndexOf("Now listening on: ", StringComparison.Ordinal);
            // For a line with six leading spaces, at is 6 and the address starts at 6 + 18 = 24.
            if (at >= 0) listening.TrySetResult(e.Data[(at + "Now listening on: ".Length)..].Trim());
        };
        service.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        // Reading starts once the handlers are attached, so no line is lost, and both streams are
        // drained because a full pipe would stall the child.
        service.BeginOutputReadLine();
        service.BeginErrorReadLine();
        try
        {
            string address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using HttpResponseMessage added = await client.GetAsync($"{address}/lb/{TestService.WriteCode}/add/solo/9");
            Assert.Equal(HttpStatusCode.OK, added.StatusCode);

            string file = Path.Combine(data, "arcade-leaderboard", "leaderboard.db");
            Assert.True(File.Exists(file), string.Join("\n", output));
            Assert.Empty(Directory.GetFiles(work));
            Assert.Contains(output, line => line.Contains("SQLite file " + file, StringComparison.Ordinal));
        }
        finally
        {
            // The process must be gone before the delete, as it may still hold its database file
            // open.
            service.Kill(entireProcessTree: true);
            await service.WaitForExitAsync();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
