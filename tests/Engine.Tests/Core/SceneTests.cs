/*
 * Drives SceneManager through the fixture's Loop and checks which scenes and objects survive each
 * kind of load and unload. The constructor registers Boot and Game, whose callbacks log their name
 * and make one object, so tests can tell from _built and GameObject.Find what was really built. A
 * load called between frames shows its result at once. A load called inside a frame, and the async
 * calls, need Loop to step before their result is checked.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class SceneTests : LoopFixture
{
    private readonly List<string> _built = new();

    public SceneTests()
    {
        // Registration order sets the indices: Boot is 0 and Game is 1. The tests mix indices and
        // names, so swapping these two lines breaks them.
        Loop.Scenes.Register("Boot", s => { _built.Add("Boot"); new GameObject("boot-thing"); });
        Loop.Scenes.Register("Game", s => { _built.Add("Game"); new GameObject("game-thing"); });
    }

    [Fact]
    public void SingleLoad_ReplacesScenes_ButSurvivorsStay()
    {
        SceneManager.LoadScene(0);
        var survivor = new GameObject("AudioManager");
        SceneManager.DontDestroyOnLoad(survivor);
        // Found before the load, since afterwards the test asks the destroyed object itself.
        var thing = GameObject.Find("boot-thing")!;

        SceneManager.LoadScene("Game");
        Assert.True(thing.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("AudioManager"));
        Assert.False(SceneManager.IsLoaded("Boot"));
    }

    [Fact]
    public void LoadDuringFrame_HappensAtFrameEnd()
    {
        SceneManager.LoadScene(0);
        var loader = new GameObject("loader").AddComponent<LoadOnUpdate>();
        Loop.Step();
        // Boot comes from the direct load and Game from the one Step, so the load requested in
        // Update is complete when Step returns.
        Assert.Equal(new[] { "Boot", "Game" }, _built);
        Assert.True(loader.SawOldSceneAfterCall);
    }

    private sealed class LoadOnUpdate : Component
    {
        public bool SawOldSceneAfterCall;
        protected override void Update()
        {
            // The active scene is read right after this call to show that the load only gets
            // queued while the frame is running.
            SceneManager.LoadScene(1);
            SawOldSceneAfterCall = SceneManager.GetActiveScene().Name == "Boot";
        }
    }

    [Fact]
    public void AsyncLoad_ReportsProgress_AndWaitsForActivation()
    {
        SceneManager.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        // With activation held back, progress stops at 0.9 and Game's callback does not run, so
        // _built still holds Boot alone.
        for (int i = 0; i < 6; i++)
        {
            Loop.Step();
            seen.Add(op.Progress);
        }
        Assert.Equal(0.9f, seen[^1], 3);
        // Pairs each reading with the next, so six readings give five pairs, and progress may not
        // fall in any.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
        Assert.False(op.IsDone);
        Assert.Equal(new[] { "Boot" }, _built);
        op.AllowSceneActivation = true;
        Loop.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(SceneManager.IsLoaded("Game"));
    }

    [Fact]
    public void AdditiveLoad_KeepsOthers_AndUnloadRemovesOnlyThatScene()
    {
        SceneManager.LoadScene(0);
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load does not move the active scene; Boot keeps that role.
        Assert.Equal("Boot", SceneManager.GetActiveScene().Name);
        var op = SceneManager.UnloadSceneAsync("Game");
        Frames(3);
        Assert.True(op.IsDone);
        Assert.False(SceneManager.IsLoaded("Game"));
        Assert.NotNull(GameObject.Find("boot-thing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }
    /// <summary>Makes a counting object when it is destroyed, as a goodbye effect might.</summary>
    private sealed class MakesOnDestroy : Component
    {
        /// <summary>
        /// Keeps the new object reachable after its maker is gone.
        /// </summary>
        public Ticker? Made;
        protected override void OnDestroy() => Made = new GameObject("made-in-destroy").AddComponent<Ticker>();
    }

    private sealed class Ticker : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Theory]
    // How the scene holding the maker goes, and where the object made in its OnDestroy must end up.
    [InlineData("single load", "Game")]
    [InlineData("unload beside another", "Game")]
    [InlineData("unload the only scene", null)]
    public void ObjectMadeInOnDestroyWhileASceneUnloads_GoesWithTheSceneThatStays_OrIsDestroyed(string how, string? home)
    {
        SceneManager.LoadScene(0);
        var maker = new GameObject("maker").AddComponent<MakesOnDestroy>();
        switch (how)
        {
            case "single load": SceneManager.LoadScene(1); break;
            case "unload beside another":
                SceneManager.LoadScene(1, LoadSceneMode.Additive);
                SceneManager.UnloadSceneAsync("Boot");
                break;
            // No other scene is loaded here, so nothing is left to take the made object in.
            default: SceneManager.UnloadSceneAsync("Boot"); break;
        }
        Frames(3);
        var made = maker.Made!;
        // The first three frames let the unload finish. The count is then compared over three
        // more: a living Ticker must go on counting, a destroyed one must stand still.
        int before = made.Updates;
        Frames(3);
        if (home is null)
        {
            Assert.True(made.IsDestroyed);
            Assert.Equal(before, made.Updates);
        }
        else
        {
            Assert.False(made.IsDestroyed);
            Assert.Equal(home, made.GameObject.Scene!.Name);
            Assert.Same(made.GameObject, GameObject.Find("made-in-destroy"));
            Assert.True(made.Updates > before);
        }
    }
}
