/*
 * Turns a raw request target into an upload or a list answer for the leaderboard. HandleAsync
 * parses the target and compares its code with the configured one, then hands over to UploadAsync
 * or ListAsync. An upload passes the method check, the rate limiter and the name and score rules
 * before it reaches the store; a list request goes through the shared reads of ListReads. Refusals
 * and storage failures end in Answer as short plain text with a status code.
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

    public LeaderboardEndpoint(LeaderboardOptions options, ScoreStore store, UploadLimiter limiter, ILogger<LeaderboardEndpoint> log)
    {
        _store = store;
        // Requests share a database read only when they go through this same instance, because the
        // waiting batch lives inside it.
        _listReads = new ListReads(store.ReadTopAsync);
        _limiter = limiter;
        _log = log;
        _clock = options.Clock;
        _refusals = new RefusalLog(log, options.Clock);
        _basePath = options.BasePath;
        _writeCode = options.WriteCode;
        _readCode = options.ReadCode;
    }

    public Task HandleAsync(HttpContext context)
    {
        // A missing target becomes an empty string, which cannot start with the base path, so it
        // parses to None and gets 404.
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        RequestTarget target = RequestTarget.Parse(raw, _basePath);
        switch (target.Kind)
        {
            case RequestKind.Add:
                // The code is checked before the method, so a POST with a wrong code gets 404 and
                // only a caller with the right code can see 405. The read code does not open
                // uploads, nor the write code the list.
                if (!CodeMatches(target.Code.Span, _writeCode)) return RefuseCode(context);
                return UploadAsync(context, target);
            case RequestKind.Pipe:
                if (!CodeMatches(target.Code.Span, _readCode)) return RefuseCode(context);
                return ListAsync(context);
            default:
                return Answer(context, StatusCodes.Status404NotFound, "not found");
        }
    }

    private async Task UploadAsync(HttpContext context, RequestTarget target)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET";
            await Answer(context, StatusCodes.Status405MethodNotAllowed, "use GET");
            return;
        }
        // Runs before the name and score are read, so an upload with a bad name has already been
        // through the limiter.
        if (!_limiter.TryTake(context.Connection.RemoteIpAddress, out TimeSpan retryAfter))
        {
            _refusals.OverLimit(context.Connection.RemoteIpAddress);
            // The header takes whole seconds, so the wait is rounded up and kept at 1 or more:
            // 12.3 s gives 13, and 0 s gives 1.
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
            // The time is the server's, in Unix seconds. If the client disconnects, the resulting
            // cancellation is not matched by the filter below, so it leaves this method without a
            // 503.
            await _store.AddAsync(name, score, _clock.GetUtcNow().ToUnixTimeSeconds(), context.RequestAborted);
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

    private async Task ListAsync(HttpContext context)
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
            // Takes no abort token, since other requests may wait on the same read. They all
            // receive the same array, so it must not be changed here; a failed read likewise
            // reaches each of them, and each answers 503.
            list = await _listReads.ReadAsync();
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
        await context.Response.Body.WriteAsync(list, context.RequestAborted);
    }

    /// <summary>
    /// Unlike the default branch of HandleAsync, this also records the refusal. Status and text
    /// must stay equal to that branch.
    /// </summary>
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
        // Counts encoded bytes, not characters, and is set before the write because the headers go
        // out with the first body bytes.
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    // Compares in constant time for codes of the same length, so timing does not reveal a code bit by bit.
    private static bool CodeMatches(ReadOnlySpan<char> given, string code) =>
        CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(given), MemoryMarshal.AsBytes(code.AsSpan()));
}
