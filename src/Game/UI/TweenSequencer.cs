/*
 * Builds one paused sequence from the authored steps in Awake, then plays that same instance
 * forward or backward on request until OnDestroy kills it.
 */
using Engine;
using Engine.Tweening;

namespace ShutterRush.UI;

/// <summary>Chains authored steps into one replayable sequence; with <see cref="playBackwardsAfterTriggered"/> calls alternate forward and backward.</summary>
public class TweenSequencer : Component
{
    public TweenData[] tweenDataArray = [];
    public bool playBackwardsAfterTriggered;

    [NonSerialized] private Sequence? mySquence;
    [NonSerialized] private bool sequenceTriggered;

    public Sequence? Sequence => mySquence;
    public bool SequenceTriggered => sequenceTriggered;

    protected override void Awake()
    {
        mySquence = DOTween.Sequence();
        mySquence.Pause();
        // Keeps the sequence alive after it completes, so it can be played again or rewound.
        mySquence.SetAutoKill(false);
        foreach (var data in tweenDataArray)
        {
            // Targets are fixed here, before anything moves: from x = 0, successive moves of +10
            // and +5 on one object end at 10, then 5, not 15. Null entries and unknown types are
            // skipped.
            if (data?.GetTween() is not { } tween) continue;
            if (data.join) mySquence.Join(tween);
            else mySquence.Append(tween);
        }
    }

    protected override void OnDestroy() => mySquence.Kill();

    public void StartSequence()
    {
        if (playBackwardsAfterTriggered && sequenceTriggered) mySquence.PlayBackwards();
        else mySquence.PlayForward();
        sequenceTriggered = !sequenceTriggered;
    }

    public void PlayForward()
    {
        mySquence.PlayForward();
        // Flips the flag StartSequence reads, so a direct call also affects its next direction.
        sequenceTriggered = !sequenceTriggered;
    }

    public void PlayBackward()
    {
        mySquence.PlayBackwards();
        sequenceTriggered = !sequenceTriggered;
    }
}
