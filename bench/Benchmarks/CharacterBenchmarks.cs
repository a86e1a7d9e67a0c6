/*
 * Clones one character template into a small crowd and times two things: stepping the loop with
 * that crowd, and creating and destroying one more clone. Setup fills the scene and steps ten
 * frames first. Both benchmarks share the loop and the template.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using ShutterRush.Characters;

namespace Benchmarks;

/// <summary>One frame of a crowd of characters made by the template: animators (locomotion blend) and bodies.</summary>
[MemoryDiagnoser]
public class CharacterBenchmarks
{
    private EngineLoop _loop = null!;
    private GameObject _template = null!;

    [Params(8, 30)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger() });
        _template = CharacterTemplate.CreateTemplate(CharacterPalette.ForParticipant(0));
        for (int i = 0; i < Characters; i++)
        {
            var go = EngineObject.Instantiate(_template);
            // Rows of six, 2 units apart: character 7 stands at (2, 0, 2).
            go.Transform.Position = new System.Numerics.Vector3(i % 6 * 2f, 0f, i / 6 * 2f);
            var rig = CharacterTemplate.Rig(go)!;
            rig.rigidbody!.IsKinematic = true;
            // Blend cycles through 0, 0.5 and 1.
            rig.animator!.SetFloat("Blend", (i % 3) * 0.5f);
        }
        for (int i = 0; i < 10; i++) _loop.Step();
    }

    [Benchmark]
    public void Frame() => _loop.Step();

    [Benchmark]
    public GameObject Spawn()
    {
        var go = EngineObject.Instantiate(_template);
        // Destroyed within the same call, so clones do not pile up across invocations.
        EngineObject.DestroyImmediate(go);
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();
}
