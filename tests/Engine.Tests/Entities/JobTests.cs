using Engine.Entities;

namespace Engine.Tests.Entities;

public class JobTests
{
    private struct FillJob : IJobParallelFor
    {
        public NativeArray<int> Hits;
        public void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }

    private struct CopyJob : IJob
    {
        public NativeArray<int> From, To;
        public void Execute()
        {
            for (int i = 0; i < From.Length; i++) To[i] = From[i] + 1;
        }
    }

    private struct FailJob : IJob
    {
        public void Execute() => throw new InvalidTimeZoneException("boom");
    }

    [Theory]
    [InlineData(0, 1000, 1)]
    [InlineData(3, 1000, 13)]
    [InlineData(8, 5, 100)]
    public void ParallelFor_RunsEveryIndexOnce(int workers, int length, int batch)
    {
        using var jobs = new JobScheduler(workers);
        using var hits = new NativeArray<int>(length, Allocator.TempJob);
        var h = jobs.ScheduleParallel(new FillJob { Hits = hits }, length, batch);
        h.Complete();
        Assert.True(h.IsCompleted);
        Assert.All(hits.AsSpan().ToArray(), v => Assert.Equal(1, v));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Dependency_RunsFirst_WithoutDeadlock(int workers)
    {
        // Many rounds: a helper thread once picked up a dependent job and then waited on the job it was inside.
        using var jobs = new JobScheduler(workers);
        for (int round = 0; round < 300; round++)
        {
            using var a = new NativeArray<int>(64, Allocator.TempJob);
            using var b = new NativeArray<int>(64, Allocator.TempJob);
            using var c = new NativeArray<int>(64, Allocator.TempJob);
            var first = jobs.ScheduleParallel(new FillJob { Hits = a }, 64, 8);
            var second = jobs.Schedule(new CopyJob { From = a, To = b }, first);
            var third = jobs.Schedule(new CopyJob { From = b, To = c }, JobHandle.CombineDependencies(first, second));
            third.Complete();
            Assert.All(c.AsSpan().ToArray(), v => Assert.Equal(3, v));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void FailingJob_RethrowsOnComplete_AfterAllFinished(int workers)
    {
        using var jobs = new JobScheduler(workers);
        using var hits = new NativeArray<int>(100, Allocator.TempJob);
        var handles = new[] { jobs.Schedule(new FailJob()), jobs.ScheduleParallel(new FillJob { Hits = hits }, 100, 10) };
        Assert.Throws<InvalidTimeZoneException>(() => JobHandle.CompleteAll(handles));
        Assert.All(handles, h => Assert.True(h.IsCompleted));
        Assert.Equal(100, hits.AsSpan().ToArray().Sum());
    }

    [Fact]
    public void NativeArray_PooledArraysStartCleared_DisposedThrows()
    {
        var dirty = new NativeArray<int>(32, Allocator.Temp);
        dirty.AsSpan().Fill(9);
        dirty.Dispose();
        dirty.Dispose(); // twice is harmless
        using var fresh = new NativeArray<int>(32, Allocator.Temp);
        Assert.All(fresh.AsSpan().ToArray(), v => Assert.Equal(0, v));
        Assert.Throws<ObjectDisposedException>(() => dirty[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => fresh[32]);
    }
}
