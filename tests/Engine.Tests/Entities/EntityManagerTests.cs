/*
 * Exercises the entity store: components, buffers, stale handles, queries, the thread rule and
 * parallel lookups. Each test gets its own World and reaches it through Em, so slot numbers and
 * contents start afresh. Handles are often taken before a change and used after it, to show which
 * stay valid and which must throw. The three private structs stand for the kinds of data covered:
 * a component with a value, an empty one and a buffer element.
 */
using Engine.Entities;

namespace Engine.Tests.Entities;

public class EntityManagerTests : IDisposable
{
    private struct Health : IComponentData { public int Value; }
    private struct Tag : IComponentData { }
    private struct Waypoint : IBufferElementData { public int Value; }

    private readonly JobScheduler _jobs = new(0);
    private readonly World _world;
    private EntityManager Em => _world.EntityManager;

    public EntityManagerTests() => _world = new World("test", _jobs);

    public void Dispose()
    {
        // The world was built on the scheduler, so it goes first, while the scheduler still
        // exists.
        _world.Dispose();
        _jobs.Dispose();
    }

    [Fact]
    public void Components_AddGetSetRemove_RoundTrip()
    {
        var e = Em.CreateEntity();
        Assert.False(Em.HasComponent<Health>(e));
        Em.AddComponentData(e, new Health { Value = 3 });
        Assert.True(Em.HasComponent<Health>(e));
        Assert.Equal(3, Em.GetComponentData<Health>(e).Value);

        Em.SetComponentData(e, new Health { Value = 4 });
        Em.AddComponentData(e, new Health { Value = 5 }); // adding again overwrites
        Assert.Equal(5, Em.GetComponentData<Health>(e).Value);

        // The result tells whether there was something to remove, so a second removal gives false
        // and does not throw.
        Assert.True(Em.RemoveComponent<Health>(e));
        Assert.False(Em.RemoveComponent<Health>(e));
        Assert.False(Em.HasComponent<Health>(e));
    }

    [Fact]
    public void AddingAndRemoving_OnWarmStores_AllocatesNothing()
    {
        // A path request comes and goes with every re-plan of every rival.
        var entities = new Entity[40];
        // The entities and their first buffers are made before measuring, so the rounds below work
        // on stores that have already grown to 40 entries.
        for (int i = 0; i < entities.Length; i++)
        {
            entities[i] = Em.CreateEntity();
            Em.AddBuffer<Waypoint>(entities[i]);
        }
        long allocated = long.MaxValue;
        // Stops at the first round that allocates nothing; a warm-up cost in an earlier round is
        // forgiven.
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var e in entities)
            {
                Em.AddComponentData(e, new Health { Value = round });
                // Adding a buffer that exists empties it, so each round leaves one element and the
                // buffer never needs to grow.
                Em.AddBuffer<Waypoint>(e).Add(new Waypoint { Value = 1 });
                Assert.True(Em.RemoveComponent<Health>(e));
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DestroyedEntity_HandleGoesStale_SlotReusedWithNewVersion()
    {
        var a = Em.CreateEntity();
        Em.AddComponentData(a, new Health { Value = 1 });
        Em.AddBuffer<Waypoint>(a).Add(new Waypoint { Value = 7 });
        // Taken while the entity lives, so that its use after the destroy can be checked.
        var buffer = Em.GetBuffer<Waypoint>(a);
        Em.DestroyEntity(a);

        Assert.False(Em.Exists(a));
        Assert.False(Em.HasComponent<Health>(a));
        Assert.Throws<InvalidOperationException>(() => buffer.Length);

        var b = Em.CreateEntity();
        // The freed slot is handed out again, so the index alone cannot tell a from b. The version
        // is what makes the old handle stale.
        Assert.Equal(a.Index, b.Index);
        Assert.NotEqual(a.Version, b.Version);
        Assert.False(Em.HasComponent<Health>(b)); // nothing inherited from the old occupant
        // The slot now belongs to b, so reading through a must fail and not reach b's data. A
        // stale handle gives ArgumentException, while a live entity without the component gives
        // InvalidOperationException.
        var ex = Assert.Throws<ArgumentException>(() => Em.GetComponentData<Health>(a));
        Assert.Contains(a.ToString(), ex.Message);
        Assert.False(Em.Exists(Entity.Null));
    }

    [Fact]
    public void MissingComponentOrBuffer_NamesTypeAndEntity()
    {
        var e = Em.CreateEntity();
        var ex = Assert.Throws<InvalidOperationException>(() => Em.GetComponentData<Health>(e));
        Assert.Contains("Health", ex.Message);
        Assert.Contains(e.ToString(), ex.Message);
        Assert.Contains("Waypoint", Assert.Throws<InvalidOperationException>(() => Em.GetBuffer<Waypoint>(e)).Message);
    }

    [Fact]
    public void Buffer_GrowsKeepsOrder_AddBufferAgainEmptiesIt()
    {
        var e = Em.CreateEntity();
        var buffer = Em.AddBuffer<Waypoint>(e);
        // 40 single adds, a range of 50 and 10 more make the values 0 to 99, each equal to its
        // index, so any loss or reordering in a growth shows up.
        for (int i = 0; i < 40; i++) buffer.Add(new Waypoint { Value = i });
        // Ranges append after what is there, across a growth, and an empty one changes nothing.
        buffer.AddRange(Enumerable.Range(40, 50).Select(i => new Waypoint { Value = i }).ToArray());
        buffer.AddRange(ReadOnlySpan<Waypoint>.Empty);
        for (int i = 90; i < 100; i++) buffer.Add(new Waypoint { Value = i });
        // A second handle to the same storage: what is written or removed through one is seen
        // through the other.
        var again = Em.GetBuffer<Waypoint>(e);
        Assert.Equal(100, again.Length);
        Assert.Equal(Enumerable.Range(0, 100), again.ToArray().Select(w => w.Value));
        // The indexer returns a reference, so this changes the stored element and not a copy.
        again[5].Value = -1;
        Assert.Equal(-1, buffer[5].Value);
        // The rest moves down by one: index 0 now holds 1, the length is 99, and index 99 is out
        // of range.
        again.RemoveAt(0);
        Assert.Equal(1, buffer[0].Value);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer[99]);

        Em.AddBuffer<Waypoint>(e);
        // The old handle stays valid when the buffer is added again and merely finds it empty.
        // Only the removal below ends it.
        Assert.Equal(0, buffer.Length);
        Assert.True(Em.HasBuffer<Waypoint>(e));
        Assert.True(Em.RemoveComponent<Waypoint>(e));
        Assert.False(buffer.IsCreated);
    }

    [Fact]
    public void Query_WithAndWithout_InAscendingSlotOrder()
    {
        var es = Enumerable.Range(0, 6).Select(_ => Em.CreateEntity()).ToArray();
        // All six get Health. Tagging 1 and 4 and destroying 3 leaves 0, 2 and 5 for the untagged
        // query.
        foreach (var e in es) Em.AddComponentData(e, new Health { Value = e.Index });
        Em.AddComponent<Tag>(es[1]);
        Em.AddComponent<Tag>(es[4]);
        Em.AddBuffer<Waypoint>(es[2]);
        Em.DestroyEntity(es[3]);
        var reused = Em.CreateEntity(); // takes slot 3 again, without Health
        Em.AddBuffer<Waypoint>(reused);

        var untagged = Em.CreateEntityQuery().With<Health>().Without<Tag>();
        using (var found = untagged.ToEntityArray(Allocator.Temp))
            Assert.Equal(new[] { es[0], es[2], es[5] }, found.AsSpan().ToArray());
        // Starts with an entity that does not match, to show that ToEntityList replaces the
        // contents of the list and does not append.
        var list = new List<Entity> { reused };
        untagged.ToEntityList(list);
        Assert.Equal(new[] { es[0], es[2], es[5] }, list);

        var withBuffer = Em.CreateEntityQuery().With<Waypoint>();
        // The matches are es[2] and the entity that reused slot 3.
        Assert.Equal(2, withBuffer.CalculateEntityCount());
        Assert.True(withBuffer.Matches(reused));
        // es[1] has the tag but no buffer: every With must hold, not just one.
        Assert.False(Em.CreateEntityQuery().With<Tag>().With<Waypoint>().Matches(es[1]));
        Assert.True(Em.CreateEntityQuery().With<Tag>().With<Waypoint>().IsEmpty);
    }

    [Fact]
    public void StructuralChangeFromAnotherThread_Throws()
    {
        var e = Em.CreateEntity();
        Exception? caught = null;
        var t = new Thread(() =>
        {
            // Caught on the thread itself, since an exception that escapes a thread ends the
            // process. Join then guarantees that caught is set before it is read.
            try { Em.AddComponent<Tag>(e); }
            catch (Exception ex) { caught = ex; }
        });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("command buffer", caught!.Message);
    }

    [Fact]
    public void Lookups_ReadAndWriteFromParallelJobs()
    {
        var es = Enumerable.Range(0, 200).Select(_ => Em.CreateEntity()).ToArray();
        foreach (var e in es)
        {
            Em.AddComponentData(e, new Health { Value = e.Index });
            Em.AddBuffer<Waypoint>(e);
        }
        // The fixture's scheduler is made with 0, so this test brings its own with 4 to get
        // parallel work.
        using var jobs = new JobScheduler(4);
        using var entities = new NativeArray<Entity>(es, Allocator.TempJob);
        // Complete waits for the whole job, so the checks below read finished data.
        jobs.ScheduleParallel(new DoubleJob { Entities = entities, Health = Em.GetComponentLookup<Health>(), Points = Em.GetBufferLookup<Waypoint>() },
            es.Length, 7).Complete();
        foreach (var e in es)
        {
            Assert.Equal(e.Index * 2, Em.GetComponentData<Health>(e).Value);
            Assert.Equal(e.Index, Em.GetBuffer<Waypoint>(e)[0].Value);
        }
    }

    /// <summary>
    /// Each index leads to a different entity, so no two Execute calls touch the same component or
    /// buffer. For slot 5, Health goes from 5 to 10 and the buffer receives 5.
    /// </summary>
    private struct DoubleJob : IJobParallelFor
    {
        public NativeArray<Entity> Entities;
        public ComponentLookup<Health> Health;
        public BufferLookup<Waypoint> Points;

        public void Execute(int index)
        {
            var e = Entities[index];
            // Read before the write below, because the buffer must get the old value and not the
            // doubled one.
            int v = Health[e].Value;
            Health[e] = new Health { Value = v * 2 };
            Points[e].Add(new Waypoint { Value = v });
        }
    }
}
