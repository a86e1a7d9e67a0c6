// Build index 1: the game. The light and the camera rig following the player; the level manager with a template per
// valid level file; the step sequence; the spawner with the player and the rivals; the interface; and the wiring
// between them: a level built -> menu with the cast at the start, play -> countdown and steps, the last photo ->
// ranking, Next -> the next level.
using System.Numerics;
using Engine;
using ShutterRush.Content;
using ShutterRush.Flow;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.Scenes;

public static class GameScene
{
    public const string Name = "Game";

    public static int Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    /// <summary>The level templates, one per valid level file, built against the loop's shared assets.</summary>
    public static List<GameObject> LevelTemplates(EngineLoop loop, GameAssets assets)
    {
        var builder = new LevelBuilder { camPositions = assets.camPositions, camSpotTransforms = assets.camSpotTransforms, rpm = assets.rpm };
        return LevelCatalog.For(loop).Levels.Select(builder.Build).ToList();
    }

    public static void Build(Scene scene)
    {
        var loop = EngineLoop.Current ?? throw new InvalidOperationException("The game scene needs a running loop.");
        var a = GameAssets.For(loop);
        var config = GameConfig.For(loop);
        // A scene loaded again (a restart) starts from the menu at normal speed.
        a.gameState.v = a.menuState;
        Time.TimeScale = 1f;

        var sun = SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.96f, 0.88f), 0.9f);
        var rig = CameraRig.Create();
        var dresser = new GameObject("Stage").AddComponent<StageDresser>();
        dresser.rig = rig;
        dresser.sun = sun;

        var templates = LevelTemplates(loop, a);
        if (templates.Count == 0)
        {
            Log.Error("No valid level file: the game has nothing to play.");
            return;
        }

        // The spawner before the level manager: its start empties the point lists before the first level fills them.
        var spawner = Cast.Build(a, config.Rivals, rig.Camera!.Transform);
        rig.target = spawner.Transform.GetChild(0);

        // Desktop steering: keys and a gamepad write the same stick input as the touch joystick.
        new GameObject("Keyboard Stick").AddComponent<Tinderbox.Controllers.KeyboardStickController>().direction = a.movementInput;

        var gm = Inactive("Game Manager").AddComponent<GameManager>();
        gm.currentStep = a.currentStep;
        gm.stepTotal = a.stepTotal;
        gm.timeBeforePicture = a.timeBeforePicture;
        gm.sequenceStart = a.sequenceStart;
        gm.takePhotoEvent = a.takePhotoEvent;
        gm.LevelCompletedEvent = a.LevelCompletedEvent;
        gm.camPositions = a.camPositions;

        var ui = GameInterface.Build(a);

        var flowGo = Inactive("Level Flow");
        var flow = flowGo.AddComponent<LevelFlow>();
        flow.assets = a;
        flow.gameManager = gm;
        flow.spawner = spawner;
        flow.ui = ui;
        flow.levelsToPlay = config.LevelsToPlay;
        flow.printResults = config.PrintResults;
        Listen.To(flowGo, a.levelInstantiatedEvent, flow.OnLevelBuilt);
        Listen.To(flowGo, a.LevelCompletedEvent, flow.OnLevelCompleted);
        ui.playButton.AddOnClick(flow.Play);
        ui.nextButton.AddOnClick(flow.Next);

        var title = ui.levelTitle.GameObject.AddComponent<IntTMPTextListener>();
        title.variable = a.playerLevelCurrent;
        title.prefix = "LEVEL ";
        var name = ui.levelName.GameObject.AddComponent<StringTMPTextListener>();
        name.variable = a.currentLevelName;

        var lm = Inactive("Level Manager").AddComponent<LevelManager>();
        lm.levelPrefabs = templates.ToArray();
        lm.playerLevelCurrent = a.playerLevelCurrent;
        lm.currentLevelName = a.currentLevelName;
        lm.levelStartAtOne = true;
        lm.levelInstantiatedEvent = a.levelInstantiatedEvent;
        flow.levelManager = lm;

        // Wake in this order: the spawner (its start empties the point lists), the step sequence, the interface,
        // the wiring, and last the level manager, whose start builds the first level.
        spawner.GameObject.SetActive(true);
        gm.GameObject.SetActive(true);
        ui.Activate();
        flowGo.SetActive(true);
        lm.GameObject.SetActive(true);
    }

    /// <summary>An object to author before it wakes: components added to it run their set-up when it is activated.</summary>
    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
