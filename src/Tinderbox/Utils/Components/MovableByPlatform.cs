using Engine;
using Engine.Physics;

namespace Tinderbox.Utils.Components;

/// <summary>Rides a moving platform: while touching one it becomes its child, afterwards it goes back where it was.</summary>
public sealed class MovableByPlatform : Component
{
    public LayerMask whatIsMovingMe;

    [NonSerialized] private Transform? _trueParent;
    [NonSerialized] private int _trueSiblingIndex;
    [NonSerialized] private bool _woken;

    protected override void Awake()
    {
        _trueParent = Transform.Parent;
        _trueSiblingIndex = Transform.GetSiblingIndex();
        _woken = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!whatIsMovingMe.Value.MatchWith(collision.GameObject.Layer)) return;
        Transform.SetParent(collision.GameObject.Transform, true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!whatIsMovingMe.Value.MatchWith(collision.GameObject.Layer)) return;
        GoHome();
    }

    /// <summary>Back under the remembered parent at the remembered place, keeping the world placement: before the
    /// platform is removed (a rider left on it would go with it).</summary>
    public void GoHome()
    {
        if (!_woken || Transform.Parent == _trueParent) return;
        Transform.SetParent(_trueParent, true);
        Transform.SetSiblingIndex(_trueSiblingIndex);
    }
}
