/*
 * Checks the record book by writing through one instance and reading through another. Configure
 * points the world's book at a file in a temporary folder, FinishLevel and FinishGame store
 * results, and Open makes a fresh book on the same path, so a value it returns must have come from
 * disk. Other tests plant a damaged file before the book is configured and look at what survives
 * and what the world's log says. Walk supplies ghost tracks whose samples can be worked out from
 * their index.
 */
using Arcade.Engine;
using Arcade.Game.Platformer.Records;

namespace Arcade.Game.Tests.Platformer.Records;

/// <summary>The records file: a level's best and its run, the game's best, kept between runs; an unreadable file is
/// kept aside.</summary>
public sealed class RecordBookTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder. The path is only composed here: tests that
    /// plant a file create the folder themselves, and otherwise the book has to create it when it
    /// saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "arcade-records-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new(new WorldOptions { Seed = 3 });

    private string FilePath => Path.Combine(_folder, "records.json");

    public void Dispose()
    {
        _world.Dispose();
        // The in-memory test never creates the folder, and the DirectoryNotFoundException that
        // Delete then throws is an IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // A second book on the same file, as the next run of the game reads it.
    private RecordBook Open() => new() { FilePath = FilePath };

    private RecordBook Configure(RecordBook book)
    {
        book.FilePath = FilePath;
        return book;
    }

    /// <summary>
    /// Each sample follows from its index: x grows by 0.2, the hero faces left for the last 9 of
    /// every 50 steps, and the frame changes every 5 steps through 8 frames. Sample 47 faces left
    /// (47 &gt; 40) and shows frame 47 / 5 % 8 = 1.
    /// </summary>
    private static GhostTrack Walk(int steps, float from = 0f)
    {
        var track = new GhostTrack();
        int run = track.IndexOfState("Run");
        for (int i = 0; i < steps; i++) track.Add(from + i * 0.2f, 1f + MathF.Sin(i * 0.1f), i % 50 > 40, run, i / 5 % 8);
        return track;
    }

    [Theory]
    [InlineData(null, 30.0, true, 30.0)]   // the first finish is the best
    [InlineData(30.0, 25.5, true, 25.5)]   // better replaces
    [InlineData(30.0, 31.0, false, 30.0)]  // worse does not
    [InlineData(30.0, 30.0, false, 30.0)]  // equal does not
    [InlineData(30.0, double.NaN, false, 30.0)]
    [InlineData(30.0, -1.0, false, 30.0)]
    public void A_finished_level_becomes_the_best_only_when_it_beats_it(double? best, double time, bool newBest, double kept)
    {
        var book = Configure(_world.GetOrAddSystem<RecordBook>());
        // A null best leaves the level without any earlier finish.
        if (best is double b) book.FinishLevel("Level1", b, Walk(10));

        // The new run has 20 samples against 10 in the old one, so the count read back below tells
        // which ghost was kept along with the time.
        var (previous, beat) = book.FinishLevel("Level1", time, Walk(20, 5f));

        Assert.Equal(best, previous);
        Assert.Equal(newBest, beat);
        Assert.Equal(kept, Open().BestOf("Level1"));
        Assert.Equal(newBest || best is null ? 20 : 10, Open().GhostOf("Level1")!.Count);
    }

    [Fact]
    public void The_records_and_the_best_run_come_back_from_the_file_step_for_step()
    {
        var book = Configure(_world.GetOrAddSystem<RecordBook>());
        var run = Walk(3000); // a minute of steps
        book.FinishLevel("Level2", 60.0, run);
        book.FinishGame(200.5);
        // 201 s is slower than 200.5 s, so the game's best has to stay as it was.
        Assert.False(book.FinishGame(201).NewBest);

        var again = Open();
        Assert.Equal(60.0, again.BestOf("Level2"));
        Assert.Null(again.BestOf("Level1"));
        Assert.Equal(200.5, again.BestGame);
        var ghost = again.GhostOf("Level2")!;
        Assert.Equal(run.Count, ghost.Count);
        // Takes both ends and two samples between. They differ in facing and frame: 777 faces
        // right with frame 3, 2999 faces left with frame 7. Positions are compared exactly, so
        // saving may not shift them.
        foreach (int step in new[] { 0, 1, 777, 2999 })
        {
            Assert.Equal(run.PositionAt(step), ghost.PositionAt(step));
            Assert.Equal(run.FacingLeftAt(step), ghost.FacingLeftAt(step));
            Assert.Equal(run.FrameAt(step), ghost.FrameAt(step));
            Assert.Equal("Run", ghost.States[ghost.StateAt(step)]);
        }
        // Small enough to keep with the record: a few KB for a minute.
        long bytes = new FileInfo(FilePath).Length;
        // 8192 bytes over 3000 steps leaves about 2.7 bytes a step, which rules out writing the
        // samples as plain text.
        Assert.True(bytes < 8 * 1024, $"the records file holds {bytes} bytes for one minute's run");
    }

    /// <summary>
    /// Three ways to be unreadable: broken JSON, a format number the book does not accept, and
    /// valid JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "format": 99, "levels": {} }""")]
    [InlineData("[]")]
    public void An_unreadable_records_file_is_kept_aside_with_a_warning_and_the_book_starts_empty(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, text);
        var book = Configure(_world.GetOrAddSystem<RecordBook>());

        Assert.Null(book.BestOf("Level1"));
        Assert.Equal(text, File.ReadAllText(FilePath + ".bad"));
        Assert.Contains(_world.LogBook.Memory.Texts, t => t.Contains("records file") && t.Contains(".bad"));
        // After the damaged file is set aside, the original path must be usable again for new
        // records.
        book.FinishLevel("Level1", 12, null);
        Assert.Equal(12, Open().BestOf("Level1"));
    }

    [Fact]
    public void A_broken_ghost_or_an_edited_time_costs_only_that_level()
    {
        Directory.CreateDirectory(_folder);
        // Three kinds of entry in one valid file: a good time with a ghost that cannot be read
        // keeps the time, a negative time loses the record, and a missing ghost is simply null.
        File.WriteAllText(FilePath, """
            { "format": 1, "levels": {
                "Level1": { "seconds": 20.5, "ghost": "bm90IGEgZ2hvc3Q=" },
                "Level2": { "seconds": -4, "ghost": "" },
                "Level3": { "seconds": 33 } } }
            """);
        var book = Configure(_world.GetOrAddSystem<RecordBook>());

        Assert.Equal(20.5, book.BestOf("Level1"));
        Assert.Null(book.GhostOf("Level1"));
        Assert.Contains(_world.LogBook.Memory.Texts, t => t.Contains("ghost of Level1"));
        Assert.Null(book.BestOf("Level2"));
        Assert.Equal(33, book.BestOf("Level3"));
        Assert.Null(book.GhostOf("Level3"));
    }

    [Fact]
    public void Without_a_file_the_bests_last_only_in_memory()
    {
        // Configure is not called, so the book has no path to save to.
        var book = _world.GetOrAddSystem<RecordBook>();
        Assert.True(book.FinishLevel("Level1", 10, Walk(5)).NewBest);
        Assert.Equal(10, book.BestOf("Level1"));
        Assert.False(Directory.Exists(_folder));
    }

    /// <summary>
    /// 59.996 must be rounded before it is split into minutes, or it would read 0:60.00. 3723.45 is
    /// 3600 + 2 × 60 + 3.45, and the hours part appears only when there is an hour to show.
    /// Negative and NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(21.78, "0:21.78")]
    [InlineData(59.996, "1:00.00")]
    [InlineData(3723.45, "1:02:03.45")]
    [InlineData(-2, "0:00.00")]
    [InlineData(double.NaN, "0:00.00")]
    public void Times_read_in_hundredths(double seconds, string shown) => Assert.Equal(shown, TimeText.Format(seconds));
}
