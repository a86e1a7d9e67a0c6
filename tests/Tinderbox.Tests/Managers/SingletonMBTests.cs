/*
 * Pins down how SingletonMB picks, creates, keeps and rejects instances, using a subclass that
 * counts its wake-ups. The tests register two scenes, load them in turn and compare the object
 * returned by the static instance property with the ones they placed. A component that wakes while
 * another instance exists must be destroyed without its OnAwake running. The instance belongs to
 * the current engine loop, so a test that starts another loop has to make the fixture's loop
 * current again.
 */
using Engine;
using Tinderbox.Managers;
using Tinderbox.Tests.Support;

namespace Tinderbox.Tests.Managers;

/// <summary>
/// Both hooks leave a trace, which lets a test tell a component accepted as the instance from one
/// rejected before its hooks ran.
/// </summary>
public sealed class CountingSingleton : SingletonMB<CountingSingleton>
{
    public int AwakeCount;
    public bool EnableCalled;

    protected override void OnAwake() => AwakeCount++;

    protected override void OnEnable() => EnableCalled = true;
}

public sealed class SingletonMBTests : SceneFixture
{
    /// <summary>
    /// Boot is registered first and so loads as index 0; the returned value is the index of Game. A
    /// null builder gives an empty scene.
    /// </summary>
    private int RegisterScenes(Action<Scene>? first = null, Action<Scene>? second = null)
    {
        Loop.Scenes.Register("Boot", first ?? (_ => { }));
        return Loop.Scenes.Register("Game", second ?? (_ => { }));
    }

    [Fact]
    public void FirstAccess_CreatesNamedObject_AwakesOnce_SurvivesSceneLoad()
    {
        int game = RegisterScenes();
        SceneManager.LoadScene(0);

        var a = CountingSingleton.instance;
        Assert.Equal("CountingSingleton", a.GameObject.Name);
        Assert.Equal(1, a.AwakeCount);
        Assert.Same(a, CountingSingleton.instance);
        Assert.Equal(1, a.AwakeCount);

        SceneManager.LoadScene(game);
        Frames(2);
        Assert.False(a.IsDestroyed);
        Assert.Same(a, CountingSingleton.instance);
        Assert.Equal(1, a.AwakeCount);
        Assert.Single(GameObject.FindObjectsOfType<CountingSingleton>());
    }

    [Fact]
    public void SceneWithSecondInstance_WarnsOnce_DestroysOnlyTheDuplicateComponent()
    {
        GameObject? duplicateObject = null;
        CountingSingleton? duplicate = null;
        // This builder runs only when Game loads, by which time the first instance exists, so the
        // component it adds is the duplicate.
        int game = RegisterScenes(second: _ =>
        {
            duplicateObject = new GameObject("Holder");
            duplicate = duplicateObject.AddComponent<CountingSingleton>();
        });
        SceneManager.LoadScene(0);
        var first = CountingSingleton.instance;

        SceneManager.LoadScene(game);
        Frames(1);

        Assert.Equal(["An instance of \"CountingSingleton\" already exists. Destroying duplicate one."], Warnings());
        // The warning points at the surviving instance's object, not at Holder.
        Assert.Same(first.GameObject, Capture.Entries.Single(e => e.Level == LogLevel.Warning).Context);
        // A rejected component gets neither OnAwake nor OnEnable. Only the component goes; its
        // object may carry other things and stays.
        Assert.Equal(0, duplicate!.AwakeCount);
        Assert.False(duplicate.EnableCalled);
        Assert.True(duplicate.IsDestroyed);
        Assert.False(duplicateObject!.IsDestroyed);
        Assert.Same(first, CountingSingleton.instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void PlacedInScene_IsTheInstance_AndItsRootSurvives()
    {
        CountingSingleton? placed = null;
        GameObject? root = null;
        // The component sits on a child object. A child cannot outlive its parent, so keeping the
        // instance across loads means keeping the whole root.
        int game = RegisterScenes(first: _ =>
        {
            root = new GameObject("Services");
            placed = GameObject_With(root);
        });
        SceneManager.LoadScene(0);

        Assert.Equal(1, placed!.AwakeCount);
        Assert.Same(placed, CountingSingleton.instance);
        SceneManager.LoadScene(game);
        Assert.False(root!.IsDestroyed);
        // Index -1 is neither 0 nor game, which shows that the root has left both registered
        // scenes.
        Assert.Equal(-1, root.Scene!.BuildIndex);
        // An instance made on demand would carry the type's name, so finding none proves that the
        // placed one was used.
        Assert.Null(GameObject.Find("CountingSingleton"));
    }

    /// <summary>
    /// Parents the child before adding the component, so that the component has its root above it
    /// by the time it wakes.
    /// </summary>
    private static CountingSingleton GameObject_With(GameObject root)
    {
        var child = new GameObject("Audio");
        child.Transform.SetParent(root.Transform, false);
        return child.AddComponent<CountingSingleton>();
    }

    [Fact]
    public void InactivePlacedInstance_IsNotTaken_AndRemovesItselfAsADuplicateWhenItWakes()
    {
        var go = new GameObject("Sleeping");
        go.SetActive(false);
        // Added to an inactive object, the component has not woken, so the property passes over it
        // and makes a new instance.
        var sleeping = go.AddComponent<CountingSingleton>();

        var made = CountingSingleton.instance;
        Assert.NotSame(sleeping, made);
        Assert.True(made.GameObject.ActiveInHierarchy);
        Assert.Equal(0, sleeping.AwakeCount);
        Assert.Equal(1, made.AwakeCount);

        // Waking now meets an existing instance, so the sleeper takes the duplicate path and its
        // AwakeCount stays 0.
        go.SetActive(true);
        Frames(1);
        Assert.True(sleeping.IsDestroyed);
        Assert.Equal(0, sleeping.AwakeCount);
        Assert.Same(made, CountingSingleton.instance);
        // Assert.Single returns the one warning, so this checks both the count and the text.
        Assert.Contains("Destroying duplicate one", Assert.Single(Warnings()));
    }

    [Fact]
    public void ActivePlacedInstance_IsTaken_EvenBesideAnInactiveOne()
    {
        var sleeping = new GameObject("Sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<CountingSingleton>();
        var placed = new GameObject("Placed").AddComponent<CountingSingleton>();

        Assert.Same(placed, CountingSingleton.instance);
        Assert.Equal(1, placed.AwakeCount);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void EachLoop_HasItsOwnInstance()
    {
        var a = CountingSingleton.instance;
        // A newly built loop becomes the current one, so the same property now resolves to a
        // separate instance with its own single wake-up.
        using (var other = new EngineLoop(new EngineOptions { Clock = new ManualClock() }))
        {
            var b = CountingSingleton.instance;
            Assert.NotSame(a, b);
            Assert.Equal(1, b.AwakeCount);
        }
        // Without this the property would not look in the fixture's loop, where a lives.
        Loop.MakeCurrent();
        Assert.Same(a, CountingSingleton.instance);
    }
}
