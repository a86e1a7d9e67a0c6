// Advances every enabled animator of a loop once per frame, after Update and the timed sequences and before the
// tweening library (AfterUpdate, early order), so parameters set in Update show in the same frame.
namespace Engine.Animation;

public sealed class AnimationSystem
{
    public const int HookOrder = -1000;
    private readonly EngineLoop _loop;
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _snapshot = new();

    private AnimationSystem(EngineLoop loop)
    {
        _loop = loop;
        loop.AddHook(LoopPhase.AfterUpdate, Step, HookOrder);
    }

    internal static AnimationSystem? Of(EngineLoop? loop) => loop?.GetService(static l => new AnimationSystem(l));

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    private void Step()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        float scaled = _loop.Time.DeltaTime, unscaled = _loop.Time.UnscaledDeltaTime;
        foreach (var a in _snapshot)
        {
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, a);
            }
        }
    }
}
