using Microsoft.Xna.Framework.Input;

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
        for (int i = 0; i < 26; i++) names[(int)Keys.A + i] = ((char)('a' + i)).ToString();
        for (int i = 0; i < 10; i++)
        {
            string digit = ((char)('0' + i)).ToString();
            names[(int)Keys.D0 + i] = digit;
            names[(int)Keys.NumPad0 + i] = digit;
        }
        names[(int)Keys.Escape] = "Escape";
        names[(int)Keys.F11] = "F11";
        // The menus' keys: focus moves with the arrows or Tab, Enter presses.
        names[(int)Keys.Enter] = "Enter";
        names[(int)Keys.Tab] = "Tab";
        names[(int)Keys.Up] = "Up";
        names[(int)Keys.Down] = "Down";
        names[(int)Keys.Left] = "Left";
        names[(int)Keys.Right] = "Right";
        return names;
    }
}
