using Engine;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Tinderbox.Utils.Timers;

/// <summary>
/// Runs a time variable up or down towards an end time while a switch is on. Past the end it runs its finish
/// responses every frame until they stop or reset it.
/// </summary>
public class Timer : Component
{
    public FloatVariable? timer;
    public float endTime;
    public BoolVariable? isRunning;
    public BetterEvent onFinish;

    [NonSerialized] private float _startTime;
    [NonSerialized] private bool _isAscending;

    protected override void Start()
    {
        _startTime = timer?.v ?? 0f;
        _isAscending = _startTime < endTime;
    }

    protected override void Update()
    {
        if (timer is null || isRunning is null || !isRunning.v) return;
        timer.v = _isAscending ? timer.v + Time.DeltaTime : timer.v - Time.DeltaTime;
        bool past = _isAscending ? timer.v > endTime : timer.v < endTime;
        if (past) onFinish.Invoke();
    }

    public void ResetTimer()
    {
        if (timer is not null) timer.v = _startTime;
    }
}
