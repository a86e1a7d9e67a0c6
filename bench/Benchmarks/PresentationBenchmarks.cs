/*
 * Measures a whole engine frame over animated characters that also emit particles. Setup builds
 * two looping clips, puts them in one blend tree and shares that controller among the characters,
 * then runs frames so that effects are under way before timing. Frame sets the blend parameter on
 * each animator and then steps the loop, so the step works with the new value.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Effects;

namespace Benchmarks;

/// <summary>One frame with many animated characters (a looping clip on two children, a float-driven blend) and particle effects.</summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private EngineLoop _loop = null!;
    private Animator[] _animators = null!;
    /// <summary>
    /// Hashed once, so that Frame passes no string. The name must match the parameter added to the
    /// controller.
    /// </summary>
    private static readonly int Blend = Animator.StringToHash("Blend");

    [Params(10, 100)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(), Seed = 1 });
        // Curve paths are relative to the object with the Animator, so "Body" and "Body/Head" must
        // match the names and nesting of the children created below.
        var walk = new AnimationClip("Walk", 0.8f, loop: true)
            .SetCurve("Body", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(0.4f, new Vector3(0f, 0.1f, 0f)), new Keyframe(0.8f, Vector3.Zero))
            .SetCurve("Body/Head", AnimatedProperty.LocalEulerAngles, new Keyframe(0f, Vector3.Zero), new Keyframe(0.8f, new Vector3(0f, 20f, 0f)));
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .SetCurve("Body", AnimatedProperty.LocalScale, new Keyframe(0f, Vector3.One), new Keyframe(1f, new Vector3(1f, 0.95f, 1f)));
        var controller = new AnimatorController().AddParameter("Blend", AnimatorControllerParameterType.Float);
        controller.AddLayer("Base").AddState("Move", new BlendTree("Move", "Blend").AddChild(idle, 0f).AddChild(walk, 1f));
        _animators = new Animator[Characters];
        for (int i = 0; i < Characters; i++)
        {
            var root = new GameObject("Character");
            var body = new GameObject("Body");
            body.Transform.SetParent(root.Transform, false);
            new GameObject("Head").Transform.SetParent(body.Transform, false);
            _animators[i] = root.AddComponent<Animator>();
            _animators[i].Controller = controller;
            var ps = root.AddComponent<ParticleSystem>();
            ps.Loop = true;
            ps.RateOverTime = 20f;
        }
        // 120 frames are two seconds of game time, enough for each system to emit about 40
        // particles at 20 per second.
        for (int i = 0; i < 120; i++) _loop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Eases towards 0.7 with a damping time of 0.3 s, and the 1/60 s matches the manual clock.
        // The target lies between the thresholds 0 and 1, so both clips have to be evaluated.
        foreach (var a in _animators) a.SetFloat(Blend, 0.7f, 0.3f, 1f / 60f);
        _loop.Step();
    }
}
