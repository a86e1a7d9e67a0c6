/*
 * Plays party levels on a small yard by stepping the engine loop frame by frame, and checks who
 * steers each character and how the results are shown. A test starts the game with a seed and a
 * GameConfig, feeds a scripted device where people are meant to play, and reads the state back
 * through GameAssets and the scene's components. Sixty steps count as one second of game time. The
 * camera tests at the end need only a bare loop and check the framing arithmetic.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Game.Tests.Scenes;
using ShutterRush.Party;
using ShutterRush.Photo;
using ShutterRush.Scenes;
using Tinderbox.Managers;
using Tinderbox.Utils;

namespace Game.Tests.Party;

/// <summary>Party games on the test yard: humans first in the cast, each steered by its own device or the bot.</summary>
public sealed class PartyGameTests : IDisposable
{
    /// <summary>
    /// Two photo spots, so each level takes two photos. xUnit creates the class anew for each test,
    /// which gives every test its own yard, released in Dispose.
    /// </summary>
    private readonly TestYard _yard = new("Party Yard",
        """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""",
        """{ "position": [-3, 0, 5], "offset": [-2, 0, 4], "waitingTime": 3 }""");

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// The limit is game time, not wall time: 10 seconds are at most 600 steps. The condition is
    /// tested before each step and once more at the end, so it must have no side effects.
    /// </summary>
    private static void StepUntil(EngineLoop loop, Func<bool> done, double seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) loop.Step();
        Assert.True(done(), "the game did not get there in time");
    }

    [Fact]
    public void ALostGamepad_GivesItsHumanToTheBot_AndTheHumanGetsItBack()
    {
        var device = new ScriptedInputDevice();
        device.Gamepads[1] = (true, new Vector2(1f, 0f), GamepadButtons.None);
        // The bot comes first on purpose: the pad's human is then child 1 of the spawner, which
        // shows that cast order follows the setup and not the device.
        var party = new PartySetup([new PartyHuman("P1", HumanInput.Bot(0)), new PartyHuman("Pad", HumanInput.Gamepad(1))]);
        using var loop = _yard.StartGame(5, new GameConfig { Rivals = 3, Autoplay = true, Party = party });
        loop.UseDevice(device);
        loop.Step();
        var a = GameAssets.For(loop);
        StepUntil(loop, () => a.gameState.v == a.playingState, 10);
        loop.Step();

        var players = Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform;
        Assert.Equal(4, players.ChildCount); // two humans fill the cast of four with two rivals
        var pad = players.GetChild(1).GameObject.GetComponent<HumanSteering>()!;
        var gameplay = players.GetChild(1).GameObject.GetComponent<ShutterRush.Characters.PlayerGameplayController>()!;
        Assert.False(gameplay.isAI);
        Assert.False(pad.BotSteers);
        Assert.Equal(new Vector2(1f, 0f), pad.output.v);
        // The character reads the very variable that its steering writes, so two humans cannot
        // overwrite each other's stick.
        Assert.Same(pad.output, gameplay.movementInput);
        Assert.NotSame(a.movementInput, pad.output); // not the single player's stick

        // Unplugged in the middle of the level: the bot walks the character to the photo spot.
        StepUntil(loop, () => a.currentStep.v == 0 && gameplay.canMove, 10);
        // The default value clears the connected flag, as pulling the plug would. A single step
        // must be enough for the bot to take over.
        device.Gamepads[1] = default;
        loop.Step();
        Assert.True(pad.BotSteers);
        Assert.EndsWith(HumanSteering.BotMark, pad.nameplate!.Text);
        var goal = a.camPositions[0]!.Position;
        // Distance is measured on the ground before and after 90 steps, or 1.5 seconds, and must
        // shrink by more than one unit. An output that is merely not zero would not show that the
        // bot walks the right way.
        float before = Flat(goal - pad.Transform.Position);
        for (int i = 0; i < 90; i++) loop.Step();
        Assert.NotEqual(Vector2.Zero, pad.output.v);
        Assert.True(Flat(goal - pad.Transform.Position) < before - 1f, "the bot did not bring the character closer to the photo spot");

        // Plugged in again: the pad steers from the next frame on.
        device.Gamepads[1] = (true, new Vector2(-1f, 0f), GamepadButtons.None);
        // The stick now points left, opposite to its first value, so a stale reading from before
        // the unplugging would be caught.
        loop.Step();
        Assert.False(pad.BotSteers);
        Assert.Equal(new Vector2(-1f, 0f), pad.output.v);
        Assert.Equal("Pad", pad.nameplate!.Text);
    }

    /// <summary>
    /// The pointer's human needs the stick variable that belongs to the game, which is looked up by
    /// name once a game is running. That is why the test starts without a party and then restarts
    /// into one.
    /// </summary>
    [Fact]
    public void ThePointersHuman_SteersByDragging_AndTheKeyboardsHumanByItsOwnKeysOnly()
    {
        var device = new ScriptedInputDevice();
        using var loop = _yard.StartGame(5, new GameConfig { Rivals = 3, Autoplay = true });
        loop.UseDevice(device);
        var a = GameAssets.For(loop);
        var stick = GameAssets.Asset<Tinderbox.Variables.Vector2Variable>(PartyMenu.PointerStickName);
        PartyMenu.Restart(loop, new GameConfig { Rivals = 3, Autoplay = true, Party = new PartySetup([new PartyHuman("Keys", HumanInput.Arrows()), new PartyHuman("Mouse", HumanInput.Pointer(stick))]) });
        StepUntil(loop, () => a.gameState.v == a.playingState, 15);
        var players = Component.FindObjectOfType<ShutterRush.Flow.PlayerSpawner>()!.Transform;
        var keys = players.GetChild(0).GameObject.GetComponent<HumanSteering>()!;
        var mouse = players.GetChild(1).GameObject.GetComponent<HumanSteering>()!;

        // The press is stepped at its starting point before the pointer moves 120 up, so the stick
        // sees a drag and not just a click somewhere else.
        device.PressMouse(0, new Vector2(270f, 300f));
        loop.Step();
        loop.Step();
        device.MousePosition = new Vector2(270f, 420f);
        device.Press(KeyCode.W); // not the arrows' key
        for (int i = 0; i < 3; i++) loop.Step();
        Assert.True(mouse.output.v.Y > 0.3f, $"the drag did not steer forward ({mouse.output.v})");
        Assert.Equal(Vector2.Zero, keys.output.v);
        device.ReleaseMouse(0);
        // W is still held down here, so an output of exactly (-1, 0) also shows that it adds
        // nothing to the arrows.
        device.Press(KeyCode.LeftArrow);
        loop.Step();
        loop.Step();
        Assert.Equal(Vector2.Zero, mouse.output.v);
        Assert.Equal(new Vector2(-1f, 0f), keys.output.v);
    }

    /// <summary>
    /// Autoplay is off, so nothing but the pads can leave the menu: after four seconds of game time
    /// the state is still the menu.
    /// </summary>
    [Fact]
    public void APartyOnGamepadsAlone_PlaysAndGoesOn_AndTwoPressesAtOnceMoveOnOnce()
    {
        var device = new ScriptedInputDevice();
        device.Gamepads[0] = (true, default, GamepadButtons.None);
        device.Gamepads[1] = (true, default, GamepadButtons.None);
        var party = new PartySetup([new PartyHuman("A", HumanInput.Gamepad(0)), new PartyHuman("B", HumanInput.Gamepad(1))]);
        using var loop = _yard.StartGame(5, new GameConfig { Rivals = 3, Party = party });
        loop.UseDevice(device);
        var a = GameAssets.For(loop);
        for (int i = 0; i < 240; i++) loop.Step();
        // Sets all the given pads before one step, so their presses fall in the same frame, then
        // releases them for a step so that the next call counts as a new press.
        void PressA(params int[] pads)
        {
            foreach (int p in pads) device.Gamepads[p].Held = GamepadButtons.A;
            loop.Step();
            foreach (int p in pads) device.Gamepads[p].Held = GamepadButtons.None;
            loop.Step();
        }
        Assert.Same(a.menuState, a.gameState.v);
        PressA(1);
        Assert.Same(a.playingState, a.gameState.v);
        StepUntil(loop, () => a.gameState.v == a.levelCompletedState, 60);
        for (int i = 0; i < 60; i++) loop.Step();
        PressA(0, 1);
        for (int i = 0; i < 30; i++) loop.Step();
        // A press counted twice would show as level 3, or as a level already being played instead
        // of the menu.
        Assert.Equal(2, a.playerLevelCurrent.v);
        Assert.Same(a.menuState, a.gameState.v);
    }

    /// <summary>
    /// Quitting leads back to single play in the same loop: no quit request, no party in the
    /// config, no human steering left, and time running at full speed after the pause menu.
    /// </summary>
    [Fact]
    public void QuitInAParty_EndsTheParty_NotTheGame()
    {
        using var loop = _yard.StartGame(5, new GameConfig { Rivals = 3, Party = PartySetup.AllBots(2) });
        for (int i = 0; i < 90; i++) loop.Step();
        var pause = Component.FindObjectOfType<ShutterRush.UI.UIPauseMenu>()!;
        Assert.Equal("END PARTY", GameObject.Find("Quit")!.GetComponentInChildren<Engine.UI.TMP_Text>()!.Text);
        pause.Open();
        pause.Quit();
        for (int i = 0; i < 30; i++) loop.Step();
        Assert.False(loop.QuitRequested);
        Assert.Null(GameConfig.For(loop).Party);
        Assert.Null(Component.FindObjectOfType<HumanSteering>());
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Length on the ground plane; height is dropped so that a raised photo spot does not distort
    /// the distance.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Plays the given number of levels with three bots as humans in a cast of five, allowing 3600
    /// steps per level. The printed lines are captured by replacing LevelFlow's print as soon as
    /// the component exists.
    /// </summary>
    private (List<string> Lines, List<LevelResult> Results, int Stored, int Level) PlayBotParty(int seed, int levels)
    {
        var lines = new List<string>();
        using var loop = _yard.StartGame(seed, new GameConfig { Rivals = 4, Autoplay = true, LevelsToPlay = levels, PrintResults = true, Party = PartySetup.AllBots(3) });
        loop.Step();
        LevelFlow? flow = null;
        for (int i = 0; i < 60 * 60 * levels && !loop.QuitRequested; i++)
        {
            loop.Step();
            if (flow is null && Component.FindObjectOfType<LevelFlow>() is { } f) (flow = f).print = lines.Add;
        }
        Assert.True(loop.QuitRequested, "the party did not end");
        // Everything is read before the loop is disposed on return. A missing stored level reads
        // as 1, the same as a stored first level.
        return (lines, flow!.Results, EncryptedPlayerPrefs.GetInt(LevelManager.PlayerLevelKey, 1), GameAssets.For(loop).playerLevelCurrent.v);
    }

    /// <summary>
    /// Ten characters compete for four rows, so a human may stand in a row or in the texts below.
    /// Either way each human must appear exactly once with the right place.
    /// </summary>
    [Fact]
    public void TheRankingPanel_ShowsEveryHumansPlace_InTheRowsOrBelowThem_AndTheBestHumansChest()
    {
        using var loop = _yard.StartGame(3, new GameConfig { Rivals = 9, Autoplay = true, LevelsToPlay = 1, Party = PartySetup.AllBots(4) });
        var a = GameAssets.For(loop);
        for (int i = 0; i < 60 * 60 && !loop.QuitRequested; i++) loop.Step();
        Assert.True(loop.QuitRequested, "the level did not end");
        var result = Component.FindObjectOfType<LevelFlow>()!.Results.Single();
        var totals = result.Totals.Select(t => t.Total).ToList();
        var places = result.HumanPlaces;
        var panel = Component.FindObjectOfType<UIRankingPanel>()!;

        var shown = new List<string>();
        for (int k = 0; k < 4; k++)
            if (panel.playerRanks[k].arrow!.LocalScale != Vector3.Zero || IsGrowing(panel.playerRanks[k].arrow!))
                shown.Add($"{panel.playerRanks[k].placeText!.Text}. {panel.playerRanks[k].nameText!.Text}");
        // Keeps the part before the bracket, such as "7. P2", which matches the form built from
        // the rows. A text without that bracket would throw here.
        shown.AddRange(panel.humanBelowTexts.Select(t => t!.Text).Where(t => t.Length > 0).Select(t => t[..t.IndexOf("  (", StringComparison.Ordinal)]));
        // Human 2 in place 6 gives "6. P3". Both lists are sorted because the panel need not show
        // the humans in cast order.
        var expected = Enumerable.Range(0, 4).Select(h => $"{places[h]}. P{h + 1}").OrderBy(x => x);
        Assert.Equal(expected, shown.OrderBy(x => x));

        // OrderBy is stable, so of two humans sharing the best place the earlier one owns the
        // chest.
        int best = Enumerable.Range(0, 4).OrderBy(h => places[h]).First();
        Assert.Equal(3 * totals[best], a.endingChestReward.v);
        Assert.Equal($"P{best + 1}'s chest", panel.chestOwnerText!.Text);
        // The score list shows every human as large as the single player's row.
        var list = Component.FindObjectOfType<UIScoreListController>()!;
        foreach (var row in list.uiScoreListEntries.Where(r => r.GameObject.ActiveInHierarchy))
            Assert.Equal(row.playerID < 4 ? UIScoreListController.PLAYER_FONT_SIZE : UIScoreListController.RIVAL_FONT_SIZE, row.nameTMP!.FontSize);
    }

    // The arrow of a marked row grows in over two seconds; the level may end before it is full size.
    private static bool IsGrowing(Transform arrow) => Engine.Tweening.DOTween.IsTweening(arrow);

    /// <summary>
    /// Two runs with seed 7 must print identical lines, so anything random in a level has to come
    /// from the seed.
    /// </summary>
    [Fact]
    public void ABotParty_PrintsEveryHumansPlace_TheSameForOneSeed_AndLeavesTheStoredLevelAlone()
    {
        var first = PlayBotParty(7, 2);
        Assert.Equal(2, first.Lines.Count);
        foreach (var (line, result) in first.Lines.Zip(first.Results))
        {
            Assert.Equal(3, result.Humans);
            Assert.Equal(5, result.Totals.Count); // the cast of five: three humans, two rivals
            // The places are worked out again from the totals, whose first three entries are the
            // humans, and compared with the printed line.
            var places = PartyRanking.HumanPlaces(result.Totals.Select(t => t.Total).ToList(), 3);
            Assert.EndsWith($"| P1 place {places[0]}, P2 place {places[1]}, P3 place {places[2]} of 5", line);
            Assert.StartsWith("level ", line);
            Assert.Contains($"P1 {result.Totals[0].Total}, P2 {result.Totals[1].Total}, P3 {result.Totals[2].Total}, ", line);
        }
        Assert.True(first.Results.Sum(r => r.Totals.Take(3).Sum(t => t.Total)) > 0, "no human scored in four photos");
        // The party played on to level 2, but the single player's stored level is still the first.
        Assert.Equal(2, first.Results[1].Level);
        Assert.Equal(1, first.Stored);

        var second = PlayBotParty(7, 2);
        Assert.Equal(first.Lines, second.Lines);
    }
}

public sealed class PartyCameraTests
{
    [Fact]
    public void Framing_LooksAtTheMiddleOfTheSpread_AndBacksOffWithinItsLimits()
    {
        using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()) });
        // CameraRig.Create takes no loop, so the loop has to be made current first.
        loop.MakeCurrent();
        var rig = CameraRig.Create();
        var heading = Quaternion.Identity;
        var close = rig.Framing([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 2f)], heading, 50f, 9f / 16f, 52f, 21f, 40f);
        Assert.Equal(new Vector3(0f, 0f, 1f), close.centre);
        Assert.Equal(21f, close.distance); // a tight group keeps the single player's view

        var (centre, wide) = rig.Framing([new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f)], heading, 50f, 9f / 16f, 52f, 21f, 40f);
        Assert.Equal(Vector3.Zero, centre);
        // Both ends (plus the margin) fit the narrow horizontal half-angle of a portrait view at that distance.
        float halfH = MathF.Atan(MathF.Tan(25f * MathF.PI / 180f) * 9f / 16f);
        // The half-angle's tangent is about 0.262, so at distance 21 only about 5.5 units fit on
        // each side. The ends at 6 units force the camera back, to about 22.9 before the margin is
        // added.
        Assert.InRange(wide, 21.01f, 40f);
        Assert.True(MathF.Tan(halfH) * wide >= 6f + rig.frameMargin - 1e-3f);

        // Ends at 40 units would need a distance of over 150, so the upper limit decides.
        var far = rig.Framing([new Vector3(-40f, 0f, 0f), new Vector3(40f, 0f, 0f)], heading, 50f, 9f / 16f, 52f, 21f, 40f);
        Assert.Equal(40f, far.distance); // never beyond the limit
    }
}
