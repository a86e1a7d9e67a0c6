// The shared data assets the game wires itself through, by name, made once per loop and found again by every scene
// (assets outlive scene loads). Scenes and templates take their references from here, never from each other.
using Engine;
using ShutterRush.Content;
using ShutterRush.Flow;
using ShutterRush.Services;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Scenes;

/// <summary>
/// Collects the variables, events, lists and game states that scenes, characters and bots share, so
/// two holders of the same field see each other's writes. For asks the loop's service store for the
/// set, and Make fills it while that loop is current, because Asset looks names up in
/// EngineLoop.Current. Asset returns an existing asset of that type and name, or creates, authors
/// and enables a new one. The states come before the state variable that starts on one of them, and
/// the haptic switch before the vibration manager that holds it.
/// </summary>
public sealed class GameAssets
{
    /// <summary>
    /// The same text as the name of the playerLevelCurrent asset, which comes from nameof; renaming
    /// that field would leave this key behind.
    /// </summary>
    public const string LevelKey = "playerLevelCurrent";

    /// <summary>
    /// Also the index into camPositions: the bot's steering gives a zero stick once this reaches
    /// that list's count.
    /// </summary>
    public IntVariable currentStep = null!;
    public IntVariable stepTotal = null!;
    public IntVariable playerLevelCurrent = null!;
    public FloatVariable timeBeforePicture = null!;
    public FloatVariable moveSpeedBase = null!;
    public StringVariable currentLevelName = null!;
    /// <summary>
    /// The stick of single play, written by the autoplay bot too; in a party Cast gives each human
    /// a separate "partyStick" variable instead, numbered from 1.
    /// </summary>
    public Vector2Variable movementInput = null!;

    public SimpleEventSO sequenceStart = null!;
    public SimpleEventSO takePhotoEvent = null!;
    public SimpleEventSO photoTaken = null!;
    public SimpleEventSO LevelCompletedEvent = null!;
    public SimpleEventSO levelInstantiatedEvent = null!;
    public SimpleEventSO playerSpawnedEvent = null!;
    public SimpleEventSO playPressed = null!;

    public TransformListVariable camPositions = null!;
    public TransformListVariable camSpotTransforms = null!;
    /// <summary>
    /// Runs parallel to playerInfosList: entry i of both is child i under the spawner. Cast clears
    /// and refills the two for each build, since the lists live on between levels.
    /// </summary>
    public TransformListVariable playerTransforms = null!;
    public FloatListVariable distanceList = null!;
    public IntListVariable scoreList = null!;
    public PlayerInfosListVariable playerInfosList = null!;
    public IntVariable endingChestReward = null!;

    /// <summary>The coins: a stored count, and the position events that start their reward flights.</summary>
    public ShutterRush.Collectibles.SharedCollectibleData coins = null!;

    public RespawnPointManager rpm = null!;
    public UsernameList usernameList = null!;

    /// <summary>
    /// The autoplay bot compares its value with the three states below by reference, so a second
    /// state object of the same name would not match.
    /// </summary>
    public GameStateVariable gameState = null!;
    public GameStateSO menuState = null!;
    public GameStateSO playingState = null!;
    public GameStateSO levelCompletedState = null!;

    /// <summary>Stored switches: sound, haptics, the frame-rate panel.</summary>
    public BoolVariable isAudio = null!;
    public BoolVariable isHaptic = null!;
    public BoolVariable isFPS = null!;

    /// <summary>The stored quality choice (a <see cref="QualityChoice"/> number; Auto by default).</summary>
    public IntVariable qualityChoice = null!;
    public ScriptableVibrationManager vibrationManager = null!;
    public ScriptableTimeManager timeManager = null!;

    public const string HapticSwitchName = "isHaptic";
    public const string FrameRateSwitchName = "isFPS";
    public const string QualityChoiceName = "qualityChoice";

    /// <summary>The loop's set, made (and enabled) on first use.</summary>
    public static GameAssets For(EngineLoop loop) => loop.GetService(static l => Make(l));

    private static GameAssets Make(EngineLoop loop)
    {
        // Asset works on the current loop, so the requested one is made current for the build and
        // the earlier one is put back in finally, even when authoring throws. With no earlier
        // loop, this one stays current.
        var previous = EngineLoop.Current;
        loop.MakeCurrent();
        try
        {
            var a = new GameAssets
            {
                currentStep = Asset<IntVariable>(nameof(currentStep)),
                stepTotal = Asset<IntVariable>(nameof(stepTotal)),
                playerLevelCurrent = Asset<IntVariable>(nameof(playerLevelCurrent), v => v.initialValue = 1),
                timeBeforePicture = Asset<FloatVariable>(nameof(timeBeforePicture), v => v.initialValue = 15f),
                moveSpeedBase = Asset<FloatVariable>(nameof(moveSpeedBase), v => v.initialValue = 6f),
                currentLevelName = Asset<StringVariable>(nameof(currentLevelName), v => v.initialValue = ""),
                movementInput = Asset<Vector2Variable>(nameof(movementInput)),
                sequenceStart = Asset<SimpleEventSO>(nameof(sequenceStart)),
                takePhotoEvent = Asset<SimpleEventSO>(nameof(takePhotoEvent)),
                photoTaken = Asset<SimpleEventSO>(nameof(photoTaken)),
                LevelCompletedEvent = Asset<SimpleEventSO>(nameof(LevelCompletedEvent)),
                levelInstantiatedEvent = Asset<SimpleEventSO>(nameof(levelInstantiatedEvent)),
                playerSpawnedEvent = Asset<SimpleEventSO>(nameof(playerSpawnedEvent)),
                playPressed = Asset<SimpleEventSO>(nameof(playPressed)),
                camPositions = Asset<TransformListVariable>(nameof(camPositions)),
                camSpotTransforms = Asset<TransformListVariable>(nameof(camSpotTransforms)),
                playerTransforms = Asset<TransformListVariable>(nameof(playerTransforms)),
                distanceList = Asset<FloatListVariable>(nameof(distanceList)),
                scoreList = Asset<IntListVariable>(nameof(scoreList)),
                playerInfosList = Asset<PlayerInfosListVariable>(nameof(playerInfosList)),
                endingChestReward = Asset<IntVariable>(nameof(endingChestReward)),
                rpm = Asset<RespawnPointManager>("RespawnPointManager"),
                usernameList = Asset<UsernameList>("UsernameList"),
                menuState = Asset<GameStateSO>("Menu"),
                playingState = Asset<GameStateSO>("Playing"),
                levelCompletedState = Asset<GameStateSO>("LevelCompleted"),
                isAudio = AudioSetup.SoundSwitch(),
                isHaptic = Stored(HapticSwitchName, true),
                isFPS = Stored(FrameRateSwitchName, false),
                qualityChoice = Asset<IntVariable>(QualityChoiceName, v =>
                {
                    v.isPlayerPref = true;
                    // Kept as the enum's number, so renumbering QualityChoice would change what an
                    // already stored choice means.
                    v.defaultValue = (int)QualityChoice.Auto;
                }),
                timeManager = Asset<ScriptableTimeManager>("TimeManager"),
            };
            // Menu -> playing -> level completed -> menu (the next level); nothing else.
            a.menuState.validNextStates = [a.playingState];
            a.playingState.validNextStates = [a.levelCompletedState];
            a.levelCompletedState.validNextStates = [a.menuState];
            // Made after the initializer because the author callback reads a.menuState, and the
            // local a is not assigned until the whole initializer has run.
            a.gameState = Asset<GameStateVariable>("gameState", v => v.initialValue = a.menuState);
            // Hands over the switch object itself, not its value, so the manager and the holder of
            // isHaptic share one variable.
            a.vibrationManager = Asset<ScriptableVibrationManager>("VibrationManager", v => v.isHaptic = a.isHaptic);
            a.coins = Asset<ShutterRush.Collectibles.SharedCollectibleData>("coins", c =>
            {
                // Created inside the author callback, so the count and both events are already
                // enabled when the coins asset that refers to them is enabled.
                c.collectibleCount = Asset<IntVariable>("coinCount", v =>
                {
                    v.isPlayerPref = true;
                    v.defaultValue = 0;
                });
                c.worldPositionEvent = Asset<Vector3PEventSO>("coinWorldPosition");
                c.UIPositionEvent = Asset<Vector3PEventSO>("coinUIPosition");
                c.rewardDelay = 0.9f;
            });
            return a;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// Sets defaultValue rather than initialValue, as the other stored variables here do; byDefault
    /// counts only when the asset is first made.
    /// </summary>
    private static BoolVariable Stored(string name, bool byDefault) => Asset<BoolVariable>(name, v =>
    {
        v.isPlayerPref = true;
        v.defaultValue = byDefault;
    });

    /// <summary>The loop's asset of that name, or a new one authored by <paramref name="author"/> and then enabled.</summary>
    public static T Asset<T>(string name, Action<T>? author = null) where T : DataAsset, new()
    {
        // The first caller's author wins: on a later call with the same type and name the callback
        // is skipped. Cast relies on this to get the same "partyStick1" at each level. Without a
        // current loop nothing is found, and each call makes a new asset.
        if (EngineLoop.Current?.Assets.Find<T>(name) is { } existing) return existing;
        // Starts disabled so that the author's values are in place before RunEnable; enabling
        // first would run it on unauthored fields.
        var asset = DataAsset.CreateDisabled<T>(name);
        author?.Invoke(asset);
        asset.RunEnable();
        return asset;
    }
}
