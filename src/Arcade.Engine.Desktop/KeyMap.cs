/*
 * Translates engine key codes to the window library's through one array, filled once when the
 * class is first used and only read afterwards. Build writes each pair at the index given by the
 * engine key's numeric value, so ToRaylib is a bounds check and an array read. LibraryKeys exposes
 * the same array, where the position of an entry is the engine key it belongs to.
 */
using Arcade.Engine.Input;
using Raylib_cs;

namespace Arcade.Engine.Desktop;

/// <summary>The engine's keys and the window library's. The library names keys by their place on a US keyboard
/// whatever layout the player uses, so "W A S D" stay where the fingers expect them on any layout.</summary>
public static class KeyMap
{
    /// <summary>
    /// A slot that Build does not fill keeps the default value 0, which is KeyboardKey.Null.
    /// </summary>
    private static readonly KeyboardKey[] ToLibrary = Build();

    /// <summary>Every engine key that has a library key, in <see cref="KeyCode"/> order.</summary>
    public static ReadOnlySpan<KeyboardKey> LibraryKeys => ToLibrary;

    /// <summary>The library key of <paramref name="key"/> (<see cref="KeyboardKey.Null"/> when there is none).</summary>
    public static KeyboardKey ToRaylib(KeyCode key) => (uint)key < (uint)ToLibrary.Length ? ToLibrary[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] Build()
    {
        // The number of enum members serves as the array size, so the mapped key codes must lie in
        // 0..Length-1. A code outside that range would throw here and make the class unusable,
        // since this runs in its static initializer.
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        void Set(KeyCode k, KeyboardKey r) => map[(int)k] = r;
        Set(KeyCode.Backspace, KeyboardKey.Backspace);
        Set(KeyCode.Tab, KeyboardKey.Tab);
        Set(KeyCode.Enter, KeyboardKey.Enter);
        Set(KeyCode.Escape, KeyboardKey.Escape);
        Set(KeyCode.Space, KeyboardKey.Space);
        Set(KeyCode.Quote, KeyboardKey.Apostrophe);
        Set(KeyCode.Comma, KeyboardKey.Comma);
        Set(KeyCode.Minus, KeyboardKey.Minus);
        Set(KeyCode.Period, KeyboardKey.Period);
        Set(KeyCode.Slash, KeyboardKey.Slash);
        // Relies on the digits being consecutive in both enums: i = 3 pairs Alpha3 with Three.
        for (int i = 0; i <= 9; i++) Set(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
        Set(KeyCode.Semicolon, KeyboardKey.Semicolon);
        Set(KeyCode.Equals, KeyboardKey.Equal);
        Set(KeyCode.LeftBracket, KeyboardKey.LeftBracket);
        Set(KeyCode.Backslash, KeyboardKey.Backslash);
        Set(KeyCode.RightBracket, KeyboardKey.RightBracket);
        Set(KeyCode.BackQuote, KeyboardKey.Grave);
        // The letters run in step as well, from i = 0 for A to i = 25 for Z.
        for (int i = 0; i < 26; i++) Set(KeyCode.A + i, KeyboardKey.A + i);
        Set(KeyCode.Delete, KeyboardKey.Delete);
        Set(KeyCode.Insert, KeyboardKey.Insert);
        Set(KeyCode.Home, KeyboardKey.Home);
        Set(KeyCode.End, KeyboardKey.End);
        Set(KeyCode.PageUp, KeyboardKey.PageUp);
        Set(KeyCode.PageDown, KeyboardKey.PageDown);
        Set(KeyCode.UpArrow, KeyboardKey.Up);
        Set(KeyCode.DownArrow, KeyboardKey.Down);
        Set(KeyCode.LeftArrow, KeyboardKey.Left);
        Set(KeyCode.RightArrow, KeyboardKey.Right);
        // Offsets 0 to 11 cover F1 to F12; a further function key needs a longer loop.
        for (int i = 0; i < 12; i++) Set(KeyCode.F1 + i, KeyboardKey.F1 + i);
        Set(KeyCode.CapsLock, KeyboardKey.CapsLock);
        Set(KeyCode.NumLock, KeyboardKey.NumLock);
        Set(KeyCode.ScrollLock, KeyboardKey.ScrollLock);
        Set(KeyCode.PrintScreen, KeyboardKey.PrintScreen);
        Set(KeyCode.Pause, KeyboardKey.Pause);
        // Keypad digits are separate keys from the top-row digits above and get their own library
        // codes.
        for (int i = 0; i <= 9; i++) Set(KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i);
        Set(KeyCode.KeypadPeriod, KeyboardKey.KpDecimal);
        Set(KeyCode.KeypadDivide, KeyboardKey.KpDivide);
        Set(KeyCode.KeypadMultiply, KeyboardKey.KpMultiply);
        Set(KeyCode.KeypadMinus, KeyboardKey.KpSubtract);
        Set(KeyCode.KeypadPlus, KeyboardKey.KpAdd);
        Set(KeyCode.KeypadEnter, KeyboardKey.KpEnter);
        Set(KeyCode.KeypadEquals, KeyboardKey.KpEqual);
        Set(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Set(KeyCode.RightShift, KeyboardKey.RightShift);
        Set(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Set(KeyCode.RightControl, KeyboardKey.RightControl);
        Set(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Set(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Set(KeyCode.LeftSuper, KeyboardKey.LeftSuper);
        Set(KeyCode.RightSuper, KeyboardKey.RightSuper);
        Set(KeyCode.Menu, KeyboardKey.KeyboardMenu);
        return map;
    }
}
