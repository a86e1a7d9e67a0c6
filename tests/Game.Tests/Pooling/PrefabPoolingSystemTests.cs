/*
 * Checks the prefab pools from outside: which instance is handed out, where it is placed, what its
 * components are told and how many objects a pool counts. Most tests build a template, go through
 * the static PrefabPoolingSystem and compare instances by identity. Notices are read from a
 * journal that the instances share, and refusals from the captured log. Pools belong to the
 * current loop, so the last tests create further loops, one of them on two threads, to show that
 * the counts stay apart.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using ShutterRush.Pooling;

namespace Game.Tests.Pooling;

public sealed class PrefabPoolingSystemTests : LoopFixture
{
    /// <summary>
    /// The instances get this same reference when the template is copied, so one list shows the
    /// order of notices across objects.
    /// </summary>
    private readonly PoolJournal _journal = DataAsset.Create<PoolJournal>("journal");

    /// <summary>
    /// The root carries two poolables, a then b, so a test can see the order in which they are
    /// told. The child's label never appears in the expected lines, which proves that children get
    /// no pool notices.
    /// </summary>
    private GameObject Template(string name = "coin")
    {
        var t = GameObject.CreateTemplate(name);
        var a = t.AddComponent<JournalingPoolable>();
        a.journal = _journal;
        a.label = "a";
        var b = t.AddComponent<JournalingPoolable>();
        b.journal = _journal;
        b.label = "b";
        // A poolable on a child is not the pool's business.
        var child = GameObject.CreateTemplate("shine");
        child.Transform.SetParent(t.Transform, false);
        var c = child.AddComponent<JournalingPoolable>();
        c.journal = _journal;
        c.label = "child";
        return t;
    }

    [Fact]
    public void SpawnAndDespawn_TellRootComponentsInOrder_AndHandOutFirstInFirstOut()
    {
        var prefab = Template();
        var a = PrefabPoolingSystem.Spawn(prefab, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        a.Name = "A";
        var b = PrefabPoolingSystem.Spawn(prefab);
        b.Name = "B";
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        // The first spawns wrote wake-up and spawn lines; clearing them leaves the next comparison
        // with the despawn notices alone.
        _journal.Lines.Clear();

        Assert.True(PrefabPoolingSystem.Despawn(a));
        Assert.True(PrefabPoolingSystem.Despawn(b));
        Assert.False(a.ActiveSelf);
        Assert.Equal(["A:a:despawned", "A:b:despawned", "B:a:despawned", "B:b:despawned"], _journal.Lines);

        _journal.Lines.Clear();
        // A was taken back before B, so the ready queue gives A first. A last-in, first-out pool
        // would return B here.
        var first = PrefabPoolingSystem.Spawn(prefab, new Vector3(5, 0, 0), Quaternion.Identity);
        var second = PrefabPoolingSystem.Spawn(prefab);
        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), first.Transform.Position);
        Assert.Equal(["A:a:spawned", "A:b:spawned", "B:a:spawned", "B:b:spawned"], _journal.Lines);
    }

    [Fact]
    public void NewInstance_IsPlacedBeforeItWakes_AndToldAfter()
    {
        var prefab = GameObject.CreateTemplate("probe");
        prefab.AddComponent<PlaceProbe>();
        // The probe records the position at each stage. Had the pool moved the object only after
        // waking it, AtAwake would not be (4, 5, 6).
        var go = PrefabPoolingSystem.Spawn(prefab, new Vector3(4, 5, 6), Quaternion.Identity);
        var probe = go.GetComponent<PlaceProbe>()!;
        Assert.Equal(new Vector3(4, 5, 6), probe.AtAwake);
        Assert.Equal(new Vector3(4, 5, 6), probe.AtSpawned);

        PrefabPoolingSystem.Despawn(go);
        PrefabPoolingSystem.Spawn(prefab, new Vector3(7, 0, 0), Quaternion.Identity);
        // The reused instance is already awake, so OnEnable is the stage to check: the new
        // position must be set before the object is activated, or the probe would still see the
        // old place.
        Assert.Equal(new Vector3(7, 0, 0), probe.AtEnable);
    }

    private sealed class PlaceProbe : Component, IPoolableComponent
    {
        public Vector3 AtAwake, AtEnable, AtSpawned;
        protected override void Awake() => AtAwake = Transform.Position;
        protected override void OnEnable() => AtEnable = Transform.Position;
        public void Spawned() => AtSpawned = Transform.Position;
        public void Despawned() { }
    }

    [Fact]
    public void DespawnTwice_OrAnObjectNeverHandedOut_LogsTheErrorAndChangesNothing()
    {
        var prefab = Template();
        var a = PrefabPoolingSystem.Spawn(prefab);
        a.Name = "A";
        Assert.True(PrefabPoolingSystem.Despawn(a));
        Assert.False(PrefabPoolingSystem.Despawn(a));
        Assert.False(PrefabPoolingSystem.Despawn(new GameObject("stranger")));
        // The whole error list is compared, so the successful first despawn must have logged
        // nothing. This has to run before the direct pool call below adds its own message.
        Assert.Equal(["Object A not managed by pool system!", "Object stranger not managed by pool system!"], Capture.Messages(LogLevel.Error));

        // The pool itself refuses what it does not hold, with its own message.
        var pool = new PrefabPool();
        Assert.False(pool.Despawn(a));
        Assert.Equal("This object is not managed by this object pool!", Capture.Messages(LogLevel.Error).Last());
        // The first despawn stood: A is ready and comes back once, not twice.
        Assert.Same(a, PrefabPoolingSystem.Spawn(prefab));
        // A second copy of A in the ready queue would come out here.
        Assert.NotSame(a, PrefabPoolingSystem.Spawn(prefab));
    }

    [Fact]
    public void Prespawn_LeavesReadyInstances_ThatLaterSpawnsReuse()
    {
        var prefab = Template();
        PrefabPoolingSystem.Prespawn(prefab, 3);
        var pool = PrefabPoolingSystem.GetOrCreatePool(prefab);
        Assert.Equal(3, pool.ReadyCount);
        Assert.Equal(0, pool.ActiveCount);
        // Awake runs once for each instance, so this count tells how many objects were really
        // created. It must stay at 3 after the spawns below, which proves that they reuse the
        // prepared ones.
        int awake = _journal.Lines.Count(l => l.EndsWith(":a:awake"));
        Assert.Equal(3, awake);

        var spawned = Enumerable.Range(0, 3).Select(_ => PrefabPoolingSystem.Spawn(prefab)).ToList();
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.Equal(awake, _journal.Lines.Count(l => l.EndsWith(":a:awake")));
        Assert.All(spawned, go => Assert.True(go.ActiveInHierarchy));
    }

    /// <summary>
    /// Mixes spawns and despawns at random and keeps its own books beside the pool's. The fixed
    /// seed makes a failure repeatable.
    /// </summary>
    [Fact]
    public void BurstOfAThousand_InOneFrame_NeverHandsOutTwice_AndAccountsForEveryObject()
    {
        var prefab = Template();
        var rng = new Random(7);
        // The list allows a random pick by index, while handedOut holds the same objects as a set
        // so that a double hand-out shows at once. The set named ever only grows and counts the
        // distinct instances seen. Both sets compare by reference.
        var out_ = new List<GameObject>();
        var handedOut = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var ever = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var burst = new GameObject("burst").AddComponent<OnUpdate>();
        // The burst runs inside Update, so the thousand spawns happen within a single step of the
        // loop.
        burst.Run = () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = PrefabPoolingSystem.Spawn(prefab, new Vector3(i, 0, 0), Quaternion.Identity);
                Assert.True(handedOut.Add(go), "an instance was handed out while still out");
                ever.Add(go);
                out_.Add(go);
                // Take back a random half as we go, in random order.
                while (out_.Count > 0 && rng.Next(2) == 0)
                {
                    int k = rng.Next(out_.Count);
                    var back = out_[k];
                    out_.RemoveAt(k);
                    Assert.True(PrefabPoolingSystem.Despawn(back));
                    handedOut.Remove(back);
                }
            }
        };
        Frames(1);
        // Cleared so that a later frame would not start another burst.
        burst.Run = null;

        var pool = PrefabPoolingSystem.GetOrCreatePool(prefab);
        Assert.Equal(out_.Count, pool.ActiveCount);
        // Each instance ever seen must be either out or ready. If 600 distinct objects were made
        // and 20 are still out, the pool must report 580 ready.
        Assert.Equal(ever.Count, pool.ActiveCount + pool.ReadyCount);
        Assert.All(ever, go => Assert.Equal(handedOut.Contains(go), go.ActiveSelf));
        Assert.Empty(Capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void InstancesDestroyedWithTheirScene_AreNeverHandedOutAgain()
    {
        Loop.Scenes.Register("Level", _ => { });
        SceneManager.LoadScene("Level");
        var prefab = Template();
        PrefabPoolingSystem.Prespawn(prefab, 2);
        var kept = PrefabPoolingSystem.Spawn(prefab);
        // Loading the scene again destroys the spawned object and the two prespawned ones, while
        // the pool still exists and may remember them.
        SceneManager.LoadScene("Level");
        Assert.True(kept.IsDestroyed);

        // Taking back one that went with its scene is refused without harm.
        Assert.False(PrefabPoolingSystem.Despawn(kept));
        // Three spawns are more than the two destroyed ready instances, so the pool must pass over
        // those and create fresh ones.
        var fresh = Enumerable.Range(0, 3).Select(_ => PrefabPoolingSystem.Spawn(prefab)).ToList();
        Assert.All(fresh, go => Assert.False(go.IsDestroyed));
        Assert.All(fresh, go => Assert.True(go.ActiveInHierarchy));
        Assert.Equal(3, fresh.Distinct().Count());
        Assert.Equal(0, PrefabPoolingSystem.GetOrCreatePool(prefab).ReadyCount);
    }

    [Fact]
    public void PopulateWithInstances_AdoptsMatchingObjectsBelowTheRoot_InHierarchyOrder()
    {
        var prefab = Template();
        var root = new GameObject("shelf");
        // Builds one shelf object. Deactivation comes last, after the parent and the poolable are
        // in place.
        GameObject Slot(string name, Transform parent, bool poolable, bool active = true)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            if (poolable) go.AddComponent<JournalingPoolable>().journal = _journal;
            go.SetActive(active);
            return go;
        }
        var one = Slot("one", root.Transform, true);
        var deco = Slot("deco", root.Transform, false);
        // This one lies a level deeper, under an object without a poolable, and starts inactive;
        // it must be adopted all the same.
        var two = Slot("two", deco.Transform, true, active: false);
        var three = Slot("three", root.Transform, true);

        PrefabPoolingSystem.PopulateWithInstances(prefab, root);
        Assert.False(one.ActiveSelf);
        Assert.True(deco.ActiveSelf);
        // First in, first out makes the adoption order visible: one, then two below deco, then
        // three. A level-by-level walk would give three before two.
        Assert.Same(one, PrefabPoolingSystem.Spawn(prefab));
        Assert.Same(two, PrefabPoolingSystem.Spawn(prefab));
        Assert.Same(three, PrefabPoolingSystem.Spawn(prefab));
        Assert.True(PrefabPoolingSystem.Despawn(two));

        var plain = GameObject.CreateTemplate("plain");
        PrefabPoolingSystem.PopulateWithInstances(plain, root);
        // Matching goes by the template's poolable component, so a template without one can adopt
        // nothing and leaves a single warning.
        Assert.Contains("the template has no poolable component", Warnings().Single());
    }

    [Fact]
    public void PopulatePoolWithChildComponent_AdoptsItsChildrenWhenItWakes()
    {
        var root = new GameObject("shelf");
        // The root sleeps while the child and _prefab are set up, because adoption happens on
        // activation and needs both.
        root.SetActive(false);
        var child = new GameObject("one");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<SimplePoolableComponent>();
        var marker = GameObject.CreateTemplate("marked");
        marker.AddComponent<SimplePoolableComponent>();
        root.AddComponent<PopulatePoolWithChildComponent>()._prefab = marker;
        root.SetActive(true);
        Assert.False(child.ActiveSelf);
        Assert.Same(child, PrefabPoolingSystem.Spawn(marker));
    }

    [Fact]
    public void Reset_ForgetsPools_WithoutTouchingInstances()
    {
        var prefab = Template();
        var a = PrefabPoolingSystem.Spawn(prefab);
        PrefabPoolingSystem.Prespawn(prefab, 1);
        PrefabPoolingSystem.Reset();
        // Resetting drops the bookkeeping only: the object stays active and alive, but its despawn
        // is refused because no pool knows it any more.
        Assert.True(a.ActiveSelf);
        Assert.False(a.IsDestroyed);
        Assert.False(PrefabPoolingSystem.Despawn(a));
        Assert.Equal(0, PrefabPoolingSystem.GetOrCreatePool(prefab).ReadyCount);
    }

    [Fact]
    public void RectPool_PlacesByAnchoredPosition()
    {
        var prefab = GameObject.CreateWith<RectTransform>("img", template: true);
        prefab.AddComponent<SimplePoolableComponent>();
        // The flag is set on the pool before the first spawn, since it decides how that spawn
        // places the object.
        PrefabPoolingSystem.GetOrCreatePool(prefab).UseRectTransform = true;
        var go = PrefabPoolingSystem.Spawn(prefab, new Vector3(30, 40, 9), Quaternion.Identity);
        // The x and y of the spawn position become the anchored position; the z of 9 has no place
        // in it.
        Assert.Equal(new Vector2(30, 40), ((RectTransform)go.Transform).AnchoredPosition);
    }

    [Fact]
    public void ResetPooledRB_StopsTheBodyWhenTakenBack()
    {
        var prefab = GameObject.CreateTemplate("ball");
        prefab.AddComponent<Rigidbody>();
        prefab.AddComponent<SphereCollider>();
        prefab.AddComponent<ResetPooledRBComponent>();
        var go = PrefabPoolingSystem.Spawn(prefab);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3, 4, 5);
        rb.AngularVelocity = new Vector3(1, 1, 1);
        PrefabPoolingSystem.Despawn(go);
        // No frame runs after the despawn, so the velocities must be cleared during the call
        // itself.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void PoolsBelongToTheirLoop()
    {
        var prefab = Template();
        PrefabPoolingSystem.Prespawn(prefab, 2);
        // The new loop becomes current when it is created, so the same prefab finds an empty pool
        // there. The fixture's loop has to be made current again before its two instances can be
        // counted.
        using (var other = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60), Logger = new Logger(new CaptureLogSink()) }))
            Assert.Equal(0, PrefabPoolingSystem.GetOrCreatePool(prefab).ReadyCount);
        Loop.MakeCurrent();
        Assert.Equal(2, PrefabPoolingSystem.GetOrCreatePool(prefab).ReadyCount);
    }

    [Fact]
    public void LoopsOnTwoThreads_SpawnFromOneTemplate_EachIntoItsOwnPool()
    {
        var prefab = GameObject.CreateTemplate("shared");
        prefab.AddComponent<SimplePoolableComponent>();
        // Faults are collected and asserted on the main thread, because an exception that escapes
        // a plain thread ends the whole process.
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        void World(string name)
        {
            using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60), Logger = new Logger(new CaptureLogSink()) });
            var driver = new GameObject("driver " + name).AddComponent<OnUpdate>();
            var mine = new List<GameObject>();
            driver.Run = () =>
            {
                // The first frame creates 50 instances and returns them; the other 39 frames
                // should reuse them. The pool therefore ends with exactly 50 ready, and any other
                // number means that the worlds mixed or objects were lost.
                for (int i = 0; i < 50; i++) mine.Add(PrefabPoolingSystem.Spawn(prefab));
                foreach (var go in mine)
                {
                    if (go.Scene != loop.Scenes.ActiveScene) faults.Add($"{name}: handed an object of another world");
                    if (!PrefabPoolingSystem.Despawn(go)) faults.Add($"{name}: could not take its own object back");
                }
                mine.Clear();
            };
            for (int f = 0; f < 40; f++) loop.Step();
            if (PrefabPoolingSystem.GetOrCreatePool(prefab).ReadyCount != 50) faults.Add($"{name}: pool holds {PrefabPoolingSystem.GetOrCreatePool(prefab).ReadyCount}");
        }
        var a = new Thread(() => World("A"));
        var b = new Thread(() => World("B"));
        a.Start();
        b.Start();
        // Both threads must finish before the bag is read, or a late fault would be missed.
        a.Join();
        b.Join();
        Assert.Empty(faults);
    }

    /// <summary>
    /// Lets a test run its own code during the loop's update step; with Run unset it does nothing.
    /// </summary>
    private sealed class OnUpdate : Component
    {
        public Action? Run;
        protected override void Update() => Run?.Invoke();
    }
}
