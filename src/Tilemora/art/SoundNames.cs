namespace Tilemora.Art;

/// <summary>The names the sounds go by.</summary>
public static class SoundNames
{
    public const string MenuOpen = "MenuOpen";
    public const string MenuClose = "MenuClose";
    public const string ShapeGrab = "ShapeGrab";
    public const string ShapeDrop = "ShapeDrop";
    public const string Music = "Music";
    public const string NewBest = "NewBest";

    /// <summary>The most lines one drop can clear that has a sound of its own.</summary>
    public const int MaxLineClear = 5;

    /// <summary>"LineClear_1" … "LineClear_5".</summary>
    public static string LineClear(int lines) => "LineClear_" + lines;
}
