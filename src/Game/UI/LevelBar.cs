// The level bar's rule: which four level numbers the slots show for a level number, which slot is the current one,
// and whether the bonus slot shines (every fifth level is a bonus level). Plain values only, no scene.
namespace ShutterRush.UI;

public enum LevelSlotState { Past, Current, Next }

/// <summary>The level bar for one level number: four numbered slots and the bonus slot after them.</summary>
public readonly struct LevelBar
{
    public const int SlotCount = 4;

    private readonly int _first;
    private readonly int _marker;

    private LevelBar(int first, int marker, bool bonusShining)
    {
        _first = first;
        _marker = marker;
        BonusShining = bonusShining;
    }

    /// <summary>True on a bonus level (a multiple of five): the bar then shows the four levels before it, all past.</summary>
    public bool BonusShining { get; }

    /// <summary>Index of the current slot, 0 to 3, or 4 when the bonus slot is current.</summary>
    public int Marker => _marker;

    public static LevelBar For(int level)
    {
        int group = (int)MathF.Floor(level / 5f);
        int pos = level % 5;
        int marker = pos != 0 ? pos - 1 : 4;
        int first = group * 5 + 1 - (pos == 0 ? 5 : 0);
        return new LevelBar(first, marker, pos == 0);
    }

    /// <summary>The level number slot <paramref name="slot"/> (0 to 3) shows.</summary>
    public int Number(int slot) => _first + CheckSlot(slot);

    public LevelSlotState State(int slot)
    {
        CheckSlot(slot);
        return slot < _marker ? LevelSlotState.Past : slot == _marker ? LevelSlotState.Current : LevelSlotState.Next;
    }

    private static int CheckSlot(int slot) =>
        (uint)slot < SlotCount ? slot : throw new ArgumentOutOfRangeException(nameof(slot), slot, "The level bar has slots 0 to 3.");
}
