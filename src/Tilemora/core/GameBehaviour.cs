/*
 * Gives derived components protected shortcuts that ask the Engine anew at each access, so nothing
 * is cached here and DeltaTime is the clock's value at that moment.
 */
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

    protected float DeltaTime => Engine.Clock.DeltaTime;
}
