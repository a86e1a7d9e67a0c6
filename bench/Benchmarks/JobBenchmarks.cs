using BenchmarkDotNet.Attributes;
using Engine.Entities;

namespace Benchmarks;

/// <summary>
/// A frame's worth of job scheduling as the path followers do it: a parallel job over the entities, a single job that
/// depends on it, a combination and a wait. Handles, groups and items are pooled, so the steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class JobBenchmarks
{
    private struct Sum : IJobParallelFor
    {
        public NativeArray<int> Values;
        public void Execute(int index) => Values[index] += index;
    }

    private struct Tail : IJob
    {
        public NativeArray<int> Values;
        public void Execute() => Values[0]++;
    }

    [Params(0, 4)]
    public int Workers;

    private JobScheduler _jobs = null!;
    private NativeArray<int> _values = null!;

    [GlobalSetup]
    public void Setup()
    {
        _jobs = new JobScheduler(Workers);
        _values = new NativeArray<int>(1024, Allocator.Persistent);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _values.Dispose();
        _jobs.Dispose();
    }

    [Benchmark]
    public void ScheduleAndComplete()
    {
        var parallel = _jobs.ScheduleParallel(new Sum { Values = _values }, _values.Length, 64);
        var tail = _jobs.Schedule(new Tail { Values = _values }, parallel);
        var other = _jobs.Schedule(new Tail { Values = _values });
        JobHandle.CombineDependencies(tail, other).Complete();
    }
}
