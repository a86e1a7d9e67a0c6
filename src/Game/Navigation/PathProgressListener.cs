// Publishes how far the animated path on its object has played (0 at the start, 1 after the last loop) into a shared
// float, every frame while tracking.
using Engine;
using Engine.Tweening;
using Tinderbox.Variables;

namespace ShutterRush.Navigation;

public sealed class PathProgressListener : Component
{
    public FloatVariable? progression;

    public DOTweenPath? DTpath;

    public bool isTracking;

    protected override void Awake() => DTpath = GetComponent<DOTweenPath>();

    protected override void Start()
    {
        if (DTpath is { autoPlay: true }) TrackProgression(true);
    }

    public void TrackProgression(bool track) => isTracking = track;

    protected override void Update()
    {
        if (!isTracking || DTpath is null || progression is null) return;
        progression.v = DTpath.ElapsedPercentage(true);
    }
}
