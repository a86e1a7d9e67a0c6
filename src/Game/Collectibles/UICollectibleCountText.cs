// A counter label for a collectible kind: the stored count less the units still flying towards it, so a reward
// counted in advance (kept even if the game ends) still appears to land unit by unit.
using Tinderbox.Variables;

namespace ShutterRush.Collectibles;

public sealed class UICollectibleCountText : IntTMPTextListener
{
    public SharedCollectibleData? data;

    [NonSerialized] private int _held = -1;

    public override void SetText()
    {
        _held = data?.unarrived ?? 0;
        isValueOffset = true;
        valueOffset = -_held;
        base.SetText();
    }

    protected override void Update()
    {
        if ((data?.unarrived ?? 0) != _held) SetText();
    }
}
