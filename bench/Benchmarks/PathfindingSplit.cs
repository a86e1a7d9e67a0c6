// Where one search update spends its time, per worker count, on the benchmark's grid and requests: the whole
// update, the main thread's share (before the searches, and writing answers after them), once with updates back to
// back and once paced like frames, where the helpers have gone to sleep and must be woken.
// Run: dotnet run -c Release --project bench/Benchmarks -- searches [REQUESTS] [--pace MS]
using System.Diagnostics;
using Engine.Entities;
using ShutterRush.Navigation;

namespace Benchmarks;

internal static class PathfindingSplit
{
    public static int Run(IReadOnlyList<string> args)
    {
        int requests = 200, paceMs = 16;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--pace") paceMs = CommandArgs.Number(args, ++i, "--pace", 0);
            else requests = CommandArgs.Number(args, i, "REQUESTS", 1);
        }
        var (grid, _, cases) = PathfindingBenchmarks.Case(requests);
        int all = Math.Max(1, Environment.ProcessorCount - 1);
        Console.WriteLine($"{requests} requests on {PathfindingBenchmarks.Size} x {PathfindingBenchmarks.Size}, 20 % walls; medians in microseconds");
        Console.WriteLine("workers | back to back: update  main thread (share) | paced " + paceMs + " ms: update  main thread (share)");
        foreach (int workers in new[] { 0, 1, 2, 4, 8, all }.Distinct())
        {
            using var jobs = new JobScheduler(workers);
            using var world = new World($"split {workers}", jobs);
            var system = world.CreateSystem<Pathfinding>();
            system.GridSource = () => grid;
            var em = world.EntityManager;
            var entities = PathfindingBenchmarks.Requesters(world, requests);
            void Update()
            {
                for (int i = 0; i < entities.Length; i++)
                    em.AddComponentData(entities[i], new PathfindingParams { startPosition = cases[i].start, endPosition = cases[i].end });
                world.Update();
            }
            for (int i = 0; i < 50; i++) Update();
            var (tight, tightMain) = Measure(system, Update, 300, 0);
            var (paced, pacedMain) = Measure(system, Update, 60, paceMs);
            Console.WriteLine($"{workers,7} | {tight,19:F0} {tightMain,12:F1} ({tightMain / tight,4:P0}) | {paced,18:F0} {pacedMain,12:F1} ({pacedMain / paced,4:P0})");
        }
        return 0;
    }

    private static (double update, double main) Measure(Pathfinding system, Action update, int count, int paceMs)
    {
        var updates = new double[count];
        var main = new double[count];
        for (int i = 0; i < count; i++)
        {
            if (paceMs > 0) Thread.Sleep(paceMs);
            update();
            var last = system.LastUpdate;
            updates[i] = Micro(last.Preparing + last.Searching + last.Answers);
            main[i] = Micro(last.Preparing + last.Answers);
        }
        Array.Sort(updates);
        Array.Sort(main);
        return (updates[count / 2], main[count / 2]);
    }

    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
