// The humans of a party game, in slot order: slot 0 is participant index 0, slot k index k; rivals follow them.
// Checked when made: one to four humans, each with a device of its own and a name that fits a nameplate.
using Engine;
using ShutterRush.Characters;

namespace ShutterRush.Party;

/// <summary>One human of a party: the name on the nameplate and in the results, and the device that steers it.</summary>
public sealed record PartyHuman(string Name, HumanInput Input);

public sealed class PartySetup
{
    public const int MaxHumans = 4;
    public const int MaxNameLength = 12;

    public IReadOnlyList<PartyHuman> Humans { get; }

    public int Count => Humans.Count;

    /// <exception cref="ArgumentException">No human, more than four, an empty or too long name, or two humans on one device.</exception>
    /// <param name="maxHumans">The most humans allowed: a party on one screen has four, an online game more.</param>
    public PartySetup(IEnumerable<PartyHuman> humans, int maxHumans = MaxHumans)
    {
        ArgumentNullException.ThrowIfNull(humans);
        var list = humans.ToList();
        if (list.Count < 1 || list.Count > maxHumans)
            throw new ArgumentException($"A party has 1 to {maxHumans} humans, not {list.Count}.", nameof(humans));
        var devices = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var h = list[i] ?? throw new ArgumentException($"Human {i + 1} is missing.", nameof(humans));
            if (string.IsNullOrWhiteSpace(h.Name) || h.Name.Length > MaxNameLength)
                throw new ArgumentException($"Human {i + 1} needs a name of 1 to {MaxNameLength} characters, not \"{h.Name}\".", nameof(humans));
            if (!devices.Add(h.Input.Device))
                throw new ArgumentException($"{h.Name} and another human both use {h.Input.Label}: each human needs a device of their own.", nameof(humans));
        }
        Humans = list;
    }

    /// <summary><paramref name="count"/> humans "P1" … "Pn", all played by the bot (--party N --autoplay).</summary>
    public static PartySetup AllBots(int count) =>
        new(Enumerable.Range(0, count).Select(i => new PartyHuman(DefaultName(i), HumanInput.Bot(i))));

    public static string DefaultName(int slot) => "P" + (slot + 1);

    /// <summary>The colour of slot <paramref name="slot"/>: the participant palette's, like every character of that index.</summary>
    public static Color Colour(int slot) => CharacterPalette.ForParticipant(slot);

    /// <summary>
    /// Participant <paramref name="index"/>'s colour in a party of <paramref name="humans"/>: the palette's, except that
    /// rivals past the end of the palette take the rivals' colours again, never a human's.
    /// </summary>
    public static Color ParticipantColour(int index, int humans)
    {
        int n = CharacterPalette.Count;
        if (index < n || humans >= n) return CharacterPalette.ForParticipant(index);
        return CharacterPalette.ForParticipant(humans + (index - humans) % (n - humans));
    }
}
