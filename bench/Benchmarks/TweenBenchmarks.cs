/*
 * Setup builds one kind of endless tween load per parameter combination and ticks it past its
 * first cycles. Update then advances those same tweens on each call, so their progress carries
 * over between calls. Ticks go straight to the tween manager; the engine loop is created and
 * disposed but not stepped here.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>One update of the tweening library with many running tweens (endless yoyo loops so none ends).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public enum Kind { Float, TransformMove, Sequence }

    private EngineLoop _loop = null!;
    private TweenManager _tweens = null!;
    private float[] _values = null!;

    [Params(10000)]
    public int Tweens;

    [Params(Kind.Float, Kind.TransformMove, Kind.Sequence)]
    public Kind Type;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger() });
        _tweens = TweenManager.Current;
        _values = new float[Tweens];
        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < Tweens; i++)
        {
            // The lambdas need their own copy: a for loop has one shared i, which would equal
            // Tweens by the first tick and index past _values.
            int k = i;
            var ease = eases[i % eases.Length];
            switch (Type)
            {
                case Kind.Float:
                    // Durations run from 1.0 to 1.6 s, so the loops don't all turn in the same
                    // frame.
                    DOTween.To(() => _values[k], v => _values[k] = v, 10f, 1f + i % 7 * 0.1f).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
                    break;
                case Kind.TransformMove:
                    var t = new GameObject("o" + i).Transform;
                    t.DOMove(new Vector3(i, 1, 2), 1f + i % 7 * 0.1f).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
                    break;
                case Kind.Sequence:
                    // Ten tweens in each of Tweens / 10 sequences.
                    if (i % 10 != 0) break;
                    var s = DOTween.Sequence();
                    for (int j = 0; j < 10; j++)
                    {
                        int m = i + j;
                        if (m >= Tweens) break;
                        var step = DOTween.To(() => _values[m], v => _values[m] = v, 10f, 0.2f).SetEase(ease);
                        // Even steps append and odd ones join them, giving five consecutive pairs:
                        // 5 × 0.2 s = 1 s per pass.
                        if (j % 2 == 0) s.Append(step); else s.Join(step);
                    }
                    s.SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        // 120 ticks are 2 s, longer than the slowest 1.6 s pass, so measuring starts after every
        // tween has turned back once.
        for (int i = 0; i < 120; i++) _tweens.Tick(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Update() => _tweens.Tick(1f / 60f, 1f / 60f);
}
