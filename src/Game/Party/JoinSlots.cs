// The join screen's slots: up to four people, each on a device of their own. A device's join button takes the first
// free slot, pressed again it toggles the ready mark; leaving frees the slot and moves the later ones up, so slot k is
// always participant k with palette colour k (a name still "P<k>" follows its new number). Start needs at least two
// joined and every joined person ready. Plain state, no scene: the screen reads and drives it.
namespace ShutterRush.Party;

public sealed class JoinSlots
{
    public sealed class Slot
    {
        internal Slot(HumanInput input, string name)
        {
            Input = input;
            Name = name;
        }

        public HumanInput Input { get; }
        public string Name { get; internal set; }
        public bool Ready { get; internal set; }
    }

    public const int MinToStart = 2;

    private readonly List<Slot> _slots = new();

    public IReadOnlyList<Slot> Slots => _slots;

    public int Count => _slots.Count;

    /// <summary>Two or more joined and all of them ready.</summary>
    public bool CanStart => _slots.Count >= MinToStart && _slots.TrueForAll(s => s.Ready);

    /// <summary>The slot that <paramref name="input"/>'s device holds, or −1.</summary>
    public int IndexOf(HumanInput input) => _slots.FindIndex(s => s.Input.Device == input.Device);

    /// <summary>
    /// Joins <paramref name="input"/> in the first free slot. Refused (null, with the reason) when its device already
    /// holds a slot or all four are taken.
    /// </summary>
    public int? Join(HumanInput input, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(input);
        int held = IndexOf(input);
        if (held >= 0)
        {
            refusal = $"{input.Label} already plays as {_slots[held].Name}: one device per person.";
            return null;
        }
        if (_slots.Count >= PartySetup.MaxHumans)
        {
            refusal = $"All {PartySetup.MaxHumans} places are taken.";
            return null;
        }
        refusal = null;
        _slots.Add(new Slot(input, PartySetup.DefaultName(_slots.Count)));
        return _slots.Count - 1;
    }

    /// <summary>The device's join button: joins when it holds no slot, else toggles its ready mark. False when refused (full).</summary>
    public bool Press(HumanInput input)
    {
        int held = IndexOf(input);
        if (held >= 0)
        {
            _slots[held].Ready = !_slots[held].Ready;
            return true;
        }
        return Join(input, out _) is not null;
    }

    public void SetReady(int slot, bool ready) => _slots[Check(slot)].Ready = ready;

    /// <summary>Frees <paramref name="slot"/>; the later slots move up one and default names follow their new number.</summary>
    public void Leave(int slot)
    {
        _slots.RemoveAt(Check(slot));
        for (int i = slot; i < _slots.Count; i++)
            if (_slots[i].Name == PartySetup.DefaultName(i + 1)) _slots[i].Name = PartySetup.DefaultName(i);
    }

    public void Clear() => _slots.Clear();

    /// <summary>
    /// Renames <paramref name="slot"/>: letters, digits, spaces, '-' and '_' are kept (others dropped), at most
    /// <see cref="PartySetup.MaxNameLength"/>; blank gives back the slot's default name.
    /// </summary>
    public string Rename(int slot, string? name)
    {
        Check(slot);
        var kept = new string((name ?? "").Where(NameCharacter).Take(PartySetup.MaxNameLength).ToArray()).Trim();
        _slots[slot].Name = kept.Length == 0 ? PartySetup.DefaultName(slot) : kept;
        return _slots[slot].Name;
    }

    public static bool NameCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_';

    /// <summary>The party as it starts: the joined people in slot order.</summary>
    public PartySetup ToSetup() => new(_slots.Select(s => new PartyHuman(s.Name, s.Input)));

    private int Check(int slot) =>
        (uint)slot < (uint)_slots.Count ? slot : throw new ArgumentOutOfRangeException(nameof(slot), slot, $"{_slots.Count} slots are taken.");
}
