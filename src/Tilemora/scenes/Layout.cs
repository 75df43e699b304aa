namespace Tilemora.Scenes;

/// <summary>Where things stand, in world units with the camera at rest, and in UI units under the canvas.</summary>
internal static class Layout
{
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public static readonly Vector3 MenuButton = new(-3.1f, 5.9f, 0f);
    public const float MenuButtonSize = 0.9f;

    public const float MenuBarWidth = 2f;
    /// <summary>Taller than the tallest view, so its ends stay out of sight on any screen.</summary>
    public const float MenuBarHeight = 24f;
    public const float MenuButtonSpacing = 1.8f;
    public const float PauseButtonSize = 1.4f;

    /// <summary>Pointer margin around a shape's blocks, so a shape at half scale is easy to pick up.</summary>
    public const float ShapeColliderMargin = 0.25f;

    // UI units; one world unit is 320 / 7.5 ≈ 42.7 UI units.
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public const float ScoreY = -57.6f;
    public const float ScoreFontSize = 40f;
    public const float BestY = -90f;
    public const float BestFontSize = 19f;
    public const float CrownX = -11f;
    public const float BestX = 1f;
    public const float CrownSize = 18f;
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public const float NoticeY = 24f;
    public const float NoticeFontSize = 16f;

    public const float PopupFontSize = 0.62f;

    // Back to front within a panel or a plated button: body, plate, focus ring, text.
    /// <summary>The title of a full screen of rows: the settings and the statistics.</summary>
    public const float ScreenTitleSize = 0.55f;

    public const int PanelBodyOrder = 0, PanelPlateOrder = 1, PanelFrameOrder = 2, PanelTextOrder = 3;
}
