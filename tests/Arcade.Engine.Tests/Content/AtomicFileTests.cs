using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Content;

/// <summary>Files written for the player by more than one writer at once (two copies of the game sharing a folder).</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "arcade-atomic-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Writers_of_the_same_file_at_once_all_succeed_and_leave_one_whole_copy_and_no_temporary_file()
    {
        string path = Path.Combine(_folder, "save.json");
        string[] contents = [.. Enumerable.Range(0, 8).Select(i => new string((char)('a' + i), 200_000))];

        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => AtomicFile.WriteAllText(path, contents[i % contents.Length]));

        Assert.Contains(File.ReadAllText(path), contents);
        Assert.Equal(["save.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
