using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// The game's top-level state machine: play, paused, game over and the one-frame restart.
/// It drives its machine once a frame; what each state does on screen grows with the pause
/// menu and the game-over panels.
/// </summary>
public sealed partial class GameController : GameBehaviour
{
    public static GameController? instance;

    public Camera? cam;
    public FiniteStateMachine? fsm;
    public SceneObject? menuButton;
    public Template? preGameOver;

    /// <summary>Developer keys answer only when the program was started with them.</summary>
    public bool developerKeys;

    private bool _initialised;

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
    }

    public void Init()
    {
        Tweens.Init();
        cam ??= Scene.MainCamera;
        fsm ??= Owner.GetComponent<FiniteStateMachine>();
        fsm!.CreateState(StateNames.Restart, StateRestart);
        fsm.CreateState(StateNames.Play, StatePlay);
        fsm.CreateState(StateNames.Paused, StatePaused);
        fsm.CreateState(StateNames.Gameover, StateGameover);
        fsm.InitState(StateNames.Play);
        _initialised = true;
    }

    partial void CheckTutorialProgression();

    protected override void OnUpdate()
    {
        CheckTutorialProgression();
        if (!_initialised) return;
        fsm!.ExecuteState();
        fsm.UpdateState();
    }

    private void StateRestart() => fsm!.SwitchState(StateNames.Play);
    private void StatePlay() { }
    private void StatePaused() { }
    private void StateGameover() { }
}
