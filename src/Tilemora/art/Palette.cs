using Tilemora.Platform.Mathematics;

namespace Tilemora.Art;

/// <summary>The colours of the look. Every sprite takes its colours from here, and so does the game's text.</summary>
public static class Palette
{
    public static readonly Color BackgroundTop = Color.FromHex("#1B2233");
    public static readonly Color BackgroundBottom = Color.FromHex("#141A28");
    public static readonly Color Tile = Color.FromHex("#2A3350");
    public static readonly Color Panel = Color.FromHex("#24304D");
    public static readonly Color PanelEdge = Color.FromHex("#34446C");

    /// <summary>The darkest colour of the set: text outlines, sprite outlines, and what shadows lean towards.</summary>
    public static readonly Color Ink = Color.FromHex("#0E1320");

    public static readonly Color TextFace = Color.White;
    public static readonly Color TextOutline = Ink;
    public static readonly Color Gold = Color.FromHex("#FFD54A");

    /// <summary>What the overlay behind the game-over panels dims the board with.</summary>
    public static readonly Color Dim = Color.FromHex("#05070D");

    /// <summary>The face of the plain round buttons (music, sound).</summary>
    public static readonly Color Neutral = Color.FromHex("#40517D");

    /// <summary>The face of buttons that carry on the game (play, the wide plate).</summary>
    public static readonly Color Go = Color.FromHex("#5CCB5F");

    /// <summary>The face of the restart button.</summary>
    public static readonly Color Again = Color.FromHex("#4C7BF0");

    private static readonly Color[] BlockColors =
    [
        Color.FromHex("#3FC5F0"), Color.FromHex("#F59E2E"), Color.FromHex("#F5D23A"), Color.FromHex("#4C7BF0"),
        Color.FromHex("#5CCB5F"), Color.FromHex("#A56EF0"), Color.FromHex("#F0609E"), Color.FromHex("#EF5350"),
    ];

    /// <summary>
    /// The colour-blind aid's block colours: every pair stays apart under protanopia, deuteranopia and
    /// tritanopia as well as to full colour vision, and every one stands out from the empty tile.
    /// </summary>
    private static readonly Color[] AidBlockColors =
    [
        Color.FromHex("#7BF8FF"), Color.FromHex("#FD9701"), Color.FromHex("#FFEF89"), Color.FromHex("#6067FF"),
        Color.FromHex("#0CAE5E"), Color.FromHex("#A7899B"), Color.FromHex("#C6FFCB"), Color.FromHex("#760B00"),
    ];

    /// <summary>One letter a block type, in block-type order.</summary>
    public const string BlockLetters = "ILORSTXZ";

    public static int BlockTypeCount => BlockColors.Length;

    /// <summary>The colour of block type 0..7 (I, L, O, R, S, T, X, Z).</summary>
    public static Color Block(int blockType) =>
        (uint)blockType < (uint)BlockColors.Length
            ? BlockColors[blockType]
            : throw new ArgumentOutOfRangeException(nameof(blockType), blockType, "Block types are 0 to 7.");

    /// <summary>The colour-blind aid's colour of block type 0..7.</summary>
    public static Color AidBlock(int blockType) =>
        (uint)blockType < (uint)AidBlockColors.Length
            ? AidBlockColors[blockType]
            : throw new ArgumentOutOfRangeException(nameof(blockType), blockType, "Block types are 0 to 7.");
}
