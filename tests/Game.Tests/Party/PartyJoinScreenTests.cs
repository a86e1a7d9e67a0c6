using Engine;
using Engine.Input;
using Engine.UI;
using ShutterRush.Content;
using ShutterRush.Party;
using ShutterRush.Scenes;

namespace Game.Tests.Party;

/// <summary>The join screen in the game scene, driven by keys, pads and clicks as people would.</summary>
public sealed class PartyJoinScreenTests : LoopFixture
{
    private readonly ScriptedInputDevice _input = new();

    public PartyJoinScreenTests()
    {
        Loop.UseDevice(_input);
        Loop.SetService(LevelCatalog.Load(LevelCatalog.BuiltInFolder));
        Loop.SetService(new GameConfig { Rivals = 5 });
        BootScene.Register(Loop);
        GameScene.Register(Loop);
        SceneManager.LoadScene(0);
        Run(1.5);
    }

    private static PartyJoinScreen Screen => Component.FindObjectOfType<PartyJoinScreen>()!;

    private void Key(KeyCode k)
    {
        _input.Press(k);
        Frames(1);
        _input.Release(k);
        Frames(1);
    }

    private void Pad(int pad, GamepadButtons b)
    {
        _input.Gamepads[pad] = (true, default, b);
        Frames(1);
        _input.Gamepads[pad] = (true, default, GamepadButtons.None);
        Frames(1);
    }

    private void Click(string name, string? row = null)
    {
        var target = Component.FindObjectsOfType<Button>()
            .Single(b => b.Name == name && b.IsActiveAndEnabled && (row is null || b.Transform.Parent?.Name == row));
        _input.PressMouse(0, ((RectTransform)target.Transform).ScreenPosition);
        Frames(1);
        _input.ReleaseMouse(0);
        Frames(1);
    }

    [Fact]
    public void PeopleJoinOnTheirOwnDevices_ReadyUp_AndStartBuildsTheParty()
    {
        var a = GameAssets.For(Loop);
        Click("Party Button");
        Run(0.3);
        Assert.True(Screen.IsOpen);
        Key(KeyCode.Space);               // WASD joins: P1
        Key(KeyCode.Return);              // the arrows join: P2
        Pad(1, GamepadButtons.A);         // gamepad 2 joins: P3
        Assert.Equal(new[] { "keys:wasd", "keys:arrows", "pad:1" }, Screen.slots.Slots.Select(s => s.Input.Device));
        Assert.Same(a.menuState, a.gameState.v); // Space and Enter did not press Play behind the screen

        Key(KeyCode.Alpha2);              // P2 types a name
        foreach (var k in new[] { KeyCode.Backspace, KeyCode.Backspace, KeyCode.M, KeyCode.I, KeyCode.A, KeyCode.Space, KeyCode.Return }) Key(k);
        Assert.Equal(-1, Screen.Editing);
        Assert.Equal("mia", Screen.slots.Slots[1].Name);
        Assert.Equal(3, Screen.slots.Count); // the typed Space and Enter joined or readied nobody

        Click("Join Mouse");              // the pointer: P4
        Key(KeyCode.Q);                   // WASD leaves; everybody moves up
        Assert.Equal(new[] { "mia", "P2", "P3" }, Screen.slots.Slots.Select(s => s.Name));
        Click("Start");
        Assert.True(Screen.IsOpen);       // nobody ready yet: START does nothing

        Key(KeyCode.Return);
        Pad(1, GamepadButtons.A);
        Assert.False(Screen.slots.CanStart);
        Click("Ready", row: "Slot 3");    // the mouse person taps their own ready mark (the only one still grey)
        Assert.True(Screen.slots.CanStart);
        Click("Start");
        Run(0.5);

        var players = Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform;
        Assert.Equal(6, players.ChildCount); // cast of six: three humans, three rivals
        Assert.Equal(new[] { "mia", "P2", "P3" }, Enumerable.Range(0, 3).Select(i => a.playerInfosList[i].name));
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotNull(players.GetChild(i).GameObject.GetComponent<HumanSteering>()));
        Assert.Null(players.GetChild(3).GameObject.GetComponent<HumanSteering>());
        Assert.Equal(3, GameConfig.For(Loop).Party!.Count);
        Assert.Same(a.menuState, a.gameState.v);
        // The party's menu button leads back to single play.
        Click("Party Button");
        Run(0.5);
        Assert.Null(GameConfig.For(Loop).Party);
        Assert.Equal(6, Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform.ChildCount);
        Assert.Null(Component.FindObjectOfType<HumanSteering>());
    }

    [Fact]
    public void APadsStart_OpensTheJoinScreenFromTheMenu_WhereItsAJoins()
    {
        Pad(2, GamepadButtons.Start);
        Run(0.3);
        Assert.True(Screen.IsOpen);
        Pad(2, GamepadButtons.A);
        Assert.Equal("pad:2", Assert.Single(Screen.slots.Slots).Input.Device);
    }

    [Fact]
    public void WhileTheJoinScreenIsClosed_ItsKeysDoNothing_AndTheMenusKeepTheirFocus()
    {
        var a = GameAssets.For(Loop);
        Run(3.0); // the cast in place: Play takes the keys
        foreach (var k in new[] { KeyCode.Space, KeyCode.Return, KeyCode.Space, KeyCode.Return }) Key(k); // Space plays
        Pad(0, GamepadButtons.A);
        Assert.Same(a.playingState, a.gameState.v);
        Run(4.0);
        Assert.False(Screen.IsOpen);
        Assert.Equal(0, Screen.slots.Count);
        Assert.Null(GameConfig.For(Loop).Party);
        Assert.Same(a.playingState, a.gameState.v); // no party started behind the single player's back
    }
}
