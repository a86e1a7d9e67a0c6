using Engine.UI;

namespace Engine.Desktop.Tests;

// The interface keeps runs that stay the same in textures; a run that changes every frame must never be kept, and
// every frame's steps must draw every command once, in the list's order.
public sealed class LayerPlanTests
{
    private readonly LayerPlan _plan = new();

    // Runs of the given sizes, one after the other; stamps as given.
    private static List<UIDrawSegment> Runs(params (long stamp, int count)[] runs)
    {
        var list = new List<UIDrawSegment>();
        int at = 0;
        foreach (var (stamp, count) in runs)
        {
            list.Add(new UIDrawSegment(at, count, stamp));
            at += count;
        }
        return list;
    }

    private void Frame(List<UIDrawSegment> runs, int[]? pictures = null, bool layers = true)
    {
        _plan.Update(runs, pictures ?? new int[runs.Count], layers);
        // Every command once, in order.
        int next = 0;
        foreach (var s in _plan.Steps)
        {
            Assert.Equal(next, s.Start);
            Assert.True(s.End > s.Start);
            next = s.End;
        }
        Assert.Equal(runs.Count == 0 ? 0 : runs[^1].Start + runs[^1].Count, next);
    }

    private string Shape() => string.Join(" ", _plan.Steps.Select(s => (s.Layer < 0 ? "direct" : "layer" + s.Layer) + $"[{s.Start}..{s.End})"));

    [Fact]
    public void ARunThatChangesEveryFrame_IsDrawnDirectly_BetweenLayersOfTheSteadyRuns()
    {
        for (int f = 0; f <= LayerPlan.SteadyFrames; f++)
        {
            Frame(Runs((1, 40), (100 + f, 5), (2, 30)));
            Assert.Equal(f < LayerPlan.SteadyFrames ? "direct[0..75)" : "layer0[0..40) direct[40..45) layer1[45..75)", Shape());
        }
        for (int f = 0; f < 10; f++)
        {
            Frame(Runs((1, 40), (200 + f, 5), (2, 30)));
            Assert.Equal("layer0[0..40) direct[40..45) layer1[45..75)", Shape());
        }
    }

    [Fact]
    public void AChangedRun_IsDrawnDirectlyUntilItHoldsStill_ThenKeptAgain()
    {
        for (int f = 0; f <= LayerPlan.SteadyFrames; f++) Frame(Runs((1, 40), (2, 30)));
        Assert.Equal("layer0[0..70)", Shape());

        Frame(Runs((1, 40), (3, 31))); // the second canvas was walked again
        Assert.Equal("layer0[0..40) direct[40..71)", Shape());
        for (int f = 1; f < LayerPlan.SteadyFrames; f++) Frame(Runs((1, 40), (3, 31)));
        Assert.Equal("layer0[0..40) direct[40..71)", Shape());
        Frame(Runs((1, 40), (3, 31)));
        Assert.Equal("layer0[0..71)", Shape());
    }

    [Fact]
    public void ALiveCameraPicture_KeepsItsRunDirect_UntilTheCameraStops()
    {
        var runs = Runs((1, 40), (2, 20));
        for (int f = 0; f < 10; f++) Frame(runs, [0, f]);
        Assert.Equal("layer0[0..40) direct[40..60)", Shape());
        for (int f = 0; f < LayerPlan.SteadyFrames; f++) Frame(runs, [0, 9]);
        Assert.Equal("layer0[0..60)", Shape());
    }

    [Fact]
    public void SmallSteadyGroups_AndGroupsBeyondTheLastLayer_AreDrawnDirectly()
    {
        int small = LayerPlan.MinLayerCommands - 1;
        for (int f = 0; f < 10; f++)
            Frame(Runs((1, small), (100 + f, 2), (2, 20), (200 + f, 2), (3, 20), (300 + f, 2), (4, 20), (400 + f, 2), (5, 20)));
        var layers = _plan.Steps.Where(s => s.Layer >= 0).Select(s => (s.Start, s.Layer)).ToArray();
        // The small first group is cheaper drawn; the four big ones get the three layers in order, the last is drawn.
        Assert.Equal(new[] { (small + 2, 0), (small + 24, 1), (small + 46, 2) }, layers);
        Assert.Equal(LayerPlan.MaxLayers, layers.Length);
    }

    [Fact]
    public void WithLayersOff_OrNothingToDraw_EverythingIsDirect()
    {
        for (int f = 0; f < 10; f++) Frame(Runs((1, 40), (2, 30)), layers: false);
        Assert.Equal("direct[0..70)", Shape());
        Frame(Runs());
        Assert.Empty(_plan.Steps);
    }
}
