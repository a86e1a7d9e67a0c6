/*
 * Checks the component and name searches on a small tree with one inactive branch, and the upper
 * limit of the layer number. Make builds the tree and gives each object's component the object's
 * name as Id, so results can be compared as lists of names.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class LookupTests : LoopFixture
{
    private sealed class Tagged : Component
    {
        public string Id = "";
    }

    private static GameObject Make(string name, Transform? parent, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.AddComponent<Tagged>().Id = name;
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void ChildLookups_AreDepthFirst_AndSkipInactiveUnlessAsked()
    {
        var root = Make("root", null);
        var a = Make("a", root.Transform);
        Make("a1", a.Transform);
        var b = Make("b", root.Transform, active: false);
        Make("b1", b.Transform);
        Make("c", root.Transform);

        // The object b1 is active itself but lies under the inactive b, so it is skipped as well.
        Assert.Equal(new[] { "root", "a", "a1", "c" }, root.GetComponentsInChildren<Tagged>().Select(t => t.Id));
        Assert.Equal(new[] { "root", "a", "a1", "b", "b1", "c" }, root.GetComponentsInChildren<Tagged>(true).Select(t => t.Id));
        // The search upwards begins with the object itself, hence "b1" and not "b".
        Assert.Equal("b1", b.Transform.GetChild(0).GetComponentInParent<Tagged>(true)!.Id);
        Assert.Null(b.GetComponentInChildren<Tagged>());
        // Index 0 is a1 itself and index 1 its parent.
        Assert.Equal("a", a.Transform.GetChild(0).GameObject.GetComponentsInParent<Tagged>()[1].Id);
        Assert.Equal(4, GameObject.FindObjectsOfType<Tagged>().Length);
        Assert.Same(a, GameObject.Find("a"));
        Assert.Null(GameObject.Find("b1"));
    }

    [Fact]
    public void Layer_OutsideRange_IsRefused()
    {
        var go = new GameObject("x");
        // Layer 31 is the highest accepted and 32 the first refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        go.Layer = 31;
        Assert.Equal(31, go.Layer);
    }
}
