using System.Globalization;
using System.Text;

namespace Arcade.Leaderboard;

/// <summary>Decoding and checking of the name and score segments of an upload.</summary>
internal static class EntryRules
{
    /// <summary>Longest name, in Unicode characters (scalar values, so an emoji counts once).</summary>
    public const int MaxNameLength = 16;

    // A character takes at most 4 UTF-8 bytes, each at most 3 characters ("%XX") in the path.
    private const int MaxRawNameLength = MaxNameLength * 4 * 3;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Percent-decodes a raw name segment as UTF-8 and checks it; false when it would not be a
    /// sound list entry (too long, '|', a line break, another control character, an invisible or direction-changing
    /// character, an unassigned code point, or not UTF-8).</summary>
    public static bool TryReadName(ReadOnlySpan<char> raw, out string name)
    {
        name = "";
        if (raw.Length > MaxRawNameLength || !TryPercentDecode(raw, out name)) return false;
        int count = 0;
        foreach (Rune rune in name.EnumerateRunes())
        {
            if (++count > MaxNameLength || !IsAllowed(rune)) return false;
        }
        return true;
    }

    /// <summary>Reads a score: decimal digits only, within a 32-bit signed integer, not negative.</summary>
    public static bool TryReadScore(ReadOnlySpan<char> raw, out int score)
    {
        score = 0;
        if (raw.Length > 32 || !TryPercentDecode(raw, out string text)) return false;
        // NumberStyles.None: no sign, no spaces, no separators, so "-1", "+1", "1.5" and " 1" all fail.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score);
    }

    // Format characters (zero-width space and joiners, direction overrides and isolates, the byte-order mark,
    // tag characters), unassigned and private-use code points and the invisible fillers draw nothing or reorder
    // the text around them, so a name holding one could pass for another player's name in the list.
    private static bool IsAllowed(Rune rune)
    {
        if (rune.Value == '|' || IsInvisibleLetter(rune.Value)) return false;
        UnicodeCategory category = Rune.GetUnicodeCategory(rune);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse
            or UnicodeCategory.Surrogate);
    }

    // Default-ignorable code points outside the format category: the combining grapheme joiner, the Hangul
    // fillers, the Khmer inherent vowels, the Mongolian variation selectors and the supplementary variation
    // selectors. The emoji variation selectors (U+FE00..U+FE0F) stay: they pick how a visible symbol is drawn.
    private static bool IsInvisibleLetter(int c) =>
        c is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFFA0
        || c is >= 0x180B and <= 0x180F
        || c is >= 0xE0100 and <= 0xE01EF;

    /// <summary>Percent-decodes one path segment as UTF-8. '+' stays a plus sign (it means space only in queries).</summary>
    internal static bool TryPercentDecode(ReadOnlySpan<char> raw, out string value)
    {
        if (raw.IndexOf('%') < 0 && !ContainsNonAscii(raw))
        {
            value = new string(raw);
            return true;
        }

        value = "";
        // Non-ASCII characters that reached the raw target unescaped are taken as UTF-8 too (3 bytes at most per UTF-16 unit).
        Span<byte> bytes = raw.Length <= 256 ? stackalloc byte[raw.Length * 3] : new byte[raw.Length * 3];
        int length = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '%')
            {
                if (i + 2 >= raw.Length || !char.IsAsciiHexDigit(raw[i + 1]) || !char.IsAsciiHexDigit(raw[i + 2])) return false;
                bytes[length++] = (byte)((HexValue(raw[i + 1]) << 4) | HexValue(raw[i + 2]));
                i += 2;
            }
            else if (c < 0x80)
            {
                bytes[length++] = (byte)c;
            }
            else
            {
                if (Rune.DecodeFromUtf16(raw[i..], out Rune rune, out int used) != System.Buffers.OperationStatus.Done) return false;
                length += rune.EncodeToUtf8(bytes[length..]);
                i += used - 1;
            }
        }
        try
        {
            value = StrictUtf8.GetString(bytes[..length]);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool ContainsNonAscii(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c >= 0x80) return true;
        }
        return false;
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
