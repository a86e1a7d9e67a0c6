// The names of the look pieces the game builds by code, per wardrobe slot: what an item's "shape" may say.
using ShutterRush.Content;

namespace ShutterRush.Characters;

/// <summary>
/// Lists the shape names each wardrobe slot accepts, and For picks the list by slot. LookArt
/// switches on the same strings, so a name added here needs a matching case there: an unknown hair
/// or head name throws, while an unknown body, tone or hair colour falls back to a default.
/// </summary>
public static class LookShapes
{
    public static readonly IReadOnlyList<string> Bodies = ["bean", "pear", "egg", "barrel"];
    public static readonly IReadOnlyList<string> Skins = ["plain", "stripes", "dots"];
    public static readonly IReadOnlyList<string> Tones = ["base", "light", "deep"];
    public static readonly IReadOnlyList<string> Hair = ["none", "tuft", "bob", "spikes", "bun", "mohawk", "pigtails", "curls"];
    public static readonly IReadOnlyList<string> HairColours = ["chestnut", "black", "blond", "ginger", "silver", "pink"];
    public static readonly IReadOnlyList<string> Heads =
        ["none", "cap", "crown", "glasses", "sunglasses", "headphones", "flower", "bow", "partyhat", "tophat", "antennae", "halo"];

    /// <summary>
    /// Returns the shared list itself, not a copy. A slot without a list throws.
    /// </summary>
    public static IReadOnlyList<string> For(WardrobeSlot slot) => slot switch
    {
        WardrobeSlot.Body => Bodies,
        WardrobeSlot.Skin => Skins,
        WardrobeSlot.Tone => Tones,
        WardrobeSlot.Hair => Hair,
        WardrobeSlot.HairColour => HairColours,
        WardrobeSlot.Head => Heads,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, null),
    };
}
