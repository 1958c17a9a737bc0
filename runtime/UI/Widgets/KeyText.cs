/*
 * Turns a key code and the shift state into the character typed, using range arithmetic for
 * letters and digits and a switch for punctuation. It keeps no state, and a key with no character
 * gives null.
 */
using Runtime.Input;

namespace Runtime.UI;

/// <summary>The character a key types on a US layout, for hosts that report keys but no text.</summary>
internal static class KeyText
{
    private const string Digits = "0123456789";
    /// <summary>
    /// Indexed by the digit on the same key, so the order matters: shift with Alpha3 reads index 3
    /// and gives '#'.
    /// </summary>
    private const string ShiftedDigits = ")!@#$%^&*(";

    public static char? Of(KeyCode key, bool shift)
    {
        // The subtraction relies on KeyCode numbering A to Z consecutively; C is 2 past A, giving
        // 'c' or 'C'.
        if (key is >= KeyCode.A and <= KeyCode.Z)
            return (char)(shift ? key - KeyCode.A + 'A' : key - KeyCode.A + 'a');
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9)
            return shift ? ShiftedDigits[key - KeyCode.Alpha0] : Digits[key - KeyCode.Alpha0];
        // Shift is ignored on the keypad.
        if (key is >= KeyCode.Keypad0 and <= KeyCode.Keypad9)
            return Digits[key - KeyCode.Keypad0];
        return key switch
        {
            KeyCode.Space => ' ',
            KeyCode.Minus => shift ? '_' : '-',
            KeyCode.Equals => shift ? '+' : '=',
            KeyCode.Comma => shift ? '<' : ',',
            KeyCode.Period => shift ? '>' : '.',
            KeyCode.Slash => shift ? '?' : '/',
            KeyCode.Semicolon => shift ? ':' : ';',
            KeyCode.Quote => shift ? '"' : '\'',
            KeyCode.LeftBracket => shift ? '{' : '[',
            KeyCode.RightBracket => shift ? '}' : ']',
            KeyCode.Backslash => shift ? '|' : '\\',
            KeyCode.BackQuote => shift ? '~' : '`',
            KeyCode.KeypadPeriod => '.',
            KeyCode.KeypadDivide => '/',
            KeyCode.KeypadMultiply => '*',
            KeyCode.KeypadMinus => '-',
            KeyCode.KeypadPlus => '+',
            _ => null,
        };
    }
}
