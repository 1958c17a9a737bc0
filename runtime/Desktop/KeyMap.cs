/*
 * The table pairs each supported Raylib key with one engine key code and is built once, when the
 * class is initialised. Build lists the keys whose numbering follows no shared pattern one by one,
 * then adds letters, digits, keypad digits and function keys by counting up from the first of each
 * run. A key without a pair here cannot be found through the table.
 */
using Raylib_cs;
using Runtime.Input;

namespace Runtime.Desktop;

/// <summary>Raylib's keys onto the engine's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// An array of pairs suits walking through all keys; finding a single key means a search. The
    /// readonly modifier fixes the reference, not the elements, so readers must leave them
    /// unchanged.
    /// </summary>
    public static readonly (KeyboardKey Raylib, KeyCode Key)[] Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // No Raylib key and no key code occurs twice, here or in the loops below. Left and right
        // modifiers stay separate, as do the main and keypad Enter keys; keep this when adding a
        // pair.
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.NumLock, KeyCode.Numlock),
            (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        };
        // Raylib numbers letters and digits as upper-case ASCII; the engine as lower-case ASCII and Alpha0-9.
        for (var i = 0; i < 26; i++)
            keys.Add(((KeyboardKey)((int)KeyboardKey.A + i), (KeyCode)((int)KeyCode.A + i)));
        // Both digit rows rely on consecutive numbering in both enums: i = 3 pairs Zero + 3 with
        // Alpha0 + 3, and Kp0 + 3 with Keypad0 + 3.
        for (var i = 0; i < 10; i++)
        {
            keys.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (KeyCode)((int)KeyCode.Alpha0 + i)));
            keys.Add(((KeyboardKey)((int)KeyboardKey.Kp0 + i), (KeyCode)((int)KeyCode.Keypad0 + i)));
        }
        // Runs from F1 (i = 0) to F12 (i = 11); higher function keys get no pair.
        for (var i = 0; i < 12; i++)
            keys.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (KeyCode)((int)KeyCode.F1 + i)));
        return keys.ToArray();
    }
}
