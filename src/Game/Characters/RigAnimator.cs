using Engine;
using Engine.Animation;
using Engine.Tweening;

namespace ShutterRush;

/// <summary>Fades the weight of the rig on its object (a head-look, for example) in or out.</summary>
public sealed class RigAnimator : Component
{
    [NonSerialized] public Rig? rig;

    protected override void Start() => rig = GameObject.GetComponent<Rig>();

    public void AnimateWeight(float from, float to, float duration, Ease ease)
    {
        rig ??= GameObject.GetComponent<Rig>();
        var target = rig;
        if (target is null) return;
        DOVirtual.Float(from, to, duration, w => target.Weight = w).SetEase(ease).SetTarget(target);
    }
}
