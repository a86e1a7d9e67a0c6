using System.Numerics;
using Engine;
using Tinderbox.Variables;

namespace ShutterRush.Collectibles;

/// <summary>Keys fly like other rewards, each into the next free key slot; the key count is the next slot's index.</summary>
public class KeyCollectibleIMGController : Component
{
    public IntVariable? keyCount;
    public Transform[] targets = Array.Empty<Transform>();
    public Transform[] keys = Array.Empty<Transform>();
    [NonSerialized] public CollectibleIMGPoolingController? _cipc;

    protected override void Start() => _cipc = GetComponent<CollectibleIMGPoolingController>();

    /// <summary>One key flight from the screen point of the world position <paramref name="worldPos"/> into the next free slot.</summary>
    public void SpawnAtScreenPos(Vector3 worldPos)
    {
        _cipc ??= GetComponent<CollectibleIMGPoolingController>();
        if (keyCount is null || _cipc is null || targets.Length == 0)
        {
            Log.Warning($"\"{Name}\" needs a key count, key slots and a reward image controller beside it.", this);
            return;
        }
        if (keyCount.v >= targets.Length)
        {
            Log.Warning("keyCount is greater than the key slots !", this);
            keyCount.Add(-1);
        }
        // A count still above the slots (more keys than slots already) or below zero goes to the nearest slot.
        int slot = Math.Clamp(keyCount.v, 0, targets.Length - 1);
        _cipc.ChangeTarget(targets[slot]);
        _cipc.SpawnFromWorldPos(worldPos);
    }
}
