/*
 * Checks the extension methods for layer masks, colours, number ranges, collections, engine
 * objects and transforms by calling them on small hand-built inputs. The three empty component
 * types at the top exist so that tests can attach something findable by name or start a coroutine.
 * Pure value tests need no scene, while the others build their objects, let simulated time pass
 * with Run where a delay matters, and then read the state. Random results are checked by
 * repetition, with counts high enough that a chance failure is negligible.
 */
using System.Numerics;
using Engine;
using Tinderbox.Tests.Support;
using Tinderbox.Utils;

namespace Tinderbox.Tests.Utils;

public sealed class Marker : Component
{
}

public sealed class OtherMarker : Component
{
}

public sealed class Runner : Component
{
}

public sealed class ExtensionsTests : SceneFixture
{
    /// <summary>
    /// int.MinValue has just bit 31 set, so layers 31 and 63 both match it (63 mod 32 = 31), which
    /// shows that the sign bit counts as a layer like the rest. A mask of 0 matches no layer, and
    /// -1, with all bits set, matches any.
    /// </summary>
    [Theory]
    [InlineData(0b10, 33, true)]   // 33 mod 32 = 1
    [InlineData(0b10, 1, true)]
    [InlineData(0b01, 33, false)]
    [InlineData(0b01, 32, true)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, 63, true)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 17, true)]
    public void MatchWith_TestsTheLayerBitModulo32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, mask.MatchWith(layer));

    [Fact]
    public void LighterAndDarker_ShiftRgbByOffset_KeepAlpha_NeverClamp()
    {
        // The offset is 0.0625 per channel, so red becomes 0.98 + 0.0625 = 1.0425, above 1 and
        // left there. Darker takes the same step down: 0.02 - 0.0625 = -0.0425. Alpha is compared
        // without tolerance because it must pass through unchanged.
        var light = new Color(0.98f, 0.5f, 0f, 0.3f).Lighter();
        Assert.Equal(0.98f + 0.0625f, light.r, 6);
        Assert.True(light.r > 1f);
        Assert.Equal(0.5625f, light.g, 6);
        Assert.Equal(0.0625f, light.b, 6);
        Assert.Equal(0.3f, light.a);

        var dark = new Color(0.02f, 1f, 0.5f, 1f).Darker();
        Assert.True(dark.r < 0f);
        Assert.Equal(0.9375f, dark.g, 6);
        Assert.Equal(0.4375f, dark.b, 6);
        Assert.Equal(1f, dark.a);
    }

    [Fact]
    public void RandomInside_StaysInClosedRange_AndDegenerateRangeGivesItsValue()
    {
        for (int i = 0; i < 200; i++) Assert.Equal(2f, new Vector2(2, 2).RandomInside());
        float lo = float.MaxValue, hi = float.MinValue;
        // The range is 2 wide, so an even spread puts about 0.5% of the draws, some 25 of 5000,
        // within 0.01 of either end. That is why the tight limits below can be demanded of random
        // output.
        for (int i = 0; i < 5000; i++)
        {
            float x = new Vector2(1, 3).RandomInside();
            lo = Math.Min(lo, x);
            hi = Math.Max(hi, x);
        }
        Assert.InRange(lo, 1f, 1.01f);
        Assert.InRange(hi, 2.99f, 3f);
    }

    [Fact]
    public void GetRandom_ReachesEveryElement_AndRejectsEmptyCollections()
    {
        var list = new List<int> { 10, 20, 30 };
        var array = new[] { "a", "b" };
        var seenList = new HashSet<int>();
        var seenArray = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            seenList.Add(list.GetRandom());
            seenArray.Add(array.GetRandom());
        }
        // A HashSet promises no enumeration order, so the seen values are sorted before they are
        // compared.
        Assert.Equal([10, 20, 30], seenList.Order());
        Assert.Equal(["a", "b"], seenArray.Order());

        Assert.Throws<ArgumentException>(() => new List<int>().GetRandom());
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().GetRandom());
    }

    [Fact]
    public void Ref_GivesNullForDestroyedObjects_AndPassesOthersThrough()
    {
        var go = new GameObject("x");
        Assert.Same(go, go.Ref());
        EngineObject.DestroyImmediate(go);
        Assert.Null(go.Ref());
        // A string is no engine object, so Ref has to hand back the same reference instead of
        // testing it for destruction.
        string text = "plain";
        Assert.Same(text, text.Ref());
    }

    [Fact]
    public void SetActiveWithDelay_DoesNothingUntilStarted_ThenWaitsGameTime()
    {
        var target = new GameObject("target");
        var runner = new GameObject("runner").AddComponent<Runner>();
        // This overload returns a sequence rather than acting. Two seconds pass below, longer than
        // the 1 s delay, and the target stays active because nobody has started the sequence.
        var sequence = target.SetActive(false, 1f);
        Run(2);
        Assert.True(target.ActiveSelf);

        // At half speed the 1 s delay takes 2 s of Run time: after 1.5 s just 0.75 s of game time
        // has passed, after 2.1 s it is 1.05 s.
        Time.TimeScale = 0.5f;
        runner.StartCoroutine(sequence);
        Run(1.5);
        Assert.True(target.ActiveSelf);
        Run(0.6);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void GetChildrenByTag_ListsDirectChildrenInOrder_NotGrandchildren()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var b = Child(root, "b", active: false);
        var c = Child(root, "c");
        var grand = Child(c, "grand");
        a.Tag = "Spot";
        b.Tag = "Spot";
        grand.Tag = "Spot";

        // The inactive b is listed too: this lookup goes by tag and does not filter on the active
        // state, unlike GetChildrenByComponent.
        Assert.Equal([a.Transform, b.Transform], root.Transform.GetChildrenByTag("Spot"));
        // Grandchildren are not searched, even when they are the only tagged descendants.
        var onlyGrand = new GameObject("onlyGrand");
        Child(Child(onlyGrand, "mid"), "deep").Tag = "Spot";
        Assert.Empty(onlyGrand.Transform.GetChildrenByTag("Spot"));
    }

    [Fact]
    public void GetChildrenByComponent_OwnThenDepthFirst_SkipsInactive_OneEntryPerComponent()
    {
        var root = new GameObject("root");
        root.AddComponent<Marker>();
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        a1.AddComponent<Marker>();
        a1.AddComponent<Marker>();
        var b = Child(root, "b", active: false);
        b.AddComponent<Marker>();
        var c = Child(root, "c");
        c.AddComponent<Marker>();
        c.AddComponent<OtherMarker>();

        // a1 appears twice because it carries two markers, and b is missing because it is
        // inactive. The short and the full type name must give the same list.
        var expected = new[] { root.Transform, a1.Transform, a1.Transform, c.Transform };
        Assert.Equal(expected, root.Transform.GetChildrenByComponent(nameof(Marker)));
        Assert.Equal(expected, root.Transform.GetChildrenByComponent(typeof(Marker).FullName!));
        Assert.Equal([c.Transform], root.Transform.GetChildrenByComponent(nameof(OtherMarker)));
        // Every object has a transform: the inactive branch is the only one left out.
        Assert.Equal([root.Transform, a.Transform, a1.Transform, c.Transform], root.Transform.GetChildrenByComponent("Engine.Transform"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void GetChildrenByComponent_OnAnInactiveObject_KeepsItsOwnComponentsAndItsActiveBranches()
    {
        var parent = new GameObject("parent");
        var root = Child(parent, "root");
        root.AddComponent<Marker>();
        var a = Child(root, "a");
        a.AddComponent<Marker>();
        Child(root, "b", active: false).AddComponent<Marker>();
        // Switching off the parent and the root leaves the own flag of a set. The search must
        // therefore judge descendants by that flag and not by their state in the hierarchy, or a
        // would be lost here as well.
        parent.SetActive(false);
        root.SetActive(false);

        Assert.Equal([root.Transform, a.Transform], root.Transform.GetChildrenByComponent(nameof(Marker)));
    }

    [Theory]
    [InlineData("NoSuchComponent")]
    [InlineData("System.Diagnostics.Process")]   // a real type, but not a component
    [InlineData("System.IO.File")]
    [InlineData("Tinderbox.Tests.Utils.ExtensionsTests")]   // the game's assembly, but not a component
    [InlineData("")]
    public void GetChildrenByComponent_NameThatIsNoGameComponent_GivesEmptyListAndWarning(string name)
    {
        var root = new GameObject("root");
        // The root does carry a component, so an empty result comes from the rejected name and not
        // from an empty object.
        root.AddComponent<Marker>();

        Assert.Empty(root.Transform.GetChildrenByComponent(name));
        var warning = Assert.Single(Warnings());
        Assert.StartsWith("GetChildrenByComponent: ", warning);
    }
}
