/*
 * Exercises the job scheduler and the native arrays its jobs work on: batching, dependencies,
 * failures, disposal, wake-ups and stale handles. Small job structs leave traces in NativeArrays,
 * which the tests read once the handles are complete. Many tests run both without workers, where
 * the job is done by the thread that calls Complete, and with several, where other threads may
 * take it. An array has to outlive the jobs that use it, so it is disposed after their handles
 * complete or through a disposal chained to the reader.
 */
using Engine.Entities;

namespace Engine.Tests.Entities;

public class JobTests
{
    private struct FillJob : IJobParallelFor
    {
        public NativeArray<int> Hits;
        /// <summary>
        /// Increments instead of storing 1, so an index that runs twice shows up as 2.
        /// </summary>
        public void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }

    private struct CountingJob : IJobParallelFor
    {
        public NativeArray<int> Seen;
        public int Calls; // state kept in the job itself, as a random generator would be
        public void Execute(int index) => Seen[index] = ++Calls;
    }

    private struct CopyJob : IJob
    {
        public NativeArray<int> From, To;
        public void Execute()
        {
            // Each copy adds one, so the result tells how many links of a chain ran in order; a
            // copy that ran before its source was filled ends up too low.
            for (int i = 0; i < From.Length; i++) To[i] = From[i] + 1;
        }
    }

    /// <summary>
    /// Signals, sleeps and only then writes its result, which gives a test time to act while the
    /// job is known to be running.
    /// </summary>
    private struct SlowJob : IJob
    {
        public NativeArray<int> Started, Out;
        public void Execute()
        {
            Volatile.Write(ref Started[0], 1);
            Thread.Sleep(150);
            Out[0] = 1;
        }
    }

    /// <summary>
    /// The exception type sets this failure apart from the InvalidOperationException and
    /// ObjectDisposedException that the scheduler throws itself.
    /// </summary>
    private struct FailJob : IJob
    {
        public void Execute() => throw new InvalidTimeZoneException("boom");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void DisposeAfter_ReturnsTheArrayOnlyOnceItsReadersAreDone(int workers)
    {
        using var jobs = new JobScheduler(workers);
        var started = new NativeArray<int>(1, Allocator.TempJob);
        var outArr = new NativeArray<int>(1, Allocator.TempJob);
        var read = jobs.Schedule(new SlowJob { Started = started, Out = outArr });
        // The returned handle stands for the disposal, which depends on the reader.
        var disposed = started.Dispose(read);
        Assert.True(started.IsCreated); // the slow job may still read it
        // Completing the disposal completes the slow job first, so its output can be read without
        // waiting on its own handle.
        disposed.Complete();
        Assert.Equal(1, outArr[0]);
        Assert.False(started.IsCreated);

        var done = outArr.Dispose(default); // nothing reads it: returned at once
        Assert.True(done.IsCompleted);
        Assert.False(outArr.IsCreated);
    }

    /// <summary>
    /// The cases cover no workers with single-item batches, a length that does not divide evenly
    /// (76 batches of 13 and one of 12), and a batch size larger than the whole range.
    /// </summary>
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
    public void ParallelFor_EachBatchHasItsOwnCopyOfTheJob(int workers)
    {
        // A shared job struct let batches on different threads step one another's fields.
        using var jobs = new JobScheduler(workers);
        using var seen = new NativeArray<int>(1000, Allocator.TempJob);
        jobs.ScheduleParallel(new CountingJob { Seen = seen, Calls = 100 }, 1000, 10).Complete();
        // Every batch of ten starts from its own copy with Calls at 100. Index 23 is the fourth of
        // its batch and sees 104; a counter shared by all batches would climb to 1100.
        for (int i = 0; i < 1000; i++) Assert.Equal(100 + i % 10 + 1, seen[i]);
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
            // The second job already implies the first, so the third reaches the first by two
            // paths and must still run just once, after both.
            var third = jobs.Schedule(new CopyJob { From = b, To = c }, JobHandle.CombineDependencies(first, second));
            third.Complete();
            // The fill leaves 1, the first copy 2 and the second copy 3.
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
        // The failing job comes first, so CompleteAll meets the failure while the other handle may
        // still be unfinished.
        var handles = new[] { jobs.Schedule(new FailJob()), jobs.ScheduleParallel(new FillJob { Hits = hits }, 100, 10) };
        Assert.Throws<InvalidTimeZoneException>(() => JobHandle.CompleteAll(handles));
        Assert.All(handles, h => Assert.True(h.IsCompleted));
        // The fill does not depend on the failed job, so all 100 indices must have run.
        Assert.Equal(100, hits.AsSpan().ToArray().Sum());
    }

    [Fact]
    public void Dispose_WhileAJobRuns_WaitsForItAndForWhatDependsOnIt()
    {
        // Disposing used to return at once; the running job then queued its dependent on a stopped scheduler,
        // which threw on the worker thread and left the dependent's handle waiting for ever.
        var jobs = new JobScheduler(1);
        using var started = new NativeArray<int>(1, Allocator.Persistent);
        using var a = new NativeArray<int>(1, Allocator.Persistent);
        using var b = new NativeArray<int>(1, Allocator.Persistent);
        var first = jobs.Schedule(new SlowJob { Started = started, Out = a });
        var second = jobs.Schedule(new CopyJob { From = a, To = b }, first);
        while (Volatile.Read(ref started[0]) == 0) Thread.Yield();

        // At this point the first job is inside its sleep and the second still waits for it, so
        // Dispose has to see both through.
        jobs.Dispose();

        Assert.True(first.IsCompleted && second.IsCompleted);
        // The slow job wrote 1 and the copy added one; a copy that ran too early would leave 1.
        Assert.Equal(2, b[0]);
        Assert.Throws<ObjectDisposedException>(() => jobs.Schedule(new CopyJob { From = a, To = b }));
        jobs.Dispose(); // twice is harmless
    }

    private struct WaitInsideJob : IJob
    {
        public JobHandle Other;
        public void Execute() => Other.Complete();
    }

    /// <summary>
    /// Keeps its thread busy until the gate is non-zero. A test must open the gate before it
    /// completes such a job, or the wait never ends.
    /// </summary>
    private struct GateJob : IJob
    {
        public NativeArray<int> Gate;
        public void Execute()
        {
            while (Volatile.Read(ref Gate[0]) == 0) Thread.Yield();
        }
    }

    private struct NothingJob : IJob
    {
        public void Execute() { }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void FailedDependency_DependentsDoNotRun_AndCompleteWithTheSameFailure(int workers)
    {
        using var jobs = new JobScheduler(workers);
        using var a = new NativeArray<int>(64, Allocator.TempJob);
        using var b = new NativeArray<int>(64, Allocator.TempJob);
        var failed = jobs.Schedule(new FailJob());
        var single = jobs.Schedule(new CopyJob { From = a, To = b }, failed);
        var parallel = jobs.ScheduleParallel(new FillJob { Hits = a }, 64, 8, single);
        // One of the two combined dependencies succeeds; a single failed one is enough to stop the
        // dependent.
        var combined = jobs.Schedule(new CopyJob { From = a, To = b }, JobHandle.CombineDependencies(parallel, jobs.Schedule(new NothingJob())));

        var original = Assert.Throws<InvalidTimeZoneException>(() => failed.Complete());
        // The failure passes from the failed job to single, then parallel, then combined, and each
        // handle must report the very same exception object.
        foreach (var h in new[] { single, parallel, combined })
        {
            Assert.Same(original, Assert.Throws<InvalidTimeZoneException>(() => h.Complete()));
            Assert.True(h.IsCompleted);
        }
        // Completing again still reports the failure.
        Assert.Throws<InvalidTimeZoneException>(() => combined.Complete());
        // Pooled arrays start cleared, so zeros prove that neither the fill nor a copy ran.
        Assert.All(a.AsSpan().ToArray(), v => Assert.Equal(0, v));
        Assert.All(b.AsSpan().ToArray(), v => Assert.Equal(0, v));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void CompleteInsideAJob_FailsWithAClearError_InsteadOfWaitingOnItself(int workers)
    {
        using var jobs = new JobScheduler(workers);
        using var gate = new NativeArray<int>(1, Allocator.TempJob);
        var other = jobs.Schedule(new NothingJob());
        var waiting = jobs.Schedule(new WaitInsideJob { Other = other });

        // The inner Complete throws inside Execute, which makes it the failure of the waiting job,
        // and the outer Complete rethrows it.
        var error = Assert.Throws<InvalidOperationException>(() => waiting.Complete());
        Assert.Contains("inside its Execute", error.Message);
        Assert.Contains("dependency", error.Message);
        // The refused wait leaves the other job intact, and it completes normally from outside.
        other.Complete();
    }

    [Fact]
    public void WakeUps_StayWithinTheWorkerCount_WhileManyItemsQueue()
    {
        // Each queued item used to release the wake-up once while any worker slept, so the count grew with the queue.
        using var jobs = new JobScheduler(2);
        using var gate = new NativeArray<int>(1, Allocator.TempJob);
        // One gate job for each of the two workers.
        var blockers = new[] { jobs.Schedule(new GateJob { Gate = gate }), jobs.Schedule(new GateJob { Gate = gate }) };
        Thread.Sleep(20); // both workers now hold a blocker; nothing sleeps
        var queued = new List<JobHandle>();
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 200; i++) queued.Add(jobs.Schedule(new NothingJob()));
            // The bound must hold however long the queue gets, here up to 1000 items while both
            // workers are held.
            Assert.InRange(jobs.PendingWakeups, 0, jobs.WorkerCount);
        }
        // Opened before completing anything, since the blockers cannot finish while the gate is
        // closed.
        Volatile.Write(ref gate[0], 1);
        JobHandle.CompleteAll(queued);
        JobHandle.CompleteAll(blockers);
        for (int i = 0; i < 50; i++)
        {
            Thread.Sleep(1); // workers go back to sleep between bursts
            for (int k = 0; k < 40; k++) queued.Add(jobs.Schedule(new NothingJob()));
            Assert.InRange(jobs.PendingWakeups, 0, jobs.WorkerCount);
        }
        JobHandle.CompleteAll(queued);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void StaleHandle_AfterItsPooledGroupIsReused_ReadsCompletedAndDoesNotWaitForTheNewWork(int workers)
    {
        using var jobs = new JobScheduler(workers);
        using var gate = new NativeArray<int>(1, Allocator.TempJob);
        var old = jobs.Schedule(new NothingJob());
        // Completion lets the group go back to the pool, so a later job can be given the same
        // object.
        old.Complete();
        // Groups come from a pool shared with whatever else runs; rent until the old handle's group is in use again.
        var fresh = new List<JobHandle>();
        while (fresh.Count < 20000 && !fresh.Exists(h => ReferenceEquals(h.Group, old.Group)))
            fresh.Add(jobs.Schedule(new GateJob { Gate = gate }));
        Assert.Contains(fresh, h => ReferenceEquals(h.Group, old.Group));
        Assert.True(old.IsCompleted);
        old.Complete(); // would wait for (or help with) a closed gate job if it read the reused group
        // A stale dependency counts as done; it must not tie this job to the gate job that now
        // uses the group.
        var after = jobs.Schedule(new NothingJob(), old);
        // Opened only after the checks on the old handle, which would prove nothing if the gate
        // jobs could already finish.
        Volatile.Write(ref gate[0], 1);
        JobHandle.CompleteAll(fresh);
        after.Complete();
    }

    [Fact]
    public void NativeArray_PooledArraysStartCleared_DisposedThrows()
    {
        var dirty = new NativeArray<int>(32, Allocator.Temp);
        dirty.AsSpan().Fill(9);
        dirty.Dispose();
        dirty.Dispose(); // twice is harmless
        // Same size as the dirty array, so it may receive the same storage and must not show the
        // nines.
        using var fresh = new NativeArray<int>(32, Allocator.Temp);
        Assert.All(fresh.AsSpan().ToArray(), v => Assert.Equal(0, v));
        Assert.Throws<ObjectDisposedException>(() => dirty[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => fresh[32]);
    }
}
