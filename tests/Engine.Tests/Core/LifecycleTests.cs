/*
 * Records component callbacks as text and compares their order over creation, stepping, switching
 * on and off, and destruction. Recorder writes to a static list, and Spawner creates or destroys
 * objects from inside Update to test changes made in mid-frame. Most tests clear the list after
 * set-up, so that it holds what the next action caused. LongRunTests counts physics steps instead,
 * at a late clock time and across a stalled frame.
 */
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class LifecycleTests : LoopFixture
{
    /// <summary>
    /// Static so that the nested components can reach it. xUnit makes a new test object for each
    /// test and runs the tests of one class in turn, so clearing it in the constructor is enough.
    /// </summary>
    internal static readonly List<string> Calls = new();

    private sealed class Recorder : Component
    {
        public string Id = "r";
        protected override void Awake() => Calls.Add($"{Id}.Awake");
        protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected override void Start() => Calls.Add($"{Id}.Start");
        protected override void Update() => Calls.Add($"{Id}.Update");
        protected override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Acts from inside Update: creates one recorder if Spawned is null, and asks for Victim's
    /// removal while it is not yet destroyed.
    /// </summary>
    private sealed class Spawner : Component
    {
        public GameObject? Spawned;
        public GameObject? Victim;
        protected override void Update()
        {
            if (Spawned is null)
            {
                Spawned = new GameObject("spawned");
                // Switched off while the component is added, so that Id is set before Awake runs.
                // On an active object Awake would run inside AddComponent and log the default "r".
                Spawned.SetActive(false);
                Spawned.AddComponent<Recorder>().Id = "s";
                Spawned.SetActive(true);
            }
            if (Victim is not null && !Victim.IsDestroyed)
            {
                Destroy(Victim);
                Calls.Add($"victim alive after Destroy: {EngineObject.IsAlive(Victim)}");
            }
        }
    }

    public LifecycleTests() : base(dt: 0.02) => Calls.Clear();

    [Fact]
    public void Moments_RunInOrder_FromCreationToDestruction()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Calls);
        Calls.Clear();

        Loop.Step(); // 0.02 s: exactly one physics step
        // Start is held back to the first frame and still comes ahead of the first physics step.
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Calls);
        Calls.Clear();

        go.SetActive(false);
        go.SetActive(true);
        // Switching takes effect at once, without a step, and repeats neither Awake nor Start.
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, Calls);
        Calls.Clear();

        EngineObject.Destroy(go);
        Assert.True(EngineObject.IsAlive(go)); // removal waits for the end of the frame
        Loop.Step();
        // The object gets one more complete frame; its disabling and destruction follow after
        // LateUpdate.
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Start_WaitsWhileDisabled_AndRunsOncePerComponent()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Enabled = false;
        Frames(2);
        Assert.DoesNotContain("r.Start", Calls);
        r.Enabled = true;
        Loop.Step();
        // Enabling a second time must not bring Start back, which the single entry below proves.
        r.Enabled = false;
        r.Enabled = true;
        Loop.Step();
        Assert.Single(Calls, c => c == "r.Start");
        Assert.Single(Calls, c => c == "r.Awake");
    }

    [Fact]
    public void InactiveObject_NeverAwoken_GetsNoDestroyCallback()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        Loop.Step();
        // Awake never ran, so neither OnDisable nor OnDestroy is due, although the object itself
        // is destroyed.
        Assert.Empty(Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_StartsNextFrame()
    {
        var host = new GameObject("host").AddComponent<Spawner>();
        Loop.Step();
        // Awake and OnEnable run during the host's Update, but the new object gets neither Start
        // nor LateUpdate in the frame that made it.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, Calls);
        Calls.Clear();
        Loop.Step();
        Assert.Equal(new[] { "s.Start", "s.FixedUpdate", "s.Update", "s.LateUpdate" }, Calls);
        Assert.NotNull(host.Spawned);
    }

    [Fact]
    public void ObjectDestroyedDuringUpdate_KeepsRunningUntilFrameEnd()
    {
        var victim = new GameObject("v");
        victim.AddComponent<Recorder>().Id = "v";
        var host = new GameObject("host").AddComponent<Spawner>();
        // A non-null Spawned makes Update skip its first branch, which leaves the removal of the
        // victim to test.
        host.Spawned = host.GameObject; // do not spawn
        host.Victim = victim;
        Calls.Clear();
        Loop.Step();
        Assert.Contains("victim alive after Destroy: True", Calls);
        Assert.Equal("v.OnDestroy", Calls[^1]);
        Assert.Contains("v.LateUpdate", Calls);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void DeactivatingParent_DisablesChildren_AndDestroyTakesChildren()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Id = "c";
        Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set; it is inactive through its parent alone.
        Assert.True(child.ActiveSelf);
        EngineObject.Destroy(parent);
        Loop.Step();
        Assert.True(child.IsDestroyed);
        Assert.Equal("c.OnDestroy", Calls[^1]);
    }

    [Fact]
    public void DelayedDestroy_WaitsScaledTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        Run(0.4);
        Assert.False(go.IsDestroyed);
        // The total is now 0.52 s, one frame of 0.02 s past the delay.
        Run(0.12);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void PhysicsSteps_FollowScaledTime()
    {
        new GameObject("a").AddComponent<Recorder>();
        Calls.Clear();
        Loop.Step(0.1); // five steps of 0.02
        Assert.Equal(5, Calls.Count(c => c == "r.FixedUpdate"));
        // At scale zero no physics time builds up, so FixedUpdate stops while Update goes on.
        Time.TimeScale = 0f;
        Calls.Clear();
        Loop.Step(0.1);
        Assert.DoesNotContain("r.FixedUpdate", Calls);
        Assert.Contains("r.Update", Calls);
    }

    [Fact]
    public void ExceptionInCallback_IsLogged_AndOthersStillRun()
    {
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        Loop.Step();
        Assert.Contains("r.Update", Calls);
        // The exception ends up in the log under its own level instead of leaving Step, so a test
        // cannot rely on a throw inside a callback to make it fail.
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Exception && e.Message == "boom");
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public class LongRunTests : Engine.Tests.Support.LoopFixture
{
    private sealed class Counter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// At 2^20 seconds neighbouring floats lie 0.125 apart, so adding 0.02 would be rounded away.
    /// Both start times must give the same step counts.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1 << 20)] // about twelve days of play: a float clock no longer moves by 0.02 here
    public void PhysicsSteps_KeepPace_AfterLongPlay(double startTime)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        // Both clocks move together; a gap between them would look like physics time still to be
        // caught up.
        Loop.Time.FrameTime = startTime;
        Loop.Time.FixedTime = startTime;
        Loop.Step(0.1);
        Assert.Equal(5, c.Steps);
        Loop.Step(10.0); // a stalled frame counts as a long frame at most
        // Ten seconds would be 500 steps of 0.02 s. The frame is cut to about a third of a second,
        // which gives 16 or 17 depending on the time left over.
        Assert.InRange(c.Steps, 5 + 16, 5 + 17);
    }
}
