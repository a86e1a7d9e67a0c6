// The tween-animation component placed in scenes: an authored list of tweens of its object, made when the component
// starts (or earlier, when first asked for), played at once with autoPlay, and controlled as one by the DO... operations.
using System.Numerics;

namespace Engine.Tweening;

public class DOTweenAnimation : Component
{
    public List<TweenAnimationStep> steps = new();
    public bool autoPlay = true;
    /// <summary>Kill the tweens when they complete; off keeps them for replays (rewind, backwards play).</summary>
    public bool autoKill = true;
    /// <summary>Given to every tween as its id (DOTween.Kill/Complete by id); empty gives none.</summary>
    public string id = "";

    [NonSerialized] private readonly List<Tween> _tweens = new();
    [NonSerialized] private bool _created;

    /// <summary>Called when the tweens of this component have all completed (once per play through).</summary>
    [NonSerialized] public Action? onComplete;

    protected override void Start()
    {
        if (!_created) CreateTweens();
    }

    protected override void OnDestroy() => DOKill();

    /// <summary>The tweens of this component, made if needed (empty entries for steps that could not be made are skipped).</summary>
    public IReadOnlyList<Tween> Tweens
    {
        get
        {
            if (!_created) CreateTweens();
            return _tweens;
        }
    }

    /// <summary>Every tween of every tween-animation component of this object, in component order.</summary>
    public List<Tween> GetTweens()
    {
        var result = new List<Tween>();
        foreach (var a in GameObject.GetComponents<DOTweenAnimation>())
            foreach (var t in a.Tweens)
                if (t.IsActive()) result.Add(t);
        return result;
    }

    /// <summary>Makes the tweens from the current state of the object, unless some are still alive.</summary>
    public void CreateTweens()
    {
        if (_created && AnyAlive()) return;
        _created = true;
        _tweens.Clear();
        int pending = 0;
        foreach (var step in steps)
        {
            if (step is null) continue;
            var t = Make(step);
            if (t is null) continue;
            t.SetAutoKill(autoKill).SetDelay(step.delay).SetLoops(step.loops == 0 ? 1 : step.loops, step.loopType)
                .SetUpdate(step.ignoreTimeScale);
            if (id.Length > 0) t.SetId(id);
            pending++;
            t.OnComplete(() =>
            {
                if (--pending == 0) onComplete?.Invoke();
            });
            if (!autoPlay) t.Pause();
            _tweens.Add(t);
        }
        // Replays count completions again.
        if (_tweens.Count > 0)
            foreach (var t in _tweens) t.OnRewind(() => pending = _tweens.Count);
    }

    private bool AnyAlive()
    {
        foreach (var t in _tweens) if (t.IsActive()) return true;
        return false;
    }

    private Tween? Make(TweenAnimationStep s)
    {
        var tr = s.target ?? Transform;
        var end = s.endValue;
        switch (s.animationType)
        {
            case TweenAnimationType.Move: return Rel(tr.DOMove(end, s.duration), s);
            case TweenAnimationType.LocalMove: return Rel(tr.DOLocalMove(end, s.duration), s);
            case TweenAnimationType.Rotate:
                return tr.DORotate(s.isRelative ? tr.EulerAngles + end : end, s.duration).SetEase(s.ease);
            case TweenAnimationType.LocalRotate:
                return tr.DOLocalRotate(s.isRelative ? tr.LocalEulerAngles + end : end, s.duration).SetEase(s.ease);
            case TweenAnimationType.Scale:
                return Rel(tr.DOScale(s.uniformScale ? new Vector3(s.endFloat) : end, s.duration), s);
            case TweenAnimationType.PunchPosition: return tr.DOPunchPosition(end, s.duration, s.vibrato, s.elasticity).SetEase(s.ease);
            case TweenAnimationType.PunchScale: return tr.DOPunchScale(end, s.duration, s.vibrato, s.elasticity).SetEase(s.ease);
            case TweenAnimationType.PunchRotation: return tr.DOPunchRotation(end, s.duration, s.vibrato, s.elasticity).SetEase(s.ease);
            case TweenAnimationType.Jump:
                return tr.DOJump(s.isRelative ? tr.Position + end : end, s.jumpPower, s.numJumps, s.duration).SetEase(s.ease);
            case TweenAnimationType.LocalJump:
                return tr.DOLocalJump(s.isRelative ? tr.LocalPosition + end : end, s.jumpPower, s.numJumps, s.duration).SetEase(s.ease);
            case TweenAnimationType.Fade:
            case TweenAnimationType.Color:
            {
                var c = tr.GameObject.GetComponent<ITweenColorTarget>();
                if (c is null)
                {
                    Log.Warning("No colour component was found on the object to tween", tr);
                    return null;
                }
                var endColor = s.animationType == TweenAnimationType.Fade ? c.TweenColor with { W = s.endFloat } : s.endColor;
                // A fade reads the colour live so that only the transparency changes.
                return s.animationType == TweenAnimationType.Fade
                    ? DOTween.To(() => c.TweenColor.W, a => c.TweenColor = c.TweenColor with { W = a }, s.endFloat, s.duration).SetEase(s.ease).SetTarget(c)
                    : DOTween.To(() => c.TweenColor, v => c.TweenColor = v, endColor, s.duration).SetEase(s.ease).SetTarget(c);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(s), s.animationType, "Unknown tween animation type.");
        }
    }

    private static Tweener Rel(Tweener t, TweenAnimationStep s) => t.SetRelative(s.isRelative).SetEase(s.ease);

    // ---- controls: all tweens of this component at once ----

    /// <summary>Plays the tweens; finished ones play again from the start, killed ones are made again first.</summary>
    public void DOPlay()
    {
        CreateTweens();
        foreach (var t in _tweens)
        {
            if (t.IsComplete() && !t.IsBackwards()) t.Restart();
            else t.Play();
        }
    }

    public void DOPause()
    {
        foreach (var t in _tweens) t.Pause();
    }

    public void DOPlayForward()
    {
        CreateTweens();
        foreach (var t in _tweens) t.PlayForward();
    }

    public void DOPlayBackwards()
    {
        foreach (var t in _tweens) t.PlayBackwards();
    }

    /// <summary>Back to the start values, delays included, paused.</summary>
    public void DORewind()
    {
        // Later steps first, so that several steps on one value end on the first one's start.
        for (int i = _tweens.Count - 1; i >= 0; i--) _tweens[i].Rewind();
    }

    public void DORestart()
    {
        CreateTweens();
        DORewind();
        foreach (var t in _tweens) t.Play();
    }

    public void DOComplete()
    {
        foreach (var t in _tweens) t.Complete();
    }

    public void DOKill()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
        _created = false;
    }
}
