using Engine;

namespace ShutterRush.Hazards;

/// <summary>Decides once, at its start, which of its doors are open: a fixed number or a share (rounded up).</summary>
public sealed class RandomDoorBrain : Component
{
    public List<RandomDoor> randomDoors = new();
    public bool useFixedNum;
    public float percentOfOpenDoors = 0.5f;
    public int fixedNumOfOpenDoors;

    protected override void Start()
    {
        int n = useFixedNum ? fixedNumOfOpenDoors : (int)MathF.Ceiling(percentOfOpenDoors * randomDoors.Count);
        // A fresh random 128-bit key per door, sorted: a uniformly random order.
        var order = randomDoors
            .Select(d => (door: d, key: new UInt128(((ulong)(uint)Rand.Range(int.MinValue, int.MaxValue) << 32) | (uint)Rand.Range(int.MinValue, int.MaxValue),
                ((ulong)(uint)Rand.Range(int.MinValue, int.MaxValue) << 32) | (uint)Rand.Range(int.MinValue, int.MaxValue))))
            .OrderBy(p => p.key)
            .Select(p => p.door)
            .ToList();
        foreach (var door in order)
        {
            door.isLocked = n <= 0;
            door.useBrain = true;
            n--;
        }
    }
}
