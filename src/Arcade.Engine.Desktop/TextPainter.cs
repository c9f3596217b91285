using System.Numerics;
using Arcade.Engine.UI;
using Raylib_cs;

namespace Arcade.Engine.Desktop;

/// <summary>Draws text with the window library's built-in pixel font, scaled by whole numbers with point sampling so
/// every size stays crisp and readable (a 10-pixel font blown up smoothly turns to mush). Lays text out in boxes with
/// alignment, line spacing and word wrap, without allocating. Positions are virtual screen pixels, origin top-left.</summary>
public sealed class TextPainter
{
    private const int BaseSize = 10;
    private readonly Font _font;

    /// <summary>Uses the library's default font; the window must be open.</summary>
    public TextPainter()
    {
        _font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Point);
    }

    /// <summary>The whole-number scale used for a font size in pixels (at least 1).</summary>
    public static int ScaleFor(float pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / BaseSize));

    /// <summary>Height of one line at <paramref name="pixelSize"/>.</summary>
    public static float LineHeight(float pixelSize, float lineSpacing = 1f) => BaseSize * ScaleFor(pixelSize) * MathF.Max(0.1f, lineSpacing) + ScaleFor(pixelSize);

    /// <summary>Width of one line of text (no line breaks are read).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float pixelSize)
    {
        int k = ScaleFor(pixelSize);
        float width = 0f;
        for (int i = 0; i < text.Length;)
        {
            int n = ElementLength(text, i);
            width += Advance(text.Slice(i, n), k);
            i += n;
        }
        return text.Length > 0 ? width - k : 0f;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color, bool bold = false)
    {
        int k = ScaleFor(pixelSize);
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        for (int i = 0; i < text.Length;)
        {
            int n = ElementLength(text, i);
            var element = text.Slice(i, n);
            i += n;
            char c = element[0];
            if (!HasGlyph(element))
            {
                // One hollow box for each character the font lacks, however many code units make it up.
                int w = MissingWidth * k, h = (BaseSize - 3) * k;
                Raylib.DrawRectangleLines((int)x + k, (int)y + k, w - k, h, color);
                x += Advance(element, k);
                continue;
            }
            if (c == Ellipsis)
            {
                // The built-in font has no ellipsis: three full stops take its place.
                float step = Advance('.', k);
                for (int d = 0; d < 3; d++) DrawLine(".", new Vector2(x + d * step, y), pixelSize, color, bold);
            }
            else if (c != ' ')
            {
                var p = new Vector2(x, y);
                Raylib.DrawTextCodepoint(_font, c, p, BaseSize * k, color);
                if (bold) Raylib.DrawTextCodepoint(_font, c, p + new Vector2(Math.Max(1, k / 2), 0), BaseSize * k, color);
            }
            x += Advance(element, k);
        }
    }

    /// <summary>Draws text in a box (top-left origin): '\n' breaks lines, long lines wrap at spaces when
    /// <paramref name="wrap"/> is set, and the block is placed by <paramref name="alignment"/>.</summary>
    public void DrawBox(ReadOnlySpan<char> text, float left, float top, float width, float height, float pixelSize, TextAlignment alignment,
        bool wrap, float lineSpacing, Raylib_cs.Color color, bool bold = false)
    {
        if (text.IsEmpty) return;
        float lineHeight = LineHeight(pixelSize, lineSpacing);
        int lines = 0;
        for (int start = 0; start <= text.Length; lines++) NextBreak(text, start, width, pixelSize, wrap, out start);
        float blockHeight = lines * lineHeight - ScaleFor(pixelSize);
        float y = VerticalRow(alignment) switch
        {
            0 => top,
            1 => top + (height - blockHeight) * 0.5f,
            _ => top + height - blockHeight,
        };
        for (int start = 0, line = 0; line < lines; line++)
        {
            int end = NextBreak(text, start, width, pixelSize, wrap, out int next);
            var span = text.Slice(start, end - start);
            float w = MeasureLine(span, pixelSize);
            float x = HorizontalColumn(alignment) switch
            {
                0 => left,
                1 => left + (width - w) * 0.5f,
                _ => left + width - w,
            };
            DrawLine(span, new Vector2(x, y), pixelSize, color, bold);
            y += lineHeight;
            start = next;
        }
    }

    /// <summary>Where the caret after <paramref name="caret"/> characters sits for a one-line text drawn like
    /// <see cref="DrawBox"/> draws it: its x and the top of its line.</summary>
    public Vector2 CaretPosition(string text, int caret, float left, float top, float width, float height, float pixelSize, TextAlignment alignment)
    {
        float lineHeight = LineHeight(pixelSize) - ScaleFor(pixelSize);
        float full = MeasureLine(text, pixelSize);
        float x = HorizontalColumn(alignment) switch
        {
            0 => left,
            1 => left + (width - full) * 0.5f,
            _ => left + width - full,
        };
        float y = VerticalRow(alignment) switch
        {
            0 => top,
            1 => top + (height - lineHeight) * 0.5f,
            _ => top + height - lineHeight,
        };
        caret = Math.Clamp(caret, 0, text.Length);
        float before = caret == 0 ? 0f : MeasureLine(text.AsSpan(0, caret), pixelSize) + ScaleFor(pixelSize);
        return new Vector2(x + before, y);
    }

    // The end of the line starting at start, and where the next one starts.
    private int NextBreak(ReadOnlySpan<char> text, int start, float width, float pixelSize, bool wrap, out int next)
    {
        int k = ScaleFor(pixelSize);
        float x = 0f;
        int lastSpace = -1;
        for (int i = start; i < text.Length; i += ElementLength(text, i))
        {
            char c = text[i];
            if (c == '\n')
            {
                next = i + 1;
                return i;
            }
            if (c == ' ') lastSpace = i;
            x += Advance(text.Slice(i, ElementLength(text, i)), k);
            if (wrap && x - k > width && i > start)
            {
                if (lastSpace > start)
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }
                next = i;
                return i;
            }
        }
        next = text.Length + 1;
        return text.Length;
    }

    private const char Ellipsis = '\u2026';

    // The width of the hollow box drawn for a missing character, in font pixels.
    private const int MissingWidth = 6;

    // One user-perceived character (a letter with its marks, an emoji with its modifiers) starting at index.
    private static int ElementLength(ReadOnlySpan<char> text, int index)
    {
        if (text[index] < 0x300 && (index + 1 == text.Length || text[index + 1] < 0x300)) return 1; // the common case, quickly
        return Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(text[index..]));
    }

    private bool HasGlyph(ReadOnlySpan<char> element)
    {
        if (element.Length != 1) return false;
        char c = element[0];
        if (c == Ellipsis || c == ' ' || c == '\n') return true;
        int index = Raylib.GetGlyphIndex(_font, c);
        unsafe
        {
            return _font.Glyphs[index].Value == c;
        }
    }

    private float Advance(ReadOnlySpan<char> element, int k)
    {
        if (element.Length == 1 && HasGlyph(element)) return Advance(element[0], k);
        return (MissingWidth + 1) * k;
    }

    private float Advance(char c, int k)
    {
        if (c == Ellipsis) return 3 * Advance('.', k);
        int index = Raylib.GetGlyphIndex(_font, c);
        unsafe
        {
            var glyph = _font.Glyphs[index];
            float w = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
            return (w + 1) * k;
        }
    }

    private static int HorizontalColumn(TextAlignment a) => (int)a % 3;

    private static int VerticalRow(TextAlignment a) => (int)a / 3;
}
