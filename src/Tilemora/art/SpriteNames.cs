namespace Tilemora.Art;

/// <summary>The names the sprites go by in the atlas.</summary>
public static class SpriteNames
{
    public const string Background = "Background";
    public const string Tile = "Tile";
    public const string MenuButton = "Menu Button";
    public const string MenuBar = "Menu Bar";
    public const string PlayButton = "Play Button";
    public const string RestartButton = "Restart Button";
    public const string MusicOn = "Music Button On";
    public const string MusicOff = "Music Button Off";
    public const string SoundOn = "Sound Button On";
    public const string SoundOff = "Sound Button Off";
    public const string SettingsButton = "Settings Button";
    public const string Panel = "Panel";
    public const string ButtonPlate = "Button Plate";
    public const string Crown = "Crown";
    public const string Hand = "Hand";
    public const string Pixel = "Pixel";
    public const string Focus = "Focus";

    /// <summary>"Block_I" … "Block_Z" for block types 0..7.</summary>
    public static string Block(int blockType) => "Block_" + Palette.BlockLetters[blockType];

    /// <summary>"Block_I Aid" … "Block_Z Aid": the colour-blind aid's looks, each with its own pattern.</summary>
    public static string AidBlock(int blockType) => Block(blockType) + " Aid";
}
