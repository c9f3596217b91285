using System.Globalization;
using System.Text;

namespace Arcade.Engine.UI;

/// <summary>Text counted as players see it: user-perceived characters (a letter with its accents, an emoji with its
/// modifiers) for moving and cutting, code points for limits a server checks.</summary>
public static class TextElements
{
    /// <summary>The number of user-perceived characters in <paramref name="text"/>.</summary>
    public static int Count(ReadOnlySpan<char> text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; count++) i += Math.Max(1, StringInfo.GetNextTextElementLength(text[i..]));
        return count;
    }

    /// <summary>The number of code points in <paramref name="text"/> (a pair of UTF-16 units counts once).</summary>
    public static int RuneCount(ReadOnlySpan<char> text)
    {
        int count = 0;
        foreach (var _ in text.EnumerateRunes()) count++;
        return count;
    }

    /// <summary>Where the character after <paramref name="index"/> ends.</summary>
    public static int NextBoundary(string text, int index)
    {
        if (index >= text.Length) return text.Length;
        return index + Math.Max(1, StringInfo.GetNextTextElementLength(text, index));
    }

    /// <summary>Where the character before <paramref name="index"/> starts.</summary>
    public static int PreviousBoundary(string text, int index)
    {
        int last = 0;
        for (int i = 0; i < index && i < text.Length; i = NextBoundary(text, i)) last = i;
        return Math.Min(last, index);
    }

    /// <summary><paramref name="text"/> cut to whole characters holding at most <paramref name="maxRunes"/> code points.</summary>
    public static string CutToRunes(string text, int maxRunes)
    {
        if (RuneCount(text) <= maxRunes) return text;
        int end = 0, runes = 0;
        while (end < text.Length)
        {
            int next = NextBoundary(text, end);
            int add = RuneCount(text.AsSpan(end, next - end));
            if (runes + add > maxRunes) break;
            runes += add;
            end = next;
        }
        return text[..end];
    }

    /// <summary><paramref name="text"/> shortened to <paramref name="maxCharacters"/> user-perceived characters, the
    /// last of them an ellipsis, when it is longer.</summary>
    public static string Ellipsize(string text, int maxCharacters)
    {
        if (maxCharacters < 1 || Count(text) <= maxCharacters) return text;
        var sb = new StringBuilder();
        int i = 0;
        for (int n = 0; n < maxCharacters - 1; n++)
        {
            int next = NextBoundary(text, i);
            sb.Append(text, i, next - i);
            i = next;
        }
        return sb.Append('\u2026').ToString();
    }
}
