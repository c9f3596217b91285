namespace Arcade.Engine.UI;

/// <summary>What a <see cref="UiDrawItem"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A <see cref="UiImage"/>.</summary>
    Image,
    /// <summary>A <see cref="Label"/>.</summary>
    Label,
    /// <summary>The caret of a <see cref="TextInput"/> being edited (after its text has been drawn).</summary>
    Caret,
}
