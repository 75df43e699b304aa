/*
 * Pins down when a FiniteStateMachine changes its names, its timer and the function it runs. The
 * machine is a component, so the constructor builds a small engine scene to hold it and gives it
 * states A, B and C, each of which writes down the machine's fields when it runs. Tests drive it
 * with InitState, SwitchState and Frame, then compare those lines. Most expectations rest on one
 * rule: SwitchState changes the names at once, but the function that runs changes only at
 * UpdateState.
 */
using Tilemora.Core;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;

namespace Tilemora.Tests.Core;

public sealed class FiniteStateMachineTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions());
    private readonly FiniteStateMachine _fsm;
    private readonly List<string> _runs = new();

    public FiniteStateMachineTests()
    {
        // The scene must be registered before it is loaded, and a frame is stepped before
        // ActiveScene is read.
        _engine.Scenes.Register("Test", s => s.CreateObject("Owner").AddComponent<FiniteStateMachine>());
        _engine.LoadScene("Test");
        _engine.Step();
        _fsm = _engine.ActiveScene!.Find("Owner")!.GetComponent<FiniteStateMachine>()!;
        _fsm.CreateState("A", () => Run("A"));
        _fsm.CreateState("B", () => Run("B"));
        _fsm.CreateState("C", () => Run("C"));
    }

    public void Dispose() => _engine.Dispose();

    private void Run(string name) => _runs.Add($"{name} new={_fsm._newState} t={_fsm.stateTimer} state={_fsm.stateName} prev={_fsm.prevState ?? "-"}");

    /// <summary>What the owner does once a frame.</summary>
    private void Frame()
    {
        // A switch requested while the state runs is taken up by the UpdateState of the same
        // frame, so the new state first runs in the next one.
        _fsm.ExecuteState();
        _fsm.UpdateState();
    }

    [Fact]
    public void A_fresh_machine_runs_its_first_state_as_new_then_counts_frames()
    {
        _fsm.InitState("A");
        Frame();
        Assert.False(_fsm._newState);
        Assert.Equal(1, _fsm.stateTimer);
        Frame();
        Assert.Equal(new[] { "A new=True t=0 state=A prev=-", "A new=False t=1 state=A prev=-" }, _runs);
    }

    [Fact]
    public void A_switch_from_inside_the_running_state_takes_effect_at_the_following_frame()
    {
        // Creating "A" again replaces the constructor's function. Run comes before SwitchState so
        // that the line still shows state=A; the other way round it would show state=B.
        _fsm.CreateState("A", () => { Run("A"); _fsm.SwitchState("B"); });
        _fsm.InitState("A");
        Frame();
        Frame();
        Assert.Equal(new[] { "A new=True t=0 state=A prev=-", "B new=True t=0 state=B prev=A" }, _runs);
    }

    [Fact]
    public void A_switch_from_outside_lets_the_old_state_run_once_more_under_the_new_name()
    {
        _fsm.InitState("A");
        Frame();
        _fsm.SwitchState("B");
        Frame();
        Frame();
        // This line was written by A's function, although the machine already carries B's name.
        Assert.Equal("A new=False t=1 state=B prev=A", _runs[1]);
        Assert.Equal("B new=True t=0 state=B prev=A", _runs[2]);
    }

    [Fact]
    public void Switching_to_the_running_state_does_not_restart_it()
    {
        _fsm.InitState("A");
        Frame();
        _fsm.SwitchState("A");
        Frame();
        Assert.False(_fsm._newState);
        Assert.Equal(2, _fsm.stateTimer);
        // The request still copies the current name into prevState, even though nothing restarts
        // and the timer runs on to 2.
        Assert.Equal("A", _fsm.prevState);
        Assert.Equal("A", _fsm.stateName);
    }

    [Fact]
    public void Of_two_requests_before_one_advance_the_last_wins_and_the_first_is_remembered_as_previous()
    {
        _fsm.InitState("A");
        Frame();
        _fsm.SwitchState("B");
        _fsm.SwitchState("C");
        // This advance takes up the request without running a state, so the next Frame is C's
        // first. B never ran, yet it is the previous name, because the second request found it in
        // stateName.
        _fsm.UpdateState();
        Frame();
        Assert.Equal("C new=True t=0 state=C prev=B", _runs[^1]);
    }

    [Fact]
    public void A_request_and_a_request_back_before_one_advance_switch_nothing()
    {
        _fsm.InitState("A");
        Frame();
        _fsm.SwitchState("B");
        _fsm.SwitchState("A");
        Frame();
        Assert.False(_fsm._newState);
        Assert.Equal("B", _fsm.prevState);
        Assert.Equal("A", _fsm.stateName);
    }

    [Fact]
    public void A_second_start_wins_and_leaves_no_previous_name()
    {
        _fsm.InitState("B");
        // Unlike SwitchState, InitState leaves prevState null, which Run prints as "-".
        _fsm.InitState("A");
        Frame();
        Assert.Equal("A new=True t=0 state=A prev=-", _runs[0]);
    }

    [Fact]
    public void Unknown_names_fail_to_the_caller_after_the_documented_partial_change()
    {
        _fsm.InitState("A");
        Assert.Throws<KeyNotFoundException>(() => _fsm.InitState("Z"));
        Assert.Equal("A", _fsm.stateName);

        _fsm.SwitchState("B");
        // The previous name is set before the lookup fails: it goes from A to B, while stateName
        // stays B.
        Assert.Throws<KeyNotFoundException>(() => _fsm.SwitchState("Z"));
        Assert.Equal("B", _fsm.prevState);
        Assert.Equal("B", _fsm.stateName);
    }

    [Fact]
    public void Running_before_any_start_reports_the_missing_state()
    {
        Assert.Throws<InvalidOperationException>(() => _fsm.ExecuteState());
    }

    [Fact]
    public void States_are_equal_when_they_call_the_same_operation_on_the_same_owner()
    {
        var owner = new StateOwner();
        // Each conversion of a method to a delegate may give a new object; delegate equality
        // compares the target and the method, so first equals second but not other.
        StateFunction first = owner.Idle, second = owner.Idle, other = new StateOwner().Idle;
        Assert.True(Equals(first, second));
        Assert.False(Equals(first, other));
        Assert.True(Equals((StateFunction?)null, null));
    }

    private sealed class StateOwner
    {
        public void Idle() { }
    }
}
