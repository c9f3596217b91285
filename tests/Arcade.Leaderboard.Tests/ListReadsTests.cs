/*
 * Checks how ListReads shares one database read between several requests without handing out stale
 * data. HeldReads takes the place of the database: it numbers each read as it starts, holds it at
 * a gate and answers with that number, so the text of an answer tells which read served it. A test
 * starts requests, waits until a read has begun, and opens the gates with Finish.
 */
using System.Text;

namespace Arcade.Leaderboard.Tests;

public sealed class ListReadsTests
{
    /// <summary>A database read the test holds open until it lets it finish; each read answers its own number.</summary>
    private sealed class HeldReads
    {
        /// <summary>
        /// The gate of read n sits at index n - 1. The list grows on demand, because either the
        /// read or the test may ask for a gate first.
        /// </summary>
        private readonly List<TaskCompletionSource> _gates = new();
        private int _started;

        public int Started => Volatile.Read(ref _started);

        public async Task ReadAsync(PipeText text, CancellationToken ct)
        {
            int number = Interlocked.Increment(ref _started);
            TaskCompletionSource gate = Gate(number);
            await gate.Task;
            if (number == 2 && FailSecond) throw new InvalidOperationException("database gone");
            text.AppendLine("read" + number, number, 0);
        }

        public bool FailSecond { get; init; }

        /// <summary>
        /// May be called before the read starts: the gate then stays open and the read passes
        /// straight through. A second call has no effect.
        /// </summary>
        public void Finish(int number) => Gate(number).TrySetResult();

        private TaskCompletionSource Gate(int number)
        {
            // The test and a running read can get here on different threads, and both must receive
            // the same gate for a number. Its continuations run asynchronously, so Finish does not
            // run the read's remaining code inside its own call.
            lock (_gates)
            {
                while (_gates.Count < number) _gates.Add(new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
                return _gates[number - 1];
            }
        }
    }

    private static async Task<string> Text(Task<byte[]> answer) => Encoding.UTF8.GetString(await answer);

    [Fact]
    public async Task A_request_never_joins_a_read_already_running()
    {
        var reads = new HeldReads();
        var shared = new ListReads(reads.ReadAsync);

        Task<byte[]> first = shared.ReadAsync();
        await WaitUntil(() => reads.Started == 1);
        // These arrive while read 1 runs: an upload finished just before them may be missing from it.
        Task<byte[]> second = shared.ReadAsync();
        Task<byte[]> third = shared.ReadAsync();

        reads.Finish(1);
        Assert.Equal("read1|1|0\n", await Text(first));
        await WaitUntil(() => reads.Started == 2);
        // Read 2 is held at its gate, so an answer now could only have come from read 1, which
        // began before this request.
        Assert.False(second.IsCompleted);

        reads.Finish(2);
        Assert.Equal("read2|2|0\n", await Text(second));
        Assert.Equal("read2|2|0\n", await Text(third));
        // Two reads served three requests: the two that waited shared the second one.
        Assert.Equal(2, reads.Started);
    }

    [Fact]
    public async Task A_failed_read_fails_its_requests_only()
    {
        var reads = new HeldReads { FailSecond = true };
        var shared = new ListReads(reads.ReadAsync);

        Task<byte[]> first = shared.ReadAsync();
        await WaitUntil(() => reads.Started == 1);
        Task<byte[]> second = shared.ReadAsync();
        // Both gates open at once; read 2 need not have started yet, since its gate remembers
        // being opened.
        reads.Finish(1);
        reads.Finish(2);

        Assert.Equal("read1|1|0\n", await Text(first));
        await Assert.ThrowsAsync<InvalidOperationException>(() => second);

        // The failure must not be kept: the next request starts read 3 and gets its answer.
        Task<byte[]> third = shared.ReadAsync();
        reads.Finish(3);
        Assert.Equal("read3|3|0\n", await Text(third));
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // Polls for about 5 s at least (500 times 10 ms) before giving up, and the assertion then
        // turns a condition never met into a failure.
        for (int i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }
}
