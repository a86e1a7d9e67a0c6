using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Entities;
using Engine.Physics;
using Game.Tests.Characters;
using ShutterRush.Characters;
using ShutterRush.Navigation;

namespace Benchmarks.Characters;

/// <summary>
/// One frame of the game's characters (the character template with its animator and gameplay) running: the player's character steering round a circle with its stick, rivals walking
/// long paths waypoint by waypoint, every character running its punch query; nobody is close enough to punch. Every
/// 240 frames the rivals are put back at the start of their paths (no allocation: a teleport and an index write),
/// so the frame stays in the same steady state however long the benchmark runs.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CharacterFrameBenchmarks
{
    [Params(40)]
    public int Characters;

    private EngineLoop _loop = null!;
    private Arena _arena = null!;
    private readonly List<(PFController agent, Rigidbody body, Vector3 start)> _rivals = new();
    private Grid<GridNode> _grid = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(new CaptureLogSink()), Seed = 1 });
        _loop.Run(() =>
        {
            _arena = new Arena(speed: 5f);
            _grid = new Grid<GridNode>(80, 80, 1f, new Vector3(-40f, 0f, -40f), static (g, x, y) => new GridNode(g, x, y, true));
            PFGridHolder.instance.Grid = _grid;
            World.Default.GetOrCreateSystem<Pathfinding>();
            // The player circles well behind the rivals' lanes.
            _arena.Templated("Player", new Vector3(0f, 0f, -36f), ai: false);
            for (int i = 1; i < Characters; i++)
            {
                // Rivals 2 units apart side by side, each walking its own lane towards +z.
                var start = new Vector3(-39.5f + 2f * i, 0f, -20.5f);
                var c = _arena.Templated("Rival " + i, start, colour: i);
                _rivals.Add((c.PathAgent!, c.GetComponent<Rigidbody>()!, start));
            }
            // Paths before the step starts, so no agent ever finds itself without one and asks the search.
            Rewind();
        });
        for (int i = 0; i < 60; i++) _loop.Step();
        _arena.StepStart.Raise();
        for (int i = 0; i < 3; i++) _loop.Step();
        // Warm every path (the player's circle, waypoint changes, rewinds) before measuring.
        for (int i = 0; i < 600; i++) Frame();
    }

    private void Rewind()
    {
        var em = World.For(_loop).EntityManager;
        foreach (var (agent, body, start) in _rivals)
        {
            body.Position = start;
            var buffer = em.GetBuffer<PathPosition>(agent.Entity);
            buffer.Clear();
            _grid.GetXY(start, out int cx, out int cy);
            for (int y = cy + 30; y >= cy; y--) buffer.Add(new PathPosition { position = new Int2(cx, y) });
            em.SetComponentData(agent.Entity, new PathFollow { pathIndex = buffer.Length - 1 });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame()
    {
        float a = _frame * 0.02f;
        _arena.Stick.v = new Vector2(MathF.Cos(a), MathF.Sin(a));
        _loop.Step();
        if (++_frame % 240 == 0) _loop.Run(Rewind);
    }
}
