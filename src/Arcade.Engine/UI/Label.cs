using System.Globalization;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.UI;

/// <summary>A text label drawn in its element's box: the backend measures and wraps it with its font.</summary>
public sealed class Label : Component
{
    /// <summary>The text shown; '\n' starts a new line.</summary>
    public string text = "";

    /// <summary>Font size in canvas units.</summary>
    public int fontSize = 14;

    /// <summary>Text colour.</summary>
    public Color color = Color.Black;

    /// <summary>Where the text sits in the box.</summary>
    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>Breaks lines that are wider than the box at spaces.</summary>
    public bool wrap = true;

    /// <summary>Heavier letters.</summary>
    public bool bold;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    private char[]? _number;
    private int _numberLength;
    private string? _numberMark; // the text while the number shows: a string of the label's own, so any text assigned later differs

    /// <summary>Shows <paramref name="prefix"/> followed by <paramref name="value"/> in invariant digits, written into a
    /// buffer the label keeps, so a counter that changes often makes no strings. <see cref="text"/> then reads the
    /// prefix; a text assigned afterwards takes the number's place.</summary>
    public void ShowNumber(string prefix, long value)
    {
        int room = prefix.Length + 20; // the longest long, sign included
        if (_number is null || _number.Length < room) _number = new char[room];
        prefix.CopyTo(_number);
        value.TryFormat(_number.AsSpan(prefix.Length), out int digits, default, CultureInfo.InvariantCulture);
        _numberLength = prefix.Length + digits;
        if (_numberMark is null || !_numberMark.Equals(prefix, StringComparison.Ordinal)) _numberMark = new string(prefix.AsSpan());
        text = _numberMark;
    }

    /// <summary>What is drawn: the number of <see cref="ShowNumber"/> while no other text has been assigned since,
    /// else <see cref="text"/>.</summary>
    public ReadOnlySpan<char> Shown => _number is not null && ReferenceEquals(text, _numberMark)
        ? _number.AsSpan(0, _numberLength)
        : text.AsSpan();
}
