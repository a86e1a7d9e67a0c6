/*
 * Tests three components that follow shared data assets or tweens: the photo spot markers, the
 * target group weights and the player record entry. Each test builds its objects in code, changes
 * a variable or raises an event, then reads the state of the scene. Marker changes are checked
 * right after the step is assigned, with no frame in between. Tweens and event responses need
 * frames, so those tests call Frames or Run from the fixture before they assert.
 */
using Engine;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;
using ShutterRush.Flow;
using ShutterRush.Photo;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Game.Tests.Flow;

public sealed class PhotoSpotTests : LoopFixture
{
    /// <summary>
    /// Builds a spawner whose children are the markers. The parent stays inactive until currentStep
    /// is set, because the component would otherwise be enabled without a step to follow.
    /// </summary>
    private (PhotoSpotSpawner spawner, IntVariable step) Markers(int count)
    {
        var step = DataAsset.Create<IntVariable>("currentStep");
        var go = new GameObject("Spots");
        go.SetActive(false);
        for (int k = 0; k < count; k++) new GameObject($"Marker {k}").Transform.SetParent(go.Transform, false);
        var spawner = go.AddComponent<PhotoSpotSpawner>();
        spawner.currentStep = step;
        go.SetActive(true);
        return (spawner, step);
    }

    /// <summary>
    /// Child order is marker order, so index k of the result belongs to step k.
    /// </summary>
    private static bool[] Shown(PhotoSpotSpawner s) => s.Transform.Children.Select(c => c.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void Markers_HiddenUntilTheFirstAssignment_ThenOnlyTheCurrentOne()
    {
        var (spawner, step) = Markers(3);
        Assert.Equal(new[] { false, false, false }, Shown(spawner));
        // Assigning 0 is what reveals the first marker; until an assignment arrives, no marker
        // shows for any step.
        step.v = 0;
        Assert.Equal(new[] { true, false, false }, Shown(spawner));
        step.v = 2;
        Assert.Equal(new[] { false, false, true }, Shown(spawner));
        // After the last photo the step equals the spot count: every marker hidden until the reset to 0.
        step.v = 3;
        Assert.Equal(new[] { false, false, false }, Shown(spawner));
        step.v = 0;
        Assert.Equal(new[] { true, false, false }, Shown(spawner));
    }

    [Fact]
    public void DisabledSpawner_StopsFollowingTheStep()
    {
        var (spawner, step) = Markers(2);
        spawner.Enabled = false;
        step.v = 1;
        Assert.Equal(new[] { false, false }, Shown(spawner));
        spawner.Enabled = true;
        // The step already holds 1 here. It is assigned again so that the spawner, now enabled,
        // has an assignment to follow.
        step.v = 1;
        Assert.Equal(new[] { false, true }, Shown(spawner));
    }

    [Fact]
    public void AnimateWeight_TweensOneMember_SeveralAtOnce()
    {
        var go = new GameObject("Framing");
        var group = go.AddComponent<TargetGroup>();
        group.AddMember(new GameObject("a").Transform, 1f, 0.5f);
        group.AddMember(new GameObject("b").Transform, 0f, 0.5f);
        var animator = go.AddComponent<TargetGroupAnimator>();
        Frames(1);
        animator.AnimateWeight(1f, 0f, 1f, 0, Ease.Linear);
        animator.AnimateWeight(0f, 2f, 0.5f, 1, Ease.Linear);
        // After 0.25 s the first weight has gone a quarter of the way from 1 to 0, about 0.75, and
        // the second half of the way from 0 to 2, about 1. The ranges leave room for a frame of
        // difference.
        Run(0.25);
        Assert.InRange(group.Targets[0].Weight, 0.7f, 0.8f);
        Assert.InRange(group.Targets[1].Weight, 0.9f, 1.1f);
        Run(1f);
        Assert.Equal((0f, 2f), (group.Targets[0].Weight, group.Targets[1].Weight));

        // The group has members 0 and 1, so index 5 must end in a warning that names the object,
        // not in an exception.
        animator.AnimateWeight(0f, 1f, 1f, 5, Ease.Linear);
        Assert.Contains("Framing: no target group member 5 to animate.", Warnings());
    }

    [Fact]
    public void PlayerInfosEntry_WritesItsRecordAtItsIndex_OnLevelBegin()
    {
        var records = DataAsset.Create<PlayerInfosListVariable>("records");
        records.v = [new PlayerInfos(9, "old", Color.Black), new PlayerInfos(9, "old", Color.Black)];
        var levelBegin = DataAsset.Create<SimpleEventSO>("levelBegin");
        var spawner = new GameObject("Spawner");
        // The player takes child slot 0, which makes the rival child 1, and so record 1 is the one
        // it must write.
        new GameObject("Player").Transform.SetParent(spawner.Transform, false);
        var rival = new GameObject("Rival");
        rival.SetActive(false);
        rival.Transform.SetParent(spawner.Transform, false);
        var label = GameObject.CreateWith<RectTransform>("Label");
        label.Transform.SetParent(rival.Transform, false);
        label.AddComponent<TextMeshProUGUI>().Text = "Quokka";
        var entry = rival.AddComponent<PlayerInfosEntry>();
        (entry.PlayerInfosList, entry.levelBegin, entry.color) = (records, levelBegin, Color.FromHex("#4D96FF"));
        rival.SetActive(true);
        Frames(1);

        levelBegin.Raise();
        Assert.Equal("old", records[1].name); // responses run deferred
        Frames(1);
        Assert.Equal(new PlayerInfos(1, "Quokka", Color.FromHex("#4D96FF")), records[1]);
        // The neighbouring record keeps its old value, so the entry replaces a single element and
        // not the list.
        Assert.Equal(new PlayerInfos(9, "old", Color.Black), records[0]);
    }
}
