namespace Arcade.Engine;

/// <summary>The engine log of the running world (the console when no world runs).</summary>
public static class Log
{
    private static readonly ConsoleLogSink Fallback = new();

    /// <summary>Writes a debug line (kept only where a sink asks for debug lines).</summary>
    public static void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Writes an information line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an information line with a value, formatted invariantly.</summary>
    public static void Info(object? value) => Write(LogLevel.Info, Format(value));

    /// <summary>Writes an information line with a whole number.</summary>
    public static void Info(int value) => Write(LogLevel.Info, NumberText(value));

    /// <summary>Writes an information line with a number, formatted invariantly.</summary>
    public static void Info(float value)
    {
        // Games log counters and health as they change: whole values share the whole numbers' texts (not -0, which
        // reads "-0").
        if (value == MathF.Floor(value) && value > -CachedNumbers && value < CachedNumbers && (value != 0f || !float.IsNegative(value))) Write(LogLevel.Info, NumberText((int)value));
        else Write(LogLevel.Info, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private const int CachedNumbers = 10_000;
    private const int NumbersPerBlock = 100;
    [ThreadStatic] private static string?[]?[]? t_numbers;

    // The text of a whole number; those within ten thousand of zero are made once per thread and kept, in blocks of a
    // hundred made as they are first needed. Negative ones too: a count run on past zero (a beaten boss's health) is
    // logged as it goes.
    private static string NumberText(int value)
    {
        if (value <= -CachedNumbers || value >= CachedNumbers) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int slot = value + CachedNumbers;
        var blocks = t_numbers ??= new string?[]?[2 * CachedNumbers / NumbersPerBlock];
        var block = blocks[slot / NumbersPerBlock] ??= new string?[NumbersPerBlock];
        return block[slot % NumbersPerBlock] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Writes an information line with "True" or "False".</summary>
    public static void Info(bool value) => Write(LogLevel.Info, value ? "True" : "False");

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a line of the given level.</summary>
    public static void Write(LogLevel level, string text)
    {
        var world = World.Current;
        if (world is not null) world.LogBook.Write(level, text);
        else Fallback.Write(new LogLine(level, text));
    }

    /// <summary>Formats a logged value the way the game prints numbers and booleans.</summary>
    public static string Format(object? value) => value switch
    {
        null => "Null",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
