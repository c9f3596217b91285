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

    /// <summary>Starts a GET request for <paramref name="address"/>.</summary>
    public static WebRequest Get(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebRequest(null, "invalid address");
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return new WebRequest(null, "refused: plain http is only allowed to this computer; use https");
        return new WebRequest(Send(uri), null);
    }

    /// <summary>Escapes text for a path segment or query value: UTF-8 bytes percent-encoded.</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text);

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

    private static async Task<(string, string?)> Send(Uri uri)
    {
        using var cts = new CancellationTokenSource(RequestTimeout);
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ("", $"HTTP/1.1 {(int)response.StatusCode} {Reason(response.StatusCode)}");
            return (body, null);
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

    private static string Reason(HttpStatusCode code) => code switch
    {
        HttpStatusCode.NotFound => "Not Found",
        HttpStatusCode.BadRequest => "Bad Request",
        HttpStatusCode.TooManyRequests => "Too Many Requests",
        HttpStatusCode.InternalServerError => "Internal Server Error",
        _ => code.ToString(),
    };
}
