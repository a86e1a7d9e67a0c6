/*
 * Wires 1, 10 or 100 listeners to a simple event, an int event and an int variable, all ending in
 * one Sink. The two event benchmarks raise and then step the loop, because the responses run in
 * the next frame. AssignVariable only assigns, with no step.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Benchmarks;

/// <summary>Cost of the shared-asset wiring: a raise reaching N listeners and their deferred responses running in the
/// next frame, and an assignment notifying N change callbacks.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventBenchmarks
{
    public sealed class Sink : Component
    {
        /// <summary>
        /// Raised by the simple event's responses and by the variable's callbacks alike, so it
        /// cannot tell them apart.
        /// </summary>
        public int Hits;
        public int Sum;

        public void Hit() => Hits++;

        public void Add(int x) => Sum += x;
    }

    private EngineLoop _loop = null!;
    private SimpleEventSO _simple = null!;
    private IntPEventSO _payload = null!;
    private IntVariable _variable = null!;

    [Params(1, 10, 100)]
    public int Listeners;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(), Seed = 1 });
        _simple = DataAsset.Create<SimpleEventSO>("simple");
        _payload = DataAsset.Create<IntPEventSO>("payload");
        _variable = DataAsset.Create<IntVariable>("variable");
        var sink = new GameObject("sink").AddComponent<Sink>();
        for (int i = 0; i < Listeners; i++)
        {
            // Each turn adds one listener object carrying both event components, plus one callback
            // placed directly on the variable.
            var go = new GameObject("l" + i);
            var s = go.AddComponent<SimpleEventListenerComponent>();
            s.AddGameEvent(_simple);
            s.AddCallback(sink.Hit);
            var p = go.AddComponent<IntPEventListenerComponent>();
            p.AddGameEvent(_payload);
            // The cast picks the delegate type whose int argument matches the payload, so Add
            // receives the raised number.
            p.actions.Events = [BetterEventEntry.Create((Action<int>)sink.Add, 0)];
            _variable.AddOnChangeCallback(sink.Hit);
        }
        // Both events go through 120 raise-and-step rounds before measuring, so first-use costs
        // fall outside the results.
        for (int i = 0; i < 120; i++)
        {
            _simple.Raise();
            _payload.Raise(i);
            _loop.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void RaiseSimpleAndRunResponses()
    {
        _simple.Raise();
        _loop.Step();
    }

    [Benchmark]
    public void RaisePayloadAndRunResponses()
    {
        _payload.Raise(3);
        _loop.Step();
    }

    [Benchmark]
    public void AssignVariable() => _variable.v = 5;
}
