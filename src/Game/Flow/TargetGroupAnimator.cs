// Shifts a camera framing smoothly by tweening the weight of one member of the target group on the same object.
using Engine;
using Engine.Effects;
using Engine.Tweening;

namespace ShutterRush.Flow;

public sealed class TargetGroupAnimator : Component
{
    private TargetGroup? targetGroup;

    protected override void Start() => targetGroup = GetComponent<TargetGroup>();

    /// <summary>Tweens member <paramref name="targetIndex"/>'s weight; several calls may run at once on different members.</summary>
    public void AnimateWeight(float from, float to, float duration, int targetIndex, Ease ease)
    {
        var group = targetGroup ?? GetComponent<TargetGroup>();
        if (group is null || (uint)targetIndex >= (uint)group.Targets.Count)
        {
            Log.Warning($"{Name}: no target group member {targetIndex} to animate.", this);
            return;
        }
        DOVirtual.Float(from, to, duration, w =>
        {
            var targets = group.Targets;
            if ((uint)targetIndex < (uint)targets.Count) targets[targetIndex].Weight = w;
        }).SetEase(ease).SetTarget(this);
    }
}
