using System.Diagnostics;
using System.Runtime.CompilerServices;
using Arcade.Engine;
using LiteNetLib;

namespace Arcade.Kits.Network;

/// <summary>The UDP library's own messages, kept off the console: they go to the log of the world whose network
/// called the library, one debug line each, at most <see cref="LinesPerWindow"/> every
/// <see cref="WindowSeconds"/> seconds per log (a flood of bad packets would otherwise write a line per packet).</summary>
internal sealed class NetworkLibraryLog : INetLogger
{
    /// <summary>Lines written in one window; the rest are counted and reported when the next window opens.</summary>
    public const int LinesPerWindow = 8;

    /// <summary>The length of a window, in seconds of real time (10).</summary>
    public const double WindowSeconds = 10;

    private sealed class Window
    {
        public long Start = long.MinValue;
        public int Written;
        public int Dropped;
    }

    private static readonly NetworkLibraryLog Shared = new();
    private static readonly ConditionalWeakTable<LogBook, Window> Windows = new();

    [ThreadStatic] private static LogBook? t_book;

    /// <summary>Sends the library's messages on this thread to <paramref name="book"/> from now on.</summary>
    public static void Route(LogBook book)
    {
        t_book = book;
        NetDebug.Logger ??= Shared;
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var book = t_book ?? World.Current?.LogBook;
        if (book is null) return;
        var window = Windows.GetOrCreateValue(book);
        string? missed = null;
        bool write;
        lock (window)
        {
            long now = Stopwatch.GetTimestamp();
            if (window.Start == long.MinValue || Stopwatch.GetElapsedTime(window.Start, now).TotalSeconds >= WindowSeconds)
            {
                if (window.Dropped > 0) missed = $"Network library: {window.Dropped} more messages not logged.";
                window.Start = now;
                window.Written = 0;
                window.Dropped = 0;
            }
            write = window.Written < LinesPerWindow;
            if (write) window.Written++;
            else window.Dropped++;
        }
        if (missed is not null) book.Write(LogLevel.Debug, missed);
        if (!write) return;
        string text = args.Length == 0 ? str : Format(str, args);
        // One line each: an exception's stack trace stays out of the log.
        int newline = text.IndexOfAny(['\r', '\n']);
        if (newline >= 0) text = text[..newline];
        book.Write(LogLevel.Debug, $"Network library ({level}): {text}");
    }

    private static string Format(string format, object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }
}
