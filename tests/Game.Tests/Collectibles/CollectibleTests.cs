/*
 * Drives coins and interface rewards through a stepped loop and checks how a reward is paid: one
 * position event per unit on successive frames, and a shared count that rises by one as each unit
 * lands rewardDelay later. The tests share one data asset, whose count and two events are made in
 * the constructor; both events feed the same PositionLog, so its raises hold world and interface
 * positions alike. Coin and Runner place a trigger and a body on the same spot, after which a test
 * steps frames and reads the count, the raises and the feedback calls.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using ShutterRush.Collectibles;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Game.Tests.Collectibles;

public sealed class CollectibleTests : LoopFixture
{
    private readonly SharedCollectibleData _data = DataAsset.Create<SharedCollectibleData>("coins");
    private readonly PositionLog _raised;

    public CollectibleTests()
    {
        _data.collectibleCount = DataAsset.Create<IntVariable>("coinCount");
        _data.worldPositionEvent = DataAsset.Create<Vector3PEventSO>("coinWorldPos");
        _data.UIPositionEvent = DataAsset.Create<Vector3PEventSO>("coinUIPos");
        _data.rewardDelay = 0.5f;
        // Made before the Listen calls, because each listener binds a method of this log.
        _raised = new GameObject("raised").AddComponent<PositionLog>();
        Listen(_data.worldPositionEvent);
        Listen(_data.UIPositionEvent);
    }

    private void Listen(Vector3PEventSO e)
    {
        var go = new GameObject("listener " + e.Name);
        // The listener stays inactive until its event and action are set, so it first wakes with
        // both in place.
        go.SetActive(false);
        var l = go.AddComponent<Vector3PEventListenerComponent>();
        l.gameEvents = [e];
        l.actions.Events = [BetterEventEntry.Create((Action<Vector3>)_raised.At, Vector3.Zero)];
        go.SetActive(true);
    }

    private CollectibleComponent Coin(Vector3 at, int reward = 1, bool onlyOnce = true)
    {
        var go = new GameObject("coin");
        go.Transform.Position = at;
        // Inactive while it is configured, so no frame or contact meets a coin whose data, tag or
        // reward is still missing.
        go.SetActive(false);
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var c = go.AddComponent<CollectibleComponent>();
        c.sharedCollectibleData = _data;
        c.reward = reward;
        c.otherTag = "Player";
        c.onlyOnce = onlyOnce;
        c.useCollectiblePosition = true;
        c.onCollectFeedback.AddCallback(_raised.Feedback);
        go.SetActive(true);
        return c;
    }

    private static GameObject Runner(Vector3 at, string tag = "Player")
    {
        var go = new GameObject("runner") { Tag = tag };
        go.Transform.Position = at;
        // Without gravity the runner stays where it was put, so contact depends only on the
        // position a test gives it.
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        return go;
    }

    [Fact]
    public void RewardOfFive_RaisesOnFiveFrames_AndCountsEachUnitItsDelayLater()
    {
        var coin = Coin(new Vector3(0, 0, 0), reward: 5);
        Runner(new Vector3(0, 0, 0));
        // Waits for the fifth raise with a cap of 60 frames; the extra frame after the loop is
        // there to expose a sixth.
        for (int i = 0; i < 60 && _raised.Raises.Count < 5; i++) Frames(1);
        Frames(1);
        Assert.Equal(5, _raised.Raises.Count);
        var frames = _raised.Raises.Select(r => r.Frame).ToArray();
        // The raises must fall on consecutive frames: if the first is on frame 10, the others are
        // on 11, 12, 13 and 14.
        Assert.Equal(Enumerable.Range(frames[0], 5), frames);
        Assert.All(_raised.Raises, r => Assert.Equal(Vector3.Zero, r.Pos));
        Assert.True(coin.asBeenCollected);
        Assert.Equal(1, _raised.Feedbacks);

        // Each unit lands rewardDelay after its raise, so the count climbs one a frame half a second later.
        var counts = new List<int>();
        // Subscribing this late misses nothing: the raises take about five frames, while the first
        // unit lands about 30 frames after its own raise.
        _data.collectibleCount!.AddOnChangeCallback(() => counts.Add(Time.FrameCount));
        Run(1.0);
        Assert.Equal(5, _data.collectibleCount.v);
        Assert.Equal(5, counts.Count);
        Assert.Equal(Enumerable.Range(counts[0], 5), counts);
        // A delay of 0.5 s is 30 frames at 60 a second, with one frame of slack on either side.
        Assert.InRange(counts[0] - frames[0], 29, 31);
    }

    [Fact]
    public void TwoRunnersInOneStep_CollectAnOnlyOnceCoinOnce_AndOtherTagsNever()
    {
        // Both tagged runners overlap the coin in the same step. A total of 2 is one reward of 2;
        // paying each runner would give 4. The third body overlaps too but carries the wrong tag.
        Coin(Vector3.Zero, reward: 2);
        Runner(new Vector3(0.2f, 0, 0));
        Runner(new Vector3(-0.2f, 0, 0));
        Runner(new Vector3(0, 0.2f, 0), tag: "Enemy");
        Run(1.0);
        Assert.Equal(2, _data.collectibleCount!.v);
        Assert.Equal(1, _raised.Feedbacks);

        // Placed 10 units away, out of reach of the first three runners. With onlyOnce off, the
        // tag alone can keep this coin from being collected.
        var open = Coin(new Vector3(10, 0, 0), reward: 1, onlyOnce: false);
        Runner(new Vector3(10.2f, 0, 0), tag: "Enemy");
        Run(0.5);
        Assert.False(open.asBeenCollected);
        Assert.Equal(1, _raised.Feedbacks);
    }

    [Fact]
    public void WithoutOnlyOnce_EveryContactPaysTheFullRewardAgain()
    {
        var coin = Coin(Vector3.Zero, reward: 3, onlyOnce: false);
        var runner = Runner(new Vector3(0, 0, 0));
        Run(0.2);
        // Transform and body are moved together so that they agree at the next physics step.
        // Leaving ends the contact, and coming back starts a second one, which pays 3 again for a
        // total of 6. The return comes before the 0.5 s delay of the first units is over, so the
        // two pay-outs overlap in time.
        runner.Transform.Position = new Vector3(5, 0, 0);
        runner.GetComponent<Rigidbody>()!.Position = new Vector3(5, 0, 0);
        Run(0.2);
        runner.Transform.Position = Vector3.Zero;
        runner.GetComponent<Rigidbody>()!.Position = Vector3.Zero;
        Run(1.0);
        Assert.Equal(6, _data.collectibleCount!.v);
        Assert.Equal(2, _raised.Feedbacks);
        Assert.True(coin.asBeenCollected);
    }

    /// <summary>
    /// The feedback callback removes or hides the coin during the pick-up itself, before its four
    /// units have landed. The pay-out therefore has to go on without an active coin. The position
    /// is away from zero so that losing the origin would show in the raises.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACoinThatHidesOrDestroysItselfWhenTouched_StillPaysEveryUnit(bool destroy)
    {
        var coin = Coin(new Vector3(1, 2, 3), reward: 4);
        coin.onCollectFeedback.AddCallback(destroy ? () => EngineObject.Destroy(coin.GameObject) : () => coin.GameObject.SetActive(false));
        Runner(new Vector3(1, 2, 3));
        Run(1.5);
        Assert.Equal(4, _data.collectibleCount!.v);
        Assert.Equal(4, _raised.Raises.Count);
        Assert.All(_raised.Raises, r => Assert.Equal(new Vector3(1, 2, 3), r.Pos));
    }

    [Fact]
    public void PayOut_FollowsItsOriginWhileItLives_ThenStaysWhereItWasLastSeen_AndAWarmOneAllocatesNothing()
    {
        // The first unit is raised at zero in the frame of the pick-up. The coin then moves to x =
        // 7 and the next frame raises the second unit there. After the coin is destroyed, the last
        // two units still use x = 7, the last place it was seen.
        var coin = Coin(Vector3.Zero, reward: 4);
        Runner(Vector3.Zero);
        for (int i = 0; i < 60 && !coin.asBeenCollected; i++) Frames(1);
        coin.Transform.Position = new Vector3(7, 0, 0);
        Frames(1);
        EngineObject.Destroy(coin.GameObject);
        Run(1.0);
        Assert.Equal([Vector3.Zero, new Vector3(7, 0, 0), new Vector3(7, 0, 0), new Vector3(7, 0, 0)], _raised.Raises.Select(r => r.Pos));
        Assert.Equal(4, _data.collectibleCount!.v);

        // A second pay-out reuses the first one's records: nothing is made from the pick-up to the last unit landing.
        _raised.Raises.Clear();
        // Starts at a non-zero value so that the first round runs. Clearing the log above keeps
        // its capacity, so recording that round's four raises does not itself allocate.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            // Each round works 20 units further along, clear of the runners left standing by
            // earlier rounds.
            var again = Coin(new Vector3(20 * (round + 1), 0, 0), reward: 4);
            Runner(new Vector3(20 * (round + 1), 0, 0));
            Frames(1);
            // Counts bytes allocated by the current thread only, so work on other threads does not
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60 && !again.asBeenCollected; i++) Frames(1);
            Run(1.0);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(again.asBeenCollected);
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PreparedScene_HasThePayOutHostBeforeItsFirstCoin_WhichMakesNoOther()
    {
        // The game scene prepares pay-outs at its set-up: the first coin in play must not build a scene object.
        CollectiblePayout.Prepare(4, 48);
        // Looked up before any coin exists, so finding it shows that Prepare made it and not a
        // pick-up.
        var host = GameObject.Find("Collectible Payouts");
        Assert.NotNull(host);
        var coin = Coin(Vector3.Zero, reward: 2);
        Runner(Vector3.Zero);
        for (int i = 0; i < 60 && !coin.asBeenCollected; i++) Frames(1);
        Run(1.0);
        Assert.Equal(2, _data.collectibleCount!.v);
        Assert.Same(host, GameObject.Find("Collectible Payouts"));
    }

    /// <summary>
    /// The rows show how the amount is chosen. With both options on, the offset wins and the
    /// multiple is ignored: 10 + 5 = 15. With only the multiple it is 10 * 2 = 20, and with neither
    /// the plain 10. Zero and -3 both pay no units, yet the feedback still runs once.
    /// </summary>
    [Theory]
    [InlineData(10, true, 5, true, 2, 15)]
    [InlineData(10, false, 5, true, 2, 20)]
    [InlineData(10, false, 0, false, 0, 10)]
    [InlineData(0, false, 0, false, 0, 0)]
    [InlineData(-3, false, 0, false, 0, 0)]
    public void InterfaceReward_PaysItsUnitsFromItsOrigin(int reward, bool offset, int valueOffset, bool multiplied, int multiple, int expected)
    {
        var canvas = GameObject.CreateWith<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var chest = GameObject.CreateWith<RectTransform>("chest");
        chest.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)chest.Transform).AnchoredPosition = new Vector2(40, -100);
        var r = chest.AddComponent<UICollectibleComponent>();
        r.sharedCollectibleData = _data;
        r.isRewardScriptable = true;
        r.rewardSO = DataAsset.Create<IntVariable>("chestReward");
        r.rewardSO.v = reward;
        r.isValueOffset = offset;
        r.valueOffset = valueOffset;
        r.isValueMultiplied = multiplied;
        r.multiple = multiple;
        r.onlyOnce = true;
        r.onCollectFeedback.AddCallback(_raised.Feedback);
        Frames(1);

        // Collected twice on purpose: with onlyOnce set, the second call must add neither units
        // nor feedback.
        r.Collect();
        r.Collect();
        Run(1.5);
        Assert.Equal(expected, _data.collectibleCount!.v);
        Assert.Equal(expected, _raised.Raises.Count);
        Assert.Equal(1, _raised.Feedbacks);
        // The raises carry the chest's screen position with z = 0, not its anchored position of
        // (40, -100).
        var drawn = ((RectTransform)chest.Transform).ScreenPosition;
        Assert.All(_raised.Raises, p => Assert.Equal(new Vector3(drawn, 0), p.Pos));
    }

    [Fact]
    public void StoredCount_IsInThePreferencesOnceTheUnitsAreCounted()
    {
        // Created disabled so that isPlayerPref is already set when RunEnable runs. The asset's
        // name is also the key the preference is read back with.
        var stored = DataAsset.CreateDisabled<IntVariable>("coinsTotal");
        stored.isPlayerPref = true;
        stored.RunEnable();
        _data.collectibleCount = stored;
        Coin(Vector3.Zero, reward: 2);
        Runner(Vector3.Zero);
        Run(1.0);
        Assert.Equal(2, stored.v);
        // The default of -1 tells a missing entry apart from a stored count.
        Assert.Equal(2, Tinderbox.Utils.EncryptedPlayerPrefs.GetInt("coinsTotal", -1));
    }

    /// <summary>A coin counter label on the shared count and a chest paying <paramref name="reward"/> into it.</summary>
    private (Engine.UI.TMP_Text Label, UICollectibleComponent Chest) CountedChest(int reward)
    {
        var go = new GameObject("counter");
        var label = go.AddComponent<Engine.UI.TextMeshProUGUI>();
        var counter = go.AddComponent<UICollectibleCountText>();
        counter.variable = _data.collectibleCount;
        counter.data = _data;
        var chest = new GameObject("chest").AddComponent<UICollectibleComponent>();
        chest.sharedCollectibleData = _data;
        chest.reward = reward;
        // One frame lets the counter and chest start before a test credits anything, so the label
        // begins from the count without the reward.
        Frames(1);
        return (label, chest);
    }

    /// <summary>
    /// Credit adds the whole reward to the stored variable at once, while the label holds back the
    /// units that have not landed: 4 stored, "0" shown. Collect then plays the four raises and the
    /// label catches up unit by unit, without adding to the variable again.
    /// </summary>
    [Fact]
    public void CreditedReward_IsStoredAtOnce_TheCounterStillCountsUpAsUnitsLand_AndCollectPaysNothingMore()
    {
        var stored = DataAsset.CreateDisabled<IntVariable>("coinsTotal");
        stored.isPlayerPref = true;
        stored.RunEnable();
        _data.collectibleCount = stored;
        var (label, chest) = CountedChest(4);

        chest.Credit();
        Frames(1);
        Assert.Equal(4, Tinderbox.Utils.EncryptedPlayerPrefs.GetInt("coinsTotal", -1)); // kept if the game ends now
        Assert.Equal("0", label.Text);

        chest.Collect();
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            shown.Add(label.Text);
        }
        // Distinct keeps values in order of first appearance, so this shows that the label stood
        // on each value from 0 to 4 for at least a frame.
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, shown.Distinct());
        Assert.Equal(4, stored.v);
        Assert.Equal(4, _raised.Raises.Count);
    }

    /// <summary>
    /// A credited reward that never plays leaves the label behind the count. Either Settle or the
    /// destruction of the chest must close that gap, moving the label from 0 to 3 while the count
    /// stays at 3.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the scene restarted on the ranking
    public void CreditedReward_NeverShown_IsSettledOnTheCounter(bool destroyed)
    {
        var (label, chest) = CountedChest(3);
        chest.Credit();
        Frames(1);
        Assert.Equal("0", label.Text);
        if (destroyed) EngineObject.Destroy(chest.GameObject);
        else chest.Settle();
        Frames(2);
        Assert.Equal("3", label.Text);
        Assert.Equal(3, _data.collectibleCount!.v);
    }

    /// <summary>
    /// Stamps each raise with its frame number, so tests can check spacing as well as position.
    /// Feedbacks is counted apart because it comes once per collection, not once per unit.
    /// </summary>
    private sealed class PositionLog : Component
    {
        public readonly List<(int Frame, Vector3 Pos)> Raises = new();
        public int Feedbacks;
        public void At(Vector3 p) => Raises.Add((Time.FrameCount, p));
        public void Feedback() => Feedbacks++;
    }
}
