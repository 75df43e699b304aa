using Tilemora.Ads;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Platform.Tweens;
using Tilemora.Startup;

namespace Tilemora.Flow;

/// <summary>
/// The game's top-level state machine: play, the pause menu, game over and the one-frame
/// restart. The pause menu waits beyond the left edge of the view; pausing slides the camera
/// over to it and resuming slides it back. Buttons answer the pointer through the hit test,
/// and the keys too: Escape opens and closes the menu, arrows or Tab move its focus, Enter presses;
/// a game controller's Start opens and closes it, its d-pad moves the focus, A presses, B closes.
/// </summary>
public sealed partial class GameController : GameBehaviour
{
    /// <summary>A slide of the camera takes this long for each world unit it travels.</summary>
    public const float SlideSecondsPerUnit = 0.25f;

    /// <summary>Where the camera stands while the pause menu is shown.</summary>
    public const float MenuCameraX = -2f;

    public static readonly Vector3 PreGameOverPosition = new(0f, -9f, 0f);

    public static GameController? instance;

    public Camera? cam;
    public FiniteStateMachine? fsm;
    public SceneObject? menuButton;
    public Template? preGameOver;

    /// <summary>The pause menu's key focus; set in the scene.</summary>
    public KeyFocus? menuFocus;

    /// <summary>Developer keys answer only when the program was started with them.</summary>
    public bool developerKeys;

    private bool _initialised;
    private Action? _onSlideHome;
    private readonly List<SceneObject> _shapes = new(4);

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
    }

    public void Init()
    {
        cam ??= Scene.MainCamera;
        fsm ??= Owner.GetComponent<FiniteStateMachine>();
        fsm!.CreateState(StateNames.Restart, StateRestart);
        fsm.CreateState(StateNames.Play, StatePlay);
        fsm.CreateState(StateNames.Paused, StatePaused);
        fsm.CreateState(StateNames.Gameover, StateGameover);
        fsm.InitState(StateNames.Play);
        _initialised = true;
    }

    /// <summary>The tutorial's progression, in a file of its own; without it there is nothing to check.</summary>
    partial void CheckTutorialProgression();

    protected override void OnUpdate()
    {
        CheckTutorialProgression();
        if (!_initialised) return;
        fsm!.ExecuteState();
        fsm.UpdateState();
        CheckKeyPresses();
    }

    private void StatePlay()
    {
        if (fsm!._newState)
        {
            if (cam is not null && cam.Node.Position.X != 0f)
                SlideCamera(0f).OnKill(_onSlideHome ??= ShowMenuButtonIfPlaying);
            else if (menuButton is not null && !menuButton.ActiveSelf && !GameManager.instance!.isTutorial)
                menuButton.SetActive(true);
            AudioManager audio = AudioManager.instance!;
            if (audio.playSFX && fsm.prevState is not null) audio.PlaySFX(SFX.MenuClose);
        }
        SceneObject? pressed = PointerHit.Pressed(cam, Input, Physics);
        bool menuPressed = pressed is not null && pressed == menuButton;
        // Escape and the controller's Start stand for the menu button, so they open the menu only while that button is shown.
        bool key = menuButton is not null && menuButton.ActiveSelf && (EscapeFree() || StartFree());
        if (menuPressed || key)
            fsm.SwitchState(fsm.stateName == StateNames.Paused ? StateNames.Play : StateNames.Paused);
    }

    private void StatePaused()
    {
        if (fsm!._newState)
        {
            if (cam is not null && cam.Node.Position.X != MenuCameraX) SlideCamera(MenuCameraX);
            if (menuButton is not null && menuButton.ActiveSelf) menuButton.SetActive(false);
            AudioManager audio = AudioManager.instance!;
            if (audio.playSFX && fsm.prevState == StateNames.Play) audio.PlaySFX(SFX.MenuOpen);
            menuFocus?.FocusOn(0);
        }
        SceneObject? pressed = PointerHit.Pressed(cam, Input, Physics) ?? menuFocus?.Step(Input);
        if (pressed is null && (EscapeFree() || StartFree() || Input.KeyDown(KeyName.PadB))) pressed = Scene.Find(ObjectNames.PlayButton);
        if (pressed is not null) PressMenuButton(pressed);
    }

    /// <summary>The pause menu's buttons, found by name at the moment of the press; one missing from the scene never matches.</summary>
    private void PressMenuButton(SceneObject pressed)
    {
        if (pressed == Scene.Find(ObjectNames.PlayButton)) fsm!.SwitchState(StateNames.Play);
        else if (pressed == Scene.Find(ObjectNames.RestartButton)) fsm!.SwitchState(StateNames.Restart);
        else if (pressed == Scene.Find(ObjectNames.MusicButton))
        {
            RequestFlip(pressed);
            AudioManager audio = AudioManager.instance!;
            audio.playMusic = !audio.playMusic;
            audio.ToggleMusic();
        }
        else if (pressed == Scene.Find(ObjectNames.SoundButton))
        {
            RequestFlip(pressed);
            AudioManager.instance!.playSFX = !AudioManager.instance.playSFX;
        }
    }

    private static void RequestFlip(SceneObject button)
    {
        Toggle? toggle = button.GetComponent<Toggle>();
        if (toggle is not null) toggle.toggle = true;
    }

    private void StateGameover()
    {
        if (!fsm!._newState) return;
        if (menuButton is not null && menuButton.ActiveSelf) menuButton.SetActive(false);
        if (preGameOver is null)
        {
            Log.Error("The game controller has no game-over panel template; the game cannot show that it is over.");
            return;
        }
        Scene.Instantiate(preGameOver, PreGameOverPosition, Quaternion.Identity);
    }

    /// <summary>Runs once: asks for the review prompt, empties the board, deals a new bag and resets the score.</summary>
    private void StateRestart()
    {
        AdManager.instance!.RequestReviewPrompt();
        fsm!.SwitchState(StateNames.Play);
        GameManager.instance!.rewardPlayed = false;
        ShapeManager.instance!.Init();
        BoardManager.instance!.ResetBoard();
        ScoreManager.instance!.ResetScore();
    }

    /// <summary>Slides the camera's x at a quarter second per unit, overshooting a little as it arrives.</summary>
    private Tween SlideCamera(float x) =>
        cam!.Node.MoveX(x, SlideSecondsPerUnit * MathF.Abs(cam.Node.Position.X - x)).SetEase(Ease.OutBack);

    // A slide home that ends after the game has moved on (a developer key's game over) leaves the button hidden.
    private void ShowMenuButtonIfPlaying()
    {
        if (menuButton is not null && fsm!.stateName == StateNames.Play && !GameManager.instance!.isTutorial) menuButton.SetActive(true);
    }

    /// <summary>Escape went down and no shape is held: a held shape has the keys to itself.</summary>
    private bool EscapeFree()
    {
        if (!Input.KeyDown(MenuKeys.Escape)) return false;
        // The keys put their shape back with this Escape, whichever of us runs first this frame.
        if (KeyboardPlay.instance.IsAlive() && KeyboardPlay.instance.holdsShape) return false;
        return !AnyShapeGrabbed();
    }

    /// <summary>The controller's Start went down and the pointer holds no shape; one the keys hold goes back as the menu opens.</summary>
    private bool StartFree() =>
        Input.KeyDown(KeyName.PadStart) && ((KeyboardPlay.instance.IsAlive() && KeyboardPlay.instance.holdsShape) || !AnyShapeGrabbed());

    private bool AnyShapeGrabbed()
    {
        Scene.FindAllWithTag(Tags.Shape, _shapes);
        bool grabbed = false;
        for (int i = 0; i < _shapes.Count; i++)
            if (_shapes[i].GetComponent<FiniteStateMachine>()?.stateName == StateNames.Grabbed) grabbed = true;
        _shapes.Clear();
        return grabbed;
    }
}
