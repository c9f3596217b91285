using System.Text;

namespace Arcade.Engine;

/// <summary>Reads text files a line at a time with a cap on a line's length, so a file with no line ends (or a
/// damaged one) cannot make a reader hold all of it in one string.</summary>
internal static class BoundedLines
{
    /// <summary>Reads one line into <paramref name="line"/> without its end (a "\r" is dropped); false at the end of
    /// the text. <paramref name="ended"/> is false for a last line with no line end; <paramref name="tooLong"/> is set,
    /// and reading stops, once the line reaches <paramref name="maxLength"/>.</summary>
    public static bool Read(TextReader reader, StringBuilder line, int maxLength, out bool ended, out bool tooLong)
    {
        line.Clear();
        ended = false;
        tooLong = false;
        int c = reader.Read();
        if (c < 0) return false;
        while (c >= 0)
        {
            if (c == '\n')
            {
                ended = true;
                return true;
            }
            if (c != '\r')
            {
                if (line.Length == maxLength)
                {
                    tooLong = true;
                    return true;
                }
                line.Append((char)c);
            }
            c = reader.Read();
        }
        return true;
    }
}
