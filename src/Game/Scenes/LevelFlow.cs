// The level's course through the interface: the level is built (menu, cast placed), the play action starts it,
// the last photo completes it (ranking shown; its progress and chest are stored then), Next advances the level
// number (which builds the next level).
// Keeps the count of completed levels, prints a result line per level when asked, and quits after the last one.
using Engine;
using ShutterRush.Content;
using ShutterRush.Flow;
using Tinderbox.Managers;

namespace ShutterRush.Scenes;

public sealed class LevelFlow : Component
{
    public GameAssets assets = null!;
    public LevelManager? levelManager;
    public GameManager? gameManager;
    public PlayerSpawner? spawner;
    public GameInterface? ui;

    /// <summary>The photo rig and the results interface (score list, ranking panel).</summary>
    public (ShutterRush.Photo.PhotoRig Rig, ShutterRush.Photo.PhotoInterface Ui)? results;

    /// <summary>The ranking chest's payout into the coin counter, run once the ranking has shown.</summary>
    public ShutterRush.Collectibles.UICollectibleComponent? chestPayout;

    /// <summary>Seconds from the ranking's appearance to the chest's payout.</summary>
    public float chestPayoutDelay = 1.4f;

    /// <summary>Quit after this many completed levels (null: play on).</summary>
    public int? levelsToPlay;
    public bool printResults;
    public bool reportMemory;

    /// <summary>Humans among the participants (the first ones): 1 in single play, 2 to 4 in a party.</summary>
    public int humans = 1;

    /// <summary>The level number the results name; the player's own unless set (an online client plays the host's).</summary>
    public Tinderbox.Variables.IntVariable? levelNumber;

    /// <summary>Where result lines go (the console unless set).</summary>
    public Action<string>? print;

    [NonSerialized] private int _completed;
    [NonSerialized] private int _playedLevel;
    [NonSerialized] private bool _levelRunning;
    /// <summary>The spawn pass announced everybody in place (no spawner: nobody to wait for).</summary>
    [NonSerialized] private bool _castInPlace = true;
    [NonSerialized] private bool _playPressed;

    public int Completed => _completed;
    public bool LevelRunning => _levelRunning;

    /// <summary>Each completed level's result, in order.</summary>
    public List<LevelResult> Results { get; } = new();

    /// <summary>After each level is built: back to the menu with the cast placed at the start.</summary>
    public void OnLevelBuilt()
    {
        if (assets.gameState.v != assets.menuState) assets.gameState.SetValue(assets.menuState);
        _levelRunning = false;
        chestPayout?.Settle(); // Next before the chest was shown: the counter shows it now
        if (results is { } r) r.Ui.Ranking.GameObject.SetActive(false);
        if (spawner is null) return;
        ReleaseRiders();
        // Whoever drops to this level's fall height comes back.
        if (OwnerLoop is { } loop && LevelStage.For(loop).Current is { } level)
            for (int i = 0; i < spawner.Transform.ChildCount; i++)
                if (spawner.Transform.GetChild(i).GetComponent<Respawnable>() is { } guard) guard.respawnYPositionTrigger = level.fallHeight;
        _castInPlace = false;
        _playPressed = false;
        spawner.Despawn();
        spawner.SpawnPlayer();
        spawner.SpawnAIs();
    }

    /// <summary>The spawn pass's "everybody in place": a play pressed before it starts the level now.</summary>
    public void OnCastInPlace()
    {
        _castInPlace = true;
        if (_playPressed) Play();
    }

    /// <summary>The play action: the number of steps from the camera positions, the countdown and the steps, then
    /// the level begins. Only from the menu, once per level; pressed while rivals are still appearing, it waits for
    /// everybody to be in place (a rival shown after the first step began would have nowhere to run).</summary>
    public void Play()
    {
        if (_levelRunning || assets.gameState.v != assets.menuState || gameManager is null) return;
        if (!_castInPlace)
        {
            _playPressed = true;
            return;
        }
        _playPressed = false;
        gameManager.OnPlayPressed();
        gameManager.startGame();
        BeginLevel();
    }

    /// <summary>The play action's own part, after the step sequence was started: state, score lists, records.</summary>
    public void BeginLevel()
    {
        if (_levelRunning) return;
        _levelRunning = true;
        _playedLevel = (levelNumber ?? assets.playerLevelCurrent).v;
        assets.gameState.SetValue(assets.playingState);
        if (results is { } r) r.Ui.ScoreManager.ResetLists();
        else ResetScores();
        if (results is { } shown) shown.Ui.ScoreList.UpdateScoreList();
        ui?.countdown.StartCountdown();
    }

    /// <summary>Empties the score and distance lists and gives both one 0 per participant.</summary>
    public void ResetScores()
    {
        int n = spawner is null ? assets.playerInfosList.Count : spawner.Transform.ChildCount;
        assets.scoreList.Clear();
        assets.distanceList.Clear();
        for (int i = 0; i < n; i++)
        {
            assets.scoreList.Add(0);
            assets.distanceList.Add(0f);
        }
    }

    public void OnLevelCompleted()
    {
        if (!_levelRunning) return;
        _levelRunning = false;
        var result = new LevelResult(_playedLevel, assets.currentLevelName.v ?? "",
            Enumerable.Range(0, assets.scoreList.Count).Select(i => (ParticipantName(i), assets.scoreList[i])).ToList())
        { Humans = humans };
        Results.Add(result);
        _completed++;
        if (printResults) (print ?? Console.WriteLine)(result.Line());
        if (reportMemory)
            Console.Error.WriteLine(FormattableString.Invariant($"memory after level {_completed}: {GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0):F1} MB managed, {Environment.WorkingSet / (1024.0 * 1024.0):F1} MB working set"));
        // The level is done: its progress and its chest are stored now, so ending the game on the ranking loses
        // nothing, and Next only builds the next level.
        levelManager?.StoreNextLevel();
        if (results is { } r)
        {
            r.Ui.Ranking.GameObject.SetActive(true);
            r.Ui.Ranking.SetPanel(); // fills the rows and the chest reward
            if (humans > 1) assets.endingChestReward.v = ShutterRush.Photo.PartyRanking.ChestReward(assets.scoreList.v, humans);
            if (chestPayout is not null)
            {
                chestPayout.Credit();
                StartCoroutine(PayChest());
            }
        }
        else assets.endingChestReward.v = humans > 1 ? ShutterRush.Photo.PartyRanking.ChestReward(assets.scoreList.v, humans) : LevelResult.ChestReward(result.PlayerTotal);
        assets.gameState.SetValue(assets.levelCompletedState);
        if (levelsToPlay is { } n && _completed >= n) Application.Quit();
    }

    private System.Collections.IEnumerator PayChest()
    {
        yield return new WaitForSecondsRealtime(chestPayoutDelay);
        if (ReferenceEquals(assets.gameState.v, assets.levelCompletedState)) chestPayout?.Collect();
        else chestPayout?.Settle();
    }

    private string ParticipantName(int i) => i < assets.playerInfosList.Count ? assets.playerInfosList[i].name ?? "" : "";

    /// <summary>Every character riding a platform goes back under the spawner (a platform's children die with it).</summary>
    private static void ReleaseRiders()
    {
        foreach (var rider in FindObjectsOfType<Tinderbox.Utils.Components.MovableByPlatform>()) rider.GoHome();
    }

    /// <summary>The Next button: the stored level number goes up by one, which builds the next level.</summary>
    public void Next()
    {
        if (assets.gameState.v != assets.levelCompletedState) return;
        // Before the next level is built: the last one goes at the end of this frame, with whoever rides on it.
        ReleaseRiders();
        levelManager?.SetNextLevel();
    }
}
