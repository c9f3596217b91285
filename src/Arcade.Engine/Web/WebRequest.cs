using System.Net;

namespace Arcade.Engine.Web;

/// <summary>A web GET request without a body. It runs in the background; a routine yields it to wait until it
/// completes (the routine resumes on the main thread). On failure <see cref="Error"/> holds a text and
/// <see cref="Text"/> is empty. Plain http is sent only to loopback addresses; any other host needs https.</summary>
public sealed class WebRequest : IRoutineWait
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Task<(string Text, string? Error)>? _task;
    private string _text = "";
    private string? _error;
    private bool _done;

    private WebRequest(Task<(string, string?)>? task, string? immediateError)
    {
        _task = task;
        if (task is null)
        {
            _error = immediateError;
            _done = true;
        }
    }

    /// <summary>How long a request may take before it fails with a time-out.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest answer read when the caller names no limit.</summary>
    public const int DefaultMaxAnswerBytes = 1024 * 1024;

    // The address goes out as written: canonicalising would turn an escaped "%2E%2E" segment into a step up the path.
    private static readonly UriCreationOptions AsWritten = new() { DangerousDisablePathAndQueryCanonicalization = true };

    /// <summary>Starts a GET request for <paramref name="address"/> (already escaped, see <see cref="Escape"/>). An answer
    /// longer than <paramref name="maxAnswerBytes"/> is not read: the request fails with "Answer too large".</summary>
    public static WebRequest Get(string address, int maxAnswerBytes = DefaultMaxAnswerBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxAnswerBytes);
        if (!Uri.TryCreate(address, AsWritten, out var uri) || !uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebRequest(null, "invalid address");
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return new WebRequest(null, "refused: plain http is only allowed to this computer; use https");
        return new WebRequest(Send(uri, maxAnswerBytes), null);
    }

    /// <summary>Escapes text for a path segment or query value: UTF-8 bytes percent-encoded. A segment of only "." or
    /// ".." has its dots escaped too, since bare they would mean "this folder" and "the folder above".</summary>
    public static string Escape(string text)
    {
        string escaped = Uri.EscapeDataString(text);
        return escaped is "." or ".." ? escaped.Replace(".", "%2E", StringComparison.Ordinal) : escaped;
    }

    /// <inheritdoc/>
    public bool IsDone
    {
        get
        {
            if (!_done && _task is { IsCompleted: true })
            {
                (_text, _error) = _task.Result;
                _done = true;
            }
            return _done;
        }
    }

    /// <summary>The error text, or null when the request succeeded (or has not completed).</summary>
    public string? Error
    {
        get
        {
            _ = IsDone;
            return _error;
        }
    }

    /// <summary>The answer body as text (empty until completed, and on failure).</summary>
    public string Text
    {
        get
        {
            _ = IsDone;
            return _text;
        }
    }

    private static async Task<(string, string?)> Send(Uri uri, int maxAnswerBytes)
    {
        using var cts = new CancellationTokenSource(RequestTimeout);
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ("", $"HTTP/1.1 {(int)response.StatusCode} {Reason(response.StatusCode)}");
            if (response.Content.Headers.ContentLength > maxAnswerBytes) return ("", TooLarge);
            byte[]? body = await ReadAtMostAsync(response.Content, maxAnswerBytes, cts.Token).ConfigureAwait(false);
            if (body is null) return ("", TooLarge);
            return (Decode(response.Content, body), null);
        }
        catch (OperationCanceledException)
        {
            return ("", "Request timeout");
        }
        catch (HttpRequestException ex)
        {
            return ("", ex.HttpRequestError == HttpRequestError.NameResolutionError ? "Cannot resolve destination host" : "Cannot connect to destination host");
        }
        catch (Exception ex)
        {
            return ("", ex.GetType().Name);
        }
    }

    private const string TooLarge = "Answer too large";

    // Reads the body unless it is longer than the limit (null then); a server that sends more than it announced,
    // or announces nothing, is cut off at the limit, so an endless answer costs no more than that.
    private static async Task<byte[]?> ReadAtMostAsync(HttpContent content, int limit, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(limit + 1, 16 * 1024)];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string Decode(HttpContent content, byte[] body)
    {
        var encoding = System.Text.Encoding.UTF8;
        string? charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = System.Text.Encoding.GetEncoding(charset); }
            catch (ArgumentException) { }
        }
        // A byte-order mark is not part of the text.
        var preamble = encoding.GetPreamble();
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    private static string Reason(HttpStatusCode code) => code switch
    {
        HttpStatusCode.NotFound => "Not Found",
        HttpStatusCode.BadRequest => "Bad Request",
        HttpStatusCode.TooManyRequests => "Too Many Requests",
        HttpStatusCode.InternalServerError => "Internal Server Error",
        _ => code.ToString(),
    };
}
