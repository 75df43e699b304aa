using Tilemora.Ads;
using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;
using Tilemora.Startup;

namespace Tilemora.Scenes;

/// <summary>
/// A game scene: camera and backdrop, the managers' object, the canvas with the score and
/// best labels, the dimming overlay and the fader, the menu button and the pause menu's bar.
/// The board and the shapes are built by the managers when the scene starts.
/// </summary>
internal static class MainScene
{
    /// <summary>Deep enough that the panel above it reads at once, light enough that the board still shows through.</summary>
    private const float OverlayAlpha = 0.85f;

    /// <summary>The pause menu's four buttons stand centred on the bar: the first one and a half spacings above its middle.</summary>
    private const float FirstPauseButtonSpacings = 1.5f;

    /// <summary>In front of the bar they stand on.</summary>
    private const int PauseButtonOrder = 1;

    public static void Build(Scene scene, GameConfig config, Templates templates, bool isTutorial)
    {
        GameArt art = config.Art;
        BuildCamera(scene, art);
        (SceneObject score, SceneObject best, Image fader) = BuildCanvas(scene, art);
        SceneObject menuButton = SceneKit.Button(scene, ObjectNames.MenuButton, null, Layout.MenuButton, art.MenuButton, Layout.MenuButtonSize, DrawLayerNames.Menu);
        // The tutorial's board is prepared for its lesson; the pause menu's restart would empty it.
        if (isTutorial) menuButton.SetActive(false);
        BuildMenuBar(scene, art);
        // The screen stands ready, hidden; the row of extra buttons opens it, as do its key and pad button.
        SettingsScreenBuild.Build(scene, art);

        SceneObject managers = scene.CreateObject(ObjectNames.GameManager);
        // GameManager comes first: the others' creation hooks rely on its instance.
        GameManager game = managers.AddComponent<GameManager>();
        game.isTutorial = isTutorial;
        game.daily = config.Mode.Daily && !isTutorial;
        // Before the audio: its first volumes come from the settings.
        managers.AddComponent<SettingsManager>().settings = config.Settings;

        BoardManager board = managers.AddComponent<BoardManager>();
        board.boardTile = templates.Tile;

        ShapeManager shapes = managers.AddComponent<ShapeManager>();
        shapes.shapes = templates.Shapes;
        shapes.shapeTypeArray = templates.ShapeTable();
        shapes.blockTypeArray = templates.BlockTable();
        shapes.developerKeys = config.DeveloperKeys;

        ScoreManager scoreManager = managers.AddComponent<ScoreManager>();
        scoreManager.score = score;
        scoreManager.best = best;
        scoreManager.scoreInc = templates.ScorePopup;

        AudioManager audio = managers.AddComponent<AudioManager>();
        audio.SFXAudioClipArray = SoundTable(art);

        AdManager ads = managers.AddComponent<AdManager>();
        ads.testMode = config.AdTestMode;
        ads.gameIdSetting = config.AdGameId;

        GameController controller = managers.AddComponent<GameController>();
        controller.menuButton = menuButton;
        controller.developerKeys = config.DeveloperKeys;
        controller.preGameOver = templates.PreGameOver;
        PauseMenuRow? row = ExtraScreens.Build(scene, config, managers, isTutorial);
        controller.menuFocus = PauseMenuFocus.Build(scene, art, row?.Buttons);

        managers.AddComponent<FiniteStateMachine>();
        managers.AddComponent<SceneFader>().fadeOutUIImage = fader;
        AudioPlayer music = managers.AddComponent<AudioPlayer>();
        music.Clip = config.Music;
        music.Loop = true;
        music.Volume = AudioManager.MusicLevel;
        ScreenFit fit = managers.AddComponent<ScreenFit>();
        fit.menuButtonPlace = Layout.MenuButton;
        fit.cameraRest = Layout.CameraPosition;
        // The same gold ring as the menus' and panels' key focus, so every key focus reads as one.
        KeyboardPlay.Build(scene, art.Focus, Palette.Gold, config.DeveloperKeys);
        ButtonLabels.Build(scene, managers);
    }

    internal static void BuildCamera(Scene scene, GameArt art)
    {
        SceneObject camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Node.Position = Layout.CameraPosition;
        Camera cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CameraExtensions.halfHeight;
        cam.Background = Palette.BackgroundBottom;

        SceneObject backdrop = scene.CreateObject("Background");
        SpriteRenderer r = SceneKit.Sprite(backdrop, art.Background, DrawLayerNames.Background);
        r.DrawMode = SpriteDrawMode.Sliced;
        backdrop.AddComponent<ViewFill>();
    }

    private static (SceneObject Score, SceneObject Best, Image Fader) BuildCanvas(Scene scene, GameArt art)
    {
        SceneObject canvas = scene.CreateObject(ObjectNames.Canvas);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScale>();

        SceneObject score = SceneKit.Child(scene, "Score", canvas.Node, new Vector3(0f, Layout.ScoreY, 0f));
        SceneKit.Anchor(score, Layout.TopCentre);
        SceneKit.Label(score, Layout.ScoreFontSize, Palette.TextFace, DrawLayerNames.UI).SetNumber(0);

        SceneObject best = SceneKit.Child(scene, "Best", canvas.Node, new Vector3(Layout.BestX, Layout.BestY, 0f));
        SceneKit.Anchor(best, Layout.TopCentre);
        SceneKit.Label(best, Layout.BestFontSize, Palette.TextFace, DrawLayerNames.UI, TextAlign.Left).SetNumber(0);

        SceneObject crown = SceneKit.Child(scene, "Crown", canvas.Node, new Vector3(Layout.CrownX, Layout.BestY, 0f));
        SceneKit.Anchor(crown, Layout.TopCentre);
        Image crownImage = crown.AddComponent<Image>();
        crownImage.Sprite = art.Crown;
        crownImage.Size = new Vector2(Layout.CrownSize, Layout.CrownSize * art.Crown.Size.Y / art.Crown.Size.X);
        crownImage.DrawLayer = DrawLayerNames.UI;

        SceneObject notice = SceneKit.Child(scene, SaveFailedNotice.ObjectName, canvas.Node, new Vector3(0f, Layout.NoticeY, 0f));
        SceneKit.Anchor(notice, Layout.BottomCentre);
        SceneKit.Label(notice, Layout.NoticeFontSize, Palette.TextFace, DrawLayerNames.UI);
        notice.AddComponent<SaveFailedNotice>();

        SceneObject overlay = SceneKit.Child(scene, ObjectNames.Overlay, canvas.Node, Vector3.Zero);
        overlay.AddComponent<UiGroup>().Alpha = 0f;
        SceneKit.FullScreen(overlay, art.Pixel, Palette.Dim.WithAlpha(OverlayAlpha), DrawLayerNames.Overlay);

        SceneObject fader = SceneKit.Child(scene, "Fader", canvas.Node, Vector3.Zero);
        Image fade = SceneKit.FullScreen(fader, art.Pixel, Palette.BackgroundBottom, DrawLayerNames.Fader);
        return (score, best, fade);
    }

    private static void BuildMenuBar(Scene scene, GameArt art)
    {
        SceneObject bar = scene.CreateObject(ObjectNames.MenuBar);
        SpriteRenderer strip = SceneKit.Sprite(bar, art.MenuBar, DrawLayerNames.Menu);
        strip.DrawMode = SpriteDrawMode.Sliced;
        strip.Size = new Vector2(Layout.MenuBarWidth, Layout.MenuBarHeight);

        float y = FirstPauseButtonSpacings * Layout.MenuButtonSpacing;
        SceneKit.Button(scene, ObjectNames.PlayButton, bar.Node, new Vector3(0f, y, 0f), art.PlayButton, Layout.PauseButtonSize, DrawLayerNames.Menu, PauseButtonOrder);
        y -= Layout.MenuButtonSpacing;
        SceneKit.Button(scene, ObjectNames.RestartButton, bar.Node, new Vector3(0f, y, 0f), art.RestartButton, Layout.PauseButtonSize, DrawLayerNames.Menu, PauseButtonOrder);
        y -= Layout.MenuButtonSpacing;
        SwitchButton(scene, ObjectNames.MusicButton, bar.Node, y, art.MusicOn, art.MusicOff);
        y -= Layout.MenuButtonSpacing;
        SwitchButton(scene, ObjectNames.SoundButton, bar.Node, y, art.SoundOn, art.SoundOff);
    }

    private static void SwitchButton(Scene scene, string name, Node bar, float y, Sprite on, Sprite off)
    {
        SceneObject button = SceneKit.Button(scene, name, bar, new Vector3(0f, y, 0f), on, Layout.PauseButtonSize, DrawLayerNames.Menu, PauseButtonOrder);
        Toggle toggle = button.AddComponent<Toggle>();
        toggle.spriteOn = on;
        toggle.spriteOff = off;
    }

    /// <summary>Every effect with the art's sound of the same name.</summary>
    private static SFXAudioClip[] SoundTable(GameArt art)
    {
        SFX[] effects = Enum.GetValues<SFX>();
        var table = new SFXAudioClip[effects.Length];
        for (int i = 0; i < table.Length; i++) table[i] = new SFXAudioClip(effects[i], art.Sound(effects[i].ToString()));
        return table;
    }
}
