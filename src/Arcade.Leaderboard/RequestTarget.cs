namespace Arcade.Leaderboard;

/// <summary>What a request asks for, read from the raw request target. Routing would leave <c>%2F</c>
/// encoded and decode everything else, so a name could not round-trip; the segments are split here
/// first and decoded one by one afterwards.</summary>
internal readonly struct RequestTarget
{
    public RequestKind Kind { get; private init; }

    /// <summary>Raw (still encoded) code segment.</summary>
    public ReadOnlyMemory<char> Code { get; private init; }

    /// <summary>Raw name segment (uploads only).</summary>
    public ReadOnlyMemory<char> Name { get; private init; }

    /// <summary>Raw score segment (uploads only).</summary>
    public ReadOnlyMemory<char> Score { get; private init; }

    /// <summary>Reads <c>{base}{code}/add/{name}/{score}</c> or <c>{base}{code}/pipe/</c>; anything else is <see cref="RequestKind.None"/>.</summary>
    public static RequestTarget Parse(string rawTarget, string basePath)
    {
        ReadOnlyMemory<char> path = PathOf(rawTarget);
        if (!path.Span.StartsWith(basePath, StringComparison.Ordinal)) return default;
        ReadOnlyMemory<char> rest = path[basePath.Length..];

        int first = rest.Span.IndexOf('/');
        if (first <= 0) return default;
        ReadOnlyMemory<char> code = rest[..first];
        ReadOnlyMemory<char> tail = rest[(first + 1)..];

        if (tail.Span.SequenceEqual("pipe/"))
        {
            return new RequestTarget { Kind = RequestKind.Pipe, Code = code };
        }
        if (tail.Span.StartsWith("add/"))
        {
            ReadOnlyMemory<char> args = tail[4..];
            int slash = args.Span.IndexOf('/');
            if (slash < 0) return default;
            ReadOnlyMemory<char> score = args[(slash + 1)..];
            if (score.Span.Contains('/')) return default;
            return new RequestTarget { Kind = RequestKind.Add, Code = code, Name = args[..slash], Score = score };
        }
        return default;
    }

    // Origin form ("/lb/...?q") is what clients send; absolute form ("http://host/lb/...") is allowed by HTTP too.
    private static ReadOnlyMemory<char> PathOf(string rawTarget)
    {
        ReadOnlyMemory<char> target = rawTarget.AsMemory();
        if (rawTarget.Length > 0 && rawTarget[0] != '/')
        {
            int scheme = rawTarget.IndexOf("://", StringComparison.Ordinal);
            if (scheme < 0) return ReadOnlyMemory<char>.Empty;
            int pathStart = rawTarget.IndexOf('/', scheme + 3);
            if (pathStart < 0) return ReadOnlyMemory<char>.Empty;
            target = target[pathStart..];
        }
        int end = target.Span.IndexOfAny('?', '#');
        return end < 0 ? target : target[..end];
    }
}
