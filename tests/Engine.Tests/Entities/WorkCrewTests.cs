using Engine.Entities;

namespace Engine.Tests.Entities;

public class WorkCrewTests
{
    // Pieces claimed one at a time; a piece can wait until a number of threads have joined, or fail.
    private sealed class Pieces : ICrewWork
    {
        private int _next;
        private int _joined;
        public int[] Done;
        public readonly HashSet<int> Threads = new();
        public int WaitForThreads = 1;
        public int FailAt = -1;
        public int SleepMs;
        public double SpinMicroseconds;
        public int IdleThread = -1;   // this thread claims nothing
        public Pieces? StartsAfter;   // claims nothing before this work has begun somewhere

        public Pieces(int count) => Done = new int[count];

        public int Joined => Volatile.Read(ref _joined);

        public void Work()
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            Interlocked.Increment(ref _joined);
            // Until enough threads arrived, hold the first piece back (bounded, so a failure is an assertion).
            long giveUp = System.Diagnostics.Stopwatch.GetTimestamp() + 5 * System.Diagnostics.Stopwatch.Frequency;
            var spin = new SpinWait();
            while ((Joined < WaitForThreads || StartsAfter is { Joined: 0 }) && System.Diagnostics.Stopwatch.GetTimestamp() < giveUp)
                spin.SpinOnce(sleep1Threshold: -1);
            if (Environment.CurrentManagedThreadId == IdleThread) return;
            while (true)
            {
                int i = Interlocked.Increment(ref _next) - 1;
                if (i >= Done.Length) return;
                if (SleepMs > 0) Thread.Sleep(SleepMs);
                if (SpinMicroseconds > 0)
                {
                    long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(SpinMicroseconds * System.Diagnostics.Stopwatch.Frequency / 1e6);
                    while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(10);
                }
                Interlocked.Increment(ref Done[i]);
                if (i == FailAt) throw new InvalidOperationException("piece failed");
            }
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(3, 10)]   // more than the crew has: as many as it has
    public void Run_DoesEveryPieceOnce_WithTheCallerAndTheHelpersAsked(int size, int helpers)
    {
        using var crew = new WorkCrew(size);
        int expectThreads = 1 + Math.Min(size, helpers);
        for (int burst = 0; burst < 20; burst++)
        {
            var work = new Pieces(64) { WaitForThreads = expectThreads };
            crew.Run(work, helpers);
            Assert.All(work.Done, d => Assert.Equal(1, d));
            Assert.Equal(expectThreads, work.Threads.Count);
            Assert.Contains(Environment.CurrentManagedThreadId, work.Threads);
        }
    }

    [Fact]
    public void Run_WithFewerHelpersThanTheCrew_NeverLetsMoreJoin_EvenRightAfterAWideBurst()
    {
        using var crew = new WorkCrew(4);
        for (int burst = 0; burst < 50; burst++)
        {
            crew.Run(new Pieces(8) { WaitForThreads = 5 }, 4);
            // Long enough for helpers still watching after the wide burst to notice this one.
            var narrow = new Pieces(32) { SpinMicroseconds = 20 };
            crew.Run(narrow, 1);
            Assert.True(narrow.Threads.Count <= 2, $"{narrow.Threads.Count} threads joined a burst of one helper");
            Assert.All(narrow.Done, d => Assert.Equal(1, d));
        }
    }

    [Fact]
    public void Run_ReturnsOnlyAfterHelpersFinishedTheirPieces()
    {
        using var crew = new WorkCrew(3);
        // The caller takes no piece and is done at once, while the helpers still sleep in theirs.
        var work = new Pieces(3) { WaitForThreads = 4, SleepMs = 30, IdleThread = Environment.CurrentManagedThreadId };
        crew.Run(work, 3);
        Assert.All(work.Done, d => Assert.Equal(1, d));
    }

    [Fact]
    public void HelperFailure_IsRethrownToTheCaller_AfterAllPieces_AndTheCrewStaysUsable()
    {
        using var crew = new WorkCrew(2);
        var failing = new Pieces(30) { WaitForThreads = 3, FailAt = 5, SleepMs = 1 };
        // Whichever thread takes piece 5 fails, caller or helper; the others take the rest.
        var ex = Assert.Throws<InvalidOperationException>(() => crew.Run(failing, 2));
        Assert.Equal("piece failed", ex.Message);
        Assert.All(failing.Done, d => Assert.Equal(1, d));
        var next = new Pieces(30) { WaitForThreads = 3 };
        crew.Run(next, 2);
        Assert.All(next.Done, d => Assert.Equal(1, d));
    }

    [Fact]
    public void TwoCallersAtOnce_BothFinish_OneWorksAlone()
    {
        using var crew = new WorkCrew(2);
        // Each waits until the other has begun, so the two calls overlap however the threads are scheduled (with
        // one side waiting only, a caller held back for the length of the other's burst found the crew free).
        var b = new Pieces(100) { SleepMs = 1 };
        var a = new Pieces(100) { SleepMs = 1, StartsAfter = b };
        b.StartsAfter = a;
        // A thread of its own, so a busy thread pool cannot hold it back.
        var other = new Thread(() => crew.Run(b, 2));
        other.Start();
        crew.Run(a, 2);
        Assert.True(other.Join(TimeSpan.FromSeconds(20)));
        Assert.All(a.Done, d => Assert.Equal(1, d));
        Assert.All(b.Done, d => Assert.Equal(1, d));
        Assert.True(a.Threads.Count == 1 || b.Threads.Count == 1, "both callers got helpers");
    }

    [Fact]
    public void Disposed_RunThrows_AndTheSchedulerDisposesItsCrew()
    {
        var crew = new WorkCrew(1);
        crew.Run(new Pieces(4), 1);
        crew.Dispose();
        Assert.Throws<ObjectDisposedException>(() => crew.Run(new Pieces(1), 1));

        var jobs = new JobScheduler(2);
        var own = jobs.Crew;
        Assert.Same(own, jobs.Crew);
        Assert.Equal(2, own.Size);
        jobs.Dispose();
        Assert.Throws<ObjectDisposedException>(() => own.Run(new Pieces(1), 1));
    }
}
