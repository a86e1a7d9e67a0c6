/*
 * Checks how LevelManager turns a stored level number into one built level. Manager wires the
 * component on an inactive object and activates it, which reads the number; the first level is
 * built in the next frame, when the manager starts. While it is enabled, assigning _level or
 * calling SetNextLevel builds a new instance and leaves the old one to be destroyed at the end of
 * the frame. Results are read from CurrentInstance, Levels, the variables, the store and the
 * _built event.
 */
using Engine;
using Tinderbox.Events;
using Tinderbox.Managers;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Managers;

public sealed class LevelManagerTests : LoopFixture
{
    private readonly IntVariable _level;
    private readonly StringVariable _levelName;
    private readonly SimpleEventSO _built;

    public LevelManagerTests()
    {
        _level = DataAsset.Create<IntVariable>("playerLevel");
        _levelName = DataAsset.Create<StringVariable>("levelName");
        _built = DataAsset.Create<SimpleEventSO>("levelInstantiated");
    }

    /// <summary>
    /// Call Frames(1) afterwards, as no level exists before that. An instance's name begins with
    /// its template's name, which tells which one was built.
    /// </summary>
    private LevelManager Manager(int templates, bool startAtOne = true)
    {
        var go = new GameObject("Levels");
        go.SetActive(false);
        var m = go.AddComponent<LevelManager>();
        m.levelPrefabs = Enumerable.Range(0, templates).Select(i => GameObject.CreateTemplate("Level" + i)).ToArray();
        m.playerLevelCurrent = _level;
        m.currentLevelName = _levelName;
        m.levelStartAtOne = startAtOne;
        m.levelInstantiatedEvent = _built;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// The digit in the pattern leaves out the manager's own object, called Levels. Templates are
    /// not found either: with three of them, one built level gives a single name.
    /// </summary>
    private static string[] Levels() =>
        GameObject.FindObjectsOfType<Transform>().Select(t => t.GameObject.Name).Where(n => System.Text.RegularExpressions.Regex.IsMatch(n, @"^Level\d")).ToArray();

    [Fact]
    public void FirstStart_WithAnEmptyStore_BuildsTemplate0_AndStoresLevel1WithAValidDigest()
    {
        _built.logOnRaise = true;
        var m = Manager(3);
        Frames(1);
        // Reading the stored number at enabling builds nothing: the level is built once, when the manager starts.
        Assert.Single(Infos(), i => i.Contains("levelInstantiated"));
        Assert.Single(Levels());
        Assert.Equal(1, _level.v);
        Assert.StartsWith("Level0", m.CurrentInstance!.Name);
        Assert.Equal(m.CurrentInstance.Name, _levelName.v);
        Assert.True(PlayerPrefs.HasKey(LevelManager.PlayerLevelKey));
        Assert.Equal(1, PlayerPrefs.GetInt(LevelManager.PlayerLevelKey));
        Assert.True(EncryptedPlayerPrefs.CheckEncryption(LevelManager.PlayerLevelKey, "int", "1"));
    }

    [Fact]
    public void StoredLevel4_OfThreeTemplates_BuildsTemplate0Again()
    {
        // Must be stored before the manager is enabled, since that is when it is read. Level 4 of
        // three templates wraps round: (4 - 1) % 3 = 0.
        EncryptedPlayerPrefs.SetInt(LevelManager.PlayerLevelKey, 4);
        var m = Manager(3);
        Frames(1);
        Assert.Equal(4, _level.v);
        Assert.StartsWith("Level0", m.CurrentInstance!.Name);
    }

    /// <summary>
    /// The index is the level, less one if counting starts at 1, wrapped to the count. Level 0 then
    /// gives -1, which C#'s % would leave negative, so it has to be lifted to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, 0)]
    [InlineData(3, 3, true, 2)]
    [InlineData(4, 3, true, 0)]
    [InlineData(1, 3, false, 1)]
    [InlineData(0, 3, false, 0)]
    [InlineData(0, 3, true, 2)] // below the first level: still a template, never a negative index
    public void TemplateIndex_PlaysTheListInOrderAndStartsOver(int level, int count, bool startAtOne, int expected) =>
        Assert.Equal(expected, LevelManager.TemplateIndex(level, count, startAtOne));

    [Fact]
    public void SetNextLevelTwiceInOneFrame_BuildsTwo_AndOnlyTheLastRemainsAtTheEndOfTheFrame()
    {
        var m = Manager(3);
        int raised = 0;
        var listener = new GameObject("listener").AddComponent<SimpleEventListenerComponent>();
        listener.gameEvents = [_built];
        listener.AddCallback(() => raised++);
        // gameEvents was filled after the component was enabled; switching the object off and on
        // lets it register with that list.
        listener.GameObject.SetActive(false);
        listener.GameObject.SetActive(true);
        Frames(1);
        Assert.Single(Levels());
        m.SetNextLevel();
        m.SetNextLevel();
        Assert.Equal(3, Levels().Length); // destruction waits for the end of the frame
        Frames(1);
        Assert.Equal(new[] { m.CurrentInstance!.Name }, Levels());
        Assert.StartsWith("Level2", m.CurrentInstance.Name);
        Assert.Equal(3, _level.v);
        Assert.Equal(3, EncryptedPlayerPrefs.GetInt(LevelManager.PlayerLevelKey, 0));
        // One raise for the first level, built after the listener was ready, and one for each
        // SetNextLevel.
        Assert.Equal(3, raised);
    }

    /// <summary>
    /// Writing an unchanged number still notifies, so it replays the level with a fresh instance of
    /// the same template.
    /// </summary>
    [Fact]
    public void AssigningTheSameLevel_RebuildsIt_AndADisabledManagerBuildsNothing()
    {
        var m = Manager(2);
        Frames(1);
        var first = m.CurrentInstance;
        _level.v = _level.v;
        Frames(1);
        Assert.NotSame(first, m.CurrentInstance);
        Assert.True(first!.IsDestroyed);
        Assert.StartsWith("Level0", m.CurrentInstance!.Name);
        m.Enabled = false;
        var kept = m.CurrentInstance;
        _level.v = 2;
        Frames(1);
        Assert.Same(kept, m.CurrentInstance);
    }

    /// <summary>
    /// currentLevelName and levelInstantiatedEvent stay unassigned here and the level is still
    /// built, so both are optional.
    /// </summary>
    [Fact]
    public void ForcedLevel_IsClearedAtStart_SoTheStoredNumberDecides()
    {
        var go = new GameObject("Levels");
        go.SetActive(false);
        var m = go.AddComponent<LevelManager>();
        m.levelPrefabs = [GameObject.CreateTemplate("LevelA")];
        m.forceLevel = true;
        m.forcedLevel = GameObject.CreateTemplate("LevelForced");
        m.playerLevelCurrent = _level;
        m.levelStartAtOne = true;
        go.SetActive(true);
        Frames(1);
        Assert.False(m.forceLevel);
        Assert.StartsWith("LevelA", m.CurrentInstance!.Name);
    }
}
