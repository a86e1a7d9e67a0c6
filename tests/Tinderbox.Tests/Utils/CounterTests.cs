/*
 * Checks the counting components, which add to shared integer variables when they wake or when
 * Count is called, and the child counter, which publishes how many children match a filter. Sized
 * counters also keep a five-slot array, cleared by the first of them to wake in each engine loop.
 * Because waking has effects, objects are built inactive, wired, and only then activated.
 */
using Engine;
using Tinderbox.Tests.Support;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Utils;

public sealed class CounterTests : SceneFixture
{
    private readonly IntVariable _total = DataAsset.Create<IntVariable>("total");
    private readonly IntArrayVariable _sizes = DataAsset.Create<IntArrayVariable>("sizes");

    /// <summary>
    /// Waking may clear the sizes and count, so each field must be set before SetActive(true).
    /// </summary>
    private SizedCountableComponent Sized(Size size, bool countOnAwake = false)
    {
        var go = new GameObject(size.ToString());
        go.SetActive(false);
        var c = go.AddComponent<SizedCountableComponent>();
        c.size = size;
        c.total = _total;
        c.sizes = _sizes;
        c.countOnAwake = countOnAwake;
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void CountableComponent_CountsOnAwakeAndOnCall()
    {
        var go = new GameObject("coin");
        go.SetActive(false);
        var c = go.AddComponent<CountableComponent>();
        c.total = _total;
        c.countOnAwake = true;
        go.SetActive(true);
        Assert.Equal(1, _total.v);
        c.Count();
        Assert.Equal(2, _total.v);
    }

    [Fact]
    public void SizedCounters_CountPerSize_AndOnlyTheFirstOfTheRunResetsTheSizes()
    {
        int told = 0;
        _sizes.AddOnChangeCallback(() => told++);
        // A non-zero start shows that the wake-up reset clears the sizes but leaves the total
        // alone.
        _total.v = 10;
        var small = Sized(Size.Small);
        var large = Sized(Size.Large);
        Assert.Equal(new int[5], _sizes.v);
        int afterReset = told;
        small.Count();
        large.Count();
        // The size picks the slot: Small is 1, Large is 3.
        Assert.Equal([0, 1, 0, 1, 0], _sizes.v);
        Assert.Equal(12, _total.v);
        // Each Count announces the array once, so two calls add exactly two notifications.
        Assert.Equal(afterReset + 2, told);

        // A later sized counter does not reset; counting on wake adds to the total only.
        Sized(Size.Tiny, countOnAwake: true);
        Assert.Equal([0, 1, 0, 1, 0], _sizes.v);
        Assert.Equal(13, _total.v);
    }

    [Fact]
    public void SizedCounter_ResetIsPerRun_NotForTheWholeProcess()
    {
        Sized(Size.Medium).Count();
        Assert.Equal([0, 0, 1, 0, 0], _sizes.v);
        // Building a second loop starts a new run. The reset already spent in the first loop must
        // happen again, turning the fours into zeros.
        using var next = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60), Logger = new Logger(new CaptureLogSink()) });
        var sizes = DataAsset.Create<IntArrayVariable>("sizes");
        sizes.v = [4, 4, 4, 4, 4];
        var go = new GameObject("again");
        go.SetActive(false);
        go.AddComponent<SizedCountableComponent>().sizes = sizes;
        go.SetActive(true);
        Assert.Equal(new int[5], sizes.v);
        Loop.MakeCurrent();
    }

    [Fact]
    public void ChildCounter_CountsChildren_ByTag_OrByComponentBelow()
    {
        var count = DataAsset.Create<IntVariable>("count");
        // Builds four direct children, a, b, c and the inactive off, plus grand below c, then lets
        // the caller choose the filter before the counter wakes.
        GameObject Parent(Action<ChildCounter> set)
        {
            var p = new GameObject("p");
            p.SetActive(false);
            Child(p, "a").Tag = "Coin";
            Child(p, "b").Tag = "Coin";
            var c = Child(p, "c");
            c.AddComponent<Recorder>();
            Child(c, "grand").AddComponent<Recorder>();
            Child(p, "off", active: false).AddComponent<Recorder>();
            var cc = p.AddComponent<ChildCounter>();
            cc.childCount = count;
            set(cc);
            p.SetActive(true);
            Frames(1);
            return p;
        }
        Parent(_ => { });
        // Inactive children count and grandchildren do not, hence 4.
        Assert.Equal(4, count.v);
        Parent(cc => { cc.isTagFiltered = true; cc.tagFilter = "Coin"; });
        Assert.Equal(2, count.v);
        Parent(cc => { cc.isComponentFiltered = true; cc.componentTypeName = nameof(Recorder); });
        // Three Recorders sit below the parent, on c, grand and off, yet the expected count is 2.
        Assert.Equal(2, count.v);
    }
}
