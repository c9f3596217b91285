/*
 * Turns each HTTP request into either a stored score or a plain-text score list, and answers
 * everything else with 404. HandleAsync parses the raw target, and TryFindBoard then maps the
 * secret code in it to a board and a direction. Uploads go on to UploadAsync, which limits, checks
 * and stores them; list requests go to ListAsync, which takes its bytes from that board's
 * ListReads. The fields are set once in the constructor and shared by concurrent requests, so
 * anything specific to one request travels in parameters.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Arcade.Leaderboard;

/// <summary>Answers the two request shapes. Codes never reach a log line: refusals say only that a code was wrong.</summary>
internal sealed class LeaderboardEndpoint
{
    private static readonly ReadOnlyMemory<byte> OkBody = "OK"u8.ToArray();
    private const string TextType = "text/plain; charset=utf-8";

    private readonly ScoreStore _store;
    private readonly ListReads _listReads;
    private readonly UploadLimiter _limiter;
    private readonly RefusalLog _refusals;
    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly string _basePath;
    private readonly string _writeCode;
    private readonly string _readCode;
    /// <summary>
    /// Runs parallel to _boardReads: index i in both arrays is the same further board, and
    /// TryFindBoard returns that index.
    /// </summary>
    private readonly BoardOptions[] _boards;
    private readonly ListReads[] _boardReads;

    public LeaderboardEndpoint(LeaderboardOptions options, ScoreStore store, UploadLimiter limiter, ILogger<LeaderboardEndpoint> log)
    {
        _store = store;
        _listReads = new ListReads(store.ReadTopAsync);
        _limiter = limiter;
        _log = log;
        _clock = options.Clock;
        _refusals = new RefusalLog(log, options.Clock);
        _basePath = options.BasePath;
        _writeCode = options.WriteCode;
        _readCode = options.ReadCode;
        _boards = options.Boards.ToArray();
        // Each board gets its own ListReads because requests waiting together receive the same
        // bytes; one shared instance would hand a board's list to readers of another.
        _boardReads = Array.ConvertAll(_boards, b => new ListReads((list, ct) => store.ReadTopAsync(b, list, ct)));
    }

    public Task HandleAsync(HttpContext context)
    {
        // The raw target still holds its percent escapes; EntryRules decodes the name and score
        // segments later, once each. Without the feature the target is parsed as an empty string.
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        RequestTarget target = RequestTarget.Parse(raw, _basePath);
        switch (target.Kind)
        {
            case RequestKind.Add:
            {
                if (!TryFindBoard(target.Code.Span, write: true, out int board)) return RefuseCode(context);
                // A null board stands for the main board, which has no BoardOptions of its own.
                return UploadAsync(context, target, board < 0 ? null : _boards[board]);
            }
            case RequestKind.Pipe:
            {
                if (!TryFindBoard(target.Code.Span, write: false, out int board)) return RefuseCode(context);
                return ListAsync(context, board < 0 ? _listReads : _boardReads[board]);
            }
            default:
                return Answer(context, StatusCodes.Status404NotFound, "not found");
        }
    }

    // Which board a code opens in the given direction: -1 for the main board, else the index of a further board. Every
    // code is compared, whichever matches, so the time taken does not tell which board (or how many) there are.
    private bool TryFindBoard(ReadOnlySpan<char> code, bool write, out int board)
    {
        // Means "no match yet"; -1 cannot serve for that because it already denotes the main
        // board.
        board = int.MinValue;
        if (CodeMatches(code, write ? _writeCode : _readCode)) board = -1;
        for (int i = 0; i < _boards.Length; i++)
        {
            // CodeMatches must stay left of &&, since short-circuiting would otherwise skip the
            // comparison once a board is found. The right side keeps the first match.
            if (CodeMatches(code, write ? _boards[i].WriteCode : _boards[i].ReadCode) && board == int.MinValue) board = i;
        }
        return board != int.MinValue;
    }

    /// <summary>
    /// The order of checks matters: a wrong method is refused before the limiter is asked, while a
    /// bad name or score is found only afterwards, so malformed uploads count against the address
    /// too.
    /// </summary>
    private async Task UploadAsync(HttpContext context, RequestTarget target, BoardOptions? board)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET";
            await Answer(context, StatusCodes.Status405MethodNotAllowed, "use GET");
            return;
        }
        if (!_limiter.TryTake(context.Connection.RemoteIpAddress, out TimeSpan retryAfter))
        {
            _refusals.OverLimit(context.Connection.RemoteIpAddress);
            // Whole seconds, rounded up so that a client does not return too early: 12.3 s gives
            // 13, and 0 s still gives 1.
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Answer(context, StatusCodes.Status429TooManyRequests, "too many uploads, try again later");
            return;
        }
        if (!EntryRules.TryReadName(target.Name.Span, out string name))
        {
            await Answer(context, StatusCodes.Status400BadRequest,
                $"bad name: at most {EntryRules.MaxNameLength} characters, UTF-8, no '|', line breaks or control characters");
            return;
        }
        if (!EntryRules.TryReadScore(target.Score.Span, out int score))
        {
            await Answer(context, StatusCodes.Status400BadRequest, "bad score: a whole number from 0 to 2147483647");
            return;
        }

        try
        {
            // An abort by the client surfaces as OperationCanceledException, which the filter
            // below does not match, so it is neither logged here as a storage error nor answered
            // with 503.
            await _store.AddAsync(board, name, score, _clock.GetUtcNow().ToUnixTimeSeconds(), context.RequestAborted);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            _log.LogError(e, "Could not store an upload");
            await Answer(context, StatusCodes.Status503ServiceUnavailable, "storage unavailable");
            return;
        }
        _log.LogDebug("Stored score {Score} for {Name}", score, name);

        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = TextType;
        context.Response.ContentLength = OkBody.Length;
        await context.Response.Body.WriteAsync(OkBody, context.RequestAborted);
    }

    private async Task ListAsync(HttpContext context, ListReads reads)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET";
            await Answer(context, StatusCodes.Status405MethodNotAllowed, "use GET");
            return;
        }
        byte[] list;
        try
        {
            // Takes no cancellation token because other requests may be waiting for the same read.
            // If that read fails, each of them gets the exception and answers 503 itself.
            list = await reads.ReadAsync();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            _log.LogError(e, "Could not read the list");
            await Answer(context, StatusCodes.Status503ServiceUnavailable, "storage unavailable");
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = TextType;
        context.Response.ContentLength = list.Length;
        // Requests served by one read share this array, so it must not be modified.
        await context.Response.Body.WriteAsync(list, context.RequestAborted);
    }

    private Task RefuseCode(HttpContext context)
    {
        // The same answer as an unknown path, so a wrong code tells nothing about the right one.
        _refusals.WrongCode(context.Connection.RemoteIpAddress);
        return Answer(context, StatusCodes.Status404NotFound, "not found");
    }

    private static Task Answer(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = TextType;
        byte[] body = Encoding.UTF8.GetBytes(text);
        // Counts encoded bytes, not characters; the two differ as soon as a text holds a non-ASCII
        // character.
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    // Compares in constant time for codes of the same length, so timing does not reveal a code bit by bit.
    private static bool CodeMatches(ReadOnlySpan<char> given, string code) =>
        CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(given), MemoryMarshal.AsBytes(code.AsSpan()));
}
