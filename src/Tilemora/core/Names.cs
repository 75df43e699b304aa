namespace Tilemora.Core;

/// <summary>Tags that several parts of the game find objects by.</summary>
public static class Tags
{
    public const string Board = "Board";
    public const string BoardHolder = "Board Holder";
    public const string ShapeHolder = "Shape Holder";
    public const string Shape = "Shape";
    public const string Sound = "Sound";
    public const string GameOver = "GameOver";
}

/// <summary>Physics layers: tiles answer the blocks' and the board's probes, buttons and panels the pointer's.</summary>
public static class PhysicsLayers
{
    public const int Tiles = 8;
    public const int Buttons = 9;
}

/// <summary>Draw layers, back to front.</summary>
public static class DrawLayerNames
{
    public const string Background = "Background";
    public const string Board = "Board";
    public const string Shape = "Shape";
    public const string Active = "Active";
    public const string Popup = "Popup";
    public const string Menu = "Menu";
    public const string UI = "UI";
    public const string Overlay = "Overlay";
    public const string Panel = "Panel";
    public const string Hand = "Hand";
    public const string Fader = "Fader";

    public static readonly string[] BackToFront =
        { Background, Board, Shape, Active, Popup, Menu, UI, Overlay, Panel, Hand, Fader };
}

/// <summary>The advertising placements the game shows.</summary>
public static class AdPlacements
{
    public const string Rewarded = "rewardedVideo";
}

/// <summary>The game's folder under the user's application data, and the log kept in it.</summary>
public static class DataFolder
{
    public const string Name = "Tilemora";
    public const string LogFile = "tilemora.log";

    /// <summary>Held by the one copy of the game that uses the folder.</summary>
    public const string LockFile = "tilemora.lock";
}

public static class SceneNames
{
    public const string Main = "Main";
    public const string Tutorial1 = "Tutorial 1";
    public const string Tutorial2 = "Tutorial 2";
}

/// <summary>Names of scene objects that code finds by name.</summary>
public static class ObjectNames
{
    public const string GameManager = "GameManager";
    public const string Board = "Board";
    public const string ShapeHolder = "Shape Holder";
    public const string Sound = "Sound";
    public const string MenuButton = "Menu Button";
    public const string MenuBar = "Menu Bar";
    public const string PlayButton = "Play Button";
    public const string RestartButton = "Restart Button";
    public const string MusicButton = "Music Button";
    public const string SoundButton = "Sound Button";
    public const string Canvas = "Canvas";
    public const string Overlay = "Overlay";
    public const string ContinueText = "ContinueText";
    public const string SkipText = "SkipText";
    public const string ScoreText = "ScoreText";
    public const string BestText = "BestText";
}
