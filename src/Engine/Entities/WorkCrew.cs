// A crew of helper threads for wide, short bursts of work that the calling thread shares: one call wakes up to N
// helpers, each calls the same work object until it reports nothing left, and the call returns once no helper is
// still inside. Each helper sleeps on its own event, so waking many costs one signal each rather than a chain, and a
// helper keeps watching for the next burst for a moment only while bursts come faster than a frame (back-to-back
// updates), so a game at frame rate never pays for spinning. Knows nothing of what the work does.
using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Engine.Entities;

/// <summary>Work shared by a <see cref="WorkCrew"/>'s helpers and the caller.</summary>
public interface ICrewWork
{
    /// <summary>
    /// Claims and does pieces of the work until none is left, then returns. Called at once on several threads (the
    /// caller and each helper that joins), and on a helper that joins late it may find nothing left to claim.
    /// </summary>
    void Work();
}

public sealed class WorkCrew : IDisposable
{
    // Bursts closer together than this keep the helpers watching between them; a 240 Hz frame is 4.2 ms.
    private static readonly long s_spinBelow = Stopwatch.Frequency / 1000;

    private readonly int _size;
    private Helper[] _helpers = Array.Empty<Helper>();
    private int _busy;                // 1 while a call is running; a second caller meanwhile works alone
    private ICrewWork? _work;
    private int _invited;             // helpers asked to join the current burst
    private int _generation;          // bumped once per burst
    private int _open;                // 1 while helpers may still join the current burst
    private int _inside;              // helpers between their check of _open and their exit
    private long _lastStart;
    private long _watchUntil;         // helpers watch for the next burst until this time (timestamp ticks)
    private Exception? _error;
    private volatile bool _disposed;

    /// <param name="size">The most helpers a call can wake; they are started on first use.</param>
    public WorkCrew(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        _size = size;
    }

    public int Size => _size;

    /// <summary>
    /// Runs <paramref name="work"/> on the calling thread and on up to <paramref name="helpers"/> helper threads, and
    /// returns once every thread that joined has left it; rethrows the first failure, the caller's or a helper's. If another thread is
    /// inside a call of this crew, the work runs on the calling thread alone.
    /// </summary>
    public void Run(ICrewWork work, int helpers)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(_disposed, this);
        helpers = Math.Clamp(helpers, 0, _size);
        if (helpers == 0 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            work.Work();
            return;
        }
        try
        {
            if (_helpers.Length < helpers) Grow(helpers);
            long now = Stopwatch.GetTimestamp();
            long gap = now - _lastStart;
            _lastStart = now;
            Volatile.Write(ref _watchUntil, gap < s_spinBelow ? now + 2 * gap : 0);
            _work = work;
            _error = null;
            _invited = helpers;
            Volatile.Write(ref _open, 1);
            Interlocked.Increment(ref _generation);
            for (int i = 0; i < helpers; i++) _helpers[i].Wake();
            try
            {
                work.Work();
            }
            catch (Exception ex)
            {
                // The burst still closes below: helpers may be inside.
                Interlocked.CompareExchange(ref _error, ex, null);
            }
            Interlocked.Exchange(ref _open, 0);
            // A helper that saw the burst open is still in it; the next burst must not start under it.
            var spin = new SpinWait();
            while (Volatile.Read(ref _inside) != 0) spin.SpinOnce(sleep1Threshold: -1);
            _work = null;
            if (_error is { } error)
            {
                _error = null;
                ExceptionDispatchInfo.Capture(error).Throw();
            }
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    // Only a running call grows the crew, so one thread at a time does.
    private void Grow(int count)
    {
        var grown = new Helper[count];
        Array.Copy(_helpers, grown, _helpers.Length);
        // Helpers serve every loop, so they must not inherit the current loop of whoever started them.
        using (ExecutionContext.SuppressFlow())
        {
            int generation = Volatile.Read(ref _generation);
            for (int i = _helpers.Length; i < count; i++) grown[i] = new Helper(this, i, generation);
        }
        _helpers = grown;
    }

    /// <summary>Stops the helpers; a call running meanwhile still finishes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var helper in _helpers) helper.Wake();
    }

    private void Serve(Helper helper, int seen)
    {
        while (!_disposed)
        {
            if (Volatile.Read(ref _generation) == seen)
            {
                // Watch for the next burst while bursts come back to back, else sleep until woken.
                var spin = new SpinWait();
                while (Volatile.Read(ref _generation) == seen && Stopwatch.GetTimestamp() < Volatile.Read(ref _watchUntil) && !_disposed)
                    spin.SpinOnce(sleep1Threshold: -1);
                if (Volatile.Read(ref _generation) == seen) helper.Sleep();
                if (Volatile.Read(ref _generation) == seen) continue;
            }
            seen = Volatile.Read(ref _generation);
            Interlocked.Increment(ref _inside);
            try
            {
                // Read after announcing itself: a burst cannot close and the next one start unseen in between.
                if (Volatile.Read(ref _open) != 0 && helper.Index < Volatile.Read(ref _invited)) _work!.Work();
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _error, ex, null);
            }
            finally
            {
                Interlocked.Decrement(ref _inside);
            }
        }
    }

    private sealed class Helper
    {
        private readonly ManualResetEventSlim _wake = new(false, 1);

        public Helper(WorkCrew crew, int index, int generation)
        {
            Index = index;
            new Thread(() => crew.Serve(this, generation)) { IsBackground = true, Name = $"Crew helper {index}" }.Start();
        }

        public int Index { get; }

        public void Wake() => _wake.Set();

        // The burst counter is bumped before the wake, so a wake cleared here is never lost: the caller re-reads it.
        public void Sleep()
        {
            _wake.Wait();
            _wake.Reset();
        }
    }
}
