// A door that is randomly open or locked, decided when a character comes near (or once by a brain). A locked door
// switches its navigation wall on, so rivals plan around it; the wall's cells stay blocked once marked.
using Engine;
using Engine.Physics;
using Engine.Tweening;
using ShutterRush.Navigation;
using Tinderbox.Utils;

namespace ShutterRush.Hazards;

public sealed class RandomDoor : Component
{
    public PFWall? doorPFWall;
    public DOTweenAnimation? doorAnimation;
    public float lockedPercent = 0.5f;
    public LayerMask whatCanTrigger = ~0;
    public bool useBrain;
    public bool isLocked = true;

    // Made once: every character that walks up to a door starts this timer.
    [NonSerialized] private Action? _wallOff;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!whatCanTrigger.Value.MatchWith(other.GameObject.Layer)) return;
        if (!useBrain) isLocked = Rand.Value < lockedPercent;
        if (doorPFWall is not null)
        {
            doorPFWall.Enabled = isLocked;
            DOVirtual.DelayedCall(1f, _wallOff ??= WallOff, ignoreTimeScale: true);
        }
        if (!isLocked) doorAnimation?.DOPlay();
    }

    private void WallOff()
    {
        if (doorPFWall is not null) doorPFWall.Enabled = false;
    }
}
