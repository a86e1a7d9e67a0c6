// The animated-path component placed in scenes: moves its object through authored waypoints. Its elapsed fraction
// (loops counted) is what progress displays read.
using System.Numerics;

namespace Engine.Tweening;

public class DOTweenPath : Component
{
    /// <summary>Points to pass through after the object's position when the tween starts (world, or local with isLocal).</summary>
    public List<Vector3> waypoints = new();
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.Linear;
    /// <summary>Number of plays, −1 for ever.</summary>
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool isLocal;
    /// <summary>The waypoints are offsets from where the object stands when the tween is made (at start).</summary>
    public bool relative;
    /// <summary>Return to the starting point at the end of each loop.</summary>
    public bool isClosedPath;
    public bool ignoreTimeScale;
    public bool autoPlay = true;
    public bool autoKill = true;
    public string id = "";

    [NonSerialized] private Tween? _tween;
    [NonSerialized] private bool _finished;

    protected override void Start()
    {
        if (_tween is null) CreateTween();
    }

    protected override void OnDestroy() => DOKill();

    /// <summary>The path's tween, made if needed; null when it has been killed.</summary>
    public Tween? GetTween()
    {
        if (_tween is null) CreateTween();
        return _tween is { } t && t.IsActive() ? t : null;
    }

    /// <summary>Played fraction from 0 (start) to 1 (end of the last loop); it stays 1 after an auto-killed path ends.</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (_tween is { } t && t.IsActive()) return t.ElapsedPercentage(includeLoops);
        return _finished ? 1f : 0f;
    }

    private void CreateTween()
    {
        if (_tween is { } existing && existing.IsActive()) return;
        if (_tween is not null && _finished) return; // ended on its own; DORestart makes it again
        var points = new List<Vector3>(waypoints.Count);
        var origin = isLocal ? Transform.LocalPosition : Transform.Position;
        foreach (var w in waypoints) points.Add(relative ? origin + w : w);
        _finished = false;
        var t = Transform.DOPath(points, duration, isClosedPath, isLocal)
            .SetEase(ease).SetDelay(delay).SetLoops(loops == 0 ? 1 : loops, loopType)
            .SetUpdate(ignoreTimeScale).SetAutoKill(autoKill)
            .OnComplete(() => _finished = true)
            .OnRewind(() => _finished = false);
        if (id.Length > 0) t.SetId(id);
        if (!autoPlay) t.Pause();
        _tween = t;
    }

    public void DOPlay()
    {
        CreateTween();
        _tween.Play();
    }

    public void DOPause() => _tween.Pause();

    public void DOPlayForward()
    {
        CreateTween();
        _tween.PlayForward();
    }

    public void DOPlayBackwards() => _tween.PlayBackwards();

    public void DORewind() => _tween.Rewind();

    /// <summary>Plays again from the start; a path that was killed when it ended is made again.</summary>
    public void DORestart()
    {
        if (_tween is null || !_tween.IsActive())
        {
            _tween = null;
            _finished = false;
            CreateTween();
            _tween.Play();
            return;
        }
        _tween.Restart();
    }

    public void DOComplete() => _tween.Complete();

    public void DOKill()
    {
        _tween.Kill();
        _finished = false;
    }
}
