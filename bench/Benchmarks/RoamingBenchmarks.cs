using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Entities;
using ShutterRush.Navigation;

namespace Benchmarks;

/// <summary>
/// One frame of free-roaming entities on a 100 × 100 grid with 20 % walls: new random destinations, the search, the
/// walk and the waypoint advance. Roamers walk fast enough that each re-plans every few seconds, so a steady share of
/// them asks for a path in every frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RoamingBenchmarks
{
    private const int Size = 100;

    [Params(1000)]
    public int Roamers;

    [Params(1, 14)]
    public int Workers;

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(12345);
        var grid = new Grid<GridNode>(Size, Size, 1f, Vector3.Zero, (g, x, y) => new GridNode(g, x, y, rng.NextDouble() >= 0.2));
        _world = new World("roam", new JobScheduler(Workers));
        var move = _world.CreateSystem<RoamerMoveSystem>();
        move.GridSource = () => grid;
        move.DeltaTime = () => 1f / 60f;
        _world.CreateSystem<PathFollowSystem>().GridSource = () => grid;
        _world.CreateSystem<PathFollowGetNewPathSystem>().GridSource = () => grid;
        _world.CreateSystem<Pathfinding>().GridSource = () => grid;
        var em = _world.EntityManager;
        for (int i = 0; i < Roamers; i++)
        {
            var e = em.CreateEntity();
            em.AddComponentData(e, LocalTransform.FromPosition(new Vector3(rng.Next(Size) + 0.5f, 0f, rng.Next(Size) + 0.5f)));
            em.AddComponentData(e, new PathFollow { pathIndex = -1 });
            em.AddComponentData(e, new RoamSpeed { value = 8f });
            em.AddBuffer<PathPosition>(e);
        }
        // Past the first wave of requests, into the steady mix of walkers and re-planners.
        for (int i = 0; i < 600; i++) _world.Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _world.Jobs.Dispose();
    }

    [Benchmark]
    public void Frame() => _world.Update();
}
