// Level progression: the stored level number picks a level template, which is created at the origin and replaces
// the previous level; every later assignment of the number (also of the same value) builds again. Owns the current
// level object and destroys the previous one. Depends on the variable and event assets and the stored-value store.
using System.Numerics;
using Engine;
using Tinderbox.Events;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace Tinderbox.Managers;

public class LevelManager : InstanceHolder
{
    /// <summary>The store key of the player's level number.</summary>
    public const string PlayerLevelKey = "playerLevelCurrent";

    /// <summary>Level templates in play order; at least one.</summary>
    public GameObject[] levelPrefabs = [];
    public IntVariable? playerLevelCurrent;
    public StringVariable? currentLevelName;
    /// <summary>Level number 1 plays the first template (otherwise level number 0 does).</summary>
    public bool levelStartAtOne;
    public SimpleEventSO? levelInstantiatedEvent;
    public bool randomizeLvl;
    /// <summary>Authoring override, switched off when the component starts.</summary>
    public bool forceLevel;
    public GameObject? forcedLevel;

    /// <summary>Whether building a level stores its number; off, the stored number is only read (a party's levels).</summary>
    public bool storesLevel = true;

    [NonSerialized] private Action? _setup;

    protected override void OnEnable()
    {
        if (playerLevelCurrent is null) return;
        // The first write comes before the callback, so reading the stored number builds nothing yet.
        playerLevelCurrent.v = EncryptedPlayerPrefs.GetInt(PlayerLevelKey, 1);
        playerLevelCurrent.AddOnChangeCallback(_setup ??= SetupCurrentLevel);
    }

    protected override void OnDisable()
    {
        if (_setup is not null) playerLevelCurrent?.RemoveOnChangeCallback(_setup);
    }

    protected override void Start()
    {
        forceLevel = false;
        SetupCurrentLevel();
    }

    /// <summary>
    /// Stores the number of the level after the current one and builds nothing: a completed level keeps its progress
    /// even when the game ends before <see cref="SetNextLevel"/> builds the next one.
    /// </summary>
    public void StoreNextLevel()
    {
        if (playerLevelCurrent is not null && storesLevel) EncryptedPlayerPrefs.SetInt(PlayerLevelKey, playerLevelCurrent.v + 1);
    }

    public void SetupCurrentLevel()
    {
        if (playerLevelCurrent is not null && storesLevel) EncryptedPlayerPrefs.SetInt(PlayerLevelKey, playerLevelCurrent.v);
        var level = InstantiateLevel();
        CurrentInstance = level;
        if (LastInstance is { } last) Destroy(last);
        levelInstantiatedEvent?.Raise();
    }

    public GameObject InstantiateLevel()
    {
        GameObject? template;
        if (forceLevel) template = forcedLevel;
        else if (randomizeLvl) template = levelPrefabs.Length > 0 ? levelPrefabs[Rand.Range(0, levelPrefabs.Length)] : null;
        else template = levelPrefabs.Length > 0 ? levelPrefabs[GetCurrentLevel()] : null;
        if (template is null)
            throw new InvalidOperationException($"LevelManager \"{Name}\" has no level template to build (levelPrefabs is empty or the chosen entry is not set).");
        var level = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (currentLevelName is not null) currentLevelName.v = level.Name ?? "";
        return level;
    }

    /// <summary>The template index of the current level number: the list plays in order and starts over after its last entry.</summary>
    public int GetCurrentLevel() => TemplateIndex(playerLevelCurrent?.v ?? 1, levelPrefabs.Length, levelStartAtOne);

    /// <summary>The template index for <paramref name="level"/> among <paramref name="count"/> templates.</summary>
    public static int TemplateIndex(int level, int count, bool levelStartAtOne)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A level list needs at least one template.");
        int n = (levelStartAtOne ? level - 1 : level) % count;
        // A number below the first level still lands on a template instead of a negative index.
        return n < 0 ? n + count : n;
    }

    /// <summary>Advances the level number; the change callback stores it and builds the next level.</summary>
    public void SetNextLevel() => playerLevelCurrent?.Add(1);
}
