using Microsoft.Xna.Framework.Input;
using Tilemora.Platform.Input;

namespace Tilemora.Desktop.Input;

/// <summary>The keys the game knows, by the names it asks for them; built once so a key press never makes a string.</summary>
internal static class KeyNames
{
    private static readonly string?[] Names = Build();

    /// <summary>The game's name for a key, or none for a key it does not use.</summary>
    public static string? Of(Keys key)
    {
        int index = (int)key;
        return index >= 0 && index < Names.Length ? Names[index] : null;
    }

    private static string?[] Build()
    {
        var names = new string?[256];
        for (int i = 0; i < 26; i++) names[(int)Keys.A + i] = KeyName.OfCharacter((char)('a' + i));
        for (int i = 0; i < 10; i++)
        {
            string digit = KeyName.OfCharacter((char)('0' + i))!;
            names[(int)Keys.D0 + i] = digit;
            names[(int)Keys.NumPad0 + i] = digit;
        }
        names[(int)Keys.Escape] = KeyName.Escape;
        names[(int)Keys.F11] = KeyName.F11;
        names[(int)Keys.Left] = KeyName.Left;
        names[(int)Keys.Right] = KeyName.Right;
        names[(int)Keys.Up] = KeyName.Up;
        names[(int)Keys.Down] = KeyName.Down;
        names[(int)Keys.Enter] = KeyName.Enter;
        names[(int)Keys.Space] = KeyName.Space;
        names[(int)Keys.Tab] = KeyName.Tab;
        return names;
    }
}
