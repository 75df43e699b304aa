namespace Tilemora.Core;

/// <summary>
/// Named states of one controller, driven by its owner once a frame. A switch is only
/// recorded; it takes effect at the owner's next <see cref="UpdateState"/>, so a state body
/// always runs to its end and the new state first runs on the following frame, with
/// <see cref="_newState"/> telling it that it is new.
/// </summary>
public sealed class FiniteStateMachine : Behaviour
{
    private StateFunction? nextState;
    private StateFunction? currentState;
    private readonly Dictionary<string, StateFunction> stateDict = new(StringComparer.Ordinal);

    /// <summary>The name most recently given to <see cref="InitState"/> or <see cref="SwitchState"/>: the requested state, which may not run yet.</summary>
    public string? stateName;

    /// <summary>What <see cref="stateName"/> held when the latest switch began; no name after <see cref="InitState"/>.</summary>
    public string? prevState;

    /// <summary>Frames completed in the current state.</summary>
    public int stateTimer;

    /// <summary>True from the advance in which a state became current until the next advance without a switch.</summary>
    public bool _newState;

    public void CreateState(string name, StateFunction func) => stateDict[name] = func;

    /// <exception cref="KeyNotFoundException">The state was never registered; nothing changes.</exception>
    public void InitState(string state)
    {
        StateFunction func = Lookup(state);
        currentState = func;
        nextState = func;
        stateName = state;
        prevState = null;
        _newState = true;
    }

    /// <exception cref="KeyNotFoundException">The state was never registered; <see cref="prevState"/> has already taken the old name.</exception>
    public void SwitchState(string name)
    {
        prevState = stateName;
        nextState = Lookup(name);
        stateName = name;
    }

    /// <exception cref="InvalidOperationException">No state has been started yet.</exception>
    public void ExecuteState()
    {
        if (currentState is null)
            throw new InvalidOperationException($"The state machine on \"{Owner.Name}\" has no current state: InitState was never called.");
        currentState();
    }

    public void UpdateState()
    {
        // Every machine asks once a frame; the same delegate object is by far the common answer, and
        // comparing delegates by their method and owner is kept for the rest.
        if (!ReferenceEquals(nextState, currentState) && !Equals(nextState, currentState))
        {
            stateTimer = 0;
            currentState = nextState;
            _newState = true;
        }
        else
        {
            stateTimer++;
            _newState = false;
        }
    }

    private StateFunction Lookup(string name) =>
        stateDict.TryGetValue(name, out StateFunction? func)
            ? func
            : throw new KeyNotFoundException($"The state machine on \"{Owner.Name}\" has no state named \"{name}\".");
}
