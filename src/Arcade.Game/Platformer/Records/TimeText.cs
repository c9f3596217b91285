using System.Globalization;

namespace Arcade.Game.Platformer.Records;

/// <summary>Level times as the screens and the times boards show them.</summary>
public static class TimeText
{
    /// <summary>Seconds in whole hundredths (the unit of the times boards), rounded to the nearest.</summary>
    public static int Hundredths(double seconds) =>
        !double.IsFinite(seconds) || seconds <= 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Round(seconds * 100.0));

    /// <summary>Seconds as "M:SS.hh" (or "H:MM:SS.hh" from an hour on).</summary>
    public static string Format(double seconds) => FromHundredths(Hundredths(seconds));

    /// <summary>Hundredths of a second as "M:SS.hh" (or "H:MM:SS.hh" from an hour on).</summary>
    public static string FromHundredths(long hundredths)
    {
        if (hundredths < 0) hundredths = 0;
        long total = hundredths / 100;
        long h = total / 3600, m = total / 60 % 60, s = total % 60, c = hundredths % 100;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}.{c:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}.{c:00}");
    }
}
