/*
 * Checks the components that fill list and variable assets from scene objects, either during the
 * creation step or when called directly. Most tests build an inactive object through Authored, set
 * the setter's fields, and then activate it, which triggers the registration. The shared list
 * assets are made anew for each test, and assertions read their content and order. Tests of
 * removal destroy the object or setter and step one frame before looking at the list again.
 */
using System.Numerics;
using Engine;
using Tinderbox.Tests.Support;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Variables;

public sealed class ListSetterTests : SceneFixture
{
    private readonly TransformListVariable _transforms;
    private readonly Vector3ListVariable _positions;

    public ListSetterTests()
    {
        _transforms = DataAsset.Create<TransformListVariable>("transforms");
        _positions = DataAsset.Create<Vector3ListVariable>("positions");
    }

    // Built inactive so the authored fields are in place before the creation step runs.
    private static (GameObject Go, T Setter) Authored<T>(string name, Action<T> author, Action<GameObject>? children = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var setter = go.AddComponent<T>();
        author(setter);
        // Children are made before activation, so a setter that collects them in its creation step
        // finds them already there.
        children?.Invoke(go);
        go.SetActive(true);
        return (go, setter);
    }

    [Theory]
    [InlineData(false, new[] { "a", "c" })]
    [InlineData(true, new[] { "a", "b", "c" })]
    public void ChildrenSetter_ReplacesTheList_TakingInactiveChildrenOnlyWithAddDisable(bool addDisable, string[] expected)
    {
        // This entry belongs to no child, so its absence from the result proves that the list is
        // replaced and not appended to.
        var stale = new GameObject("stale").Transform;
        _transforms.Add(stale);

        var (go, _) = Authored<TransformListSetter>("spots", s =>
        {
            s.list = _transforms;
            s.addChildVariablesOnAwake = true;
            s.addDisable = addDisable;
        }, p =>
        {
            Child(p, "a");
            Child(p, "b", active: false);
            Child(p, "c");
        });

        Assert.Equal(expected, _transforms.v.Select(t => t!.Name));

        // Children entries stay when the setter goes.
        EngineObject.Destroy(go.GetComponent<TransformListSetter>());
        // Destroy takes effect by the end of the frame, so the list is read only after a step.
        Frames(1);
        Assert.Equal(expected.Length, _transforms.Count);
    }

    [Fact]
    public void ChildrenSetter_CalledOnInactiveParent_JudgesChildrenByTheirOwnFlag()
    {
        var parent = new GameObject("spots");
        parent.SetActive(false);
        var setter = parent.AddComponent<TransformListSetter>();
        setter.list = _transforms;
        var a = Child(parent, "a");
        Child(parent, "b", active: false);

        // "a" is inactive in the hierarchy through its parent, but its own flag is on.
        setter.AddChildrenVariable();
        Assert.Equal([a.Transform], _transforms.v);
    }

    /// <summary>
    /// The stale entry must go even though there is nothing to put in its place, so replacing
    /// clears the list before any child is looked at.
    /// </summary>
    [Fact]
    public void ChildrenSetter_OnChildlessObject_LeavesAnEmptyList()
    {
        _transforms.Add(new GameObject("stale").Transform);
        Authored<TransformListSetter>("lonely", s =>
        {
            s.list = _transforms;
            s.addChildVariablesOnAwake = true;
        });
        Assert.Equal(0, _transforms.Count);
    }

    [Fact]
    public void TwoOwnObjectSetters_RegisterOnce_AndTheEntryGoesWithTheObject()
    {
        var go = new GameObject("camPos");
        go.SetActive(false);
        // Both setters register the same transform. The second must notice the existing entry, or
        // the list would hold it twice. After the destroy both setters clean up, and the second
        // finding nothing to remove must do no harm.
        foreach (var s in new[] { go.AddComponent<TransformListSetter>(), go.AddComponent<TransformListSetter>() })
        {
            s.list = _transforms;
            s.addMyVariableOnAwake = true;
        }
        go.SetActive(true);
        Assert.Equal([go.Transform], _transforms.v);

        EngineObject.Destroy(go);
        Frames(1);
        Assert.Equal(0, _transforms.Count);
    }

    /// <summary>
    /// Counterpart of the previous test: with autoRemove off the count stays at 1 after the owner
    /// is destroyed.
    /// </summary>
    [Fact]
    public void OwnObjectSetter_WithoutAutoRemove_LeavesItsEntry()
    {
        var (go, _) = Authored<TransformListSetter>("kept", s =>
        {
            s.list = _transforms;
            s.addMyVariableOnAwake = true;
            s.autoRemove = false;
        });
        EngineObject.Destroy(go);
        Frames(1);
        Assert.Equal(1, _transforms.Count);
    }

    /// <summary>
    /// Removal looks the entry up by the object's position at destroy time. An object still at (1,
    /// 2, 3) matches its entry and leaves 0, while one moved to (1, 2, 3.001) matches nothing, so
    /// the old position stays and the count is 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void PositionSetter_RemovesItsPositionOnDestroy_UnlessTheObjectMoved(bool moves, int left)
    {
        var go = new GameObject("point");
        go.SetActive(false);
        go.Transform.Position = new Vector3(1, 2, 3);
        var s = go.AddComponent<Vector3ListPositionSetter>();
        s.list = _positions;
        s.addMyVariableOnAwake = true;
        go.SetActive(true);
        Assert.Equal([new Vector3(1, 2, 3)], _positions.v);

        if (moves) go.Transform.Position = new Vector3(1, 2, 3.001f);
        EngineObject.Destroy(go);
        Frames(1);
        Assert.Equal(left, _positions.Count);
    }

    /// <summary>
    /// The parent stands at (10, 0, 0), so local (1, 0, 0) becomes world (11, 0, 0) and local (0,
    /// 0, 1) becomes (10, 0, 1). The inactive child is taken without addDisable being set, unlike
    /// with the transform setter.
    /// </summary>
    [Fact]
    public void PositionSetter_Children_TakesInactiveOnesAndWorldPositions()
    {
        Authored<Vector3ListPositionSetter>("points", s =>
        {
            s.list = _positions;
            s.addChildVariablesOnAwake = true;
        }, p =>
        {
            p.Transform.Position = new Vector3(10, 0, 0);
            Child(p, "a").Transform.LocalPosition = new Vector3(1, 0, 0);
            Child(p, "b", active: false).Transform.LocalPosition = new Vector3(0, 0, 1);
        });
        Assert.Equal([new Vector3(11, 0, 0), new Vector3(10, 0, 1)], _positions.v);
    }

    [Fact]
    public void ComponentSetter_AppendsOwnAndChildComponents_NullWhereMissing()
    {
        // The null put in beforehand survives at index 0, which shows that this setter appends
        // where the children setters above replace. The object's own component follows, then the
        // children in order, the inactive one included.
        _transforms.Add(null);
        Transform? a = null, b = null;
        var (go, _) = Authored<ComponentListSetter<Transform>>("holder", s =>
        {
            s.BaseList = _transforms;
            s.addMyComponentOnAwake = true;
            s.addChildComponentsOnAwake = true;
        }, p =>
        {
            a = Child(p, "a").Transform;
            b = Child(p, "b", active: false).Transform;
        });
        Assert.Equal([null, go.Transform, a, b], _transforms.v);

        var markers = DataAsset.Create<BaseListVariable<MarkerComponent?>>("markers");
        Authored<ComponentListSetter<MarkerComponent>>("noMarker", s =>
        {
            s.BaseList = markers;
            s.addMyComponentOnAwake = true;
        });
        Assert.Equal([null], markers.v);
    }

    /// <summary>
    /// Never added to an object in these tests, so looking it up on the holder finds nothing and a
    /// null entry is listed.
    /// </summary>
    public sealed class MarkerComponent : Component
    {
    }

    /// <summary>
    /// Only the game object setter has onAwake turned on, so activation assigns gv alone and one
    /// callback is heard. The transform variable stays null until Set is called, which brings the
    /// count to 2.
    /// </summary>
    [Fact]
    public void VariableSetters_AssignThroughTheSetter_SoListenersHear()
    {
        var tv = DataAsset.Create<TransformVariable>("camera");
        var gv = DataAsset.Create<GameObjectVariable>("player");
        int heard = 0;
        tv.AddOnChangeCallback(() => heard++);
        gv.AddOnChangeCallback(() => heard++);

        var go = new GameObject("cam");
        go.SetActive(false);
        go.AddComponent<TransformVariableSetter>().transformVariable = tv;
        var gs = go.AddComponent<GameObjectVariableSetter>();
        gs.GameObjectVariable = gv;
        gs.onAwake = true;
        go.SetActive(true);

        Assert.Null(tv.v);
        Assert.Same(go, gv.v);
        Assert.Equal(1, heard);
        go.GetComponent<TransformVariableSetter>()!.Set();
        Assert.Same(go.Transform, tv.v);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void SetterWithoutList_FailsWithAMessageNamingTheObject()
    {
        // The failure does not come out of SetActive to the caller. It arrives as an
        // exception-level log entry, so the test searches the capture instead of using
        // Assert.Throws.
        Authored<TransformListSetter>("unset", s => s.addMyVariableOnAwake = true);
        var entry = Assert.Single(Capture.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("TransformListSetter on \"unset\" has no list asset set.", entry.Message);
    }
}
