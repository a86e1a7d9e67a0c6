// Build index 1: the game. The light and the camera rig following the player; the level manager with a template per
// valid level file; the step sequence; the spawner with the player and the rivals; the interface; and the wiring
// between them: a level built -> menu with the cast at the start, play -> countdown and steps, the last photo ->
// ranking, Next -> the next level.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Photo;
using ShutterRush.Flow;
using ShutterRush.UI;
using Tinderbox.Controllers;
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
        var builder = new LevelBuilder
        {
            camPositions = assets.camPositions,
            camSpotTransforms = assets.camSpotTransforms,
            rpm = assets.rpm,
            currentStep = assets.currentStep,
            coins = assets.coins,
        };
        return LevelCatalog.For(loop).Levels.Select(builder.Build).ToList();
    }

    /// <summary>The --level file's watcher, with the banner that shows a broken save's errors over the game.</summary>
    private static void WatchLevel(GameInterface ui, string path)
    {
        var banner = InterfaceKit.Panel("Level Errors", ui.overlayCanvas, new Vector2(0.5f, 0f), new Vector2(1020, 300), new Vector2(0, 200), Color.FromHex("#7A1F2B").WithAlpha(0.92f), 30);
        var text = InterfaceKit.Label("Text", banner.Transform, "", 30f, Color.FromHex("#FFF3F3"), new Vector2(960, 260), Vector2.Zero, Engine.UI.TextAlignmentOptions.TopLeft);
        text.EnableWordWrapping = true;
        banner.GameObject.SetActive(false);
        var reload = new GameObject("Level Reload").AddComponent<LevelReload>();
        reload.path = path;
        reload.banner = banner.GameObject;
        reload.bannerText = text;
    }

    public static void Build(Scene scene)
    {
        var loop = EngineLoop.Current ?? throw new InvalidOperationException("The game scene needs a running loop.");
        var a = GameAssets.For(loop);
        var config = GameConfig.For(loop);
        // A scene loaded again (a restart) starts from the menu at normal speed.
        a.gameState.v = a.menuState;
        Time.TimeScale = 1f;
        GameLayers.Apply();

        var rig = Stage();

        var templates = LevelTemplates(loop, a);
        if (templates.Count == 0)
        {
            Log.Error("No valid level file: the game has nothing to play.");
            return;
        }

        // The spawner before the level manager: its start empties the point lists before the first level fills them.
        var party = config.Party;
        var spawner = Cast.Build(a, config.RivalsInLevel, rig.Camera!.Transform, party);
        rig.target = spawner.Transform.GetChild(0);
        var online = ShutterRush.Online.HostLink.Of(loop);
        // Online, every screen follows its own player; on one screen the camera frames every human.
        if (party is not null && online is null)
            for (int i = 0; i < party.Count; i++) rig.targets.Add(spawner.Transform.GetChild(i));

        var gm = Inactive("Game Manager").AddComponent<GameManager>();
        gm.currentStep = a.currentStep;
        gm.stepTotal = a.stepTotal;
        gm.timeBeforePicture = a.timeBeforePicture;
        gm.sequenceStart = a.sequenceStart;
        gm.takePhotoEvent = a.takePhotoEvent;
        gm.LevelCompletedEvent = a.LevelCompletedEvent;
        gm.camPositions = a.camPositions;
        gm.photoSpots = a.camSpotTransforms;

        var photo = PhotoSetup(a, config.RivalsInLevel + (party?.Count ?? 1));

        var ui = GameInterface.Build(a);
        if (config.WatchLevelFile && config.LevelFile is { } levelFile) WatchLevel(ui, levelFile);
        var quality = QualitySetup(a, config);
        ui.qualityButton.binding = quality;

        var flowGo = Inactive("Level Flow");
        var flow = flowGo.AddComponent<LevelFlow>();
        flow.assets = a;
        flow.gameManager = gm;
        flow.spawner = spawner;
        flow.ui = ui;
        flow.results = photo;
        flow.levelsToPlay = config.LevelsToPlay;
        flow.printResults = config.PrintResults;
        flow.reportMemory = config.ReportMemory;
        flow.humans = party?.Count ?? 1;
        photo.Ui.ScoreList.humans = flow.humans;
        photo.Ui.Ranking.humans = flow.humans;
        photo.Ui.ScoreManager.humanCount = flow.humans;
        Listen.To(flowGo, a.levelInstantiatedEvent, flow.OnLevelBuilt);
        Listen.To(flowGo, a.LevelCompletedEvent, flow.OnLevelCompleted);
        Listen.To(flowGo, a.playerSpawnedEvent, flow.OnCastInPlace);
        ui.playButton.AddOnClick(() =>
        {
            if (!ui.wardrobe.IsOpen && !ui.gallery.IsOpen) flow.Play();
        });
        ui.nextButton.AddOnClick(() =>
        {
            if (!ui.gallery.IsOpen) flow.Next();
        });

        var music = flowGo.AddComponent<ShutterRush.Services.MusicDirector>();
        music.gameState = a.gameState;
        music.menuState = a.menuState;
        music.playingState = a.playingState;
        music.levelCompletedState = a.levelCompletedState;
        music.playerLevelCurrent = a.playerLevelCurrent;
        music.isAudio = a.isAudio;

        var title = ui.levelTitle.GameObject.AddComponent<IntTMPTextListener>();
        title.variable = a.playerLevelCurrent;
        title.prefix = "LEVEL ";
        var name = ui.levelName.GameObject.AddComponent<StringTMPTextListener>();
        name.variable = a.currentLevelName;

        if (config.Autoplay)
        {
            var bot = flowGo.AddComponent<AutoplayBot>();
            bot.assets = a;
            // In a party each human's steering asks the bot itself; the autoplay bot presses the buttons.
            bot.player = party is null ? spawner.Transform.GetChild(0) : null;
        }
        if (party?.Humans.Select(h => h.Input.JoystickValue).FirstOrDefault(v => v is not null) is { } pointerStick)
        {
            // The one party human on the pointer drags the same on-screen joystick as the single player.
            Joystick(flowGo, pointerStick);
        }
        if (party is null && !config.Autoplay)
        {
            // The player steers by dragging anywhere (the joystick appears under the finger), or with WASD, the
            // arrows or a gamepad; both write the same stick input.
            Joystick(flowGo, a.movementInput);
            flowGo.AddComponent<KeyboardStickController>().direction = a.movementInput;
        }

        var lm = Inactive("Level Manager").AddComponent<LevelManager>();
        lm.levelPrefabs = templates.ToArray();
        lm.playerLevelCurrent = a.playerLevelCurrent;
        lm.currentLevelName = a.currentLevelName;
        lm.levelStartAtOne = true;
        // A party plays on from the player's level but never stores its own progress over it.
        lm.storesLevel = party is null;
        lm.levelInstantiatedEvent = a.levelInstantiatedEvent;
        flow.levelManager = lm;

        // Wake in this order: the spawner (its start empties the point lists), the step sequence, the interface,
        // the wiring, and last the level manager, whose start builds the first level.
        spawner.GameObject.SetActive(true);
        gm.GameObject.SetActive(true);
        flow.chestPayout = ChestPayout(a, photo.Ui);
        if (online is not null && party is not null) ShutterRush.Online.OnlineHost.Attach(online, flowGo, a, flow, spawner.Transform, party.Count, config.Autoplay);
        // HOST and JOIN in single play, STOP while hosting; a party on one screen stays offline.
        if (party is null || online is not null) ShutterRush.Online.OnlineMenu.Build(loop, ui, config);

        photo.Rig.Root.SetActive(true);
        photo.Ui.Root.SetActive(true);
        quality.GameObject.SetActive(true);
        ui.Activate();
        flowGo.SetActive(true);
        lm.GameObject.SetActive(true);

        // The party button is for one screen; a host's game has its own STOP.
        if (online is null) ShutterRush.Party.PartyMenu.Build(loop, ui, config);

        // Made last, so the flights and the frame-rate panel draw over everything else.
        CoinFlights(a, ui, rig.Camera!);
        FrameRatePanel(a);
    }

    /// <summary>The chest of the ranking panel pays the level's chest reward out as coins flying to the counter.</summary>
    internal static ShutterRush.Collectibles.UICollectibleComponent ChestPayout(GameAssets a, PhotoInterface results)
    {
        var chest = results.Ranking.Transform.Find("Chest") ?? results.Ranking.Transform;
        var payout = chest.GameObject.AddComponent<ShutterRush.Collectibles.UICollectibleComponent>();
        payout.sharedCollectibleData = a.coins;
        payout.spawnOrigin = chest;
        payout.isRewardScriptable = true;
        payout.rewardSO = a.endingChestReward;
        return payout;
    }

    internal static void CoinFlights(GameAssets a, GameInterface ui, Camera camera)
    {
        var canvas = InterfaceKit.Canvas("Rewards", 15);
        canvas.GameObject.SetActive(false);
        var layer = InterfaceKit.Fill("Coin Flights", canvas);
        var image = GameObject.CreateWith<RectTransform>("Coin Flight", template: true);
        ((RectTransform)image.Transform).SizeDelta = new Vector2(96, 96);
        var img = image.AddComponent<Image>();
        img.Sprite = ShutterRush.Collectibles.RewardArt.Coin();
        img.RaycastTarget = false;
        image.AddComponent<ShutterRush.Pooling.SimplePoolableComponent>();
        var flights = layer.GameObject.AddComponent<ShutterRush.Collectibles.CollectibleIMGPoolingController>();
        flights._collectiblePrefab = image;
        flights.mainCam = camera;
        flights.target = ui.coinIcon;
        flights.moveTime = 0.8f;
        flights.collectSound = GameSounds.Coin;
        flights.moveEase = Engine.Tweening.Ease.InOutSine;
        flights.randomSpawnMoveOffset = new Vector2(-150f, 150f);
        // The chest pays out while the game's time may be paused by the ranking's pause button.
        flights.useUnscaledTime = true;
        ShutterRush.Pooling.PrefabPoolingSystem.Prespawn(image, 24);
        flights.ChangeTarget(ui.coinIcon);
        flights.PrepareFlights(24);
        ShutterRush.Collectibles.CollectiblePayout.Prepare(4, 48);
        foreach (var (e, spawn) in new[] { (a.coins.worldPositionEvent!, (Action<Vector3>)flights.SpawnFromWorldPos), (a.coins.UIPositionEvent!, flights.SpawnFromUIPos) })
        {
            var l = layer.GameObject.AddComponent<Tinderbox.Events.Vector3PEventListenerComponent>();
            l.gameEvents = [e];
            l.actions.Events = [Tinderbox.Events.BetterEventEntry.Create(spawn, Vector3.Zero)];
        }
        canvas.GameObject.SetActive(true);
    }

    /// <summary>
    /// The hidden frame-rate panel: six quick taps on the bottom-left corner show or hide it (a stored switch). Its
    /// counter also feeds the quality manager, which follows the frame rate while the player's choice is Auto.
    /// </summary>
    internal static void FrameRatePanel(GameAssets a)
    {
        var kit = new UiKit();
        var canvas = UiKit.Canvas("Frame Rate", 30);
        var height = UiKit.Reference.Y;
        kit.FpsPanel(canvas.Transform, a.isFPS, GameAssets.Asset<IntVariable>("averageFPS"), GameAssets.Asset<IntVariable>("highFPS"),
            GameAssets.Asset<IntVariable>("lowFPS"), new Vector2(58f, -(height - 104f)), new Vector2(0f, -(height - 56f)), new Vector2(56f, 56f));
    }

    /// <summary>The quality manager, fed by the frame-rate counter's average, and the player's choice over it; still asleep.</summary>
    private static QualityChoiceBinding QualitySetup(GameAssets a, GameConfig config)
    {
        var quality = Inactive("Quality");
        var manager = quality.AddComponent<QualityManager>();
        manager.averageFPS = GameAssets.Asset<IntVariable>("averageFPS");
        var binding = quality.AddComponent<QualityChoiceBinding>();
        binding.choice = a.qualityChoice;
        binding.manager = manager;
        binding.overrideChoice = config.Quality;
        return binding;
    }

    /// <summary>Where the photo rig rests between levels: behind the start line, out of the way.</summary>
    public static readonly Vector3 RigRestingPlace = new(0f, 0f, -24f);

    /// <summary>The photo rig and the results interface (score list, photo frame, pop texts, ranking with the chest), wired to the shared assets; both still asleep.</summary>
    internal static (PhotoRig Rig, PhotoInterface Ui) PhotoSetup(GameAssets a, int participants)
    {
        var (w, h) = PhotoInterface.PhotoTextureSize;
        var texture = new RenderTexture(w, h, "Photo") { AntiAliasing = 4 };
        var rig = PhotoRig.Build(texture, RigRestingPlace, 0f);
        var m = rig.Manager;
        m.camSpotTransforms = a.camSpotTransforms;
        m.playerTransforms = a.playerTransforms;
        m.distanceList = a.distanceList;
        m.currentStep = a.currentStep;
        m.timeBeforePicture = a.timeBeforePicture;
        m.sequenceStart = a.sequenceStart;
        m.takePhoto = a.takePhotoEvent;
        m.photoTaken = a.photoTaken;
        m.levelCompleted = a.LevelCompletedEvent;
        m.playerLayer = 1 << CharacterTemplate.CharacterLayer;
        m.levelNumber = a.playerLevelCurrent; // the gallery's file names

        var ui = PhotoInterface.Build(texture, participants);
        // Scaled like the rest of the interface: a landscape window fits the portrait layout by its height.
        if (ui.Root.GetComponent<CanvasScaler>() is { } scaler) scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var s = ui.ScoreManager;
        s.photoTaken = a.photoTaken;
        s.scoreList = a.scoreList;
        s.distanceList = a.distanceList;
        s.playerTransforms = a.playerTransforms;
        s.playerInfosList = a.playerInfosList;
        s.renderTextureCamera = rig.PhotoCamera;
        ui.ScoreList.scoreList = a.scoreList;
        ui.ScoreList.PlayerInfosList = a.playerInfosList;
        ui.PictureFrame.takePhotoEvent = a.takePhotoEvent;
        ui.PictureFrame.vibrationManager = a.vibrationManager;
        ui.ScoreManager.vibrationManager = a.vibrationManager;
        ui.Ranking.scoreList = a.scoreList;
        ui.Ranking.PlayerInfosList = a.playerInfosList;
        ui.Ranking.endingChestReward = a.endingChestReward;
        // The ranked characters in their own looks, over the rows' faces.
        var portraits = ui.Ranking.GameObject.AddComponent<RankingPortraits>();
        portraits.ranking = ui.Ranking;
        portraits.playerTransforms = a.playerTransforms;
        portraits.Build();
        ui.ChestLabel.variable = a.endingChestReward;
        // The score list shows while a level runs only; in the menu the level bar has the top of the screen.
        var list = ui.ScoreList.GameObject;
        list.AddComponent<CanvasGroup>();
        var follow = list.AddComponent<UI.CanvasAnimator>();
        follow.resetPosOnStart = false;
        follow.startVisible = false;
        follow.relatedGameState = a.playingState;
        follow.gameStateVariable = a.gameState;
        follow.blockRaycastWhenVisible = false;
        follow.fadeIn = follow.fadeOut = true;
        follow.fadeInDuration = follow.fadeOutDuration = 0.25f;
        return (rig, ui);
    }

    /// <summary>The sun and the camera rig following the player, and the stage dresser that sets both for each level.</summary>
    internal static CameraRig Stage()
    {
        var sun = SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.96f, 0.88f), 0.9f);
        var rig = CameraRig.Create();
        var dresser = new GameObject("Stage").AddComponent<StageDresser>();
        dresser.rig = rig;
        dresser.sun = sun;
        return rig;
    }

    /// <summary>The on-screen joystick that appears under the finger or mouse, writing <paramref name="stick"/>.</summary>
    internal static JoystickController Joystick(GameObject owner, Vector2Variable stick)
    {
        var (_, outline, centre) = JoystickArt.Create();
        var joystick = owner.AddComponent<JoystickController>();
        joystick.direction = stick;
        joystick.sensibility = 2.5f;
        joystick.followSpeed = 2f;
        joystick.outline = outline;
        joystick.center = centre;
        return joystick;
    }

    /// <summary>An object to author before it wakes: components added to it run their set-up when it is activated.</summary>
    internal static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
