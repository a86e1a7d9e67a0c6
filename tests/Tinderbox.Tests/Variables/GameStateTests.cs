/*
 * Checks how a game state variable moves between state assets and how listeners and labels react
 * to it. The constructor builds a one-way ring, Menu to Playing to LevelCompleted and back to
 * Menu, and each test starts with Menu as the current state. Tests drive SetValue and then read
 * the variable, the captured log lines or the callbacks that ran. Listener tests step a frame
 * after adding components and before switching, so that the components have started.
 */
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Variables;

public sealed class GameStateTests : LoopFixture
{
    private readonly GameStateSO _menu, _playing, _won;
    private readonly GameStateVariable _state;

    public GameStateTests()
    {
        _menu = DataAsset.Create<GameStateSO>("Menu");
        _playing = DataAsset.Create<GameStateSO>("Playing");
        _won = DataAsset.Create<GameStateSO>("LevelCompleted");
        _menu.validNextStates.Add(_playing);
        _playing.validNextStates.Add(_won);
        _won.validNextStates.Add(_menu);
        // Created disabled so that initialValue is in place when RunEnable runs, since the enable
        // step is what makes Menu the current state.
        _state = DataAsset.CreateDisabled<GameStateVariable>("GameState");
        _state.initialValue = _menu;
        _state.RunEnable();
    }

    [Fact]
    public void RefusedSwitches_WarnWithTheirExactText_AndCallNoCallback()
    {
        int calls = 0;
        _state.AddOnChangeCallback(() => calls++);
        // Two different refusals: Menu to Menu is the same state, and Menu to LevelCompleted is
        // missing from Menu's validNextStates, which holds only Playing.
        _state.SetValue(_menu);
        _state.SetValue(_won);
        Assert.Same(_menu, _state.v);
        Assert.Equal(0, calls);
        Assert.Equal(new[]
        {
            "Trying to switch from and to the same state Menu",
            "Game state try to switch from Menu to LevelCompleted which is not possible, state not changed !",
        }, Warnings());
        Assert.All(Capture.Entries, e => Assert.Null(e.Context));
    }

    [Fact]
    public void AcceptedSwitch_LogsTheVariableLineFirst_ThenTheSwitch()
    {
        _state.debugChange = true;
        _state.debugStateChange = true;
        int calls = 0;
        _state.AddOnChangeCallback(() => calls++);
        _state.SetValue(_playing);
        Assert.Same(_playing, _state.v);
        Assert.Same(_menu, _state.PreviousValue);
        Assert.Equal(1, calls);
        var infos = Infos();
        Assert.Equal(2, infos.Length);
        // Only the start of the variable's line is pinned, while the switch line must match in
        // full.
        Assert.StartsWith("GameState is set to : Playing", infos[0]);
        Assert.Equal("Game state switch from Menu to Playing", infos[1]);
    }

    [Fact]
    public void SwitchWithoutACurrentState_IsACallerError()
    {
        var empty = DataAsset.Create<GameStateVariable>("NoState");
        var ex = Assert.Throws<InvalidOperationException>(() => empty.SetValue(_menu));
        Assert.Contains("NoState", ex.Message);
    }

    [Fact]
    public void Listener_RunsLeaveOfTheOldStateBeforeEnterOfTheNew()
    {
        var calls = new List<string>();
        var go = new GameObject("listener");
        var listener = go.AddComponent<GameStateListener>();
        listener.currentState = _state;
        listener.AddCallback(_menu, () => calls.Add("enter menu"), () => calls.Add("leave menu"));
        listener.AddCallback(_playing, () => calls.Add("enter playing"), () => calls.Add("leave playing"));
        listener.AddCallback(_playing, () => calls.Add("enter playing 2"));
        // The listener starts while Menu is already current, and the expected list holds no "enter
        // menu", so starting up does not count as entering a state.
        Frames(1);
        _state.SetValue(_playing);
        Frames(1);
        Assert.Equal(new[] { "leave menu", "enter playing", "enter playing 2" }, calls);
        calls.Clear();
        EngineObject.Destroy(go);
        Frames(1);
        // Playing to LevelCompleted is an allowed switch, so the empty list shows that the
        // destroyed listener let go of the variable, not that the switch was refused.
        _state.SetValue(_won);
        Frames(1);
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenerCopiedFromATemplate_KeepsItsResponses_AimedAtTheCopy()
    {
        var template = GameObject.CreateTemplate("panel");
        var listener = template.AddComponent<GameStateListener>();
        var recorder = template.AddComponent<Support.Recorder>();
        listener.currentState = _state;
        // A method group keeps the template's recorder as the delegate's target, which gives the
        // copy something to re-aim at its own recorder.
        listener.AddCallback(_playing, recorder.Hit);
        var copy = EngineObject.Instantiate(template);
        copy.Name = "copy";
        Frames(1);
        _state.SetValue(_playing);
        Frames(1);
        Assert.Equal(new[] { "copy" }, copy.GetComponent<Support.Recorder>()!.Calls);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void StateLabel_ShowsTheState_AndWithATimerTheSecondsInIt()
    {
        var go = new GameObject("label");
        var text = go.AddComponent<TextMeshProUGUI>();
        var label = go.AddComponent<GameStateTMPTextListener>();
        label.gameState = _state;
        label.prefix = "[";
        label.suffix = "]";
        Frames(1);
        Assert.StartsWith("[Menu", text.Text);
        Assert.EndsWith("]", text.Text);
        label.isTimer = true;
        _state.SetValue(_playing);
        Run(0.5);
        // Half a second is reached in whole frames, so the one-decimal timer may read 0.4 or 0.5.
        Assert.Matches(@"^\[Playing.* \(0\.[45]\)\]$", text.Text);
    }
}
