/*
 * Checks how systems run inside a world: order and frequency of updates, switching off, failures,
 * and how their jobs and command buffers fit in. Some tests drive whole frames through the
 * fixture's loop and World.Default; others build a World on a JobScheduler of their own, to choose
 * the number of workers, and update it by hand. Changes recorded in a command buffer reach the
 * entities only at playback, either by the end-of-simulation system or by a direct call.
 */
using Engine.Entities;
using Engine.Tests.Support;

namespace Engine.Tests.Entities;

public class SystemTests : LoopFixture
{
    private struct Counter : IComponentData { public int Value; }

    /// <summary>
    /// Static because the world creates the systems, so a test has no chance to pass them a list.
    /// xUnit runs the tests of one class one after another, so they do not mix their entries.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class CountingSystem : SystemBase
    {
        public int Updates;
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnUpdate()
        {
            Updates++;
            Calls.Add($"update {Time.FrameCount}");
        }
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    private sealed class EarlySystem : SystemBase
    {
        /// <summary>
        /// Lower numbers update first, so this system runs before CountingSystem even when it is
        /// created after it.
        /// </summary>
        public override int UpdateOrder => -5;
        protected override void OnUpdate() => Calls.Add("early");
    }

    private sealed class BrokenSystem : SystemBase
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// The list outlives each test instance, so entries of the previous test have to go.
    /// </summary>
    public SystemTests() => Calls.Clear();

    [Fact]
    public void DefaultWorld_UpdatesSystemsOncePerFrame_BeforeLaterAfterUpdateHooks_DestroyedWithLoop()
    {
        var world = World.Default;
        Assert.Same(world, World.Default);
        var system = world.GetOrCreateSystem<CountingSystem>();
        Assert.Same(system, world.GetOrCreateSystem<CountingSystem>());
        world.GetOrCreateSystem<EarlySystem>();
        Loop.AddHook(LoopPhase.AfterUpdate, () => Calls.Add("tweens"));

        Frames(2);

        Assert.Equal(new[] { "create", "early", "update 0", "tweens", "early", "update 1", "tweens" }, Calls);
        // Ends the default world along with the loop, which is what calls OnDestroy on its
        // systems.
        Loop.Dispose();
        Assert.Equal("destroy", Calls[^1]);
        Assert.True(world.IsDisposed);
    }

    [Fact]
    public void DisabledSystem_IsNotUpdated_AndResumes()
    {
        var system = World.Default.GetOrCreateSystem<CountingSystem>();
        system.Enabled = false;
        Frames(3);
        Assert.Equal(0, system.Updates);
        system.Enabled = true;
        Frames(1);
        // One update, not four: frames missed while disabled are not made up.
        Assert.Equal(1, system.Updates);
    }

    [Fact]
    public void FailingSystem_IsLogged_OthersStillRun()
    {
        // Created ahead of the counting system, so an exception that stopped the update would show
        // as missing counts.
        World.Default.GetOrCreateSystem<BrokenSystem>();
        var counting = World.Default.GetOrCreateSystem<CountingSystem>();
        Frames(2);
        Assert.Equal(2, counting.Updates);
        // One entry per frame: the failing system stays in the update and is tried again.
        Assert.Equal(2, Capture.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void CreatingTheSameSystemTwice_Throws()
    {
        using var jobs = new JobScheduler(0);
        var world = new World("w", jobs);
        world.CreateSystem<CountingSystem>();
        // Unlike GetOrCreateSystem, CreateSystem does not hand back the existing instance.
        Assert.Throws<InvalidOperationException>(() => world.CreateSystem<CountingSystem>());
        world.Dispose();
        Assert.Throws<ObjectDisposedException>(() => world.EntityManager.CreateEntity());
    }

    /// <summary>
    /// Uses its index as the sort key. All indices compete for entity 0, which makes the playback
    /// order visible, while each also adds a component to its own entity.
    /// </summary>
    private struct Producer : IJobParallelFor
    {
        public NativeArray<Entity> Entities;
        public EntityCommandBuffer.ParallelWriter Writer;

        public void Execute(int index)
        {
            // With 64 entities, index 0 spins 3200 iterations and index 63 only 50.
            Thread.SpinWait((Entities.Length - index) * 50); // later keys tend to finish first
            Writer.SetComponent(index, Entities[0], new Counter { Value = index });
            Writer.AddComponent(index, Entities[index], new Counter { Value = -index });
        }
    }

    private sealed class ProducingSystem : SystemBase
    {
        public NativeArray<Entity>? Entities;

        protected override void OnUpdate()
        {
            var ecbSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
            var buffer = ecbSystem.CreateCommandBuffer();
            Dependency = ScheduleParallel(new Producer { Entities = Entities!, Writer = buffer.AsParallelWriter() }, Entities!.Length, 1);
            // Tells the command buffer system which jobs still record, so that it waits for them
            // before it plays the buffer back.
            ecbSystem.AddJobHandleForProducer(Dependency);
            // Recorded while the jobs run, yet plays before every keyed recording.
            buffer.SetComponent(Entities[0], new Counter { Value = 1000 });
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void ParallelRecordings_PlayBackBySortKey_AtEndOfSimulation(int workers)
    {
        using var jobs = new JobScheduler(workers);
        var world = new World("w", jobs);
        var em = world.EntityManager;
        var es = Enumerable.Range(0, 64).Select(_ => em.CreateEntity()).ToArray();
        // Entity 0 needs a Counter up front because SetComponent only changes an existing one; the
        // others get theirs from the recorded AddComponent.
        em.AddComponentData(es[0], new Counter());
        var producer = world.CreateSystem<ProducingSystem>();
        producer.Entities = new NativeArray<Entity>(es, Allocator.Persistent);

        // A single update covers both the recording and the playback.
        world.Update();

        // The highest key writes entity 0 last although its job finished first.
        Assert.Equal(63, em.GetComponentData<Counter>(es[0]).Value);
        for (int i = 1; i < es.Length; i++) Assert.Equal(-i, em.GetComponentData<Counter>(es[i]).Value);
        world.Dispose();
    }

    private struct SlowWrite : IJob
    {
        public ComponentLookup<Counter> Counters;
        public Entity Target;

        public void Execute()
        {
            // Delays the write, so that it is still outstanding when the test starts its
            // structural changes.
            Thread.Sleep(100);
            Counters[Target] = new Counter { Value = 7 };
        }
    }

    private sealed class SlowWritingSystem : SystemBase
    {
        public Entity Target;

        /// <summary>
        /// Storing the handle in Dependency is what lets the world find this job and wait for it.
        /// </summary>
        protected override void OnUpdate() => Dependency = Schedule(new SlowWrite { Counters = EntityManager.GetComponentLookup<Counter>(), Target = Target });
    }

    [Fact]
    public void StructuralChange_WaitsForTheJobsOfTheWorldsSystems()
    {
        using var jobs = new JobScheduler(2);
        using var world = new World("w", jobs);
        var em = world.EntityManager;
        var e = em.CreateEntity();
        em.AddComponentData(e, new Counter());
        var system = world.CreateSystem<SlowWritingSystem>();
        system.Target = e;
        system.Update(); // leaves its job running

        // Adding may grow the store the job writes into; the job's write must not land in a dropped array.
        for (int i = 0; i < 40; i++) em.AddComponentData(em.CreateEntity(), new Counter { Value = 1 });

        // The value 7 shows that the job's write reached the store that is in use after the
        // additions.
        Assert.Equal(7, em.GetComponentData<Counter>(e).Value);
    }

    [Fact]
    public void CommandBuffer_SkipsVanishedEntities_WithWarning_AndPlaysOnce()
    {
        var em = World.Default.EntityManager;
        var gone = em.CreateEntity();
        var kept = em.CreateEntity();
        var ecb = new EntityCommandBuffer();
        ecb.AddComponent(gone, new Counter { Value = 1 });
        ecb.AddComponent(kept, new Counter { Value = 2 });
        // Commands for one entity play in the order recorded: add 2, remove, add 3 leaves 3.
        ecb.RemoveComponent<Counter>(kept);
        ecb.AddComponent(kept, new Counter { Value = 3 });
        var bare = em.CreateEntity();
        ecb.SetComponent(bare, new Counter { Value = 4 }); // has no Counter to set
        ecb.AddComponent(bare, new Counter { Value = 5 });
        // Destroyed after recording, so the buffer holds a handle that is stale by the time of
        // playback.
        em.DestroyEntity(gone);

        ecb.Playback(em);

        Assert.Equal(3, em.GetComponentData<Counter>(kept).Value);
        // The set is skipped with a warning, but the add after it still applies, so one bad
        // command does not stop the rest.
        Assert.Equal(5, em.GetComponentData<Counter>(bare).Value);
        Assert.Contains(Capture.Messages(LogLevel.Warning), m => m.Contains(gone.ToString()) && m.Contains("AddComponent<Counter>"));
        Assert.Contains(Capture.Messages(LogLevel.Warning), m => m.Contains(bare.ToString()) && m.Contains("SetComponent<Counter>"));
        Assert.Throws<InvalidOperationException>(() => ecb.Playback(em));
    }

    [Fact]
    public void CommandBufferSystem_SwitchedOff_KeepsItsBuffers()
    {
        var em = World.Default.EntityManager;
        var e = em.CreateEntity();
        var ecbSystem = World.Default.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        ecbSystem.Enabled = false;
        ecbSystem.CreateCommandBuffer().AddComponent(e, new Counter { Value = 5 });
        Frames(2);
        // Two frames have passed without playback, and the recorded command must be neither
        // applied nor dropped.
        Assert.False(em.HasComponent<Counter>(e));
        ecbSystem.Enabled = true;
        Frames(1);
        Assert.Equal(5, em.GetComponentData<Counter>(e).Value);
    }
}
