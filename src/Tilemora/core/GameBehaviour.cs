using Tilemora.Platform.Input;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Tweens;

namespace Tilemora.Core;

/// <summary>The services every game component reaches, under short names.</summary>
public abstract class GameBehaviour : Behaviour
{
    protected ILog Log => Engine.Log;
    protected IInput Input => Engine.Input;
    protected PhysicsWorld Physics => Engine.Physics;
    protected TweenService Tweens => Engine.Tweens;
    protected IRandom Random => Engine.Random;

    /// <summary>Seconds since the application started, read at the start of this frame.</summary>
    protected float FrameTime => Engine.Clock.Time;

    protected float DeltaTime => Engine.Clock.DeltaTime;
}
