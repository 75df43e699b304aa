using Tilemora.Platform.Input;

namespace Tilemora.Desktop.Input;

/// <summary>The keys the game knows, by SDL's key codes, under the names it asks for them; a key press never makes a string.</summary>
internal static class KeyNames
{
    // SDL gives keys without a character a code of their scan code with this bit set.
    private const int ScanCodeBit = 1 << 30;
    private const int Return = 13, Escape = 27, Space = 32, Tab = 9;
    private const int F11 = ScanCodeBit | 68;
    private const int Right = ScanCodeBit | 79, Left = ScanCodeBit | 80, Down = ScanCodeBit | 81, Up = ScanCodeBit | 82;
    private const int KeypadEnter = ScanCodeBit | 88, Keypad1 = ScanCodeBit | 89, Keypad0 = ScanCodeBit | 98;

    /// <summary>The game's name for a key, or none for a key it does not use.</summary>
    public static string? Of(int code)
    {
        switch (code)
        {
            case >= 'a' and <= 'z':
            case >= '0' and <= '9':
                return KeyName.OfCharacter((char)code);
            case >= Keypad1 and < Keypad0: return KeyName.OfCharacter((char)('1' + code - Keypad1));
            case Keypad0: return KeyName.OfCharacter('0');
            case Return or KeypadEnter: return KeyName.Enter;
            case Escape: return KeyName.Escape;
            case Space: return KeyName.Space;
            case Tab: return KeyName.Tab;
            case F11: return KeyName.F11;
            case Left: return KeyName.Left;
            case Right: return KeyName.Right;
            case Up: return KeyName.Up;
            case Down: return KeyName.Down;
            default: return null;
        }
    }
}
