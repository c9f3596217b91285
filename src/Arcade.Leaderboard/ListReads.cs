namespace Arcade.Leaderboard;

/// <summary>Lets list requests that arrive together share one database read. A request never joins a read
/// that is already running (it could have begun before an upload the requester saw finish); it waits for the
/// next read, which starts after it arrived. So every answer is as fresh as reading alone, and nothing is
/// kept between reads: instances behind a load balancer still agree.</summary>
internal sealed class ListReads
{
    private readonly Func<PipeText, CancellationToken, Task> _read;
    private readonly Lock _gate = new();
    private TaskCompletionSource<byte[]>? _next;
    private bool _reading;

    public ListReads(Func<PipeText, CancellationToken, Task> read) => _read = read;

    /// <summary>The list answer from a read that began after this call.</summary>
    public Task<byte[]> ReadAsync()
    {
        bool start;
        Task<byte[]> answer;
        lock (_gate)
        {
            // Continuations run on the pool, so the reader never writes other requests' responses itself.
            _next ??= new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            answer = _next.Task;
            start = !_reading;
            _reading = true;
        }
        if (start) _ = ReadBatchAsync();
        return answer;
    }

    // One read for everyone waiting now; whoever arrives meanwhile gets the following read.
    private async Task ReadBatchAsync()
    {
        while (true)
        {
            TaskCompletionSource<byte[]> batch;
            lock (_gate)
            {
                if (_next is null)
                {
                    _reading = false;
                    return;
                }
                batch = _next;
                _next = null;
            }
            try
            {
                using var text = new PipeText();
                // Not cancelled by one requester going away: the others still wait for it.
                await _read(text, CancellationToken.None);
                batch.SetResult(text.Written.ToArray());
            }
            catch (Exception e)
            {
                batch.SetException(e);
            }
            // The next batch continues on the pool instead of holding up the first requester's own answer.
            await Task.Yield();
        }
    }
}
